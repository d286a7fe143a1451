/*
 * Runs FirebaseManager with the real content folder and the desktop services, so that settings,
 * latency, journal and network monitor are tested together. The constructor builds a headless
 * engine over the content, resets the static manager and adds the services object. A test then
 * calls Install, optionally with a changed configuration, before FirebaseManager.Initialize,
 * because the manager works through the installed clients. Delays follow the engine clock, so a
 * fetch moves on only while the test runs the host. Files go to a temporary folder that Dispose
 * deletes.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services.Advertisement;
using Orvane.Services;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

/// <summary>The shipped settings and services.json, served by the desktop stand-ins on the engine clock.</summary>
public sealed class DesktopRunTests : IDisposable
{
    readonly string contentRoot = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-data-");
    readonly HeadlessHost host;

    public DesktopRunTests()
    {
        host = new HeadlessHost(new DirectoryContentSource(contentRoot));
        FirebaseManager.ResetState();
        // Runs the dependency continuation on the calling thread, so the timings below don't
        // depend on the thread pool.
        FirebaseManager.WorkerScheduler = new InlineScheduler();
        OverlayTemplates.Register();
        new GameObject("Services").AddComponent<ServicesManager>();
    }

    public void Dispose()
    {
        host.Dispose();
        data.Delete(true);
    }

    /// <summary>
    /// Loads the content folder's services.json, applies the change and installs the desktop
    /// clients. The load callback throws, so a problem reported in the file fails the test instead
    /// of being passed over. The client is returned as its concrete type because the tests need
    /// Offline and FetchCount.
    /// </summary>
    DesktopRemoteConfig Install(Func<ServicesConfig, ServicesConfig>? change = null)
    {
        var config = ServicesConfig.Load(Path.Combine(contentRoot, ServicesConfig.DefaultFileName), m => throw new InvalidOperationException(m));
        config = change?.Invoke(config) ?? config;
        // The fetch latency becomes whole engine milliseconds; a fraction of a millisecond is cut
        // off by the cast.
        DesktopFirebaseServices.Install(config, data.FullName, t => EngineTask.Delay((int)t.TotalMilliseconds), Log.Error);
        return (DesktopRemoteConfig)FirebasePlatform.RemoteConfig;
    }

    [Fact]
    public void The_shipped_values_arrive_after_the_latency_and_events_land_in_the_journal()
    {
        Install();
        var journal = Path.Combine(data.FullName, AnalyticsJournal.FileName);
        // Install already creates the journal, before any event has been written.
        Assert.True(File.Exists(journal));
        var completedOnMain = new List<bool>();
        FirebaseManager.OnFetchCompleted += () => completedOnMain.Add(MainThread.IsCurrent);

        FirebaseManager.Initialize();
        // The configured latency has to lie between the two checks: nothing has arrived after 0.75
        // seconds, and all is done after 0.90 seconds and three more frames, which leave room for
        // the continuations after the fetch.
        host.RunSeconds(0.75f);
        Assert.Empty(completedOnMain);
        Assert.Equal(RemoteConfigFetchState.Waiting, FirebaseManager.FetchState);
        host.RunSeconds(0.15f);
        host.RunFrames(3);
        Assert.Equal(new[] { true }, completedOnMain);
        Assert.Equal(3, FirebaseManager.GetRemoteConfigIntValue(RemoteKeys.START_INTER));
        Assert.Empty(host.Errors);

        FirebaseManager.TrackEvent("WIN_LEVEL_001");
        FirebaseManager.SendRevFacebook(new AdValue { Value = 1_500, CurrencyCode = "EUR" });
        var lines = File.ReadAllLines(journal);
        // One line per event, in the order sent; start-up itself writes nothing to the journal.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"service\":\"analytics\",\"name\":\"WIN_LEVEL_001\"", lines[0]);
        Assert.Contains("\"name\":\"AdImpression\",\"valueToSum\":0.0015,\"params\":{\"fb_currency\":\"EUR\"}", lines[1]);
    }

    [Fact]
    public void Offline_the_fetch_fails_and_a_reconnection_fetches_again()
    {
        // The with expressions copy the records, so only Offline differs from the loaded
        // configuration.
        var rc = Install(c => c with { RemoteConfig = c.RemoteConfig with { Offline = true } });
        var events = new List<string>();
        FirebaseManager.OnFetchCompleted += () => events.Add("completed");
        FirebaseManager.OnFetchFailed += () => events.Add("failed");

        FirebaseManager.Initialize();
        Assert.True(host.RunUntil(() => events.Count > 0, 5));
        Assert.Equal(new[] { "failed" }, events);
        Assert.Contains("Fetch encountered an error.", host.Log.Lines(LogLevel.Info));
        Assert.Contains("Fetch failed for unknown reason", host.Log.Lines(LogLevel.Info));

        // Coming back online starts nothing by itself. This test runs no network monitor, so it
        // makes the reload call by hand, and that works because the last cycle failed.
        rc.Offline = false;
        FirebaseManager.CheckReloadRemoteConfig();
        Assert.True(host.RunUntil(() => events.Count > 1, 5));
        Assert.Equal(new[] { "failed", "completed" }, events);
        Assert.Equal(2, rc.FetchCount);
    }

    [Fact]
    public void With_connectivity_offline_the_fetch_fails_and_F9_back_online_fetches_again()
    {
        // Only the connectivity part of this text is used, together with a 0.1 second latency that
        // lets a whole fetch fit into each one-second run; the other settings stay as loaded.
        var services = ServicesConfig.Parse("""{ "connectivity": { "offline": true }, "remoteConfig": { "latencySeconds": 0.1 } }""");
        var rc = Install(c => c with { Connectivity = services.Connectivity, RemoteConfig = c.RemoteConfig with { LatencySeconds = 0.1 } });
        // The function always answers true, so the offline state comes from the configuration and
        // the F9 key, not from the machine running the test.
        NetworkPlatform.Source = new DesktopNetworkStatus(services.Connectivity, () => true);
        var events = new List<string>();
        FirebaseManager.OnFetchCompleted += () => events.Add("completed");
        FirebaseManager.OnFetchFailed += () => events.Add("failed");

        NetworkManager.Initialize();
        FirebaseManager.Initialize();
        host.RunSeconds(1);
        Assert.Equal(new[] { "failed" }, events);
        Assert.Equal(RemoteConfigFetchState.Failure, FirebaseManager.FetchState);

        // F9, as a person presses it: back online, the monitor asks for the fetch again and it gets through.
        host.Engine.Input.FeedKey(Key.F9);
        host.RunSeconds(1);
        Assert.Equal(new[] { "failed", "completed" }, events);
        Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
        Assert.Equal(2, rc.FetchCount);

        // Offline again after a success: nothing more is fetched.
        host.Engine.Input.FeedKey(Key.F9);
        host.RunSeconds(1);
        // The count stays at 2, since a cycle that has succeeded isn't restarted by network
        // changes.
        Assert.Equal(2, rc.FetchCount);
    }

    [Fact]
    public void A_configured_dependency_failure_is_logged_and_nothing_is_fetched()
    {
        // The failed check stops the start-up before the fetch: one error line and a fetch count
        // of zero, even after two seconds.
        var rc = Install(c => c with { Firebase = new FirebaseServiceConfig { DependencyStatus = "UnavailableUpdating" } });
        FirebaseManager.Initialize();
        host.RunSeconds(2);
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableUpdating" }, host.Errors);
        Assert.Equal(0, rc.FetchCount);
    }

    /// <summary>
    /// Names match in any case and an empty text means Available. Numbers and comma lists, which
    /// .NET's enum parsing would accept, count as unknown here: they are reported once and become
    /// UnavailableOther.
    /// </summary>
    [Theory]
    [InlineData("Available", DependencyStatus.Available, false)]
    [InlineData("unavailablemissing", DependencyStatus.UnavailableMissing, false)]
    [InlineData("", DependencyStatus.Available, false)]
    [InlineData("Broken", DependencyStatus.UnavailableOther, true)]
    [InlineData("3", DependencyStatus.UnavailableOther, true)]
    [InlineData("UnavailableDisabled,UnavailableInvalid", DependencyStatus.UnavailableOther, true)]
    public async Task The_dependency_status_is_read_by_name(string text, DependencyStatus expected, bool reported)
    {
        var errors = new List<string>();
        DesktopFirebaseServices.Install(new ServicesConfig { Firebase = new FirebaseServiceConfig { DependencyStatus = text } }, null, _ => Task.CompletedTask, errors.Add);
        Assert.Equal(expected, await FirebasePlatform.Dependencies.CheckAndFixAsync());
        Assert.Equal(reported, errors.Count == 1);
    }
}
