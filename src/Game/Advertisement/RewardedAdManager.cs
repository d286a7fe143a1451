using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Rewarded format manager.</summary>
    public static partial class RewardedAdManager
    {
        /// <summary>Whether a rewarded unit of that placement exists.</summary>
        public static bool Contain(string name) => listRewardedAd.Exists(u => u.Name == name);

        /// <summary>Shows the placement's rewarded ad; with no unit the callback hears "not earned" on a later frame.</summary>
        public static void ShowRewarded(string adName, Action<bool> action)
        {
            MainThread.Post(() => action?.Invoke(false));
        }
    }
}
