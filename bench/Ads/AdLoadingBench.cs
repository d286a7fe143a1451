using BenchmarkDotNet.Attributes;
using Erasewise.Bench.Core;
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Bench.Ads;

/// <summary>
/// 40 interstitial requests through the request loader and the load queue, until all 40 loads have completed
/// on the stand-in network (two at a time, a frame apart). Target: at most 1 ms of main-thread work in total
/// over the baseline, which runs the same frames with nothing to load.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdRequestLoadingBench
{
    const int Requests = 40;
    // Two loads per frame once each answer arrives a frame later, plus slack.
    const int Frames = Requests / 2 + 4;
    GameEngine engine = null!;
    List<AdRequestInfo> requests = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        requests = Enumerable.Range(0, Requests)
            .Select(i => new AdRequestInfo("INTER_" + i, "", AdNetwork.Admob, "stub/inter/" + i + "/a", "stub/inter/" + i + "/b", true)).ToList();
        Log.Enabled = false;
        LoadForty();
        if (LoadAdController.LoadingCount + LoadAdController.WaitingCount != 0 || InterstitialAdManager.listInterAd.Count != Requests)
            throw new InvalidOperationException("the 40 loads did not complete within the frames measured");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Enabled = true;
        engine.Dispose();
    }

    static FakeAdsClient FreshClient(GameEngine _) => new() { DefaultOutcome = LoadOutcome.Fill(TimeSpan.Zero) };

    [Benchmark(Baseline = true)]
    [Target(0, Unit.MsOver, Why = "the baseline of LoadForty")]
    public int SameFramesWithoutAds()
    {
        GameEngine.ResetStatics();
        AdsPlatform.Client = FreshClient(engine);
        for (int i = 0; i < Frames; i++) engine.Frame(1f / 60f);
        return InterstitialAdManager.listInterAd.Count;
    }

    [Benchmark]
    [Target(1, Unit.MsOver, Why = "40 interstitial loads take at most 1 ms of main-thread work over the same frames without ads")]
    public int LoadForty()
    {
        GameEngine.ResetStatics();
        AdsPlatform.Client = FreshClient(engine);
        InterstitialAdManager.RequestAd(new List<AdRequestInfo>(requests));
        for (int i = 0; i < Frames; i++) engine.Frame(1f / 60f);
        return InterstitialAdManager.listInterAd.Count;
    }
}

/// <summary>
/// One frame of an idle screen with 20 loaded ad units waiting to be shown, against the same frame without
/// ads. Target: at most 0.02 ms more per frame (loaded units do no per-frame work).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class IdleAdUnitsFrameBench
{
    GameEngine engine = null!;

    [Params(0, 20)]
    public int LoadedUnits;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        BenchWorld.AddIdleScreen();
        Log.Enabled = false;
        AdsPlatform.Client = new FakeAdsClient { DefaultOutcome = LoadOutcome.Fill(TimeSpan.Zero) };
        var list = Enumerable.Range(0, LoadedUnits)
            .Select(i => new AdRequestInfo("REWARD_" + i, "", AdNetwork.Admob, "stub/rewarded/" + i + "/a", "", true)).ToList();
        if (list.Count > 0) RewardedAdManager.RequestAd(list);
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
        if (RewardedAdManager.listRewardedAd.Count(u => u.IsAvailable()) != LoadedUnits)
            throw new InvalidOperationException("the units did not all load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Enabled = true;
        engine.Dispose();
    }

    [Benchmark]
    [Target(0.02, Unit.MsOver, Params = "LoadedUnits=20", Against = "LoadedUnits=0", Why = "20 loaded ad units add at most 0.02 ms to an idle frame")]
    public void Frame() => engine.Frame(1f / 60f);
}
