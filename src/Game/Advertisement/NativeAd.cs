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

        public const string APPLOVIN_LABEL = "Orvane SDK: Native Ads Applovin ";

        public bool isLoaded;
        public bool isShowing;
        public bool isCollapsible;
        public int retryAttempt;
        public Action? actionShowed;
        public Action<bool>? actionClosed;

        public bool IsShowing => isShowing;
        public bool IsLoaded => isLoaded;
        public bool IsCollapsible => isCollapsible;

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
        static bool checkedTestDevice;

        static NativeAdAdmob() => GameEngine.RegisterStaticReset(() => checkedTestDevice = false);

        protected INativeAd? nativeAd;
        NativeAdContent? currentContent;
        // A load of this unit is out: a second one would race it for the same view.
        bool loadInFlight;

        /// <summary>The loaded client ad, for the view that draws it.</summary>
        public INativeAd? LoadedAd => nativeAd;

        public INativeAd? GetAd() => nativeAd;

        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            isCollapsible = ((NativeAdRequest)request).isCollapsible;
        }

        /// <summary>Started by the queue or directly; with a retry pending or a load out it starts nothing (and frees a slot it holds).</summary>
        public override void LoadAd()
        {
            if (waitingDelayReload || loadInFlight)
            {
                this.LoadAdComplete();
                return;
            }
            DestroyAd();
            isLoaded = false;
            loadInFlight = true;
            var loader = Client.CreateNativeLoader(currentID);
            loader.OnNativeAdLoaded += HandleNativeAdLoaded;
            loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
            loader.OnNativeAdClicked += HandleNativeClicked;
            loader.LoadAd(new AdRequest());
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        protected virtual void HandleNativeAdLoaded(INativeAd ad)
        {
            loadInFlight = false;
            this.LoadAdComplete();
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            if (nativeAd != null && !ReferenceEquals(nativeAd, ad)) nativeAd.Destroy();
            nativeAd = ad;
            if (!checkedTestDevice && !AdsUtilities.IsTestDevice && AdsUtilities.CheckTestDevice)
            {
                checkedTestDevice = true;
                AdsUtilities.IsTestDevice = CheckTestDevice(ad);
            }
            ad.OnPaidEvent += v => AdPaidHandler.Report(ADMOB_LABEL, v, null, currentID, 0);
            isLoaded = true;
            OnAdLoaded?.Invoke(this);
            retryAttempt = 0;
            if (isShowing && currentContent != null)
            {
                Log.Info(ADMOB_LABEL + "register " + name);
                currentContent.SetData(this);
            }
        }

        protected virtual void HandleNativeAdFailedToLoad(LoadAdError error)
        {
            loadInFlight = false;
            this.LoadAdComplete();
            RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), null);
        }

        protected virtual void HandleNativeClicked()
        {
            Log.Info(ADMOB_LABEL + "was clicked.");
            IsAdClicked = true;
        }

        /// <summary>The words for a test ad in twelve languages, blanks removed.</summary>
        static List<string> TestAdHeadlines() => new()
        {
            "Quảngcáothửnghiệm", "测试广告", "Anunciodeprueba", "TestAd", "परीक्षणविज्ञापन", "إعلانتجريبي",
            "পরীক্ষাবিজ্ঞাপন", "Anúnciodeteste", "Тестоваяреклама", "ٹیسٹاشتہار", "테스트광고", "Iklanujicoba",
        };

        /// <summary>The headline, without blanks and cut at its first colon, is a test-ad word; an ad without a headline is not a test ad.</summary>
        internal static bool CheckTestDevice(INativeAd ad)
        {
            var headline = ad.GetHeadlineText();
            if (string.IsNullOrEmpty(headline)) return false;
            var text = headline.Replace(" ", "");
            int colon = text.IndexOf(':');
            if (colon >= 0) text = text[..colon];
            return TestAdHeadlines().Contains(text);
        }

        public override void ShowAd() => throw new NotImplementedException("A native ad shows only into a view");

        public override void ShowAd(NativeAdContent content, Action? actShowed, Action<bool>? actClosed)
        {
            actionClosed = actClosed;
            actionShowed = actShowed;
            currentContent = content;
            isShowing = true;
            content.gameObject.SetActive(false);
            if (content.transform.parent != null) content.transform.parent.gameObject.SetActive(true);
            actionShowed?.Invoke();
            content.OnClickCloseAd = () =>
            {
                HideAd();
                actionClosed?.Invoke(true);
            };
            if (IsAvailable())
            {
                Log.Info(ADMOB_LABEL + "register " + name);
                content.SetData(this);
            }
        }

        public override void HideAd()
        {
            if (!isShowing) return;
            isShowing = false;
            if (currentContent == null) return;
            var content = currentContent;
            content.gameObject.SetActive(false);
            if (content.transform.parent != null) content.transform.parent.gameObject.SetActive(false);
            currentContent = null;
        }

        public override void DestroyAd()
        {
            if (nativeAd == null) return;
            nativeAd.Destroy();
            nativeAd = null;
        }

        public override bool IsAvailable() => nativeAd != null && isLoaded && !AdsUtilities.NoAds;
    }
}
