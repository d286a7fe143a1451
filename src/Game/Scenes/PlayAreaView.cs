using Erasewise.Engine;

namespace Erasewise.Game.Scenes;

/// <summary>
/// Keeps the play area as wide on a taller screen as on the 16:9 reference: the game camera shows more height
/// instead of cutting the sides, and follows the window's shape when it is resized.
/// </summary>
public sealed class PlayAreaView : MonoBehaviour
{
    /// <summary>The camera's half-height on the reference screen.</summary>
    public float baseSize = GameSceneBuilder.PlayAreaSize;

    Camera? cam;

    /// <summary>Half-height that gives the reference view width on a screen of the given size.</summary>
    public static float SizeFor(float baseSize, float width, float height) =>
        baseSize * (height / width) / (Screen.LogicalHeight / (float)Screen.LogicalWidth);

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (cam != null) cam.orthographicSize = SizeFor(baseSize, Screen.width, Screen.height);
    }
}
