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

/// <summary>A hint shows something the player has not seen yet.</summary>
public class HintPartTests
{
    public static TheoryData<string> WithHints()
    {
        var data = new TheoryData<string>();
        foreach (string path in ShippedTemplateTests.Templates())
            if (File.ReadAllText(Path.Combine(ContentLevelWorld.ContentDir, "Resources", path + ".json")).Contains("\"partHint\""))
                data.Add(path);
        return data;
    }

    // Drawing maps whose hint shows its parts; on every physics map the hint shows them too.
    static readonly int[] ShownByHint = { 35, 46, 49, 55, 60, 64, 133, 161 };

    [Theory]
    [MemberData(nameof(WithHints))]
    public void Hint_parts_are_out_of_sight_until_the_hint_and_blink_while_it_lasts(string path)
    {
        using var w = ContentLevelWorld.Create();
        w.Load(path);
        w.Host.RunFrames(2);
        var map = w.Map.curMap!;
        Assert.NotEmpty(map.partHint);
        foreach (var part in map.partHint)
        {
            if (map.no == 93) Assert.False(part!.GetComponent<MeshRenderer>()!.enabled, "a mark shown from the start gives the answer away");
            else if (map.no == 103) Assert.True(part!.activeSelf);
            else
            {
                Assert.True(map.PhysicalMap || Array.IndexOf(ShownByHint, map.no) >= 0, $"map {map.no}: its hint would never show these parts");
                Assert.False(part!.activeSelf, $"{part.name} shows before any hint");
            }
        }
        w.Map.hinting = true;
        w.Map.StartCoroutine(w.Map.HintShow());
        var seen = new HashSet<bool>();
        for (int f = 0; f < 72; f++)
        {
            w.Host.RunFrames(1);
            if (map.no == 93) seen.Add(map.partHint[0]!.GetComponent<MeshRenderer>()!.enabled);
        }
        if (map.no == 93) Assert.Equal(2, seen.Count); // the mark blinks on and off
        else
            foreach (var part in map.partHint) Assert.True(part!.activeSelf, $"{part.name} stays hidden during the hint");
        w.Map.hinting = false;
    }
}
