using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Holds back a full-screen native's close button for three real seconds, counting down.</summary>
public class CountdownNativeAd : MonoBehaviour
{
    public Text? txtCountdown;
    public GameObject? labelCountdown;
    public GameObject? btnClose;

    protected override void OnEnable() => StartCoroutine(Countdown());

    IEnumerator Countdown()
    {
        btnClose?.SetActive(false);
        labelCountdown?.SetActive(true);
        foreach (var n in new[] { "3", "2", "1" })
        {
            if (txtCountdown != null) txtCountdown.text = n;
            // Real time: the game may stand at time scale 0 behind the ad.
            yield return new WaitForSecondsRealtime(1f);
        }
        btnClose?.SetActive(true);
        labelCountdown?.SetActive(false);
    }
}
