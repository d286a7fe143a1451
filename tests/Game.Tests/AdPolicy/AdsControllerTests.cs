/*
 * Drives the static AdsController with a fake ad layer and a dictionary of remote settings, and
 * checks which ad is requested and when the caller's action runs. Policy fills the dictionary and
 * calls OnInit, which reads it into the controller; a test then sets LevelCount and calls a show
 * method. FakeAds records requests in Calls and exposes the ad callbacks, so the test plays the
 * ad's events itself. The constructor must set the hooks first, because OnInit reads through them.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.AdPolicy;

public sealed class AdsControllerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly FakeAds ads = new();
    readonly Dictionary<string, string> remote = new();
    /// <summary>
    /// Three separate views, so that Assert.Same can tell which one the controller passed on.
    /// </summary>
    readonly NativeAdContent full, normal, collap;

    public AdsControllerTests()
    {
        AdsController.Ads = ads;
        AdsController.IntValue = k => remote.TryGetValue(k, out var v) ? int.Parse(v) : 0;
        // A missing key throws here but gives 0 in the integer hook, so the two kinds of setting
        // fail differently.
        AdsController.BoolValue = k => remote.TryGetValue(k, out var v) ? bool.Parse(v) : throw new FormatException("Key " + k + " not exist");
        var go = new GameObject("views");
        full = go.AddComponent<NativeAdContent>();
        normal = go.AddComponent<NativeAdContent>();
        collap = go.AddComponent<NativeAdContent>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives both interstitial starts one value, so the first-run mark makes no difference unless a
    /// test changes one of them. The collapsible and native keys likewise share one start and one
    /// distance. OnInit comes last: a later change to the dictionary has no effect until it is
    /// called again.
    /// </summary>
    void Policy(bool interNext, int start, int distance, int playKind = 0, int resultKind = 0, int collapStart = 0, int collapDist = 0)
    {
        remote[RemoteKeys.INTER_RESULT_DEFAULT] = interNext ? "true" : "false";
        remote[RemoteKeys.START_INTER] = remote[RemoteKeys.START_INTER_SS_2] = start.ToString();
        remote[RemoteKeys.RELOAD_INTER_PLAY] = distance.ToString();
        remote[RemoteKeys.PLAY_ADS] = playKind.ToString();
        remote[RemoteKeys.RESULT_ADS] = resultKind.ToString();
        foreach (var k in new[] { RemoteKeys.START_COLLAP_PLAY, RemoteKeys.START_COLLAP_RESULT, RemoteKeys.START_NATIVE_PLAY, RemoteKeys.START_NATIVE_RESULT })
            remote[k] = collapStart.ToString();
        foreach (var k in new[] { RemoteKeys.RELOAD_BANNER_PLAY, RemoteKeys.RELOAD_BANNER_COLLAP_RESULT, RemoteKeys.RELOAD_NATIVE_PLAY, RemoteKeys.RELOAD_NATIVE_COLLAP_RESULT })
            remote[k] = collapDist.ToString();
        AdsController.OnInit();
    }

    /// <summary>
    /// With start 3 and distance 2, level 7 is 4 past the start and due, 8 is 5 past and not due,
    /// and 2 lies before the start. A distance of -2 gives the same answers as 2. Distance 0 makes
    /// only the start itself due. int.MinValue has no positive int counterpart, so Math.Abs would
    /// throw on it; the row expects a plain false.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 2, true)]
    [InlineData(8, 3, 2, false)]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 2, true)]
    [InlineData(7, 3, -2, true)]
    [InlineData(8, 3, -2, false)]
    [InlineData(3, 3, 0, true)]
    [InlineData(4, 3, 0, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(5, 0, int.MinValue, false)]
    public void Cadence_is_due_from_its_start_every_distance(int n, int s, int d, bool due) =>
        Assert.Equal(due, AdsController.Cadence(n, s, d));

    /// <summary>
    /// When the action must run: inside the ShowInterNext call, in the interstitial's close
    /// callback, or only once the full-screen native that follows it is closed.
    /// </summary>
    public enum Moment { AtOnce, InterClose, NativeClose }

    // typeOfInterNext, isShowWinPop, test device, level count, interstitial shown, full native configured, ready -> when the action runs
    [Theory]
    [InlineData(true, false, false, 3, true, true, true, Moment.AtOnce)]      // win popup's Next while the gate is at the level end
    [InlineData(false, false, true, 3, true, true, true, Moment.AtOnce)]     // test device
    [InlineData(false, false, false, 4, true, true, true, Moment.AtOnce)]    // cadence not due
    [InlineData(false, false, false, 3, true, false, false, Moment.InterClose)]
    [InlineData(false, false, false, 5, true, true, true, Moment.NativeClose)]
    [InlineData(false, false, false, 3, true, true, false, Moment.InterClose)] // configured but nothing loaded: no hang
    [InlineData(false, false, false, 3, false, true, true, Moment.NativeClose)] // cool-down: the native takes its place
    [InlineData(false, false, false, 3, false, true, false, Moment.InterClose)]
    [InlineData(false, false, false, 3, false, false, false, Moment.InterClose)]
    [InlineData(true, true, false, 3, true, true, true, Moment.NativeClose)]
    public void ShowInterNext_runs_the_action_once_at_the_right_moment(bool interNext, bool winPop, bool testDevice, int count,
        bool shown, bool configured, bool ready, Moment moment)
    {
        // Start 3 and distance 2 make counts 3 and 5 due and 4 not due.
        Policy(interNext, 3, 2);
        AdsController.LevelCount = count;
        ads.TestDevice = testDevice;
        if (configured) ads.Natives.Add(AdKeys.NATIVE_FULL_RESULT);
        if (ready) ads.Ready.Add(AdKeys.NATIVE_FULL_RESULT);
        int runs = 0;
        AdsController.ShowInterNext(winPop, full, () => runs++);

        if (moment == Moment.AtOnce)
        {
            Assert.Equal(1, runs);
            Assert.DoesNotContain("inter INTER_NEXT", ads.Calls);
            return;
        }
        Assert.Equal(0, runs);
        Assert.Contains("inter INTER_NEXT", ads.Calls);
        // An interstitial held back by the cool-down never reports being shown but still closes,
        // with false.
        if (shown) ads.InterShown?.Invoke();
        ads.InterClosed!(shown);
        if (moment == Moment.InterClose)
        {
            Assert.Equal(1, runs);
            // No native was requested, so no later close can run the action a second time.
            Assert.Null(ads.NativeClosed);
            return;
        }
        Assert.Equal(0, runs);
        Assert.Same(full, ads.LastNormal);
        // Closed twice on purpose: the repeated callback must not run the action again.
        ads.NativeClosed!(true);
        ads.NativeClosed!(true);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowInterNext_stays_once_when_the_test_mark_flips_between_shown_and_closed(bool markAfterShown)
    {
        Policy(false, 3, 2);
        AdsController.LevelCount = 3;
        ads.Natives.Add(AdKeys.NATIVE_FULL_RESULT);
        ads.Ready.Add(AdKeys.NATIVE_FULL_RESULT);
        ads.TestDevice = !markAfterShown;
        int runs = 0;
        ads.TestDevice = false;
        AdsController.ShowInterNext(false, full, () => runs++);
        // With markAfterShown true the mark is off at shown and on at closed; with false it is the
        // other way round. Exactly one of the callbacks may run the action in either order.
        ads.TestDevice = !markAfterShown;
        ads.InterShown!();
        ads.TestDevice = markAfterShown;
        ads.InterClosed!(true);
        // Null when no native was requested, in which case the interstitial's close must already
        // have run the action.
        ads.NativeClosed?.Invoke(true);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void First_run_uses_the_first_run_start()
    {
        Policy(false, 0, 2);
        remote[RemoteKeys.START_INTER] = "5";
        remote[RemoteKeys.START_INTER_SS_2] = "2";
        // Policy gave both starts the same value, so they are set apart above and read again here.
        AdsController.OnInit();
        var store = new GameObject("store").AddComponent<PrefManager>();
        // Count 2 lies before the first-run start of 5, so no ad is requested; with firstPlay off
        // the start is 2 and the same count is due.
        AdsController.LevelCount = 2;
        store.firstPlay = true;
        AdsController.ShowInterNext(false, full, () => { });
        Assert.Empty(ads.Calls);
        store.firstPlay = false;
        AdsController.ShowInterNext(false, full, () => { });
        Assert.Equal(new[] { "inter INTER_NEXT" }, ads.Calls);
    }

    // kind, test device, cadence due, collapsible banner configured -> calls after hiding the other screen's native
    [Theory]
    [InlineData(0, false, true, true, "hide banner")]
    [InlineData(1, true, true, true, "hide banner")]
    [InlineData(1, false, true, false, "native {N} +collap")]
    [InlineData(1, false, false, false, "native {N}")]
    [InlineData(2, false, true, true, "banner {CB}")]
    [InlineData(2, false, true, false, "banner {B}")]
    [InlineData(2, false, false, true, "banner {B}")]
    [InlineData(2, true, true, true, "banner {CB}")]
    public void CheckShowAds_picks_the_screen_ad(int kind, bool testDevice, bool due, bool collapConfigured, string expected)
    {
        // Runs each row for both screens. Kind 0 hides the banner; kind 1 shows a native, with the
        // collapsible view only when due; kind 2 shows a banner, collapsible only when due and
        // configured. A test device loses the native but keeps the banner.
        foreach (var play in new[] { true, false })
        {
            ads.Calls.Clear();
            Policy(false, 3, 2, kind, kind, 4, 2);
            // The collapsible start is 4 and its distance 2, so 6 is due and 5 is not.
            AdsController.LevelCount = due ? 6 : 5;
            ads.TestDevice = testDevice;
            ads.Banners.Clear();
            if (collapConfigured) ads.Banners.Add(play ? AdKeys.BANNER_COLLAP_PLAY : AdKeys.BANNER_COLLAP_RESULT);
            if (play) AdsController.CheckShowAdsPlay(normal, collap);
            else AdsController.CheckShowAdsResult(normal, collap);
            var want = expected.Replace("{N}", play ? "NATIVE_PLAY" : "NATIVE_RESULT")
                .Replace("{CB}", play ? "BANNER_COLLAP_PLAY" : "BANNER_COLLAP_RESULT").Replace("{B}", play ? "BANNER_PLAY" : "BANNER_RESULT");
            // Compares the whole list, so the other screen's native must be hidden first and
            // nothing else may be requested.
            Assert.Equal(new[] { "hide " + (play ? "NATIVE_RESULT" : "NATIVE_PLAY"), want }, ads.Calls);
            if (want.StartsWith("native")) Assert.Same(normal, ads.LastNormal);
        }
    }

    [Fact]
    public void Before_the_first_fetch_both_screens_hide_the_banner_and_the_gate_runs_next_at_once()
    {
        // OnInit is not called in this test, so the screens go by what the controller holds before
        // a fetch.
        AdsController.CheckShowAdsPlay(normal, collap);
        AdsController.CheckShowAdsResult(normal, collap);
        Assert.Equal(new[] { "hide NATIVE_RESULT", "hide banner", "hide NATIVE_PLAY", "hide banner" }, ads.Calls);
        // Distance 0 at count 1 with start 0: not due, so the win popup's Next goes on without an ad.
        AdsController.LevelCount = 1;
        int runs = 0;
        AdsController.ShowInterNext(false, full, () => runs++);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void OnInit_reads_every_key_on_its_own_and_a_second_fetch_overwrites_all()
    {
        Policy(true, 3, 2, 1, 2, 4, 5);
        var (flag, ints) = AdsController.Values;
        Assert.True(flag);
        // The order is the interstitial distance 2, its two starts 3, two runs of starts 4, 4 and
        // distances 5, 5, then the play kind 1 and the result kind 2.
        Assert.Equal(new[] { 2, 3, 3, 4, 4, 5, 5, 4, 4, 5, 5, 1, 2 }, ints);

        remote.Clear();
        remote[RemoteKeys.PLAY_ADS] = "2";
        // One integer key now throws, and the cleared dictionary makes the bool hook throw too.
        AdsController.IntValue = k => k == RemoteKeys.START_INTER ? throw new FormatException("bad") : remote.TryGetValue(k, out var v) ? int.Parse(v) : 0;
        AdsController.OnInit();
        (flag, ints) = AdsController.Values;
        Assert.False(flag);
        // Failed and missing keys fall back to 0 instead of keeping the first fetch's values, and
        // PLAY_ADS, listed after the failing key, still arrives as 2.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0 }, ints);
        Assert.Contains(host.Errors, l => l.Contains(RemoteKeys.INTER_RESULT_DEFAULT));
        Assert.Contains(host.Errors, l => l.Contains(RemoteKeys.START_INTER));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ShowRewarded_runs_the_action_only_when_earned(bool earned, int runs)
    {
        int n = 0;
        AdsController.ShowRewarded(AdKeys.REWARD_HINT, () => n++);
        ads.Earn(earned);
        Assert.Equal(runs, n);
    }

    [Fact]
    public void Not_started_ad_layer_answers_not_shown_at_once()
    {
        // Drops the fake layer set by the constructor; the value hooks are then set again so that
        // OnInit reads 0 and false for every key.
        AdsController.Reset();
        AdsController.IntValue = _ => 0;
        AdsController.BoolValue = _ => false;
        AdsController.OnInit();
        // Count 0 with start 0 and distance 0 is due, so the cadence does not skip the ad: the
        // action runs because the absent layer answers that nothing was shown.
        AdsController.LevelCount = 0;
        int next = 0, reward = 0;
        AdsController.ShowInterNext(false, full, () => next++);
        AdsController.ShowRewarded(AdKeys.REWARD_CHAPTER, () => reward++);
        Assert.Equal(1, next);
        // Gives anything deferred a chance to run, which would show up as a second next or an
        // unearned reward.
        host.RunFrames(3);
        Assert.Equal(1, next);
        Assert.Equal(0, reward);
        foreach (var key in new[] { AdKeys.REWARD_CHAPTER, AdKeys.REWARD_HINT, AdKeys.REWARD_REVIVE, AdKeys.REWARD_X2HINT })
            Assert.False(AdsController.hasReward(key));
    }
}
