using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>A row of star images filled from a native ad's rating.</summary>
public class AdRate : MonoBehaviour
{
    public Image?[] star = Array.Empty<Image?>();

    /// <summary>Star k is full up to the rating, filled by the fraction where the rating ends, empty beyond.</summary>
    public void SetRate(float rate)
    {
        for (int k = 0; k < star.Length; k++)
            if (star[k] is { } s) s.fillAmount = Fill(k, rate);
    }

    public static float Fill(int k, float rate) => k + 1 <= rate ? 1f : k < rate ? rate - k : 0f;
}
