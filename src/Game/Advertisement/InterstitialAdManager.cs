using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Interstitial format manager.</summary>
    public static partial class InterstitialAdManager
    {
        static InterstitialAdManager() => GameEngine.RegisterStaticReset(() => TimeWaitingInter = 30);

        /// <summary>Cool-down after a closed interstitial, in seconds; the remote config sets it.</summary>
        public static int TimeWaitingInter { get; set; } = 30;
    }
}
