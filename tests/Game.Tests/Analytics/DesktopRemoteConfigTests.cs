/*
 * Checks DesktopRemoteConfig, which serves configured values through the steps of a remote
 * service: defaults, a delayed fetch, then activation. The tests pass in the delay function and,
 * where needed, a clock and an error sink, so no real time passes. A fetch asks ManualDelays for
 * its delay, the test ends it with EndAll, and the task together with Info then shows the outcome.
 * Fetched values can be read only after ActivateAsync, which is why a finished fetch and a changed
 * value are checked separately.
 */
using Erasewise.Platform.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class DesktopRemoteConfigTests
{
    /// <summary>Delays that end only when the test says so.</summary>
    sealed class ManualDelays
    {
        /// <summary>
        /// Holds only the delays still open, while Requested keeps the length of each one ever
        /// asked for.
        /// </summary>
        readonly List<(TimeSpan Length, TaskCompletionSource Done)> pending = new();

        public List<TimeSpan> Requested { get; } = new();

        public Task Delay(TimeSpan length)
        {
            // Created without the option for asynchronous continuations, so SetResult can run the
            // waiting fetch inline. The tests rely on this when they read the result straight
            // after EndAll.
            var done = new TaskCompletionSource();
            Requested.Add(length);
            pending.Add((length, done));
            return done.Task;
        }

        public void EndAll()
        {
            // The list is copied and cleared before anything completes, because a continuation may
            // request a new delay at once. Looping over the live list would then throw, and
            // clearing it afterwards would lose the new entry.
            var all = pending.ToArray();
            pending.Clear();
            foreach (var p in all) p.Done.SetResult();
        }
    }

    static readonly Dictionary<string, string> ServerValues = new() { ["TIME_FOR_INTER"] = "45", ["PLAY_ADS_7259"] = "1" };

    [Fact]
    public async Task Values_arrive_only_after_the_latency_and_activation()
    {
        var delays = new ManualDelays();
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig { LatencySeconds = 0.8, Values = ServerValues }, delays.Delay);
        await rc.SetDefaultsAsync(new Dictionary<string, object> { ["TIME_FOR_INTER"] = 30, ["LEVEL_CMP"] = "-1" });

        var fetch = rc.FetchAsync(TimeSpan.Zero);
        // The fetch has asked for its 0.8 seconds and is waiting, so readers still get the default
        // of 30.
        Assert.False(fetch.IsCompleted);
        Assert.Equal(TimeSpan.FromSeconds(0.8), Assert.Single(delays.Requested));
        Assert.Equal(30, rc.GetValue("TIME_FOR_INTER").LongValue);

        delays.EndAll();
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        // A successful fetch only stages the server's 45; the default stays in force until
        // activation.
        Assert.Equal(30, rc.GetValue("TIME_FOR_INTER").LongValue);

        // Activation returns true because new values were waiting. A key the server lacks keeps
        // its default, and an unknown key reads as empty text instead of throwing. The second
        // activation below returns false, as nothing was fetched in between.
        Assert.True(await rc.ActivateAsync());
        Assert.Equal(45, rc.GetValue("TIME_FOR_INTER").LongValue);
        Assert.Equal("-1", rc.GetValue("LEVEL_CMP").StringValue);
        Assert.Equal("", rc.GetValue("UNKNOWN").StringValue);
        Assert.Equal(new[] { "LEVEL_CMP", "PLAY_ADS_7259", "TIME_FOR_INTER" }, rc.Keys.Order());
        Assert.False(await rc.ActivateAsync());
    }

    /// <summary>
    /// The task's end and the reported status are separate: "pending" lets the task finish normally
    /// while the status stays Pending, and "cancelled" cancels the task while Info reports a
    /// failure with reason Error. Having no values at all fails like being offline.
    /// </summary>
    public static TheoryData<RemoteConfigServiceConfig, TaskStatus, LastFetchStatus, FetchFailureReason> Failures => new()
    {
        { new() { Offline = true, Values = ServerValues }, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error },
        { new() { Values = null }, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error },
        { new() { Failure = "error", Values = ServerValues }, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error },
        { new() { Failure = "throttled", Values = ServerValues }, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled },
        { new() { Failure = "pending", Values = ServerValues }, TaskStatus.RanToCompletion, LastFetchStatus.Pending, FetchFailureReason.Invalid },
        { new() { Failure = "cancelled", Values = ServerValues }, TaskStatus.Canceled, LastFetchStatus.Failure, FetchFailureReason.Error },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Configured_failures_end_the_fetch_as_the_service_would(RemoteConfigServiceConfig config, TaskStatus task, LastFetchStatus status, FetchFailureReason reason)
    {
        var delays = new ManualDelays();
        var rc = new DesktopRemoteConfig(config, delays.Delay);
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.Equal(task, fetch.Status);
        Assert.Equal(status, rc.Info.LastFetchStatus);
        Assert.Equal(reason, rc.Info.LastFetchFailureReason);
        // After any of these endings there is nothing to activate, and a key known only to the
        // server must not appear.
        Assert.False(await rc.ActivateAsync());
        Assert.DoesNotContain("PLAY_ADS_7259", rc.Keys);
    }

    [Fact]
    public void Going_offline_at_run_time_fails_the_next_fetch_and_coming_back_lets_it_through()
    {
        var delays = new ManualDelays();
        // Offline is set on the client and not in its configuration, so it can be flipped between
        // fetches.
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig { Values = ServerValues }, delays.Delay) { Offline = true };
        var first = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.True(first.IsFaulted);

        rc.Offline = false;
        var second = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.True(second.IsCompletedSuccessfully);
        // The failed fetch counts too.
        Assert.Equal(2, rc.FetchCount);
    }

    [Fact]
    public void A_fetch_inside_the_throttle_window_is_throttled_until_its_end()
    {
        var now = new DateTime(2026, 12, 27, 10, 0, 0);
        var delays = new ManualDelays();
        // The clock lambda captures the local variable, so assigning to now moves the client's
        // time.
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig { Failure = "error", ThrottleSeconds = 60, Values = ServerValues }, delays.Delay, () => now);
        rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);

        // The first failure at 10:00:00 opens a 60-second window ending at 10:01:00. This fetch at
        // 10:00:20 is refused as throttled and doesn't push the end back.
        now = now.AddSeconds(20);
        var throttled = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.True(throttled.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);
        Assert.Equal(new DateTime(2026, 12, 27, 10, 1, 0), rc.Info.ThrottledEndTime);

        // 20 + 41 seconds puts the clock at 10:01:01, past the window, so the configured error
        // shows up again instead of the throttling.
        now = now.AddSeconds(41);
        rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
    }

    [Fact]
    public void New_defaults_replace_the_old_ones()
    {
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig(), _ => Task.CompletedTask);
        rc.SetDefaultsAsync(new Dictionary<string, object> { ["A"] = "1", ["B"] = true });
        // The second call replaces the whole set and doesn't merge into it: "A" disappears and "B"
        // turns false.
        rc.SetDefaultsAsync(new Dictionary<string, object> { ["B"] = false });
        Assert.Equal(new[] { "B" }, rc.Keys);
        Assert.False(rc.GetValue("B").BooleanValue);
    }

    /// <summary>
    /// The word is trimmed and its case ignored, and an empty one means no failure. Anything
    /// unknown, "none" included, is reported and makes the fetch fail, so a typing error can't pass
    /// for a working service.
    /// </summary>
    [Theory]
    [InlineData("", LastFetchStatus.Success, FetchFailureReason.Invalid, false)]
    [InlineData("Error", LastFetchStatus.Failure, FetchFailureReason.Error, false)]
    [InlineData(" THROTTLED ", LastFetchStatus.Failure, FetchFailureReason.Throttled, false)]
    [InlineData("Pending", LastFetchStatus.Pending, FetchFailureReason.Invalid, false)]
    [InlineData("timeout", LastFetchStatus.Failure, FetchFailureReason.Error, true)]
    [InlineData("eror", LastFetchStatus.Failure, FetchFailureReason.Error, true)]
    [InlineData("none", LastFetchStatus.Failure, FetchFailureReason.Error, true)]
    public void A_failure_word_is_read_in_any_case_and_an_unknown_one_is_reported_and_fails(string word, LastFetchStatus status, FetchFailureReason reason, bool reported)
    {
        var errors = new List<string>();
        var delays = new ManualDelays();
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig { Failure = word, Values = ServerValues }, delays.Delay, null, errors.Add);
        rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.Equal((status, reason), (rc.Info.LastFetchStatus, rc.Info.LastFetchFailureReason));
        if (reported) Assert.Equal("services.json: unknown remoteConfig failure \"" + word + "\" (known: error, throttled, pending, cancelled); every fetch fails with an error", Assert.Single(errors));
        else Assert.Empty(errors);
    }

    [Fact]
    public void The_simulated_network_state_reaches_the_server()
    {
        bool networkOff = true;
        var delays = new ManualDelays();
        // The client gets a function, not a value, and asks it again for the second fetch, which
        // therefore sees the flag change below.
        var rc = new DesktopRemoteConfig(new RemoteConfigServiceConfig { Values = ServerValues }, delays.Delay) { NetworkOffline = () => networkOff };
        var offline = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        // Task.Exception wraps the error in an AggregateException; GetBaseException reaches the
        // one inside.
        Assert.Equal("No network", offline.Exception!.GetBaseException().Message);

        networkOff = false;
        var online = rc.FetchAsync(TimeSpan.Zero);
        delays.EndAll();
        Assert.True(online.IsCompletedSuccessfully);
    }
}
