/*
 * Checks the desktop replacements for phone services, the configuration that feeds them, and the
 * overlay templates. The network tests hand DesktopNetworkStatus a function that the test controls
 * and run engine frames to bring out its reports. The source counts as online only when that
 * function says so and the simulated offline state is off. Platform objects sit in static
 * properties, so a test installs its source there before it starts the code that uses it.
 */
using Erasewise.Engine;
using Erasewise.Platform;
using Erasewise.Platform.JavaBridge;
using Erasewise.Platform.Network;
using Orvane.Services;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class PlatformStandInTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_desktop_network_reports_at_once_then_only_changes_and_F9_toggles_the_simulated_offline_state()
    {
        bool online = true;
        // The lambda captures the local variable, so changing online later changes the next
        // answer.
        var net = new DesktopNetworkStatus(new ConnectivityServiceConfig(), () => online);
        var reports = new List<string>();
        net.Init(reports.Add);
        // Init delivers nothing by itself; the first report comes with the next frame.
        Assert.Empty(reports);
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "Connected" }, reports);

        f.Host.Engine.Input.FeedKey(Key.F9);
        f.Host.RunFrames(2);
        Assert.True(net.SimulatedOffline);
        Assert.Equal(new[] { "Connected", "Disconnected" }, reports);

        // The machine goes offline just as the simulation ends, so the combined state stays
        // offline and no third report is due.
        online = false;
        f.Host.Engine.Input.FeedKey(Key.F9);
        f.Host.RunFrames(2);
        Assert.False(net.SimulatedOffline);
        Assert.Equal(new[] { "Connected", "Disconnected" }, reports);

        online = true;
        // The two toggles cancel out before a frame runs, so the short simulated drop is not
        // reported. What remains is the machine's return, which gives the third entry.
        DesktopNetworkStatus.ToggleSimulatedOffline();
        DesktopNetworkStatus.ToggleSimulatedOffline();
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "Connected", "Disconnected", "Connected" }, reports);
    }

    [Fact]
    public void The_desktop_network_notices_the_machine_going_offline_and_back_within_its_poll()
    {
        bool online = true;
        int asked = 0;
        // The function may be called on a worker thread, hence the interlocked count and the
        // volatile read of the shared flag.
        var net = new DesktopNetworkStatus(new ConnectivityServiceConfig(), () => { Interlocked.Increment(ref asked); return Volatile.Read(ref online); });
        var reports = new List<string>();
        float initAt = Time.unscaledTime;
        net.Init(reports.Add);
        // Four fifths of the interval is short enough that no second question is due.
        f.Host.RunSeconds(DesktopNetworkStatus.PollSeconds * 0.8f);
        Assert.Equal(new[] { "Connected" }, reports);
        Assert.Equal(1, Volatile.Read(ref asked)); // nothing asked again before the poll is due

        // The poll's answer comes from a worker: frames go on in real time too until it is back.
        bool Until(Func<bool> done)
        {
            // Each round runs one frame and sleeps a millisecond, so the worker gets real time to
            // answer. The limit of 1,000 rounds makes a missing answer fail the test instead of
            // hanging it.
            for (int i = 0; i < 1000 && !done(); i++)
            {
                f.Host.RunFrames(1);
                Thread.Sleep(1);
            }
            return done();
        }
        // Unchanged answers report nothing; the machine is asked once a poll, not once a frame.
        Assert.True(Until(() => Volatile.Read(ref asked) >= 3));
        Assert.Equal(new[] { "Connected" }, reports);
        // Three questions span two full intervals, as the first is asked at the start. Asking once
        // a frame would reach three far sooner; the 0.05 s allows for rounding to frames.
        Assert.True(Time.unscaledTime - initAt >= 2 * DesktopNetworkStatus.PollSeconds - 0.05f, $"asked twice again by {Time.unscaledTime - initAt} s");

        Volatile.Write(ref online, false);
        Assert.True(Until(() => reports.Count == 2), "the change is reported");
        Assert.Equal("Disconnected", reports[1]);
        Assert.False(net.Reachable);

        Volatile.Write(ref online, true);
        Assert.True(Until(() => reports.Count == 3), "the way back is reported");
        Assert.Equal("Connected", reports[2]);
    }

    [Fact]
    public void F9_in_the_running_game_shows_the_no_internet_screen_and_takes_it_away()
    {
        NetworkPlatform.Source = new DesktopNetworkStatus(new ConnectivityServiceConfig(), () => true);
        var host = f.StartHost();
        Orvane.Services.Advertisement.NetworkManager.Initialize();
        Orvane.Services.Advertisement.NetworkManager.SetCheckInternet(true);
        // No frame has run, so no report has arrived and the check alone shows the screen.
        Assert.True(host.noInternet!.activeSelf);
        f.Host.RunFrames(1);
        Assert.False(host.noInternet.activeSelf);

        f.Host.Engine.Input.FeedKey(Key.F9);
        f.Host.RunFrames(2);
        Assert.True(host.noInternet!.activeSelf);
        f.Host.Engine.Input.FeedKey(Key.F9);
        f.Host.RunFrames(2);
        Assert.False(host.noInternet.activeSelf);
        // The three lines are the first frame's report, the simulated drop and the return.
        Assert.Equal(new[] { "Network Status: True", "Network Status: False", "Network Status: True" }, f.Lines().Where(l => l.StartsWith("Network Status", StringComparison.Ordinal)));
    }

    [Fact]
    public void Services_json_sections_reach_the_desktop_stand_ins()
    {
        var config = ServicesConfig.Parse("""
            { "connectivity": { "offline": true },
              "update": { "available": true, "immediateAllowed": false, "updateResult": "NoError" },
              "referrer": { "referrer": "utm_source=google-play&utm_medium=organic" } }
            """);
        Assert.True(config.Connectivity.Offline);
        Assert.True(config.Update.Available);
        Assert.False(config.Update.ImmediateAllowed);
        // The JSON above does not mention this value, so it shows that an omitted setting keeps
        // its default.
        Assert.True(config.Update.FlexibleAllowed);
        Assert.Equal("utm_source=google-play&utm_medium=organic", config.Referrer.Referrer);

        // Replaces the static platform objects, which the asserts below then read back.
        AppServicesSetup.InstallDesktop(config);
        Assert.IsType<DesktopNetworkStatus>(NetworkPlatform.Source);
        Assert.IsType<DesktopSystemSettings>(JavaBridgePlatform.Settings);
        Assert.False(JavaBridgePlatform.Toast.HasCurrentActivity);
        Orvane.Services.Audio.Vibrator.Vibrate(100);
        // On the desktop a vibration becomes a log line that gives its length.
        Assert.Contains("Vibrate: 100 ms", f.Lines());
    }

    [Fact]
    public void The_shipped_services_file_gives_a_normal_first_run()
    {
        var root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
        // The message callback throws, so any complaint while loading the file fails the test.
        var config = ServicesConfig.Load(Path.Combine(root, ServicesConfig.DefaultFileName), m => throw new InvalidOperationException(m));
        Assert.False(config.Connectivity.Offline);
        Assert.False(config.Update.Available);
        Assert.Equal("", config.Update.CheckError);
        Assert.Equal("", config.Referrer.Referrer);
    }

    [Fact]
    public void The_templates_carry_what_the_host_needs_on_their_roots()
    {
        var rate = OverlayTemplates.Load(ServicesManager.RATE_UI_PATH)!;
        var r = rate.GetComponent<Rating>()!;
        Assert.Equal(5, r.star.Count);
        // Star images and star buttons sit on the same objects in the same order, so one index
        // means the same star in both lists.
        Assert.Equal(r.star.Select(s => s.gameObject), r.btnStar.Select(b => b.gameObject));
        Assert.NotNull(r.btnRateNow);
        Assert.NotNull(r.btnClose);
        // The two sprites must be different objects, because a lit star is told from an unlit one
        // by reference.
        Assert.NotSame(r.sprStarOn, r.sprStarOff);

        var toast = OverlayTemplates.Load(ServicesManager.TOAST_UI_PATH)!;
        Assert.NotNull(toast.GetComponent<Erasewise.Engine.UI.Text>());
        Assert.NotNull(toast.GetComponent<Erasewise.Engine.UI.Canvas>());

        var noInternet = OverlayTemplates.Load(ServicesManager.NO_INTERNET_UI_PATH)!;
        Assert.Single(noInternet.GetComponentsInChildren<Erasewise.Engine.UI.Button>(true));
        Assert.True(OverlayTemplates.Load(ServicesManager.LOADING_AD_PATH)!.IsTemplate);
        // A path that is not an overlay gives null, not an exception.
        Assert.Null(OverlayTemplates.Load("Level 0001"));
    }
}
