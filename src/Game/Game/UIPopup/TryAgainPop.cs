/*
 * Runs a timed offer to continue after a loss. Each Show(true) starts a new numbered offer and a
 * countdown coroutine; the offer ends either when the countdown raises CountDownFinish or when a
 * rewarded ad raises ReviceAction. Both ends set offerOver, which keeps a late reward from
 * reviving a closed offer.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Firebase;

/// <summary>The revive offer after a lost story step: a 5-second countdown and a rewarded revive.</summary>
public class TryAgainPop : ControlUI
{
    public Text? countDownTxt;
    public Slider? slider;
    /// <summary>Length of the countdown in seconds.</summary>
    public const float DefaultTimeWaiting = 5;
    public static float timeWaiting = DefaultTimeWaiting;

    static TryAgainPop() => GameEngine.RegisterStaticReset(() => timeWaiting = DefaultTimeWaiting);
    public Button? reviceBtn;
    public event Action? CountDownFinish;
    public event Action? ReviceAction;
    Coroutine? countDown;
    float time;
    // Each showing is one offer; a reward that comes after its countdown ran out belongs to no live offer.
    int offer;
    bool offerOver;

    protected override void Start()
    {
        reviceBtn?.onClick.AddListener(revice);
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        offer++;
        offerOver = false;
        ResetTime();
        countDown = StartCoroutine(CountDownTime());
    }

    void ResetTime()
    {
        time = 0;
        if (slider != null) slider.value = 1;
        SetCountDownText((int)timeWaiting);
    }

    IEnumerator CountDownTime()
    {
        while (true)
        {
            if (time >= timeWaiting) yield break;
            // Each step is a hundredth of the wait: with 5 seconds, 0.05 is added and then waited.
            // The last step does not wait, so the countdown takes about 4.95 seconds plus frame
            // delays.
            time += timeWaiting / 100f;
            // Shows the remaining time rounded up to whole seconds: at time 0.05 the text is 5, at
            // 1.2 it is 4.
            SetCountDownText((int)(timeWaiting - MathF.Floor(time)));
            if (slider != null) slider.value = 1 - time / timeWaiting;
            if (time < timeWaiting)
            {
                yield return new WaitForSeconds(timeWaiting / 100f);
                continue;
            }
            SetCountDownText(0);
            offerOver = true;
            CountDownFinish?.Invoke();
            base.Show(false);
            yield break;
        }
    }

    void SetCountDownText(int i)
    {
        if (countDownTxt != null) countDownTxt.text = i.ToString();
    }

    public void revice()
    {
        FirebaseManager.TrackEvent("CLICK_BTN_REVIVE");
        // Captured at the click: if the ad of offer 1 ends after offer 2 has opened, the numbers
        // differ and the reward is dropped.
        int thisOffer = offer;
        AdsController.ShowRewarded(AdKeys.REWARD_REVIVE, () =>
        {
            if (thisOffer != offer || offerOver) return;
            offerOver = true;
            // Without this stop the countdown would go on and raise CountDownFinish after the
            // revive.
            if (countDown != null) StopCoroutine(countDown);
            ReviceAction?.Invoke();
            base.Show(false);
        });
    }
}
