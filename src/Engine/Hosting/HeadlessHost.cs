using System.Numerics;

namespace Erasewise.Engine.Hosting;

/// <summary>A host that cannot draw and has no sound device: it runs the engine on a fixed step per frame, for tests.</summary>
public sealed class HeadlessHost : IDisposable
{
    public GameEngine Engine { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingAppFacts App { get; }
    public HeadlessAudio Audio { get; }
    public CapturingLogSink Log { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;
    private readonly SynchronizationContext? previousContext;
    private Vector2 pointer;
    private bool pointerDown;

    public HeadlessHost(IContentSource? content = null, MemoryPreferenceStore? prefs = null, RecordingAppFacts? app = null, int seed = 1)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        App = app ?? new RecordingAppFacts();
        Audio = new HeadlessAudio();
        Engine = new GameEngine(new EngineOptions { Prefs = Prefs, Content = content, App = App, Audio = Audio, Seed = seed });
        Erasewise.Engine.Log.ClearSinks();
        Erasewise.Engine.Log.Enabled = true;
        Erasewise.Engine.Log.AddSink(Log);
        previousContext = SynchronizationContext.Current;
        // Awaits started by the test itself resume through the engine queue, on the test clock.
        SynchronizationContext.SetSynchronizationContext(Engine.SynchronizationContext);
    }

    public IReadOnlyList<string> OpenedUrls => App.OpenedUrls;
    public IReadOnlyList<PlayedSound> PlayedSounds => Audio.Played;
    public IEnumerable<string> Errors => Log.Lines(LogLevel.Error);

    public void RegisterScene(int index, string name, Action build) => Engine.Scenes.Register(index, name, build);
    public void LoadScene(int index) => Engine.LoadSceneNow(index);

    public void RunFrames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(FrameTime);
    }

    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(Math.Max(1, n));
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int n = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameTime);
        }
        return condition();
    }

    public void Press(Vector2 screen) { pointer = screen; pointerDown = true; Engine.Input.Feed(pointer, true); RunFrames(1); }
    public void MoveTo(Vector2 screen) { pointer = screen; Engine.Input.Feed(pointer, pointerDown); RunFrames(1); }
    public void Release() { Engine.Input.Feed(pointer, false); pointerDown = false; RunFrames(1); }

    /// <summary>Moves the held pointer to a point in equal steps, one frame each.</summary>
    public void DragTo(Vector2 to, int steps = 10)
    {
        var from = pointer;
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>Presses, drags along the path and releases.</summary>
    public void Stroke(params Vector2[] path)
    {
        if (path.Length == 0) return;
        Press(path[0]);
        for (int i = 1; i < path.Length; i++) DragTo(path[i], 4);
        Release();
    }

    public void Tap(Vector2 screen) { Press(screen); Release(); }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Engine.Dispose();
        Erasewise.Engine.Log.RemoveSink(Log);
    }
}
