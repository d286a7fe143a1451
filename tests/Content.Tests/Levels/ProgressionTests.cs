namespace Erasewise.Content.Tests.Levels;

/// <summary>The shipped content played in the order a player meets it, with each level's winning solution.</summary>
public class ProgressionTests
{
    static SolutionCase Win(string path)
        => LevelSolutions.Read(LevelSolutions.SolutionFile(ContentLevelWorld.ContentDir, path)).First(c => c.Expect == "win");

    static void Play(ContentLevelWorld w, SolutionCase sc)
    {
        if (sc.Choose != chooseType.None)
        {
            Assert.True(w.Host.RunUntil(() => w.Map.curMap!.AnimMain!.CurrentStateName == "idle", 5f));
            w.Map.ChooseFunc(sc.Choose);
        }
        else
            foreach (var s in sc.Strokes)
            {
                w.Stroke(s);
                w.Host.RunFrames(10);
            }
        w.Host.RunSeconds(w.Map.curMap!.PhysicalMap ? 9f : 6f);
    }

    [Fact]
    public void The_main_sequence_is_won_level_after_level_and_offers_each_chapter_once()
    {
        using var w = ContentLevelWorld.Create();
        var order = PrefManagerScene.DefaultMap.Split(',').Select(int.Parse).ToList();
        for (int level = 1; level <= order.Count; level++)
        {
            w.LoadLevel(level);
            Assert.Equal(order[level - 1], w.Map.curMap!.no);
            var win = Win(MapController.MainPath(order[level - 1]));
            Play(w, win);
            Assert.Equal(new[] { true }, w.Verdicts);
        }
        // Every chapter is offered once, right after the level it requires.
        Assert.Equal(PrefManagerScene.ChapterRequirements.Select((req, i) => (req + 1, i)), w.Notices);
        // Beyond the order a new map is drawn from the pools.
        w.LoadLevel(order.Count + 1);
        Assert.Contains(w.Map.curMap!.no, order.Skip(2));
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData("Garden")]
    [InlineData("Story")]
    [InlineData("Christmas")]
    public void A_chapter_is_won_step_after_step_to_its_end(string chapter)
    {
        using var w = ContentLevelWorld.Create();
        int c = w.Pref.chapterNames.IndexOf(chapter);
        var record = PrefManagerScene.Chapters.Single(x => x.name == chapter);
        for (int step = 0; step < record.steps; step++)
        {
            w.LoadChapter(c);
            Assert.Equal(1001 + 100 * c + step, w.Map.curMap!.no);
            Assert.Equal(record.special ? GamePlay.Special : chapter == "Story" ? GamePlay.Story : GamePlay.KAV, w.Map.curMap.gamePlay);
            Play(w, Win(MapController.ChapterPath(chapter, step)));
            Assert.Equal(new[] { true }, w.Verdicts);
            Assert.Equal(step + 1, w.Pref.procChapter[c]); // each win raises the best progress
        }
        // The chapter's end screen starts the current run over; the best progress stays, saved.
        Assert.Equal(record.steps, w.Pref.procChapter[c]);
        Assert.Equal(record.steps.ToString(), Erasewise.Engine.Prefs.GetString("Chapter", "").Split(',')[c]);
        Assert.Empty(w.Host.Errors);
    }
}
