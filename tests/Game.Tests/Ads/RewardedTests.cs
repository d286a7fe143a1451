/*
 * Follows a rewarded ad from load through show, reward and close, and checks what the caller
 * hears, when the toast appears and how long the showing flag stays up. FullScreenKit supplies the
 * fake ads, the recorded answers and the clock; the tests fire the open, reward, close and failure
 * events by hand and step frames between them. The managers keep static state (the unit list, one
 * reward callback slot, the showing flag and a hidden counter), so the order of these events
 * decides the outcome.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public sealed class RewardedTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance of this class for each case, so every case gets its
    /// own kit, and Dispose closes it.
    /// </summary>
    readonly FullScreenKit k = new();

    public void Dispose() => k.Dispose();

    const string Toast = "No ads avaiable!";

    /// <summary>
    /// Creates a unit and runs 0.3 seconds so that its load can finish. The show script is set to
    /// Manual first, which leaves opening, rewarding and closing to the test.
    /// </summary>
    RewardedAdAdmob Loaded(string name = "REWARD_HINT", string id = "reward/a", bool autoReload = true)
    {
        k.Ads.ScriptShow(id, ShowScript.Manual);
        var unit = k.Rewarded(name, id, autoReload);
        k.H.Run(0.3f);
        Assert.True(unit.IsAvailable());
        return unit;
    }

    /// <summary>
    /// With FreeReward on, the answer comes inside the show call, so Heard is checked without
    /// stepping a frame. No ad is shown even once a loaded unit exists, and Contain still depends
    /// on real units.
    /// </summary>
    [Fact]
    public void Free_reward_answers_true_at_once_for_any_name_while_contain_answers_by_units()
    {
        AdsUtilities.FreeReward = true;
        k.ShowRewarded("ANY_NAME");
        Assert.Equal(new[] { "reward True" }, k.Heard);
        Assert.False(RewardedAdManager.Contain("ANY_NAME"));
        Loaded();
        k.ShowRewarded();
        Assert.Equal(new[] { "reward True", "reward True" }, k.Heard);
        Assert.True(RewardedAdManager.Contain("REWARD_HINT"));
        Assert.DoesNotContain(k.Ads.Calls, c => c.StartsWith("Show"));
    }

    // What the caller hears, whether the toast shows and whether the show starts, per situation.
    public static IEnumerable<object[]> Table => new[]
    {
        new object[] { "no unit", new[] { "reward False" }, 0 },
        new object[] { "not loaded", new[] { "reward False" }, 1 },
        new object[] { "reward before close", new[] { "reward True" }, 0 },
        new object[] { "reward after close", new[] { "reward True" }, 0 },
        new object[] { "close without reward", Array.Empty<string>(), 0 },
        new object[] { "open fails", new[] { "reward False" }, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Rewarded_outcomes(string situation, string[] heard, int toasts)
    {
        if (situation == "not loaded")
        {
            // A load that hangs leaves a unit that exists but is not available, which is the case
            // that shows the toast; with no unit at all there is none.
            k.Ads.Script("reward/a", LoadOutcome.Hang());
            k.Rewarded();
        }
        // A reload at the close would destroy the used ad, and a destroyed ad reports nothing more.
        else if (situation != "no unit") Loaded(autoReload: situation != "reward after close");

        k.ShowRewarded();
        bool shown = situation is not ("no unit" or "not loaded");
        Assert.Equal(shown, RewardedAd.IsShowing);
        Assert.Equal(shown, k.Events.Contains("VIDEO_REWARD"));
        if (shown)
        {
            var ad = k.Ad("reward/a");
            if (situation == "open fails") ad.SimulateFailToOpen(1, "no");
            else
            {
                // The place of SimulateReward before or after SimulateClose is what separates the
                // two reward rows. Both must end in a single "reward True", while a close without
                // a reward gives no answer.
                ad.SimulateOpen();
                k.H.Frames(2);
                if (situation == "reward before close") ad.SimulateReward();
                k.H.Frames(2);
                ad.SimulateClose();
                k.H.Frames(2);
                if (situation == "reward after close") ad.SimulateReward();
            }
        }
        k.H.Frames(3);
        Assert.Equal(heard, k.Heard);
        Assert.Equal(toasts, k.Toasts(Toast));
        Assert.Empty(k.Panel);
        // Runs past the one-second life of the toast, and also gives a late second answer time to
        // appear before Heard is compared again.
        k.H.Run(1.2f);
        Assert.Equal(0, k.Toasts(Toast)); // a one-second toast
        Assert.Equal(heard, k.Heard);
        // Checked only for a failed open, which drops the flag without the wait of about two
        // seconds that follows a close. The 1.2 seconds above would be too short for the closed
        // ads.
        if (situation == "open fails") Assert.False(RewardedAd.IsShowing);
    }

    /// <summary>
    /// The callback is kept in one static slot, RewardedAd.rewardedAction, so the second show
    /// replaces the first caller's callback. Both ads are rewarded, yet only one answer is heard.
    /// </summary>
    [Fact]
    public void Two_overlapping_shows_only_the_second_callback_runs()
    {
        Loaded();
        Loaded("REWARD_HINT_2", "reward/b");
        k.ShowRewarded(tag: "first ");
        k.ShowRewarded("REWARD_HINT_2", tag: "second ");
        foreach (var id in new[] { "reward/a", "reward/b" })
        {
            var ad = k.Ad(id);
            ad.SimulateOpen();
            k.H.Frames(2);
            ad.SimulateReward();
            k.H.Frames(2);
            ad.SimulateClose();
            k.H.Frames(2);
        }
        Assert.Equal(new[] { "second reward True" }, k.Heard);
    }

    /// <summary>
    /// The first close must not lower the flag while the second one is still within its two
    /// seconds. With closes at about 0 s and 1 s, the flag falls at about 3 s and not at 2 s.
    /// </summary>
    [Fact]
    public void Closes_a_second_apart_hold_the_flag_until_two_seconds_after_the_second()
    {
        Loaded();
        Loaded("REWARD_B", "reward/b");
        k.ShowRewarded();
        k.Ad("reward/a").SimulateOpen();
        k.H.Frames(2);
        k.Ad("reward/a").SimulateClose();
        k.H.Frames(2);
        k.H.Run(1);
        k.ShowRewarded("REWARD_B");
        k.Ad("reward/b").SimulateOpen();
        k.H.Frames(2);
        k.Ad("reward/b").SimulateClose();
        // The wait is measured from the frame in which the manager has counted the second close,
        // not from the simulated event.
        k.RunUntil(() => RewardedAdManager.hiddenCount == 2);
        double second = k.H.Now;
        k.RunUntil(() => !RewardedAd.IsShowing);
        // The margin of 0.05 seconds either way allows for the clock moving in whole frames.
        Assert.InRange(k.H.Now - second, 1.95, 2.05);
    }

    /// <summary>
    /// A failed open uses up the ad. Exactly one new load follows with auto reload and none without
    /// it, while the error is logged in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Open_failure_reloads_only_with_auto_reload(bool autoReload, int reloads)
    {
        Loaded(autoReload: autoReload);
        int before = k.Ads.Loads.Count;
        k.ShowRewarded();
        k.Ad("reward/a").SimulateFailToOpen(1, "no");
        k.H.Frames(3);
        Assert.Equal(before + reloads, k.Ads.Loads.Count);
        Assert.Contains(k.H.Lines(LogLevel.Error), l => l.StartsWith("Orvane SDK: Rewarded Ads Admob failed to open full screen content with error : "));
    }

    /// <summary>
    /// Each failed load doubles the wait and switches between the two ids: loads fall at about 0,
    /// 2, 6, 14, 30, 62 and 126 seconds after the first, so a run of 130 seconds covers seven of
    /// them.
    /// </summary>
    [Fact]
    public void Load_failures_back_off_alternate_ids_and_send_the_event_only_online()
    {
        k.Ads.DefaultOutcome = LoadOutcome.Fail(TimeSpan.FromMilliseconds(10), 2, "network");
        var unit = new RewardedAdAdmob();
        RewardedAdManager.listRewardedAd.Add(unit);
        unit.Setup(new AdRequestInfo("REWARD_HINT", "", AdNetwork.Admob, "ra", "rb", true));
        k.H.Run(0.1f);
        // The first failure, after 10 ms, happens online and sends the event. Every later one
        // happens offline, which is why only one event is expected.
        k.H.Network.Reachable = false;
        k.H.Run(130);
        // Rounding to whole seconds hides the 10 ms that each failure adds to the gaps.
        var loads = k.Ads.Loads.Select(l => (l.UnitId, At: Math.Round(l.At))).ToList();
        Assert.Equal(new[] { "ra", "rb", "ra", "rb", "ra", "rb", "ra" }, loads.Take(7).Select(l => l.UnitId));
        var gaps = loads.Zip(loads.Skip(1), (a, b) => b.At - a.At).Take(6);
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64 }, gaps);
        Assert.Single(k.Events, e => e == "REWARDED_ADS_LOAD_FAIL");
        Assert.Contains("Orvane SDK: Rewarded Ads Admob  loading: REWARD_HINT, id:ra", k.H.Lines());
    }

    /// <summary>
    /// The name lookup stops at the first unit whether or not it is loaded. The caller hears False
    /// with a toast, and the loaded second ad stays unused.
    /// </summary>
    [Fact]
    public void Two_units_of_one_name_use_the_first_even_when_only_the_second_is_loaded()
    {
        k.Ads.Script("reward/first", LoadOutcome.Hang());
        k.Rewarded("REWARD_HINT", "reward/first");
        Loaded("REWARD_HINT", "reward/second");
        k.ShowRewarded();
        Assert.Equal(new[] { "reward False" }, k.Heard);
        Assert.Equal(1, k.Toasts(Toast));
        Assert.False(k.Ad("reward/second").Used);
    }

    /// <summary>
    /// An exception from the game's callback must not break the ad flow: it is logged, the slot is
    /// cleared so the callback cannot run twice, and the close is still counted in hiddenCount.
    /// </summary>
    [Fact]
    public void A_reward_callback_that_throws_is_logged_and_the_slot_is_emptied()
    {
        Loaded();
        int calls = 0;
        RewardedAdManager.ShowRewarded("REWARD_HINT", _ => { calls++; throw new InvalidOperationException("game fault"); });
        var ad = k.Ad("reward/a");
        ad.SimulateOpen();
        k.H.Frames(2);
        ad.SimulateReward();
        k.H.Frames(2);
        ad.SimulateClose();
        k.H.Frames(2);
        Assert.Equal(1, calls);
        Assert.Null(RewardedAd.rewardedAction);
        Assert.Contains(k.H.Lines(LogLevel.Error), l => l.Contains("game fault"));
        Assert.Equal(1, RewardedAdManager.hiddenCount);
    }
}
