/*
 * Checks what ActiveMap does on physics templates: reload the level, release the movable objects,
 * or start physics with a countdown that ends in a verdict. The tests set erasedSth and the cells'
 * active flags by hand instead of drawing strokes, call ActiveMap, and then either read the state
 * at once or run the host and read Ui.EndGames. The countdown length depends on the map number, so
 * the numbers passed to World matter. The last two tests stand apart and cover the scaling and
 * render texture of the win picture.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Levels;

public class PhysicsStartTests
{
    /// <summary>
    /// Returns a world with the map already loaded and in play. It takes the extra objects before
    /// the extra root text, while Fixtures.Physics takes them the other way round.
    /// </summary>
    static LevelWorld World(int no, bool multi, string cap, string objs = "", string root = "")
    {
        var w = LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), Fixtures.Physics(no, multi, cap, root, objs))), Fixtures.Order(no, no, no, no, no, no));
        w.Load();
        return w;
    }

    // Cap: 2 on cell 5, 1 on cells 7 and 8.
    static readonly string Cap = Fixtures.Pattern((5, 2), (7, 1), (8, 1));

    /// <summary>
    /// On map 7, touching the cell marked 2 reloads, as does touching both cells marked 1, while
    /// touching just one of them starts physics. On map 16 the rows differ: cell 7 starts physics
    /// and touching nothing reloads.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 5 }, true)]
    [InlineData(7, new[] { 7, 8 }, true)]
    [InlineData(7, new[] { 7 }, false)]
    [InlineData(16, new[] { 7 }, false)]
    [InlineData(16, new int[0], true)]
    public void Single_draw_cap_rules_reload_or_start_physics(int no, int[] touched, bool reloads)
    {
        using var w = World(no, false, Cap);
        var first = w.Map.curMap!.gameObject;
        // The counter already includes the load made by World, so the test compares against this
        // value.
        int loads = AdsController.LevelCount;
        w.Timeline.Clear();
        foreach (var c in touched) w.Stage.Cells[c].active = true;
        w.Map.erasedSth = true;
        w.Map.ActiveMap();
        // A reload destroys the old template, which the engine's == then reports as null.
        Assert.Equal(reloads, first == null);
        Assert.Equal(reloads ? loads + 1 : loads, AdsController.LevelCount);
        Assert.Empty(w.Events); // a physics reload sends no event
        Assert.Equal(!reloads, w.Map.activePhysicMap);
        // A reload hands control back to the player, whereas started physics locks the input.
        Assert.Equal(reloads, w.Ui.canInteract);
    }

    /// <summary>
    /// With no cell marked 1, the rule that all of them were touched holds at once, so the level
    /// reloads although nothing was touched. An empty cap skips the cap rules and physics starts.
    /// </summary>
    [Fact]
    public void A_cap_with_no_ones_reloads_and_an_empty_cap_never_does()
    {
        using var w = World(7, false, Fixtures.Pattern((5, 2)));
        w.Map.erasedSth = true;
        var first = w.Map.curMap!.gameObject;
        w.Map.ActiveMap();
        Assert.True(first == null);

        using var w2 = World(7, false, "");
        w2.Map.erasedSth = true;
        w2.Map.ActiveMap();
        Assert.True(w2.Map.activePhysicMap);
    }

    /// <summary>
    /// Two things can start physics: the erasedSth flag or an active objCheckErased object. The
    /// flag stays false throughout, so the second call proves that the marker alone is enough.
    /// </summary>
    [Fact]
    public void Nothing_starts_without_something_erased()
    {
        using var w = World(7, false, "");
        w.Map.ActiveMap();
        Assert.False(w.Map.activePhysicMap);
        Assert.True(w.Ui.canInteract);
        w.Map.curMap!.objCheckErased!.SetActive(true);
        w.Map.ActiveMap();
        Assert.True(w.Map.activePhysicMap);
    }

    [Fact]
    public void Multi_draw_releases_the_movables_at_the_second_one_cell_once()
    {
        // Both extra texts begin with a comma because they are spliced in after existing JSON
        // entries.
        using var w = World(7, true, Fixtures.Ones(7, 8), objs: ", { \"id\": \"crate\", \"objectMove\": {} }", root: ", \"ObjCanMove\": [\"crate\"]");
        var crate = w.Map.curMap!.transform.Find("crate")!.GetComponent<ObjectMove>()!;
        w.Map.erasedSth = true;
        w.Stage.Cells[7].active = true;
        w.Map.ActiveMap();
        Assert.False(crate.ForceActive);
        Assert.True(w.Map.erasedSth); // multi-draw keeps drawing
        w.Stage.Cells[8].active = true;
        w.Map.ActiveMap();
        Assert.True(crate.ForceActive && w.Map.activeMap);
        // Reset by hand so that a second release would be visible; the next call must leave it
        // false.
        crate.ForceActive = false;
        w.Map.ActiveMap();
        Assert.False(crate.ForceActive);
        Assert.False(w.Map.activePhysicMap);
    }

    /// <summary>
    /// The countdown lasts 5 seconds on map 7 and 3 on map 10. The test stops 0.1 seconds short,
    /// then steps 0.05 past the end.
    /// </summary>
    [Theory]
    [InlineData(7, 5f)]
    [InlineData(10, 3f)]
    public void The_countdown_loses_when_a_win_check_was_never_reached(int no, float seconds)
    {
        using var w = World(no, false, "");
        w.Map.erasedSth = true;
        w.Map.ActiveMap();
        w.Host.RunSeconds(seconds - 0.1f);
        Assert.True(w.Ui.playing);
        w.Host.RunSeconds(0.15f);
        Assert.False(w.Ui.playing);
        // Play stops as soon as the countdown ends but the result arrives slightly later, hence
        // the extra time. Exactly one loss must be recorded.
        w.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { false }, w.Ui.EndGames.Select(e => e.win));
    }

    /// <summary>
    /// An active lose check outweighs an active win check, and a map without win checks counts as
    /// won.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)] // no checks at all: a win
    public void The_countdown_verdict_reads_the_checks(bool winCheck, bool loseActive, bool wins)
    {
        var objs = ", { \"id\": \"trap\", \"collider\": { \"type\": \"box\", \"trigger\": true }, \"objectCheck\": { \"checkWinLoseObj\": true } }";
        using var w = World(10, false, "", objs);
        var map = w.Map.curMap!;
        var trap = map.transform.Find("trap")!.GetComponent<ObjectCheck>()!;
        // The template has no lose checks, so the trap is put in by hand. Its flag is set
        // directly, which makes the verdict independent of any collision.
        map.ObjLose = new ObjectCheck?[] { trap };
        if (winCheck) map.ObjWin[0]!.active = true; else map.ObjWin = new ObjectCheck?[0];
        trap.active = loseActive;
        w.Map.erasedSth = true;
        w.Map.ActiveMap();
        // Well past the 3 seconds of map 10, so a second verdict would show up in the list as
        // well.
        w.Host.RunSeconds(6.5f);
        Assert.Equal(new[] { wins }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void A_touch_during_the_countdown_ends_the_level_and_the_countdown_adds_nothing()
    {
        using var w = World(7, false, "");
        w.Map.erasedSth = true;
        w.Map.ActiveMap();
        w.Host.RunSeconds(1f);
        var target = new GameObject("ball") { tag = "ObjectTarget" }.AddComponent<CircleCollider2D>();
        // Calls the trigger directly with an object tagged ObjectTarget, so the win comes 1 second
        // in without depending on how the ball falls.
        w.Map.curMap!.ObjWin[0]!.TriggerEntered(target);
        // Runs past the 5 second countdown; the list must still hold only the win from the touch.
        w.Host.RunSeconds(6f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
    }

    /// <summary>
    /// The first factor is 1920 / height and the second stays 1.0125, which is 1944 / 1920. For a
    /// height of 1280 they are 1.5 and 1.0125, with the product 1944 / 1280 = 1.51875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1.0125f)]
    [InlineData(720, 1280, 1.5f, 1.0125f)]
    public void Win_picture_scale_follows_the_screen_height(float width, float height, float a, float b)
    {
        var (fa, fb) = ScaleWinImage.Factors(width, height);
        Assert.Equal(a, fa, 5);
        Assert.Equal(b, fb, 5);
        Assert.Equal(1944f / height, fa * fb, 5);
    }

    [Fact]
    public void Win_picture_texture_is_screen_sized_and_wired()
    {
        using var w = LevelWorld.Create();
        GameObject? ui = null;
        RenderTextureController? rtc = null;
        GameEngine.Current!.Batch(() =>
        {
            var camObj = new GameObject("Render Camera");
            var cam = camObj.AddComponent<Camera>();
            ui = new GameObject("Win Image", typeof(RectTransform));
            var raw = ui.AddComponent<RawImage>();
            ui.AddComponent<ScaleWinImage>();
            rtc = camObj.AddComponent<RenderTextureController>();
            rtc.renderCamera = cam;
            rtc.renderOutput = raw;
            // Starts at 2 rather than 1 to show that the factor multiplies the existing scale: 2 x
            // 1.0125 = 2.025.
            ui.transform.localScale = new System.Numerics.Vector3(2);
        });
        w.Host.RunFrames(1);
        var tex = rtc!.GetRenderTexture()!;
        Assert.Equal((1080, 1920), (tex.width, tex.height));
        // The camera must draw into the same texture that the image shows, so both ends are
        // compared by reference.
        Assert.Same(tex, rtc.renderCamera!.targetTexture);
        Assert.Same(tex, rtc.renderOutput!.texture);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), ((RectTransform)ui!.transform).sizeDelta);
        Assert.Equal(2f * 1.0125f, ui.transform.localScale.X, 4);
    }
}
