/*
 * Checks how interstitial units and InterstitialAdManager behave from request to close: callbacks,
 * loading-screen switches, the showing hold, the cool-down and reloads. A typical test loads a
 * unit, shows it by placement name, then plays the ad's part with SimulateOpen, SimulateClose or
 * SimulateFailToOpen and steps frames so the event reaches the manager. Two timers start at a
 * close and run independently: a two-second hold on InterstitialAd.IsShowing, counted in
 * hiddenCount, and a cool-down of TimeWaitingInter seconds behind WaitingForInter. The manager's
 * state is static, so tests set the cool-down length before the close that reads it.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public sealed class InterstitialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own kit
    /// and disposes it afterwards.
    /// </summary>
    readonly FullScreenKit k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Matched exactly against log lines, spelling and trailing space included. The load lines add
    /// a space of their own, which puts two before "loading".
    /// </summary>
    const string Label = "Orvane SDK: Intersitial Ads Admob ";

    // A loaded unit whose next show is driven by hand.
    InterstitialAdAdmob Loaded(string name = "INTER_NEXT", string id = "inter/a", bool autoReload = true)
    {
        // With the manual script, opening and closing happen only when the test simulates them.
        // The 0.3 s run lets the load finish, and the assertion stops a test early if it did not.
        k.Ads.ScriptShow(id, ShowScript.Manual);
        var unit = k.Inter(name, id, autoReload);
        k.H.Run(0.3f);
        Assert.True(unit.IsAvailable());
        return unit;
    }

    [Fact]
    public void Unknown_placement_answers_closed_false_at_once_and_leaves_the_loading_screen_alone()
    {
        Loaded();
        k.ShowInter("INTER_OTHER");
        Assert.Equal(new[] { "closed False" }, k.Heard);
        Assert.Empty(k.Panel);
        // The extra seconds would expose a late second answer; the list must still hold just the
        // one.
        k.H.Run(3);
        Assert.Equal(new[] { "closed False" }, k.Heard);
        Assert.DoesNotContain("INTERSTITIAL_ADS", k.Events);
    }

    [Fact]
    public void Happy_path_order_cool_down_of_exactly_its_length_and_the_showing_hold()
    {
        // Five seconds is longer than the two-second showing hold, so the ends of the two timers
        // can be told apart.
        InterstitialAdManager.TimeWaitingInter = 5;
        Loaded();
        k.ShowInter();
        Assert.Equal(new[] { true }, k.Panel);
        Assert.True(k.LoadingScreenUp);
        // The flag goes up with the request, before the ad has opened and before the caller hears
        // anything.
        Assert.True(InterstitialAd.IsShowing);
        Assert.Contains("INTERSTITIAL_ADS", k.Events);
        Assert.Empty(k.Heard);

        var ad = k.Ad("inter/a");
        ad.SimulateOpen();
        k.H.Frames(2);
        Assert.Equal(new[] { true, false }, k.Panel);
        Assert.False(k.LoadingScreenUp);
        Assert.Equal(new[] { "showed" }, k.Heard);
        Assert.Contains(Label + "full screen content opened.", k.H.Lines());

        ad.SimulateClose();
        k.RunUntil(() => k.Heard.Count == 2);
        double closedAt = k.H.Now;
        Assert.Equal(new[] { "showed", "closed True" }, k.Heard);
        // The close switches the loading screen off again although the open already did, hence the
        // second false.
        Assert.Equal(new[] { true, false, false }, k.Panel);
        Assert.True(InterstitialAdManager.WaitingForInter);
        Assert.Equal(2, k.Ads.Loads.Count); // auto-reload asked for a fresh ad at the close

        double showingFor = k.RunUntil(() => !InterstitialAd.IsShowing);
        // Both timers are measured from the same close: the hold ends after about 2 s, the
        // cool-down after about 5 s.
        Assert.InRange(k.H.Now - closedAt, 1.98, 2.05);
        k.RunUntil(() => !InterstitialAdManager.WaitingForInter);
        Assert.InRange(k.H.Now - closedAt, 4.98, 5.05);
        Assert.True(showingFor > 1.9);
        // hiddenCount holds the number of showing holds still running, so it must be back at zero
        // once the hold has ended.
        Assert.Equal(0, InterstitialAdManager.hiddenCount);
    }

    [Fact]
    public void Two_closes_a_second_apart_hold_the_showing_flag_until_two_seconds_after_the_second()
    {
        // With no cool-down, the second interstitial can be shown one second after the first
        // closes.
        InterstitialAdManager.TimeWaitingInter = 0;
        Loaded();
        Loaded("INTER_B", "inter/b");
        k.ShowInter();
        k.Ad("inter/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("inter/a").SimulateClose();
        k.H.Frames(2);
        k.H.Run(1);
        k.ShowInter("INTER_B");
        // The reference is kept because the close triggers a reload, after which the newest ad of
        // this id is a different object.
        var b = k.Ads.FullScreenAds("inter/b").First();
        b.SimulateOpen();
        k.H.Frames(2);
        b.SimulateClose();
        k.RunUntil(() => k.Heard.Count(h => h == "closed True") == 2);
        double second = k.H.Now;
        Assert.Equal(2, InterstitialAdManager.hiddenCount);
        // The first close was about 1 s before the second, so 1.2 s later its hold is some 2.2 s
        // old and over, while the second still has about 0.8 s to run. The flag must follow the
        // last hold, not the first to end.
        k.H.Run(1.2f); // the first hold has ended
        Assert.Equal(1, InterstitialAdManager.hiddenCount);
        Assert.True(InterstitialAd.IsShowing);
        k.RunUntil(() => !InterstitialAd.IsShowing);
        Assert.InRange(k.H.Now - second, 1.98, 2.05);
    }

    public static IEnumerable<object[]> Unavailable => new[]
    {
        new object[] { "cool-down" },
        new object[] { "nothing loaded" },
        new object[] { "client refuses" },
        new object[] { "no ads" },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void An_unavailable_unit_turns_the_screen_off_answers_false_and_restarts_no_cool_down(string why)
    {
        // Must be scripted before the unit is created, because Setup already starts the load.
        // Loaded() cannot be used here, as it asserts that the unit is available.
        if (why == "nothing loaded") k.Ads.Script("inter/a", LoadOutcome.Hang());
        var unit = k.Inter();
        k.H.Run(0.3f);
        switch (why)
        {
            // Sets the flag with no timer behind it, so nothing is due to clear it. If it is clear
            // after the long run, the refused show must have started a wait.
            case "cool-down": InterstitialAdManager.WaitingForInter = true; break;
            case "client refuses": k.Ad("inter/a").Refuse = true; break;
            case "no ads": AdsUtilities.NoAds = true; break;
        }
        Assert.False(unit.IsAvailable());

        k.ShowInter();
        Assert.Equal(new[] { "closed False" }, k.Heard);
        // A known but unavailable placement sends one "off" and never "on". An unknown placement
        // sends nothing at all.
        Assert.Equal(new[] { false }, k.Panel);
        Assert.False(InterstitialAd.IsShowing);
        Assert.DoesNotContain("INTERSTITIAL_ADS", k.Events);
        k.H.Run(40);
        // No cool-down was started: a flag set by hand stays, a clear one stays clear.
        Assert.Equal(why == "cool-down", InterstitialAdManager.WaitingForInter);
        Assert.Equal(new[] { "closed False" }, k.Heard);
    }

    [Fact]
    public void Two_overlapping_shows_only_the_second_caller_hears()
    {
        Loaded();
        k.ShowInter(tag: "first ");
        var first = k.Ad("inter/a");
        // This call replaces the first caller's pending callbacks. Its immediate false answer then
        // uses up the closed callback, so the later close of the first ad has nobody left to tell.
        k.ShowInter(tag: "second ");
        first.SimulateOpen();
        k.H.Frames(2);
        first.SimulateClose();
        k.H.Run(3);
        // The second request found the ad already in use and was answered at once; the first ad's open then
        // reached the pending showed callback, which is the second caller's. The first caller hears nothing.
        Assert.Equal(new[] { "second closed False", "second showed" }, k.Heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_failure_answers_false_with_no_cool_down_no_hold_and_a_reload_only_with_auto_reload(bool autoReload)
    {
        Loaded(autoReload: autoReload);
        // Counted after the initial load, so only a reload caused by the failed open can raise it.
        int loadsBefore = k.Ads.Loads.Count;
        k.ShowInter();
        k.Ad("inter/a").SimulateFailToOpen(7, "boom");
        k.H.Frames(2);
        Assert.Equal(new[] { "closed False" }, k.Heard);
        Assert.Equal(new[] { true, false }, k.Panel);
        Assert.False(InterstitialAd.IsShowing);
        Assert.False(InterstitialAdManager.WaitingForInter);
        Assert.Equal(0, InterstitialAdManager.hiddenCount);
        Assert.Contains(Label + "failed to open full screen content with error : { Code: 7, Message: boom, Domain: stand-in.ads }", k.H.Lines(LogLevel.Error));
        k.H.Run(1);
        Assert.Equal(loadsBefore + (autoReload ? 1 : 0), k.Ads.Loads.Count);
    }

    [Fact]
    public void Close_with_auto_reload_queues_the_reload_after_the_callers_closed_callback()
    {
        Loaded();
        int loadsAtClose = -1;
        // Captures the number of loads at the moment the callback runs. If that equals the count
        // before the close, the reload had not been requested yet. The starting value of -1 makes
        // a callback that never runs fail the test.
        InterstitialAdManager.ShowInterstitial("INTER_NEXT", null, _ => loadsAtClose = k.Ads.Loads.Count);
        int before = k.Ads.Loads.Count;
        k.Ad("inter/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("inter/a").SimulateClose();
        k.H.Frames(2);
        Assert.Equal(before, loadsAtClose);
        Assert.Equal(before + 1, k.Ads.Loads.Count);
    }

    [Fact]
    public void Showing_without_waiting_during_a_cool_down_shows_and_the_cancelled_wait_logs_at_its_own_end()
    {
        InterstitialAdManager.TimeWaitingInter = 10;
        Loaded();
        k.ShowInter();
        k.Ad("inter/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("inter/a").SimulateClose();
        k.H.Run(1);
        double closedAt = k.H.Now;
        Assert.True(InterstitialAdManager.WaitingForInter);

        // The flag drops at once, but the wait behind it is only marked as cancelled and logs when
        // its own time is up.
        InterstitialAdManager.ShowInterstitialWithoutWaiting("INTER_NEXT", null, ok => k.Heard.Add("again " + ok));
        Assert.False(InterstitialAdManager.WaitingForInter);
        Assert.True(k.Ad("inter/a").Used);
        k.RunUntil(() => k.H.Lines().Contains("Orvane SDK: RestartWaitForInter cancelled"));
        // closedAt is read about 1 s after the real close, so the 10 s wait has roughly 9 s left
        // from there.
        Assert.InRange(k.H.Now - closedAt, 7.9, 9.1);
    }

    [Fact]
    public void Load_lines_keep_their_spelling_and_spacing()
    {
        Loaded();
        Assert.Contains(Label + " loading: INTER_NEXT, id:inter/a", k.H.Lines());
        Assert.Contains(k.H.Lines(), l => l.StartsWith(Label + " loaded INTER_NEXT with response : "));
    }

    // A cool-down from a bad remote value: negative is none, above a day is a day, and interstitials come back.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(30, 30_000)]
    [InlineData(2_147_484, 86_400_000)]
    [InlineData(int.MaxValue, 86_400_000)]
    public void Cool_down_length_never_overflows(int seconds, int ms)
    {
        // 2,147,484 s is the first whole second whose milliseconds, 2,147,484,000, exceed
        // int.MaxValue (2,147,483,647). It must come out as one day, 86,400,000 ms, not as a
        // wrapped negative number.
        Assert.Equal(ms, InterstitialAdManager.CoolDownMs(seconds));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2_000_000)]
    public void A_negative_cool_down_ends_at_once_and_the_next_interstitial_shows(int seconds)
    {
        InterstitialAdManager.TimeWaitingInter = seconds;
        Loaded();
        k.ShowInter();
        k.Ad("inter/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("inter/a").SimulateClose();
        k.H.Run(1);
        Assert.False(InterstitialAdManager.WaitingForInter);
        Assert.Empty(k.H.Lines(LogLevel.Error));
        // The out-of-range value is warned about once and is not an error; the wait then counts as
        // zero.
        Assert.Single(k.H.Lines(LogLevel.Warning), l => l.Contains("cool-down of " + seconds + " s is out of range"));
        k.ShowInter(tag: "next ");
        // Two recorded Show calls prove that the second request reached the client, so no
        // simulated open is needed.
        Assert.Equal(2, k.Ads.Calls.Count(c => c.StartsWith("Show Interstitial")));
        Assert.DoesNotContain("next closed False", k.Heard);
    }

    [Fact]
    public void A_new_cool_down_cancels_the_older_one_so_it_cannot_end_the_newer_early()
    {
        InterstitialAdManager.TimeWaitingInter = 10;
        Loaded();
        Loaded("INTER_B", "inter/b");
        // Two interstitials up at once: the second starts before the first closes.
        k.ShowInter();
        // Not refused, because the cool-down starts at a close and not at a show.
        k.ShowInter("INTER_B");
        var a = k.Ad("inter/a");
        var b = k.Ads.FullScreenAds("inter/b").First();
        a.SimulateOpen();
        b.SimulateOpen();
        k.H.Frames(2);
        a.SimulateClose();
        k.H.Frames(2);
        k.H.Run(4);
        b.SimulateClose();
        k.H.Frames(2);
        double secondClose = k.H.Now;
        // With the first close at 0 s, the second comes at about 4 s and this run ends at about 11
        // s. The first wait would have ended at 10 s; the second lasts until about 14 s, so the
        // flag must still be up.
        k.H.Run(7); // past the end of the first wait
        Assert.True(InterstitialAdManager.WaitingForInter);
        Assert.Contains("Orvane SDK: RestartWaitForInter cancelled", k.H.Lines());
        k.RunUntil(() => !InterstitialAdManager.WaitingForInter);
        Assert.InRange(k.H.Now - secondClose, 9.9, 10.1);
    }

    [Fact]
    public void An_ad_delivered_with_an_error_is_destroyed_and_retried()
    {
        k.Ads.Script("inter/a", LoadOutcome.AdAndError(TimeSpan.FromMilliseconds(100), 3, "odd"));
        var unit = k.Inter();
        k.H.Run(0.3f);
        Assert.False(unit.IsAvailable());
        // Single also shows that no retry has been made yet, since a second load would have
        // produced a second ad.
        Assert.True(k.Ads.FullScreenAds("inter/a").Single().IsDestroyed);
        Assert.Contains("INTERSTITIAL_ADS_LOAD_FAIL", k.Events);
        // The first retry comes 2 s after the failure at about 0.1 s, so it falls inside this run.
        k.H.Run(2);
        Assert.True(unit.IsAvailable());
    }

    [Theory]
    [InlineData("showed")]
    [InlineData("closed")]
    public void A_game_callback_that_throws_leaves_the_manager_sound(string which)
    {
        InterstitialAdManager.TimeWaitingInter = 1;
        Loaded();
        InterstitialAdManager.ShowInterstitial("INTER_NEXT",
            () => { if (which == "showed") throw new InvalidOperationException("game fault"); },
            _ => { if (which == "closed") throw new InvalidOperationException("game fault"); });
        k.Ad("inter/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("inter/a").SimulateClose();
        k.H.Frames(2);
        // The exception is caught and logged. The checks below show that the rest of the open and
        // close handling ran regardless: screen off, hold counted, cool-down started.
        Assert.Contains(k.H.Lines(LogLevel.Error), l => l.Contains("game fault"));
        Assert.False(k.LoadingScreenUp);
        Assert.True(InterstitialAdManager.WaitingForInter);
        Assert.Equal(1, InterstitialAdManager.hiddenCount);
        // Long enough for both the 2 s hold and the 1 s cool-down to end.
        k.H.Run(2.2f);
        Assert.False(InterstitialAd.IsShowing);
        Assert.False(InterstitialAdManager.WaitingForInter);
        // The slot was emptied: a later show with no unit answers only its own caller.
        k.ShowInter("NONE");
        Assert.Equal(new[] { "closed False" }, k.Heard);
    }
}
