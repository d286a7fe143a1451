/*
 * Drives the engine clock frame by frame and checks when delays, posted work, awaits and coroutine
 * waits resume. Nothing resumes until the host runs a frame, so tests set up their work, run
 * frames and then compare a log of tags with frame numbers. Note writes that log for tasks, Timers
 * does it for coroutines, and Probe keeps a static journal of hooks that has to be reset around
 * each test.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

/// <summary>Asynchronous delays, the dispatcher and application pause, all on the engine clock.</summary>
[Collection("engine")]
public class ClockTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());
    private readonly List<string> log = new();

    /// <summary>
    /// The journal outlives a test instance, so it is cleared before the test and again in Dispose.
    /// </summary>
    public ClockTests() => Probe.Reset();

    public void Dispose() { Probe.Reset(); host.Dispose(); }

    /// <summary>
    /// Runs at once up to the await, then logs the frame in which the delay ended: "late@2" for
    /// completion in frame 2, "a:cancelled@4" for cancellation in frame 4. The caller may drop the
    /// returned task, since cancellation is caught here.
    /// </summary>
    private async Task Note(Task delay, string tag)
    {
        try
        {
            await delay;
            log.Add($"{tag}@{Time.frameCount}");
        }
        catch (OperationCanceledException) { log.Add($"{tag}:cancelled@{Time.frameCount}"); }
    }

    [Fact]
    public void Delays_due_in_the_same_frame_resume_in_the_order_they_fall_due()
    {
        host.RunFrames(1);
        _ = Note(EngineTask.Delay(40), "late");
        _ = Note(EngineTask.Delay(35), "early");
        _ = Note(EngineTask.Delay(35), "early2");
        // One frame of 50 ms passes both the 35 ms and the 40 ms deadline. The 40 ms delay was
        // started first yet resumes last, and the two equal ones keep their starting order.
        host.FrameTime = 0.05f;
        host.RunFrames(1);
        Assert.Equal(new[] { "early@2", "early2@2", "late@2" }, log);
    }

    [Fact]
    public async Task Cancelling_a_delay_ends_it_as_cancelled_on_the_main_thread_and_never_as_done()
    {
        using var cts = new CancellationTokenSource();
        using var already = new CancellationTokenSource();
        already.Cancel();
        var cancelled = Note(EngineTask.Delay(500, cts.Token), "a");
        var pre = EngineTask.Delay(10, already.Token);
        // A token cancelled beforehand gives a cancelled task straight away, without waiting for a
        // frame.
        Assert.True(pre.IsCanceled);
        host.RunFrames(3);
        cts.Cancel();
        Assert.Empty(log); // never inside the Cancel call
        host.RunSeconds(1f);
        // Three frames ran before the cancel, so the waiting code learns of it in the fourth, long
        // before the 500 ms are over.
        Assert.Equal(new[] { "a:cancelled@4" }, log);
        await cancelled;
    }

    [Fact]
    public void Cancelling_in_the_frame_a_delay_falls_due_wins_over_completing()
    {
        host.RunFrames(1);
        using var cts = new CancellationTokenSource();
        _ = Note(EngineTask.Delay(10, cts.Token), "d");
        // The next frame is longer than 10 ms, so the deadline and the cancellation both fall in
        // frame 2; the second frame run shows that no completion follows.
        cts.Cancel();
        host.RunFrames(2);
        Assert.Equal(new[] { "d:cancelled@2" }, log);
    }

    [Fact]
    public void Game_time_delays_stop_with_time_scale_and_pause_while_real_time_delays_go_on()
    {
        host.RunFrames(1);
        Time.timeScale = 0;
        _ = Note(EngineTask.DelaySeconds(0.5f), "game");
        _ = Note(EngineTask.DelaySeconds(0.5f, realTime: true), "real");
        _ = Note(EngineTask.Delay(500), "ms");
        host.RunSeconds(1f);
        // One frame ran first, and half a second at 60 frames per second is 30 more, which gives
        // 31. Delay in milliseconds follows real time here, like DelaySeconds with realTime set.
        Assert.Equal(new[] { "real@31", "ms@31" }, log);

        Time.timeScale = 1;
        host.Engine.SetApplicationPaused(true);
        host.RunSeconds(1f);
        // Time scale is back to 1, yet the game delay still waits, so the pause alone holds it.
        Assert.Equal(2, log.Count);
        host.Engine.SetApplicationPaused(false);
        // A little more than the 0.5 s still owed; only the tag is compared, not the exact frame.
        host.RunSeconds(0.6f);
        Assert.Equal("game@", log[2][..5]);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_a_later_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int thread, int frame)>();
        var worker = new Thread(() => MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, Time.frameCount))));
        worker.Start();
        // Joining the thread guarantees that its work is queued before any frame runs, so the
        // result does not depend on thread timing.
        worker.Join();
        // The inner post is made while frame 1 is running queued work, and it must wait for frame
        // 2. Work that keeps posting itself therefore cannot hold up a frame.
        MainThread.Post(() => MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, Time.frameCount))));
        Assert.Empty(ran);
        host.RunFrames(1);
        Assert.Equal(new[] { (main, 1) }, ran);
        host.RunFrames(1);
        Assert.Equal(new[] { (main, 1), (main, 2) }, ran);
    }

    [Fact]
    public async Task An_await_in_game_code_resumes_on_the_main_thread_in_a_frame_when_another_thread_completes_it()
    {
        int main = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var outside = new TaskCompletionSource<int>();
        async Task Work()
        {
            await outside.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // Runs Work up to its await on the main thread, before the other thread completes the
        // task.
        var t = Work();
        var worker = new Thread(() => outside.SetResult(1));
        worker.Start();
        worker.Join();
        // The worker has finished setting the result, but the continuation did not run on it; it
        // waits for the next frame.
        Assert.Equal(-1, resumedOn);
        host.RunFrames(1);
        Assert.Equal(main, resumedOn);
        await t;
    }

    private sealed class Timers : MonoBehaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Game() { yield return new WaitForSeconds(0.5f); log.Add("game"); }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); log.Add("real"); }
    }

    [Fact]
    public void Application_pause_fires_its_hooks_and_freezes_game_time_while_real_waits_run()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        var t = go.AddComponent<Timers>();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        host.RunFrames(1);
        // Drops the start-up hooks, so that the counts below cover only what happens from here on.
        Probe.Journal.Clear();

        t.StartCoroutine(t.Game());
        t.StartCoroutine(t.Real());
        float gameTime = Time.time;
        int fixedBefore = Probe.Of("p").Count(h => h == "FixedUpdate");
        host.Engine.SetApplicationPaused(true);
        host.Engine.SetApplicationPaused(true); // repeated: no second hook
        host.RunSeconds(1f);

        Assert.True(host.Engine.ApplicationPaused);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(new[] { "real" }, t.log);
        Assert.Equal(1, Probe.Of("p").Count(h => h == "Pause(True)"));
        Assert.Equal(fixedBefore, Probe.Of("p").Count(h => h == "FixedUpdate"));
        // An inactive object receives no pause hook.
        Assert.Empty(Probe.Of("hidden"));

        host.Engine.SetApplicationPaused(false);
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "real", "game" }, t.log);
        Assert.Equal(new[] { "Pause(True)", "Pause(False)" }, Probe.Of("p").Where(h => h.StartsWith("Pause")));
    }

    [Fact]
    public void The_clock_counts_frames_and_caps_a_long_frame_for_game_time_but_not_real_time()
    {
        host.FrameTime = 2f;
        host.RunFrames(1);
        Assert.Equal(1, Time.frameCount);
        // Real time takes the full 2 s, while game time and unscaled time advance by the same
        // capped step of less than 0.34 s.
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
        Assert.True(Time.time < 0.34f);
        Assert.Equal(Time.time, Time.unscaledTime, 4);
        Time.timeScale = -3; // refused: never runs backwards
        Assert.Equal(0f, Time.timeScale);
    }
}
