/*
 * Follows FirebaseManager's start-up cycle with scripted clients: dependency check, defaults,
 * fetch, activation, then a final FetchState and an event. A test scripts the outcome on the
 * host's Dependencies and Config, calls Initialize, runs frames with Settle and reads the state,
 * the log and the clients' call counts. Handlers are attached after the host is built, because its
 * constructor resets the manager, and before start-up, so no event is missed.
 * CheckReloadRemoteConfig plays the part of a reconnection and starts a new cycle only after a
 * failed one.
 */
using Erasewise.Engine;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class RemoteConfigCycleTests
{
    /// <summary>
    /// Keys and values alternate, so one comparison covers order, content and type: 30 must be
    /// handed over as an int, the other values as texts.
    /// </summary>
    static readonly object[] BuiltInDefaults = { "TIME_FOR_INTER", 30, "LEVEL_CMP", "-1", "CHECK_INTERNET", "true", "CHECK_UPDATE", "true" };

    static object[] Flatten(IEnumerable<KeyValuePair<string, object>> pairs) => pairs.SelectMany(p => new[] { p.Key, p.Value }).ToArray();

    /// <summary>
    /// Subscribes to both events and returns lists that go on filling as the cycle runs. Call it
    /// after building the host and before starting Firebase.
    /// </summary>
    static (List<string> Completed, List<string> Failed) CountEvents()
    {
        var completed = new List<string>();
        var failed = new List<string>();
        FirebaseManager.OnFetchCompleted += () => completed.Add("completed");
        FirebaseManager.OnFetchFailed += () => failed.Add("failed");
        return (completed, failed);
    }

    [Fact]
    public void An_empty_request_list_gives_the_client_exactly_the_four_built_in_defaults_in_order()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.StartAndSettle();
        Assert.Equal(BuiltInDefaults, Flatten(Assert.Single(t.Config.DefaultsCalls)));
        // One fetch is made, with a zero time span as its argument.
        Assert.Equal(new[] { TimeSpan.Zero }, t.Config.FetchCalls);
    }

    [Fact]
    public void The_asset_entries_follow_the_built_in_defaults_and_a_duplicate_is_skipped_with_an_error()
    {
        // TIME_FOR_INTER clashes with a built-in default and the second A_7259 with an earlier
        // entry. The first one wins each time, so the client gets 30 and "1", not "99" and "2".
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings(("A_7259", "1"), ("TIME_FOR_INTER", "99"), ("B_7259", "x"), ("A_7259", "2")));
        var (completed, _) = CountEvents();
        t.StartAndSettle();

        Assert.Equal(BuiltInDefaults.Concat(new object[] { "A_7259", "1", "B_7259", "x" }), Flatten(Assert.Single(t.Config.DefaultsCalls)));
        var errors = t.Lines(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("\"TIME_FOR_INTER\"", errors[0]);
        Assert.Contains("\"A_7259\"", errors[1]);
        // The cycle goes on: fetch, activation and the messaging handlers all happen.
        Assert.Single(completed);
        Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
        // The token and message handlers are each attached once, although two entries were
        // refused.
        Assert.Equal((1, 1), (t.Messaging.TokenHandlers, t.Messaging.MessageHandlers));
    }

    /// <summary>
    /// A missing asset and one that can't be parsed take the same path: an error is logged and the
    /// built-in settings are used.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ this is not json")]
    public void Without_a_readable_asset_the_start_up_logs_and_goes_on_with_built_in_settings(string? asset)
    {
        using var t = new FirebaseTestHost(asset);
        var (completed, _) = CountEvents();
        t.StartAndSettle();

        Assert.Contains("Orvane SDK: Firebase settings not found. Please select taskbar Orvane/Firebase Settings to create one", t.Lines(LogLevel.Error));
        Assert.Equal(BuiltInDefaults, Flatten(Assert.Single(t.Config.DefaultsCalls)));
        Assert.Single(completed);
        // The getters treat an unknown key differently: the integer one returns 0, while the
        // string one throws a FormatException naming the key.
        Assert.Equal(0, FirebaseManager.GetRemoteConfigIntValue("PLAY_ADS_7259"));
        Assert.Equal("Key Level_QM_7259 not exist", Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigStringValue("Level_QM_7259")).Message);
        Assert.True(FirebaseManager.GetDefaultCheckInternet());
    }

    [Fact]
    public void The_getters_work_before_any_start_up()
    {
        // Initialize isn't called, so the answers must come without any fetch or defaults handed
        // to the client.
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        Assert.Equal(0, FirebaseManager.GetRemoteConfigIntValue("PLAY_ADS_7259"));
        Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigStringValue("Level_QM_7259"));
        Assert.True(FirebaseManager.GetDefaultCheckInternet());
    }

    [Fact]
    public void The_default_internet_check_is_the_asset_text_whatever_the_fetch_said()
    {
        var settings = JsonRecords.Write(new FirebaseSettings { configCheckInternet = new RemoteConfigRequest("CHECK_INTERNET", "CHECK_INTERNET", "off") });
        using var t = new FirebaseTestHost(settings);
        // The server contradicts the asset on purpose. The fetch succeeds, and the getter still
        // returns the asset's "off" as false.
        t.Config.ServerValues["CHECK_INTERNET"] = "true";
        t.StartAndSettle();
        Assert.False(FirebaseManager.GetDefaultCheckInternet());
    }

    [Fact]
    public void A_failed_dependency_check_is_only_logged()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Dependencies.Status = DependencyStatus.UnavailableMissing;
        var (completed, failed) = CountEvents();
        t.StartAndSettle();
        // The failed check leaves the state at Waiting, not Failure, so this reconnection has
        // nothing to retry and the single error line stays single.
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();

        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableMissing" }, t.Lines(LogLevel.Error));
        Assert.Equal(RemoteConfigFetchState.Waiting, FirebaseManager.FetchState);
        Assert.False(FirebaseManager.InitComplete);
        Assert.Empty(completed);
        Assert.Empty(failed);
        // No later step may have happened: no defaults, no app, no messaging handlers and neither
        // event.
        Assert.Empty(t.Config.DefaultsCalls);
        Assert.False(t.Dependencies.AppCreated);
        Assert.Equal(0, t.Messaging.TokenHandlers);
    }

    [Fact]
    public void Start_up_runs_once_and_its_continuations_come_in_later_frames()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var (completed, _) = CountEvents();
        FirebaseManager.Initialize();

        // The inline scheduler runs the dependency continuation inside Initialize, so the app and
        // the defaults are there when it returns. The fetch waits for the first frame, and the
        // completed event comes in a later one.
        Assert.True(FirebaseManager.InitComplete);
        Assert.True(t.Dependencies.AppCreated);
        Assert.Single(t.Config.DefaultsCalls);
        Assert.Empty(t.Config.FetchCalls);
        t.Host.RunFrames(1);
        Assert.Single(t.Config.FetchCalls);
        Assert.Empty(completed);
        t.Settle();
        Assert.Single(completed);

        // A second Initialize does nothing: the dependency check count stays at 1 and no further
        // event is raised.
        FirebaseManager.Initialize();
        t.Settle();
        Assert.Equal(1, t.Dependencies.CheckCount);
        Assert.Single(completed);
    }

    [Fact]
    public void The_dependency_continuation_runs_on_a_worker_and_every_event_on_the_main_thread()
    {
        // Without the inline scheduler the continuation runs on a pool thread, which is what this
        // test needs to observe.
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings(), inlineWorker: false);
        var mainThread = Environment.CurrentManagedThreadId;
        var onMain = new List<bool>();
        FirebaseManager.OnFetchCompleted += () => onMain.Add(Environment.CurrentManagedThreadId == mainThread && MainThread.IsCurrent);
        using var handedOver = new ManualResetEventSlim();
        var handOverThread = 0;
        t.Config.DefaultsHandedOver = () =>
        {
            // Runs on the worker. The id is stored before Set, so the test thread is sure to see
            // it once Wait returns.
            handOverThread = Environment.CurrentManagedThreadId;
            handedOver.Set();
        };

        FirebaseManager.Initialize();
        // No frames run during this wait, so the continuation has to reach the client without help
        // from the main thread. The time limit turns a hang into a failed test.
        Assert.True(handedOver.Wait(TimeSpan.FromSeconds(10)), "the dependency continuation never ran");
        Assert.NotEqual(mainThread, handOverThread);

        // The event is handed over to the engine's frames: it comes only while the host runs, once
        // and on the main thread.
        Assert.True(t.Host.RunUntil(() => onMain.Count > 0, 5));
        Assert.Equal(new[] { true }, onMain);
    }

    /// <summary>
    /// The task's ending picks only the first log line; the status in Info decides the state and
    /// the event. A faulted task with status Success still ends in Success, and a completed task
    /// with status Pending ends in Failure. If reading Info throws, the cycle counts as failed, and
    /// an unknown status such as 7 raises no event and leaves the state at Waiting.
    /// </summary>
    public static TheoryData<FetchTaskOutcome, LastFetchStatus, FetchFailureReason, bool, RemoteConfigFetchState, string[]> FetchEndings => new()
    {
        { FetchTaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Success, new[] { "Fetch completed successfully!", "handler: completed" } },
        { FetchTaskOutcome.Cancelled, LastFetchStatus.Success, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Success, new[] { "Fetch canceled.", "handler: completed" } },
        { FetchTaskOutcome.Faulted, LastFetchStatus.Success, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Success, new[] { "Fetch encountered an error.", "handler: completed" } },
        { FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled, false, RemoteConfigFetchState.Failure, new[] { "Fetch encountered an error.", "handler: failed", "Fetch throttled until " + ThrottleEnd } },
        { FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, false, RemoteConfigFetchState.Failure, new[] { "Fetch encountered an error.", "handler: failed", "Fetch failed for unknown reason" } },
        { FetchTaskOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Failure, new[] { "Fetch completed successfully!", "handler: failed" } },
        { FetchTaskOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Failure, new[] { "Fetch completed successfully!", "Latest Fetch call still pending.", "handler: failed" } },
        { FetchTaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid, true, RemoteConfigFetchState.Failure, new[] { "Fetch completed successfully!", "handler: failed" } },
        { FetchTaskOutcome.Cancelled, LastFetchStatus.Success, FetchFailureReason.Invalid, true, RemoteConfigFetchState.Failure, new[] { "Fetch canceled.", "handler: failed" } },
        { FetchTaskOutcome.Completed, (LastFetchStatus)7, FetchFailureReason.Invalid, false, RemoteConfigFetchState.Waiting, new[] { "Fetch completed successfully!" } },
    };

    /// <summary>
    /// FetchEndings builds its rows each time it is read, after static fields are set, so it can
    /// use this value although it is declared further down.
    /// </summary>
    static readonly DateTime ThrottleEnd = new(2026, 12, 27, 18, 30, 5);

    [Theory]
    [MemberData(nameof(FetchEndings))]
    public void Each_fetch_ending_sets_the_state_raises_one_event_and_logs_in_order(
        FetchTaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason, bool infoThrows, RemoteConfigFetchState state, string[] lines)
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Config.Outcome = outcome;
        // Info is scripted before the start because the cycle reads it once its fetch ends.
        t.Config.InfoAfterFetch = new ConfigInfo(status, reason, ThrottleEnd);
        t.Config.InfoThrows = infoThrows;
        // The handlers write to the same log as the manager, so the comparison below also fixes
        // where the event falls: after the "still pending" line, but before the throttled or
        // unknown-reason line.
        FirebaseManager.OnFetchCompleted += () => Log.Info("handler: completed");
        FirebaseManager.OnFetchFailed += () => Log.Info("handler: failed");
        t.StartAndSettle();

        Assert.Equal(state, FirebaseManager.FetchState);
        // Start-up may log other information too, so only fetch lines and handler lines are
        // compared.
        Assert.Equal(lines, t.Lines(LogLevel.Info).Where(l => l.Contains("Fetch") || l.StartsWith("handler")));
        Assert.Empty(t.Lines(LogLevel.Error));
        // Activation is attempted only if Info could be read and reports Success; every other row
        // must leave the count at 0.
        Assert.Equal(status == LastFetchStatus.Success && !infoThrows ? 1 : 0, t.Config.ActivateCount);
    }

    [Fact]
    public void A_failed_activation_is_applied_all_the_same()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        // A false result from activation doesn't count as a failure: the state still becomes
        // Success and the completed event is raised.
        t.Config.ActivateResult = false;
        var (completed, _) = CountEvents();
        t.StartAndSettle();
        Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
        Assert.Single(completed);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_handlers_behind_it_still_run()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var ran = new List<string>();
        // The throwing handler is attached first, so the second runs only if each handler is
        // called under its own error handling.
        FirebaseManager.OnFetchCompleted += () => throw new FormatException("Key X not exist");
        FirebaseManager.OnFetchCompleted += () => ran.Add("completed");
        FirebaseManager.OnFetchFailed += () => throw new InvalidOperationException("boom");
        FirebaseManager.OnFetchFailed += () => ran.Add("failed");
        // The first cycle fails and the second succeeds, so one test covers both events. The
        // reload below is accepted because of that first failure.
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        t.StartAndSettle();

        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();

        Assert.Equal(new[] { "failed", "completed" }, ran);
        var errors = t.Lines(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        // The error entry names the event as well as the exception's message, which tells a reader
        // whose handler failed.
        Assert.Contains("OnFetchFailed", errors[0]);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("OnFetchCompleted", errors[1]);
        Assert.Contains("Key X not exist", errors[1]);
    }

    [Fact]
    public void A_reconnection_restarts_only_a_failed_cycle_with_fresh_defaults()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings(("A_7259", "1")));
        var (completed, failed) = CountEvents();
        // With the check held open the state isn't Failure, so the reconnection starts nothing and
        // no defaults are handed over.
        t.Dependencies.Hold = true;
        FirebaseManager.Initialize();
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();
        Assert.Empty(t.Config.DefaultsCalls);

        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        // The outcome is scripted before the check is released, so the first cycle runs straight
        // into the failure.
        t.Dependencies.Complete();
        t.Settle();
        Assert.Equal((RemoteConfigFetchState.Failure, 1), (FirebaseManager.FetchState, failed.Count));

        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();
        Assert.Equal(2, t.Config.DefaultsCalls.Count);
        // The retry builds its defaults anew. If it added to the earlier list, each key would be a
        // duplicate and log an error, which the next check rules out.
        Assert.Equal(t.Config.DefaultsCalls[0], t.Config.DefaultsCalls[1]);
        Assert.Empty(t.Lines(LogLevel.Error));
        Assert.Equal((RemoteConfigFetchState.Success, 1, 1), (FirebaseManager.FetchState, completed.Count, failed.Count));

        // After a success a reconnection is ignored, so the fetch count stays at 2.
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();
        Assert.Equal(2, t.Config.FetchCalls.Count);
    }

    [Fact]
    public void A_reconnection_while_a_fetch_is_in_flight_starts_no_second_one()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var (completed, failed) = CountEvents();
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        t.StartAndSettle();

        // Held fetches stay unfinished, which keeps the retry in flight while two more
        // reconnections arrive.
        t.Config.HoldFetches = true;
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();
        FirebaseManager.CheckReloadRemoteConfig();
        FirebaseManager.CheckReloadRemoteConfig();
        t.Settle();
        // Two sets of defaults, one from the start and one from the retry, and a single open
        // fetch: the later reconnections were dropped and not queued.
        Assert.Equal((2, 1), (t.Config.DefaultsCalls.Count, t.Config.HeldFetches));

        // Set before the release, since the status is read when the fetch ends. The one failed
        // event counted below belongs to the first cycle.
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        t.Config.ReleaseFetches();
        t.Settle();
        Assert.Equal((RemoteConfigFetchState.Success, 1, 1), (FirebaseManager.FetchState, completed.Count, failed.Count));
    }

    [Fact]
    public void A_failed_cycle_can_be_retried_after_its_failure_even_when_a_handler_reconnects_at_once()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        var retries = 0;
        FirebaseManager.OnFetchFailed += () =>
        {
            // Reconnects from inside the failed event, so the manager must already accept a retry
            // when it raises that event. The counter allows this once; the scripted status stays
            // Failure, and without the limit each failure would start another cycle.
            if (retries++ == 0) FirebaseManager.CheckReloadRemoteConfig();
        };
        // The second Settle leaves frames for the cycle started inside the handler.
        t.StartAndSettle();
        t.Settle();
        Assert.Equal(2, t.Config.FetchCalls.Count);
    }

    [Fact]
    public void A_late_failure_does_not_undo_a_success()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var (completed, failed) = CountEvents();
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        t.StartAndSettle();

        // Two cycles overlap only when something starts one by hand.
        t.Config.HoldFetches = true;
        // Calling InitRemoteConfig directly goes round the rule that only a failed cycle is
        // restarted, so two fetches are open at once.
        FirebaseManager.InitRemoteConfig();
        FirebaseManager.InitRemoteConfig();
        t.Settle();
        Assert.Equal(2, t.Config.HeldFetches);

        // Both cycles read the same scripted status, so it is set before each release: the older
        // fetch ends in success, then the younger one ends throttled.
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        t.Config.ReleaseOldestFetch();
        t.Settle();
        t.Config.Outcome = FetchTaskOutcome.Faulted;
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, ThrottleEnd);
        t.Config.ReleaseOldestFetch();
        t.Settle();

        // The late failure changes neither the state nor the event counts: the one failed event is
        // from the first cycle. Its throttle line is still logged.
        Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
        Assert.Equal((1, 1), (completed.Count, failed.Count));
        Assert.Contains("Fetch throttled until " + ThrottleEnd, t.Lines(LogLevel.Info));
    }
}
