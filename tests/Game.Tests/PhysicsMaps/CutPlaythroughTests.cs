/*
 * Plays a physics level from the first stroke to its verdict. Each test builds a world from the
 * CutMaps template, sends a stroke, checks the state right after it, then steps the host clock and
 * checks again. A level can end by a touch or by the countdown that a cut starts: MiddleCut drops
 * the ball into the cup, EndCut leaves it on the plank. Ui.playing turns false at the decision,
 * and Ui.EndGames is read 3.3 seconds later.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.PhysicsMaps;

/// <summary>Physics maps played headless: strokes cut the plank through the kit, physics and the checks decide.</summary>
public class CutPlaythroughTests
{
    [Fact]
    public void A_cut_under_the_ball_drops_it_into_the_cup_and_the_touch_wins()
    {
        using var w = CutMaps.World(7, CutMaps.Template(7));
        var ball = CutMaps.Obj(w, "ball");
        var cup = w.Map.curMap!.ObjWin[0]!;
        var plank = CutMaps.Obj(w, "plank");
        Assert.NotNull(plank.GetComponent<DestructibleSplitter>()); // given at load
        // Counted before the stroke, since the sum over both pieces must come out lower: pixels
        // were removed, not just shared out.
        int solid = plank.GetComponent<DestructibleSprite>()!.SolidPixelCount;

        w.Stroke(CutMaps.MiddleCut);
        Assert.True(w.Map.activePhysicMap);
        Assert.False(w.Ui.canInteract);
        Assert.True(w.Map.curMap.objCheckErased!.activeSelf);
        var pieces = CutMaps.Pieces(w);
        Assert.Equal(2, pieces.Count); // split in two, both under the piece parent
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<DestructibleCollider>()));
        Assert.All(pieces, p => Assert.Equal(RigidbodyType2D.Static, p.GetComponent<Rigidbody2D>()!.bodyType)); // erasables stay put here
        Assert.True(pieces.Sum(p => p.GetComponent<DestructibleSprite>()!.SolidPixelCount) < solid);
        Assert.Equal(RigidbodyType2D.Dynamic, ball.GetComponent<Rigidbody2D>()!.bodyType);

        Assert.True(w.Host.RunUntil(() => cup.active, 3f));
        Assert.False(w.Ui.playing);
        Assert.True(CutMaps.Pos(ball).Y < 0);
        w.Host.RunSeconds(3.3f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The stroke stops at y 2.2, well above the plank's top edge at 0.9 + 0.18 = 1.08. The same
    /// world then takes a second stroke, which shows that a miss does not use up the draw.
    /// </summary>
    [Fact]
    public void A_stroke_that_misses_the_plank_starts_nothing_and_the_next_stroke_may_cut()
    {
        using var w = CutMaps.World(7, CutMaps.Template(7));
        w.Stroke(new Vector2(-2f, 3f), new Vector2(-2f, 2.2f));
        Assert.False(w.Map.activePhysicMap);
        Assert.True(w.Ui.canInteract);
        Assert.Single(CutMaps.Pieces(w));
        w.Stroke(CutMaps.MiddleCut);
        Assert.True(w.Map.activePhysicMap);
        Assert.Equal(2, CutMaps.Pieces(w).Count);
    }

    public static TheoryData<int, string[], string, string, bool, float> CountdownCases => new()
    {
        // map, stroke, ObjWin, ObjLose, won, seconds
        { 7, new[] { "end" }, "[\"cup\"]", "[]", false, 5f },
        { 10, new[] { "end" }, "[\"cup\"]", "[]", false, 3f },
        { 7, new[] { "end" }, "[]", "[\"trap\"]", true, 5f },
        { 10, new[] { "middle" }, "[\"cup\"]", "[]", true, 3f }, // the touch decides nothing on map 10
    };

    /// <summary>
    /// The verdict must fall within 0.1 seconds of the given time: still playing at 4.9 on map 7,
    /// over at 5.1. An untouched win check loses and an untouched lose check wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountdownCases))]
    public void The_countdown_decides_what_no_touch_did(int no, string[] stroke, string win, string lose, bool won, float seconds)
    {
        var trap = ", { \"id\": \"trap\", \"pos\": [3, -3], \"collider\": { \"type\": \"box\", \"trigger\": true }, \"objectCheck\": { \"checkWinLoseObj\": true } }";
        using var w = CutMaps.World(no, CutMaps.Template(no, win: win, lose: lose, objects: trap));
        w.Stroke(stroke[0] == "end" ? CutMaps.EndCut : CutMaps.MiddleCut);
        Assert.True(w.Map.activePhysicMap);
        w.Host.RunSeconds(seconds - 0.1f);
        Assert.True(w.Ui.playing);
        // The length test is needed because the third case has an empty ObjWin, where index 0
        // would throw.
        Assert.Equal(stroke[0] == "middle", w.Map.curMap!.ObjWin.Length > 0 && w.Map.curMap.ObjWin[0]!.active);
        w.Host.RunSeconds(0.2f);
        Assert.False(w.Ui.playing);
        w.Host.RunSeconds(3.3f);
        Assert.Equal(new[] { won }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void The_countdown_of_a_replaced_level_gives_no_verdict_to_the_next()
    {
        using var w = CutMaps.World(7, CutMaps.Template(7));
        w.Stroke(CutMaps.EndCut);
        w.Host.RunSeconds(2f);
        // The load comes 2 seconds into a 5 second countdown, and the 4 seconds after it run past
        // the old deadline. A countdown that outlived its level would end the new one here.
        w.Load(); // a replay while the countdown runs
        w.Host.RunSeconds(4f);
        Assert.True(w.Ui.playing);
        Assert.Empty(w.Ui.EndGames);
        Assert.False(w.Map.drawnOne);
    }
}
