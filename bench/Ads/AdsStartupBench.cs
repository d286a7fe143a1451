using System.Text;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Bench.Ads;

/// <summary>
/// The whole start of the ads layer on the fake clock: settings, managers, consent read from stored strings,
/// the gate and ten priority loads ending. Target: at most 2 ms of main-thread work more than the same frames
/// of an engine without ads (the baseline).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdsStartupBench
{
    // Frames the ten loads need on the fake clock: the client's start, then five turns of the two-slot queue.
    const int Frames = 12;
    HeadlessHost host = null!;

    static string Settings()
    {
        var sb = new StringBuilder("{\"adsOrderPriority\":{\"listInterOrder\":[");
        for (int i = 0; i < 10; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"adName\":\"INTER_").Append(i).Append("\",\"adNetwork\":1,\"adID\":\"u").Append(i).Append("\"}");
        return sb.Append("]}}").ToString();
    }

    static readonly string settingsJson = Settings();

    [IterationSetup]
    public void Setup()
    {
        var content = new MemoryContentSource();
        content.Add("Resources/AdvertisementSettings.json", settingsJson);
        content.Add("Resources/OVSESettings.json", "{\"sdkKey\":\"bench\"}");
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(ConsentStrings.PurposeConsents, new string('1', 11));
        prefs.SetString(ConsentStrings.VendorConsents, new string('1', 755));
        host = new HeadlessHost(content, prefs);
        AdsPlatform.Client = new FakeAdsClient { InitializeDelay = TimeSpan.Zero, DefaultOutcome = LoadOutcome.Fill(TimeSpan.Zero) };
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;
        Erasewise.Engine.Log.Enabled = false;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Erasewise.Engine.Log.Enabled = true;
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frames without ads")]
    [Target(0, Unit.MsOver, Why = "the baseline of StartUpToTenLoads")]
    public void FramesWithoutAds() => host.RunFrames(Frames);

    [Benchmark(Description = "ads start-up to ten priority loads")]
    [Target(2, Unit.MsOver, Why = "the ads start-up to ten priority loads takes at most 2 ms of main-thread work over the same frames without ads")]
    public int StartUpToTenLoads()
    {
        AdsUtilities.Initialize();
        host.RunFrames(Frames);
        int loaded = InterstitialAdManager.listInterAd.Count(u => u.IsAvailable());
        if (loaded != 10) throw new InvalidOperationException($"{loaded} of 10 priority units loaded in {Frames} frames");
        return loaded;
    }
}
