/*
 * Drives banner ads from request to screen, one client view per unit. Setup stores the request and
 * queues a load; the queue later calls LoadAd, which loads hidden, while LoadAndShowAd skips the
 * queue and loads visible. Both end in Load, which replaces the old view, and the view's events
 * then settle isLoaded, isShowing and the retry count. ShowAd and HideAd work on the view already
 * held, and BannerAdManager reads the two flags to choose which banner to swap. The units for
 * other networks throw on every ad operation.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the banner units.</summary>
    [Serializable]
    public abstract class BannerAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Banner Ads Admob ";
        public const string APPLOVIN_LABEL = "Orvane SDK: Banner Ads Applovin ";
        public const string IRONSOURCE_LABEL = "Orvane SDK: Banner Ads Ironsource ";

        public BannerPosition position;
        public bool isCollapsible;
        /// <summary>
        /// True from the client's loaded event until the next Load starts or HideAd destroys the
        /// view.
        /// </summary>
        public bool isLoaded;
        /// <summary>
        /// Records the visibility asked for: LoadAndShowAd sets it while the ad is still on its
        /// way, and a failed load takes it back.
        /// </summary>
        public bool isShowing;

        public BannerPosition Position => position;
        public bool IsCollapsible => isCollapsible;
        public bool IsLoaded => isLoaded;
        public bool IsShowing => isShowing;

        /// <summary>Set when the player clicks any banner; the app-open resume check clears it.</summary>
        public static bool IsAdClicked { get; set; }

        /// <summary>
        /// Clears the click on a static reset, so one left from an earlier run cannot use up the
        /// next run's first on-resume ad.
        /// </summary>
        static BannerAd() => GameEngine.RegisterStaticReset(() => IsAdClicked = false);

        public void Setup(BannerAdRequest request)
        {
            // Must come before the queueing: Load reads the position and the collapsible flag that
            // SetAdInfo stores.
            SetAdInfo(request);
            this.RequestLoadAd();
        }

        protected override void SetAdInfo(AdRequestInfo request)
        {
            // The parameter keeps the base type to match the override, but any other kind of
            // request fails at the cast below with InvalidCastException.
            base.SetAdInfo(request);
            position = ((BannerAdRequest)request).adPosition;
        }

        public abstract void LoadAndShowAd();
        public abstract void HideAd();
    }

    /// <summary>The anchored adaptive banner of the ads client, collapsible when its request says so.</summary>
    [Serializable]
    public class BannerAdAdmob : BannerAd
    {
        /// <summary>
        /// Set as soon as a load starts, so a non-null view may still be empty; check isLoaded as
        /// well.
        /// </summary>
        protected IBannerView? bannerAd;
        /// <summary>
        /// Passed by ref to RetryAfterFailure on each failed load and put back to 0 by a successful
        /// one.
        /// </summary>
        public int retryAttempt;

        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            isCollapsible = ((BannerAdRequest)request).isCollapsible;
        }

        /// <summary>The queue's load: a banner always loads hidden.</summary>
        public override void LoadAd()
        {
            if (waitingDelayReload)
            {
                // No view is created while a delayed retry is pending, so no client event will end
                // this queue turn; it has to be reported complete here.
                this.LoadAdComplete();
                return;
            }
            Load(show: false);
        }

        /// <summary>Loads outside the queue and shows the banner as soon as it has loaded.</summary>
        public override void LoadAndShowAd()
        {
            // A pending retry wins: the call is dropped, and that retry loads the banner hidden.
            if (waitingDelayReload) return;
            Load(show: true);
        }

        void Load(bool show)
        {
            if (bannerAd != null) DestroyAd();
            // DestroyAd leaves this flag alone; without the reset, IsAvailable would take the new,
            // still empty view for a loaded one.
            isLoaded = false;
            var size = Client.GetAnchoredAdaptiveBannerSize(AdSize.FullWidth, AdOrientation.Portrait);
            var view = Client.CreateBannerView(currentID, size, ClientPosition(position));
            bannerAd = view;
            // Handlers go on before LoadAd is called, so no result can arrive unheard.
            RegisterEventHandlers(view);
            var request = new AdRequest();
            // Only Top gives "top"; Center and Bottom both give "bottom". A plain banner sends no
            // such extra.
            if (isCollapsible) request.Extras["collapsible"] = position == BannerPosition.Top ? "top" : "bottom";
            view.LoadAd(request);
            // A banner view appears by itself once loaded, so a queued load hides it now and
            // leaves it for ShowAd.
            if (!show) view.Hide();
            isShowing = show;
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        internal static AdPosition ClientPosition(BannerPosition p) => p switch
        {
            BannerPosition.Top => AdPosition.Top,
            BannerPosition.Center => AdPosition.Center,
            _ => AdPosition.Bottom,
        };

        /// <summary>The events of a new banner view.</summary>
        protected virtual void RegisterEventHandlers(IBannerView view)
        {
            view.OnBannerAdLoaded += () =>
            {
                this.LoadAdComplete();
                Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, view.GetResponseInfo()));
                isLoaded = true;
                OnAdLoaded?.Invoke(this);
                retryAttempt = 0;
            };
            view.OnBannerAdLoadFailed += error =>
            {
                this.LoadAdComplete();
                // Load may have set this in advance. Left true, ShowBanner would believe the
                // banner is on screen and return without doing anything.
                isShowing = false;
                RetryAfterFailure(ref retryAttempt, string.Format(FailedFormat, ADMOB_LABEL, name, error), "BANNER_ADS_LOAD_FAIL");
            };
            view.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, view.GetResponseInfo, view.GetAdUnitID(), 5);
            view.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            view.OnAdClicked += () =>
            {
                Log.Info(ADMOB_LABEL + "was clicked.");
                // The resume check finds this 300 ms after the player returns from the ad's link,
                // clears it and skips the on-resume ad that once.
                IsAdClicked = true;
            };
            view.OnAdFullScreenContentOpened += () => Log.Info(ADMOB_LABEL + "full screen content opened.");
            view.OnAdFullScreenContentClosed += () => Log.Info(ADMOB_LABEL + "full screen content closed.");
        }

        public override void ShowAd()
        {
            // An unavailable banner is skipped silently, with isShowing left as it was and no
            // failure raised.
            if (!IsAvailable()) return;
            bannerAd!.Show();
            isShowing = true;
        }

        /// <summary>
        /// Takes the banner off the screen. Without auto-reload its view is destroyed and forgotten; a collapsible
        /// auto-reload banner is hidden at once and queued for a fresh load; any other is only hidden.
        /// </summary>
        public override void HideAd()
        {
            // A banner that is not showing is left alone, so repeated calls neither destroy a
            // preloaded view nor queue another reload.
            if (bannerAd == null || !isShowing) return;
            if (!autoReload)
            {
                bannerAd.Hide();
                bannerAd.Destroy();
                bannerAd = null;
                isLoaded = false;
            }
            else if (isCollapsible)
            {
                bannerAd.Hide();
                // The hidden view stays held until the queued Load destroys and replaces it.
                this.RequestLoadAd();
            }
            else bannerAd.Hide();
            isShowing = false;
        }

        public override void DestroyAd()
        {
            if (bannerAd == null) return;
            if (isShowing)
            {
                bannerAd.Hide();
                isShowing = false;
            }
            bannerAd.Destroy();
            bannerAd = null;
        }

        public override bool IsAvailable() => bannerAd != null && isLoaded && !AdsUtilities.NoAds;
    }

    /// <summary>A banner variant of another network; no request creates it.</summary>
    [Serializable]
    public class BannerAdApplovin : BannerAd
    {
        const string NotBuilt = "Banner ads of this network are not built";
        /// <summary>
        /// Every operation throws, so a unit of this type can be created and set up, but fails once
        /// the queue calls LoadAd.
        /// </summary>
        public override void LoadAd() => throw new NotImplementedException(NotBuilt);
        public override void ShowAd() => throw new NotImplementedException(NotBuilt);
        public override void DestroyAd() => throw new NotImplementedException(NotBuilt);
        public override bool IsAvailable() => throw new NotImplementedException(NotBuilt);
        public override void LoadAndShowAd() => throw new NotImplementedException(NotBuilt);
        public override void HideAd() => throw new NotImplementedException(NotBuilt);
    }

    /// <summary>A banner variant of another network that keeps its request's collapsible flag; no request creates it.</summary>
    [Serializable]
    public class BannerAdIronSource : BannerAdApplovin
    {
        public int retryAttempt;

        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            isCollapsible = ((BannerAdRequest)request).isCollapsible;
        }
    }
}
