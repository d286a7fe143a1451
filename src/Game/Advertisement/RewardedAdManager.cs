using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Rewarded format manager: show by placement and the showing hold.</summary>
    public static partial class RewardedAdManager
    {
        static readonly ShowingHold hold = new("Rewarded showing hold", () => RewardedAd.IsShowing = false);

        static RewardedAdManager() => GameEngine.RegisterStaticReset(hold.Reset);

        /// <summary>Showing holds still running.</summary>
        public static int hiddenCount => hold.Count;

        public static void Initialize() => RegisterAdListener();

        public static void RegisterAdListener() => RewardedAd.OnAdClosed += DelayHiddenAd;

        /// <summary>Whether a rewarded unit of that placement exists (loaded or not).</summary>
        public static bool Contain(string name) => listRewardedAd.Exists(u => u.Name == name);

        /// <summary>
        /// Shows the placement's rewarded ad; the callback hears true when the reward was earned and false when
        /// no ad could show. With free rewards every placement answers true at once.
        /// </summary>
        public static void ShowRewarded(string adName, Action<bool> action)
        {
            if (AdsUtilities.FreeReward)
            {
                GameCallback.Run("Rewarded", action, true);
                return;
            }
            var unit = listRewardedAd.Find(u => string.Equals(u.Name, adName, StringComparison.Ordinal));
            if (unit != null)
            {
                unit.ShowAd(action);
                return;
            }
            GameCallback.Run("Rewarded", action, false);
        }

        public static void DelayHiddenAd() => hold.Start(WaitingHiddenAd);

        public static Task WaitingHiddenAd(int milisecond) => hold.Wait(milisecond);
    }
}
