/*
 * Checks the popups and HUD buttons by driving the game through a GameKit, which opens it, stands
 * in for rewarded ads and records clicks, events and opened links. A test usually opens the kit,
 * sets stock, progress or ad placements, presses a button, answers a pending ad with Earn and then
 * reads the resulting state. Order matters: level kinds, templates and placements go in before the
 * load or press that depends on them, and baseline counts are read just before the action under
 * test. Countdowns are advanced by running frames or seconds on the host.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Audio;

namespace Erasewise.Game.Tests.Screens;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own kit. The
    /// field is not readonly because AtLevel and the countdown length test replace the kit midway,
    /// and Dispose must then release the current one.
    /// </summary>
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Swaps the default kit for one whose stored level is set before the game opens, since the
    /// level is read from the prefs. The old kit is disposed first, so two kits are not alive
    /// together.
    /// </summary>
    GameKit AtLevel(int level)
    {
        kit.Dispose();
        kit = new GameKit(p => p.SetInt("CurrentLevel", level)) { FixtureLevels = true };
        return kit.Open();
    }

    // placement, test mode, stock -> ad asked, stock after, hint started (before the ad answers)
    [Theory]
    [InlineData(true, false, 2, false, 1, true)]
    [InlineData(true, false, 1, false, 0, true)]
    [InlineData(true, false, 0, true, 0, false)]
    [InlineData(false, false, 5, false, 5, true)]
    [InlineData(true, true, 0, false, 0, true)]
    [InlineData(true, true, 3, false, 2, true)]
    public void Hint_economy(bool placement, bool testMode, int stock, bool adAsked, int after, bool started)
    {
        AtLevel(4);
        // Without the placement a hint is free: the row with stock 5 still has 5 afterwards. With
        // it, a press costs one hint, as in 2 to 1, and an empty stock asks for an ad unless test
        // mode is on.
        if (placement) kit.Ads.Rewarded.Add(AdKeys.REWARD_HINT);
        kit.Ui.testMode = testMode;
        kit.Ui.Hint = stock;
        kit.Hud.HintBtn();
        Assert.Equal(adAsked, kit.Ads.Calls.Contains("reward REWARD_HINT"));
        Assert.Equal(after, kit.Ui.Hint);
        Assert.Equal(started, kit.Map.hinting);
        // Only the row with a placement, no stock and no test mode leaves an ad pending. Earning
        // it starts the hint directly, so the stock stays at 0 and does not go up to 1 first.
        if (!adAsked) return;
        kit.Ads.Earn(true);
        Assert.True(kit.Map.hinting);
        Assert.Equal(0, kit.Ui.Hint);
    }

    [Fact]
    public void Hint_press_while_a_hint_shows_costs_nothing()
    {
        AtLevel(4);
        kit.Ads.Rewarded.Add(AdKeys.REWARD_HINT);
        kit.Ui.Hint = 3;
        kit.Hud.HintBtn();
        // Read after the first press, so that press's own sound is not counted. The two further
        // presses must add no click, take nothing from the 2 hints left and log no second "hint"
        // line.
        int clicks = kit.Clicks;
        kit.Hud.HintBtn();
        kit.Hud.HintBtn();
        Assert.Equal(2, kit.Ui.Hint);
        Assert.Equal(clicks, kit.Clicks);
        Assert.Single(kit.Host.Log.Lines(), l => l == "hint");
    }

    public enum Refusal { Stroke, NoInteract, Story, NotPlaying }

    [Theory]
    [InlineData(Refusal.Stroke)]
    [InlineData(Refusal.NoInteract)]
    [InlineData(Refusal.Story)]
    [InlineData(Refusal.NotPlaying)]
    public void Refused_hint_presses_are_silent(Refusal why)
    {
        AtLevel(4);
        int clicks = kit.Clicks;
        // Each case breaks just one condition and leaves the others as they are after opening, so
        // a hint that starts points at the one check that let it through. The stroke flag is
        // static and is set on the type, not through the kit.
        if (why == Refusal.Stroke) scratch.moving = true;
        if (why == Refusal.NoInteract) kit.Ui.canInteract = false;
        if (why == Refusal.Story) kit.Pref.GameType = GamePlay.Story;
        if (why == Refusal.NotPlaying) kit.Ui.Play.Hold(PlayHold.Popup);
        kit.Hud.HintBtn();
        Assert.False(kit.Map.hinting);
        Assert.Equal(clicks, kit.Clicks);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Hint_button_shows_on_erase_levels_from_level_four(int level, bool shown)
    {
        AtLevel(level);
        Assert.Equal(shown, kit.Hud.hints[0]!.gameObject.activeSelf);
        // The template must be registered before LoadMap, which looks up chapter 0, step 1 under
        // this key. The button keeps its state on this chapter step, so at stored level 3 it stays
        // hidden and at level 4 it stays visible.
        kit.Templates["Bonus/Garden/Level 1"] = Levels.Fixtures.Drawing(1, Levels.Fixtures.Ones(43, 44));
        kit.Map.LoadMap(true, 0, false, false, false);
        Assert.Equal(shown, kit.Hud.hints[0]!.gameObject.activeSelf);
    }

    [Fact]
    public void First_showing_marks_the_deep_link_once_and_titles_the_level()
    {
        AtLevel(45);
        Assert.Equal("true", Prefs.GetString("DeepLinkActive", ""));
        Assert.Equal("Level 45", kit.Hud.level!.text);
        // Beyond the main sequence the level's map is drawn: the request key is that map, not the level.
        Assert.True(kit.Pref.levelDes.Count < 45);
        // Skipping two entries means the drawn map may not be one of the first two in the list.
        Assert.Contains(kit.Pref.CurrentMap, kit.Pref.levelDes.Skip(2));
        Assert.Equal(kit.Pref.CurrentMap.ToString(), kit.Hud.LevelNo);
        // Chapter progress counts from zero while the title counts from one, so progress 2 reads
        // "Level 3".
        kit.Pref.curProcChapter[0] = 2;
        kit.Map.LoadMap(true, 0, false, false, false);
        Assert.Equal("Level 3", kit.Hud.level.text);
        Assert.Equal("Garden " + kit.Map.curMap!.no, kit.Hud.LevelNo); // the step template's number
    }

    [Fact]
    public void A_countdown_length_changed_in_one_run_is_five_seconds_again_in_the_next()
    {
        kit.Open();
        // The length is static and so outlives a kit. It is changed here to 2 and must be back at
        // 5 once a second kit has been opened, or one test's setting would leak into the next.
        TryAgainPop.timeWaiting = 2;
        kit.Ui.againPop!.Show(true);
        Assert.Equal("2", kit.Ui.againPop.countDownTxt!.text);
        kit.Dispose();
        kit = new GameKit();
        kit.Open();
        kit.Ui.againPop!.Show(true);
        Assert.Equal("5", kit.Ui.againPop.countDownTxt!.text);
        Assert.Equal(5f, TryAgainPop.timeWaiting);
    }

    [Fact]
    public void Revive_countdown_steps_and_finishes_once()
    {
        kit.Open();
        var pop = kit.Ui.againPop!;
        int finished = 0, revived = 0;
        pop.CountDownFinish += () => finished++;
        pop.ReviceAction += () => revived++;
        pop.Show(true);
        Assert.Equal("5", pop.countDownTxt!.text);
        var seen = new List<string>();
        // The limit of 400 frames makes a countdown that never closes the popup fail the asserts
        // below instead of hanging the run.
        for (int i = 0; i < 400 && pop.gameObject.activeSelf; i++)
        {
            kit.Host.RunFrames(1);
            // Keeps a text only when it differs from the last one kept, so many frames showing "4"
            // give one entry and the list becomes the sequence of steps.
            if (seen.Count == 0 || seen[^1] != pop.countDownTxt.text) seen.Add(pop.countDownTxt.text);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, seen);
        Assert.Equal(1, finished);
        Assert.Equal(0, revived);
        Assert.False(pop.gameObject.activeSelf);
        // A second showing must start from the top again, with both the text and the slider put
        // back.
        pop.Show(true);
        Assert.Equal("5", pop.countDownTxt.text);
        Assert.Equal(0.99f, pop.slider!.value, 4);
    }

    [Fact]
    public void Revive_earned_in_time_reloads_once_and_a_late_reward_is_ignored()
    {
        kit.Open();
        kit.Ads.Rewarded.Add(AdKeys.REWARD_REVIVE);
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        // Three rounds on the same popup show that a revive does not pile up handlers: if each
        // offer left one behind, the second round would reload twice and the count would be loads
        // + 2.
        for (int offer = 0; offer < 3; offer++)
        {
            kit.Map.LoadMap(true, 1, false, false, false);
            // Read after LoadMap, because that load raises the count too. Only the reload caused
            // by the revive may then make the difference of one.
            int loads = AdsController.LevelCount;
            kit.Lose();
            Assert.True(kit.Ui.againPop!.gameObject.activeSelf);
            // Two seconds is inside the five second countdown, so the reward arrives in time.
            kit.Host.RunSeconds(2);
            kit.Ui.againPop.revice();
            kit.Ads.Earn(true);
            Assert.Equal(loads + 1, AdsController.LevelCount);
            Assert.False(kit.Ui.againPop.gameObject.activeSelf);
        }

        // Progress 2 selects step 3, which is why the kind is registered under Level 3 and the
        // lose event ends in LEVEL_3.
        kit.Pref.curProcChapter[1] = 2;
        kit.Kinds["Bonus/Story/Level 3"] = GamePlay.Story;
        kit.Map.LoadMap(true, 1, false, false, false);
        kit.Lose();
        kit.Ui.againPop!.revice();
        // The ad is still open while the countdown runs out, since 5.5 seconds is past its 5. The
        // chapter is lost at that point and its progress goes back to 0.
        kit.Host.RunSeconds(5.5f);
        Assert.Equal(0, kit.Pref.curProcChapter[1]);
        // Taken after the timeout, so any load made by losing is already included and the late
        // reward must add nothing.
        int before = AdsController.LevelCount;
        kit.Ads.Earn(true);
        Assert.Equal(before, AdsController.LevelCount);
        Assert.Contains("LOSE_CHAPTER_1_LEVEL_3", kit.Events);
    }

    // reward path -> hints after, ad events
    [Theory]
    [InlineData("get", 1)]
    [InlineData("x2", 2)]
    [InlineData("x2-refused", 0)]
    [InlineData("replay", 1)]
    public void Chapter_reward_choices(string choice, int hints)
    {
        kit.Open();
        kit.Ads.Rewarded.Add(AdKeys.REWARD_X2HINT);
        kit.Pref.chapterUnlocked[1] = 1;
        // Progress 4 is the chapter's fifth step. Winning it brings up the chapter reward popup
        // instead of leaving the player on an ordinary win.
        kit.Pref.curProcChapter[0] = 4;
        kit.Map.LoadMap(true, 0, false, false, false);
        kit.Win();
        var pop = kit.Ui.rewardChapterPop!;
        Assert.True(pop.gameObject.activeSelf);
        // The double hint button is looked at one frame after the popup opens, when its visibility
        // has been settled.
        kit.Host.RunFrames(1);
        Assert.True(pop.rewardBtn!.gameObject.activeSelf);
        if (choice == "get") GameKit.Click(pop.getBtn);
        if (choice.StartsWith("x2"))
        {
            GameKit.Click(pop.rewardBtn);
            // Earn(false) stands for an ad that gave no reward. The popup then stays open with no
            // hint granted, so the player can still choose another way out.
            kit.Ads.Earn(choice == "x2");
        }
        if (choice == "replay") GameKit.Click(pop.replayBtn);
        Assert.Equal(hints, kit.Ui.Hint);
        if (choice == "x2-refused")
        {
            Assert.True(pop.gameObject.activeSelf);
            return;
        }
        Assert.False(pop.gameObject.activeSelf);
        Assert.False(kit.Ui.winPanel!.gameObject.activeSelf);
        // Replay also grants the single hint but stays in chapter 0, while the other choices move
        // on to chapter 1, which was marked unlocked above.
        if (choice == "replay")
        {
            Assert.Equal((true, 0), (kit.Map.isChapterMode, kit.Map.curChapter));
            Assert.Contains("REPLAY_CHAPTER_0_1", kit.Events);
        }
        else
        {
            Assert.Contains("CLOSE_LEVEL_CHAPTER_1", kit.Events);
            Assert.Equal((true, 1), (kit.Map.isChapterMode, kit.Map.curChapter));
        }
    }

    [Fact]
    public void Win_popup_next_runs_once_with_one_click_sound()
    {
        kit.Open();
        kit.Win();
        var win = kit.Ui.winPanel!;
        Assert.Equal("Level 1", win.level!.text);
        // Both counts are read after the win, so they measure the press on Next alone: one click
        // sound and one load. A button wired twice would show up as two of either.
        int clicks = kit.Clicks, loads = AdsController.LevelCount;
        GameKit.Click(win.nextLevel);
        Assert.Equal(clicks + 1, kit.Clicks);
        Assert.Equal(loads + 1, AdsController.LevelCount);
        Assert.Equal(2, kit.Map.curMap!.no);
    }

    [Fact]
    public void Locked_row_press_starts_and_stores_nothing()
    {
        AtLevel(5);
        kit.Ui.SwitchPopup(Popup.Chapter);
        var rows = kit.Ui.ChapterPopup!.listChapter;
        // Looks the words up through the game's own translation, so the expected row titles do not
        // depend on the language in use.
        string Word(string key) => kit.Pref.Translate(key, LanguageData.LangUI);
        Assert.Equal(new[] { Word("Chapter") + " 1", Word("Chapter") + " 2", Word("Special") }, rows.Select(r => r.chapTxt!.text));
        Assert.True(rows[0].unlocked);
        // The stored string has one number per row, in row order. It is compared again after the
        // presses to show that nothing was saved.
        Assert.Equal("1,0,0", Prefs.GetString("ChapterUnlocked", ""));
        var locked = rows[1];
        Assert.False(locked.unlocked);
        // Raises the click event of each play button directly, so a locked row has to refuse in
        // its handler and cannot rely on the button being hidden or disabled.
        foreach (var b in locked.playBtn) b!.onClick.Invoke();
        Assert.Equal("1,0,0", Prefs.GetString("ChapterUnlocked", ""));
        Assert.False(kit.Map.isChapterMode);

        // The same kind of press on the unlocked first row does start the chapter, closes the
        // popup and lets play run again, which shows that the refusal above came from the lock.
        GameKit.Click(rows[0].playBtn[1]);
        Assert.Equal("PLAY_BTN_CHAPTER_0", kit.Events.Last(e => e.StartsWith("PLAY_BTN")));
        Assert.True(kit.Map.isChapterMode);
        Assert.False(kit.Ui.ChapterPopup.gameObject.activeSelf);
        Assert.True(kit.Ui.playing);
        Assert.False(kit.Ui.pausing);
    }

    [Fact]
    public void With_the_rewarded_unlock_only_the_ad_opens_a_locked_row()
    {
        AtLevel(20);
        // Added before the popup opens, so the rows are built with the ad unlock on offer. The
        // row's second play button is then hidden, and pressing the first one does nothing.
        kit.Ads.Rewarded.Add(AdKeys.REWARD_CHAPTER);
        kit.Ui.SwitchPopup(Popup.Chapter);
        var row = kit.Ui.ChapterPopup!.listChapter[1];
        Assert.False(row.unlocked);
        Assert.False(row.playBtn[1]!.gameObject.activeSelf);
        row.playBtn[0]!.onClick.Invoke();
        Assert.False(kit.Map.isChapterMode);
        GameKit.Click(row.playAdsBtn);
        kit.Ads.Earn(true);
        // An unlock by ad is stored as 2, not the 1 that the first chapter carries in the stored
        // list.
        Assert.Equal(2, kit.Pref.chapterUnlocked[1]);
        Assert.Equal((true, 1), (kit.Map.isChapterMode, kit.Map.curChapter));
    }

    [Fact]
    public void Settings_close_restores_the_gate_as_it_was()
    {
        kit.Open();
        kit.Ui.OpenSetting();
        kit.Host.RunFrames(1);
        GameKit.Click(kit.Ui.setting!.CloseBtn);
        Assert.True(kit.Ui.playing);
        Assert.Equal("VERSION " + Application.version, kit.Ui.setting.version!.text);

        kit.Map.WinLevel(); // a decided level stays decided under the settings
        kit.Ui.OpenSetting();
        GameKit.Click(kit.Ui.setting.CloseBtn);
        // Closing brings back the state from before the settings opened. If it simply switched
        // play on, a level that was already won would become playable again.
        Assert.False(kit.Ui.playing);
        Assert.False(kit.Ui.setting.gameObject.activeSelf);
        Assert.Contains("hide NATIVE_RESULT", kit.Ads.Calls);
    }

    [Fact]
    public void Settings_switches_follow_the_audio_events_and_links_mark_leaving()
    {
        kit.Open();
        // Turned off before the settings open, so the switch has to pick up the current state when
        // shown, at half opacity. The click then turns music on and the button goes to full
        // opacity.
        AudioManager.Music = false;
        kit.Ui.OpenSetting();
        kit.Host.RunFrames(1);
        var music = kit.Ui.setting!.MusicBtn!;
        Assert.Equal(0.5f, music.targetGraphic!.color.a);
        int clicks = kit.Clicks;
        GameKit.Click(music);
        Assert.True(AudioManager.Music);
        Assert.Equal(1f, music.targetGraphic.color.a);
        Assert.Equal(clicks + 1, kit.Clicks);

        GameKit.Click(kit.Ui.setting.supBtn);
        Assert.True(Rating.OutFromRate);
        // Cleared between the two links, so the second assert can only pass if the mail link sets
        // the flag by itself.
        Rating.OutFromRate = false;
        kit.Ui.setting.SendEmail();
        Assert.True(Rating.OutFromRate);
        Assert.Equal(new[] { PrefManagerScene.PrivacyPolicyLink, FeedbackMail.Link(FeedbackMail.DefaultAddress, Application.productName) }, kit.Host.OpenedUrls);
    }

    [Fact]
    public void The_settings_feedback_and_the_rate_prompt_mail_the_same_address()
    {
        kit.Open();
        OverlayTemplates.Register();
        kit.Tap(kit.Hud.settings[0]!);
        // Gives the settings time to finish opening before the taps; the rate prompt gets the same
        // wait further down.
        kit.Host.RunSeconds(0.6f);
        var setting = kit.Ui.setting!;
        kit.Tap(setting.transform.Find("Panel")!.Find("Feedback")!.GetComponent<Button>()!);
        kit.Tap(setting.CloseBtn!);
        var services = ServicesManager.instance!;
        services.ShowRateUI();
        kit.Host.RunSeconds(0.6f);
        var rate = services.rateUI!;
        // Index 2 is the third star. Confirming that rating opens the feedback mail, so its
        // address can be compared with the one from the settings.
        kit.Tap(rate.btnStar[2]);
        kit.Tap(rate.btnRateNow!);
        var urls = kit.Host.OpenedUrls;
        Assert.Equal(2, urls.Count);
        // The whole links are compared, so subject and body must match as well as the address.
        Assert.Equal(urls[0], urls[1]);
        Assert.StartsWith("mailto:" + services.emailRate + "?", urls[0]);
    }

    /// <summary>
    /// Spaces must come out as %20 and not as a plus sign, while a real plus becomes %2B. "A+B"
    /// therefore gives A%2BB and cannot be mistaken for "A B".
    /// </summary>
    [Theory]
    [InlineData("My Game", "mailto:ADDR?subject=Feedback%20about%20My%20Game&body=Tell%20us%20the%20problems%20that%20you%20are%20facing%3F")]
    [InlineData("A+B", "mailto:ADDR?subject=Feedback%20about%20A%2BB&body=Tell%20us%20the%20problems%20that%20you%20are%20facing%3F")]
    public void Mail_link_escapes_only_spaces_as_percent_twenty(string product, string expected) =>
        Assert.Equal(expected, FeedbackMail.Link("ADDR", product));

    [Fact]
    public void Main_menu_stops_play_and_start_reloads_the_level()
    {
        AtLevel(12);
        kit.Ui.OpenSetting();
        kit.Host.RunFrames(1);
        GameKit.Click(kit.Ui.setting!.transform.Find("Panel")!.Find("MainMenu")!.GetComponent<Button>());
        var menu = kit.Ui.mainMenu!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.Equal("Level 12", menu.levelCurrent!.text);
        Assert.Equal(GameMode.None, kit.Pref.CurrentMode);
        Assert.False(kit.Ui.playing);
        kit.Host.RunFrames(1);
        // Read while the menu is already up, so the difference of one comes from pressing start.
        int loads = AdsController.LevelCount;
        GameKit.Click(menu.start);
        Assert.Equal(GameMode.Normal, kit.Pref.CurrentMode);
        Assert.True(kit.Hud.gameObject.activeSelf);
        Assert.Equal(loads + 1, AdsController.LevelCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Revive_countdown_goes_on_after_a_refused_ad_and_ends_quietly_when_hidden(bool hideFromOutside)
    {
        kit.Open();
        var pop = kit.Ui.againPop!;
        int finished = 0, revived = 0;
        pop.CountDownFinish += () => finished++;
        pop.ReviceAction += () => revived++;
        pop.Show(true);
        // One second has passed when the ad is refused, so about four remain. The five seconds run
        // below are enough for the countdown to finish if it goes on.
        kit.Host.RunSeconds(1);
        pop.revice();
        kit.Ads.Earn(false);
        Assert.True(pop.gameObject.activeSelf);
        if (hideFromOutside) pop.Show(false);
        kit.Host.RunSeconds(5);
        // Hiding the popup from outside cancels the countdown without reporting a finish. Left
        // open, it reports exactly one.
        Assert.Equal(hideFromOutside ? 0 : 1, finished);
        Assert.Equal(0, revived);
        Assert.Equal("CLICK_BTN_REVIVE", kit.Events.Last());
    }

    [Theory]
    [InlineData(GamePlay.KAV, 2, true, false)]
    [InlineData(GamePlay.Story, 2, false, true)]
    [InlineData(GamePlay.Story, 1, true, false)]
    public void Reward_popup_picks_its_panel_by_the_level_kind(GamePlay kind, int panels, bool first, bool second)
    {
        kit.Open();
        var pop = kit.Ui.rewardChapterPop!;
        var all = pop.rewardPop;
        // With a single panel there is nothing second to pick, so a story level falls back to the
        // first. The full array is kept in a local so its first panel can still be read.
        if (panels == 1) pop.rewardPop = new[] { all[0] };
        kit.Pref.GameType = kind;
        pop.Show(true);
        Assert.Equal(first, all[0].gameObject.activeSelf);
        if (panels == 2) Assert.Equal(second, all[1].gameObject.activeSelf);
    }

    [Fact]
    public void Double_hint_button_is_decided_at_the_first_showing()
    {
        kit.Open();
        var pop = kit.Ui.rewardChapterPop!;
        pop.Show(true);
        kit.Host.RunFrames(1);
        Assert.False(pop.rewardBtn!.gameObject.activeSelf);
        pop.Show(false);
        // The placement arrives after the first showing, and the button must stay hidden on the
        // second. A test that wants it visible has to add the placement before the popup is first
        // shown.
        kit.Ads.Rewarded.Add(AdKeys.REWARD_X2HINT);
        pop.Show(true);
        kit.Host.RunFrames(1);
        Assert.False(pop.rewardBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Without_the_audio_service_the_switches_do_not_react()
    {
        kit.Open();
        EngineObject.Destroy(AudioManager.instance!.gameObject);
        // Lets the destroy take effect before the settings open, so they open with no audio
        // service present.
        kit.Host.RunFrames(1);
        kit.Ui.OpenSetting();
        kit.Host.RunFrames(1);
        var s = kit.Ui.setting!;
        Assert.False(s.SoundBtn!.interactable);
        Assert.False(s.MusicBtn!.interactable);
        // A null event means nobody subscribed, so the settings attach no handlers when the
        // service is absent.
        Assert.Null(AudioManager.OnMusicStateChanged);
        Assert.Null(AudioManager.OnSoundStateChanged);
    }
}
