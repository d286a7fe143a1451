using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.Ads;
using Erasewise.Platform.AppEvents;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Erasewise.Platform.SolarEngine;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Ads;

/// <summary>A headless engine with the fake ads client, remote config, revenue recorders and a reachable network.</summary>
sealed class AdsHost : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAdsClient Ads { get; } = new();
    public FakeRemoteConfig Remote { get; } = new();
    public FakeNetworkStatus Network { get; } = new();
    public RecordingFacebookAppEvents AppEvents { get; } = new();
    public RecordingSolarEngine SolarEngine { get; } = new();

    public AdsHost(IContentSource? content = null, MemoryPreferenceStore? prefs = null)
    {
        Host = new HeadlessHost(content, prefs);
        AdsPlatform.Client = Ads;
        FirebasePlatform.RemoteConfig = Remote;
        NetworkPlatform.Source = Network;
        AppEventsPlatform.Client = AppEvents;
        SolarEnginePlatform.Client = SolarEngine;
    }

    /// <summary>A fetch that succeeded with these server values.</summary>
    public void Fetched(params (string Key, string Value)[] values)
    {
        foreach (var (k, v) in values) Remote.ServerValues[k] = v;
        Remote.ActivateAsync();
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n = 1) => Host.RunFrames(n);

    public double Now => Host.Engine.Clock.realtimeSinceStartup;

    public IEnumerable<string> Lines(LogLevel? level = null) => Host.Log.Lines(level);

    public void Dispose() => Host.Dispose();
}

/// <summary>What may keep a resume from reloading the ads on screen.</summary>
public enum ResumeBlock { None, Inter, Rewarded, AppOpen, OutFromRate, NotCollapsible, Paused }

static class ResumeBlocks
{
    /// <summary>Sets the full-screen showing flags and the link flag as the case says, then raises the pause event.</summary>
    public static void Resume(ResumeBlock block)
    {
        Orvane.Services.Advertisement.InterstitialAd.IsShowing = block == ResumeBlock.Inter;
        Orvane.Services.Advertisement.RewardedAd.IsShowing = block == ResumeBlock.Rewarded;
        Orvane.Services.Advertisement.AppOpenAd.IsShowing = block == ResumeBlock.AppOpen;
        Orvane.Services.Rating.OutFromRate = block == ResumeBlock.OutFromRate;
        Orvane.Services.ServicesManager.OnApplicationPauseEvent?.Invoke(block == ResumeBlock.Paused);
    }
}
