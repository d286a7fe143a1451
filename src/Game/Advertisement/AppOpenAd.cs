using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the app-open units: the splash one and the on-resume one.</summary>
    [Serializable]
    public abstract class AppOpenAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: App Open Ads Admob ";

        /// <summary>Raised when a unit is about to show.</summary>
        public static Action? OnStartShowAd { get; set; }
        /// <summary>Raised when the ad opened.</summary>
        public static Action? OnAdShow { get; set; }
        /// <summary>Raised when there was no ad to show or it failed to open.</summary>
        public static Action? OnAdShowFailed { get; set; }
        /// <summary>Raised when the ad closed.</summary>
        public static Action? OnAdClosed { get; set; }

        /// <summary>An app-open ad is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        static AppOpenAd() => GameEngine.RegisterStaticReset(() =>
        {
            IsShowing = false;
            OnStartShowAd = OnAdShow = OnAdShowFailed = OnAdClosed = null;
        });

        public AppOpenPosition position;
        public int retryAttempt;

        public AppOpenPosition Position => position;

        public void Setup(AdRequestInfo request)
        {
            SetAdInfo(request);
            this.RequestLoadAd();
        }

        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            position = ((AppOpenAdRequest)request).position;
        }
    }

    /// <summary>The app-open unit of the ads client; a loaded ad expires after four hours.</summary>
    [Serializable]
    public class AppOpenAdAdmob : AppOpenAd
    {
        /// <summary>How long a loaded ad may be shown.</summary>
        public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

        protected IAppOpenAd? appOpenAd;
        protected DateTime _expireTime;
        // The expiry is measured on the engine's real-time clock, which wall-clock or DST changes do not move.
        double expireAtRealtime;

        public override void LoadAd()
        {
            // A held ad is always let go before a new one replaces it, expired or not.
            DestroyAd();
            Client.LoadAppOpen(currentID, new AdRequest(), OnLoaded);
            Log.Info(ADMOB_LABEL + "loading: " + name + ", id:" + id);
        }

        void OnLoaded(IAppOpenAd? ad, LoadAdError? error)
        {
            this.LoadAdComplete();
            // No ad without an error is a failed load too: there is nothing to show.
            if (error != null || ad == null)
            {
                ad?.Destroy();
                RetryAfterFailure(ref retryAttempt, ADMOB_LABEL + "failed to load an ad with error : " + (error?.ToString() ?? "no ad"), null);
                return;
            }
            Log.Info(ADMOB_LABEL + "loaded with response : " + ad.GetResponseInfo());
            appOpenAd?.Destroy();
            appOpenAd = ad;
            RegisterEventHandlers(ad);
            _expireTime = Application.Now.Add(Lifetime);
            expireAtRealtime = Now + Lifetime.TotalSeconds;
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
        }

        static double Now => Time.realtimeSinceStartupAsDouble;

        /// <summary>The client events of a newly loaded ad.</summary>
        protected virtual void RegisterEventHandlers(IAppOpenAd ad)
        {
            ad.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, ad.GetResponseInfo, ad.GetAdUnitID(), 2);
            ad.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            ad.OnAdClicked += () => Log.Info(ADMOB_LABEL + "was clicked.");
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content opened.");
                GameCallback.Raise("App-open shown", OnAdShow);
                IsShowing = true;
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content closed.");
                GameCallback.Raise("App-open closed", OnAdClosed);
                Forget(ad);
                if (autoReload) this.RequestLoadAd();
            };
            ad.OnAdFullScreenContentFailed += error =>
            {
                Log.Error(ADMOB_LABEL + "failed to open full screen content with error : " + error);
                IsShowing = false;
                GameCallback.Raise("App-open show failed", OnAdShowFailed);
                Forget(ad);
                if (autoReload) this.RequestLoadAd();
            };
        }

        // A used ad is let go; a reload may already have put a newer one in its place.
        void Forget(IAppOpenAd ad)
        {
            if (!ReferenceEquals(appOpenAd, ad)) return;
            appOpenAd = null;
        }

        public override void ShowAd()
        {
            if (!IsAvailable())
            {
                GameCallback.Raise("App-open show failed", OnAdShowFailed);
                return;
            }
            GameCallback.Raise("App-open start", OnStartShowAd);
            appOpenAd!.Show();
            IsShowing = true;
            Orvane.Services.Firebase.FirebaseManager.TrackEvent(name + "_ADS");
        }

        public override void DestroyAd()
        {
            if (appOpenAd == null) return;
            appOpenAd.Destroy();
            appOpenAd = null;
        }

        /// <summary>The held ad has outlived its four hours.</summary>
        public bool IsExpired => appOpenAd != null && Now >= expireAtRealtime;

        public override bool IsAvailable()
        {
            if (IsExpired) ReloadExpired();
            return appOpenAd != null && appOpenAd.CanShowAd() && !IsExpired && !AdsUtilities.NoAds;
        }

        // An expired ad would leave the placement dead for the rest of the run: let it go and load a fresh one,
        // unless a load of this unit is already queued, running or waiting for its retry.
        void ReloadExpired()
        {
            Log.Info(ADMOB_LABEL + "ad of " + name + " expired; loading a new one");
            DestroyAd();
            if (waitingDelayReload || LoadAdController.IsQueued(this)) return;
            this.RequestLoadAd();
        }
    }

    /// <summary>Placeholder of another network; nothing creates it.</summary>
    [Serializable]
    public class AppOpenAdApplovin : AppOpenAd
    {
        public override void LoadAd() => throw new NotImplementedException();
        public override void ShowAd() => throw new NotImplementedException();
        public override void DestroyAd() => throw new NotImplementedException();
        public override bool IsAvailable() => throw new NotImplementedException();
    }
}
