/*
 * Plays long stretches of the game on a headless host: splash, normal levels, chapters, a lost
 * story step, settings and a run on the real ad layer. Most tests replace the kit to preset the
 * stored level and unlocked chapters, open the scene, and then alternate taps with simulated time
 * so that popups and animations are ready for the next press. Many compare the analytics log as an
 * exact sequence, so an extra, missing or reordered event fails them even when the screens look
 * right.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Audio;

namespace Erasewise.Game.Tests.Screens;

/// <summary>Whole roads through the game, pressed as a player would, with the analytics they send.</summary>
public sealed class PlaythroughTests : IDisposable
{
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData(false, 5.0f)]
    [InlineData(true, 3.0f)]
    public void Splash_counts_up_and_hands_over_to_the_game_screen(bool offline, float seconds)
    {
        // Chosen before the splash loads; the two cases differ in how long the splash lasts, 5
        // seconds online and 3 offline.
        LoadingUI.NotReachable = () => offline;
        kit.Host.LoadScene(GameScenes.Splash);
        var percent = GameObject.Find("Percent")!.GetComponent<Text>()!;
        float start = Time.time;
        var seen = new List<string>();
        Assert.True(kit.Host.RunUntil(() =>
        {
            // The condition doubles as a sampler: while the run waits for the scene change, it
            // records the label each time the text differs from the last one kept. The list
            // therefore holds the steps of the count, not one entry per frame.
            if (seen.Count == 0 || seen[^1] != percent.text) seen.Add(percent.text);
            return SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene;
        }, 10));
        // Allows 0.7 seconds over the nominal wait, so the offline splash has to end between 3.0
        // and 3.7 seconds.
        Assert.InRange(Time.time - start, seconds, seconds + 0.7f);
        Assert.Equal("Loading 100%", seen[^1]);
        // Guards against a label that jumps: a count with few stops would still end on 100%.
        Assert.True(seen.Count > 60);
        kit.Host.RunFrames(2);
        Assert.True(kit.Hud.gameObject.activeInHierarchy);
        Assert.True(kit.Ui.playing);
        Assert.Equal(new[] { "OPEN_GAME_IN_LEVEL_001", "PLAY_LEVEL_001", "PLAY_MAP_001" }, kit.Events);
    }

    [Fact]
    public void A_normal_level_won_and_the_next_one_loaded_through_Next()
    {
        kit.Open();
        kit.Win();
        var win = kit.Ui.winPanel!;
        Assert.True(win.gameObject.activeSelf);
        kit.Tap(win.nextLevel!);
        Assert.False(win.gameObject.activeSelf);
        Assert.Equal(2, kit.Map.curMap!.no);
        Assert.Equal("Level 2", kit.Hud.level!.text);
        // The two win events carry different numbers: the level event already names level 2, while
        // the map event names map 1, the one just won.
        Assert.Equal(new[] { "OPEN_GAME_IN_LEVEL_001", "PLAY_LEVEL_001", "PLAY_MAP_001", "WIN_LEVEL_002", "WIN_MAP_001", "PLAY_LEVEL_002", "PLAY_MAP_002" }, kit.Events);
    }

    // rewarded double hint configured in the fake, its ad earned -> hints at the end
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 2)]
    public void A_chapter_from_the_list_played_to_its_end_and_its_reward_taken(bool x2Configured, bool takeX2, int hints)
    {
        kit.Dispose();
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 6); p.SetString("ChapterUnlocked", "1,0,0"); });
        kit.Open();
        // The fake offers a rewarded ad only for keys added to it, and this one decides whether
        // the reward popup shows its double button.
        if (x2Configured) kit.Ads.Rewarded.Add(AdKeys.REWARD_X2HINT);
        kit.Host.RunFrames(1);
        kit.Tap(kit.Hud.chapterBtn!);
        var list = kit.Ui.ChapterPopup!;
        Assert.True(list.gameObject.activeSelf);
        kit.Host.RunFrames(1);
        kit.Tap(list.listChapter[0].playBtn[1]!);
        Assert.True(kit.Map.isChapterMode);
        // Four wins lead on through Next; the fifth opens the chapter reward instead, so there is
        // no Next to press after it.
        for (int step = 1; step <= 5; step++)
        {
            Assert.Equal("Level " + step, kit.Hud.level!.text);
            kit.Win();
            if (step < 5) kit.Tap(kit.Ui.winPanel!.nextLevel!);
        }
        var reward = kit.Ui.rewardChapterPop!;
        Assert.True(reward.gameObject.activeSelf);
        kit.Host.RunFrames(2);
        Assert.Equal(x2Configured, reward.rewardBtn!.gameObject.activeSelf);
        if (takeX2)
        {
            kit.Tap(reward.rewardBtn);
            // Tapping the button only starts the ad; the fake has to report it as earned before
            // the second hint is paid out.
            kit.Ads.Earn(true);
        }
        else kit.Tap(reward.getBtn!);
        Assert.Equal(hints, kit.Ui.Hint);
        Assert.False(kit.Map.isChapterMode);
        Assert.Equal("Level 6", kit.Hud.level!.text);
        var ev = kit.Events;
        // Drops what was logged while the scene opened on level 6, so the comparison starts at the
        // press in the chapter list.
        int first = ev.IndexOf("PLAY_BTN_CHAPTER_0");
        var want = new List<string> { "PLAY_BTN_CHAPTER_0" };
        for (int s = 1; s <= 5; s++)
        {
            want.Add("PLAY_CHAPTER_0_" + s);
            // The win event carries the stored step after the win: winning step 1 logs 1, and
            // winning step 5 logs 0 because the stored step has gone back to the start.
            want.Add(s < 5 ? "WIN_CHAPTER_0_LEVEL_" + s : "WIN_CHAPTER_0_LEVEL_0");
        }
        if (takeX2) want.Add("CLICK_BTN_REWARD_X2");
        want.AddRange(new[] { "CLOSE_LEVEL_CHAPTER_1", "PLAY_LEVEL_006", "PLAY_MAP_006" });
        Assert.Equal(want, ev.Skip(first));
        // The stored chapter progress keeps 5 finished steps even though the current step has been
        // reset.
        Assert.Equal("5", Prefs.GetString("Chapter", "").Split(',')[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_story_step_lost_then_revived_or_run_out(bool revive)
    {
        kit.Dispose();
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 8); p.SetString("ChapterUnlocked", "1,1,0"); });
        // Kinds counts only for a path the content does not ship; a shipped template is loaded as
        // it is.
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        kit.Kinds["Bonus/Story/Level 2"] = GamePlay.Story;
        kit.Open();
        // Without a rewarded revive on offer the loss would reset the step at once and the popup
        // would not open.
        kit.Ads.Rewarded.Add(AdKeys.REWARD_REVIVE);
        kit.Ui.SwitchPopup(Popup.None);
        kit.Map.LoadMap(true, 1, false, false, false);
        kit.Host.RunFrames(2);
        // The shipped first step: an umbrella, not sunglasses, in the rain.
        kit.Tap(kit.Hud.choose2!);
        kit.Host.RunSeconds(2.5f); // the pick animation, then the verdict
        kit.Host.RunSeconds(3.3f);
        kit.Tap(kit.Ui.winPanel!.nextLevel!);
        // Stored steps count from 0, so 1 here means the second step, which the events below call
        // LEVEL_2 and PLAY_CHAPTER_1_2.
        Assert.Equal(1, kit.Pref.curProcChapter[1]);
        kit.Host.RunSeconds(0.6f); // the second step's intro, after which the choices are offered
        kit.Tap(kit.Hud.choose1!);
        // First the time for the pick to play out, then the time from the verdict to the popup, as
        // in the kit's Lose.
        kit.Host.RunSeconds(1.5f);
        kit.Host.RunSeconds(0.7f);
        var pop = kit.Ui.againPop!;
        Assert.True(pop.gameObject.activeSelf);
        if (revive)
        {
            kit.Host.RunSeconds(1);
            kit.Tap(pop.reviceBtn!);
            kit.Ads.Earn(true);
            Assert.False(pop.gameObject.activeSelf);
            // An earned revive keeps the player on the second step and loads it again, which is
            // why another play event follows the click.
            Assert.Equal(1, kit.Pref.curProcChapter[1]);
            Assert.True(kit.Ui.reloadMap);
            Assert.Equal(new[] { "LOSE_CHAPTER_1_LEVEL_2", "CLICK_BTN_REVIVE", "OPEN_GAME_IN_LEVEL_008", "PLAY_CHAPTER_1_2" }, kit.Events.TakeLast(4));
        }
        else
        {
            // Nobody answers the popup, so it closes by itself within 5.2 seconds and the chapter
            // falls back to its first step; the unlock string stays as it was.
            kit.Host.RunSeconds(5.2f);
            Assert.False(pop.gameObject.activeSelf);
            Assert.Equal(0, kit.Pref.curProcChapter[1]);
            Assert.Equal("1,1,0", Prefs.GetString("ChapterUnlocked", ""));
            Assert.Equal("LOSE_CHAPTER_1_LEVEL_2", kit.Events.Last());
            Assert.True(kit.Hud.btnLose!.activeSelf);
        }
    }

    [Fact]
    public void The_new_chapter_notice_opens_at_the_required_level_and_Play_now_enters_it()
    {
        kit.Dispose();
        // One level short of the first chapter's requirement, so the notice must stay closed on
        // opening and appear once the win has raised the level to 5.
        kit = new GameKit(p => p.SetInt("CurrentLevel", 4));
        kit.Open();
        Assert.False(kit.Ui.notiChapPop!.gameObject.activeSelf);
        kit.Win();
        kit.Tap(kit.Ui.winPanel!.nextLevel!);
        var noti = kit.Ui.notiChapPop;
        Assert.True(noti.gameObject.activeSelf);
        Assert.True(kit.Ui.pausing);
        Assert.Equal(0, noti.CurChapterShow);
        Assert.False(noti.adsIcon!.activeSelf);
        Assert.Equal(1, kit.Pref.chapterUnlocked[0]);
        // Gives the notice time to pop in, since a tap is aimed at where the button lies on the
        // screen at that moment.
        kit.Host.RunFrames(50);
        kit.Tap(noti.PlayNow!);
        Assert.False(noti.gameObject.activeSelf);
        // The entry moves from 1, set when the notice opened, to 2 once the chapter is entered
        // from it.
        Assert.Equal(2, kit.Pref.chapterUnlocked[0]);
        Assert.True(kit.Map.isChapterMode);
        Assert.True(kit.Ui.playing);
        Assert.False(kit.Ui.pausing);
        Assert.Equal(new[] { "PLAY_POPUP_CHAPTER_5_LEVEL", "PLAY_CHAPTER_0_1" }, kit.Events.TakeLast(2));
    }

    [Fact]
    public void Settings_switches_and_links_by_pointer()
    {
        kit.Open();
        kit.Host.RunFrames(1);
        kit.Tap(kit.Hud.settings[0]!);
        var s = kit.Ui.setting!;
        Assert.True(s.gameObject.activeSelf);
        kit.Host.RunSeconds(0.6f);
        kit.Tap(s.SoundBtn!);
        Assert.False(AudioManager.Sound);
        // A switch that is off is drawn at half opacity.
        Assert.Equal(0.5f, s.SoundBtn!.targetGraphic!.color.a);
        kit.Tap(s.VibrateBtn!);
        Assert.False(AudioManager.Vibration);
        kit.Tap(s.supBtn!);
        kit.Tap(s.transform.Find("Panel")!.Find("Feedback")!.GetComponent<Button>()!);
        // The links are compared in the order of the taps, the privacy policy first and the
        // feedback mail second.
        Assert.Equal(new[]
        {
            PrefManagerScene.PrivacyPolicyLink,
            "mailto:" + FeedbackMail.DefaultAddress + "?subject=Feedback%20about%20Erasewise&body=Tell%20us%20the%20problems%20that%20you%20are%20facing%3F",
        }, kit.Host.OpenedUrls);
        kit.Tap(s.CloseBtn!);
        Assert.False(s.gameObject.activeSelf);
        Assert.True(kit.Ui.playing);
    }

    [Fact]
    public void An_open_popup_swallows_presses_meant_for_the_screen_below()
    {
        kit.Open();
        kit.Host.RunFrames(1);
        kit.Ui.SwitchPopup(Popup.Setting);
        kit.Host.RunSeconds(0.6f);
        // The tap goes to a screen point, not to the button object, so the popup lying over that
        // point receives it.
        kit.Tap(kit.Hud.resetBtn[0]!);
        Assert.DoesNotContain("REPLAY_LEVEL001", kit.Events);
    }

    [Fact]
    public void Every_road_works_while_ad_loading_has_not_started()
    {
        kit.Dispose();
        // The real ad layer stays in place of the fake. Fixture levels make sure the map reached
        // after the wins has a hint part for the hint press below.
        kit = new GameKit(p => p.SetInt("CurrentLevel", 3), realAds: true) { FixtureLevels = true };
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        AdsController.OnInit();
        kit.Open();
        kit.Host.RunFrames(1);
        // Six wins in a row: the between-levels interstitial falls due and answers "not shown" on a later frame.
        for (int level = 3; level < 9; level++)
        {
            Assert.Equal("Level " + level, kit.Hud.level!.text);
            // A chapter notice may open on the way, at level 5 for one, and would take the presses
            // meant for the level, so it is dismissed first.
            if (kit.Ui.notiChapPop!.gameObject.activeSelf)
            {
                kit.Host.RunSeconds(0.8f); // the notice's pop-in
                kit.Tap(kit.Ui.notiChapPop.GotIt!);
            }
            kit.Win();
            // Leaves frames for a late ad answer to arrive, so that Next is checked both before
            // and after it.
            kit.Host.RunFrames(3);
            kit.Tap(kit.Ui.winPanel!.nextLevel!);
            kit.Host.RunFrames(3);
            Assert.False(kit.Ui.winPanel.gameObject.activeSelf);
        }
        Assert.Equal(9, kit.Pref.CurrentLevel);
        Assert.Equal("Level 9", kit.Hud.level!.text);

        // Hints are free and uncounted.
        kit.Ui.Hint = 0;
        kit.Tap(kit.Hud.hints[0]!);
        Assert.True(kit.Map.hinting);
        Assert.Equal(0, kit.Ui.Hint);

        // A lost story step offers no revive and resets the step at once.
        kit.Map.LoadMap(true, 1, false, false, false);
        kit.Lose();
        Assert.False(kit.Ui.againPop!.gameObject.activeSelf);
        Assert.Equal(0, kit.Pref.curProcChapter[1]);

        // Chapters unlock by level; the list shows no ad buttons.
        kit.Ui.SwitchPopup(Popup.Chapter);
        kit.Host.RunFrames(1);
        var rows = kit.Ui.ChapterPopup!.listChapter;
        // Level 9 is enough for the first two chapters but not for the third.
        Assert.Equal(new[] { true, true, false }, rows.Select(r => r.unlocked));
        Assert.All(rows, r => Assert.False(r.playAdsBtn!.gameObject.activeSelf));
        Assert.Empty(kit.Host.Errors);
    }
}
