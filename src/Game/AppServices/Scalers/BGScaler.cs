using System.Numerics;
using Erasewise.Engine;

/// <summary>Scales its object once, at start, so a sprite fills the main camera's view.</summary>
public class BGScaler : MonoBehaviour
{
    public float curWid, curHei;
    public Transform? tr;
    public SpriteRenderer? sp;

    protected override void Start() => CheckScale();

    public void CheckScale()
    {
        curWid = ScreenMetrics.Width;
        curHei = ScreenMetrics.Height;
        var cam = Camera.main;
        if (tr == null || sp == null || cam == null)
        {
            Log.Error("BGScaler on '" + name + "' needs tr, sp and a main camera");
            return;
        }
        var e = sp.bounds.extents;
        if (e.X <= 0 || e.Y <= 0)
        {
            Log.Error("BGScaler on '" + name + "': the sprite has no size");
            return;
        }
        transform.localScale = Scale(cam.orthographicSize, curWid, curHei, e.X, e.Y, tr.localScale.Z);
    }

    /// <summary>(2s·W/H ÷ 2e_x, 2s ÷ 2e_y, z): the view's size over the sprite's size.</summary>
    public static Vector3 Scale(float orthoSize, float w, float h, float extentX, float extentY, float z)
        => new(2f * orthoSize * w / h / (2f * extentX), 2f * orthoSize / (2f * extentY), z);
}
