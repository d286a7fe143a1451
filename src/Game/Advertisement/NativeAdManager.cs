using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Native format manager: shows a placement's ad into one of the game's views.</summary>
    public static partial class NativeAdManager
    {
        public static void Initialize() => RegisterAdListener();

        static void RegisterAdListener() => ServicesManager.OnApplicationPauseEvent += OnApplicationPause;

        static NativeAd? Find(string name) => listNativeAd.Find(u => u.Name == name);

        /// <summary>Whether a native unit of that placement exists.</summary>
        public static bool Contain(string name) => listNativeAd.Count > 0 && Find(name) != null;

        /// <summary>Whether the placement's unit holds a loaded ad that a view can show now.</summary>
        public static bool IsAdReady(string name) => Find(name) is { } u && u.IsAvailable();

        /// <summary>Shows the placement's ad into a view (the collapsible one for a collapsible placement, when given).</summary>
        public static void ShowNative(string name, NativeAdContent? normalContent, NativeAdContent? collapContent,
            Action? actShowed, Action<bool>? actClosed)
        {
            var unit = Find(name);
            if (unit == null)
            {
                actClosed?.Invoke(false);
                return;
            }
            if (unit.IsShowing)
            {
                unit.HideAd();
                if (unit.AutoReload) unit.RequestLoadAd();
            }
            var content = unit.IsCollapsible && collapContent != null ? collapContent : normalContent;
            if (content == null)
            {
                // No view to show into: the level end must not wait on it.
                Log.Warning("Orvane SDK: Native Ads Admob no view for " + name);
                actClosed?.Invoke(false);
                return;
            }
            unit.ShowAd(content, actShowed, actClosed);
        }

        /// <summary>Hides the placement's ad, if one is showing; an auto-reload unit is queued for a fresh ad.</summary>
        public static void HideNative(string name)
        {
            var unit = Find(name);
            if (unit == null || !unit.IsShowing) return;
            unit.HideAd();
            if (unit.AutoReload) unit.RequestLoadAd();
        }

        /// <summary>On resume every showing native is reloaded in its view, unless a full-screen ad or a link is still out.</summary>
        static void OnApplicationPause(bool pause)
        {
            if (pause || listNativeAd.Count == 0) return;
            if (InterstitialAd.IsShowing || RewardedAd.IsShowing || AppOpenAd.IsShowing || Rating.OutFromRate) return;
            foreach (var unit in listNativeAd.Where(u => u.IsShowing).ToList()) unit.LoadAd();
        }
    }
}
