using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Content.Tests.Levels;

/// <summary>On a drawing map the cells the verdict reads sit on what the player is asked to erase.</summary>
public class DrawingMapLayoutTests
{
    public static TheoryData<string> DrawingMaps()
    {
        var data = new TheoryData<string>();
        foreach (string path in ShippedTemplateTests.Templates())
        {
            var text = File.ReadAllText(Path.Combine(ContentLevelWorld.ContentDir, "Resources", path + ".json"));
            if (!text.Contains("\"PhysicalMap\": true") && !text.Contains("\"gamePlay\": \"Story\"")) data.Add(path);
        }
        return data;
    }

    static int[] Values(string pattern) => pattern.Length == 0 ? Array.Empty<int>() : pattern.Split(',').Select(int.Parse).ToArray();

    [Theory]
    [MemberData(nameof(DrawingMaps))]
    public void Cells_that_must_be_rubbed_lie_on_an_erasable_layer_and_the_erase_area_covers_the_grid(string path)
    {
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        w.Host.RunFrames(2);
        var map = w.Map.curMap!;
        Assert.False(map.PhysicalMap);
        var win = Values(map.dataMapWin);
        var lose = Values(map.dataMapLose);
        for (int i = 0; i < LevelGrid.CellCount; i++)
        {
            var at = LevelGrid.CellCenter(i);
            // A cell the stroke must touch, or whose touch loses, is one the player erases something on.
            if (win[i] == 1 || (lose.Length > 0 && lose[i] == 1))
                Assert.True(Physics2D.OverlapPoint(at, 1 << LevelGrid.LayerDraw) != null, $"{path}: cell {i} at {at} is on nothing to erase");
            // Outside the erase area the cursor hides and marks no cell.
            Assert.True(Physics2D.OverlapPoint(at, 1 << LevelGrid.LayerEraseArea) != null, $"{path}: cell {i} lies outside the erase area");
        }
    }
}

/// <summary>Wherever the hint button shows, the hint shows the way: parts out of sight until the hint, seen while it
/// lasts, over the spot the winning stroke works on.</summary>
public class HintPartTests
{
    static string ContentDir => ContentLevelWorld.ContentDir;

    /// <summary>Main maps from level 4 of the default order and every erase chapter step: the hint button shows there.</summary>
    public static TheoryData<string> OfferingTheHint()
    {
        var data = new TheoryData<string>();
        foreach (var no in PrefManagerScene.DefaultMap.Split(',').Select(int.Parse).Skip(3)) data.Add(MapController.MainPath(no));
        foreach (string path in ShippedTemplateTests.Templates())
            if (path.StartsWith("Bonus/", StringComparison.Ordinal)
                && !File.ReadAllText(Path.Combine(ContentDir, "Resources", path + ".json")).Contains("\"gamePlay\": \"Story\""))
                data.Add(path);
        return data;
    }

    /// <summary>A player sees the part: shown, drawn and not faded out.</summary>
    static bool Seen(GameObject part)
    {
        if (!part.activeInHierarchy) return false;
        // A skeleton part (map 103's chameleon) is drawn in the colours of what hides it, until the hint darkens it.
        if (part.GetComponent<Skeleton>() is { } sk)
            return sk.color.r < 0.75f && part.GetComponentsInChildren<SpriteRenderer>(false).Any(sr => sr.enabled && sr.color.a > 0.5f);
        if (part.GetComponent<SpriteRenderer>() is { enabled: true } sr && sr.color.a > 0.5f) return true;
        return part.GetComponent<MeshRenderer>() is { enabled: true } && part.GetComponent<TextMesh>() is { } tm && tm.color.a > 0.5f;
    }

    [Theory]
    [MemberData(nameof(OfferingTheHint))]
    public void Hint_parts_are_out_of_sight_until_the_hint_then_show_the_way(string path)
    {
        var win = LevelSolutions.Read(LevelSolutions.SolutionFile(ContentDir, path)).First(c => c.Expect == "win");
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        w.Host.RunFrames(2);
        var map = w.Map.curMap!;
        var parts = map.partHint.Where(p => p != null).Select(p => p!).ToList();
        Assert.True(parts.Count > 0, $"{path}: the hint button shows but the template has nothing to show");
        foreach (var part in parts) Assert.False(Seen(part), $"{path}: {part.name} shows before any hint");

        w.Map.hinting = true;
        w.Ui.gamePlay!.StartCoroutine(w.Map.HintShow());
        var seen = new HashSet<GameObject>();
        for (int f = 0; f < 90; f++)
        {
            w.Host.RunFrames(1);
            foreach (var part in parts) if (Seen(part)) seen.Add(part);
        }
        w.Map.hinting = false;
        Assert.True(seen.Count > 0, $"{path}: the hint shows none of its parts");
        // At least one shown part points at the winning stroke.
        Assert.True(seen.Any(p => win.Strokes.Any(s => Distance(new Vector2(p.transform.position.X, p.transform.position.Y), s) < 1.2f)),
            $"{path}: no hint part lies near the winning stroke");
    }

    static float Distance(Vector2 p, Vector2[] stroke)
    {
        float best = Vector2.Distance(p, stroke[0]);
        for (int i = 1; i < stroke.Length; i++)
        {
            var (a, b) = (stroke[i - 1], stroke[i]);
            float len = Vector2.DistanceSquared(a, b);
            float k = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, b - a) / len, 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + (b - a) * k));
        }
        return best;
    }
}
