/*
 * Drives the in-app update flow from StartCheckUpdate to its end against scripted store clients,
 * and checks the log lines, the store calls and whether the caller's callback runs. The callback
 * means that the app goes on, so it must run once on the roads where no update is installed and
 * stay pending where an install takes over. The flow moves on with engine frames, so tests run
 * frames after each step. A custom client goes into AppUpdatePlatform.CreateClient before the host
 * starts.
 */
using Erasewise.Engine;
using Erasewise.Platform.Updates;
using Orvane.Services;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class UpdateFlowTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The expected lines carry a prefix that the test adds from the log level, "E:" for errors and
    /// "I:" for all other levels.
    /// </summary>
    private const string Checked = "I:Update System: Check Update Successfull!";
    /// <summary>
    /// The closing star asks for a prefix match, because the rest of this line is the printed
    /// update info.
    /// </summary>
    private const string InfoLine = "I:Update System:AppUpdateInfo(*";
    private const string HasUpdate = "I:Update System: Has update available";
    private const string Callback = "I:callback";

    /// <summary>One scripted store per row; the callback writes "callback" into the log so its place among the lines shows.</summary>
    public static TheoryData<string, FakeAppUpdateClient, string[]> Roads => new()
    {
        { "check failed", new() { CheckError = AppUpdateErrorCode.ErrorApiNotAvailable },
            new[] { Callback, "I:Update System: ErrorApiNotAvailable" } },
        { "no update", new() { Availability = UpdateAvailability.UpdateNotAvailable, ImmediateAllowed = true, FlexibleAllowed = true },
            new[] { Checked, InfoLine, "I:Update System: No update available", Callback } },
        { "availability unknown", new() { Availability = UpdateAvailability.Unknown, ImmediateAllowed = true },
            new[] { Checked, InfoLine, "I:Update System: No update available", Callback } },
        { "both allowed, immediate installs", new() { Availability = UpdateAvailability.UpdateAvailable, ImmediateAllowed = true, FlexibleAllowed = true,
                UpdateStatus = AppUpdateStatus.Installed, UpdateError = AppUpdateErrorCode.NoError },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting ImmediateUpdate", "E:Update System: Immediate update complete!" } },
        { "update in progress, immediate installs", new() { Availability = UpdateAvailability.DeveloperTriggeredUpdateInProgress, ImmediateAllowed = true,
                UpdateStatus = AppUpdateStatus.Installed, UpdateError = AppUpdateErrorCode.NoError },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting ImmediateUpdate", "E:Update System: Immediate update complete!" } },
        { "immediate declined", new() { Availability = UpdateAvailability.UpdateAvailable, ImmediateAllowed = true,
                UpdateStatus = AppUpdateStatus.Canceled, UpdateError = AppUpdateErrorCode.ErrorUserCanceled },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting ImmediateUpdate", "E:Update System: Immediate update failed: ErrorUserCanceled", Callback } },
        { "flexible not downloaded", new() { Availability = UpdateAvailability.UpdateAvailable, FlexibleAllowed = true,
                UpdateStatus = AppUpdateStatus.Failed, UpdateError = AppUpdateErrorCode.ErrorUpdateFailed },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting FlexibleUpdate", "E:Flexible Update Failed: ErrorUpdateFailed", Callback } },
        { "flexible downloaded and installed", new() { Availability = UpdateAvailability.UpdateAvailable, FlexibleAllowed = true,
                UpdateStatus = AppUpdateStatus.Downloaded, UpdateError = AppUpdateErrorCode.NoError },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting FlexibleUpdate" } },
        { "flexible downloaded, install fails", new() { Availability = UpdateAvailability.UpdateAvailable, FlexibleAllowed = true,
                UpdateStatus = AppUpdateStatus.Downloaded, UpdateError = AppUpdateErrorCode.NoError, CompleteError = AppUpdateErrorCode.ErrorInstallNotAllowed },
            new[] { Checked, InfoLine, HasUpdate, "I:Update System: Starting FlexibleUpdate", "E:Update System: Complete update failed: ErrorInstallNotAllowed", Callback } },
        { "no type allowed", new() { Availability = UpdateAvailability.UpdateAvailable },
            new[] { Checked, InfoLine, HasUpdate, Callback } },
    };

    /// <summary>
    /// Row order of the lines matters: on the failed check the callback comes before the error
    /// line, while on the other roads that call back it is the last line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_road_logs_its_lines_and_calls_back_exactly_where_the_app_goes_on(string road, FakeAppUpdateClient store, string[] expected)
    {
        AppUpdatePlatform.CreateClient = () => store;
        var host = f.StartHost();
        // Drops what the host logged during its start, so the comparison covers the update flow
        // alone.
        f.Host.Log.Clear();
        int callbacks = 0;
        host.StartCheckUpdate(() => { callbacks++; Log.Info("callback"); });
        f.Host.RunFrames(5);

        var lines = f.Log.Select(e => (e.Level == LogLevel.Error ? "E:" : "I:") + e.Message).ToArray();
        // Compares the counts first and prints the road with its real lines, which says more than
        // an index error in the loop below.
        Assert.True(expected.Length == lines.Length, $"{road}: got {string.Join(" | ", lines)}");
        for (int i = 0; i < expected.Length; i++)
        {
            // The range [..^1] cuts off the star, so "I:Update System:AppUpdateInfo(*" matches a
            // line starting with "I:Update System:AppUpdateInfo(".
            if (expected[i].EndsWith('*')) Assert.StartsWith(expected[i][..^1], lines[i]);
            else Assert.Equal(expected[i], lines[i]);
        }
        Assert.Equal(expected.Contains(Callback) ? 1 : 0, callbacks);
        // Only the two install roads leave the callback pending.
        Assert.Equal(!expected.Contains(Callback), host.updateCompleteCallback != null);
        // Immediate wins when both types are allowed, so the flexible update must not be started
        // on such a row.
        if (store.ImmediateAllowed) Assert.DoesNotContain("StartUpdate:Flexible", store.Calls);
        // The row names are part of the check: the two starting with "flexible downloaded" reach
        // CompleteUpdate once, and "flexible not downloaded" does not match and expects 0.
        // Renaming a row can break this line.
        Assert.Equal(road.StartsWith("flexible downloaded", StringComparison.Ordinal) ? 1 : 0, store.Calls.Count(c => c == "CompleteUpdate"));
    }

    /// <summary>
    /// The store is scripted for the flexible road with a finished download, because that road
    /// passes through all four calls. The one named by the row throws there, and the flow must log
    /// it, call back once and clear the stored callback.
    /// </summary>
    [Theory]
    [InlineData("GetAppUpdateInfo")]
    [InlineData("IsUpdateTypeAllowed")]
    [InlineData("StartUpdate")]
    [InlineData("CompleteUpdate")]
    public void A_throwing_store_is_logged_and_the_caller_goes_on(string call)
    {
        var store = new FakeAppUpdateClient
        {
            Availability = UpdateAvailability.UpdateAvailable,
            FlexibleAllowed = true,
            UpdateStatus = AppUpdateStatus.Downloaded,
            UpdateError = AppUpdateErrorCode.NoError,
            ThrowOn = call,
        };
        AppUpdatePlatform.CreateClient = () => store;
        var host = f.StartHost();
        int callbacks = 0;
        host.StartCheckUpdate(() => callbacks++);
        f.Host.RunFrames(5);

        Assert.Equal(1, callbacks);
        Assert.Null(host.updateCompleteCallback);
        Assert.Contains($"Update System: InvalidOperationException: {call} failed in the store client", f.Lines(LogLevel.Error));
    }

    [Fact]
    public void Two_overlapping_checks_call_only_the_later_callback_once()
    {
        // Holds back the store's answers, so both checks are still open when the second one
        // begins.
        f.Updates.Hold = true;
        var host = f.StartHost();
        var calls = new List<string>();
        host.StartCheckUpdate(() => calls.Add("first"));
        host.StartCheckUpdate(() => calls.Add("second"));
        f.Host.RunFrames(3);
        Assert.Empty(calls);

        f.Updates.ReleaseAll();
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "second" }, calls);
        // Both checks do reach the store, but the host has a single callback field: the second
        // request replaces the first, and the field is emptied when used, so "second" runs once
        // and "first" is lost.
        Assert.Equal(2, f.Updates.Calls.Count(c => c == "GetAppUpdateInfo"));
    }

    [Fact]
    public void The_flow_waits_frame_by_frame_for_a_slow_store()
    {
        // With answers held, the flow has to stop twice: at the info request and again at the
        // update request. Ten frames pass at each stop, and each needs its own ReleaseAll.
        f.Updates.Hold = true;
        f.Updates.Availability = UpdateAvailability.UpdateAvailable;
        f.Updates.ImmediateAllowed = true;
        var host = f.StartHost();
        int callbacks = 0;
        host.StartCheckUpdate(() => callbacks++);
        f.Host.RunFrames(10);
        f.Updates.ReleaseAll();
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "GetAppUpdateInfo", "IsUpdateTypeAllowed:Immediate", "StartUpdate:Immediate" }, f.Updates.Calls);
        // The first release takes the flow as far as StartUpdate, whose answer is held in turn, so
        // the caller is still waiting.
        Assert.Equal(0, callbacks);
        Assert.NotNull(host._appUpdateInfo);

        f.Host.RunFrames(10);
        f.Updates.ReleaseAll();
        f.Host.RunFrames(2);
        Assert.Equal(1, callbacks);
        Assert.Contains("Update System: Immediate update failed: ErrorUserCanceled", f.Lines(LogLevel.Error));
    }

    /// <summary>
    /// An empty check error lets the check pass; then the available flag and the update result pick
    /// the road. With available false, the "NoError" result plays no part and the flow ends at "No
    /// update available".
    /// </summary>
    [Theory]
    [InlineData("", false, "NoError", "I:Update System: No update available")]
    [InlineData("ErrorApiNotAvailable", false, "NoError", "I:Update System: ErrorApiNotAvailable")]
    [InlineData("", true, "ErrorUserCanceled", "E:Update System: Immediate update failed: ErrorUserCanceled")]
    [InlineData("", true, "NoError", "E:Update System: Immediate update complete!")]
    public void The_desktop_store_answers_from_the_services_file(string checkError, bool available, string updateResult, string lastLine)
    {
        AppUpdatePlatform.CreateClient = () => new DesktopAppUpdateClient(new UpdateServiceConfig
        {
            CheckError = checkError, Available = available, UpdateResult = updateResult,
        });
        var host = f.StartHost();
        int callbacks = 0;
        host.StartCheckUpdate(() => callbacks++);
        f.Host.RunFrames(4);
        var last = f.Log.Where(e => e.Message.Contains("Update System")).Select(e => (e.Level == LogLevel.Error ? "E:" : "I:") + e.Message).Last();
        Assert.Equal(lastLine, last);
        // A completed immediate update does not hand control back to the caller, so that row
        // expects 0 callbacks and the others 1.
        Assert.Equal(lastLine.EndsWith("complete!", StringComparison.Ordinal) ? 0 : 1, callbacks);
    }
}
