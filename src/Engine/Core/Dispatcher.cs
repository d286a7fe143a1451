using System.Collections.Concurrent;

namespace Erasewise.Engine;

/// <summary>Work queued for the main thread; runs in the engine frame, never inside the call that queued it.</summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<Timer> timers = new();
    private readonly List<Timer> dueTimers = new();
    internal int MainThreadId = Environment.CurrentManagedThreadId;

    private long timerSeq;

    private sealed class Timer
    {
        public double due;
        public long seq;
        public bool real;
        public TaskCompletionSource tcs = null!;
        public CancellationToken ct;
    }

    private static readonly Comparison<Timer> ByDue = static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq);

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal Task Delay(double seconds, bool realTime, CancellationToken ct)
    {
        var clock = GameEngine.Require().Clock;
        var t = new Timer
        {
            real = realTime,
            due = (realTime ? clock.realtimeSinceStartup : clock.time) + Math.Max(0, seconds),
            tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            ct = ct,
        };
        if (ct.IsCancellationRequested) { t.tcs.SetCanceled(ct); return t.tcs.Task; }
        // Timers are touched only on the main thread; each frame's pump sees cancellation requested from anywhere.
        t.seq = Interlocked.Increment(ref timerSeq);
        if (IsMainThread) timers.Add(t);
        else Post(() => timers.Add(t));
        return t.tcs.Task;
    }

    /// <summary>Completes due timers, then runs what was queued before this call.</summary>
    internal void Pump(Clock clock)
    {
        if (timers.Count > 0)
        {
            dueTimers.Clear();
            for (int i = timers.Count - 1; i >= 0; i--)
            {
                var t = timers[i];
                if (t.ct.IsCancellationRequested || (t.real ? clock.realtimeSinceStartup : clock.time) >= t.due - 1e-9)
                {
                    dueTimers.Add(t);
                    timers.RemoveAt(i);
                }
            }
            // Resume in the order the delays fell due, not the order they were asked for.
            if (dueTimers.Count > 1) dueTimers.Sort(ByDue);
            foreach (var t in dueTimers)
            {
                if (t.ct.IsCancellationRequested) t.tcs.TrySetCanceled(t.ct);
                else t.tcs.TrySetResult();
            }
            dueTimers.Clear();
        }
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal void Clear()
    {
        while (queue.TryDequeue(out _)) { }
        foreach (var t in timers) t.tcs.TrySetCanceled();
        timers.Clear();
    }
}

/// <summary>Sends await continuations of game code back to the main thread's queue.</summary>
internal sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly Dispatcher dispatcher;
    public EngineSynchronizationContext(Dispatcher d) { dispatcher = d; }
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (dispatcher.IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            dispatcher.Post(() => { try { d(state); } finally { done.Set(); } });
            done.Wait();
        }
    }
    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>Posts work to the main thread from any thread.</summary>
public static class MainThread
{
    public static void Post(Action action) => GameEngine.Require().Dispatcher.Post(action);
    public static bool IsCurrent => GameEngine.Current?.Dispatcher.IsMainThread ?? false;
}

/// <summary>Asynchronous waits on the engine clock; awaits in game code resume on the main thread.</summary>
public static class EngineTask
{
    /// <summary>Waits milliseconds of real time.</summary>
    public static Task Delay(int milliseconds, CancellationToken ct = default)
        => GameEngine.Require().Dispatcher.Delay(milliseconds / 1000.0, true, ct);

    public static Task DelaySeconds(float seconds, bool realTime = false, CancellationToken ct = default)
        => GameEngine.Require().Dispatcher.Delay(seconds, realTime, ct);

    /// <summary>Resumes on the next frame.</summary>
    public static Task Yield()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() => tcs.TrySetResult());
        return tcs.Task;
    }
}
