using Erasewise.Engine;

namespace Erasewise.Platform.Ads;

/// <summary>
/// The stand-in ad network shared by the desktop client and the test fake: it keeps the call record, counts
/// loads in flight, delivers every callback on the main thread on a later frame, and builds the ad objects.
/// Subclasses decide how each load ends and what a show does.
/// </summary>
public abstract class StandInAdsClient : IAdsClient
{
    /// <summary>Unit ids of the published test units: they always fill.</summary>
    public static readonly IReadOnlyCollection<string> TestUnitIds = new HashSet<string>(StringComparer.Ordinal)
    {
        TestUnits.Banner, TestUnits.Interstitial, TestUnits.Rewarded, TestUnits.AppOpen, TestUnits.Native, TestUnits.NativeVideo,
    };

    readonly List<(StandInAd? ad, Action<LoadOutcome> complete)> hanging = new();
    readonly List<StandInAd> ads = new();
    int inFlight;
    int responseSeq;

    /// <summary>Every call the game made, in order ("Load Interstitial stub/a {…}", "Show …").</summary>
    public List<string> Calls { get; } = new();

    public int LoadsInFlight => inFlight;
    public int PeakLoadsInFlight { get; private set; }
    public int HangingLoads => hanging.Count;

    /// <summary>Every ad object made so far, of every format, in creation order.</summary>
    public IReadOnlyList<StandInAd> Ads => ads;

    public bool RaiseAdEventsOnMainThread
    {
        get => raiseOnMainThread;
        set { raiseOnMainThread = value; Record("RaiseAdEventsOnMainThread " + (value ? "true" : "false")); }
    }
    bool raiseOnMainThread;

    /// <summary>A full-screen open pauses the app and its close resumes it, as on a phone.</summary>
    public bool PauseAppOnFullScreen { get; set; }

    /// <summary>With app pause emulation: the resume arrives before the closed event (else after it).</summary>
    public bool ResumeBeforeClosedEvent { get; set; }

    /// <summary>A click on a banner, native asset or overlay takes the player out of the app and back after this long (null: it stays).</summary>
    public TimeSpan? ClickAwayTime { get; set; }

    /// <summary>What paid events report unless a step says otherwise.</summary>
    public long PaidMicros { get; set; } = 1500;
    public string PaidCurrency { get; set; } = "USD";

    public virtual void SetiOSAppPauseOnBackground(bool pause) => Record("SetiOSAppPauseOnBackground " + (pause ? "true" : "false"));

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Record("Initialize");
        var (after, status) = InitializeOutcome();
        Deliver(after, () => onComplete(status));
    }

    protected abstract (TimeSpan after, InitializationStatus status) InitializeOutcome();

    /// <summary>How the next load of this unit ends.</summary>
    protected abstract LoadOutcome NextOutcome(AdFormat format, string adUnitId);

    /// <summary>What a show of this ad does: run its steps, or hand it to a presenter.</summary>
    protected abstract void BeginShow(StandInFullScreenAd ad);

    /// <summary>The view was shown, hidden, loaded or destroyed; the desktop presenter follows it.</summary>
    protected internal virtual void SurfaceChanged(StandInAd ad) { }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Interstitial, adUnitId, request, (a, e) => onLoaded(a, e));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Rewarded, adUnitId, request, (a, e) => onLoaded(a, e));

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.AppOpen, adUnitId, request, (a, e) => onLoaded(a, e));

    void LoadFullScreen(AdFormat format, string adUnitId, AdRequest request, Action<StandInFullScreenAd?, LoadAdError?> onLoaded)
    {
        Record($"Load {format} {adUnitId} {request}");
        StartLoad(null, format, adUnitId, o =>
        {
            var response = Response(o);
            switch (o.Kind)
            {
                case LoadOutcomeKind.Fill: onLoaded(Track(new StandInFullScreenAd(this, format, adUnitId, response)), null); break;
                case LoadOutcomeKind.Fail: onLoaded(null, new LoadAdError(o.Code, o.Message, response)); break;
                case LoadOutcomeKind.AdAndError:
                    onLoaded(Track(new StandInFullScreenAd(this, format, adUnitId, response)), new LoadAdError(o.Code, o.Message, response)); break;
                default: onLoaded(null, null); break;
            }
        });
    }

    public virtual AdSize GetAnchoredAdaptiveBannerSize(int width, AdOrientation orientation)
    {
        Record($"GetAnchoredAdaptiveBannerSize {width} {orientation}");
        int w = width == AdSize.FullWidth ? ScreenWidthDp() : width;
        return new AdSize(w, AdaptiveBannerHeight(w, ScreenHeightDp()));
    }

    /// <summary>The anchored adaptive height: about 50 dp per 320 dp of width, between 50 and 90, at most 15% of the screen.</summary>
    public static int AdaptiveBannerHeight(int widthDp, int screenHeightDp)
    {
        int h = (int)Math.Round(widthDp * 50.0 / 320.0);
        h = Math.Clamp(h, 50, 90);
        if (screenHeightDp > 0) h = Math.Max(32, Math.Min(h, (int)(screenHeightDp * 0.15)));
        return h;
    }

    /// <summary>The placement a stand-in unit id names ("stub/<format>/<placement>/<a or b>"); null for other ids.</summary>
    public static string? PlacementOf(string adUnitId)
    {
        var parts = adUnitId.Split('/');
        return parts.Length == 4 && parts[0] == "stub" && parts[2].Length > 0 ? parts[2] : null;
    }

    /// <summary>Screen size in dp: the logical screen over the density.</summary>
    protected virtual int ScreenWidthDp() => (int)Math.Round(Screen.LogicalWidth / Density);
    protected virtual int ScreenHeightDp() => (int)Math.Round(Screen.height / Density);

    /// <summary>Logical pixels per dp, from the device's dpi.</summary>
    public static float Density => Screen.dpi / 160f;

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Record($"CreateBannerView {adUnitId} {size.Width}x{size.Height} {position}");
        return Track(new StandInBannerView(this, adUnitId, size, position));
    }

    public INativeAdLoader CreateNativeLoader(string adUnitId)
    {
        Record("CreateNativeLoader " + adUnitId);
        return new StandInNativeLoader(this, adUnitId);
    }

    public void LoadNativeOverlay(string adUnitId, AdRequest request, NativeAdOptions options, Action<INativeOverlayAd?, LoadAdError?> onLoaded)
    {
        Record($"Load NativeOverlay {adUnitId} {request} {options.MediaRatio} {options.AdChoicesPlacement}");
        StartLoad(null, AdFormat.NativeOverlay, adUnitId, o =>
        {
            var response = Response(o);
            switch (o.Kind)
            {
                case LoadOutcomeKind.Fill: onLoaded(Track(new StandInNativeOverlayAd(this, adUnitId, response, o.Native ?? AssetsFor(adUnitId))), null); break;
                case LoadOutcomeKind.Fail: onLoaded(null, new LoadAdError(o.Code, o.Message, response)); break;
                case LoadOutcomeKind.AdAndError:
                    onLoaded(Track(new StandInNativeOverlayAd(this, adUnitId, response, o.Native ?? AssetsFor(adUnitId))), new LoadAdError(o.Code, o.Message, response)); break;
                default: onLoaded(null, null); break;
            }
        });
    }

    internal StandInNativeAd NewNativeAd(string adUnitId, ResponseInfo response, NativeAssets assets) =>
        Track(new StandInNativeAd(this, adUnitId, response, assets));

    internal static NativeAssets AssetsFor(string adUnitId) =>
        TestUnitIds.Contains(adUnitId) ? NativeAssets.Test : new NativeAssets();

    T Track<T>(T ad) where T : StandInAd
    {
        ads.Add(ad);
        return ad;
    }

    ResponseInfo Response(LoadOutcome o) =>
        new("stub-response-" + (++responseSeq), o.AdapterSource, o.AdapterLookupThrows);

    /// <summary>Starts one load: counted in flight until its outcome is delivered (a hanging one until completed).</summary>
    internal void StartLoad(StandInAd? owner, AdFormat format, string adUnitId, Action<LoadOutcome> complete)
    {
        var o = TestUnitIds.Contains(adUnitId) ? LoadOutcome.Fill(TimeSpan.FromMilliseconds(50), native: NativeAssets.Test) : NextOutcome(format, adUnitId);
        inFlight++;
        PeakLoadsInFlight = Math.Max(PeakLoadsInFlight, inFlight);
        if (o.Kind == LoadOutcomeKind.Hang)
        {
            hanging.Add((owner, complete));
            return;
        }
        Deliver(o.After, () => EndLoad(owner, o, complete));
    }

    void EndLoad(StandInAd? owner, LoadOutcome o, Action<LoadOutcome> complete)
    {
        inFlight--;
        // A view destroyed while its load ran hears nothing of it.
        if (owner is { IsDestroyed: true }) return;
        complete(o);
    }

    /// <summary>Ends every hanging load with the given outcome (default: fill at once), on a later frame.</summary>
    public void CompletePending(LoadOutcome? outcome = null)
    {
        var o = outcome ?? LoadOutcome.Fill(TimeSpan.Zero);
        var now = hanging.ToArray();
        hanging.Clear();
        foreach (var (owner, complete) in now) Deliver(o.After, () => EndLoad(owner, o, complete));
    }

    protected internal void Record(string call)
    {
        Calls.Add(call);
        OnRecorded(call);
    }

    protected virtual void OnRecorded(string call) { }

    internal void RunShow(StandInFullScreenAd ad) => BeginShow(ad);

    /// <summary>Runs a show script's steps one after another on the engine's real-time clock.</summary>
    protected void RunScript(StandInFullScreenAd ad, ShowScript script)
    {
        var total = TimeSpan.Zero;
        foreach (var step in script.Steps)
        {
            total += step.After;
            var s = step;
            Deliver(total, () => ad.Apply(s));
        }
    }

    protected internal static void Deliver(TimeSpan after, Action action) => Delivery.Later(after, action);

    /// <summary>Application pause as a phone raises it when the ad takes the screen or the player leaves.</summary>
    internal static void SetAppPaused(bool paused)
    {
        GameEngine.Current?.SetApplicationPaused(paused);
    }

    internal void ClickedAway()
    {
        if (ClickAwayTime is not { } away) return;
        Deliver(TimeSpan.Zero, () => SetAppPaused(true));
        Deliver(away, () => SetAppPaused(false));
    }
}

/// <summary>The unit ids of the published test units of the stand-in network.</summary>
public static class TestUnits
{
    public const string Banner = "stub-test/banner";
    public const string Interstitial = "stub-test/interstitial";
    public const string Rewarded = "stub-test/rewarded";
    public const string AppOpen = "stub-test/app-open";
    public const string Native = "stub-test/native";
    public const string NativeVideo = "stub-test/native-video";
}
