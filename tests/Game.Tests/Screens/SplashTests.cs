/*
 * Runs the splash screen on a headless host: the loading bar's timing and texts, its early end,
 * the fetch events and the change to the game scene. Build assembles a LoadingUI by hand, and
 * RunToCompletion steps it frame by frame until its completion event fires. Network source and ad
 * flags are static, so a test sets them before Build. Durations are game time, not real time.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;
using Erasewise.Platform.Network;

namespace Erasewise.Game.Tests.Screens;

public sealed class SplashTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> texts = new();
    LoadingUI ui = null!;
    Image bar = null!;
    /// <summary>
    /// A count rather than a flag, so that a second completion is caught.
    /// </summary>
    int completions;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without text, percent stays null and RunToCompletion records nothing. With slider, the bar
    /// object carries a Slider next to its Image.
    /// </summary>
    void Build(bool withText = true, bool slider = false)
    {
        host.Engine.Batch(() =>
        {
            var go = new GameObject("Loading");
            ui = go.AddComponent<LoadingUI>();
            var barGo = new GameObject("Bar", typeof(RectTransform));
            bar = barGo.AddComponent<Image>();
            if (slider) barGo.AddComponent<Slider>();
            ui.loadingBar = barGo;
            if (withText) ui.percent = new GameObject("P", typeof(RectTransform)).AddComponent<Text>();
            ui.loadingCompleteEvent.AddListener(() => completions++);
        });
    }

    // Runs until completion, recording each new text; returns the seconds of game time it took.
    float RunToCompletion(float limit = 10)
    {
        float start = Time.time;
        // Gives up after limit * 60 frames, 600 by default, so a bar that never completes fails
        // the caller's checks instead of hanging the run.
        for (int i = 0; i < limit * 60 && completions == 0; i++)
        {
            host.RunFrames(1);
            // Stores a text when it differs from the last one, so a percentage the bar jumps over
            // is missing from the list.
            if (ui.percent != null && (texts.Count == 0 || texts[^1] != ui.percent.text)) texts.Add(ui.percent.text);
        }
        return Time.time - start;
    }

    [Fact]
    public void Online_bar_runs_five_seconds_in_hundredths_then_completes()
    {
        Build();
        float took = RunToCompletion();
        Assert.Equal(1, completions);
        Assert.InRange(took, 5.0f, 5.4f);
        Assert.Equal("Loading 100%", texts[^1]);
        Assert.Contains("Loading 22%", texts);
        Assert.DoesNotContain("Loading 94%", texts);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Contains("Loading Completed", host.Log.Lines());
        // The loading flag must be down once the bar has completed.
        Assert.False(AdsUtilities.IsLoadingGame);
    }

    // The desktop connectivity stand-in answers: simulated offline (F9 or services.json) or the machine without a network.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Offline_bar_runs_three_seconds(bool simulatedOffline, bool machineOnline)
    {
        // Either cause is enough: the first row is offline by configuration on a connected
        // machine, the second by the machine itself.
        NetworkPlatform.Source = new DesktopNetworkStatus(new ConnectivityServiceConfig { Offline = simulatedOffline }, () => machineOnline);
        Build();
        float took = RunToCompletion();
        // 101 waits of 0.03 s, each two frames long at 60 frames a second.
        Assert.InRange(took, 3.0f, 3.6f);
        // The 202 frames come to about 3.37 s, inside the range above, while the nominal wait
        // stays at 3.
        Assert.Equal(3f, ui.timeWaiting);
        Assert.Contains("Loading 4%", texts);
        foreach (var skipped in new[] { "Loading 5%", "Loading 11%", "Loading 15%" }) Assert.DoesNotContain(skipped, texts);
        Assert.Equal("Loading 100%", texts[^1]);
    }

    [Fact]
    public void Priority_notice_ends_the_wait_early()
    {
        Build();
        host.RunSeconds(1f);
        // With no splash ad the managers answer at once, so the bar may read 100% right after the notice.
        var at = ui.percent!.text;
        AdsUtilities.OnLoadPrimaryAdCompleted?.Invoke();
        // Cuts off the eight characters of "Loading " and the percent sign. One second of five is
        // 20%, and the range leaves room for frame rounding.
        Assert.InRange(int.Parse(at[8..^1]), 18, 21);
        float took = RunToCompletion();
        // About four seconds of the bar were left, so a finish this quick shows that the notice
        // cut the wait short.
        Assert.InRange(took, 0.1f, 0.3f);
        Assert.Equal(1, completions);
        Assert.Equal("Loading 100%", ui.percent.text);
    }

    [Fact]
    public void No_ads_path_completes_even_when_a_priority_notice_comes_during_its_wait()
    {
        AdsUtilities.NoAds = true;
        Build();
        host.RunFrames(1);
        // Without ads the bar is full after the first frame, but completion still follows a short
        // wait. The notice below falls into that wait.
        Assert.Equal("Loading 100%", ui.percent!.text);
        AdsUtilities.OnLoadPrimaryAdCompleted?.Invoke();
        host.RunSeconds(0.2f);
        Assert.Equal(1, completions);
        Assert.True(AdsUtilities.IsLoadingGame == false);
        // Runs on past the first completion to show that the notice did not cause another.
        host.RunSeconds(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Bar_without_text_or_with_a_slider_runs_without_failing()
    {
        Build(withText: false, slider: true);
        RunToCompletion();
        Assert.Equal(1, completions);
        Assert.Equal(1f, bar.GetComponent<Slider>()!.value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Normal_ad_group_is_requested_once_per_run()
    {
        AdsUtilities.loadAdsIsStarted = true;
        Build();
        RunToCompletion();
        // Asks once more after the splash has finished; the log must hold a single request for
        // both together.
        AdsUtilities.LoadAdNormal();
        Assert.Single(host.Log.Lines(), l => l == "Orvane: Load normal ads");
    }

    [Fact]
    public void Fetch_events_log_and_read_the_policy_before_the_store_loads()
    {
        var order = new List<string>();
        // Records the moment the ad policy is read by noting the lookup of its key; other keys
        // pass unrecorded.
        AdsController.IntValue = k => { if (k == RemoteKeys.PLAY_ADS) order.Add("policy"); return 0; };
        AdsController.BoolValue = _ => false;
        host.Engine.Batch(() => new GameObject("L").AddComponent<LoadingPop>());
        // Subscribed after LoadingPop exists. Handlers run in the order they were added, so a
        // handler LoadingPop has already added comes first and the policy is in place when the
        // store loads.
        FirebaseManager.OnFetchCompleted += () => order.Add("store");
        FirebaseManager.OnFetchCompleted?.Invoke();
        FirebaseManager.OnFetchFailed?.Invoke();
        Assert.Equal(new[] { "policy", "store", "policy" }, order);
        Assert.Contains("FBase Fetch Complete", host.Log.Lines(LogLevel.Error));
        Assert.Contains("FBase Fetch Failed", host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void StartGame_loads_the_game_scene_once()
    {
        int built = 0;
        host.RegisterScene(1, "Game", () => built++);
        LoadingPop pop = null!;
        host.Engine.Batch(() =>
        {
            var go = new GameObject("L");
            // The object has to outlive the scene change, as the popup and its preferences sit on
            // it.
            EngineObject.DontDestroyOnLoad(go);
            pop = go.AddComponent<LoadingPop>();
            pop.pref = go.AddComponent<PrefManager>();
        });
        // Both calls come before any frame runs, so the second meets a load that is already
        // requested and must not start another.
        pop.StartGame();
        pop.StartGame();
        // Preferences are loaded within StartGame itself, before the scene changes.
        Assert.True(pop.pref!.dataLoaded);
        host.RunFrames(10);
        Assert.Equal(1, built);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
