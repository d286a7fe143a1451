/*
 * Drives the map rules with strokes whose paths are chosen against known places in the scaled
 * template. Cap tests mark grid cells and look at whether the level reloads, starts physics or
 * frees its movables. Contact tests drop the ball, a crate or a plank piece onto a check or zone
 * and read bodies and joints at the moment of the touch. Several rules hang on the map number, so
 * a theory often runs the same scene on map 7 for contrast.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.PhysicsMaps;

/// <summary>Cap patterns, the multi-draw release and the contact rules, each met through strokes and physics.</summary>
public class MapRuleTests
{
    /// <summary>
    /// Both one-cells lie on the plank's centre line, out of reach of the middle cut, while the
    /// two-cell lies above the ball. A stroke can therefore cut the plank with or without touching
    /// any of them.
    /// </summary>
    static readonly int LeftOne = LevelGrid.CellAt(new Vector2(-1.25f, CutMaps.PlankY));
    static readonly int RightOne = LevelGrid.CellAt(new Vector2(1.25f, CutMaps.PlankY));
    static readonly int Forbidden = LevelGrid.CellAt(new Vector2(0.25f, 3.25f));
    static readonly string Cap = Fixtures.Pattern((LeftOne, 1), (RightOne, 1), (Forbidden, 2));

    static Vector2[] StrokeNamed(string name) => name switch
    {
        "middle" => CutMaps.MiddleCut,
        "left" => new[] { new Vector2(-1.25f, 1.7f), new Vector2(-1.25f, 0.3f) },
        "both" => new[] { new Vector2(-1.25f, 1.7f), new Vector2(-1.25f, 0.3f), new Vector2(1.25f, 0.3f), new Vector2(1.25f, 1.7f) },
        "forbidden" => new[] { new Vector2(0.25f, 3.25f), new Vector2(0.1f, 1.7f), new Vector2(0.1f, 0.3f) },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Map 7 rejects a cut that touches all one-cells: "left" leaves the right one and passes,
    /// "both" leaves none and reloads. Map 16 rejects a cut that touches none, so "middle" reloads
    /// there and "left" passes. Touching the two-cell reloads on both maps.
    /// </summary>
    [Theory]
    [InlineData(7, "middle", false)]
    [InlineData(7, "left", false)]
    [InlineData(7, "both", true)] // no one-cell left untouched
    [InlineData(7, "forbidden", true)]
    [InlineData(16, "left", false)]
    [InlineData(16, "both", false)]
    [InlineData(16, "middle", true)] // map 16 wants a one-cell touched
    [InlineData(16, "forbidden", true)]
    public void A_cut_that_breaks_the_cap_reloads_the_level_else_physics_starts(int no, string stroke, bool reloads)
    {
        using var w = CutMaps.World(no, CutMaps.Template(no, cap: Cap));
        // Taken before the stroke, because a reload puts another object in curMap. The old one
        // then compares equal to null once it is destroyed, which is how the reload is detected.
        var first = w.Map.curMap!.gameObject;
        w.Timeline.Clear();
        w.Stroke(StrokeNamed(stroke));
        Assert.Equal(reloads, first == null);
        Assert.NotNull(w.Map.curMap);
        Assert.Equal(!reloads, w.Map.activePhysicMap);
        Assert.Equal(reloads, w.Ui.canInteract);
        Assert.Equal(!reloads, w.Map.drawnOne);
        Assert.Empty(w.Events); // a physics reload is not a new play
        if (reloads)
        {
            Assert.Single(CutMaps.Pieces(w)); // a fresh plank, uncut
            Assert.All(w.Stage.Cells, c => Assert.False(c.active));
        }
    }

    [Fact]
    public void Multi_draw_frees_the_movables_at_the_second_one_cell_and_a_lose_check_reached_wins()
    {
        int a = LevelGrid.CellAt(new Vector2(1.25f, 2.75f)), b = LevelGrid.CellAt(new Vector2(-1.25f, 2.75f));
        var objs = """
            , { "id": "crate", "tag": "ObjectTarget", "pos": [-2.5, 3], "collider": { "type": "box", "size": [0.3, 0.3] },
                "body": { "type": "Kinematic" }, "objectMove": {} }
            , { "id": "trap", "pos": [-2.5, 0], "collider": { "type": "box", "size": [1, 0.4], "trigger": true },
                "objectCheck": { "checkWinLoseObj": true } }
            """;
        using var w = CutMaps.World(8, CutMaps.Template(8, multi: true, cap: Fixtures.Ones(a, b), win: "[]", lose: "[\"trap\"]", move: "[\"crate\"]", objects: objs));
        var crate = CutMaps.Obj(w, "crate");
        var trap = crate.transform.parent!.Cast<Transform>().Select(t => t.gameObject).Single(g => g.name == "trap").GetComponent<ObjectCheck>()!;
        var move = crate.GetComponent<ObjectMove>()!;

        // Starts in cell a and then cuts the plank at x 0.8. One of the two one-cells is now
        // touched, which is not enough: half a second later the crate is still Kinematic.
        w.Stroke(new Vector2(1.25f, 2.75f), new Vector2(0.8f, 1.7f), new Vector2(0.8f, 0.3f));
        Assert.True(w.Stage.Cells[a].active);
        Assert.False(move.ForceActive);
        Assert.False(w.Map.activePhysicMap); // multi-draw: the brush goes on
        w.Host.RunSeconds(0.5f);
        Assert.Equal(RigidbodyType2D.Kinematic, crate.GetComponent<Rigidbody2D>()!.bodyType);

        // Touches cell b and erases nothing. It also stays a full unit to the right of the crate
        // at x -2.25, so the release comes from the cell count and not from contact with the
        // brush.
        w.Stroke(new Vector2(-1.25f, 2.6f), new Vector2(-1.25f, 2.9f));
        Assert.True(move.ForceActive && move.active && w.Map.activeMap);
        // The crate falls from y 2.7 onto the trap at y 0. The trap is listed in ObjLose, yet the
        // verdict read below is a win.
        Assert.True(w.Host.RunUntil(() => trap.active, 2f));
        Assert.False(w.Ui.playing);
        w.Host.RunSeconds(3.3f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void A_push_zone_gives_the_falling_ball_its_horizontal_speed()
    {
        var zone = ", { \"id\": \"push\", \"pos\": [0, -1], \"collider\": { \"type\": \"box\", \"size\": [2, 0.3], \"trigger\": true }, \"pushing\": { \"force\": 3 } }";
        using var w = CutMaps.World(7, CutMaps.Template(7, objects: zone));
        var ball = CutMaps.Obj(w, "ball");
        var body = ball.GetComponent<Rigidbody2D>()!;
        w.Stroke(CutMaps.MiddleCut);
        // The zone's top edge is at -0.9 + 0.135 = -0.765 and the ball's radius is 0.135, so they
        // meet at about y -0.63. At -0.4 the ball is still clear, and its sideways speed must be
        // zero.
        Assert.True(w.Host.RunUntil(() => CutMaps.Pos(ball).Y < -0.4f, 2f));
        Assert.Equal(0f, body.velocity.X, 2);
        Assert.True(w.Host.RunUntil(() => body.velocity.X > 0, 0.5f));
        Assert.Equal(3f, body.velocity.X, 2);
        Assert.True(body.velocity.Y < -1f); // falling speed kept
    }

    [Fact]
    public void Other_corners_switch_off_only_once_the_brush_passed_every_check_corner()
    {
        var objs = """
            , { "id": "c1", "pos": [-1, 3], "collider": { "type": "box", "size": [0.3, 0.3], "trigger": true }, "cornerObj": { "check": "corners" } }
            , { "id": "c2", "pos": [0, 3], "collider": { "type": "box", "size": [0.3, 0.3], "trigger": true }, "cornerObj": { "check": "corners" } }
            , { "id": "c3", "pos": [1, 3], "collider": { "type": "box", "size": [0.3, 0.3], "trigger": true }, "cornerObj": { "check": "corners" } }
            , { "id": "o1", "pos": [2, -2], "collider": { "type": "box", "size": [0.3, 0.3] }, "cornerObj": {} }
            , { "id": "corners", "checkCorners": { "cornersCheck": ["c1", "c2", "c3"], "otherCorners": ["o1"] } }
            """;
        using var w = CutMaps.World(7, CutMaps.Template(7, objects: objs));
        BoxCollider2D Box(string n) => CutMaps.Obj(w, n).GetComponent<BoxCollider2D>()!;
        // The check corners stand at x -0.9, 0 and 0.9 on height 2.7. This stroke passes the first
        // two and ends at 0.3, short of the third, so o1 must stay on.
        w.Stroke(new Vector2(-1.2f, 2.7f), new Vector2(0.3f, 2.7f));
        Assert.Equal(new[] { false, false, true, true }, new[] { "c1", "c2", "c3", "o1" }.Select(n => Box(n).enabled));
        Assert.False(w.Map.activePhysicMap); // nothing erased: the player draws again
        // Crosses c3 alone. The brush comes nowhere near o1 at (1.8, -1.8), so o1 goes off through
        // the corner rule.
        w.Stroke(new Vector2(0.6f, 2.7f), new Vector2(1.2f, 2.7f));
        Assert.Equal(new[] { false, false, false, false }, new[] { "c1", "c2", "c3", "o1" }.Select(n => Box(n).enabled));
    }

    [Theory]
    [InlineData(7, false, true)]
    [InlineData(55, true, true)] // the target stops
    [InlineData(151, false, false)] // its target joint lets go
    public void What_a_target_entering_the_cup_undergoes(int no, bool stopped, bool jointOn)
    {
        // The joint's target is the cup's place after scaling, -3 * 0.9 = -2.7, so the joint pulls
        // the ball towards the cup and not away from it.
        using var w = CutMaps.World(no, CutMaps.Template(no, ball: ", \"targetJoint\": { \"target\": [0, -2.7] }"));
        var ball = CutMaps.Obj(w, "ball");
        var cup = w.Map.curMap!.ObjWin[0]!;
        w.Stroke(CutMaps.MiddleCut);
        Assert.True(w.Host.RunUntil(() => cup.active, 3f));
        Assert.Equal(stopped, ball.GetComponent<Rigidbody2D>()!.velocity == Vector2.Zero);
        Assert.Equal(jointOn, ball.GetComponent<TargetJoint2D>()!.enabled);
        Assert.False(w.Ui.playing); // the touch decides
    }

    /// <summary>
    /// Map 7 runs the same scene as the contrast: the pieces fall there too, but the plank is not
    /// frozen and the ball keeps a tilt.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, false)]
    public void On_map_3_a_falling_piece_on_a_deciding_check_freezes_the_erasables_and_the_target_lands_upright(int no, bool map3)
    {
        // In world units the ledge spans x -1.8 to -0.36, below the left half of the plank. It
        // catches that piece, while the ball, 0.135 in radius, falls past it at x 0.
        var ledge = ", { \"id\": \"ledge\", \"pos\": [-1.2, -1], \"collider\": { \"type\": \"box\", \"size\": [1.6, 0.3] }, \"objectCheck\": { \"checkWinLoseObj\": true } }";
        using var w = CutMaps.World(no, CutMaps.Template(no, eraseMoves: true, objects: ledge, ball: ", \"rot\": 30"));
        var plank = CutMaps.Obj(w, "plank");
        var ball = CutMaps.Obj(w, "ball");
        var cup = w.Map.curMap!.ObjWin[0]!;
        w.Stroke(CutMaps.MiddleCut);
        Assert.All(CutMaps.Pieces(w), p => Assert.Equal(RigidbodyType2D.Dynamic, p.GetComponent<Rigidbody2D>()!.bodyType));
        var body = plank.GetComponent<Rigidbody2D>()!;
        Assert.True(w.Host.RunUntil(() => cup.active, 3f));
        Assert.Equal(map3, body.constraints == RigidbodyConstraints2D.FreezeAll);
        if (map3) Assert.Equal(0f, ball.transform.localEulerAngles.Z, 3);
        else Assert.NotEqual(0f, ball.transform.localEulerAngles.Z, 3);
    }
}
