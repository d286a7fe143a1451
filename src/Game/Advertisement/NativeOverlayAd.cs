/*
 * Loads, renders, shows and destroys one native overlay ad through the ads client. Setup copies
 * the request into the unit and queues a load; LoadAd drops the held ad and asks the client for a
 * new one. OnLoaded then either passes a failure to the retry path or stores, renders and wires up
 * the ad. The nativeOverlayAd field is the state these steps share: showing, hiding and rendering
 * do nothing while it is null, as it is before the first successful load and after DestroyAd.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Base of the native overlay units, which the ads client draws in its own template.</summary>
    [Serializable]
    public abstract class NativeOverlayAd : AdBase
    {
        public const string ADMOB_LABEL = "Orvane SDK: Native Overlay Ads Admob ";
        public const string APPLOVIN_LABEL = "Orvane SDK: Native Overlay Ads Applovin ";

        /// <summary>Set when the player clicks an overlay; the app-open resume check clears it.</summary>
        public static bool IsAdClicked { get; set; }

        static NativeOverlayAd() => GameEngine.RegisterStaticReset(() => IsAdClicked = false);

        public BannerPosition position;
        public NativeStyle style = new();
        public bool isShowing;
        public int retryAttempt;

        public BannerPosition Position => position;
        public NativeStyle Style => style;
        public bool IsShowing => isShowing;

        public void Setup(AdRequestInfo request)
        {
            SetAdInfo(request);
            this.RequestLoadAd();
        }

        /// <summary>
        /// The request must be a NativeOverlaysAdRequest, or the cast throws after the base part
        /// has already been applied.
        /// </summary>
        protected override void SetAdInfo(AdRequestInfo request)
        {
            base.SetAdInfo(request);
            var r = (NativeOverlaysAdRequest)request;
            position = r.adPosition;
            style = r.style;
        }

        public abstract void HideAd();
    }

    /// <summary>The native overlay unit of the ads client; rendered at its anchor once loaded.</summary>
    [Serializable]
    public class NativeOverlayAdAdmob : NativeOverlayAd
    {
        protected INativeOverlayAd? nativeOverlayAd;

        public override void LoadAd()
        {
            // While this flag is set the load is ended at once without a client call, and the ad
            // already held is left as it is.
            if (waitingDelayReload)
            {
                this.LoadAdComplete();
                return;
            }
            // The old ad is released before the new request goes out, so the unit has nothing to
            // show until OnLoaded stores the next one.
            DestroyAd();
            var options = new NativeAdOptions(NativeMediaRatio.Any, AdChoicesPlacement.TopRight);
            Client.LoadNativeOverlay(currentID, new AdRequest(), options, OnLoaded);
            Log.Info(ADMOB_LABEL + " loading: " + name + ", id:" + currentID);
        }

        void OnLoaded(INativeOverlayAd? ad, LoadAdError? error)
        {
            // Comes before the outcome is examined, so the load counts as finished on failure as
            // well as on success.
            this.LoadAdComplete();
            // Either sign is enough for a failure: an ad that arrives together with an error is
            // destroyed, and a missing ad without an error gets its own log text.
            if (error != null || ad == null)
            {
                ad?.Destroy();
                var line = error != null ? string.Format(FailedFormat, ADMOB_LABEL, name, error) : ADMOB_LABEL + "loaded null ad and null error.";
                RetryAfterFailure(ref retryAttempt, line, "NATIVE_OVERLAY_ADS_LOAD_FAIL");
                return;
            }
            Log.Info(string.Format(LoadedFormat, ADMOB_LABEL, name, ad.GetResponseInfo()));
            nativeOverlayAd = ad;
            // The field must be set first, because RenderAd works on the field and returns
            // silently when it is null.
            RenderAd();
            RegisterEventHandlers(ad);
            OnAdLoaded?.Invoke(this);
            // The back-off is not reset here: a later failure goes on from the step reached.
        }

        /// <summary>Renders the loaded ad into its template at its anchor.</summary>
        public void RenderAd()
        {
            if (nativeOverlayAd == null) return;
            Log.Info(ADMOB_LABEL + "Rendering Native Overlay ad " + name);
            nativeOverlayAd.RenderTemplate((style ?? new NativeStyle()).ToNativeTemplateStyle(), ClientPosition(position));
        }

        /// <summary>
        /// Positions other than Bottom and Top are drawn at the centre.
        /// </summary>
        static AdPosition ClientPosition(BannerPosition p) => p switch
        {
            BannerPosition.Bottom => AdPosition.Bottom,
            BannerPosition.Top => AdPosition.Top,
            _ => AdPosition.Center,
        };

        /// <summary>The client events of a newly loaded ad.</summary>
        protected virtual void RegisterEventHandlers(INativeOverlayAd ad)
        {
            // The response info is passed as a method, and currentID is read when the payment
            // arrives rather than when the ad was loaded.
            ad.OnAdPaid += v => AdPaidHandler.Report(ADMOB_LABEL, v, ad.GetResponseInfo, currentID, 0);
            ad.OnAdImpressionRecorded += () => Log.Info(ADMOB_LABEL + "recorded an impression.");
            ad.OnAdClicked += () =>
            {
                Log.Info(ADMOB_LABEL + "was clicked.");
                IsAdClicked = true;
            };
            ad.OnAdFullScreenContentOpened += () => Log.Info(ADMOB_LABEL + "full screen content opened.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(ADMOB_LABEL + "full screen content closed.");
                // Reloaded whatever its auto-reload says.
                this.RequestLoadAd();
            };
        }

        public override void ShowAd()
        {
            // With ads turned off a loaded overlay is kept but not shown; HideAd lacks that
            // condition, so one already on screen can still be hidden.
            if (!IsAvailable()) return;
            Log.Info("Showing Native Overlay ad.");
            nativeOverlayAd!.Show();
        }

        public override void HideAd()
        {
            if (nativeOverlayAd == null) return;
            Log.Info("Hiding Native Overlay ad.");
            nativeOverlayAd.Hide();
        }

        public override void DestroyAd()
        {
            if (nativeOverlayAd == null) return;
            Log.Info("Destroying native overlay ad.");
            nativeOverlayAd.Destroy();
            // Clearing the field makes a second call harmless and makes IsAvailable answer false.
            nativeOverlayAd = null;
        }

        public override bool IsAvailable() => nativeOverlayAd != null && !AdsUtilities.NoAds;
    }
}
