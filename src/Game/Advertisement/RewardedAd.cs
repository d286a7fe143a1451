using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the rewarded units.</summary>
    [Serializable]
    public abstract class RewardedAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Rewarded Ads Admob ";

        /// <summary>Raised when a unit's full-screen content has closed.</summary>
        public static Action? OnAdClosed { get; set; }

        /// <summary>The one pending result callback of all rewarded units: a new show replaces it.</summary>
        public static Action<bool>? rewardedAction { get; set; }

        /// <summary>A rewarded ad is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        static RewardedAd() => GameEngine.RegisterStaticReset(() =>
        {
            IsShowing = false;
            OnAdClosed = null;
            rewardedAction = null;
        });

        /// <summary>Answers the pending callback once; the slot is emptied after it returns, even when it throws.</summary>
        protected static void Answer(bool earned)
        {
            var action = rewardedAction;
            if (action == null) return;
            try { GameCallback.Run("Rewarded", action, earned); }
            finally { rewardedAction = null; }
        }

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
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content opened.");
                IsShowing = true;
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content closed.");
                // The pending callback stays: a reward reported after the close still reaches it.
                GameCallback.Raise("Rewarded closed", OnAdClosed);
                if (autoReload) this.RequestLoadAd();
            };
            ad.OnAdFullScreenContentFailed += error =>
            {
                Log.Error(ADMOB_LABEL + "failed to open full screen content with error : " + error);
                IsShowing = false;
                Answer(false);
                if (autoReload) this.RequestLoadAd();
            };
        }

        public override void ShowAd()
        {
            if (IsAvailable())
            {
                IsShowing = true;
                rewardedAd!.Show(OnUserEarnedReward);
                Orvane.Services.Firebase.FirebaseManager.TrackEvent("VIDEO_REWARD");
                return;
            }
            Toast.ShowToastUI("No ads avaiable!", 1.0f);
            Answer(false);
        }

        public override void ShowAd(Action<bool> rewardedAction)
        {
            RewardedAd.rewardedAction = rewardedAction;
            ShowAd();
        }

        // One callback for every show: the reward's kind and amount are not read.
        static void OnUserEarnedReward(Reward reward) => Answer(true);

        public override void DestroyAd()
        {
            if (rewardedAd == null) return;
            rewardedAd.Destroy();
            rewardedAd = null;
        }

        public override bool IsAvailable() => rewardedAd != null && rewardedAd.CanShowAd();
    }

    /// <summary>Placeholder of another network; nothing creates it.</summary>
    [Serializable]
    public class RewardedAdApplovin : RewardedAd
    {
        public override void LoadAd() => throw new NotImplementedException();
        public override void ShowAd() => throw new NotImplementedException();
        public override void ShowAd(Action<bool> rewardedAction) => throw new NotImplementedException();
        public override void DestroyAd() => throw new NotImplementedException();
        public override bool IsAvailable() => throw new NotImplementedException();
    }

    /// <summary>Placeholder of another network; nothing creates it.</summary>
    [Serializable]
    public class RewardedAdIronSource : RewardedAd
    {
        public override void LoadAd() => throw new NotImplementedException();
        public override void ShowAd() => throw new NotImplementedException();
        public override void ShowAd(Action<bool> rewardedAction) => throw new NotImplementedException();
        public override void DestroyAd() => throw new NotImplementedException();
        public override bool IsAvailable() => throw new NotImplementedException();
    }
}
