using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Sets a canvas scaler to match width on screens as narrow as the reference or narrower, height on wider ones.</summary>
public class ScalerUI : MonoBehaviour
{
    public float baseWidth = 1080;
    public float baseHeight = 1920;
    public float ratio;
    public CanvasScaler? scaler;
    public float curWid, curHei;

    protected override void Awake() => CheckScale();

    public void CheckScale()
    {
        curWid = ScreenMetrics.Width;
        curHei = ScreenMetrics.Height;
        ratio = Match(curWid, curHei, baseWidth, baseHeight);
        if (scaler != null) scaler.matchWidthOrHeight = ratio;
        else Log.Error("ScalerUI on '" + name + "' has no canvas scaler");
    }

    public static float Match(float w, float h, float baseWidth, float baseHeight)
        => w / baseWidth > h / baseHeight ? 1f : 0f;
}
