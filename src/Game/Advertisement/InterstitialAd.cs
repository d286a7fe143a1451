/*
 * Keeps one full-screen ad loaded per unit, shows it on request and, with autoReload, queues the
 * next after it closes or fails to open. Setup queues the load, LoadAd asks the client, and
 * OnLoaded stores the ad and attaches its events. ShowAd starts the display; from there the
 * client's events raise the static notifications. Those notifications and IsShowing are shared by
 * all interstitial units, so a listener is not told which unit raised them. Show notifications go
 * through GameCallback, where a throwing listener is logged and the unit carries on.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the interstitial units.</summary>
    [Serializable]
    public abstract class InterstitialAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Intersitial Ads Admob ";
        public const string APPLOVIN_LABEL = "Orvane SDK: Intersitial Ads Applovin ";
        public const string IRONSOURCE_LABEL = "Orvane SDK: Intersitial Ads IronSource ";

        /// <summary>Raised just before the client ad is asked to show.</summary>
        public static Action? OnStartShowAd { get; set; }
        /// <summary>Raised when the ad's full-screen content has opened.</summary>
        public static Action? OnAdShowed { get; set; }
        /// <summary>Raised when a show cannot be served or the content fails to open.</summary>
        public static Action? OnAdShowFailed { get; set; }
        /// <summary>Raised when the ad's full-screen content has closed.</summary>
        public static Action? OnAdClosed { get; set; }

        /// <summary>An interstitial is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        /// <summary>
        /// Dropping the listeners keeps those of an earlier run from being called in the next;
        /// whoever listens must subscribe again after a reset.
        /// </summary>
        static InterstitialAd() => GameEngine.RegisterStaticReset(() =>
        {
            IsShowing = false;
            OnStartShowAd = OnAdShowed = OnAdShowFailed = OnAdClosed = null;
        });

        public int retryAttempt;

        public void Setup(AdRequestInfo request)
        {
            SetAdInfo(request);
            this.RequestLoadAd();
        }
    }

    /// <summary>The interstitial unit of the ads client.</summary>
    [Serializable]
    public class InterstitialAdAdmob : InterstitialAd
    {
        /// <summary>
        /// Not cleared when the ad closes: a used ad stays here until the next LoadAd destroys it,
        /// which is why IsAvailable also asks CanShowAd.
        /// </summary>
        protected IInterstitialAd? interstitialAd;

        public override void LoadAd()
        {
            // Lets go of the previous ad first, so the unit has nothing to show until OnLoaded
            // delivers the new one.
            DestroyAd();
            Client.LoadInterstitial(currentID, new AdRequest(), OnLoaded);
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        void OnLoaded(IInterstitialAd? ad, LoadAdError? error)
        {
            // Comes first for both outcomes, so the queue turn is over before a retry is arranged
            // or listeners run.
            this.LoadAdComplete();
            // Either sign counts as failure. An ad that comes with an error is destroyed, and a
            // result with neither ad nor error is retried too.
            if (ad == null || error != null)
            {
                ad?.Destroy();
                RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), "INTERSTITIAL_ADS_LOAD_FAIL");
                return;
            }
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            interstitialAd = ad;
            // Attached before OnAdLoaded, so a listener that shows the ad at once misses none of
            // its events.
            RegisterEventHandlers(ad);
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
        }

        /// <summary>The client events of a newly loaded ad.</summary>
        protected virtual void RegisterEventHandlers(IInterstitialAd ad)
        {
            ad.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, ad.GetResponseInfo, ad.GetAdUnitID(), 3);
            ad.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            ad.OnAdClicked += () => Log.Info(ADMOB_LABEL + "was clicked.");
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content opened.");
                GameCallback.Raise("Interstitial shown", OnAdShowed);
                IsShowing = true;
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content closed.");
                // IsShowing is not cleared in this handler, so the app-open check 300 ms after a
                // resume can still see it and hold back the on-resume ad.
                GameCallback.Raise("Interstitial closed", OnAdClosed);
                if (autoReload) this.RequestLoadAd();
            };
            ad.OnAdFullScreenContentFailed += error =>
            {
                Log.Error(ADMOB_LABEL + "failed to open full screen content with error : " + error);
                GameCallback.Raise("Interstitial show failed", OnAdShowFailed);
                if (autoReload) this.RequestLoadAd();
                // No showing hold on this path: the flag drops right away, as leaving it true
                // would keep blocking on-resume ads.
                IsShowing = false;
            };
        }

        public override void ShowAd()
        {
            if (!IsAvailable())
            {
                // A refused show is answered through the same notification as a failed open,
                // without OnStartShowAd or the tracking event.
                GameCallback.Raise("Interstitial show failed", OnAdShowFailed);
                return;
            }
            GameCallback.Raise("Interstitial start", OnStartShowAd);
            interstitialAd!.Show();
            IsShowing = true;
            // Counts shows asked of the client, not ads confirmed as open.
            Orvane.Services.Firebase.FirebaseManager.TrackEvent("INTERSTITIAL_ADS");
        }

        public override void DestroyAd()
        {
            if (interstitialAd == null) return;
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        /// <summary>
        /// WaitingForInter blocks all units, even one with an ad ready. The null test must stay
        /// ahead of CanShowAd, and ShowAd relies on it when it uses the ad.
        /// </summary>
        public override bool IsAvailable() =>
            !InterstitialAdManager.WaitingForInter && interstitialAd != null && interstitialAd.CanShowAd() && !AdsUtilities.NoAds;
    }

    /// <summary>Placeholder of another network; nothing creates it.</summary>
    [Serializable]
    public class InterstitialAdApplovin : InterstitialAd
    {
        /// <summary>
        /// Setup is inherited and would still queue a unit of this type; the exception comes when
        /// its load is run.
        /// </summary>
        public override void LoadAd() => throw new NotImplementedException();
        public override void ShowAd() => throw new NotImplementedException();
        public override void DestroyAd() => throw new NotImplementedException();
        public override bool IsAvailable() => throw new NotImplementedException();
    }

    /// <summary>Placeholder of another network; nothing creates it.</summary>
    [Serializable]
    public class InterstitialAdIronSource : InterstitialAd
    {
        public override void LoadAd() => throw new NotImplementedException();
        public override void ShowAd() => throw new NotImplementedException();
        public override void DestroyAd() => throw new NotImplementedException();
        public override bool IsAvailable() => throw new NotImplementedException();
    }
}
