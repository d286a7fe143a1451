/*
 * Multiplies a base scale by a ratio of screen and reference aspects, and publishes the latest
 * instance to wake through a static field.
 */
using System.Numerics;
using Erasewise.Engine;

/// <summary>Scales its object once, at creation, by the screen's aspect against the reference screen.</summary>
public class ObjScaler : MonoBehaviour
{
    static ObjScaler() => GameEngine.RegisterStaticReset(() => scaler = null);

    public static ObjScaler? scaler;

    public float baseWidth = 1080;
    public float baseHeight = 1920;
    public float ratio, ratioH, ratioW;
    public Vector3 currentScale = Vector3.One;
    public float curWid, curHei;

    protected override void Awake()
    {
        scaler = this;
        CheckScale();
    }

    public void CheckScale()
    {
        curWid = ScreenMetrics.Width;
        curHei = ScreenMetrics.Height;
        ratio = Ratio(baseWidth, baseHeight, curWid, curHei, out ratioW, out ratioH);
        // Starts from currentScale, not the present localScale, so repeated calls don't compound.
        transform.localScale = currentScale * ratio;
    }

    public static float Ratio(float baseWidth, float baseHeight, float w, float h, out float ratioW, out float ratioH)
    {
        ratioW = baseWidth / w;
        ratioH = baseHeight / h;
        // A portrait or square reference divides screen aspect by reference aspect: 1080x1920 on a
        // 1080x2400 screen gives 0.8 / 1 = 0.8. A landscape reference inverts that.
        return baseWidth > baseHeight ? ratioW / ratioH : ratioH / ratioW;
    }
}
