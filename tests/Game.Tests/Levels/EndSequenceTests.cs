/*
 * Plays the end of a level in a simulated world and checks what is shown, saved, reported and
 * sounded at which moment, and does the same for hints. A typical test builds a LevelWorld from
 * JSON, calls Load, gives a verdict through WinLevel, LoseLevel or ChooseFunc, then moves the
 * clock with Host.RunFrames or Host.RunSeconds. Effects checked before the clock moves must happen
 * inside the call itself. Results are read from w.Ui.EndGames, which records each arrival at the
 * end handler, and from the recorded sounds, events and errors. The replay tests call Load twice
 * and let enough time pass for leftovers of the first run to show up.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Levels;

public class EndSequenceTests
{
    static readonly string Win = Fixtures.Ones(4);

    /// <summary>
    /// Repeats the one level number through all 20 places of the order, so the same map loads
    /// whichever place is read. The extra setup runs after the order is set and can therefore
    /// override it.
    /// </summary>
    static LevelWorld World(string json, int no = 1, Action<PrefManager>? more = null)
        => LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), json)), p => { Fixtures.SetOrder(p, Enumerable.Repeat(no, 20)); more?.Invoke(p); });

    /// <summary>
    /// Adds one entry to each of five parallel lists, which share the chapter as their index. On
    /// empty lists the entry lands at 0, which is why the tests load chapter 0; leaving out one
    /// list would shift the others against it.
    /// </summary>
    static Action<PrefManager> Chapter(int current, int best) => p =>
    {
        p.chapterNames.Add("A"); p.curProcChapter.Add(current); p.procChapter.Add(best); p.chapterUnlocked.Add(2); p.chapterReq.Add(99);
    };

    /// <summary>
    /// The first case has no extra wait and gives 3.1 s. The second adds a waitingTime of 2 through
    /// the JSON, so the handler is due at 3.1 + 2 = 5.1 s.
    /// </summary>
    [Theory]
    [InlineData("", 3.1f)]
    [InlineData(", \"waitAfterWin\": true, \"waitingTime\": 2", 5.1f)]
    public void A_win_reaches_the_end_handler_after_its_waits(string root, float seconds)
    {
        using var w = World(Fixtures.Drawing(1, Win, extraRoot: root));
        w.Load();
        double t0 = Time.time;
        w.Map.WinLevel();
        // Stops 0.05 s before the due time to prove nothing came early, then runs 0.1 s to pass
        // it. The recorded time narrows that window to 0.02 s either side.
        w.Host.RunSeconds(seconds - 0.05f);
        Assert.Empty(w.Ui.EndGames);
        w.Host.RunSeconds(0.1f);
        var end = Assert.Single(w.Ui.EndGames);
        Assert.Equal((true, false), (end.win, end.reward));
        Assert.InRange(end.at - t0, seconds - 0.02, seconds + 0.02);
    }

    [Fact]
    public void A_loss_reaches_the_end_handler_after_half_a_second()
    {
        using var w = World(Fixtures.Drawing(1, Win));
        w.Load();
        double t0 = Time.time;
        w.Map.LoseLevel();
        // The loss is due at 0.5 s: at 0.45 s nothing may have arrived, at 0.55 s exactly one
        // result must be there.
        w.Host.RunSeconds(0.45f);
        Assert.Empty(w.Ui.EndGames);
        w.Host.RunSeconds(0.1f);
        var end = Assert.Single(w.Ui.EndGames);
        Assert.Equal((false, false), (end.win, end.reward));
        Assert.InRange(end.at - t0, 0.48, 0.52);
        Assert.False(w.Stage.Brush.gameObject.activeSelf);
    }

    [Fact]
    public void The_win_sequence_shows_hides_and_reorders_the_template_parts_in_time()
    {
        // Each object starts in the state opposite to what the sequence should leave: "show" and
        // "dancer" begin hidden, the others visible. "show" also begins masked, so clearing its
        // mask can be seen.
        var objs = ", { \"id\": \"show\", \"active\": false, \"sprite\": { \"shape\": \"rect\", \"mask\": \"VisibleInsideMask\" } }"
                 + ", { \"id\": \"after\", \"sprite\": { \"shape\": \"rect\" } }, { \"id\": \"after2\" }, { \"id\": \"hideWin\" }"
                 + ", { \"id\": \"text\", \"mesh\": { \"text\": \"!\" } }, { \"id\": \"dancer\", \"active\": false, \"animator\": { \"states\": { \"idle\": { \"loop\": true }, \"Win\": { \"loop\": true } }, \"triggers\": { \"Win\": { \"to\": \"Win\" } } } }";
        // Ties each object id to its role. "after" has two roles, hidden after the win and moved
        // to layer 40, so both effects are checked on the same object.
        var root = ", \"partShowWin\": [\"show\"], \"partHideAfterWin\": [\"after\"], \"partHideAfterWin2\": \"after2\", \"partHideWin\": [\"hideWin\"]"
                 + ", \"layer\": 40, \"animShowAfterWin\": \"text\", \"changeLayerAfterWin\": \"after\", \"animWin\": [\"dancer\"]";
        using var w = World(Fixtures.Drawing(1, Win, extraRoot: root, extraObjects: objs));
        var effect = new GameObject("effect");
        effect.SetActive(false);
        // The null entry makes sure that a gap in the effects list does not stop the sequence
        // before its later steps.
        w.Map.effectsWin = new GameObject?[] { effect, null };
        w.Load();
        var t = w.Map.curMap!.transform;
        // The lookup must find inactive children too, because "after" and "after2" are fetched
        // again once they are hidden.
        GameObject O(string n) => t.Find(n)!.gameObject;
        w.Map.WinLevel();
        // No frame has run yet, so WinLevel itself must do these first steps rather than leave
        // them to a later part of the sequence.
        Assert.False(O("hideWin").activeSelf);
        Assert.True(O("show").activeSelf);
        Assert.Equal(SpriteMaskInteraction.None, O("show").GetComponent<SpriteRenderer>()!.maskInteraction);
        Assert.True(O("dancer").activeSelf);
        Assert.True(w.Map.Tick!.activeSelf);
        // The animator needs a frame before its trigger moves it into the Win state. "after" must
        // survive this frame, which shows that its hiding is delayed.
        w.Host.RunFrames(1);
        Assert.Equal("Win", O("dancer").GetComponent<Animator>()!.CurrentStateName);
        Assert.True(O("after").activeSelf);
        // A little over 0.12 s after the verdict "after" is gone while the brush is still visible,
        // which fixes the order of these two steps.
        w.Host.RunSeconds(0.12f);
        Assert.False(O("after").activeSelf);
        Assert.True(w.Stage.Brush.gameObject.activeSelf);
        // By a little over 0.62 s the late steps are done: brush and "after2" hidden, effect on,
        // layers raised. "after" gets its sorting order although it is already inactive.
        w.Host.RunSeconds(0.5f);
        Assert.False(w.Stage.Brush.gameObject.activeSelf);
        Assert.False(O("after2").activeSelf);
        Assert.Equal(40, O("text").GetComponent<MeshRenderer>()!.sortingOrder);
        Assert.Equal(40, O("after").GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.True(effect.activeSelf);
    }

    /// <summary>
    /// In the first case current goes from 2 to 3 and passes the best of 2, so best becomes 3 and a
    /// reward is due. In the second, current goes from 1 to 2, still below the best of 3, so best
    /// stays and no reward is given.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3, 3, true)]  // a new best
    [InlineData(1, 3, 2, 3, false)] // a replayed lower step
    public void A_won_chapter_step_advances_and_saves_progress(int current, int best, int newCurrent, int newBest, bool reward)
    {
        // Progress counts finished steps from zero while level names start at one, so a current of
        // 2 loads "Bonus/A/Level 3".
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level " + (current + 1), Fixtures.Drawing(1100 + current, Win))), p =>
        {
            Fixtures.SetOrder(p, Enumerable.Repeat(1, 6));
            Chapter(current, best)(p);
        });
        // The bar and the stars must exist before Load. There are five stars because the bar value
        // is progress divided by 5.
        w.Hud.ChapterProcess = new GameObject("slider", typeof(RectTransform)).AddComponent<Slider>();
        w.Hud.starsChapter = Enumerable.Range(0, 5).Select(i => new GameObject("star" + i)).ToArray();
        w.Load(isChapter: true, chapter: 0);
        w.Map.WinLevel();
        // Progress is stored by 0.62 s, long before the end handler runs, so leaving during the
        // remaining animation does not lose the step.
        w.Host.RunSeconds(0.62f);
        Assert.Equal((newCurrent, newBest), (w.Pref.curProcChapter[0], w.Pref.procChapter[0]));
        Assert.Equal(newCurrent.ToString(), Prefs.GetString("CurrentChapter"));
        // CurrentChapter is saved in both cases, Chapter only when the best rises.
        Assert.Equal(reward ? newBest.ToString() : "", Prefs.GetString("Chapter"));
        w.Host.RunSeconds(0.5f);
        // At about 1.12 s the bar is still moving. For a step from 2 to 3 it must lie between 0.41
        // and 0.59, and the new star is not lit yet.
        Assert.InRange(w.Ui.chapterPross!.value, current / 5f + 0.01f, newCurrent / 5f - 0.01f); // mid tween
        Assert.Equal(current, w.Ui.starsChapter.Count(s => s.activeSelf));
        w.Host.RunSeconds(0.6f);
        Assert.Equal(newCurrent / 5f, w.Ui.chapterPross!.value, 3);
        Assert.Equal(newCurrent, w.Ui.starsChapter.Count(s => s.activeSelf));
        // Brings the total to about 3.7 s, past the 3.1 s wait of a win. Single also proves that
        // the handler ran only once.
        w.Host.RunSeconds(2f);
        Assert.Equal((true, reward), (w.Ui.EndGames.Single().win, w.Ui.EndGames.Single().reward));
    }

    [Fact]
    public void Event_levels_play_the_christmas_win_sound()
    {
        // The swap works on the exact JSON text. If the fixture's spacing or value changed,
        // nothing would be replaced and the level would no longer be an event level.
        var json = Fixtures.Drawing(1201, Win).Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Special\"");
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level 1", json)), p => { Fixtures.SetOrder(p, Enumerable.Repeat(1, 6)); Chapter(0, 0)(p); });
        w.Load(isChapter: true, chapter: 0);
        w.Map.WinLevel();
        // The sound is expected with no frame run, and as the only one, so it takes the place of
        // the ordinary win sound.
        Assert.Equal(new[] { "Win Chrismas" }, w.Sounds);
    }

    [Fact]
    public void Only_the_first_verdict_of_a_level_plays()
    {
        using var w = World(Fixtures.Drawing(1, Win));
        w.Load();
        w.Map.WinLevel();
        w.Map.WinLevel();
        w.Map.LoseLevel();
        // 3.5 s is longer than both the 3.1 s of a win and the 0.5 s of a loss, so a second
        // verdict that slipped through would have added its entry by now.
        w.Host.RunSeconds(3.5f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void Sequences_of_an_older_load_end_without_acting()
    {
        using var w = World(Fixtures.Drawing(1, Win));
        w.Load();
        w.Map.WinLevel();
        w.Host.RunSeconds(1f);
        // The first win still has 2.1 s to wait when the level is loaded again. The 4 s run below
        // covers that moment as well as the new loss, so a surviving old sequence would add a
        // second result.
        w.Load(); // the player left and started the next level within 3.1 s
        w.Map.LoseLevel();
        w.Host.RunSeconds(4f);
        Assert.Equal(new[] { false }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void A_countdown_of_an_older_load_does_not_judge_the_replayed_level()
    {
        using var w = World(Fixtures.Physics(1, false), 1);
        w.Load();
        // Set by hand in place of a real stroke, before ActiveMap starts the countdown.
        w.Map.erasedSth = true;
        w.Map.ActiveMap(); // physics starts: 5 s countdown, the cup is never reached
        w.Host.RunSeconds(2f);
        w.Load(); // replay during the countdown
        // The old countdown would end 3 s into this run. ActiveMap is not called after the replay,
        // so any verdict here could only come from the first load.
        w.Host.RunSeconds(6f);
        Assert.Empty(w.Ui.EndGames);
        Assert.True(w.Ui.playing);
    }

    [Fact]
    public void Choice_buttons_are_offered_while_the_story_idles()
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level 1", Fixtures.Story(1101))), p => { Fixtures.SetOrder(p, Enumerable.Repeat(1, 6)); Chapter(0, 0)(p); });
        w.Load(isChapter: true, chapter: 0);
        w.Host.RunFrames(1);
        Assert.False(w.Ui.ChoiceButtons); // the intro plays
        // The intro is over within about 0.6 s. Other story tests run the same time before
        // choosing, so a longer intro would affect them too.
        w.Host.RunSeconds(0.6f);
        Assert.True(w.Ui.ChoiceButtons);
        w.Map.ChooseFunc(chooseType.choose2);
        // The choice must withdraw the buttons within two frames, well before its result is known.
        w.Host.RunFrames(2);
        Assert.False(w.Ui.ChoiceButtons);
    }

    /// <summary>
    /// Map 7 appears twice on purpose: the same number hides the part as a drawing map and shows it
    /// as a physics map. Drawing maps 35 and 133 are exceptions that do show it.
    /// </summary>
    [Theory]
    [InlineData(false, 35, true)]
    [InlineData(false, 133, true)]
    [InlineData(false, 7, false)]
    [InlineData(true, 7, true)]
    public void A_hint_shows_its_parts_on_physics_maps_and_some_drawing_maps(bool physics, int no, bool shown)
    {
        var (w, part) = HintWorld(no, physics, false, "{ \"id\": \"part\", \"active\": false, \"sprite\": { \"shape\": \"rect\" } }");
        // HintWorld returns a running world, so the caller owns it and must dispose it; this
        // declaration does that at the end of the test.
        using var _ = w;
        Assert.Equal(shown, part.activeSelf);
    }

    [Fact]
    public void A_story_choice_of_an_older_load_does_not_decide_the_next_one()
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level 1", Fixtures.Story(1101))), p => { Fixtures.SetOrder(p, Enumerable.Repeat(1, 6)); Chapter(0, 0)(p); });
        w.Load(isChapter: true, chapter: 0);
        w.Host.RunSeconds(0.6f);
        w.Map.ChooseFunc(chooseType.choose1); // a losing choice
        w.Host.RunSeconds(0.5f);
        // Loads again 0.5 s after the losing choice, while its outcome is still pending. A
        // leftover of that choice would add a loss or take the place of the win expected below.
        w.Load(isChapter: true, chapter: 0); // replay before its animation ends
        w.Host.RunSeconds(0.6f);
        w.Map.ChooseFunc(chooseType.choose2);
        w.Host.RunSeconds(4.5f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
        Assert.Equal(-1, w.Map.noLose);
    }

    [Fact]
    public void A_lose_sequence_with_missing_parts_still_ends_the_level()
    {
        // Takes away several things a loss relies on: animLose names parts that lead to an
        // animator error, LoseEmoji is cut from the JSON, and the emoji list is emptied below.
        // Each problem must be logged while the sequence still reaches its end on time.
        var json = Fixtures.Drawing(1, Win, extraRoot: ", \"animLose\": [\"ghost\", \"hand\"]").Replace("\"LoseEmoji\": \"emoji\",", "");
        using var w = World(json);
        w.Map.emojis = Array.Empty<Sprite?>();
        w.Load();
        w.Map.LoseLevel();
        w.Host.RunSeconds(0.6f);
        Assert.Single(w.Ui.EndGames);
        Assert.Contains(w.Errors, e => e.Contains("has no animator"));
        Assert.Contains(w.Errors, e => e.Contains("LoseEmoji is not set"));
    }

    [Fact]
    public void Cut_pieces_freeze_at_the_verdict()
    {
        // Two text swaps prepare the level: erasable objects may move, and the plank collider
        // gains a dynamic body. Both depend on the fixture's exact text.
        var json = Fixtures.Physics(1, false).Replace("\"CanDrawMultiply\": false", "\"CanDrawMultiply\": false, \"ObjEraseCanMove\": true")
            .Replace("\"collider\": { \"type\": \"box\", \"size\": [4, 0.4] } }", "\"collider\": { \"type\": \"box\", \"size\": [4, 0.4] }, \"body\": { \"type\": \"Dynamic\" } }");
        using var w = World(json);
        w.Load();
        var plank = w.Map.curMap!.objContain!.transform.Find("plank")!.GetComponent<Rigidbody2D>()!;
        // Confirms that the plank really starts as dynamic; without this check a swap that matched
        // nothing could hide behind the final assertion.
        Assert.Equal(RigidbodyType2D.Dynamic, plank.bodyType);
        w.Map.LoseLevel();
        Assert.Equal(RigidbodyType2D.Static, plank.bodyType);
    }

    /// <summary>
    /// Level and map numbers are padded to three digits, so 12 becomes 012. In chapters the same
    /// progress is named differently by verdict: with progress 2 a win reports level 2 and a loss
    /// level 3. The chapter index 1 is printed unchanged.
    /// </summary>
    public static TheoryData<bool, bool, int, string[]> Reports => new()
    {
        // chapter, event, progress, events for win then lose
        { false, false, 0, new[] { "WIN_LEVEL_012", "WIN_MAP_040", "LOSE_LEVEL_012", "LOSE_MAP_040" } },
        { true, false, 2, new[] { "WIN_CHAPTER_1_LEVEL_2", "LOSE_CHAPTER_1_LEVEL_3" } },
        { true, true, 4, new[] { "WIN_LEVEL_CHRISTMAS_2024_LEVEL_4", "LOSE_LEVEL_CHRISTMAS_2024_LEVEL_5" } },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Level_results_are_reported_with_their_numbers(bool chapter, bool special, int progress, string[] events)
    {
        // No level is loaded here: trackEvent gets by with the preferences and the two Map fields
        // set below.
        using var w = LevelWorld.Create(null, p =>
        {
            p.chapterNames.AddRange(new[] { "A", "B" }); p.curProcChapter.AddRange(new[] { 0, progress });
            p.CurrentLevel = 12; p.CurrentMap = 40;
            p.GameType = special ? GamePlay.Special : GamePlay.KAV;
        });
        w.Map.isChapterMode = chapter;
        w.Map.curChapter = 1;
        w.Timeline.Clear();
        w.Map.trackEvent(true);
        w.Map.trackEvent(false);
        Assert.Equal(events, w.Events);
    }

    /// <summary>
    /// A hint names the level being played, progress plus one, just as a loss does: progress 2
    /// gives 3.
    /// </summary>
    public static TheoryData<bool, bool, string[]> HintReports => new()
    {
        { false, false, new[] { "TIPS_LEVEL_012", "TIPS_MAP_040" } },
        { true, false, new[] { "TIPS_CHAPTER_1_3" } },
        { true, true, new[] { "TIPS_LEVEL_CHRISTMAS_2024_LEVEL_3" } },
    };

    [Theory]
    [MemberData(nameof(HintReports))]
    public void Hints_are_reported_and_refresh_the_counter(bool chapter, bool special, string[] events)
    {
        using var w = World(Fixtures.Drawing(1, Win), 1, p =>
        {
            p.chapterNames.AddRange(new[] { "A", "B" }); p.curProcChapter.AddRange(new[] { 0, 2 });
            p.CurrentLevel = 12;
        });
        w.Load();
        // These values are set after Load, so they are the ones in force when HintShow builds its
        // event names.
        w.Pref.CurrentMap = 40;
        w.Pref.GameType = special ? GamePlay.Special : GamePlay.KAV;
        w.Map.isChapterMode = chapter;
        w.Map.curChapter = 1;
        w.Timeline.Clear();
        w.Map.hinting = true;
        // No frame runs before the checks, so the report, the counter refresh and the log line
        // must all come before the coroutine first waits.
        w.Hud.StartCoroutine(w.Map.HintShow());
        Assert.Equal(events, w.Events);
        Assert.Contains("hud.CheckHintCount", w.Timeline);
        Assert.Contains(w.Host.Log.Lines(LogLevel.Info), l => l == "hint");
    }

    /// <summary>
    /// Loads a level whose only hint part is "part", starts the hint and returns with the clock not
    /// yet advanced, so callers can check the very first state. The world is not disposed here; the
    /// caller must do it.
    /// </summary>
    static (LevelWorld w, GameObject part) HintWorld(int no, bool physics, bool special, string partJson)
    {
        var objs = ", " + partJson;
        // The physics fixture takes partHint as an extra root entry, while the drawing fixture
        // already has one that must be replaced.
        var json = physics
            ? Fixtures.Physics(no, false, extraRoot: ", \"partHint\": [\"part\"]", extraObjects: objs)
            : Fixtures.Drawing(no, Win, extraObjects: objs).Replace("\"partHint\": [\"hint\"]", "\"partHint\": [\"part\"]");
        if (special) json = json.Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Special\"");
        var w = World(json, no);
        w.Load();
        // Must be true before the coroutine starts, since blinking goes on only while it is set;
        // the map 31 test clears it to stop the passes.
        w.Map.hinting = true;
        w.Hud.StartCoroutine(w.Map.HintShow());
        return (w, w.Map.curMap!.transform.Find("part")!.gameObject);
    }

    const string SpritePart = "{ \"id\": \"part\", \"active\": false, \"sprite\": { \"shape\": \"rect\" } }";

    [Fact]
    public void Map_31_hint_parts_fade_to_a_quarter_each_second()
    {
        var (w, part) = HintWorld(31, true, false, SpritePart);
        using var _ = w;
        var sr = part.GetComponent<SpriteRenderer>()!;
        Assert.True(part.activeSelf);
        var lows = Troughs(w, () => sr.color.a, 0.25f, 160);
        // With 60 frames to a second and the first low near frame 30, the next follow near 90 and
        // 150, so 160 frames hold exactly three.
        Assert.Equal(3, lows.Count);
        Assert.All(lows.Zip(lows.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 59, 61)); // each second
        Assert.InRange(lows[0], 28, 31); // half a second to a quarter
        w.Map.hinting = false;
        // 1.5 s is enough for a fade under way to finish, so a full alpha afterwards means that no
        // further pass began.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(1f, sr.color.a, 2); // no new pass
    }

    [Fact]
    public void The_same_map_on_an_event_level_blinks_grey_each_half_second()
    {
        var (w, part) = HintWorld(31, true, true, SpritePart);
        using var _ = w;
        var sr = part.GetComponent<SpriteRenderer>()!;
        // Watches red instead of alpha, because event levels darken the part rather than fade it.
        // Lows come near frames 15, 45 and 75, so 100 frames hold at least three.
        var lows = Troughs(w, () => sr.color.r, 0.5f, 100);
        Assert.True(lows.Count >= 3);
        Assert.All(lows.Zip(lows.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 29, 31)); // each half second
        Assert.InRange(lows[0], 13, 16);
    }

    [Fact]
    public void Map_93_toggles_its_hint_meshes()
    {
        var (w, part) = HintWorld(93, false, false, "{ \"id\": \"part\", \"mesh\": { \"text\": \"?\" } }");
        using var _ = w;
        var mr = part.GetComponent<MeshRenderer>()!;
        // The first sample is taken before the clock moves: the hint starts by switching the mesh
        // off, then flips it every half second.
        var seen = new List<bool> { mr.enabled };
        for (int i = 0; i < 3; i++) { w.Host.RunSeconds(0.5f); seen.Add(mr.enabled); }
        Assert.Equal(new[] { false, true, false, true }, seen);
    }

    /// <summary>
    /// Map 103 darkens the skeleton to black, map 7 only to half grey. Both return to white (1) at
    /// every second sample.
    /// </summary>
    [Theory]
    [InlineData(103, 0f)]
    [InlineData(7, 0.5f)]
    public void Skeleton_hint_parts_alternate_with_white(int no, float dark)
    {
        var (w, part) = HintWorld(no, true, false, "{ \"id\": \"part\", \"skeleton\": { \"bones\": { \"head\": [0, 1] } } }");
        using var _ = w;
        var sk = part.GetComponent<SkeletonAnimation>()!;
        var seen = new List<float> { sk.color.r };
        for (int i = 0; i < 3; i++) { w.Host.RunSeconds(0.5f); seen.Add(sk.color.r); }
        Assert.Equal(new[] { dark, 1f, dark, 1f }, seen);
    }

    [Fact]
    public void A_hint_part_with_nothing_to_blink_is_skipped()
    {
        // The part has no sprite, mesh or skeleton. 1.2 s spans two half-second steps, so repeated
        // passes are covered as well as the first.
        var (w, part) = HintWorld(7, true, false, "{ \"id\": \"part\" }");
        using var _ = w;
        w.Host.RunSeconds(1.2f);
        Assert.True(part.activeSelf);
        Assert.DoesNotContain(w.Errors, e => e.Contains("Exception"));
    }

    [Fact]
    public void A_story_template_without_Anim_never_ends_a_choice()
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Bonus/A/Level 1", Fixtures.Story(1101, withAnim: false))), p => { Fixtures.SetOrder(p, Enumerable.Repeat(1, 6)); Chapter(0, 0)(p); });
        w.Load(isChapter: true, chapter: 0);
        w.Host.RunSeconds(0.6f);
        w.Map.ChooseFunc(chooseType.choose2);
        // 5 s is longer than the 4.5 s in which the same choice yields a win on a complete
        // template, so an empty result here is not just a late one.
        w.Host.RunSeconds(5f);
        Assert.True(w.Ui.playing);
        Assert.Empty(w.Ui.EndGames);
    }

    [Fact]
    public void The_win_picture_is_placed_then_shrinks()
    {
        using var w = World(Fixtures.Drawing(1, Win));
        w.Load();
        var t = w.Map.curMap!.transform;
        w.Map.curMap.scaleObjectWin();
        // Scale and position are set at once, before any frame. The shrink then runs from 1 to
        // 0.75: still between the two at 0.25 s and finished by 0.55 s.
        Assert.Equal(new Vector3(1), t.localScale);
        Assert.Equal(new Vector3(0, 0.88f, 0), t.position);
        w.Host.RunSeconds(0.25f);
        Assert.InRange(t.localScale.X, 0.76f, 0.99f);
        w.Host.RunSeconds(0.3f);
        Assert.Equal(0.75f, t.localScale.X, 3);
    }

    /// <summary>Frames at which the value reaches its low point (first frame of each stay there).</summary>
    static List<int> Troughs(LevelWorld w, Func<float> value, float low, int frames)
    {
        var at = new List<int>();
        bool inLow = false;
        for (int i = 0; i < frames; i++)
        {
            w.Host.RunFrames(1);
            // A narrow tolerance around the low value, so frames on the way down or up are not
            // counted as low.
            bool isLow = MathF.Abs(value() - low) < 0.002f;
            // Only the step from outside to inside counts. A value low in frames 30, 31 and 32
            // adds just 30, which keeps the gaps between entries equal to the period.
            if (isLow && !inLow) at.Add(i);
            inLow = isLow;
        }
        return at;
    }

    sealed class Near : IEqualityComparer<float>
    {
        readonly float tol;
        public Near(float t) { tol = t; }
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tol;
        public int GetHashCode(float f) => 0;
    }
}
