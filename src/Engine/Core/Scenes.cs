/*
 * Builds scenes from registered callbacks and swaps them at the end of a frame. LoadScene and
 * LoadSceneAsync only check the index and queue the request; EndOfFrame later carries it out
 * through Activate, which destroys the old scene's objects, sets the active scene, runs the
 * builder inside a lifecycle batch and then raises sceneLoaded. An index must therefore be
 * registered before it is loaded. SceneManager passes game code's calls to the registry of the
 * current engine.
 */
namespace Erasewise.Engine;

/// <summary>A scene by build index.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    /// <summary>
    /// Record equality compares index and name, so a copy of the struct still answers correctly
    /// after the active scene changes.
    /// </summary>
    public bool isLoaded => GameEngine.Current?.Scenes.ActiveSceneRef == this;
}

/// <summary>An asynchronous scene load; it holds at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal readonly int buildIndex;
    internal int framesLoading;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal AsyncOperation(int index) { buildIndex = index; }
    internal void RaiseCompleted() => SafeEvents.Raise(completed, this);
}

/// <summary>Scenes are built in code; loading one destroys every object not marked to survive.</summary>
public sealed class SceneRegistry
{
    private readonly GameEngine engine;
    private readonly Dictionary<int, (string name, Action build)> scenes = new();
    private readonly List<AsyncOperation> loading = new();
    /// <summary>
    /// One slot: a second LoadScene in the same frame replaces the first.
    /// </summary>
    private int? pendingSync;
    internal Scene ActiveSceneRef = new(-1, "");

    public event Action<Scene>? sceneLoaded;

    internal SceneRegistry(GameEngine engine) { this.engine = engine; }

    public void Register(int buildIndex, string name, Action build) => scenes[buildIndex] = (name, build);
    public bool Has(int buildIndex) => scenes.ContainsKey(buildIndex);
    public Scene Active => ActiveSceneRef;

    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index)) { Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings"); return; }
        pendingSync = index;
    }

    public AsyncOperation? LoadSceneAsync(int index)
    {
        if (!scenes.ContainsKey(index)) { Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings"); return null; }
        var op = new AsyncOperation(index);
        loading.Add(op);
        return op;
    }

    /// <summary>Advances asynchronous loads; runs at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        // Emptied before Activate, so that a LoadScene made by the builder or a sceneLoaded
        // handler is kept for the next frame.
        if (pendingSync is int idx) { pendingSync = null; Activate(idx); }
        // Loops over a copy, because finished loads are removed here and handlers may start new
        // ones.
        foreach (var op in loading.ToArray())
        {
            op.framesLoading++;
            // Gives 0.3, then 0.6, then the cap of 0.9 on the third frame, where the load waits
            // for allowSceneActivation.
            op.progress = Math.Min(0.9f, op.framesLoading * 0.3f);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                loading.Remove(op);
                Activate(op.buildIndex);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
            }
        }
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    internal void Activate(int index)
    {
        // Throws on an unregistered index; the public load methods check before they queue.
        var (name, build) = scenes[index];
        engine.DestroySceneObjects();
        ActiveSceneRef = new Scene(index, name);
        engine.Lifecycle.BeginBatch();
        // A builder that throws is logged and its scene stays active with whatever it had built;
        // the batch is closed either way.
        try { build(); }
        catch (Exception ex) { Log.Exception(ex); }
        finally { engine.Lifecycle.EndBatch(); }
        SafeEvents.Raise(sceneLoaded, ActiveSceneRef);
    }
}

/// <summary>Raises an event so that a throwing handler is logged and the others still run.</summary>
internal static class SafeEvents
{
    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        // Handlers are called one by one, since a plain invoke would stop at the first exception.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>Game code's scene calls.</summary>
public static class SceneManager
{
    private static SceneRegistry R => GameEngine.Require().Scenes;
    public static void LoadScene(int buildIndex) => R.LoadScene(buildIndex);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => R.LoadSceneAsync(buildIndex);
    public static Scene GetActiveScene() => R.Active;
    public static event Action<Scene>? sceneLoaded
    {
        add => R.sceneLoaded += value;
        remove => R.sceneLoaded -= value;
    }
}
