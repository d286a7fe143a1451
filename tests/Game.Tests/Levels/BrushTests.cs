/*
 * Checks what a finger's stroke does in a level: where masks or stamps land, how masks are pooled,
 * which states shut the finger out and who judges the stroke when it lifts. The Drawing and
 * Physics helpers build a world around one fixture map, and Load must run before the brush is
 * used. Some tests set posCur and endPos and call changePos to measure the steps alone; others
 * press, drag and release through the host, with world points turned into screen points by
 * ToScreen. Results are read from the brush's usingMask and waitMask, the stage's cells, cursor
 * and extra eraser, and the world's recorded endings, sounds and vibrations.
 */
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Levels;

public class BrushTests
{
    /// <summary>
    /// Stands in for the real stamp and keeps the points in call order, so a test can check both
    /// their number and the first one.
    /// </summary>
    sealed class StampSpy : IEraseStamp
    {
        public readonly List<Vector2> At = new();
        public void Stamp(Vector2 worldPoint) => At.Add(worldPoint);
    }

    /// <summary>
    /// The pattern asks for cell 4, which is why the stroke over cells 3 to 5 further down wins.
    /// </summary>
    static readonly string Win = Fixtures.Ones(4);

    /// <summary>
    /// The map number fills all six order slots, because the content holds just that one map. Test
    /// mode is on by default here, so a test about the tutorial must turn it off.
    /// </summary>
    static LevelWorld Drawing(int no = 1, string extra = "", bool testMode = true)
        => LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), Fixtures.Drawing(no, Win, extraObjects: extra))), Fixtures.Order(no, no, no, no, no, no), testMode);

    /// <summary>
    /// A mask needs a layer 8 collider under it. This box gives the physics maps one, so that a
    /// missing mask there is due to the map's number and not to a missing surface. The leading
    /// comma lets the text follow the fixture's own objects.
    /// </summary>
    const string Surface = ", { \"id\": \"surface\", \"layer\": 8, \"collider\": { \"type\": \"box\", \"size\": [8, 10], \"trigger\": true } }";

    static LevelWorld Physics(int no, bool multi = false, string cap = "")
        => LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), Fixtures.Physics(no, multi, cap, extraObjects: Surface))), Fixtures.Order(no, no, no, no, no, no));

    /// <summary>
    /// Keeps the order of placing, so the comparisons check the sequence of steps as well as the
    /// positions.
    /// </summary>
    static float[] MaskXs(LevelWorld w) => w.Brush.usingMask.Select(m => MathF.Round(m.transform.position.X, 4)).ToArray();

    /// <summary>
    /// A step of 0.05 is taken only while more than that is left, so a move of exactly 0.05 places
    /// nothing. For 0.32 the masks run from 0.05 to 0.30, and the remaining 0.02 waits: posCur
    /// stops at 0.30, the last mask, and not at the finger. The starting point gets no mask.
    /// </summary>
    [Theory]
    [InlineData(0.32f, new[] { 0.05f, 0.10f, 0.15f, 0.20f, 0.25f, 0.30f }, 0.30f)]
    [InlineData(0.04f, new float[0], 0f)]
    [InlineData(0.05f, new float[0], 0f)]
    [InlineData(0.12f, new[] { 0.05f, 0.10f }, 0.10f)]
    public void Drawing_stroke_steps_every_five_hundredths(float to, float[] points, float last)
    {
        using var w = Drawing();
        w.Load();
        w.Brush.posCur = Vector2.Zero;
        w.Brush.endPos = new Vector2(to, 0);
        w.Brush.changePos();
        Assert.Equal(points, MaskXs(w), new FloatNear());
        Assert.Equal(last, w.Brush.posCur.X, 4);
    }

    /// <summary>
    /// With steps of 0.2 a move of 0.5 gives masks at 0.2 and 0.4; the last 0.1 is too short for
    /// another.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(45)]
    public void Physics_maps_31_and_45_place_masks_at_two_tenths(int no)
    {
        using var w = Physics(no);
        w.Load();
        w.Brush.posCur = Vector2.Zero;
        w.Brush.endPos = new Vector2(0.5f, 0);
        w.Brush.changePos();
        Assert.Equal(new[] { 0.2f, 0.4f }, MaskXs(w), new FloatNear());
    }

    /// <summary>
    /// Map 7 has the same surface and move as the test above, yet posCur stays put too: the walk is
    /// not made at all, rather than made without masks.
    /// </summary>
    [Fact]
    public void Other_physics_maps_place_no_masks()
    {
        using var w = Physics(7);
        w.Load();
        w.Brush.posCur = Vector2.Zero;
        w.Brush.endPos = new Vector2(0.5f, 0);
        w.Brush.changePos();
        Assert.Empty(w.Brush.usingMask);
        Assert.Equal(Vector2.Zero, w.Brush.posCur);
    }

    /// <summary>
    /// Adding up float steps drifts, so positions count as equal within 0.001. The hash is constant
    /// because two values that compare equal must not hash differently.
    /// </summary>
    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// The eraser moves 0.75 at a time and stops at the first step that misses. From -3.0 the first
    /// step is -2.25, beside the plank; the next would be -1.5, on it, but is not tried.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 5)]  // steps land on the plank at -1.75, -1.0, -0.25, 0.5, 1.25, then 2.0 is off it
    [InlineData(-3.0f, 0)]  // the first step lands beside the plank: nothing is cut
    public void Extra_eraser_stamps_while_each_step_lands_on_a_physics_object(float startX, int stamps)
    {
        using var w = Physics(7);
        var spy = new StampSpy();
        w.Brush.stamp = spy;
        w.Load();
        // The walk starts from the extra eraser's own position, so the test places that and leaves
        // posCur alone.
        w.Stage.ExtraEraser.SetActive(true);
        w.Stage.ExtraEraser.transform.position = new Vector3(startX, 0.9f, 0);
        w.Brush.endPos = new Vector2(2.5f, 0.9f);
        w.Brush.changePos();
        Assert.Equal(stamps, spy.At.Count);
        // The starting point is not stamped; the first stamp is one step on, at -2.5 + 0.75 =
        // -1.75.
        Assert.DoesNotContain(spy.At, p => p.X == startX);
        if (stamps > 0) Assert.Equal(-1.75f, spy.At[0].X, 3);
    }

    /// <summary>
    /// Fixture positions shrink to 0.9 in the world, so the zone's half width of 0.1 becomes 0.09.
    /// A mask at 0.2 is 0.11 from that edge and is refused; at 0.3 it is 0.21 away and is placed.
    /// </summary>
    [Fact]
    public void Masks_go_nowhere_near_a_no_mask_zone_or_off_a_drawable_surface()
    {
        var extra = ", { \"id\": \"nomask\", \"layer\": 9, \"pos\": [0, 0], \"collider\": { \"type\": \"box\", \"size\": [0.2, 0.2], \"trigger\": true } }";
        using var w = Drawing(extra: extra);
        w.Load();
        w.Brush.PlaceMask(new Vector2(0.2f, 0)); // within 0.15 of the zone's edge (0.09)
        Assert.Empty(w.Brush.usingMask);
        w.Brush.PlaceMask(new Vector2(0.3f, 0));
        Assert.Single(w.Brush.usingMask);
        w.Brush.PlaceMask(new Vector2(4.5f, 0)); // off the drawable paper (x up to 3.6)
        Assert.Single(w.Brush.usingMask);
    }

    // A card beside the paper (paper reaches x 3.6 in the world; the card stands at 4.05).
    const string Card = ", { \"id\": \"holder\" }, { \"id\": \"card\", \"layer\": 8, \"pos\": [4.5, 0], \"maskContain\": { \"maskContain\": \"holder\" }, \"collider\": { \"type\": \"box\", \"size\": [0.5, 0.5], \"trigger\": true } }";

    /// <summary>
    /// A mask on the card goes under the card's maskContain object, one on the paper under
    /// MaskGroup. OffMask brings both back under MaskGroup, and the next PlaceMask takes the first
    /// pooled mask and moves it to the parent its new surface asks for.
    /// </summary>
    [Fact]
    public void Masks_are_parented_by_the_surface_and_reused_from_the_pool()
    {
        using var w = Drawing(extra: Card);
        w.Load();
        var holder = w.Map.curMap!.transform.Find("holder")!;
        w.Brush.PlaceMask(new Vector2(4.05f, 0));
        w.Brush.PlaceMask(new Vector2(-3, -3));
        Assert.Equal(new[] { holder, w.Stage.MaskGroup.transform }, w.Brush.usingMask.Select(m => m.transform.parent));
        Assert.Equal(new Vector3(4.05f, 0, 0), w.Brush.usingMask[0].transform.position);

        // Copied first, because OffMask empties usingMask.
        var used = w.Brush.usingMask.ToList();
        w.Brush.OffMask(false);
        Assert.Equal(2, w.Brush.waitMask.Count);
        Assert.All(used, m => Assert.Same(w.Stage.MaskGroup.transform, m.transform.parent));
        // The total number of engine objects shows whether the next mask is a new copy: reuse
        // leaves it unchanged.
        int objects = GameEngine.Current!.AllObjects().Count();
        w.Brush.PlaceMask(new Vector2(4.05f, 0));
        Assert.Equal(objects, GameEngine.Current!.AllObjects().Count()); // reused, not copied
        Assert.Same(used[0], w.Brush.usingMask[0]);
        Assert.Same(holder, used[0].transform.parent);
        Assert.True(used[0].activeSelf);
        Assert.Single(w.Brush.waitMask);
    }

    /// <summary>
    /// Loading again destroys the old map together with the mask parented inside it, while the mask
    /// under MaskGroup survives and returns to the pool. The brush has to drop the dead one from
    /// its lists instead of touching it.
    /// </summary>
    [Fact]
    public void Masks_gone_with_their_template_are_dropped_without_error()
    {
        using var w = Drawing(extra: Card);
        w.Load();
        w.Brush.PlaceMask(new Vector2(4.05f, 0)); // under the template
        w.Brush.PlaceMask(new Vector2(0, 0));     // under maskGroup
        var inTemplate = w.Brush.usingMask[0];
        w.Load();
        // The variable still holds its reference; the engine's comparison reports a destroyed
        // object as null.
        Assert.True(inTemplate == null);
        Assert.Empty(w.Brush.usingMask);
        Assert.Single(w.Brush.waitMask);

        // PlaceMask must discard the dead entry and supply a live mask, which leaves the pool
        // empty.
        EngineObject.Destroy(w.Brush.waitMask[0]); // a pooled mask that no longer exists
        w.Brush.PlaceMask(new Vector2(0, 0));
        Assert.Empty(w.Errors);
        Assert.Empty(w.Brush.waitMask);
        Assert.True(w.Brush.usingMask.Single() != null);
    }

    /// <summary>
    /// The vibration needs both a lost stroke and at least three masks, so five masks on a stroke
    /// that was not lost stay silent. The masks are hidden and pooled in all three cases.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 5, false)]
    public void Failed_stroke_with_more_than_two_masks_vibrates(bool lost, int masks, bool vibrates)
    {
        using var w = Drawing();
        w.Load();
        for (int i = 0; i < masks; i++) w.Brush.PlaceMask(new Vector2(i * 0.3f, 0));
        w.Brush.OffMask(lost);
        Assert.Equal(vibrates ? new long[] { 200 } : new long[0], w.Vibrations);
        Assert.Empty(w.Brush.usingMask);
        Assert.All(w.Brush.waitMask, m => Assert.False(m.activeSelf));
    }

    /// <summary>
    /// Each name closes one gate on an otherwise playable map, so a failure tells which condition
    /// the brush stopped checking.
    /// </summary>
    public static TheoryData<string> Gates => new() { "popup", "pausing", "physics", "mode" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_closed_gate_ignores_the_finger(string gate)
    {
        using var w = Drawing();
        w.Load();
        switch (gate)
        {
            case "popup": w.Ui.Play.Hold(PlayHold.Popup); break;
            case "pausing": w.Ui.pausing = true; break;
            case "physics": w.Map.activePhysicMap = true; break;
            case "mode": w.Pref.CurrentMode = GameMode.None; break;
        }
        w.Stroke(new Vector2(-1, 0), new Vector2(1, 0));
        Assert.False(w.Brush.pressed);
        Assert.False(w.Stage.Cursor.activeSelf);
        Assert.Empty(w.Brush.usingMask);
        Assert.All(w.Stage.Cells, c => Assert.False(c.active));
    }

    /// <summary>
    /// A verdict in mid-stroke must close the stroke on the next frame, before the finger lifts.
    /// The later release then finds nothing open and is not handed to physics.
    /// </summary>
    [Fact]
    public void A_stroke_open_when_the_gate_closes_ends_without_a_verdict()
    {
        using var w = Physics(7, multi: true);
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(-1, 0)));
        w.Host.DragTo(w.Stage.ToScreen(new Vector2(0, 0)), 5);
        // Shows that the stroke really is open, without which the checks after the verdict would
        // pass for nothing.
        Assert.True(w.Brush.pressed && scratch.moving && w.Stage.ExtraEraser.activeSelf);
        Assert.True(w.Ui.Play.Decide()); // a verdict mid-stroke
        w.Host.RunFrames(1);
        Assert.False(w.Brush.pressed || scratch.moving);
        Assert.False(w.Stage.Cursor.activeSelf || w.Stage.ExtraEraser.activeSelf);
        w.Host.Release();
        // A stroke handed to physics turns canInteract off, as the lifting test for physics maps
        // relies on, so true means that nothing was passed on.
        Assert.True(w.Ui.canInteract); // the release was not handed on

        // The next level's first touch is a fresh press.
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(1, 1)));
        Assert.True(w.Brush.pressed);
        // posCur starts at the new touch; a leftover position would draw a line across from the
        // old stroke.
        Assert.True(Vector2.Distance(new Vector2(1, 1), w.Brush.posCur) < 1e-4f);
        Assert.True(w.Stage.ExtraEraser.activeSelf);
    }

    /// <summary>
    /// The stroke crosses cell 4, the one the win pattern asks for. Time is run on after the lift
    /// because the ending is reported with a delay, and a second verdict would show up as a second
    /// ending or sound.
    /// </summary>
    [Fact]
    public void Lifting_on_a_drawing_map_asks_for_the_grid_verdict_once()
    {
        using var w = Drawing(testMode: true);
        w.Load();
        w.Timeline.Clear();
        w.StrokeCells(3, 5);
        w.Host.RunSeconds(3.2f);
        Assert.Single(w.Ui.EndGames);
        Assert.Single(w.Sounds, "Win");
    }

    /// <summary>
    /// A handed stroke is recognised by canInteract going off. drawnOne blocks a second stroke on a
    /// single-draw map and is ignored on a multi-draw one.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]  // single-draw, nothing drawn yet: physics starts
    [InlineData(false, true, false)]  // single-draw after its stroke: ignored
    [InlineData(true, true, true)]    // multi-draw: every lift
    public void Lifting_on_a_physics_map_hands_the_stroke_to_physics(bool multi, bool drawnBefore, bool handed)
    {
        using var w = Physics(7, multi);
        w.Load();
        w.Map.drawnOne = drawnBefore;
        // Set by hand, so the outcome does not hang on whether this stroke happens to run over
        // something erasable.
        w.Map.erasedSth = true;
        w.Stroke(new Vector2(-1, 0), new Vector2(1, 0));
        Assert.Equal(!handed, w.Ui.canInteract);
        Assert.False(w.Stage.ExtraEraser.activeSelf);
        if (handed && !multi) Assert.True(w.Map.activePhysicMap);
    }

    [Fact]
    public void The_extra_eraser_shows_at_the_press_only_while_the_map_takes_a_stroke()
    {
        using var w = Physics(7);
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(0.5f, 0.5f)));
        Assert.True(w.Stage.ExtraEraser.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0), w.Stage.ExtraEraser.transform.position) < 1e-4f);
        w.Host.Release();
        // Marks the single stroke of this map as used, so the same press no longer brings the
        // eraser out.
        w.Map.drawnOne = true;
        w.Host.Press(w.Stage.ToScreen(new Vector2(0.5f, 0.5f)));
        Assert.False(w.Stage.ExtraEraser.activeSelf);
    }

    /// <summary>
    /// Either object tag turns on both the marker and erasedSth, even if only one was off before.
    /// An untagged object changes neither, so marks already set are kept.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> ExtraEraseCases => new()
    {
        // tag, erasedSth before, marker shown before, marker shown after, erasedSth after
        { "ObjectDel", false, false, true, true },
        { "ObjectTarget", false, false, true, true },
        { "Untagged", false, false, false, false },
        { "ObjectDel", true, false, true, true },
        { "Untagged", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(ExtraEraseCases))]
    public void Extra_eraser_marks_what_it_reached(string tag, bool erasedBefore, bool markerBefore, bool markerAfter, bool erasedAfter)
    {
        using var w = Physics(7);
        w.Load();
        w.Map.erasedSth = erasedBefore;
        var marker = w.Map.curMap!.objCheckErased!;
        marker.SetActive(markerBefore);
        var other = new GameObject("thing") { tag = tag }.AddComponent<BoxCollider2D>();
        // Calls the trigger handler directly, which leaves the tag as the only thing tested; the
        // overlap pass that normally leads here has its own test below.
        w.Stage.ExtraEraser.GetComponent<extraErase>()!.TriggerEntered(other);
        Assert.Equal((markerAfter, erasedAfter), (marker.activeSelf, w.Map.erasedSth));
    }

    /// <summary>
    /// Nothing is called by hand here: the eraser appears on the plank at the press, and the frames
    /// run after it let the overlap pass find the contact.
    /// </summary>
    [Fact]
    public void The_eraser_trigger_reaches_a_deletable_object_through_the_overlap_pass()
    {
        using var w = Physics(7);
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(0, 0.9f))); // on the plank
        w.Host.RunFrames(2);
        Assert.True(w.Map.erasedSth);
        Assert.True(w.Map.curMap!.objCheckErased!.activeSelf);
    }

    /// <summary>
    /// What happens depends on both the kind of map and its number: map 7 hides its parts as a
    /// physics map and leaves them alone as a drawing map.
    /// </summary>
    [Theory]
    [InlineData(false, 10, "white")]
    [InlineData(false, 31, "white")]
    [InlineData(false, 7, "hidden")]
    [InlineData(true, 35, "hidden")]
    [InlineData(true, 161, "hidden")]
    [InlineData(true, 7, "unchanged")]
    public void A_press_while_hinting_resets_or_hides_the_hint_parts(bool drawing, int no, string expected)
    {
        using var w = drawing ? Drawing(no) : Physics(no);
        w.Load();
        var part = new GameObject("part");
        part.transform.SetParent(w.Map.curMap!.transform);
        var sr = part.AddComponent<SpriteRenderer>();
        // Starts at a quarter of full alpha, so a reset to white can be told from a part left
        // untouched.
        sr.color = new Color(1, 1, 1, 0.25f);
        // The null slot checks that the brush skips empty entries in partHint.
        w.Map.curMap.partHint = new GameObject?[] { part, null };
        w.Map.hinting = true;
        w.Host.Press(w.Stage.ToScreen(new Vector2(0, 0)));
        var got = !part.activeSelf ? "hidden" : sr.color == Color.white ? "white" : "unchanged";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Drawing_hides_the_tutorial_unless_in_test_mode()
    {
        using var w = Drawing(testMode: false);
        w.Load();
        var hand = w.Map.curMap!.TutorialObj!;
        // The hand has to be visible first, or finding it hidden after the move would prove
        // nothing.
        Assert.True(hand.activeSelf);
        w.Host.Press(w.Stage.ToScreen(new Vector2(0, 0)));
        w.Host.MoveTo(w.Stage.ToScreen(new Vector2(0.2f, 0)));
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void Outside_an_erase_area_the_cursor_hides_and_no_mask_is_placed()
    {
        using var w = Drawing();
        w.Load();
        w.Host.Press(w.Stage.ToScreen(new Vector2(0, 0)));
        w.Host.DragTo(w.Stage.ToScreen(new Vector2(0, 4.8f)), 4); // the erase area ends at y 4.5
        Assert.False(w.Stage.Cursor.activeSelf);
        // Counted only once the finger is outside, since the first part of the drag ran through
        // the erase area and could place masks.
        int placed = w.Brush.usingMask.Count;
        w.Host.DragTo(w.Stage.ToScreen(new Vector2(0.5f, 4.9f)), 4);
        Assert.Equal(placed, w.Brush.usingMask.Count);
        Assert.Equal(new Vector2(0.5f, 4.9f).X, w.Brush.endPos.X, 3); // the end point still follows the finger
    }
}
