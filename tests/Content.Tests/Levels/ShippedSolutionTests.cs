/*
 * Plays the levels under the content folder without a window and compares each outcome with the
 * one its solution file names. Cases turns every solution file into (path, index) pairs, and
 * Solution_gives_its_verdict reads the file again, loads the level, makes the choice or draws the
 * strokes, then waits and derives one of four words: win, lose, undone or reload. A separate
 * theory checks the files themselves, so that a template without one, or without the cases its
 * kind of map needs, is reported.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Content.Tests.Levels;

/// <summary>Every shipped level is played headless by its solution file and gives the verdict the file promises.</summary>
public class ShippedSolutionTests
{
    static string ContentDir => ContentLevelWorld.ContentDir;

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (string path in ShippedTemplateTests.Templates())
        {
            var file = LevelSolutions.SolutionFile(ContentDir, path);
            // A template without a solution file adds no row here; the coverage theory below fails
            // for it instead.
            if (!File.Exists(file)) continue;
            var cases = LevelSolutions.Read(file);
            // Only the index travels in the row, so the test must read the same file in the same
            // order to find its case.
            for (int i = 0; i < cases.Count; i++) data.Add(path, i);
        }
        return data;
    }

    static TemplateBuild Build(string path)
    {
        // The host is disposed as the method returns, so callers get a build whose engine has
        // ended and read only settings from its map.
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        return LevelTemplates.Build(path, File.ReadAllText(Path.Combine(ContentDir, "Resources", path + ".json")));
    }

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void Every_template_has_a_win_and_a_case_for_each_way_it_can_fail(string path)
    {
        var file = LevelSolutions.SolutionFile(ContentDir, path);
        Assert.True(File.Exists(file), path + " has no solution file");
        var cases = LevelSolutions.Read(file);
        var map = Build(path).Map!;
        var expects = cases.Select(c => c.Expect).ToHashSet();
        Assert.Contains("win", expects);
        Assert.All(cases, c => Assert.Contains(c.Expect, new[] { "win", "lose", "undone", "reload" }));
        if (map.gamePlay == GamePlay.Story)
        {
            // Sorting lets the file list the two choices in either order. Exactly one case per
            // choice also means Single on the next line finds one match.
            Assert.Equal(new[] { chooseType.choose1, chooseType.choose2 }, cases.Select(c => c.Choose).Order());
            Assert.Equal("win", cases.Single(c => c.Choose == map.chooseWin).Expect);
            return;
        }
        Assert.All(cases, c => Assert.NotEmpty(c.Strokes));
        // A drawing map that can lose also gives back a stroke that satisfies neither pattern; a cap shows its reload.
        if (!map.PhysicalMap) Assert.Contains("undone", expects);
        else if (!map.CanDrawMultiply && map.dataCap.Length > 0) Assert.Contains("reload", expects);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Solution_gives_its_verdict(string path, int index)
    {
        var sc = LevelSolutions.Read(LevelSolutions.SolutionFile(ContentDir, path))[index];
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        var map = w.Map.curMap!;
        // Taken before play, because a reload is recognised later by this object comparing equal
        // to null.
        var first = map.gameObject;
        if (map.gamePlay == GamePlay.Story)
        {
            Assert.True(w.Host.RunUntil(() => w.Map.curMap!.AnimMain!.CurrentStateName == "idle", 5f), "the story never idles");
            w.Map.ChooseFunc(sc.Choose);
        }
        else
            foreach (var s in sc.Strokes)
            {
                w.Stroke(s);
                // Ten frames pass after each stroke, so the level reacts before the next one
                // begins.
                w.Host.RunFrames(10);
            }
        w.Host.RunSeconds(map.PhysicalMap ? 9f : 6f);

        // A recorded verdict comes first. Without one, a vanished first map means reload and a
        // surviving map means undone.
        string got = w.Verdicts.Count > 0 ? (w.Verdicts[0] ? "win" : "lose")
            : first == null ? "reload" : "undone";
        Assert.Equal(sc.Expect, got);
        // A physics loss is never silent: the template shows what went wrong (a near miss, a splash).
        if (got == "lose" && map.PhysicalMap)
        {
            // Empty slots are ignored, but at least one real part must remain, otherwise the check
            // that all are active would pass on nothing.
            var shown = map.partShowLose.Where(p => p != null).ToList();
            Assert.True(shown.Count > 0, $"{path}: a loss shows nothing of its own");
            Assert.All(shown, p => Assert.True(p!.activeSelf, $"{path}: {p.name} stays hidden at the loss"));
        }
        Assert.True(w.Verdicts.Count <= 1, "a level ended twice");
        Assert.Empty(w.Host.Errors);
    }
}
