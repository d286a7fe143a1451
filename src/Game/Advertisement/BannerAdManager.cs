using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Banner format manager: one banner on screen at a time, chosen by placement name.</summary>
    public static partial class BannerAdManager
    {
        static BannerAdManager() => GameEngine.RegisterStaticReset(() => CurrentBanner = null);

        /// <summary>The banner unit last chosen to show.</summary>
        public static BannerAd? CurrentBanner { get; set; }

        public static void Initialize() => RegisterAdListener();

        static void RegisterAdListener() => ServicesManager.OnApplicationPauseEvent += OnApplicationPause;

        static BannerAd? Find(string name) => listBannerAd.Find(u => u.Name == name);

        /// <summary>Whether a banner unit of that placement exists.</summary>
        public static bool Contain(string name) => listBannerAd.Count > 0 && Find(name) != null;

        /// <summary>A unit of that name exists and is loaded.</summary>
        public static bool CheckAdReadyToShow(string name) => Find(name) is { IsLoaded: true };

        /// <summary>Shows the banner of a placement in place of the current one.</summary>
        public static void ShowBanner(string adName)
        {
            if (CurrentBanner != null && CurrentBanner.Name == adName && CurrentBanner.IsShowing) return;
            var unit = Find(adName);
            if (unit == null) return;
            // A collapsible banner not loaded yet would leave the screen empty: keep the current one.
            if (unit.IsCollapsible && !unit.IsLoaded) return;
            HideCurrentBanner();
            CurrentBanner = unit;
            unit.ShowAd();
        }

        /// <summary>Hides the current banner when it is on screen.</summary>
        public static void HideCurrentBanner()
        {
            if (CurrentBanner == null || !CurrentBanner.IsShowing) return;
            CurrentBanner.HideAd();
            CurrentBanner = null;
        }

        /// <summary>Loads a fresh banner of a placement and shows it once loaded.</summary>
        public static void LoadAndShowBanner(string adName)
        {
            var unit = Find(adName);
            if (unit == null) return;
            if (unit != CurrentBanner) HideCurrentBanner();
            CurrentBanner = unit;
            unit.LoadAndShowAd();
        }

        /// <summary>On resume a showing collapsible banner is replaced by a fresh one, unless a full-screen ad or a link is still out.</summary>
        static void OnApplicationPause(bool pause)
        {
            if (pause) return;
            var b = CurrentBanner;
            if (b == null || b.AdNetwork != AdNetwork.Admob || !b.IsCollapsible || !b.IsShowing || !b.IsLoaded) return;
            if (InterstitialAd.IsShowing || RewardedAd.IsShowing || AppOpenAd.IsShowing || Rating.OutFromRate) return;
            b.LoadAndShowAd();
        }
    }
}
