/*
 * Checks how a load picks its template, which events and popups it sends, and what state it leaves
 * behind. Each test builds its own LevelWorld from in-memory templates and a seeded progress
 * store, sets Pref.CurrentLevel where the level matters, calls Load, and then reads the store, the
 * current map, the UI and the timeline. Levels count from 1 along the stored order, while chapters
 * and their steps count from 0. Tests that compare timeline entries clear the timeline just before
 * loading, so that entries from building the scene do not count.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Levels;

public class LoadMapTests
{
    /// <summary>
    /// A pattern with a single 1 on cell 4. The tests here never draw it; they only need a template
    /// that loads.
    /// </summary>
    static readonly string Win = Fixtures.Ones(4);

    /// <summary>Content with a drawing template for every map number given.</summary>
    static MemoryContentSource Maps(params int[] nos) => Fixtures.Content(nos.Distinct().Select(n => (MapController.MainPath(n), Fixtures.Drawing(n, Win))).ToArray());

    /// <summary>
    /// Four digits is a minimum width, so 12345 keeps its five digits instead of being cut.
    /// </summary>
    [Theory]
    [InlineData(7, "Level 0007")]
    [InlineData(12345, "Level 12345")]
    [InlineData(1, "Level 0001")]
    public void Main_paths_pad_to_four_digits(int map, string path) => Assert.Equal(path, MapController.MainPath(map));

    /// <summary>
    /// The step is zero-based and the file number one-based, so step 2 of chapter X is "Level 3" in
    /// that chapter's folder.
    /// </summary>
    [Fact]
    public void Chapter_path_is_the_step_and_ignores_the_map() => Assert.Equal("Bonus/X/Level 3", MapController.ChapterPath("X", 2));

    [Fact]
    public void The_main_sequence_then_random_draws_that_are_removed()
    {
        // Eight maps: level 8 is the last one in sequence and plays 18. SetOrder puts 13 and 14 in
        // the first random pool and 15 to 18 in the second.
        int[] order = { 11, 12, 13, 14, 15, 16, 17, 18 };
        using var w = LevelWorld.Create(Maps(order), Fixtures.Order(order));
        w.Pref.CurrentLevel = 8;
        w.Load();
        Assert.Equal(18, w.Pref.CurrentMap);
        Assert.Equal(18, w.Map.curMap!.no);
        Assert.Empty(w.Pref.listCur);

        w.Pref.CurrentLevel = 9; // beyond the sequence: refill from the first pool (13, 14), draw one, remove it
        w.Load();
        Assert.Contains(w.Pref.CurrentMap, new[] { 13, 14 });
        // The pool had two maps, so exactly the one that was not drawn must remain.
        Assert.Equal(new[] { 13, 14 }.Except(new[] { w.Pref.CurrentMap }), w.Pref.listCur);
        Assert.Equal(1, w.Pref.CurListTier);
        Assert.Equal("13,14", Prefs.GetString("GetCurList")); // the removal is saved only at the next refill
        int first = w.Pref.CurrentMap;

        w.Load(reloadPhys: true); // every load beyond the sequence draws again
        // Certain despite the random draw, because the first map was removed and only the other
        // one was left.
        Assert.NotEqual(first, w.Pref.CurrentMap);
        Assert.Empty(w.Pref.listCur);
        w.Load(); // next refill: the second pool
        Assert.Contains(w.Pref.CurrentMap, new[] { 15, 16, 17, 18 });
        Assert.Equal(2, w.Pref.CurListTier);

        int before = w.Pref.CurrentMap;
        // This load draws nothing, although level 9 is still beyond the sequence.
        w.Load(pickLevel: true); // a test pick keeps the stored map
        Assert.Equal(before, w.Pref.CurrentMap);
        Assert.Equal(before, w.Map.curMap!.no);
        // Counts the five loads above, so the physics reload and the test pick are counted like
        // ordinary ones.
        Assert.Equal(5, AdsController.LevelCount);
    }

    /// <summary>
    /// Four maps leave the first pool empty and put 23 and 24 in the second; two maps or one leave
    /// both pools empty. In each case a draw must still yield a map from the order and start play.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_short_level_order_never_leaves_the_draw_empty(int count)
    {
        var order = Enumerable.Range(21, count).ToArray();
        using var w = LevelWorld.Create(Maps(order), Fixtures.Order(order));
        // Eight levels in a row past the end, enough to use up the small pools and force several
        // refills.
        for (int level = count + 1; level <= count + 8; level++)
        {
            w.Pref.CurrentLevel = level;
            w.Load();
            Assert.Contains(w.Pref.CurrentMap, order);
            Assert.True(w.Ui.playing);
        }
        // Only orders of one or two maps have both pools empty, so only they must report it.
        if (count <= 2) Assert.Contains(w.Errors, e => e.Contains("Random level list is empty"));
    }

    /// <summary>
    /// The setup gives only defMap and no order. Level 3 lies beyond its two maps, so the map has
    /// to come from a draw.
    /// </summary>
    [Fact]
    public void An_empty_level_order_draws_from_the_configured_default()
    {
        using var w = LevelWorld.Create(Maps(31, 32), p => p.defMap = "31,32");
        w.Pref.CurrentLevel = 3;
        w.Load();
        Assert.Contains(w.Pref.CurrentMap, new[] { 31, 32 });
    }

    /// <summary>
    /// Columns are chapter, reloadPhys, opengame, level and the expected events in order. A physics
    /// reload sends none, and opening the game puts its own event first. Level numbers are padded
    /// to three digits, so 7 becomes 007 while 1234 stays. In PLAY_CHAPTER_1_3 the 1 is the
    /// zero-based chapter index and the 3 is step 2 counted from one.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, string[]> Analytics => new()
    {
        { false, false, false, 7, new[] { "PLAY_LEVEL_007", "PLAY_MAP_012" } },
        { false, false, true, 7, new[] { "OPEN_GAME_IN_LEVEL_007", "PLAY_LEVEL_007", "PLAY_MAP_012" } },
        { false, true, false, 7, new string[0] },
        { false, false, false, 1234, new[] { "PLAY_LEVEL_1234", "PLAY_MAP_012" } },
        { true, false, false, 7, new[] { "PLAY_CHAPTER_1_3" } },
        { true, false, true, 7, new[] { "OPEN_GAME_IN_LEVEL_007", "PLAY_CHAPTER_1_3" } },
    };

    /// <summary>
    /// Clears the timeline before the load and compares the whole event list, so a missing, extra
    /// or reordered event fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Analytics))]
    public void Play_events_by_kind_of_load(bool chapter, bool reloadPhys, bool opengame, int level, string[] events)
    {
        var content = Fixtures.Content(("Level 0012", Fixtures.Drawing(12, Win)), ("Bonus/B/Level 3", Fixtures.Drawing(1103, Win)));
        using var w = LevelWorld.Create(content, p =>
        {
            // 1300 copies of map 12 keep both level 7 and level 1234 inside the sequence, so the
            // map event is always PLAY_MAP_012 and nothing is drawn at random.
            Fixtures.SetOrder(p, Enumerable.Repeat(12, 1300));
            p.chapterNames.AddRange(new[] { "A", "B" });
            // These lists run parallel to chapterNames. Chapter 1 is "B" at step 2, which is why
            // the content holds "Bonus/B/Level 3".
            p.curProcChapter.AddRange(new[] { 0, 2 }); p.procChapter.AddRange(new[] { 0, 2 });
            p.chapterUnlocked.AddRange(new[] { 2, 2 }); p.chapterReq.AddRange(new[] { 100, 200 });
        });
        w.Pref.CurrentLevel = level;
        w.Timeline.Clear();
        w.Load(isChapter: chapter, chapter: 1, reloadPhys: reloadPhys, opengame: opengame);
        Assert.Equal(events, w.Events);
    }

    [Fact]
    public void Event_chapter_step_names_the_christmas_event()
    {
        // Replace changes nothing if the spacing in the template differs from this text; the
        // GameType check at the end would then fail.
        var json = Fixtures.Drawing(1205, Win).Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Special\"");
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/Xmas/Level 5", json)), p =>
        {
            Fixtures.SetOrder(p, new[] { 1, 2, 3, 4, 5, 6 });
            // Step 4 is the fifth level, so the file is "Level 5" and the event ends in LEVEL_5.
            p.chapterNames.Add("Xmas"); p.curProcChapter.Add(4); p.procChapter.Add(4); p.chapterUnlocked.Add(2); p.chapterReq.Add(3);
        });
        w.Timeline.Clear();
        w.Load(isChapter: true, chapter: 0);
        Assert.Equal(new[] { "PLAY_LEVEL_CHRISTMAS_2024_LEVEL_5" }, w.Events);
        Assert.Equal(GamePlay.Special, w.Pref.GameType);
    }

    /// <summary>
    /// A chapter matches when its requirement is one less than the current level and its unlock
    /// value is 0. Level 5 therefore matches 4 but neither 2 nor 9. At level 2 a requirement of 1
    /// would fit the same sum, yet no notice may open.
    /// </summary>
    public static TheoryData<int, int[], int[], int[], int?> Notices => new()
    {
        // CurrentLevel, chapterReq, chapterUnlocked, chapter names count, expected chapter
        { 5, new[] { 4 }, new[] { 0 }, new[] { 1 }, 0 },
        { 5, new[] { 4, 4 }, new[] { 0, 0 }, new[] { 2 }, 0 }, // only the first match
        { 5, new[] { 2, 4 }, new[] { 0, 0 }, new[] { 2 }, 1 },
        { 5, new[] { 4 }, new[] { 1 }, new[] { 1 }, null },
        { 2, new[] { 1 }, new[] { 0 }, new[] { 1 }, null }, // below level 3
        { 5, new[] { 9 }, new[] { 0 }, new[] { 3 }, null }, // more remote names than requirements: no crash
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void New_chapter_notice_opens_for_the_first_chapter_just_reached(int level, int[] req, int[] unlocked, int[] names, int? expected)
    {
        using var w = LevelWorld.Create(Maps(1), p =>
        {
            // Ten copies of map 1 keep the tested levels inside the sequence, so only the chapter
            // data varies.
            Fixtures.SetOrder(p, Enumerable.Repeat(1, 10));
            for (int i = 0; i < names[0]; i++) p.chapterNames.Add("C" + i);
            p.chapterReq.AddRange(req); p.chapterUnlocked.AddRange(unlocked);
            // The progress lists follow the number of names, while the requirement and unlock
            // lists keep their own length. The last row has three names and one requirement.
            p.curProcChapter.AddRange(new int[names[0]]); p.procChapter.AddRange(new int[names[0]]);
        });
        w.Pref.CurrentLevel = level;
        w.Timeline.Clear();
        w.Load();
        if (expected is int c)
        {
            Assert.True(w.Ui.pausing);
            Assert.Contains("SwitchPopup NotiChap", w.Timeline);
            Assert.Equal(new[] { "ShowChapter " + c }, w.Timeline.Where(t => t.StartsWith("ShowChapter")));
        }
        else
        {
            Assert.False(w.Ui.pausing);
            Assert.DoesNotContain(w.Timeline, t => t.StartsWith("ShowChapter") || t.StartsWith("SwitchPopup"));
        }
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Both chapters stand at step 1, so only the chapter index can tell a retry in one from a
    /// first try in the other.
    /// </summary>
    static Action<PrefManager> TwoStoryChapters => p =>
    {
        Fixtures.SetOrder(p, new[] { 1, 2, 3, 4, 5, 6 });
        p.chapterNames.AddRange(new[] { "A", "B" });
        p.curProcChapter.AddRange(new[] { 1, 1 }); p.procChapter.AddRange(new[] { 1, 1 });
        p.chapterUnlocked.AddRange(new[] { 2, 2 }); p.chapterReq.AddRange(new[] { 50, 60 });
    };

    [Fact]
    public void Story_retry_is_remembered_with_its_chapter()
    {
        var content = Fixtures.Content(("Bonus/A/Level 2", Fixtures.Story(1102)), ("Bonus/B/Level 2", Fixtures.Story(1202)));
        using var w = LevelWorld.Create(content, TwoStoryChapters);
        w.Load(isChapter: true, chapter: 0);
        // Passes the 0.5 second intro, since the choice triggers work only from the idle state.
        w.Host.RunSeconds(0.6f);
        w.Map.ChooseFunc(chooseType.choose1); // the wrong choice
        // Covers the 1 second pick animation and leaves time for the loss to be recorded.
        w.Host.RunSeconds(2f);
        // The lost step (1) and its chapter (0) are remembered together; the next loads compare
        // against both.
        Assert.Equal((1, 0, true), (w.Map.noLose, w.Map.noLoseChapter, w.Map.lose));

        w.Load(isChapter: true, chapter: 0);
        Assert.True(w.Ui.reloadMap); // same chapter, same step: a retry
        w.Load(isChapter: true, chapter: 1);
        Assert.False(w.Ui.reloadMap); // another chapter at the same step is not
        // -1 means that no lost step is remembered, so loading the other chapter has cleared the
        // record.
        Assert.Equal(-1, w.Map.noLose);
    }

    /// <summary>
    /// Step 2 of five stars gives a slider value of 2 / 5 = 0.4 and lights the first two stars. The
    /// stars are set on the HUD and read back through the UI.
    /// </summary>
    [Fact]
    public void Other_chapter_steps_set_the_slider_and_stars()
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level 3", Fixtures.Drawing(1103, Win))), p =>
        {
            Fixtures.SetOrder(p, new[] { 1, 2, 3, 4, 5, 6 });
            p.chapterNames.Add("A"); p.curProcChapter.Add(2); p.procChapter.Add(2); p.chapterUnlocked.Add(2); p.chapterReq.Add(9);
        });
        w.Hud.ChapterProcess = new GameObject("slider", typeof(RectTransform)).AddComponent<Slider>();
        w.Hud.starsChapter = Enumerable.Range(0, 5).Select(i => new GameObject("star" + i)).ToArray();
        // Lit beforehand so that the test also proves the load switches surplus stars off.
        w.Ui.starsChapter[4].SetActive(true);
        w.Load(isChapter: true, chapter: 0);
        Assert.Equal(0.4f, w.Ui.chapterPross!.value, 3);
        Assert.Equal(new[] { true, true, false, false, false }, w.Ui.starsChapter.Select(s => s.activeSelf));
    }

    [Fact]
    public void Bonus_icon_shows_from_level_three_outside_chapters()
    {
        var icon1 = Sprite.FromTexture(new Texture2D(2, 2));
        using var w = LevelWorld.Create(Maps(1), p =>
        {
            Fixtures.SetOrder(p, Enumerable.Repeat(1, 10));
            p.chapterNames.Add("A"); p.levelChapters.Add(new LevelChapter { name = "A", iconChap = icon1 });
            // An unlock value of 2 and a requirement of 99 keep the new-chapter notice out of this
            // test.
            p.curProcChapter.Add(0); p.procChapter.Add(0); p.chapterUnlocked.Add(2); p.chapterReq.Add(99);
        });
        var icon = new GameObject("icon", typeof(RectTransform)).AddComponent<Image>();
        w.Map.iconBonus = icon;
        // Hidden first, so the icon being active at level 3 can only come from the load.
        icon.gameObject.SetActive(false);
        w.Pref.CurrentLevel = 2;
        w.Load();
        Assert.False(icon.gameObject.activeSelf);
        w.Pref.CurrentLevel = 3;
        w.Load();
        Assert.True(icon.gameObject.activeSelf);
        Assert.Same(icon1, icon.sprite);
        // Used as a probe: a new draw would set the sprite again, so a sprite that is still null
        // proves there was none.
        icon.sprite = null;
        w.Load(); // already shown: no new draw
        Assert.Null(icon.sprite);
        w.Load(isChapter: true);
        Assert.False(icon.gameObject.activeSelf);
    }

    [Fact]
    public void Bonus_icon_hides_when_a_chapter_has_no_record()
    {
        // The chapter has a name entry but no LevelChapter record, so there is no icon to show.
        // The second half of the test removes the name too.
        using var w = LevelWorld.Create(Maps(1), p => { Fixtures.SetOrder(p, Enumerable.Repeat(1, 10)); p.chapterNames.Add(""); });
        var icon = new GameObject("icon", typeof(RectTransform)).AddComponent<Image>();
        w.Map.iconBonus = icon;
        w.Map.RandomIconBonus();
        Assert.False(icon.gameObject.activeSelf);
        w.Pref.chapterNames.Clear();
        // Shown again so that the second call has something to hide.
        icon.gameObject.SetActive(true);
        w.Map.RandomIconBonus();
        Assert.False(icon.gameObject.activeSelf);
    }

    [Fact]
    public void A_load_ends_in_play_with_the_template_at_nine_tenths()
    {
        using var w = LevelWorld.Create(Maps(1, 2), Fixtures.Order(1, 2, 1, 2, 1, 2));
        w.Map.Tick!.SetActive(true);
        // Sets the flags to the opposite of their expected values, so the checks below show that
        // the load resets them.
        w.Map.hinting = w.Map.erasedSth = w.Map.drawnOne = w.Map.activeMap = w.Map.activePhysicMap = true;
        w.Ui.canInteract = false;
        Prefs.SetInt("GameMode", 1);
        w.Load();
        var first = w.Map.curMap!.gameObject;
        Assert.Equal(new Vector3(0.9f), first.transform.localScale);
        Assert.Same(w.Stage.Levels.transform, first.transform.parent);
        Assert.False(w.Map.Tick.activeSelf);
        Assert.True(w.Ui.playing && w.Ui.canInteract);
        Assert.False(w.Map.hinting || w.Map.erasedSth || w.Map.drawnOne || w.Map.activeMap || w.Map.activePhysicMap);
        // The default of 5 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("GameMode", 5));
        Assert.True(w.Stage.Brush.gameObject.activeSelf);
        w.Pref.CurrentLevel = 2;
        w.Load();
        // The local still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would test the reference itself and fail.
        Assert.True(first == null); // the old template is gone
        Assert.Equal(2, w.Map.curMap!.no);
    }

    /// <summary>
    /// Level 3 asks for map 42, which has no template. The first map of the order, 40, is played
    /// instead, while the stored level stays 3.
    /// </summary>
    [Fact]
    public void A_missing_template_falls_back_to_the_first_map_without_changing_progress()
    {
        using var w = LevelWorld.Create(Maps(40), Fixtures.Order(40, 41, 42, 43, 44, 45));
        w.Pref.CurrentLevel = 3;
        w.Load();
        Assert.Contains("Level template not found: Level 0042", w.Errors);
        Assert.Equal(40, w.Map.curMap!.no);
        Assert.Equal(3, w.Pref.CurrentLevel);
        Assert.True(w.Ui.playing);
    }

    [Theory]
    [InlineData(true, 42)]   // the redrawn map exists: it is played and stored
    [InlineData(false, 40)]  // it is missing too: no retry after the refill, the first map is played
    public void Beyond_the_sequence_a_missing_template_is_drawn_again_once(bool redrawnExists, int played)
    {
        // Order 40..45: the first pool is (42), the second (43, 44, 45).
        using var w = LevelWorld.Create(redrawnExists ? Maps(40, 42) : Maps(40), Fixtures.Order(40, 41, 42, 43, 44, 45));
        // Makes the first draw certain: 99 is the only entry and has no template, so the load has
        // to refill and draw again.
        w.Pref.listCur.Add(99);
        // With the second pool marked as last used, the refill takes the first one. That holds
        // only 42, so the second draw is certain too.
        w.Pref.CurListTier = 2;
        w.Pref.CurrentLevel = 9;
        w.Load();
        Assert.Equal(played, w.Map.curMap!.no);
        // Holds in both cases: when 42 is missing as well, map 40 is played but the drawn 42 stays
        // stored.
        Assert.Equal(42, w.Pref.CurrentMap);
        // The failed first draw of 99 is not reported; only a missing template after the redraw
        // is.
        Assert.Equal(redrawnExists ? new string[0] : new[] { "Level template not found: Level 0042" }, w.Errors.Where(e => e.StartsWith("Level template")));
        Assert.True(w.Ui.playing);
    }

    [Fact]
    public void With_no_template_at_all_play_stays_off()
    {
        using var w = LevelWorld.Create(Maps(), Fixtures.Order(40, 41, 42, 43, 44, 45));
        // Play is started first, so the false below is the result of the failed load and not just
        // the initial state.
        w.Ui.Play.Begin();
        w.Load();
        Assert.False(w.Ui.playing);
        Assert.Null(w.Map.curMap);
        Assert.Contains("Level template not found: Level 0040", w.Errors);
    }

    /// <summary>
    /// The x is read as 0 and so are the cells past the third value. Play still starts, and two
    /// separate errors report the bad number and the short pattern.
    /// </summary>
    [Fact]
    public void A_malformed_pattern_is_read_leniently_and_reported()
    {
        var json = Fixtures.Drawing(1, "1,x,1");
        using var w = LevelWorld.Create(Fixtures.Content(("Level 0001", json)), Fixtures.Order(1, 1, 1, 1, 1, 1));
        w.Load();
        Assert.True(w.Ui.playing);
        Assert.Equal(new[] { 1, 0, 1, 0 }, w.Stage.Cells.Take(4).Select(c => c.status));
        Assert.Contains(w.Errors, e => e.Contains("not a number"));
        Assert.Contains(w.Errors, e => e.Contains("has 3 values for 120 cells"));
    }
}
