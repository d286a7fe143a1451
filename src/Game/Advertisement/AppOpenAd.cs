using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the app-open units: the splash one and the on-resume one.</summary>
    [Serializable]
    public abstract class AppOpenAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: App Open Ads Admob ";

        /// <summary>An app-open ad is on screen, or closed less than the showing hold ago.</summary>
        public static bool IsShowing { get; set; }

        static AppOpenAd() => GameEngine.RegisterStaticReset(() => IsShowing = false);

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
        protected IAppOpenAd? appOpenAd;
        protected DateTime _expireTime;

        public override void LoadAd()
        {
            if (IsAvailable()) DestroyAd();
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
            _expireTime = Application.Now.AddHours(4);
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
        }

        /// <summary>The client events of a newly loaded ad.</summary>
        protected virtual void RegisterEventHandlers(IAppOpenAd ad)
        {
            ad.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, ad.GetResponseInfo, ad.GetAdUnitID(), 2);
            ad.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            ad.OnAdClicked += () => Log.Info(ADMOB_LABEL + "was clicked.");
        }

        public override void ShowAd() => throw new NotImplementedException("App-open show is not built yet");

        public override void DestroyAd()
        {
            if (appOpenAd == null) return;
            appOpenAd.Destroy();
            appOpenAd = null;
        }

        public override bool IsAvailable() =>
            appOpenAd != null && appOpenAd.CanShowAd() && Application.Now < _expireTime && !AdsUtilities.NoAds;
    }
}
