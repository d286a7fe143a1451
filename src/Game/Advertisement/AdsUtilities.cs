/*
 * Starts the ad services and keeps the gate that lets ad loading begin. Initialize runs its steps
 * in a fixed order, settings first because later ones read them. Consent and the ads client finish
 * in no fixed order, so both call InitLoadAds, which does nothing until the last condition is met.
 * Opening the gate requests the priority group, and the normal group follows once the splash is
 * over. Meanwhile two event handlers compare the units loaded with the priority requests left, to
 * tell the splash when it may stop waiting.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.AppEvents;
using Erasewise.Platform.SolarEngine;
using Orvane.Services.Firebase;
using Orvane.Services.SolarEngineSDK;

namespace Orvane.Services.Advertisement
{
    /// <summary>Ads start-up, consent and the loading gate.</summary>
    public static partial class AdsUtilities
    {
        /// <summary>
        /// Puts back the state that lasts one run. A static field added to this class needs a line
        /// here or in another registered reset, or its value carries over into the next engine.
        /// </summary>
        static AdsUtilities() => GameEngine.RegisterStaticReset(() =>
        {
            SettingShowCMP = null;
            SolarEngigneInitialized = false;
            NoAds = FreeReward = IsTestMode = false;
            IsLoadingGame = true;
            FirstOpen = false;
            OnLoadPrimaryAdCompleted = null;
            initialized = false;
            initCompleteNetwork = 0;
            loadAdsIsStarted = false;
            adsPriorityLoadCount = 0;
            normalRequested = false;
            consentDoneThisRun = false;
            settings = null;
            AdsOrderPriority = AdsOrderNormal = null;
        });

        /// <summary>Set once the SolarEngine client reports a successful start.</summary>
        public static bool SolarEngigneInitialized { get; internal set; }

        /// <summary>Copied from the ad configuration at start-up.</summary>
        public static bool NoAds { get; internal set; }
        public static bool FreeReward { get; internal set; }
        public static bool IsTestMode { get; internal set; }

        /// <summary>True until the splash screen's loading wait ends.</summary>
        internal static bool IsLoadingGame { get; set; } = true;

        /// <summary>The first start of the app on this device; cleared by the splash.</summary>
        internal static bool FirstOpen { get; set; }

        /// <summary>Never assigned; read by the resume check.</summary>
        public static bool WaitingInBackgroundShowOnresume { get; internal set; }

        /// <summary>Only the mobile ads network is mediated here.</summary>
        public static int NetworkCount => 1;

        /// <summary>Raised once, while the splash waits, when every priority ad has loaded.</summary>
        public static Action? OnLoadPrimaryAdCompleted { get; set; }

        static bool initialized;
        static int initCompleteNetwork;
        // The gate has opened; never cleared in a run.
        internal static bool loadAdsIsStarted;
        static int adsPriorityLoadCount;
        static bool normalRequested;
        static AdvertisementSettings? settings;
        // Working copies: the request loader removes dropped requests from these, never from the asset.
        internal static LoadAdGroup? AdsOrderPriority { get; private set; }
        internal static LoadAdGroup? AdsOrderNormal { get; private set; }

        /// <summary>
        /// Starts the ad services; runs once after the first scene has loaded. Each outside start is guarded,
        /// so a failing partner leaves the game playable without ads.
        /// </summary>
        public static void Initialize()
        {
            if (initialized) return;
            // Set before the steps run, so a second call does nothing even while they run, and a
            // step that failed is not tried again in this run.
            initialized = true;
            Step("settings", LoadSettings);
            Step("format managers", InitAdsManager);
            Step("ads client options", () =>
            {
                // The load handlers below change plain counters without a lock, so they count on
                // the client raising its events on one thread.
                AdsPlatform.Client.RaiseAdEventsOnMainThread = true;
                AdsPlatform.Client.SetiOSAppPauseOnBackground(true);
            });
            Step("first open", () =>
            {
                // Only the key's presence counts: the first run finds none and writes it at once,
                // so from the second run on this is false.
                FirstOpen = !Prefs.HasKey("first_open");
                if (FirstOpen) Prefs.SetInt("first_open", 1);
            });
            Step("mediation privacy", SetUpMediationAdmob);
            Step("Facebook", InitFacebook);
            Step("SolarEngine", InitSolarEngigne);
            Step("ads client", InitAdNetwork);
            // Skipped when an answer is stored; the ads client's callback then tries the gate on
            // its own.
            if (!CMP_ACCEPT) Step("consent", StarCMP_Admod);
        }

        /// <summary>
        /// Catches what the step throws while it runs; an exception in a callback that a partner
        /// calls later does not pass through here.
        /// </summary>
        static void Step(string what, Action step)
        {
            try { step(); }
            catch (Exception e) { Log.Error("Orvane SDK: start-up step " + what + " failed: " + e.GetType().Name + ": " + e.Message); }
        }

        static void LoadSettings()
        {
            settings = AdvertisementSettings.Load();
            // The flags keep their defaults and both groups stay null, which stops InitLoadAds
            // from opening the gate.
            if (settings == null) return;
            AdsOrderPriority = settings.adsOrderPriority.Clone();
            AdsOrderNormal = settings.adsOrderNormal.Clone();
            NoAds = settings.noAds;
            CheckTestDevice = settings.checkTestDevice;
            IsTestMode = settings.isTestMode;
            FreeReward = settings.freeReward;
        }

        /// <summary>
        /// Adds the counts of both groups, so a format used only by the normal group, say 0 + 2
        /// requests, has its manager ready before the gate opens.
        /// </summary>
        static void InitAdsManager()
        {
            if (settings == null) return;
            var p = settings.adsOrderPriority;
            var n = settings.adsOrderNormal;
            if (p.listBannerOrder.Count + n.listBannerOrder.Count > 0) BannerAdManager.Initialize();
            if (p.listInterOrder.Count + n.listInterOrder.Count > 0) InterstitialAdManager.Initialize();
            if (p.listRewardedOrder.Count + n.listRewardedOrder.Count > 0) RewardedAdManager.Initialize();
            if (p.listAOAOrder.Count + n.listAOAOrder.Count > 0) AppOpenAdManager.Initialize();
            if (p.listNativeOrder.Count + n.listNativeOrder.Count > 0) NativeAdManager.Initialize();
        }

        static void SetUpMediationAdmob()
        {
            var m = AdsPlatform.Privacy;
            m.AppLovinSetHasUserConsent(true);
            m.AppLovinSetDoNotSell(true);
            m.IronSourceSetConsent(true);
            m.IronSourceSetMetaData("do_not_sell", "true");
            m.LiftoffSetGDPRStatus(true, "v1.0.0");
            m.LiftoffSetCCPAStatus(true);
            m.FurtherNetworkSetConsentMetaData("gdpr.consent", true);
            m.FurtherNetworkSetConsentMetaData("privacy.consent", true);
            m.ChartboostAddDataUseConsent(ChartboostDataUse.NonBehavioral);
            m.ChartboostAddDataUseConsent(ChartboostDataUse.OptInSale);
        }

        static void InitFacebook()
        {
            var fb = AppEventsPlatform.Client;
            if (fb.IsInitialized) fb.ActivateApp();
            else fb.Init(InitCallback, OnHideUnity);
        }

        static void InitCallback()
        {
            var fb = AppEventsPlatform.Client;
            if (fb.IsInitialized) fb.ActivateApp();
            else Log.Info("Failed to Initialize the Facebook SDK");
        }

        static void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1 : 0;

        static void InitSolarEngigne()
        {
            var asset = Resources.Load<TextAsset>(SolarEngineSettings.SettingsFile);
            SolarEngineSettings? se = null;
            if (asset != null && !JsonRecords.TryRead(asset.text, out se, out var error))
                Log.Error("Orvane SDK: SolarEngine settings could not be read (" + error + ")");
            // A missing asset and a file that gives no record both end here, and
            // SolarEngigneInitialized stays false.
            if (se == null)
            {
                Log.Error("Orvane SDK: SolarEngine settings not found. Please select taskbar Orvane/Integration Manager to setting Solar Engine SDK");
                return;
            }
            var client = SolarEnginePlatform.Client;
            client.preInitSeSdk(se.sdkKey);
            // Returning from this call is not yet success: SolarEngigneInitialized is set in
            // onInitCallback, and for code 0 alone.
            client.initSeSdk(se.sdkKey, new SEConfig { logEnabled = true, initCompletedCallback = onInitCallback });
        }

        static void onInitCallback(int code)
        {
            if (code == 0)
            {
                SolarEngigneInitialized = true;
                Log.Info("Orvane SDK: Solar Engine Init Success!");
            }
            else Log.Info("Orvane SDK: Solar Engine Init Failed!");
        }

        static void InitAdNetwork() => InitAdmob();

        static void InitAdmob()
        {
            AdsPlatform.Client.Initialize(status =>
            {
                Log.Info("Orvane: Admob initialization completed");
                // Counted before the InitLoadAds call below, which needs at least 1. Adapter
                // states are only logged, so one that is not ready does not hold the gate.
                initCompleteNetwork += 1;
                foreach (var (name, adapter) in status.GetAdapterStatusMap())
                {
                    if (adapter.InitializationState == AdapterState.NotReady) Log.Info("Adapter: " + name + " not ready.");
                    else if (adapter.InitializationState == AdapterState.Ready) Log.Info("Adapter: " + name + " is initialized.");
                }
                InitLoadAds();
            });
        }

        /// <summary>The loading gate: ads start loading once consent, fetch and the ads client are all ready.</summary>
        public static void InitLoadAds()
        {
            // If the ads client is ready and the fetch has succeeded while the consent form is
            // still open, the call returns here; the one made later by Accepted goes through.
            if (!CMP_ACCEPT && !consentDoneThisRun) return;
            if (loadAdsIsStarted || FirebaseManager.FetchState != RemoteConfigFetchState.Success || initCompleteNetwork < 1) return;
            // Without the configuration nothing can load: an unmet condition, so the gate stays closed.
            if (settings == null || AdsOrderPriority == null || AdsOrderNormal == null) return;
            // Set before any request goes out, so a call made during loading cannot open the gate
            // twice, and LoadAdNormal accepts the call below.
            loadAdsIsStarted = true;
            LoadAdPriority();
            if (!IsLoadingGame) LoadAdNormal();
        }

        static void LoadAdPriority()
        {
            // Subscribed before the requests, since dropped ones raise OnAdRequestRemoved inside
            // RequestGroup and would be missed.
            AdBase.OnAdLoaded += CheckLoadAdPriority;
            AdRequestInfo.OnAdRequestRemoved += CheckRequestRemoved;
            AdRequestLoader.RequestGroup(AdsOrderPriority!, settings!.noAds);
        }

        /// <summary>Requests the normal ad group; both the gate and the splash completion call it, so it runs once.</summary>
        public static void LoadAdNormal()
        {
            // A splash that ends before the gate opens is turned away here; InitLoadAds then
            // requests the group itself, provided IsLoadingGame is already false.
            if (!loadAdsIsStarted || normalRequested) return;
            normalRequested = true;
            // Load events from now on can come from normal ads, which must not add to the priority
            // count.
            AdBase.OnAdLoaded -= CheckLoadAdPriority;
            Log.Info("Orvane: Load normal ads");
            if (AdsOrderNormal != null && settings != null) AdRequestLoader.RequestGroup(AdsOrderNormal, settings.noAds);
        }

        static void CheckLoadAdPriority(AdBase unit)
        {
            adsPriorityLoadCount += 1;
            // The total is read live: with three requests of which one was dropped it is 2, so the
            // second load completes the group. Once the splash has ended, a match no longer raises
            // the event.
            if (adsPriorityLoadCount == AdsOrderPriority!.TotalAdsCount && IsLoadingGame)
            {
                OnLoadPrimaryAdCompleted?.Invoke();
                AdBase.OnAdLoaded -= CheckLoadAdPriority;
                AdRequestInfo.OnAdRequestRemoved -= CheckRequestRemoved;
                Log.Info("Orvane: All priority ads loaded");
            }
        }

        static void CheckRequestRemoved()
        {
            // A removal can complete the group too: two loaded of three and the third dropped
            // gives 2 == 2. If every request is dropped, 0 == 0 raises the event with no ad
            // loaded, so the splash is not left waiting.
            if (adsPriorityLoadCount == AdsOrderPriority!.TotalAdsCount && IsLoadingGame)
            {
                OnLoadPrimaryAdCompleted?.Invoke();
                AdRequestInfo.OnAdRequestRemoved -= CheckRequestRemoved;
                Log.Info("Orvane: All priority ads loaded");
            }
        }
    }
}
