/*
 * Pins down when the engine calls component hooks and how coroutines, async delays and scene loads
 * advance with frames. Small nested components record or count their calls, and the tests step the
 * headless host by frames or seconds and compare the results. Time moves only when the host is
 * stepped, so waits are exact and need no real sleeping.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Static so that calls from several objects land in one list and their relative order can
        /// be compared. It outlives a test, hence the Clear before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string id = "";
        protected override void Awake() => Calls.Add(id + ":Awake");
        protected override void OnEnable() => Calls.Add(id + ":OnEnable");
        protected override void Start() => Calls.Add(id + ":Start");
        protected override void Update() => Calls.Add(id + ":Update");
        protected override void OnDisable() => Calls.Add(id + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(id + ":OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_engine_order_for_active_and_inactive_objects()
    {
        Recorder.Calls.Clear();
        GameObject inactive = null!;
        // Batch holds hooks back until the delegate returns. Without it Awake would run inside
        // AddComponent, before id is assigned, and the entry would lack its "a".
        host.Engine.Batch(() =>
        {
            var a = new GameObject("a");
            a.AddComponent<Recorder>().id = "a";
            inactive = new GameObject("b");
            inactive.SetActive(false);
            inactive.AddComponent<Recorder>().id = "b";
        });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);

        host.RunFrames(1);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Showing the object runs its first Awake and OnEnable. Its Start then comes before the
        // frame's first Update, even that of the older object.
        inactive.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable", "b:Start", "a:Update", "b:Update", "a:Update", "b:Update" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Outside a frame the destroy completes at once, so both hooks are recorded without
        // running another frame.
        EngineObject.Destroy(inactive);
        Assert.True(inactive == null);
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy" }, Recorder.Calls);
    }

    /// <summary>
    /// Counts before it throws, so the total includes the failing call. Three updates in three
    /// frames show that neither failure switches the component off.
    /// </summary>
    private sealed class Thrower : MonoBehaviour
    {
        public int updates;
        protected override void Awake() => throw new InvalidOperationException("boom");
        protected override void Update() { updates++; if (updates == 1) throw new InvalidOperationException("once"); }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_only_that_hook_ends()
    {
        var t = new GameObject("t").AddComponent<Thrower>();
        host.RunFrames(3);
        Assert.Equal(3, t.updates);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
        Assert.Contains(host.Errors, e => e.Contains("once"));
    }

    private sealed class Looper : MonoBehaviour
    {
        public int ticks, realTicks;
        public IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realTicks++; }
    }

    [Fact]
    public void Routines_end_when_the_host_hides_and_real_waits_run_at_time_scale_zero()
    {
        var l = new GameObject("l").AddComponent<Looper>();
        l.StartCoroutine(l.Loop());
        host.RunFrames(3);
        int seen = l.ticks;
        l.gameObject.SetActive(false);
        // Showing the object again does not revive the loop, so ticks must stay where they were.
        l.gameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(seen, l.ticks);

        Time.timeScale = 0;
        l.StartCoroutine(l.Real());
        // Runs 0.6 s against a real-time wait of 0.5 s. With time scale 0 a wait on game time
        // would not end.
        host.RunSeconds(0.6f);
        Assert.Equal(1, l.realTicks);
    }

    [Fact]
    public async Task Async_delays_resume_on_the_main_thread_in_order_on_the_test_clock()
    {
        var order = new List<string>();
        int main = Environment.CurrentManagedThreadId;
        // Adds "!" to the tag when resumed on another thread, so comparing the list checks order
        // and thread together.
        async Task Wait(int ms, string tag) { await EngineTask.Delay(ms); order.Add(tag + (Environment.CurrentManagedThreadId == main ? "" : "!")); }
        // The longer delay starts first, so the result must follow due time rather than start
        // order: after 0.2 s only the 100 ms wait is over, after 0.4 s both are.
        var t1 = Wait(300, "b");
        var t2 = Wait(100, "a");
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "a" }, order);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.True(t1.IsCompleted && t2.IsCompleted);
        // IsCompleted is also true for a failed task; awaiting rethrows its exception.
        await Task.WhenAll(t1, t2);
    }

    [Fact]
    public void Async_scene_load_holds_at_point_nine_until_allowed_and_survivors_outlive_it()
    {
        host.RegisterScene(0, "first", () => { new GameObject("keep"); new GameObject("drop"); });
        host.RegisterScene(1, "second", () => new GameObject("new"));
        host.LoadScene(0);
        var keep = GameObject.Find("keep")!;
        var drop = GameObject.Find("drop")!;
        EngineObject.DontDestroyOnLoad(keep);

        var op = SceneManager.LoadSceneAsync(1)!;
        // With activation held back the load stops at 0.9, and scene 0 stays active however many
        // frames pass.
        op.allowSceneActivation = false;
        host.RunFrames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(keep != null);
        Assert.True(drop == null);
        Assert.NotNull(GameObject.Find("new"));
    }
}
