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

        /// <summary>An interstitial is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        static InterstitialAd() => GameEngine.RegisterStaticReset(() => IsShowing = false);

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
        protected IInterstitialAd? interstitialAd;

        public override void LoadAd()
        {
            DestroyAd();
            Client.LoadInterstitial(currentID, new AdRequest(), OnLoaded);
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        void OnLoaded(IInterstitialAd? ad, LoadAdError? error)
        {
            this.LoadAdComplete();
            if (ad == null || error != null)
            {
                ad?.Destroy();
                RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), "INTERSTITIAL_ADS_LOAD_FAIL");
                return;
            }
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            interstitialAd = ad;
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
        }

        public override void ShowAd() => throw new NotImplementedException("Interstitial show is not built yet");

        public override void DestroyAd()
        {
            if (interstitialAd == null) return;
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        public override bool IsAvailable() => interstitialAd != null && interstitialAd.CanShowAd() && !AdsUtilities.NoAds;
    }
}
