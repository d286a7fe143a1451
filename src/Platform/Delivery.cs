using Erasewise.Engine;

namespace Erasewise.Platform;

/// <summary>How the stand-in services call back: on the main thread, after a delay on the engine's real-time clock, never in the calling frame.</summary>
public static class Delivery
{
    /// <summary>Posts to the main thread after a delay on the engine's real-time clock, never inside the calling frame.</summary>
    public static void Later(TimeSpan after, Action action)
    {
        int frame = GameEngine.Current?.Clock.frameCount ?? 0;
        void Run()
        {
            // Posted during the update of this frame it would run in this frame's pump: one more turn.
            if (GameEngine.Current is { } e && e.Clock.frameCount == frame) { MainThread.Post(Run); return; }
            try { action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (after <= TimeSpan.Zero) { MainThread.Post(Run); return; }
        // The continuation goes through the main-thread queue, not the thread pool: a headless test's frames
        // would otherwise race past it.
        EngineTask.Delay((int)Math.Ceiling(after.TotalMilliseconds)).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Run();
        }, CancellationToken.None, TaskContinuationOptions.None, MainThreadScheduler.Instance);
    }

    /// <summary>Runs tasks on the engine's main-thread queue.</summary>
    public sealed class MainThreadScheduler : TaskScheduler
    {
        public static readonly MainThreadScheduler Instance = new();

        protected override void QueueTask(Task task) => MainThread.Post(() => TryExecuteTask(task));

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

        protected override IEnumerable<Task>? GetScheduledTasks() => null;
    }

}
