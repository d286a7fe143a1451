using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Has a camera draw the finished level into a screen-sized texture that the win screen shows.</summary>
public class RenderTextureController : MonoBehaviour
{
    public RenderTexture? renderTexture;
    public Camera? renderCamera;
    public RawImage? renderOutput;

    protected override void Awake()
    {
        // The depth-buffer size has no counterpart here: render textures bring their own depth buffer.
        renderTexture = new RenderTexture(Screen.width, Screen.height);
        if (renderCamera != null) renderCamera.targetTexture = renderTexture;
        if (renderOutput != null) renderOutput.texture = renderTexture;
    }

    public RenderTexture? GetRenderTexture() => renderTexture;
}

/// <summary>Sizes the win picture so its height follows the screen's.</summary>
public class ScaleWinImage : MonoBehaviour
{
    public ObjScaler? mapScaler;

    protected override void Start()
    {
        if (GetComponent<RawImage>() is { } raw && raw.texture != null && transform is RectTransform rt)
            rt.sizeDelta = new System.Numerics.Vector2(raw.texture.width, raw.texture.height);
        var (a, b) = Factors(Screen.width, Screen.height);
        transform.localScale *= a;
        transform.localScale *= b;
    }

    /// <summary>The two scale factors for a screen: 1080 / W, then (2 / (H / W)) * 0.9.</summary>
    public static (float, float) Factors(float w, float h) => (1080f / w, 2f / (h / w) * 0.9f);
}
