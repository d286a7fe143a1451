using BenchmarkDotNet.Attributes;
using Erasewise.Bench.Core;
using Erasewise.Engine;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Bench.Ads;

/// <summary>
/// 100 interstitials shown and closed on the engine's clock: each show opens and closes a frame apart, then
/// the cool-down (30 s), the showing hold (2 s) and the reload run their course. Target: at most 2 ms of
/// main-thread work in total over the baseline, which runs the same frames without ads; and no memory kept
/// grows from the 10th show to the 100th (checked at set-up).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class InterstitialShowBench
{
    const int Shows = 100;
    GameEngine engine = null!;
    int closedTrue;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        Log.Enabled = false;
        ShowHundred();
        if (closedTrue != Shows) throw new InvalidOperationException("only " + closedTrue + " of " + Shows + " interstitials closed");
        // Retained memory between the 10th and the 100th show: what the managers keep must not grow with the shows.
        long at10 = 0;
        ShowHundred(i => { if (i == 10) at10 = GC.GetTotalMemory(true); });
        long growth = GC.GetTotalMemory(true) - at10;
        Console.WriteLine($"// retained memory growth from show 10 to show {Shows}: {growth} bytes");
        if (growth > 16 * 1024) throw new InvalidOperationException("retained memory grew by " + growth + " bytes over 90 shows");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Enabled = true;
        engine.Dispose();
    }

    // Per show: the open, the close, the reload's answer, then the cool-down and hold ending, then one more frame.
    void Frames()
    {
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        engine.Frame(31f);
        engine.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    [Target(0, Unit.MsOver, Why = "the baseline of ShowAndCloseHundred")]
    public int SameFramesWithoutAds()
    {
        GameEngine.ResetStatics();
        for (int i = 0; i < Shows; i++) Frames();
        return InterstitialAdManager.listInterAd.Count;
    }

    [Benchmark]
    [Target(2, Unit.MsOver, Why = "100 interstitials shown and closed take at most 2 ms of main-thread work over the same frames without ads")]
    public int ShowAndCloseHundred() => ShowHundred();

    int ShowHundred(Action<int>? afterShow = null)
    {
        GameEngine.ResetStatics();
        AdsPlatform.Client = new LeanInterstitialClient();
        InterstitialAdManager.Initialize();
        InterstitialAdManager.RequestAd(new List<AdRequestInfo> { new(AdKeys.INTER_NEXT, "", AdNetwork.Admob, "bench/inter/a", "bench/inter/b", true) });
        engine.Frame(1f / 60f);
        closedTrue = 0;
        for (int i = 1; i <= Shows; i++)
        {
            InterstitialAdManager.ShowInterstitial(AdKeys.INTER_NEXT, null, Closed);
            Frames();
            afterShow?.Invoke(i);
        }
        return closedTrue;
    }

    void Closed(bool shown)
    {
        if (shown) closedTrue++;
    }

    /// <summary>
    /// An ads client for interstitials only that keeps no record: every load fills on the next frame, every
    /// show opens on the next frame and closes on the one after. The test fake records every call and ad,
    /// which would hide the managers' own memory.
    /// </summary>
    sealed class LeanInterstitialClient : IAdsClient
    {
        public bool RaiseAdEventsOnMainThread { get; set; }
        public void SetiOSAppPauseOnBackground(bool pause) { }
        public void Initialize(Action<InitializationStatus> onComplete) => throw new NotSupportedException();

        public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded)
        {
            var ad = new LeanAd(adUnitId);
            Delivery.Later(TimeSpan.Zero, () => onLoaded(ad, null));
        }

        public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) => throw new NotSupportedException();
        public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) => throw new NotSupportedException();
        public AdSize GetAnchoredAdaptiveBannerSize(int width, AdOrientation orientation) => throw new NotSupportedException();
        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => throw new NotSupportedException();
        public INativeAdLoader CreateNativeLoader(string adUnitId) => throw new NotSupportedException();
        public void LoadNativeOverlay(string adUnitId, AdRequest request, NativeAdOptions options, Action<INativeOverlayAd?, LoadAdError?> onLoaded) =>
            throw new NotSupportedException();

        sealed class LeanAd : IInterstitialAd
        {
            static readonly ResponseInfo Response = new("bench", null);
            readonly string unitId;
            bool used, destroyed;

            public LeanAd(string unitId) => this.unitId = unitId;

            public event Action<AdValue>? OnAdPaid;
            public event Action? OnAdImpressionRecorded;
            public event Action? OnAdClicked;
            public event Action? OnAdFullScreenContentOpened;
            public event Action? OnAdFullScreenContentClosed;
            public event Action<AdError>? OnAdFullScreenContentFailed;

            public ResponseInfo GetResponseInfo() => Response;
            public string GetAdUnitID() => unitId;
            public void Destroy() => destroyed = true;
            public bool CanShowAd() => !used && !destroyed;

            public void Show()
            {
                used = true;
                Delivery.Later(TimeSpan.Zero, () =>
                {
                    if (destroyed) return;
                    OnAdFullScreenContentOpened?.Invoke();
                    Delivery.Later(TimeSpan.Zero, () => { if (!destroyed) OnAdFullScreenContentClosed?.Invoke(); });
                });
            }

            // Events this bench never raises; kept so the ad has the client's full shape.
            internal void Unused()
            {
                OnAdPaid?.Invoke(new AdValue());
                OnAdImpressionRecorded?.Invoke();
                OnAdClicked?.Invoke();
                OnAdFullScreenContentFailed?.Invoke(new AdError(0, ""));
            }
        }
    }
}
