using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the rewarded units.</summary>
    [Serializable]
    public abstract class RewardedAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Rewarded Ads Admob ";

        /// <summary>A rewarded ad is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        static RewardedAd() => GameEngine.RegisterStaticReset(() => IsShowing = false);

        public int retryAttempt;

        public void Setup(AdRequestInfo request)
        {
            SetAdInfo(request);
            this.RequestLoadAd();
        }

        /// <summary>Shows the ad; the callback hears whether the reward was earned.</summary>
        public abstract void ShowAd(Action<bool> rewardedAction);
    }

    /// <summary>The rewarded unit of the ads client.</summary>
    [Serializable]
    public class RewardedAdAdmob : RewardedAd
    {
        protected IRewardedAd? rewardedAd;

        public override void LoadAd()
        {
            DestroyAd();
            Client.LoadRewarded(currentID, new AdRequest(), OnLoaded);
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        void OnLoaded(IRewardedAd? ad, LoadAdError? error)
        {
            this.LoadAdComplete();
            if (ad == null || error != null)
            {
                ad?.Destroy();
                RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), "REWARDED_ADS_LOAD_FAIL");
                return;
            }
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            rewardedAd = ad;
            RegisterEventHandlers(ad);
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
        }

        /// <summary>The client events of a newly loaded ad.</summary>
        protected virtual void RegisterEventHandlers(IRewardedAd ad)
        {
            ad.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, ad.GetResponseInfo, ad.GetAdUnitID(), 1);
            ad.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            ad.OnAdClicked += () => Log.Info(ADMOB_LABEL + "was clicked.");
        }

        public override void ShowAd() => ShowAd(_ => { });

        public override void ShowAd(Action<bool> rewardedAction) => throw new NotImplementedException("Rewarded show is not built yet");

        public override void DestroyAd()
        {
            if (rewardedAd == null) return;
            rewardedAd.Destroy();
            rewardedAd = null;
        }

        public override bool IsAvailable() => rewardedAd != null && rewardedAd.CanShowAd();
    }
}
