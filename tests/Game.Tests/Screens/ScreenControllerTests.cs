/*
 * Exercises the game's screen controller through a GameKit, which holds the scene, the saved
 * preferences, the map loader and the event log. A test opens the scene, puts preferences, map or
 * controller flags into the state it needs, calls a controller method or clicks a button, and then
 * reads back active objects, saved values and logged events. Stored preferences have to go into
 * the GameKit constructor, since the controller reads them while the scene opens. Game time moves
 * when the host is run, so delayed hides and win sequences need RunSeconds before they can be
 * checked.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Screens;

public sealed class ScreenControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly: tests that need stored preferences replace it with a kit built from a seeding
    /// callback, and Dispose releases whichever kit is held at the end.
    /// </summary>
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The four flags are the expected states of setting, chapter, reward and notice, in that
    /// order. Values that name none of these four popups, such as Language or GamePlay, must leave
    /// them all closed.
    /// </summary>
    [Theory]
    [InlineData(Popup.None, false, false, false, false)]
    [InlineData(Popup.Language, false, false, false, false)]
    [InlineData(Popup.Setting, true, false, false, false)]
    [InlineData(Popup.MainMenu, false, false, false, false)]
    [InlineData(Popup.GamePlay, false, false, false, false)]
    [InlineData(Popup.Chapter, false, true, false, false)]
    [InlineData(Popup.Reward, false, false, true, false)]
    [InlineData(Popup.NotiChap, false, false, false, true)]
    public void SwitchPopup_shows_exactly_its_popup_and_leaves_the_rest(Popup pop, bool setting, bool chapter, bool reward, bool noti)
    {
        kit.Open();
        var ui = kit.Ui;
        // Opened first so that the later check means something: the win panel is outside
        // SwitchPopup's control and has to survive the switch.
        ui.winPanel!.Show(true);
        ui.SwitchPopup(pop);
        Assert.Equal(new[] { setting, chapter, reward, noti },
            new[] { ui.setting!.gameObject.activeSelf, ui.ChapterPopup!.gameObject.activeSelf, ui.rewardChapterPop!.gameObject.activeSelf, ui.notiChapPop!.gameObject.activeSelf });
        Assert.True(ui.winPanel.gameObject.activeSelf);
        Assert.True(kit.Hud.gameObject.activeSelf);
        Assert.False(ui.mainMenu!.gameObject.activeSelf);
    }

    /// <summary>
    /// Unlike SwitchPopup, this call does change menu and HUD. A value that is neither of the two,
    /// such as Setting, turns both off.
    /// </summary>
    [Theory]
    [InlineData(Popup.MainMenu, true, false)]
    [InlineData(Popup.GamePlay, false, true)]
    [InlineData(Popup.Setting, false, false)]
    public void SwitchMenu_keeps_menu_and_hud_exclusive(Popup pop, bool menu, bool hud)
    {
        kit.Open();
        kit.Ui.SwitchMenu(pop);
        Assert.Equal(menu, kit.Ui.mainMenu!.gameObject.activeSelf);
        Assert.Equal(hud, kit.Hud.gameObject.activeSelf);
    }

    // level, stored unlock states, game mode -> announced chapter or -1
    [Theory]
    [InlineData(2, "0,0,0", 0, -1)]
    [InlineData(9, "1,0,0", 0, 1)]
    [InlineData(9, "1,2,0", 0, -1)]
    [InlineData(9, "1,0,0", 1, -1)]
    [InlineData(12, "1,1,1,0,0", 0, -1)] // stored list longer than this run's chapters
    [InlineData(12, "1", 0, 1)]          // stored list shorter: padded, never read past
    public void Start_notice_rule(int level, string unlocked, int gameMode, int announced)
    {
        kit.Dispose();
        // Level 9 with "1,0,0" announces chapter 1, because its entry is still 0. A 2 in that
        // entry or game mode 1 silences the notice, and so does level 2.
        kit = new GameKit(p => { p.SetInt("CurrentLevel", level); p.SetString("ChapterUnlocked", unlocked); p.SetInt("GameMode", gameMode); });
        kit.Open();
        // Checked before the notice itself, because a stored list of the wrong length would show
        // up here as a logged error.
        Assert.Empty(kit.Host.Errors);
        var noti = kit.Ui.notiChapPop!;
        Assert.Equal(announced >= 0, noti.gameObject.activeSelf);
        if (announced >= 0)
        {
            Assert.Equal(announced, noti.CurChapterShow);
            Assert.True(kit.Ui.pausing);
        }
    }

    [Fact]
    public void Replay_events_name_the_level_or_the_chapter_step()
    {
        // Level 12 and map 45 differ on purpose, so the two replay events prove which counter each
        // one reads. Both numbers are padded to three digits.
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 12); });
        kit.Open();
        kit.Pref.CurrentMap = 45;
        // Opening the scene may log events too, so the count taken here marks where the replay's
        // own events begin.
        int before = kit.Events.Count;
        kit.Ui.ResetLevel(false);
        Assert.Equal(new[] { "REPLAY_LEVEL012", "REPLAY_MAP045" }, kit.Events.Skip(before).Take(2));

        // Chapter progress counts from 0 while the event counts steps from 1: chapter 0 at
        // progress 2 gives REPLAY_CHAPTER_0_3.
        kit.Pref.curProcChapter[0] = 2;
        kit.Map.LoadMap(true, 0, false, false, false);
        before = kit.Events.Count;
        kit.Ui.ResetLevel(false);
        Assert.Equal("REPLAY_CHAPTER_0_3", kit.Events[before]);

        kit.Pref.curProcChapter[2] = 4;
        // The kind must be registered before LoadMap loads the step. Progress 4 in chapter 2 is
        // Level 5, and for this special step the event carries a name instead of the chapter and
        // step numbers.
        kit.Kinds["Bonus/Christmas/Level 5"] = GamePlay.Special;
        kit.Map.LoadMap(true, 2, false, false, false);
        before = kit.Events.Count;
        kit.Ui.ResetLevel(false);
        Assert.Equal("REPLAY_LEVEL_CHRISTMAS_2024_LEVEL_5", kit.Events[before]);
        before = kit.Events.Count;
        kit.Ui.ResetLevel(true);
        Assert.DoesNotContain(kit.Events.Skip(before), e => e.StartsWith("REPLAY"));
    }

    // current chapter, next chapter's state, fromNoti -> chapter mode after, chapter after
    [Theory]
    [InlineData(0, 1, false, true, 1)]
    [InlineData(0, 2, false, true, 1)]
    [InlineData(0, 0, false, false, 0)]
    [InlineData(0, 1, true, false, 0)]
    [InlineData(2, 1, false, false, 2)]
    public void NextLevel_after_a_finished_chapter(int chapter, int nextState, bool fromNoti, bool stays, int after)
    {
        kit.Open();
        // The last chapter has no following entry to write. With three chapters, the row for
        // chapter 2 skips this line and its nextState goes unused.
        if (chapter + 1 < kit.Pref.chapterUnlocked.Count) kit.Pref.chapterUnlocked[chapter + 1] = nextState;
        kit.Map.LoadMap(true, chapter, false, false, false);
        kit.Ui.doneChapter = true;
        // Coming from the notice overrides an unlocked next chapter: state 1 moves on to chapter 1
        // without this flag, but leaves chapter mode with it.
        kit.Ui.fromNoti = fromNoti;
        kit.Ui.winPanel!.Show(true);
        kit.Ui.NextLevel();
        Assert.False(kit.Ui.winPanel.gameObject.activeSelf);
        Assert.Equal(stays, kit.Map.isChapterMode);
        // On leaving chapter mode curChapter keeps its old value, so it tells nothing about the
        // mode by itself.
        Assert.Equal(after, kit.Map.curChapter);
    }

    [Fact]
    public void Normal_win_stores_the_next_level_before_the_events_and_shows_the_won_one()
    {
        kit = new GameKit(p => p.SetInt("CurrentLevel", 7));
        kit.Open();
        // Level 7 is past a chapter's requirement: its notice holds play until it is closed.
        Assert.False(kit.Ui.playing);
        GameKit.Click(kit.Ui.notiChapPop!.GotIt);
        kit.Win();
        // The win screen keeps the level just won, 7, while the stored level is already 8. The win
        // event is named after the stored value, hence WIN_LEVEL_008; swapping the store and the
        // event would change its name.
        Assert.Equal(7, kit.Ui.winLevel);
        Assert.Equal(8, kit.Pref.CurrentLevel);
        Assert.Contains("WIN_LEVEL_008", kit.Events);
        Assert.True(kit.Ui.winPanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Last_chapter_step_resets_progress_and_puts_the_reward_above_the_win(bool reward)
    {
        kit.Open();
        // Progress 4 is the fifth and last step, which is why winLevel reads 5 below.
        kit.Pref.curProcChapter[0] = 4;
        // With procChapter already at 5 the same win still completes the chapter and resets its
        // progress, but brings up no reward popup.
        if (!reward) kit.Pref.procChapter[0] = 5;
        kit.Map.LoadMap(true, 0, false, false, false);
        kit.Win();
        Assert.Equal(5, kit.Ui.winLevel);
        // Read from the saved preferences, not from memory: the 4 set above must have been reset
        // to 0 and written out.
        Assert.Equal("0,0,0", Prefs.GetString("CurrentChapter", ""));
        Assert.True(kit.Ui.doneChapter);
        Assert.Equal(reward, kit.Ui.rewardChapterPop!.gameObject.activeSelf);
        Assert.True(kit.Ui.winPanel!.gameObject.activeSelf);
        if (!reward) return;
        // Both are up: a press on the win popup's Next lands on the reward popup above it.
        kit.Host.RunSeconds(0.6f);
        // Takes the centre of the Next button in screen coordinates and asks the event system what
        // a press there would reach. Checking activeSelf alone would not show which popup is on
        // top.
        var r = ((Erasewise.Engine.UI.RectTransform)kit.Ui.winPanel.nextLevel!.transform).GetScreenRect();
        var hit = Erasewise.Engine.UI.EventSystem.HitTest(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.NotNull(hit);
        Assert.Same(kit.Ui.rewardChapterPop, hit!.GetComponentInParent<RewardChapterPop>());
    }

    /// <summary>
    /// Covers text, zero, a negative number, a number that is too large and empty input. Each must
    /// leave the level at its starting value of 1 and log no error.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("100000")]
    [InlineData("")]
    public void PickLevel_ignores_anything_but_a_sane_whole_number(string typed)
    {
        kit.Open();
        kit.Ui.input = new GameObject("in").AddComponent<Erasewise.Engine.UI.InputField>();
        kit.Ui.input.text = typed;
        kit.Ui.PickLevel();
        Assert.Equal(1, kit.Pref.CurrentLevel);
        Assert.Empty(string.Join("|", kit.Host.Errors));
    }

    [Fact]
    public void PickLevel_jumps_to_the_typed_level_and_map()
    {
        kit.Open();
        kit.Ui.input = new GameObject("in").AddComponent<Erasewise.Engine.UI.InputField>();
        kit.Ui.input.text = "25";
        kit.Ui.PickLevel();
        Assert.Equal(25, kit.Pref.CurrentLevel);
        Assert.Equal(25, kit.Pref.CurrentMap);
        // Saving the numbers is not enough: the map for level 25 must also have been loaded.
        Assert.Equal(25, kit.Map.curMap!.no);
    }

    [Fact]
    public void Chapter_settings_panel_toggles_and_a_reopen_cancels_the_pending_hide()
    {
        kit.Open();
        kit.Map.LoadMap(true, 0, false, false, false);
        var panel = kit.Ui.settChapPanel!;
        kit.Ui.OpenSettingChap();
        Assert.True(panel.activeSelf);
        // The second call starts closing, but the panel stays active until the delayed hide runs,
        // which must have happened within 0.55 s.
        kit.Ui.OpenSettingChap();
        Assert.True(panel.activeSelf);
        kit.Host.RunSeconds(0.55f);
        Assert.False(panel.activeSelf);
        Assert.True(kit.Ui.playing);

        kit.Ui.OpenSettingChap();
        kit.Ui.OpenSettingChap();
        kit.Host.RunSeconds(0.2f);
        // Reopens 0.2 s into the close. The 0.6 s that follow reach past the moment the first hide
        // was due, so a hide left pending would switch the panel off again.
        kit.Ui.OpenSettingChap();
        kit.Host.RunSeconds(0.6f);
        Assert.True(panel.activeSelf);

        // Opening the main settings hides the panel at once, without the delay. The toggle state
        // must be reset with it, or the next OpenSettingChap would close instead of open.
        kit.Ui.OpenSetting();
        Assert.False(panel.activeSelf);
        Assert.Equal("SettChapter", kit.Ui.animChapSetting!.CurrentStateName);
        kit.Ui.OpenSettingChap();
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void Leaving_a_chapter_through_its_panel_opens_the_list_and_drops_a_story_retry()
    {
        kit.Open();
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        kit.Map.LoadMap(true, 1, false, false, false);
        // These four assignments imitate a lost story step waiting for its retry, entered from the
        // notice. Leaving through the panel must clear them, with noLose going back to -1.
        kit.Map.lose = true;
        kit.Map.noLose = 0;
        kit.Ui.reloadMap = true;
        kit.Ui.fromNoti = true;
        kit.Ui.OpenSettingChap();
        kit.Ui.CloseSettingChap(true);
        Assert.Equal("CLOSE_LEVEL_CHAPTER_1", kit.Events.Last());
        Assert.True(kit.Ui.ChapterPopup!.gameObject.activeSelf);
        Assert.False(kit.Ui.playing);
        Assert.False(kit.Ui.fromNoti);
        Assert.False(kit.Map.lose);
        Assert.Equal(-1, kit.Map.noLose);
        Assert.False(kit.Ui.reloadMap);
    }

    [Fact]
    public void Settings_and_chapter_panel_wait_for_canInteract()
    {
        kit.Open();
        kit.Ui.canInteract = false;
        kit.Ui.OpenSetting();
        kit.Ui.OpenSettingChap();
        kit.Ui.OpenChapter();
        Assert.False(kit.Ui.setting!.gameObject.activeSelf);
        Assert.False(kit.Ui.settChapPanel!.activeSelf);
        Assert.False(kit.Ui.ChapterPopup!.gameObject.activeSelf);
        // The ignored calls must not pause the game either.
        Assert.True(kit.Ui.playing);
    }

    [Fact]
    public void Test_tools_show_in_test_mode_with_their_labels_and_colours()
    {
        // Test mode is set through Open's callback, not after the scene is open.
        kit.Open(ui => ui.testMode = true);
        var ui = kit.Ui;
        Assert.True(ui.HUIShow!.activeSelf);
        var hide = ui.btnHideUI!.GetComponent<Erasewise.Engine.UI.Button>()!;
        var blue = ui.toggleBG!.GetComponent<Erasewise.Engine.UI.Button>()!;
        GameKit.Click(hide);
        Assert.Equal("off-UI: True", ui.togTxtHide!.text);
        Assert.True(ui.HideUI);
        GameKit.Click(hide);
        Assert.Equal("off-UI: False", ui.togTxtHide.text);
        // The objects in HUIHide are expected to be inactive even after the second press has
        // returned the label to False.
        Assert.All(ui.HUIHide, o => Assert.False(o.activeSelf));
        GameKit.Click(blue);
        Assert.Equal("off-BG: True", ui.togTxtBG!.text);
        Assert.Equal(new Color(0, 0, 1, 1), ui.background[0].color);
        GameKit.Click(blue);
        Assert.Equal("off-BG: False", ui.togTxtBG.text);
        Assert.Equal(new Color(1, 1, 1, 1), ui.background[0].color);

        ui.input!.text = "25";
        // Pressing the real button checks that it is wired to PickLevel, which the tests above
        // call directly.
        GameKit.Click(ui.HUIShow.transform.Find("PickLevel")!.GetComponent<Erasewise.Engine.UI.Button>());
        Assert.Equal(25, kit.Pref.CurrentLevel);
    }

    [Fact]
    public void Test_tools_stay_hidden_for_players()
    {
        kit.Open();
        Assert.False(kit.Ui.HUIShow!.activeSelf);
        Assert.False(kit.Ui.btnHideUI!.activeSelf);
        Assert.False(kit.Ui.toggleBG!.activeSelf);
    }

    [Fact]
    public void A_chapter_name_without_a_record_never_reaches_the_chapter_screens()
    {
        kit.Open();
        var pref = kit.Pref;
        // Inserts a chapter at index 1 in the parallel lists together, since they share one index.
        // The former chapters 1 and 2 move to 2 and 3, so the list below reads 0, 2, 3.
        pref.chapterNames.Insert(1, "Ghost");
        pref.chapterReq.Insert(1, 5);
        foreach (var list in new[] { pref.chapterUnlocked, pref.procChapter, pref.curProcChapter }) list.Insert(1, 1);

        kit.Ui.SwitchPopup(Popup.Chapter);
        Assert.Equal(new[] { 0, 2, 3 }, kit.Ui.ChapterPopup!.listChapter.Select(r => r.noChapter));

        kit.Ui.SwitchPopup(Popup.NotiChap);
        kit.Ui.ShowChapter(1);
        Assert.False(kit.Ui.notiChapPop!.gameObject.activeSelf);

        // The chapter after 0 is now the one without a record. Its unlock entry is 1, yet
        // NextLevel must leave chapter mode rather than enter it.
        kit.Map.LoadMap(true, 0, false, false, false);
        kit.Ui.doneChapter = true;
        kit.Ui.NextLevel();
        Assert.False(kit.Map.isChapterMode);

        kit.Map.LoadMap(true, 1, false, false, false);
        kit.Map.WinLevel();
        // Lets the delayed part of the win run, where a missing record could still raise an error.
        kit.Host.RunSeconds(3.3f);
        Assert.Empty(kit.Host.Errors);
        Assert.False(kit.Ui.doneChapter);
    }
}
