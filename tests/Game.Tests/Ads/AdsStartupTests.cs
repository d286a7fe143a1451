/*
 * Drives the ads start-up on a fake clock and checks what opens the loading gate: consent, a
 * successful remote-config fetch and a finished ads client. A test prepares preferences, fake
 * delays and the fetch state, calls AdsUtilities.Initialize, then runs the clock so that delayed
 * answers can arrive. Later tests raise load events by hand to count the priority notice, or look
 * at which units the ad managers hold. Much of the state is static, so a test creates its AdsHost
 * before setting platform clients, the fetch state or the splash flag.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Erasewise.Platform.Firebase;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Ads;

/// <summary>The ads start-up, the loading gate and the priority notice, on the fake clock.</summary>
public class AdsStartupTests
{
    // Priority: the splash app-open ad and the splash interstitial; normal: one interstitial and one rewarded.
    internal const string Settings = """
    {
      "adsOrderPriority": {
        "listAOAOrder": [ { "adName": "AOA_SPLASH", "adNetwork": 1, "adID": "aoa-a", "adID2": "aoa-b", "autoReload": true, "position": 0 } ],
        "listInterOrder": [ { "adName": "INTER_SPLASH", "adNetwork": 1, "adID": "splash-a", "adID2": "splash-b", "autoReload": false } ]
      },
      "adsOrderNormal": {
        "listInterOrder": [ { "adName": "INTER_NEXT", "adNetwork": 1, "adID": "next-a", "adID2": "next-b", "autoReload": true } ],
        "listRewardedOrder": [ { "adName": "REWARD_HINT", "adNetwork": 1, "adID": "hint-a", "adID2": "hint-b", "autoReload": true } ]
      },
      "checkTestDevice": true
    }
    """;

    /// <summary>
    /// Passing null for the settings, or false for solarEngine, leaves that asset out altogether,
    /// which is how the tests reach the "not found" paths.
    /// </summary>
    internal static MemoryContentSource Content(string? settings = Settings, bool solarEngine = true)
    {
        var c = new MemoryContentSource();
        if (settings != null) c.Add("Resources/AdvertisementSettings.json", settings);
        if (solarEngine) c.Add("Resources/OVSESettings.json", """{ "sdkKey": "test-key" }""");
        return c;
    }

    /// <summary>Consent strings that allow ads: purposes 1 to 11 and vendor 755.</summary>
    internal static void StoreFullConsent(MemoryPreferenceStore prefs)
    {
        // Each character answers for one item, counted from 1, so vendor 755 is the last character
        // and a shorter string would not reach it.
        prefs.SetString(ConsentStrings.PurposeConsents, new string('1', 11));
        prefs.SetString(ConsentStrings.VendorConsents, new string('1', 755));
    }

    static string[] Loaded(AdsHost h) => h.Ads.Loads.Select(l => l.UnitId).ToArray();

    public enum Last { Consent, Fetch, AdsClient }

    /// <summary>
    /// Each case holds back one condition and has the other two met before the first check.
    /// </summary>
    [Theory]
    [InlineData(Last.Consent)]
    [InlineData(Last.Fetch)]
    [InlineData(Last.AdsClient)]
    public void Gate_opens_once_when_its_last_condition_arrives(Last last)
    {
        var prefs = new MemoryPreferenceStore();
        // A stored 1 makes start-up skip the consent client, so consent is pending only in the
        // case that tests it.
        if (last != Last.Consent) prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(), prefs);
        var consent = new FakeConsentClient { DelayValue = TimeSpan.FromSeconds(2) };
        AdsPlatform.Consent = consent;
        // The late client answers after 3 seconds and is checked at 2.5; late consent answers
        // after 2 seconds and is checked at 1. In the other cases the client is ready after 0.1
        // seconds, well within the first run.
        h.Ads.InitializeDelay = TimeSpan.FromSeconds(last == Last.AdsClient ? 3 : 0.1);
        if (last != Last.Fetch) FirebaseManager.FetchState = RemoteConfigFetchState.Success;

        AdsUtilities.Initialize();
        h.Run(last == Last.AdsClient ? 2.5f : 1f);
        // Calls before the last condition leave no trace.
        AdsUtilities.InitLoadAds();
        Assert.Empty(h.Ads.Loads);
        Assert.False(AdsUtilities.loadAdsIsStarted);

        // The fetch case sets the state by hand and then calls InitLoadAds itself. In the other
        // two, the delayed answer arriving during the next run opens the gate with no further
        // call.
        if (last == Last.Fetch)
        {
            FirebaseManager.FetchState = RemoteConfigFetchState.Success;
            AdsUtilities.InitLoadAds();
        }
        h.Run(6);

        Assert.True(AdsUtilities.loadAdsIsStarted);
        // The priority group only, walked from last to first, through the two-slot queue.
        Assert.Equal(new[] { "splash-a", "aoa-a" }, Loaded(h).Take(2).OrderByDescending(x => x));
        // Another call on an open gate must add no loads. The normal group's "next-a" stays out
        // too, since this test neither ends the splash nor calls LoadAdNormal.
        AdsUtilities.InitLoadAds();
        h.Run(1);
        Assert.Equal(2, Loaded(h).Length);
        Assert.DoesNotContain("next-a", Loaded(h));
    }

    /// <summary>
    /// The first case has settings but no successful fetch, the second a fetch but no settings;
    /// consent is already stored in both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Gate_stays_shut_without_settings_or_a_successful_fetch(bool settings, bool fetch)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(settings ? Settings : null), prefs);
        if (fetch) FirebaseManager.FetchState = RemoteConfigFetchState.Success;
        AdsUtilities.Initialize();
        h.Run(2);
        // Asks for loading outright, so the empty result shows a refusal and not merely that
        // nobody asked.
        AdsUtilities.InitLoadAds();
        h.Run(1);
        Assert.Empty(h.Ads.Loads);
        Assert.False(AdsUtilities.loadAdsIsStarted);
        if (!settings)
            Assert.Contains(AdvertisementSettings.NotFoundError, h.Lines(LogLevel.Error));
    }

    /// <summary>Forwards to the fake and notes each start-up call in one list shared with the other stand-ins.</summary>
    sealed class OrderedAds : IAdsClient
    {
        readonly FakeAdsClient inner;
        /// <summary>
        /// Belongs to the test, and the privacy, Facebook and SolarEngine recorders write to it
        /// too, which gives one sequence across the services.
        /// </summary>
        readonly List<string> order;
        public OrderedAds(FakeAdsClient inner, List<string> order) { this.inner = inner; this.order = order; }
        public bool RaiseAdEventsOnMainThread
        {
            get => inner.RaiseAdEventsOnMainThread;
            // Noted before forwarding, so the entry stands ahead of anything the inner call sets
            // off.
            set { order.Add("ads.MainThread " + value); inner.RaiseAdEventsOnMainThread = value; }
        }
        public void SetiOSAppPauseOnBackground(bool pause) { order.Add("ads.PauseOnBackground " + pause); inner.SetiOSAppPauseOnBackground(pause); }
        public void Initialize(Action<InitializationStatus> onComplete) { order.Add("ads.Initialize"); inner.Initialize(onComplete); }
        /// <summary>
        /// The load and create methods forward without a note, which keeps the shared list to
        /// start-up calls.
        /// </summary>
        public void LoadInterstitial(string id, AdRequest r, Action<IInterstitialAd?, LoadAdError?> cb) => inner.LoadInterstitial(id, r, cb);
        public void LoadRewarded(string id, AdRequest r, Action<IRewardedAd?, LoadAdError?> cb) => inner.LoadRewarded(id, r, cb);
        public void LoadAppOpen(string id, AdRequest r, Action<IAppOpenAd?, LoadAdError?> cb) => inner.LoadAppOpen(id, r, cb);
        public AdSize GetAnchoredAdaptiveBannerSize(int width, AdOrientation o) => inner.GetAnchoredAdaptiveBannerSize(width, o);
        public IBannerView CreateBannerView(string id, AdSize size, AdPosition p) => inner.CreateBannerView(id, size, p);
        public INativeAdLoader CreateNativeLoader(string id) => inner.CreateNativeLoader(id);
        public void LoadNativeOverlay(string id, AdRequest r, NativeAdOptions o, Action<INativeOverlayAd?, LoadAdError?> cb) => inner.LoadNativeOverlay(id, r, o, cb);
    }

    [Fact]
    public void Start_up_calls_the_services_in_order()
    {
        var order = new List<string>();
        var prefs = new MemoryPreferenceStore();
        using var h = new AdsHost(Content(), prefs);
        // Must follow the AdsHost constructor, which installs its own client in the same static
        // property.
        AdsPlatform.Client = new OrderedAds(h.Ads, order);
        AdsPlatform.Privacy = new RecordingMediationPrivacy(c => order.Add(c.ToString()));
        var consent = new FakeConsentClient();
        AdsPlatform.Consent = consent;
        h.AppEvents.OnCall = c => order.Add("fb." + c);
        h.SolarEngine.OnCall = c => order.Add("se." + c);

        AdsUtilities.Initialize();
        // The consent fake keeps a list of its own that is copied in here, so its entry stands
        // last whatever the moment Update was called.
        order.AddRange(consent.Calls.Select(c => "cmp." + c));
        // A second Initialize must do nothing; any service it called again would add a repeated
        // entry to the list compared below.
        AdsUtilities.Initialize();

        Assert.Equal(new[]
        {
            "ads.MainThread True", "ads.PauseOnBackground True",
            "AppLovin.SetHasUserConsent(true)", "AppLovin.SetDoNotSell(true)",
            "ironSource.SetConsent(true)", "ironSource.SetMetaData(do_not_sell, true)",
            "Liftoff.SetGDPRStatus(true, v1.0.0)", "Liftoff.SetCCPAStatus(true)",
            "FurtherNetwork.SetConsentMetaData(gdpr.consent, true)", "FurtherNetwork.SetConsentMetaData(privacy.consent, true)",
            "Chartboost.AddDataUseConsent(NonBehavioral)", "Chartboost.AddDataUseConsent(OptInSale)",
            "fb.Init", "se.preInitSeSdk", "se.initSeSdk key=set",
            "ads.Initialize",
            "cmp.Update underAge=false",
        }, order);
        Assert.True(AdsUtilities.FirstOpen);
        // A missing key reads as 0 and fails. The stored 1 is what stops the next start from
        // counting as a first open.
        Assert.Equal(1, prefs.TryGetInt("first_open", out var v) ? v : 0);
        Assert.True(AdsUtilities.CheckTestDevice);
        Assert.True(h.SolarEngine.LastConfig!.logEnabled);

        // Lets the delayed answers arrive: ActivateApp follows Init only once the clock has run.
        h.Run(1);
        Assert.Equal(new[] { "Init", "ActivateApp" }, h.AppEvents.Calls);
        // The consent calls were copied before the second Initialize, so a repeated Update would
        // show up only here.
        Assert.Single(consent.Calls, c => c.StartsWith("Update"));
        Assert.True(AdsUtilities.SolarEngigneInitialized);
        var lines = h.Lines().ToList();
        Assert.Contains("Orvane SDK: Solar Engine Init Success!", lines);
        int admob = lines.IndexOf("Orvane: Admob initialization completed");
        Assert.True(admob >= 0);
        Assert.Equal("Adapter: StubMediation is initialized.", lines[admob + 1]);
    }

    [Fact]
    public void Later_start_is_not_a_first_open_and_skips_consent()
    {
        // These two values are what an earlier session leaves behind: a recorded first open and
        // accepted consent.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("first_open", 1);
        prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(), prefs);
        var consent = new FakeConsentClient();
        AdsPlatform.Consent = consent;
        AdsUtilities.Initialize();
        h.Run(1);
        Assert.False(AdsUtilities.FirstOpen);
        Assert.Empty(consent.Calls);
        Assert.DoesNotContain("CMP: START", h.Lines(LogLevel.Error));
    }

    [Fact]
    public void Failing_partners_and_a_silent_ads_client_leave_the_game_without_ads()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(solarEngine: false), prefs);
        h.AppEvents.InitSucceeds = false;
        // A day is far beyond the 3 seconds run below, so the client never answers. Consent and
        // the fetch are both in place, which leaves the client as the one condition keeping the
        // gate shut.
        h.Ads.InitializeDelay = TimeSpan.FromDays(1);
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;

        AdsUtilities.Initialize();
        h.Run(3);
        AdsUtilities.InitLoadAds();

        Assert.Empty(h.Ads.Loads);
        var lines = h.Lines().ToList();
        Assert.Contains("Failed to Initialize the Facebook SDK", lines);
        Assert.Contains("Orvane SDK: SolarEngine settings not found. Please select taskbar Orvane/Integration Manager to setting Solar Engine SDK", h.Lines(LogLevel.Error));
        Assert.False(AdsUtilities.SolarEngigneInitialized);
    }

    [Fact]
    public void SolarEngine_failure_code_is_logged_and_leaves_it_off()
    {
        using var h = new AdsHost(Content(), new MemoryPreferenceStore());
        // Set before Initialize because start-up reads the code; with the fake's default code the
        // ordered start-up test above sees SolarEngine come up.
        h.SolarEngine.InitCode = 3;
        AdsUtilities.Initialize();
        h.Run(1);
        Assert.False(AdsUtilities.SolarEngigneInitialized);
        Assert.Contains("Orvane SDK: Solar Engine Init Failed!", h.Lines());
    }

    /// <summary>An open gate with a priority group of the given requests, its loads scripted to hang.</summary>
    static AdsHost OpenGate(string settings, MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt("cmp_accept", 1);
        var h = new AdsHost(Content(settings), prefs);
        // Hanging loads never report back, so the load events a test raises by hand are the only
        // ones counted.
        h.Ads.DefaultOutcome = LoadOutcome.Hang();
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;
        AdsUtilities.Initialize();
        h.Run(0.5f);
        // Stops a test here if the gate failed to open, before its own checks could mislead. The
        // caller receives the host and has to dispose it.
        Assert.True(AdsUtilities.loadAdsIsStarted);
        return h;
    }

    /// <summary>
    /// Looks among the interstitials first, then the app-open ads, and throws if neither holds the
    /// name. The cast gives both lookups a common type for the ?? operator.
    /// </summary>
    static AdBase Unit(string name) =>
        (AdBase?)InterstitialAdManager.listInterAd.FirstOrDefault(u => u.Name == name)
        ?? AppOpenAdManager.listAppOpenAd.First(u => u.Name == name);

    [Fact]
    public void Priority_notice_counts_every_load_and_comes_once_at_the_group_size()
    {
        using var h = OpenGate(Settings);
        int notices = 0;
        AdsUtilities.OnLoadPrimaryAdCompleted += () => notices++;
        var splash = Unit("INTER_SPLASH");

        // One unit loading twice (a reload) counts twice: the notice comes at two loads, not two units.
        AdBase.OnAdLoaded?.Invoke(splash);
        Assert.Equal(0, notices);
        AdBase.OnAdLoaded?.Invoke(splash);
        Assert.Equal(1, notices);
        Assert.Contains("Orvane: All priority ads loaded", h.Lines());
        // A third load, this time from the unit not heard from yet, must not bring a second
        // notice.
        AdBase.OnAdLoaded?.Invoke(Unit("AOA_SPLASH"));
        Assert.Equal(1, notices);
    }

    [Fact]
    public void Priority_notice_never_comes_once_the_splash_has_finished()
    {
        using var h = OpenGate(Settings);
        int notices = 0;
        AdsUtilities.OnLoadPrimaryAdCompleted += () => notices++;
        // Ends the splash before any load is reported. The two loads that follow reach the group
        // size of 2, which would otherwise give the notice.
        AdsUtilities.IsLoadingGame = false;
        AdBase.OnAdLoaded?.Invoke(Unit("INTER_SPLASH"));
        AdBase.OnAdLoaded?.Invoke(Unit("AOA_SPLASH"));
        Assert.Equal(0, notices);
    }

    [Fact]
    public void Priority_group_of_other_networks_gives_the_notice_during_the_gate()
    {
        const string others = """
        { "adsOrderPriority": { "listInterOrder": [
            { "adName": "INTER_SPLASH", "adNetwork": 0, "adID": "x" }, { "adName": "INTER_SPLASH2", "adNetwork": 0, "adID": "y" } ] } }
        """;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(others), prefs);
        int notices = 0;
        // Subscribed before Initialize because the notice comes while the gate opens. OpenGate
        // would return too late for that, so the set-up is written out here.
        AdsUtilities.OnLoadPrimaryAdCompleted += () => notices++;
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;
        AdsUtilities.Initialize();
        h.Run(0.5f);
        // Both entries have network 0 and request nothing, yet the notice still comes, and once
        // rather than once per entry.
        Assert.Equal(1, notices);
        Assert.Empty(h.Ads.Loads);
    }

    [Fact]
    public void Normal_group_is_requested_once_whichever_caller_comes_first()
    {
        using var h = OpenGate(Settings);
        // With the splash over, both LoadAdNormal and InitLoadAds may ask for the normal group, so
        // three calls compete and one must win.
        AdsUtilities.IsLoadingGame = false;
        AdsUtilities.LoadAdNormal();
        AdsUtilities.LoadAdNormal();
        AdsUtilities.InitLoadAds();
        h.Run(0.5f);
        // The log line and the unit lists are checked separately, so neither a repeated request
        // nor a duplicate unit can pass.
        Assert.Single(h.Lines(), l => l == "Orvane: Load normal ads");
        Assert.Single(InterstitialAdManager.listInterAd, u => u.Name == "INTER_NEXT");
        Assert.Single(RewardedAdManager.listRewardedAd);
    }

    [Fact]
    public void Gate_opening_after_the_splash_requests_both_groups()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("cmp_accept", 1);
        using var h = new AdsHost(Content(), prefs);
        AdsUtilities.Initialize();
        AdsUtilities.IsLoadingGame = false;
        // Comes while the fetch is still missing, so nothing can be requested yet. The normal
        // group must still be requested once the gate opens, along with the priority group.
        AdsUtilities.LoadAdNormal();
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;
        h.Run(0.5f);
        AdsUtilities.InitLoadAds();
        // Ordinal sorting makes the comparison independent of the order in which the managers
        // filled their lists, and of the machine's culture.
        Assert.Equal(new[] { "AOA_SPLASH", "INTER_NEXT", "INTER_SPLASH", "REWARD_HINT" },
            InterstitialAdManager.listInterAd.Select(u => u.Name).Concat(AppOpenAdManager.listAppOpenAd.Select(u => u.Name))
                .Concat(RewardedAdManager.listRewardedAd.Select(u => u.Name)).OrderBy(n => n, StringComparer.Ordinal));
    }
}
