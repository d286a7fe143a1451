/*
 * Checks how connectivity reports and the internet-check switch together drive the no-internet
 * screen and the repeated remote config fetch. Reports are plain words, passed straight to the
 * host or sent through the fake plug-in that NetworkManager.Initialize starts. The fetch tests use
 * FirebaseTestHost, prepared by FailedFetch so that the first fetch fails. NetworkManager and
 * FirebaseManager hold static state, so each test creates its own host before touching them and
 * disposes it at the end.
 */
using Erasewise.Engine;
using Erasewise.Game.Tests.Analytics;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class NetworkManagerTests
{
    /// <summary>Steps: "check:on", "check:off" or "report:WORD"; after each, whether the screen shows and the lines logged.</summary>
    public static TheoryData<string, string[], bool[], string[]> Sequences => new()
    {
        { "check on before any report", new[] { "check:on" }, new[] { true }, new string[0] },
        { "offline with the check off, then on", new[] { "report:Disconnected", "check:on" }, new[] { false, true }, new string[0] },
        { "reconnection with the check on", new[] { "check:on", "report:Connected" }, new[] { true, false }, new[] { "Network Status: True" } },
        { "lower-case word", new[] { "check:on", "report:connected" }, new[] { true, true }, new[] { "Network Status: False" } },
        { "check on while connected", new[] { "report:Connected", "check:on" }, new[] { false, false }, new string[0] },
        { "drop and return", new[] { "report:Connected", "check:on", "report:Disconnected", "report:Connected", "check:off" },
            new[] { false, false, true, false, false }, new[] { "Network Status: False", "Network Status: True" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_screen_shows_exactly_while_the_check_is_on_and_the_device_is_offline(string name, string[] steps, bool[] shown, string[] lines)
    {
        using var f = new ServicesFixture();
        var host = f.StartHost();
        for (int i = 0; i < steps.Length; i++)
        {
            // "check:on" splits into the verb "check" and the argument "on"; any verb other than
            // "check" is treated as a report.
            var (verb, arg) = (steps[i].Split(':')[0], steps[i].Split(':')[1]);
            if (verb == "check") NetworkManager.SetCheckInternet(arg == "on");
            else host.OnNetworkConnectedChanged(arg);
            // The screen object does not exist until it is first needed, so null counts as not
            // showing.
            bool showing = host.noInternet != null && host.noInternet.activeSelf;
            Assert.True(shown[i] == showing, $"{name}: step {i} ({steps[i]})");
            Assert.Equal(NetworkManager.IsShowingNoInternet, showing);
        }
        // A status line appears only for a report that arrives while the check is on. In "drop and
        // return" the first Connected precedes check:on and logs nothing, the drop logs False and
        // the return logs True.
        Assert.Equal(lines, f.Lines().Where(l => l.StartsWith("Network Status", StringComparison.Ordinal)));
        // A sequence that never shows the screen must not load its template either; a path that
        // was never asked for gives 0.
        if (!shown.Any(s => s)) Assert.Equal(0, f.Loads.GetValueOrDefault(ServicesManager.NO_INTERNET_UI_PATH));
    }

    [Fact]
    public void The_monitor_starts_the_plug_in_and_its_reports_reach_the_host()
    {
        using var f = new ServicesFixture();
        var host = f.StartHost();
        // With no report received yet the device counts as offline, so this call already creates
        // and shows the screen the later asserts read.
        NetworkManager.SetCheckInternet(true);
        NetworkManager.Initialize();
        Assert.Equal(1, f.Network.Inits);
        f.Network.Report("Connected");
        Assert.True(NetworkManager.isConnected);
        Assert.False(host.noInternet!.activeSelf);
        f.Network.Report("Disconnected");
        Assert.True(host.noInternet.activeSelf);
    }

    [Fact]
    public void A_failing_plug_in_start_is_logged_and_the_fetch_failed_handler_stays()
    {
        using var f = new ServicesFixture();
        f.Network.Throw = true;
        NetworkManager.Initialize();
        Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("network plug-in not found"));
        // The handler is in place although the plug-in threw, so a failed fetch can still be
        // answered without a working monitor.
        Assert.NotNull(FirebaseManager.OnFetchFailed);
        // Asked for reachability, the missing plug-in counts as reachable: the splash keeps its full wait.
        int errors = f.Lines(LogLevel.Error).Count();
        // The question itself hits the failing plug-in, which adds one error to the log but gives
        // no exception to the caller.
        Assert.False(LoadingUI.NotReachable());
        Assert.Equal(errors + 1, f.Lines(LogLevel.Error).Count());
        f.Network.Throw = false;
        f.Network.Reachable = false;
        Assert.True(LoadingUI.NotReachable());
    }

    /// <summary>
    /// Returns a host that is not started yet: the caller must call StartAndSettle to run the
    /// failing fetch, and must dispose it.
    /// </summary>
    private static FirebaseTestHost FailedFetch()
    {
        var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        NetworkPlatform.Source = new FakeNetworkStatus();
        // Started twice, the monitor still holds one fetch-failed handler.
        NetworkManager.Initialize();
        NetworkManager.Initialize();
        return t;
    }

    [Fact]
    public void A_failed_fetch_applies_the_asset_default_once_through_one_shared_handler()
    {
        using var t = FailedFetch();
        Assert.Single(FirebaseManager.OnFetchFailed!.GetInvocationList());
        t.StartAndSettle();
        Assert.Equal(RemoteConfigFetchState.Failure, FirebaseManager.FetchState);
        // Nothing in this test turns the check on, so the true value comes from the handler of the
        // failed fetch. With no Connected report received, the screen follows at once.
        Assert.True(NetworkManager.checkInternet);
        Assert.True(t.ServicesHost.noInternet != null && t.ServicesHost.noInternet.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_Connected_report_asks_for_a_reload_and_none_starts_a_second_fetch_while_one_runs(bool checkOn)
    {
        using var t = FailedFetch();
        t.StartAndSettle();
        NetworkManager.SetCheckInternet(checkOn);
        // Counted after the start-up fetch, so the asserts below measure only what the reports
        // cause.
        int fetches = t.Config.FetchCalls.Count;

        // Holding the fetch keeps it running, so the drop and return below meet a fetch in
        // progress and must not start another.
        t.Config.HoldFetches = true;
        t.ServicesHost.OnNetworkConnectedChanged("Connected");
        t.Settle();
        Assert.Equal(fetches + 1, t.Config.FetchCalls.Count);

        t.ServicesHost.OnNetworkConnectedChanged("Disconnected");
        t.ServicesHost.OnNetworkConnectedChanged("Connected");
        t.Settle();
        Assert.Equal(fetches + 1, t.Config.FetchCalls.Count);

        // The outcome is switched to success before the held fetch is released, so that this fetch
        // ends well.
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        t.Config.ReleaseFetches();
        t.Settle();
        Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
        t.ServicesHost.OnNetworkConnectedChanged("Connected");
        t.Settle();
        // After a success a further Connected starts no fetch, so the count stays at one above the
        // start.
        Assert.Equal(fetches + 1, t.Config.FetchCalls.Count);
    }
}
