using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Game.Scenes;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The game scene on phones of three shapes: where the scalers put the HUD, the play area and the popups.</summary>
public sealed class ScreenFitTests : IDisposable
{
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { 540, 960, 1920 },  // 16:9
        new object[] { 540, 1170, 2340 }, // 19.5:9
        new object[] { 540, 1320, 2640 }, // 22:9
    };

    static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    static Rect ScreenRectOf(Component c) => ((RectTransform)c.transform).GetScreenRect();

    static Vector2 OnScreen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Hud_play_area_and_popups_land_where_the_shape_puts_them(int windowW, int windowH, int height)
    {
        kit.Host.Engine.FitScreenTo(windowW, windowH);
        kit.Open();
        Assert.Equal(height, Screen.height);

        // Every canvas matches width: the reference layout keeps its scale, the extra height goes between top and bottom.
        foreach (var fit in EngineObject.FindObjectsOfType<ScalerUI>(true))
        {
            Assert.Equal(0f, fit.ratio);
            Assert.Equal(1f, fit.GetComponent<Canvas>()!.scaleFactor, 4);
        }
        var hud = kit.Hud;
        var safe = hud.GetComponent<SafeArea>()!;
        Assert.Equal((Vector2.Zero, Vector2.One), (safe.minAnchor, safe.maxAnchor));

        // HUD: the top bar's buttons keep their distance from the top edge, the hint from the bottom.
        Assert.Equal(new Vector2(110, height - 120), Centre(hud.settings[0]!));
        Assert.Equal(new Vector2(810, height - 120), Centre(hud.chapterBtn!));
        Assert.Equal(new Vector2(950, 370), Centre(hud.hints[0]!));
        var request = ScreenRectOf(hud.levelReq[0]!);
        Assert.Equal(height - 262f, request.yMax, 1);

        // Play area: as wide as on the reference screen, centred, clear of the HUD above and the hint below.
        var first = OnScreen(LevelGrid.CellCenter(0));
        var last = OnScreen(LevelGrid.CellCenter(LevelGrid.CellCount - 1));
        float cell = OnScreen(new Vector2(LevelGrid.CellSize, 0)).X - OnScreen(Vector2.Zero).X;
        Assert.Equal(82.76f, cell, 1);
        Assert.Equal(1080f, first.X + last.X, 1);
        float gridTop = first.Y + cell / 2, gridBottom = last.Y - cell / 2;
        Assert.True(gridTop < ScreenRectOf(hud.ChapterProcess!).y, $"grid top {gridTop} under the progress bar");
        Assert.True(gridBottom > ScreenRectOf(hud.hints[0]!).yMax, $"grid bottom {gridBottom} over the hint");

        // The background fills the camera's view.
        var cam = Camera.main!;
        var bg = kit.Ui.background[0]!;
        Assert.Equal(2 * cam.orthographicSize * 1080f / height, bg.bounds.size.X, 2);
        Assert.Equal(2 * cam.orthographicSize, bg.bounds.size.Y, 2);

        // Popups: centred on the screen, whole.
        kit.Tap(hud.settings[0]!);
        kit.Host.RunFrames(1);
        var setting = kit.Ui.setting!;
        Assert.True(setting.gameObject.activeSelf);
        Assert.Equal(new Vector2(540, height / 2f + 60), Centre(setting.popup!.GetComponent<Image>()!));
        var blocker = setting.transform.Find("Blocker")!;
        Assert.Equal(new Rect(0, 0, 1080, height), ScreenRectOf(blocker));
    }

    [Fact]
    public void After_a_resize_the_pointer_still_hits_what_is_drawn_under_it()
    {
        kit.Host.Engine.FitScreenTo(540, 960);
        kit.Open();
        var hud = kit.Hud;
        var gear = hud.settings[0]!;
        var cellBefore = Letterbox.For(540, 960, Screen.height).LogicalToWindowPoint(OnScreen(LevelGrid.CellCenter(0)));

        // The player drags the window to a 22:9 shape, then clicks where the gear is drawn now.
        kit.Host.Engine.FitScreenTo(540, 1320);
        kit.Host.RunFrames(1);
        var box = Letterbox.For(540, 1320, Screen.height);
        kit.Host.Tap(box.WindowToLogical(box.LogicalToWindowPoint(Centre(gear))));
        Assert.True(kit.Ui.setting!.gameObject.activeSelf);
        kit.Ui.setting.CloseBtn!.onClick.Invoke();
        kit.Host.RunFrames(2);
        Assert.False(kit.Ui.setting.gameObject.activeSelf);

        // A stroke drawn across the play area's first row marks the cells drawn under it.
        var cam = Camera.main!;
        Assert.Equal(PlayAreaView.SizeFor(GameSceneBuilder.PlayAreaSize, 1080, 2640), cam.orthographicSize, 3);
        var from = box.LogicalToWindowPoint(OnScreen(LevelGrid.CellCenter(0)));
        Assert.True(from.Y > cellBefore.Y + 100, "the play area stays centred in the taller window");
        var to = box.LogicalToWindowPoint(OnScreen(LevelGrid.CellCenter(LevelGrid.Columns - 1)));
        kit.Host.Press(box.WindowToLogical(from));
        kit.Host.DragTo(box.WindowToLogical(to), 30);
        var cells = kit.Map.boxesMap;
        for (int i = 0; i < LevelGrid.Columns; i++) Assert.True(cells[i]!.active, $"cell {i} under the stroke is not marked");
        Assert.False(cells[LevelGrid.Columns]!.active);
    }
}
