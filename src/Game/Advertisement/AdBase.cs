using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>One ad unit: a placement of one format, loaded through the load queue from its request.</summary>
    [Serializable]
    public abstract class AdBase
    {
        public string name = "";
        public string id = "";
        public string id2 = "";
        public AdNetwork network;
        public bool autoReload;
        public string currentID = "";
        public bool waitingDelayReload;

        /// <summary>Raised after every successful load, with the unit.</summary>
        public static Action<AdBase>? OnAdLoaded { get; set; }

        static AdBase() => GameEngine.RegisterStaticReset(() => OnAdLoaded = null);

        public string Name => name;
        public string AdID => currentID;
        public AdNetwork AdNetwork => network;
        public bool AutoReload => autoReload;

        /// <summary>The device has a network; only a device that says it has none counts as offline.</summary>
        protected static bool HaveInternet => NetworkManager.IsReachable;

        /// <summary>The ads client the units talk to.</summary>
        protected static IAdsClient Client => AdsPlatform.Client;

        protected virtual void SetAdInfo(AdRequestInfo request)
        {
            name = request.adName;
            id = request.adID;
            id2 = request.adID2;
            currentID = request.adID;
            network = request.adNetwork;
            autoReload = request.autoReload;
        }

        public abstract void LoadAd();
        public abstract void ShowAd();
        public abstract void DestroyAd();
        public abstract bool IsAvailable();

        /// <summary>After a failed load: try the other unit id when it is set.</summary>
        protected void CheckSwitchID()
        {
            if (currentID == id && !string.IsNullOrWhiteSpace(id2)) currentID = id2;
            else if (currentID == id2 && !string.IsNullOrWhiteSpace(id)) currentID = id;
        }

        /// <summary>Queues the unit again after a wait; a second request while one is pending is dropped.</summary>
        protected void DelayLoadAd(int delayMs)
        {
            if (waitingDelayReload) return;
            waitingDelayReload = true;
            AdsTasks.Forget(DelayReload(delayMs), "DelayLoadAd " + name);
        }

        async Task DelayReload(int delayMs)
        {
            try
            {
                await EngineTask.Delay(delayMs);
            }
            finally
            {
                waitingDelayReload = false;
            }
            this.RequestLoadAd();
        }

        /// <summary>
        /// The failure steps every unit runs after releasing its slot: log, the format's analytics event when
        /// the device is online, the id switch, and the retry after the back-off.
        /// </summary>
        protected void RetryAfterFailure(ref int retryAttempt, string errorLine, string? failEvent)
        {
            Log.Error(errorLine);
            if (failEvent != null && HaveInternet) Orvane.Services.Firebase.FirebaseManager.TrackEvent(failEvent);
            CheckSwitchID();
            retryAttempt += 1;
            DelayLoadAd(RetryDelayMs(retryAttempt));
        }

        /// <summary>The back-off after the given number of consecutive failures: 2, 4, 8, 16, 32, then 64 seconds.</summary>
        protected static int RetryDelayMs(int retryAttempt) => (int)Math.Pow(2, Math.Min(6, retryAttempt)) * 1000;

        /// <summary>Format of the load-success line.</summary>
        protected const string LoadedFormat = "{0} loaded {1} with response : {2}";

        /// <summary>Format of the load-failure line (error level).</summary>
        protected const string FailedFormat = "{0} failed to load {1} with error : {2}";
    }
}
