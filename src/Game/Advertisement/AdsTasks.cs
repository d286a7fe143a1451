using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Waits the ad layer starts and does not await: their faults are logged, never lost and never a crash.</summary>
    public static class AdsTasks
    {
        public static void Forget(Task task, string what)
        {
            if (task.IsCompleted)
            {
                Observe(task, what);
                return;
            }
            task.ContinueWith(t => Observe(t, what), TaskContinuationOptions.ExecuteSynchronously);
        }

        static void Observe(Task t, string what)
        {
            if (t.IsFaulted && t.Exception is { } e)
                foreach (var inner in e.Flatten().InnerExceptions)
                    Log.Error("Orvane SDK: " + what + " failed: " + inner.GetType().Name + ": " + inner.Message);
            else if (t.IsCanceled)
                Log.Warning("Orvane SDK: " + what + " was cancelled");
        }
    }
}
