using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The load queue: at most <see cref="MaxLoadingAd"/> loads run at once, the others wait their turn.</summary>
    public static class LoadAdController
    {
        public static int MaxLoadingAd { private get; set; } = 2;

        internal static readonly List<AdBase> waitingList = new();
        internal static readonly List<AdBase> loadingList = new();

        /// <summary>Loads the queue has under way, and units waiting for a slot.</summary>
        public static int LoadingCount => loadingList.Count;
        public static int WaitingCount => waitingList.Count;

        static LoadAdController() => GameEngine.RegisterStaticReset(() =>
        {
            MaxLoadingAd = 2;
            waitingList.Clear();
            loadingList.Clear();
        });

        /// <summary>Loads the unit now when a slot is free, else queues it.</summary>
        public static void RequestLoadAd(this AdBase unit)
        {
            if (loadingList.Count < MaxLoadingAd)
            {
                loadingList.Add(unit);
                unit.LoadAd();
            }
            else waitingList.Add(unit);
        }

        /// <summary>The unit waits in the queue or its queued load is running.</summary>
        public static bool IsQueued(AdBase unit) => waitingList.Contains(unit) || loadingList.Contains(unit);

        /// <summary>
        /// A load of the unit ended. Only a slot the queue gave is released, and waiting units start only while
        /// a slot is free: loads started outside the queue must not push it past its limit.
        /// </summary>
        public static void LoadAdComplete(this AdBase unit)
        {
            if (!loadingList.Remove(unit)) return;
            while (waitingList.Count > 0 && loadingList.Count < MaxLoadingAd)
            {
                var next = waitingList[0];
                waitingList.RemoveAt(0);
                loadingList.Add(next);
                next.LoadAd();
            }
        }
    }
}
