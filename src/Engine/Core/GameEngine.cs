namespace Erasewise.Engine;

/// <summary>Something the engine steps on each fixed physics step (physics, overlap passes).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

public sealed class EngineOptions
{
    public IPreferenceStore? Prefs { get; set; }
    public IContentSource? Content { get; set; }
    public IAppFacts? App { get; set; }
    public IAudioBackend? Audio { get; set; }
    public int? Seed { get; set; }
    public float Dpi { get; set; } = 420f;
}

/// <summary>The running world: objects, clock, scenes, routines, dispatcher and the frame loop.</summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? current;
    private static readonly List<Action> staticResets = new();

    public static GameEngine? Current => current;

    internal static GameEngine Require() => current ?? throw new InvalidOperationException("No engine is running");

    public EngineOptions Options { get; }
    public Clock Clock { get; } = new();
    public Dispatcher Dispatcher { get; } = new();
    public SceneRegistry Scenes { get; }
    public IPreferenceStore Prefs { get; }
    public IContentSource Content { get; }
    public IAppFacts App { get; }
    public IAudioBackend Audio { get; }
    public InputState Input { get; } = new();
    /// <summary>The picture's shake, set going by the desktop's vibrator and drawn by the window.</summary>
    public ScreenShake Shake { get; } = new();
    public System.Random Random { get; set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Height of the logical screen (its width is always 1080); follows the window's shape.</summary>
    public int ScreenHeight { get; private set; } = Screen.LogicalHeight;

    /// <summary>Takes the logical screen's height from a window's size (resizes take effect at once).</summary>
    public void FitScreenTo(int windowWidth, int windowHeight) => ScreenHeight = Screen.HeightFor(windowWidth, windowHeight);
    public bool QuitRequested { get; private set; }
    public bool ApplicationPaused => Clock.paused;

    /// <summary>Called once per frame after late update, where the window draws.</summary>
    public Action? Render { get; set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal TweenRunner Tweens { get; } = new();
    internal readonly Dictionary<(Type, string), object> AssetCache = new();
    internal bool BuildingTemplate => templateDepth > 0;
    private int templateDepth;

    private readonly List<GameObject> roots = new();
    private readonly List<(EngineObject obj, double at)> pendingDestroy = new();
    private readonly List<(EngineObject obj, double at)> destroyBatch = new();
    private readonly List<IFixedStepSystem> systems = new();
    private readonly EngineSynchronizationContext syncContext;
    private bool inFrame;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Prefs = Options.Prefs ?? new MemoryPreferenceStore();
        Content = Options.Content ?? (ContentRoot.Find() is { } root ? new DirectoryContentSource(root) : new MemoryContentSource());
        App = Options.App ?? new RecordingAppFacts();
        Audio = Options.Audio ?? new HeadlessAudio();
        Random = Options.Seed is int s ? new System.Random(s) : new System.Random();
        Scenes = new SceneRegistry(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        syncContext = new EngineSynchronizationContext(Dispatcher);
        current?.Dispose();
        current = this;
    }

    /// <summary>Registers a reset of static state (singleton slots, static managers), run when an engine is disposed.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (staticResets) staticResets.Add(reset);
    }

    public static void ResetStatics()
    {
        Action[] all;
        lock (staticResets) all = staticResets.ToArray();
        foreach (var r in all) r();
    }

    public SynchronizationContext SynchronizationContext => syncContext;

    public void AddSystem(IFixedStepSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public void RemoveSystem(IFixedStepSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class, IFixedStepSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>Loads the first scene (or any scene) at once.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try { Scenes.Activate(buildIndex); }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
    }

    /// <summary>Builds objects with their creation hooks held back until the build ends.</summary>
    public void Batch(Action build)
    {
        Lifecycle.BeginBatch();
        try { build(); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Builds objects that belong to no scene: templates to instantiate later.</summary>
    public T BuildTemplate<T>(Func<T> build)
    {
        templateDepth++;
        try { return build(); }
        finally { templateDepth--; }
    }

    /// <summary>Runs one frame that took <paramref name="realDt"/> seconds of real time.</summary>
    public void Frame(float realDt)
    {
        if (inFrame) throw new InvalidOperationException("Frame is not re-entrant");
        inFrame = true;
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Clock.BeginFrame(realDt);
            Lifecycle.RunPendingStarts();
            FixedSteps();
            Input.BeginFrame();
            UI.EventSystem.Process(this);
            Lifecycle.RunPendingStarts();
            Lifecycle.updates.Invoke();
            Routines.RunFrame();
            Dispatcher.Pump(Clock);
            Tweens.Run(Clock);
            Lifecycle.RunPendingStarts();
            Lifecycle.lateUpdates.Invoke();
            try { Render?.Invoke(); } catch (Exception ex) { Log.Exception(ex); }
            Routines.RunEndOfFrame();
            ProcessDestroys(false);
            Scenes.EndOfFrame();
            Lifecycle.Compact();
            if (Prefs.Dirty)
            {
                if (Prefs is MemoryPreferenceStore store) store.AutoSave();
                else Prefs.Save();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prev);
            inFrame = false;
        }
    }

    private void FixedSteps()
    {
        int steps = 0;
        while (Clock.accumulator >= Clock.fixedDeltaTime - 1e-7 && steps < 16)
        {
            Clock.accumulator -= Clock.fixedDeltaTime;
            Clock.fixedTime += Clock.fixedDeltaTime;
            Clock.inFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.fixedUpdates.Invoke();
                // By index, no copy: a system added during a step joins at once, one removed is skipped.
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].Step(Clock.fixedDeltaTime); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
                Routines.RunFixed();
            }
            finally { Clock.inFixedStep = false; }
            steps++;
        }
        if (steps == 16) Clock.accumulator = 0;
    }

    /// <summary>Application pause, as a phone raises it: hooks get the state and game time stands still.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (Clock.paused == paused) return;
        Clock.paused = paused;
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            foreach (var go in AllObjects().ToArray())
            {
                if (!go.activeInHierarchy) continue;
                foreach (var c in go.components.ToArray())
                    if (c is MonoBehaviour mb && mb.isActiveAndEnabled && mb.awoken)
                    {
                        try { mb.OnApplicationPause(paused); }
                        catch (Exception ex) { Log.HookException(mb, "OnApplicationPause", ex); }
                    }
            }
        }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.destroyed) continue;
            yield return t.gameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj is Transform) { Log.Error("Destroying the transform component is not allowed; destroy its object instead"); return; }
        if (delay > 0) { pendingDestroy.Add((obj, Clock.time + delay)); return; }
        MarkDestroyed(obj);
        pendingDestroy.Add((obj, 0));
        if (!inFrame) ProcessDestroys(false);
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        if (obj is GameObject go) MarkTree(go);
        else obj.destroyed = true;
    }

    private static void MarkTree(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var k in go.transform.children) MarkTree(k.gameObject);
    }

    private bool processingDestroys;

    private void ProcessDestroys(bool all)
    {
        // Destroy hooks may destroy more objects; the outer pass picks them up, so a nested call only queues.
        if (processingDestroys || pendingDestroy.Count == 0) return;
        processingDestroys = true;
        try
        {
            for (int round = 0; round < 64 && pendingDestroy.Count > 0; round++)
            {
                // Split due entries from later ones by hand: a lambda here would allocate on every frame.
                destroyBatch.Clear();
                int keep = 0;
                for (int i = 0; i < pendingDestroy.Count; i++)
                {
                    var e = pendingDestroy[i];
                    if (all || e.at <= Clock.time) destroyBatch.Add(e);
                    else pendingDestroy[keep++] = e;
                }
                pendingDestroy.RemoveRange(keep, pendingDestroy.Count - keep);
                if (destroyBatch.Count == 0) break;
                foreach (var (o, _) in destroyBatch)
                {
                    if (o.tornDown) continue;
                    MarkDestroyed(o);
                    if (o is GameObject go) TearDownObject(go);
                    else if (o is Component c && c.Owner is { } owner)
                    {
                        if (owner.tornDown) continue;
                        Lifecycle.Teardown(c, owner.activeInHierarchyFlag);
                        owner.RemoveComponentNow(c);
                    }
                }
                destroyBatch.Clear();
            }
        }
        finally { processingDestroys = false; }
    }

    private void TearDownObject(GameObject go)
    {
        if (go.tornDown) return;
        go.tornDown = true;
        bool wasActive = go.activeInHierarchyFlag;
        go.activeInHierarchyFlag = false;
        Routines.StopAllOnObject(go);
        foreach (var c in go.components.ToArray()) Lifecycle.Teardown(c, wasActive);
        foreach (var k in go.transform.children.ToArray()) TearDownObject(k.gameObject);
        if (go.transform.parent is null) roots.Remove(go);
        else go.transform.DetachRaw();
    }

    /// <summary>Destroys every object that is not marked to survive a scene load.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in roots.ToArray())
        {
            if (go.survivesLoad) continue;
            MarkTree(go);
            TearDownObject(go);
        }
        ProcessDestroys(false);
    }

    /// <summary>
    /// At quit: writes what the frame-end saves left unwritten (one that failed, a change since the last frame).
    /// Each save flushes to disk, so nothing is written when nothing is unsaved.
    /// </summary>
    public void SaveUnsavedPreferences()
    {
        if (Prefs.Dirty) Prefs.Save();
    }

    public void Dispose()
    {
        if (current != this) return;
        foreach (var go in roots.ToArray()) { MarkTree(go); }
        roots.Clear();
        Dispatcher.Clear();
        Tweens.Clear();
        current = null;
        Resources.ClearLoaders();
        ResetStatics();
    }
}
