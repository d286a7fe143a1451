using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Content.Tests.Levels;

/// <summary>
/// Rules every shipped template keeps, whatever its kind: it is won only by doing what its request says, on the
/// thing it names. A tap wins nothing, scrubbing the whole picture gives the verdict the solution file names, a
/// "clear it all" level needs most of it cleared, and every template can be lost.
/// </summary>
public class LevelRuleTests
{
    static string ContentDir => ContentLevelWorld.ContentDir;

    static SolutionFile Solutions(string path) => LevelSolutions.ReadFile(LevelSolutions.SolutionFile(ContentDir, path));

    /// <summary>Plays one stroke (or a tap) and waits for what it leads to: a verdict, a reload or nothing.</summary>
    static string Outcome(ContentLevelWorld w, Action play)
    {
        var first = w.Map.curMap!.gameObject;
        play();
        w.Host.RunFrames(3);
        bool started = !w.Ui.playing || w.Map.drawnOne || w.Map.activePhysicMap || first == null;
        if (started) w.Host.RunUntil(() => w.Verdicts.Count > 0 || first == null, 9f);
        return w.Verdicts.Count > 0 ? (w.Verdicts[0] ? "win" : "lose") : first == null ? "reload" : "undone";
    }

    /// <summary>One stroke back and forth along every row of the given columns, through the cell centres.</summary>
    static Vector2[] Scrub(int c0, int c1)
    {
        var pts = new List<Vector2>();
        for (int r = 0; r < LevelGrid.Rows; r++)
        {
            var a = LevelGrid.CellCenter(r * LevelGrid.Columns + c0) - new Vector2(0.2f, 0);
            var b = LevelGrid.CellCenter(r * LevelGrid.Columns + c1) + new Vector2(0.2f, 0);
            if (r % 2 == 1) (a, b) = (b, a);
            pts.Add(a);
            pts.Add(b);
        }
        return pts.ToArray();
    }

    static int[] Values(string pattern) => pattern.Length == 0 ? Array.Empty<int>() : pattern.Split(',').Select(int.Parse).ToArray();

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void A_tap_at_any_cell_centre_never_wins(string path)
    {
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        var wins = new List<int>();
        for (int i = 0; i < LevelGrid.CellCount; i++)
        {
            var at = w.ToScreen(LevelGrid.CellCenter(i));
            string got = Outcome(w, () => { w.Host.Press(at); w.Host.RunFrames(2); w.Host.Release(); });
            if (got == "win") wins.Add(i);
            if (got != "undone") w.Load(path);
        }
        Assert.True(wins.Count == 0, $"{path}: a tap wins at cells {string.Join(", ", wins)}");
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void No_spot_a_tap_can_cover_satisfies_a_drawing_map(string path)
    {
        // Between cell centres a tap covers up to four cells: none of those sets may satisfy the win pattern.
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        var map = w.Map.curMap!;
        if (map.PhysicalMap || map.gamePlay == GamePlay.Story) return;
        var win = Values(map.dataMapWin);
        float r = LevelStage.CursorRadius;
        for (float y = LevelGrid.Origin.Y; y >= LevelGrid.Origin.Y - LevelGrid.Rows * LevelGrid.CellSize; y -= LevelGrid.CellSize / 2)
            for (float x = LevelGrid.Origin.X; x <= -LevelGrid.Origin.X; x += LevelGrid.CellSize / 2)
            {
                var touched = new HashSet<int>();
                // On this half-cell lattice the cursor overlaps exactly the cells holding the points just off its diagonals.
                foreach (var d in new[] { new Vector2(-r, -r), new Vector2(-r, r), new Vector2(r, -r), new Vector2(r, r) })
                    if (LevelGrid.CellAt(new Vector2(x, y) + d * 0.99f) is var c and >= 0) touched.Add(c);
                bool wins = Enumerable.Range(0, LevelGrid.CellCount).All(i => win[i] != 1 || touched.Contains(i))
                            && !touched.Any(i => win[i] == 2);
                Assert.False(wins, $"{path}: a tap at ({x}, {y}) satisfies the win pattern");
            }
    }

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void A_scrub_of_the_whole_play_area_decides_as_the_solution_file_says(string path)
    {
        var file = Solutions(path);
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        string got = Outcome(w, () => w.Stroke(Scrub(0, LevelGrid.Columns - 1)));
        Assert.True(file.Scrub == got, $"{path}: a scrub of everything gives {got}, the solution file says {file.Scrub ?? "nothing"}");
        // Only a level whose idea is to clear it all is won by clearing it all.
        Assert.True(file.ClearAll.Count > 0 == (got == "win"), $"{path}: scrub {got}, clear-it-all names [{string.Join(", ", file.ClearAll)}]");
        Assert.Empty(w.Host.Errors);
    }

    public static TheoryData<string, int> ClearAllHalves()
    {
        var data = new TheoryData<string, int>();
        foreach (string path in ShippedTemplateTests.Templates())
            if (Solutions(path).ClearAll.Count > 0) { data.Add(path, 0); data.Add(path, 1); }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClearAllHalves))]
    public void A_clear_it_all_level_is_not_won_by_clearing_half_of_it(string path, int half)
    {
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        var map = w.Map.curMap!;
        if (!map.PhysicalMap)
        {
            // The cells the verdict asks for are most of the cells over the things to clear.
            var win = Values(map.dataMapWin);
            var names = Solutions(path).ClearAll;
            var over = Enumerable.Range(0, LevelGrid.CellCount).Where(i => Physics2D.OverlapPointAll(LevelGrid.CellCenter(i), 1 << LevelGrid.LayerDraw)
                .Any(c => names.Contains(c.gameObject.name))).ToList();
            Assert.NotEmpty(over);
            Assert.True(over.Count(i => win[i] == 1) * 3 >= over.Count * 2, $"{path}: only {over.Count(i => win[i] == 1)} of the {over.Count} cells to clear are asked for");
        }
        int mid = LevelGrid.Columns / 2;
        string got = Outcome(w, () => w.Stroke(half == 0 ? Scrub(0, mid - 1) : Scrub(mid, LevelGrid.Columns - 1)));
        Assert.NotEqual("win", got);
    }

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void Every_template_shows_a_way_to_lose(string path)
    {
        var cases = Solutions(path).Cases;
        Assert.Contains(cases, c => c.Expect == "lose");
        Assert.Contains(cases, c => c.Expect == "win");
    }
}
