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
