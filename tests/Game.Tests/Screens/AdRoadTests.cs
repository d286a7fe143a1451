/*
 * Drives rewarded and interstitial ads through the game's own screens, against a fake client whose
 * shows advance when a test tells them to. A test calls Open first, which builds the kit, installs
 * the client and requests the ads; the kit is null until then, and Dispose relies on it too. The
 * test then taps a button, finds the ad through Shown, and plays the player's side with Watch or
 * with direct open and close calls. Frames run between those steps so that the game can react
 * before its state and recorded events are checked.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The game's rewarded and interstitial roads through the real screens, with ad loading started on the fake client.</summary>
public sealed class AdRoadTests : IDisposable
{
    GameKit kit = null!;
    FakeAdsClient ads = null!;

    public void Dispose() => kit.Dispose();

    /// <summary>Opens the game with ads started: the rewarded placements and INTER_NEXT loaded, every show driven by hand.</summary>
    void Open(Action<MemoryPreferenceStore>? prefs = null, int interDistance = 0)
    {
        // The prefs callback runs after CurrentLevel is set, so a test can add saved values or
        // replace the level.
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 9); prefs?.Invoke(p); }, realAds: true);
        Orvane.Services.OverlayTemplates.Register();
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        ads = new FakeAdsClient { DefaultShowScript = ShowScript.Manual };
        AdsPlatform.Client = ads;
        // With the default of 0 the AdsController lookups stay as they were. A positive distance
        // replaces both: RELOAD_INTER_PLAY answers that distance, other integer keys answer 0 and
        // boolean keys false.
        if (interDistance > 0)
        {
            AdsController.IntValue = key => key == RemoteKeys.RELOAD_INTER_PLAY ? interDistance : 0;
            AdsController.BoolValue = _ => false;
        }
        AdsController.OnInit();
        InterstitialAdManager.Initialize();
        RewardedAdManager.Initialize();
        InterstitialAdManager.RequestAd(new() { new AdRequestInfo(AdKeys.INTER_NEXT, "", AdNetwork.Admob, "inter/next", "", true) });
        // The unit id is "reward/" plus the placement name, which is how the tests find an ad
        // again: REWARD_HINT is shown as "reward/REWARD_HINT".
        RewardedAdManager.RequestAd(new[] { AdKeys.REWARD_HINT, AdKeys.REWARD_CHAPTER, AdKeys.REWARD_REVIVE, AdKeys.REWARD_X2HINT }
            .Select(n => new AdRequestInfo(n, "", AdNetwork.Admob, "reward/" + n, "", true)).ToList());
        kit.Open();
        kit.Host.RunSeconds(0.8f);
        // A returning player at this level hears of a new chapter first.
        if (kit.Ui.notiChapPop!.gameObject.activeSelf) kit.Tap(kit.Ui.notiChapPop.GotIt!);
        kit.Host.RunFrames(2);
    }

    /// <summary>
    /// Single makes this a check as well: it throws when the unit has no used, undestroyed ad, and
    /// also when it has two. Ads that wait unused are passed over.
    /// </summary>
    StandInFullScreenAd Shown(string unitId) => ads.FullScreenAds(unitId).Single(a => a.Used && !a.IsDestroyed);

    // Open, optionally earn, close: the player's side of a rewarded ad.
    void Watch(string unitId, bool earn)
    {
        // The ad is looked up once, so the reward and the close reach the same object that was
        // opened, even if another ad for the unit loads meanwhile.
        var ad = Shown(unitId);
        ad.SimulateOpen();
        kit.Host.RunFrames(2);
        if (earn) ad.SimulateReward();
        kit.Host.RunFrames(2);
        ad.SimulateClose();
        kit.Host.RunFrames(2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_with_none_left_shows_a_rewarded_ad_and_blinks_only_when_earned(bool earn)
    {
        Open();
        // With no hints left the tap has to go through the ad, so hinting must still be false
        // right after it.
        kit.Ui.Hint = 0;
        kit.Tap(kit.Hud.hints[0]!);
        Assert.False(kit.Map.hinting);
        Assert.Contains("Show Rewarded reward/REWARD_HINT", ads.Calls);
        Watch("reward/REWARD_HINT", earn);
        // One assertion covers both cases: an earned reward starts the hint, and an ad closed
        // early leaves it off.
        Assert.Equal(earn, kit.Map.hinting);
        // This event is expected whether or not the reward was earned.
        Assert.Contains("VIDEO_REWARD", kit.Events);
        Assert.Empty(kit.Host.Errors);
    }

    [Fact]
    public void A_hint_whose_ad_is_not_loaded_tells_the_player_and_grants_nothing()
    {
        Open();
        // The refusal is set on the one ad object Open left for this unit, before the tap asks for
        // it.
        ads.FullScreenAds("reward/REWARD_HINT").Single().Refuse = true;
        kit.Ui.Hint = 0;
        kit.Tap(kit.Hud.hints[0]!);
        kit.Host.RunFrames(2);
        Assert.False(kit.Map.hinting);
        Assert.Contains(kit.Host.Engine.AllObjects(), o => o.activeInHierarchy && o.GetComponent<Erasewise.Engine.UI.Text>()?.text == "No ads avaiable!");
    }

    [Fact]
    public void A_locked_chapter_unlocks_by_reward()
    {
        // Entry 1 of this saved list is 0, which makes listChapter[1] the locked row used below.
        Open(p => p.SetString("ChapterUnlocked", "1,0,0"));
        kit.Ui.SwitchPopup(Popup.Chapter);
        kit.Host.RunFrames(2);
        var row = kit.Ui.ChapterPopup!.listChapter[1];
        Assert.False(row.unlocked);
        Assert.True(row.playAdsBtn!.gameObject.activeInHierarchy);
        kit.Tap(row.playAdsBtn);
        Assert.False(kit.Map.isChapterMode);
        Watch("reward/REWARD_CHAPTER", earn: true);
        Assert.True(kit.Map.isChapterMode);
        Assert.Equal(1, kit.Map.curChapter);
        // Unlocking by reward stores 2, a different value from the 1 that the first chapter starts
        // with.
        Assert.Equal(2, kit.Pref.chapterUnlocked[1]);
    }

    [Fact]
    public void A_lost_story_step_offers_the_revive_and_the_earned_reward_replays_it()
    {
        Open();
        kit.Map.LoadMap(true, 1, false, false, false);
        kit.Host.RunFrames(2);
        kit.Lose();
        var again = kit.Ui.againPop!;
        Assert.True(again.gameObject.activeSelf);
        kit.Tap(again.reviceBtn!);
        Assert.Contains("Show Rewarded reward/REWARD_REVIVE", ads.Calls);
        Watch("reward/REWARD_REVIVE", earn: true);
        Assert.False(again.gameObject.activeSelf);
        Assert.True(kit.Ui.playing);
        Assert.Contains("CLICK_BTN_REVIVE", kit.Events);
    }

    [Fact]
    public void A_chapter_played_to_its_end_gives_two_hints_for_a_watched_ad()
    {
        Open(p => p.SetString("ChapterUnlocked", "1,0,0"));
        kit.Tap(kit.Hud.chapterBtn!);
        kit.Host.RunFrames(2);
        kit.Tap(kit.Ui.ChapterPopup!.listChapter[0].playBtn[1]!);
        Assert.True(kit.Map.isChapterMode);
        // Five wins but four presses of Next: at step 5 the loop leaves before the tap, because
        // the last win brings up the reward popup instead.
        for (int step = 1; step <= 5; step++)
        {
            Assert.Equal("Level " + step, kit.Hud.level!.text);
            kit.Win();
            if (step == 5) break;
            kit.Tap(kit.Ui.winPanel!.nextLevel!);
            // The shipped cadence brings an interstitial on some of these: the player sits through it.
            if (ads.FullScreenAds("inter/next").FirstOrDefault(a => a.Used && !a.IsDestroyed && !a.IsOpen) is { } inter)
            {
                inter.SimulateOpen();
                kit.Host.RunFrames(2);
                inter.SimulateClose();
                kit.Host.RunFrames(3);
            }
        }
        var reward = kit.Ui.rewardChapterPop!;
        Assert.True(reward.gameObject.activeSelf);
        Assert.True(reward.gameObject.activeSelf);
        kit.Host.RunFrames(2);
        // Read just before the tap, so that the comparison measures this reward alone: 3 hints
        // here must become 5.
        int hints = kit.Ui.Hint;
        kit.Tap(reward.rewardBtn!);
        Assert.Contains("Show Rewarded reward/REWARD_X2HINT", ads.Calls);
        Watch("reward/REWARD_X2HINT", earn: true);
        Assert.Equal(hints + 2, kit.Ui.Hint);
        Assert.False(reward.gameObject.activeSelf);
        Assert.Contains("CLICK_BTN_REWARD_X2", kit.Events);
    }

    [Fact]
    public void Next_after_a_won_level_shows_the_due_interstitial_and_loads_the_next_level_only_when_it_closed()
    {
        Open(interDistance: 1);
        kit.Win();
        var win = kit.Ui.winPanel!;
        Assert.True(win.gameObject.activeSelf);
        kit.Tap(win.nextLevel!);
        var inter = Shown("inter/next");
        // The level must stay at 9 while the ad waits to open and for the second it is open;
        // closing it is what brings level 10.
        Assert.Equal(9, kit.Map.curMap!.no);
        inter.SimulateOpen();
        kit.Host.RunSeconds(1);
        Assert.Equal(9, kit.Map.curMap!.no);
        inter.SimulateClose();
        kit.Host.RunFrames(3);
        Assert.Equal(10, kit.Map.curMap!.no);
        Assert.False(win.gameObject.activeSelf);
        Assert.Contains("INTERSTITIAL_ADS", kit.Events);

        // The next win falls in the cool-down: Next goes on at once.
        kit.Win();
        kit.Tap(win.nextLevel!);
        kit.Host.RunFrames(2);
        // No ad is simulated here, so an interstitial shown by mistake would wait for the test and
        // hold the game at level 10.
        Assert.Equal(11, kit.Map.curMap!.no);
        Assert.Empty(kit.Host.Errors);
    }
}
