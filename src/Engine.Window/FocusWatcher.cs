namespace Erasewise.Engine.Window;

/// <summary>Turns the window's focus and minimised state into application pause, as a phone going to the background.</summary>
public sealed class FocusWatcher
{
    readonly GameEngine engine;
    bool inFront = true;

    public FocusWatcher(GameEngine engine) => this.engine = engine;

    /// <summary>Feeds this frame's window state; raises pause with true on leaving, with false on coming back.</summary>
    public void Update(bool focused, bool minimized)
    {
        bool now = focused && !minimized;
        if (now == inFront) return;
        inFront = now;
        engine.SetApplicationPaused(!now);
    }
}
