using Erasewise.Engine;

/// <summary>The screen the scalers fit to: the engine's screen, unless a test supplies its own.</summary>
public static class ScreenMetrics
{
    static ScreenMetrics() => GameEngine.RegisterStaticReset(() => Override = null);

    /// <summary>A screen size and safe area to use instead of the engine's (non-zero sizes).</summary>
    public static (float width, float height, Rect safeArea)? Override { get; set; }

    public static float Width => Override?.width ?? Screen.width;
    public static float Height => Override?.height ?? Screen.height;
    public static Rect SafeArea => Override?.safeArea ?? Screen.safeArea;

    public static void Set(float width, float height) => Override = (width, height, new Rect(0, 0, width, height));
}
