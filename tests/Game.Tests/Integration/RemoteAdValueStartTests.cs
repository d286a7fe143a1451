/*
 * Starts the game with three remote ad values replaced, two malformed and one good, and checks
 * which ad unit ids are then requested. The constructor does the whole setup: it changes the
 * services config, puts in fake ad and consent clients, loads the splash and starts the services.
 * The test then only runs frames and reads the fake client's loads, the fetch counter and the log.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Game.Scenes;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Integration;

/// <summary>Remote ad values served by the remote-config stand-in, through the program's real start: splash, fetch, gate.</summary>
public sealed class RemoteAdValueStartTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("erasewise-remote-ads-");
    readonly HeadlessHost host;
    readonly FakeAdsClient client = new();
    int fetchCompleted;

    public RemoteAdValueStartTests()
    {
        host = GameStart.Host(new MemoryPreferenceStore(), folder.FullName, adjust: services =>
        {
            // A copy, so the other shipped values stay as they are. Values must not be null here.
            var values = new Dictionary<string, string>(services.RemoteConfig.Values!)
            {
                // A malformed network, a banner position that is no number, and a good value for the splash app-open.
                ["INTER_SPLASH"] = "x,remote/a,remote/b",
                ["BANNER_PLAY"] = "1,remote/banner/a,remote/banner/b,abc",
                ["AOA_SPLASH"] = "1,remote/app-open/a,",
            };
            return services with { RemoteConfig = services.RemoteConfig with { Values = values, LatencySeconds = 0.2 } };
        });
        // Both fakes are set after Host has installed the desktop services and before
        // AdsUtilities.Initialize.
        AdsPlatform.Client = client;
        AdsPlatform.Consent = new FakeConsentClient();
        host.LoadScene(GameScenes.Splash);
        // Subscribed before FirebaseManager.Initialize, so the completion cannot be missed.
        FirebaseManager.OnFetchCompleted += () => fetchCompleted++;
        AdsUtilities.Initialize();
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Delete(true);
    }

    [Fact]
    public void Malformed_remote_ad_values_keep_their_requests_and_every_ad_still_loads()
    {
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene, 10));
        // Gives the ads that load after the game screen appears time to be requested.
        host.RunSeconds(3);

        Assert.Equal(1, fetchCompleted);
        var loaded = client.Loads.Select(l => l.UnitId).ToList();
        // A rejected value is dropped whole: "x" in the first field means remote/a and remote/b
        // are not used either, and the stub id is requested.
        Assert.Contains("stub/inter/INTER_SPLASH/a", loaded);
        Assert.Contains("remote/app-open/a", loaded);
        Assert.Contains("stub/banner/BANNER_PLAY/a", loaded);
        Assert.DoesNotContain(loaded, id => id is "remote/a" or "remote/b" || id.StartsWith("remote/banner"));
        // The rest of the normal group loads too.
        Assert.Contains("stub/rewarded/REWARD_HINT/a", loaded);
        Assert.Contains("stub/native/NATIVE_PLAY/a", loaded);
        var warnings = host.Log.Lines(LogLevel.Warning).Where(l => l.Contains("remote ad value")).ToList();
        // Two, not three: the empty last field of AOA_SPLASH draws no warning.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("INTER_SPLASH") && w.Contains("field 1"));
        // Fields count from 1, so "abc" in BANNER_PLAY is field 4.
        Assert.Contains(warnings, w => w.Contains("BANNER_PLAY") && w.Contains("field 4"));
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Error), l => l.Contains("Exception"));
    }
}
