using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the native units, whose ads the game's own views draw.</summary>
    [Serializable]
    public abstract class NativeAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Native Ads Admob ";

        /// <summary>Set when the player clicks a native ad; the app-open resume check clears it.</summary>
        public static bool IsAdClicked { get; set; }

        static NativeAd() => GameEngine.RegisterStaticReset(() => IsAdClicked = false);

        public int retryAttempt;
        public bool isCollapsible;
        public bool isLoaded;
        public bool isShowing;

        public bool IsLoaded => isLoaded;

        public void Setup(AdRequestInfo request)
        {
            SetAdInfo(request);
            this.RequestLoadAd();
        }

        public abstract void ShowAd(NativeAdContent content, Action? actShowed, Action<bool>? actClosed);
        public abstract void HideAd();
    }

    /// <summary>The native unit of the ads client: each load builds a new loader.</summary>
    [Serializable]
    public class NativeAdAdmob : NativeAd
    {
        protected INativeAd? nativeAd;

        /// <summary>The loaded client ad, for the view that draws it.</summary>
        public INativeAd? LoadedAd => nativeAd;

        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            isCollapsible = request is NativeAdRequest n && n.isCollapsible;
        }

        /// <summary>Started by the queue or directly; with a retry pending it starts nothing (and frees a slot it holds).</summary>
        public override void LoadAd()
        {
            if (waitingDelayReload)
            {
                this.LoadAdComplete();
                return;
            }
            DestroyAd();
            isLoaded = false;
            var loader = Client.CreateNativeLoader(currentID);
            loader.OnNativeAdLoaded += HandleNativeAdLoaded;
            loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
            loader.OnNativeAdClicked += HandleNativeClicked;
            loader.LoadAd(new AdRequest());
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        protected virtual void HandleNativeAdLoaded(INativeAd ad)
        {
            this.LoadAdComplete();
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            nativeAd = ad;
            ad.OnPaidEvent += v => AdPaidHandler.Report(ADMOB_LABEL, v, null, currentID, 0);
            isLoaded = true;
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
        }

        protected virtual void HandleNativeAdFailedToLoad(LoadAdError error)
        {
            this.LoadAdComplete();
            RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), null);
        }

        protected virtual void HandleNativeClicked()
        {
            Log.Info(ADMOB_LABEL + "was clicked.");
            IsAdClicked = true;
        }

        public override void ShowAd() => throw new NotImplementedException("Native show is not built yet");

        public override void ShowAd(NativeAdContent content, Action? actShowed, Action<bool>? actClosed) =>
            throw new NotImplementedException("Native show is not built yet");

        public override void HideAd() => throw new NotImplementedException("Native hide is not built yet");

        public override void DestroyAd()
        {
            if (nativeAd == null) return;
            nativeAd.Destroy();
            nativeAd = null;
        }

        public override bool IsAvailable() => nativeAd != null && isLoaded && !AdsUtilities.NoAds;
    }
}
