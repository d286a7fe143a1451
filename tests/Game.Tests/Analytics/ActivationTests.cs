/*
 * Checks how fetched remote values are applied once Firebase starts: the interstitial cool-down,
 * the CMP levels, the internet check, then the update check or the ad-loading gate, and the
 * completion event. Start puts server values into a FirebaseTestHost, installs a Recorder as the
 * activation targets and runs the start until it settles. The tests then compare the recorded
 * calls and the error log. Values, targets and event handlers are set before the start, since the
 * activation runs during it.
 */
using Erasewise.Engine;
using Erasewise.Platform.Updates;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class ActivationTests
{
    /// <summary>Records what the activation applies, in order, with the fetch state seen at each step.</summary>
    sealed class Recorder
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Keeps the completion callback without running it, so a test decides when the update
        /// check ends. It stays null if the check was not started.
        /// </summary>
        public Action? UpdateDone { get; private set; }

        public FirebaseManager.ActivationTargets Targets => new()
        {
            SetTimeWaitingInter = v => Calls.Add($"TimeWaitingInter={v} ({FirebaseManager.FetchState})"),
            SetSettingShowCMP = v => Calls.Add("SettingShowCMP=[" + string.Join(",", v) + "]"),
            SetCheckInternet = v => Calls.Add("SetCheckInternet=" + v),
            StartCheckUpdate = done =>
            {
                Calls.Add("StartCheckUpdate");
                UpdateDone = done;
            },
            InitLoadAds = () => Calls.Add("InitLoadAds"),
        };
    }

    /// <summary>
    /// Host and recorder come back after the activation has run, and the caller must dispose the
    /// host. Without a settings argument the host's standard settings supply the values the server
    /// leaves out.
    /// </summary>
    static (FirebaseTestHost Host, Recorder Recorder) Start(Dictionary<string, string> server, string? settings = null)
    {
        var t = new FirebaseTestHost(settings ?? FirebaseTestHost.Settings());
        foreach (var (k, v) in server) t.Config.ServerValues[k] = v;
        var r = new Recorder();
        FirebaseManager.Targets = r.Targets;
        FirebaseManager.OnFetchCompleted += () => r.Calls.Add("OnFetchCompleted");
        t.StartAndSettle();
        return (t, r);
    }

    /// <summary>
    /// With the check on, the completion event does not wait for it: the event ends the first list,
    /// and InitLoadAds is added only when the stored callback is invoked.
    /// </summary>
    [Fact]
    public void With_the_update_check_on_the_gate_waits_for_the_check_and_the_event_comes_last()
    {
        var (t, r) = Start(new() { ["TIME_FOR_INTER"] = "45", ["LEVEL_CMP"] = "3,9", ["CHECK_INTERNET"] = "off" });
        using (t)
        {
            Assert.Equal(new[] { "TimeWaitingInter=45 (Success)", "SettingShowCMP=[3,9]", "SetCheckInternet=False", "StartCheckUpdate", "OnFetchCompleted" }, r.Calls);
            r.UpdateDone!();
            Assert.Equal("InitLoadAds", r.Calls[^1]);
            Assert.Empty(t.Lines(LogLevel.Error));
        }
    }

    [Fact]
    public void With_the_update_check_off_the_gate_is_tried_at_once_before_the_event()
    {
        // The server sends just CHECK_UPDATE, so 30, -1 and True are the values used when the
        // other keys are missing.
        var (t, r) = Start(new() { ["CHECK_UPDATE"] = "no" });
        using (t)
        {
            Assert.Equal(new[] { "TimeWaitingInter=30 (Success)", "SettingShowCMP=[-1]", "SetCheckInternet=True", "InitLoadAds", "OnFetchCompleted" }, r.Calls);
            Assert.Null(r.UpdateDone);
        }
    }

    /// <summary>
    /// Each row holds a key, its server value, the call expected and the error fragments in order.
    /// A cool-down that is no whole number becomes 30, but a negative one becomes 0. 4294967295 is
    /// 2^32 - 1, which is -1 in 32 bits, hence "is negative"; the twenty-digit value does not fit
    /// 64 bits either and gives 30. Bad LEVEL_CMP pieces are dropped and the good ones kept, so "3,
    /// x,7" gives 3 and 7, and an empty text gives an empty list.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Malformed => new()
    {
        { "TIME_FOR_INTER", "abc", "TimeWaitingInter=30 (Success)", new[] { "TIME_FOR_INTER 'abc'" } },
        { "TIME_FOR_INTER", "12.5", "TimeWaitingInter=30 (Success)", new[] { "TIME_FOR_INTER '12.5'" } },
        // An empty value is no number: not 0 seconds of cool-down.
        { "TIME_FOR_INTER", "", "TimeWaitingInter=30 (Success)", new[] { "TIME_FOR_INTER '' is not a whole number; using 30" } },
        { "TIME_FOR_INTER", " ", "TimeWaitingInter=30 (Success)", new[] { "TIME_FOR_INTER ' ' is not a whole number; using 30" } },
        { "TIME_FOR_INTER", "99999999999999999999", "TimeWaitingInter=30 (Success)", new[] { "TIME_FOR_INTER '99999999999999999999'" } },
        { "TIME_FOR_INTER", "-5", "TimeWaitingInter=0 (Success)", new[] { "TIME_FOR_INTER '-5' is negative" } },
        { "TIME_FOR_INTER", "4294967295", "TimeWaitingInter=0 (Success)", new[] { "TIME_FOR_INTER '4294967295' is negative" } },
        { "LEVEL_CMP", "3, x,7", "SettingShowCMP=[3,7]", new[] { "LEVEL_CMP has a bad piece ' x'" } },
        { "LEVEL_CMP", " -2 ,+4", "SettingShowCMP=[-2,4]", Array.Empty<string>() },
        { "LEVEL_CMP", "", "SettingShowCMP=[]", new[] { "LEVEL_CMP has a bad piece ''" } },
        { "LEVEL_CMP", "5,,6", "SettingShowCMP=[5,6]", new[] { "LEVEL_CMP has a bad piece ''" } },
        { "CHECK_INTERNET", "maybe", "SetCheckInternet=True", new[] { "CHECK_INTERNET 'maybe'" } },
        { "CHECK_UPDATE", "2", "StartCheckUpdate", new[] { "CHECK_UPDATE '2'" } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_built_in_value_is_logged_replaced_and_the_activation_goes_on(string key, string value, string applied, string[] errors)
    {
        var (t, r) = Start(new() { [key] = value });
        using (t)
        {
            Assert.Contains(applied, r.Calls);
            // Three setters, the update check or the gate, and the event make five. A malformed
            // value must neither skip a step nor add one.
            Assert.Equal(5, r.Calls.Count);
            Assert.Contains(r.Calls[3], new[] { "StartCheckUpdate", "InitLoadAds" });
            Assert.Equal("OnFetchCompleted", r.Calls[^1]);
            var logged = t.Lines(LogLevel.Error).ToArray();
            Assert.Equal(errors.Length, logged.Length);
            // Fragments are matched by position, so the rows also fix the order of the errors.
            for (var i = 0; i < errors.Length; i++) Assert.Contains(errors[i], logged[i]);
        }
    }

    [Fact]
    public void A_bad_remote_flag_falls_back_to_the_asset_text()
    {
        // The settings carry "false" because the standard ones give True for a bad flag, as in the
        // table above; only a False here shows that the fallback is this request's own text.
        var settings = JsonRecords.Write(new FirebaseSettings { configCheckInternet = new RemoteConfigRequest("CHECK_INTERNET", "CHECK_INTERNET", "false") });
        var (t, r) = Start(new() { ["CHECK_INTERNET"] = "sometimes" }, settings);
        using (t) Assert.Contains("SetCheckInternet=False", r.Calls);
    }

    /// <summary>
    /// Each step is guarded on its own: the first setter throws, one error is logged and the
    /// remaining steps still run in order. StartCheckUpdate can stay unset because CHECK_UPDATE is
    /// false and the gate is called directly.
    /// </summary>
    [Fact]
    public void A_step_that_throws_does_not_keep_the_gate_and_the_event_from_running()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Config.ServerValues["CHECK_UPDATE"] = "false";
        var calls = new List<string>();
        FirebaseManager.Targets = new FirebaseManager.ActivationTargets
        {
            SetTimeWaitingInter = _ => throw new InvalidOperationException("cool-down broke"),
            SetSettingShowCMP = _ => calls.Add("cmp"),
            SetCheckInternet = _ => calls.Add("internet"),
            InitLoadAds = () => calls.Add("gate"),
        };
        FirebaseManager.OnFetchCompleted += () => calls.Add("completed");
        t.StartAndSettle();
        Assert.Equal(new[] { "cmp", "internet", "gate", "completed" }, calls);
        Assert.Contains("cool-down broke", Assert.Single(t.Lines(LogLevel.Error)));
    }

    /// <summary>
    /// No recorder is installed here, so the values travel through the default targets into the
    /// static fields of the ads and network classes. The pending callback on the services host
    /// shows that the update check was started there.
    /// </summary>
    [Fact]
    public void The_activation_reaches_the_ads_connectivity_and_services_classes()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Config.ServerValues["TIME_FOR_INTER"] = "12";
        t.Config.ServerValues["LEVEL_CMP"] = "5,10";
        t.Config.ServerValues["CHECK_INTERNET"] = "true";
        // The store holds its answer, so the update flow's callback is still pending when the frames end.
        AppUpdatePlatform.CreateClient = () => new FakeAppUpdateClient { Hold = true };
        t.StartAndSettle();

        Assert.Equal(12, InterstitialAdManager.TimeWaitingInter);
        Assert.Equal(new[] { 5, 10 }, AdsUtilities.SettingShowCMP);
        Assert.True(NetworkManager.checkInternet);
        Assert.NotNull(t.ServicesHost.updateCompleteCallback);
    }

    /// <summary>
    /// The update check is on in the standard settings but its host has been destroyed before the
    /// start. The activation logs that one error and still completes, once, without waiting for a
    /// callback that could not come.
    /// </summary>
    [Fact]
    public void Without_a_services_host_the_gate_is_tried_at_once_and_the_event_still_comes()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        EngineObject.Destroy(t.ServicesHost.gameObject);
        Assert.True(ServicesManager.instance == null);
        var completed = 0;
        FirebaseManager.OnFetchCompleted += () => completed++;
        t.StartAndSettle();
        Assert.Equal(1, completed);
        Assert.Contains("No services host for the update check", Assert.Single(t.Lines(LogLevel.Error)));
    }
}
