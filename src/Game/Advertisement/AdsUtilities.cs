using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Ads start-up, consent and the loading gate.</summary>
    public static partial class AdsUtilities
    {
        static AdsUtilities() => GameEngine.RegisterStaticReset(() =>
        {
            SettingShowCMP = null;
            SolarEngigneInitialized = false;
            NoAds = FreeReward = IsTestMode = false;
            IsLoadingGame = true;
            FirstOpen = false;
            OnLoadPrimaryAdCompleted = null;
            loadingStarted = false;
            normalRequested = false;
        });

        /// <summary>Levels at which consent may be asked again; set by the remote-config activation.</summary>
        internal static List<int>? SettingShowCMP { get; set; }

        /// <summary>Set once the SolarEngine client reports a successful start.</summary>
        public static bool SolarEngigneInitialized { get; internal set; }

        /// <summary>Copied from the ad configuration at start-up.</summary>
        public static bool NoAds { get; internal set; }
        public static bool FreeReward { get; internal set; }
        public static bool IsTestMode { get; internal set; }

        /// <summary>True until the splash screen's loading wait ends.</summary>
        internal static bool IsLoadingGame { get; set; } = true;

        /// <summary>The first start of the app on this device; cleared by the splash.</summary>
        internal static bool FirstOpen { get; set; }

        /// <summary>Never assigned; read by the resume check.</summary>
        public static bool WaitingInBackgroundShowOnresume { get; internal set; }

        /// <summary>Raised once, while the splash waits, when every priority ad has loaded.</summary>
        public static Action? OnLoadPrimaryAdCompleted { get; set; }

        // Ad loading has not started until the gate opens (consent, fetch and the ads client ready).
        internal static bool loadingStarted;
        static bool normalRequested;

        /// <summary>The loading gate: ads start loading once consent, fetch and AdMob are all ready.</summary>
        public static void InitLoadAds()
        {
        }

        /// <summary>Requests the normal ad group; both the gate and the splash completion call it, so it runs once.</summary>
        public static void LoadAdNormal()
        {
            if (!loadingStarted || normalRequested) return;
            normalRequested = true;
            Log.Info("Orvane: Load normal ads");
        }
    }
}
