/*
 * Loads the real templates from the content folder into a LevelWorld and checks that given strokes
 * or choices end in the expected result. Strokes are lists of world positions, not cell numbers,
 * so the tests depend on where the art and the win cells sit in each template. After a stroke or
 * choice the clock runs on, and the outcome is read from Ui.EndGames, which stays empty when a
 * stroke is merely undone.
 */
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Levels;

/// <summary>The shipped templates, played with the mouse as a player would.</summary>
public class ShippedLevelPlayTests
{
    /// <summary>
    /// The order alternates maps 1 and 2 to fill six places. The optional callback runs after the
    /// order is set, so a test can choose the level or add a chapter on top of it.
    /// </summary>
    static LevelWorld World(Action<PrefManager>? more = null) => LevelWorld.Create(
        new DirectoryContentSource(ContentRoot.Find()!),
        p => { Fixtures.SetOrder(p, new[] { 1, 2, 1, 2, 1, 2 }); more?.Invoke(p); }, testMode: false);

    [Fact]
    public void Level_1_is_won_by_rubbing_out_the_fog()
    {
        using var w = World();
        w.Load();
        Assert.Equal(1, w.Map.curMap!.no);
        var smile = w.Map.curMap.transform.Find("catSmile")!.gameObject;
        // The win cells cover the cat, three rows tall: a stroke back and forth across it.
        w.Stroke(new Vector2(-0.25f, 1.25f), new Vector2(0.25f, 1.25f), new Vector2(0.25f, 0.75f), new Vector2(-0.25f, 0.75f),
            new Vector2(-0.25f, 0.25f), new Vector2(0.25f, 0.25f));
        Assert.False(w.Ui.playing);
        Assert.True(smile.activeSelf);
        // With no mask interaction the smile is drawn whole, even after the brush masks are gone.
        Assert.Equal(SpriteMaskInteraction.None, smile.GetComponent<SpriteRenderer>()!.maskInteraction);
        w.Host.RunSeconds(3.2f);
        // Comparing the whole list also proves that the end was reported only once.
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The first stroke zigzags down the left patch over three heights, the second crosses the
    /// right patch, and the third stays in the middle and meets neither pattern.
    /// </summary>
    [Theory]
    [InlineData("-1.25,0.75 -0.75,0.75 -0.75,0.25 -1.25,0.25 -1.25,-0.25 -0.75,-0.25", "win")]
    [InlineData("0.65,0.27 1.6,0.27", "lose")]
    [InlineData("-0.3,0.27 0.3,0.27", "undone")]
    public void Level_2_judges_which_patch_was_erased(string stroke, string expected)
    {
        using var w = World(p => p.CurrentLevel = 2);
        w.Load();
        Assert.Equal(2, w.Map.curMap!.no);
        // Each "x,y" pair becomes a point, so "0.65,0.27 1.6,0.27" gives two. The invariant
        // culture keeps the dot a decimal point on machines set to a decimal comma.
        w.Stroke(stroke.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        w.Host.RunSeconds(3.2f);
        // No end screen gives null and so "undone"; a second one makes SingleOrDefault throw,
        // which fails the test.
        var got = w.Ui.EndGames.Select(e => e.win ? "win" : "lose").SingleOrDefault() ?? "undone";
        Assert.Equal(expected, got);
        Assert.Equal(expected == "lose", w.Map.curMap.transform.Find("drip")!.gameObject.activeSelf); // the lose animation shows the drip
        // What was erased stays shown once the brush and its masks are put away.
        Assert.Equal(expected != "win", w.Map.curMap.transform.Find("mud")!.gameObject.activeSelf);
        // The mud goes only on a win and the painting only on a loss, so after an undone stroke
        // both are visible again.
        Assert.Equal(expected != "lose", w.Map.curMap.transform.Find("painting")!.gameObject.activeSelf);
        if (expected == "undone") Assert.True(w.Map.curMap.TutorialObj!.activeSelf);
    }

    [Fact]
    public void The_rainy_story_step_is_won_by_the_umbrella()
    {
        // A progress of 0 selects the chapter's first step, whose map number is checked below as
        // 1101.
        using var w = World(p =>
        {
            p.chapterNames.Add("Story"); p.levelChapters.Add(new LevelChapter { name = "Story", TotalLevel = 1 });
            p.curProcChapter.Add(0); p.procChapter.Add(0); p.chapterUnlocked.Add(2); p.chapterReq.Add(9);
        });
        w.Load(isChapter: true, chapter: 0);
        Assert.Equal(1101, w.Map.curMap!.no);
        w.Host.RunFrames(2);
        w.Map.ChooseFunc(chooseType.choose2);
        // The pick animation must finish before play stops; the later 3.2 seconds are for the end
        // screen.
        w.Host.RunSeconds(2.1f);
        Assert.False(w.Ui.playing);
        w.Host.RunSeconds(3.2f);
        Assert.Equal(new[] { (true, true) }, w.Ui.EndGames.Select(e => (e.win, e.reward)));
        Assert.Empty(w.Errors);
    }
}
