using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private sealed class Host : MonoBehaviour
    {
        public List<string>? log;
        protected override void FixedUpdate() => log?.Add("FixedUpdate");
        protected override void Update() => log?.Add("Update");
        protected override void LateUpdate() => log?.Add("LateUpdate");
    }

    private sealed class StepSystem : IFixedStepSystem
    {
        public List<string>? log;
        public void Step(float dt) => log?.Add("physics");
    }

    private Host MakeHost(string name = "host", bool traceHooks = false)
    {
        var h = new GameObject(name).AddComponent<Host>();
        if (traceHooks) h.log = log;
        return h;
    }

    private IEnumerator Waits(object? wait, string label)
    {
        log.Add("before");
        yield return wait;
        log.Add(label + "@" + Time.frameCount + (Time.inFixedTimeStep ? ":fixed" : ""));
    }

    public static TheoryData<string, float, float, int> TimedWaits => new()
    {
        // kind, seconds, time scale, frame (of 1/60 s) it resumes in, 0 for "not within 120 frames"
        { "next", 0, 1, 2 },
        { "game", 0.5f, 1, 31 },
        { "game", 0.5f, 0.5f, 61 },
        { "game", 0.5f, 0, 0 },
        { "real", 0.5f, 1, 31 },
        { "real", 0.5f, 0, 31 },
        { "game", 0, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Timed_waits_resume_on_the_right_frame_and_only_real_waits_ignore_time_scale(string kind, float seconds, float scale, int frame)
    {
        var h = MakeHost();
        host.RunFrames(1);
        Time.timeScale = scale;
        object? wait = kind switch { "game" => new WaitForSeconds(seconds), "real" => new WaitForSecondsRealtime(seconds), _ => null };
        h.StartCoroutine(Waits(wait, kind));
        Assert.Equal(new[] { "before" }, log); // runs at once up to its first wait
        host.RunFrames(120);
        if (frame == 0) Assert.Equal(new[] { "before" }, log);
        else Assert.Equal(new[] { "before", $"{kind}@{frame}" }, log);
    }

    [Fact]
    public void Wait_until_and_wait_while_test_their_condition_each_frame()
    {
        var h = MakeHost();
        bool flag = false;
        int asked = 0;
        h.StartCoroutine(Waits(new WaitUntil(() => { asked++; return flag; }), "until"));
        h.StartCoroutine(Waits(new WaitWhile(() => !flag), "while"));
        host.RunFrames(5);
        Assert.Equal(5, asked);
        flag = true;
        host.RunFrames(2);
        Assert.Equal(new[] { "before", "before", "until@6", "while@6" }, log);
        Assert.Equal(6, asked);
    }

    [Fact]
    public void Physics_step_waits_resume_after_the_physics_step_and_end_of_frame_waits_after_late_update()
    {
        var h = MakeHost(traceHooks: true);
        host.Engine.AddSystem(new StepSystem { log = log });
        host.RunFrames(1);
        log.Clear();
        host.FrameTime = 0.02f;
        host.Engine.Render = () => log.Add("render");
        h.StartCoroutine(Waits(new WaitForFixedUpdate(), "fixed"));
        h.StartCoroutine(Waits(new WaitForEndOfFrame(), "end"));
        host.RunFrames(1);
        Assert.Equal(new[] { "before", "before", "FixedUpdate", "physics", "fixed@2:fixed", "Update", "LateUpdate", "render", "end@2" }, log);
    }

    private IEnumerator Inner(string name, int frames)
    {
        for (int i = 0; i < frames; i++) { log.Add($"{name}{i}"); yield return null; }
    }

    private IEnumerator Outer(Host h)
    {
        log.Add("outer");
        yield return Inner("a", 2);
        log.Add("after a@" + Time.frameCount);
        yield return h.StartCoroutine(Inner("b", 3));
        log.Add("after b@" + Time.frameCount);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        var h = MakeHost();
        h.StartCoroutine(Outer(h));
        host.RunFrames(8);
        Assert.Equal(new[] { "outer", "a0", "a1", "after a@2", "b0", "b1", "b2", "after b@5" }, log);
    }

    private IEnumerator Count(string name)
    {
        while (true) { log.Add(name); yield return null; }
    }

    [Fact]
    public void Stopping_by_handle_or_all_ends_only_the_routines_meant()
    {
        var a = MakeHost("a");
        var b = a.gameObject.AddComponent<Host>();
        var a1 = a.StartCoroutine(Count("a1"));
        a.StartCoroutine(Count("a2"));
        b.StartCoroutine(Count("b"));
        host.RunFrames(1);
        log.Clear();

        a.StopCoroutine(a1);
        Assert.True(a1.IsDone);
        host.RunFrames(1);
        Assert.Equal(new[] { "a2", "b" }, log);

        log.Clear();
        a.StopAllCoroutines();
        host.RunFrames(1);
        Assert.Equal(new[] { "b" }, log);
        a.StopCoroutine(a1); // stopping twice is harmless
        Assert.Empty(host.Errors);
    }

    public enum Ending { HideObject, HideParent, DestroyObject, DestroyHostComponent, DestroyParent }

    [Theory]
    [InlineData(Ending.HideObject)]
    [InlineData(Ending.HideParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyHostComponent)]
    [InlineData(Ending.DestroyParent)]
    public void Routines_end_when_their_host_is_hidden_or_destroyed(Ending how)
    {
        var parent = new GameObject("parent");
        var h = MakeHost();
        h.transform.SetParent(parent.transform);
        var frame = h.StartCoroutine(Count("frame"));
        var timed = h.StartCoroutine(Waits(new WaitForSecondsRealtime(0.1f), "timed"));
        var fixedWait = h.StartCoroutine(Waits(new WaitForFixedUpdate(), "fixed"));
        var endWait = h.StartCoroutine(Waits(new WaitForEndOfFrame(), "end"));
        switch (how)
        {
            case Ending.HideObject: h.gameObject.SetActive(false); break;
            case Ending.HideParent: parent.SetActive(false); break;
            case Ending.DestroyObject: EngineObject.Destroy(h.gameObject); break;
            case Ending.DestroyHostComponent: EngineObject.Destroy(h); break;
            case Ending.DestroyParent: EngineObject.Destroy(parent); break;
        }
        log.Clear();
        if (how is Ending.HideObject or Ending.HideParent)
        {
            h.gameObject.SetActive(true);
            parent.SetActive(true);
        }
        host.RunFrames(20);
        Assert.Empty(log);
        Assert.All(new[] { frame, timed, fixedWait, endWait }, c => Assert.True(c.IsDone));
        Assert.Equal(0, host.Engine.Routines.Running);
    }

    [Fact]
    public void Disabling_the_host_behaviour_alone_keeps_its_routines()
    {
        var h = MakeHost();
        h.StartCoroutine(Count("r"));
        h.enabled = false;
        host.RunFrames(2);
        Assert.Equal(3, log.Count);
    }

    private IEnumerator Throws()
    {
        log.Add("t");
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_alone_and_an_inactive_host_refuses_to_start()
    {
        var h = MakeHost();
        var bad = h.StartCoroutine(Throws());
        h.StartCoroutine(Count("good"));
        host.RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.Contains(host.Errors, e => e.Contains("routine broke"));
        Assert.Equal(4, log.Count(l => l == "good"));

        h.gameObject.SetActive(false);
        var refused = h.StartCoroutine(Count("never"));
        Assert.True(refused.IsDone);
        Assert.DoesNotContain("never", log);
        Assert.Contains(host.Errors, e => e.Contains("inactive"));
    }
}
