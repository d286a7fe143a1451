using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>
    /// The showing hold of one full-screen format: every close holds the format's showing flag for 2000 ms more,
    /// so the resume logic does not act on the return from the ad. Overlapping holds end with the last one.
    /// </summary>
    internal sealed class ShowingHold
    {
        public const int HoldMs = 2000;

        readonly string what;
        readonly Action clearShowing;

        public ShowingHold(string what, Action clearShowing)
        {
            this.what = what;
            this.clearShowing = clearShowing;
        }

        /// <summary>Holds still running.</summary>
        public int Count { get; private set; }

        public void Reset() => Count = 0;

        /// <summary>Starts one hold of <paramref name="milisecond"/> ms.</summary>
        public void Start(Func<int, Task> waiting, int milisecond = HoldMs)
        {
            Count++;
            AdsTasks.Forget(waiting(milisecond), what);
        }

        /// <summary>The wait of one hold; the flag clears when the last running hold ends.</summary>
        public async Task Wait(int milisecond)
        {
            await EngineTask.Delay(milisecond);
            Count--;
            if (Count <= 0)
            {
                Count = 0;
                clearShowing();
            }
        }
    }

    /// <summary>Calls into the game from an ad callback: a callback that throws is logged and the ad layer goes on.</summary>
    internal static class GameCallback
    {
        public static void Run(string what, Action? callback)
        {
            if (callback == null) return;
            try { callback(); }
            catch (Exception e) { Log.Error("Orvane SDK: " + what + " callback failed: " + e.GetType().Name + ": " + e.Message); }
        }

        public static void Run(string what, Action<bool>? callback, bool value)
        {
            if (callback == null) return;
            try { callback(value); }
            catch (Exception e) { Log.Error("Orvane SDK: " + what + " callback failed: " + e.GetType().Name + ": " + e.Message); }
        }

        /// <summary>Raises one of the format's static notifications; a listener that throws does not stop the unit's own steps.</summary>
        public static void Raise(string what, Action? notification) => Run(what, notification);
    }
}
