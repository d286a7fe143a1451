using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Interstitial format manager.</summary>
    public static partial class InterstitialAdManager
    {
        static InterstitialAdManager() => GameEngine.RegisterStaticReset(() => TimeWaitingInter = 30);

        /// <summary>Cool-down after a closed interstitial, in seconds; the remote config sets it.</summary>
        public static int TimeWaitingInter { get; set; } = 30;

        /// <summary>Whether an interstitial unit of that placement exists.</summary>
        public static bool Contain(string name) => listInterAd.Exists(u => u.Name == name);

        /// <summary>Shows the placement's interstitial; with no unit the closed callback hears false on a later frame.</summary>
        public static void ShowInterstitial(string adName, Action? actShowed, Action<bool>? actClosed)
        {
            MainThread.Post(() => actClosed?.Invoke(false));
        }
    }
}
