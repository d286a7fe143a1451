/*
 * Plays small made-up drawing and story maps inside a LevelWorld, from load to end screen, and
 * checks what the game reports. A test typically creates a world, calls Load, clears the Timeline,
 * then strokes cells or picks a choice and runs the host's clock until delayed calls have arrived.
 * Timeline holds the recorded calls in order, so comparing it with an exact list also proves that
 * nothing else was called. Creation and Load add entries of their own, which is why the list is
 * cleared between steps.
 */
using Erasewise.Platform.JavaBridge;
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Levels;

/// <summary>Whole levels played headless with scripted strokes.</summary>
public class PlaythroughTests
{
    // Row 4 of the grid: cells 40..49. The win pattern asks for 43 and 44 and forbids 47; the lose pattern asks for 47.
    static readonly string Win = Fixtures.Pattern((43, 1), (44, 1), (47, 2));
    static readonly string Lose = Fixtures.Pattern((47, 1));

    /// <summary>
    /// With map 5 in all six places of the order, the level number cannot change which map loads.
    /// Level 3 therefore plays map 5, and the two numbers stay distinguishable in the events
    /// PLAY_LEVEL_003 and PLAY_MAP_005.
    /// </summary>
    static LevelWorld DrawingWorld() => LevelWorld.Create(
        Fixtures.Content(("Level 0005", Fixtures.Drawing(5, Win, Lose))),
        p => { Fixtures.SetOrder(p, new[] { 5, 5, 5, 5, 5, 5 }); p.CurrentLevel = 3; }, testMode: false);

    [Fact]
    public void Drawing_map_is_won_by_a_stroke_over_its_one_cells()
    {
        using var w = DrawingWorld();
        // World creation has already recorded a call, so it is dropped here to leave just Load's
        // calls for the exact comparison below.
        w.Ui.Timeline.Clear();
        w.Load();
        Assert.True(w.Ui.playing);
        Assert.Equal(new[] { "ActiveBtnBar False True", "changedSprErase", "event PLAY_LEVEL_003", "event PLAY_MAP_005", "gamePopUpChangeTextLevel" }, w.Timeline);
        Assert.True(w.Map.curMap!.TutorialObj!.activeSelf);
        w.Timeline.Clear();

        // Cells 42 to 45 include 43 and 44 and stay clear of 47, so the win pattern is met.
        w.StrokeCells(42, 45);
        Assert.False(w.Ui.playing);
        Assert.Empty(w.Brush.usingMask); // the win resets the grid and returns the masks
        Assert.All(w.Stage.Cells, c => Assert.False(c.active));
        Assert.False(w.Map.curMap.TutorialObj.activeSelf);
        // Play stops at once, but the end screen comes later; 3.2 seconds is long enough for all
        // three calls.
        w.Host.RunSeconds(3.2f);
        Assert.Equal(new[] { "hud.showEndGame", "ShowWinEffect", "EndGame True False" }, w.Timeline);
        Assert.Equal(new[] { "Win" }, w.Sounds);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Drawing_map_is_lost_by_a_stroke_over_its_lose_pattern()
    {
        using var w = DrawingWorld();
        w.Load();
        w.Timeline.Clear();
        // Cell 47 alone completes the lose pattern, and it fails the win pattern twice over: 43
        // and 44 are missing and 47 is forbidden there.
        w.StrokeCells(47, 47);
        Assert.False(w.Ui.playing);
        Assert.True(w.Map.curMap!.LoseEmoji!.activeSelf);
        Assert.NotNull(w.Map.curMap.LoseEmoji.GetComponent<SpriteRenderer>()!.sprite);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { "hud.showEndGame", "EndGame False False" }, w.Timeline);
    }

    [Fact]
    public void A_stroke_that_neither_wins_nor_loses_is_undone()
    {
        using var w = DrawingWorld();
        w.Load();
        w.Timeline.Clear();
        // Cells 80 to 86 lie in row 8 and touch neither pattern, so the stroke is neither a win
        // nor a loss.
        w.StrokeCells(80, 86);
        Assert.True(w.Ui.playing);
        Assert.All(w.Stage.Cells, c => Assert.False(c.active));
        Assert.Empty(w.Brush.usingMask);
        // Undoing moves the masks from usingMask to waitMask and switches them off instead of
        // leaving them on the picture.
        Assert.NotEmpty(w.Brush.waitMask);
        Assert.All(w.Brush.waitMask, m => Assert.False(m.activeSelf));
        Assert.True(w.Map.curMap!.TutorialObj!.activeSelf); // shown again for the retry
        Assert.Empty(w.Timeline);
        // One entry means one pulse; with the Timeline empty, it is the only recorded call the
        // undo makes.
        Assert.Equal(new long[] { 200 }, w.Vibrations);
        // The player can draw again and win.
        w.StrokeCells(42, 45);
        Assert.False(w.Ui.playing);
    }

    [Fact]
    public void On_the_desktop_an_undone_stroke_shakes_the_picture_for_the_vibration()
    {
        using var w = DrawingWorld();
        var desktop = new DesktopVibrator();
        // The factory hands out this one instance, so the test can read Durations from the same
        // object the game vibrates.
        JavaBridgePlatform.Vibrator = () => desktop;
        w.Load();
        var engine = w.Host.Engine;
        Assert.False(engine.Shake.IsShaking(engine.Clock.realtimeSinceStartup));
        w.StrokeCells(80, 86);
        Assert.True(w.Ui.playing);
        Assert.Equal(new long[] { 200 }, desktop.Durations);
        // The pulse is in milliseconds and the shake in seconds: 200 becomes 0.2.
        Assert.Equal(0.2, engine.Shake.Length, 6);
        double start = engine.Clock.realtimeSinceStartup;
        Assert.True(engine.Shake.IsShaking(start));
        var moves = new List<System.Numerics.Vector2>();
        // A single sample could happen to be zero in the middle of a shake, so eight frames are
        // sampled and one sideways move is enough.
        for (int i = 0; i < 8; i++) { w.Host.RunFrames(1); moves.Add(engine.Shake.Offset(engine.Clock.realtimeSinceStartup)); }
        Assert.Contains(moves, m => m.X != 0);
        // The extra 0.3 seconds outlast the 0.2 second shake, after which the offset must be
        // exactly zero, or the picture would stay displaced.
        w.Host.RunSeconds(0.3f);
        Assert.Equal(System.Numerics.Vector2.Zero, engine.Shake.Offset(engine.Clock.realtimeSinceStartup));
    }

    [Fact]
    public void Masks_follow_the_stroke_on_the_drawable_surface()
    {
        using var w = DrawingWorld();
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(-1, 0)));
        w.Host.DragTo(w.Stage.ToScreen(new Vector2(1, 0)), 20);
        Assert.InRange(w.Brush.usingMask.Count, 39, 40); // 2 units at 0.05 spacing; a last gap of 0.05 may wait for the next frame
        Assert.All(w.Brush.usingMask, m => Assert.True(m.activeSelf && m.GetComponent<SpriteMask>() != null));
        Assert.True(w.Stage.Cursor.activeSelf);
        Assert.True(scratch.moving);
        w.Host.Release();
        Assert.False(w.Stage.Cursor.activeSelf);
        Assert.False(scratch.moving);
    }

    /// <summary>
    /// The chapter lists run in parallel, with index 0 describing Story in each. A progress of 1
    /// means one step is done, so Load picks "Bonus/Story/Level 2" and reports PLAY_CHAPTER_0_2.
    /// </summary>
    static LevelWorld StoryWorld() => LevelWorld.Create(
        Fixtures.Content(("Bonus/Story/Level 2", Fixtures.Story(1102))),
        p =>
        {
            Fixtures.SetOrder(p, new[] { 1, 2, 3, 4, 5, 6 });
            p.chapterNames.Add("Story");
            p.levelChapters.Add(new LevelChapter { name = "Story", TotalLevel = 3 });
            p.curProcChapter.Add(1); p.procChapter.Add(1); p.chapterUnlocked.Add(2); p.chapterReq.Add(4);
        });

    [Theory]
    [InlineData(chooseType.choose2, true)]
    [InlineData(chooseType.choose1, false)]
    public void Story_step_is_decided_by_the_choice(chooseType choice, bool wins)
    {
        using var w = StoryWorld();
        Assert.Equal(new[] { "hud.CheckHintCount" }, w.Timeline); // the screen controller's start
        w.Timeline.Clear();
        w.Load(isChapter: true, chapter: 0);
        Assert.False(w.Stage.Brush.gameObject.activeSelf);
        Assert.All(w.Stage.Cells, c => Assert.True(c.active));
        Assert.Equal(new[] { "ActiveBtnBar False True", "changedSprErase", "changeSprite", "storyPrecessUpdate 1", "event PLAY_CHAPTER_0_2", "gamePopUpChangeTextLevel" }, w.Timeline);
        w.Timeline.Clear();

        w.Map.ChooseFunc(choice); // before the intro ends: ignored
        Assert.Empty(w.Timeline);
        // Once the intro has had time to end, the same call that was ignored above is accepted.
        w.Host.RunSeconds(0.6f);
        w.Map.ChooseFunc(choice);
        Assert.Equal(new[] { "HideShowEnd" }, w.Timeline);
        // Checks at 0.9 and 1.1 seconds bracket the end of the pick animation, so finishing too
        // early fails as surely as finishing too late.
        w.Host.RunSeconds(0.9f);
        Assert.True(w.Ui.playing); // the pick animation still runs
        w.Host.RunSeconds(0.2f);
        Assert.False(w.Ui.playing);
        w.Host.RunSeconds(3.2f);
        if (wins)
        {
            Assert.Equal(new[] { "HideShowEnd", "hud.storyPrecessUpdate 2", "hud.showEndGame", "ShowWinEffect", "EndGame True True" }, w.Timeline);
            // Winning step 2 raises the stored progress from 1 to 2, matching the
            // storyPrecessUpdate call.
            Assert.Equal("2", Prefs.GetString("CurrentChapter"));
            Assert.Equal("2", Prefs.GetString("Chapter"));
            Assert.Equal(-1, w.Map.noLose);
        }
        else
        {
            Assert.Equal(new[] { "HideShowEnd", "hud.showEndGame", "EndGame False False" }, w.Timeline);
            Assert.Equal(1, w.Map.noLose);
            Assert.True(w.Map.lose);
            // A loss must not write progress at all, so the test asks for the key's absence and
            // not for an old value.
            Assert.False(Prefs.HasKey("CurrentChapter"));
        }
    }
}
