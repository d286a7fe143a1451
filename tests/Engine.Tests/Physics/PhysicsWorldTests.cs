/*
 * Drives a `PhysicsWorld` from outside and checks enter and exit events, body positions and sleep
 * state. A test builds its own world, fills it through `AddShape`, changes it by teleport, new
 * geometry or removal, then steps it at 0.02 s. `Run` steps the world and turns its events into
 * text through a dictionary of names, so shapes that can report during it must be registered there
 * first. Tests about waking first run long enough for the body to fall asleep and assert that it
 * has, since a body still awake would make the later check meaningless.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Erasewise.Engine.Physics;

namespace Erasewise.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Takes half extents, so `Box(0.5f, 0.5f)` is a unit square about the body's origin. Corners
    /// run counter-clockwise from the lower left, as they do in `BoxAt`.
    /// </summary>
    private static PolygonGeometry Box(float hw, float hh) =>
        new(new[] { new Vector2(-hw, -hh), new Vector2(hw, -hh), new Vector2(hw, hh), new Vector2(-hw, hh) });

    /// <summary>
    /// Gives the shape a single piece. Tests that need several pieces call `SetGeometry` again
    /// afterwards, which replaces this one.
    /// </summary>
    private static PhysicsShape AddShape(PhysicsWorld w, PhysicsBody body, ShapeGeometry g, bool trigger = false, int layer = 0)
    {
        var s = w.CreateShape(body, null);
        s.IsTrigger = trigger;
        s.Layer = layer;
        w.SetGeometry(s, new[] { g });
        return s;
    }

    /// <summary>
    /// Reads `Events` after every step, so the log keeps the order across steps, in lines such as
    /// "enter zone-ball trigger". The name lookup throws for a shape missing from `names`, so a
    /// pair nobody expected fails the test instead of passing unnoticed.
    /// </summary>
    private static List<string> Run(PhysicsWorld w, int steps, Dictionary<PhysicsShape, string> names)
    {
        var log = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            w.Step(0.02f);
            foreach (var e in w.Events) log.Add($"{(e.Enter ? "enter" : "exit")} {names[e.A]}-{names[e.B]}{(e.Trigger ? " trigger" : "")}");
        }
        return log;
    }

    [Fact]
    public void Static_triggers_moved_by_teleport_pair_through_the_overlap_pass()
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        var cursorBody = w.CreateBody(BodyKind.Static, new Vector2(-5, 0), 0, null);
        var cursor = AddShape(w, cursorBody, new CircleGeometry(Vector2.Zero, 0.2f), trigger: true);
        var names = new Dictionary<PhysicsShape, string> { [cursor] = "cursor" };
        for (int i = 0; i < 3; i++)
        {
            var cell = AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(i * 2, 0), 0, null), Box(0.5f, 0.5f), trigger: true);
            names[cell] = $"cell{i}";
        }
        var log = new List<string>();
        // Circle and cell meet while their centres are less than 0.2 + 0.5 = 0.7 apart. For cell0
        // that starts at x = -0.5 and has ended at 0.75; cell1 starts at 1.5, so one cell is left
        // before the next is entered. Steps of 0.25 are exact in a float, so the loop does reach
        // 5.
        for (float x = -1; x <= 5; x += 0.25f)
        {
            cursorBody.Teleport(new Vector2(x, 0), 0);
            log.AddRange(Run(w, 1, names));
        }
        Assert.Equal(new[]
        {
            "enter cursor-cell0 trigger", "exit cursor-cell0 trigger",
            "enter cursor-cell1 trigger", "exit cursor-cell1 trigger",
            "enter cursor-cell2 trigger", "exit cursor-cell2 trigger",
        }, log);
    }

    /// <summary>
    /// The cursor ends at x = 0.05 with radius 0.2, reaching 0.25, while the cell's left edge is at
    /// 0.5, so by itself the move meets nothing. The made cell's right edge is at -0.1, past the
    /// cursor's left side at -0.15; the teleported cell's top is at y = -0.1, above the cursor's
    /// bottom at -0.2; the grown circle reaches 0.55. Starting at 0.4 the cursor already reaches
    /// 0.6, so removing the cell has a pair to end.
    /// </summary>
    public static TheoryData<string, float, string[]> ChangesBeforeTheStep => new()
    {
        // name, where the cursor starts (it then moves 0.05 right), what its trigger pass reports in the step after
        { "nothing else", 0f, Array.Empty<string>() },
        { "a new cell made beside its new place", 0f, new[] { "enter cursor-made trigger" } },
        { "another cell teleported onto it", 0f, new[] { "enter cursor-far trigger" } },
        { "its circle grown to reach the cell", 0f, new[] { "enter cursor-cell trigger" } },
        { "the cell it meets removed", 0.4f, new[] { "exit cursor-cell trigger" } },
        { "a kinematic box moving onto it in the step", 0f, new[] { "enter cursor-kinematic trigger" } },
    };

    // A static trigger's teleport gathers what lies near its new place for the trigger pass after the step; whatever
    // changes near it before that step is still seen.
    [Theory, MemberData(nameof(ChangesBeforeTheStep))]
    public void A_teleported_trigger_meets_what_changed_near_it_before_the_step(string change, float start, string[] expected)
    {
        var w = new PhysicsWorld(Vector2.Zero);
        var cursorBody = w.CreateBody(BodyKind.Static, new Vector2(start, 0), 0, null);
        var cursor = AddShape(w, cursorBody, new CircleGeometry(Vector2.Zero, 0.2f), trigger: true);
        var cell = AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(1, 0), 0, null), Box(0.5f, 0.5f), trigger: true);
        var farBody = w.CreateBody(BodyKind.Static, new Vector2(5, 0), 0, null);
        var far = AddShape(w, farBody, Box(0.5f, 0.5f), trigger: true);
        var names = new Dictionary<PhysicsShape, string> { [cursor] = "cursor", [cell] = "cell", [far] = "far" };
        // Placed straight above the cursor's new place with its lower side at y = 0.55, clear of
        // the circle's top at 0.2. It stays there in the cases that give it no velocity.
        var kinematic = w.CreateBody(BodyKind.Kinematic, new Vector2(start + 0.05f, 0.65f), 0, null);
        names[AddShape(w, kinematic, Box(0.1f, 0.1f))] = "kinematic";
        // Brings the starting pairs up to date and drops their log. With start 0.4 this is where
        // the cursor enters the cell, so the final step reports the exit alone.
        Run(w, 3, names);
        cursorBody.Teleport(new Vector2(start + 0.05f, 0), 0);
        // Runs after the teleport and before the step, the order under test. "nothing else"
        // matches no case and leaves the world as the teleport left it.
        switch (change)
        {
            case "a new cell made beside its new place":
                names[AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(-0.6f, 0), 0, null), Box(0.5f, 0.5f), trigger: true)] = "made";
                break;
            case "another cell teleported onto it": farBody.Teleport(new Vector2(-0.3f, -0.6f), 0); break;
            case "its circle grown to reach the cell": w.SetGeometry(cursor, new[] { new CircleGeometry(Vector2.Zero, 0.5f) }); break;
            case "the cell it meets removed": w.RemoveShape(cell); break;
            // At -20 units a second the box drops 0.4 in one step, bringing its lower side from
            // 0.55 to 0.15, inside the circle. It is still clear when the teleport happens, so the
            // contact arises within the step itself.
            case "a kinematic box moving onto it in the step": kinematic.Velocity = new Vector2(0, -20); break;
        }
        Assert.Equal(expected, Run(w, 1, names));
    }

    /// <summary>
    /// No step runs between the removal and the checks, so the removal has to clear the teleport's
    /// `Nearby` list itself. An entry left there would keep the removed shape reachable and the
    /// weak reference alive.
    /// </summary>
    [Fact]
    public void A_cell_removed_after_a_teleport_gathered_it_is_released_before_the_next_step()
    {
        var w = new PhysicsWorld(Vector2.Zero);
        // Near enough for the cell's fattened bounds to meet the cursor's, too far for the two to touch.
        var cursorBody = w.CreateBody(BodyKind.Static, new Vector2(0.2f, 0), 0, null);
        AddShape(w, cursorBody, new CircleGeometry(Vector2.Zero, 0.2f), trigger: true);
        var shape = GatheredThenRemoved(w, cursorBody);
        // The second collection picks up objects that the first one kept alive for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(shape.IsAlive, "the removed cell's shape");
        Assert.Empty(cursorBody.Nearby!);
    }

    /// <summary>
    /// Holds the strong references to the cell in a frame of its own, which is gone when the caller
    /// collects. Inlined, those locals could live on in the caller and keep the shape alive; hence
    /// a `WeakReference` is the one thing returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference GatheredThenRemoved(PhysicsWorld w, PhysicsBody cursorBody)
    {
        var body = w.CreateBody(BodyKind.Static, new Vector2(1, 0), 0, null);
        var cell = AddShape(w, body, Box(0.5f, 0.5f), trigger: true);
        w.Step(0.02f);
        cursorBody.Teleport(new Vector2(0.25f, 0), 0);
        // Proves the setup: without the cell in the list, the later check for an empty list would
        // pass without testing anything. The cursor now reaches x = 0.45 and the cell begins at
        // 0.5.
        Assert.Contains(cell.Fixtures[0], cursorBody.Nearby!);
        var shape = new WeakReference(cell);
        w.RemoveShape(cell);
        return shape;
    }

    /// <summary>
    /// A pair belongs to the two shapes, not to the fixtures they happen to have, so replacing
    /// fixtures must not show up as an exit and a new enter. With zero gravity the ball stays at
    /// the origin, and the zone's changes alone decide the events.
    /// </summary>
    [Fact]
    public void Rebuilt_shape_keeps_its_pair_and_removed_shape_ends_it()
    {
        var w = new PhysicsWorld(Vector2.Zero);
        var zone = AddShape(w, w.CreateBody(BodyKind.Static, Vector2.Zero, 0, null), Box(2, 2), trigger: true);
        var ball = AddShape(w, w.CreateBody(BodyKind.Dynamic, Vector2.Zero, 0, null), new CircleGeometry(Vector2.Zero, 0.3f));
        var names = new Dictionary<PhysicsShape, string> { [zone] = "zone", [ball] = "ball" };
        Assert.Equal(new[] { "enter zone-ball trigger" }, Run(w, 3, names));

        // Re-cut: new fixtures that still hold the ball; no exit, no second enter.
        w.SetGeometry(zone, new[] { Box(1.5f, 1.5f) });
        Assert.Empty(Run(w, 3, names));

        // Re-cut away from the ball: exit.
        w.SetGeometry(zone, new[] { new PolygonGeometry(new[] { new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 2), new Vector2(1, 2) }) });
        // The nearest corner, (1, 1), is about 1.41 from the ball's centre, well beyond its radius
        // of 0.3.
        Assert.Equal(new[] { "exit zone-ball trigger" }, Run(w, 2, names));

        w.SetGeometry(zone, new[] { Box(2, 2) });
        Assert.Equal(new[] { "enter zone-ball trigger" }, Run(w, 2, names));
        w.RemoveShape(zone);
        Assert.Equal(new[] { "exit zone-ball trigger" }, Run(w, 2, names));
    }

    /// <summary>
    /// Like `Box` but centred at (x, y) in the body's space, so one shape can hold several pieces.
    /// </summary>
    private static PolygonGeometry BoxAt(float x, float y, float hw, float hh) =>
        new(new[] { new Vector2(x - hw, y - hh), new Vector2(x + hw, y - hh), new Vector2(x + hw, y + hh), new Vector2(x - hw, y + hh) });

    /// <summary>
    /// Pieces are matched by their geometry when a shape is given a new set: unchanged ones keep
    /// their fixtures and contacts, while a body resting on a removed piece must wake, or it would
    /// hang asleep in the air.
    /// </summary>
    [Fact]
    public void New_geometry_keeps_the_fixtures_of_unchanged_pieces_and_wakes_what_rested_on_a_removed_one()
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        var ledge = AddShape(w, w.CreateBody(BodyKind.Static, Vector2.Zero, 0, null), Box(0.1f, 0.1f));
        // Three pieces 2 wide with their tops at y = 0.25, so a ball of radius 0.3 comes to rest
        // with its centre near 0.55.
        w.SetGeometry(ledge, new ShapeGeometry[] { BoxAt(-2, 0, 1, 0.25f), BoxAt(0, 0, 1, 0.25f), BoxAt(2, 0, 1, 0.25f) });
        var left = w.CreateBody(BodyKind.Dynamic, new Vector2(-2, 0.6f), 0, null);
        var onLeft = AddShape(w, left, new CircleGeometry(Vector2.Zero, 0.3f));
        var right = w.CreateBody(BodyKind.Dynamic, new Vector2(2, 0.6f), 0, null);
        var onRight = AddShape(w, right, new CircleGeometry(Vector2.Zero, 0.3f));
        var names = new Dictionary<PhysicsShape, string> { [ledge] = "ledge", [onLeft] = "left", [onRight] = "right" };
        Run(w, 200, names); // both settle and fall asleep
        Assert.False(left.Body.Awake);
        // `ToList` takes the fixtures now. The lazy `Take` alone would be read after the change
        // and compare the new list with itself.
        var kept = ledge.Fixtures.Take(2).ToList();

        // The right-hand piece goes and a new one appears far away; the other two are the same pieces.
        w.SetGeometry(ledge, new ShapeGeometry[] { BoxAt(-2, 0, 1, 0.25f), BoxAt(0, 0, 1, 0.25f), BoxAt(6, 0, 1, 0.25f) });
        Assert.Equal(kept, ledge.Fixtures.Take(2));
        Assert.Equal(3, ledge.Fixtures.Count);
        // Three pieces, 2 wide and 0.5 high, give 3. The total has to drop the removed piece and
        // count the new one.
        Assert.Equal(3 * 2 * 0.5f, ledge.Area, 3);
        var log = Run(w, 100, names);
        Assert.Equal(new[] { "exit ledge-right" }, log); // the left ball keeps its contact: no exit, no new enter
        Assert.True(right.Position.Y < -1, "the ball on the removed piece falls");
        Assert.InRange(left.Position.Y, 0.5f, 0.6f);
    }

    // A static shape of many pieces under static triggers: the overlap pass pairs it with exactly the triggers
    // one of its pieces meets, on layers that collide, before and after the pieces change.
    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(4f, 0.5f)]
    [InlineData(-1f, 4f)]
    public void A_reshaped_shape_pairs_with_exactly_the_static_triggers_its_pieces_meet(float reachBefore, float reachAfter)
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        // Clears bit 3 in layer 5's mask, so zone4 must stay unpaired with the ledge on layer 3
        // although a piece lies right over it.
        w.SetLayerMask(5, ~(1u << 3));
        var body = w.CreateBody(BodyKind.Static, Vector2.Zero, 0, null);
        var ledge = AddShape(w, body, Box(0.1f, 0.1f), layer: 3);
        var zones = new (Vector2 At, int Layer)[] { (new(0, 0.3f), 0), (new(2.5f, 0), 0), (new(-3, 0.2f), 0), (new(0, 3), 0), (new(-2, 0), 5), (new(3.6f, -0.3f), 0) };
        var names = new Dictionary<PhysicsShape, string> { [ledge] = "ledge" };
        var triggers = new List<PhysicsShape>();
        for (int i = 0; i < zones.Length; i++)
        {
            var z = AddShape(w, w.CreateBody(BodyKind.Static, zones[i].At, 0, null), Box(0.2f, 0.2f), trigger: true, layer: zones[i].Layer);
            names[z] = $"zone{i}";
            triggers.Add(z);
        }
        // Pieces 0.8 wide, 0.2 apart, from x = -4 to the reach; a zone is met when some piece's box meets its box.
        ShapeGeometry[] Pieces(float reach) => Enumerable.Range(-4, 9).Where(x => x <= reach).Select(x => (ShapeGeometry)BoxAt(x, 0, 0.4f, 0.4f)).ToArray();
        // Works out the expected zones independently of the world. Half widths 0.4 and 0.2 make
        // boxes meet when their centres are less than 0.6 apart on both axes. Reach 4 gives zones
        // 0, 1, 2 and 5; reach 0.5 leaves 0 and 2; reach -1 leaves 2. zone3 is too high for any of
        // them, and zone1 at x = 2.5 is met by two pieces at once.
        HashSet<string> Met(float reach) => zones.Select((z, i) => (z, i))
            .Where(p => p.z.Layer != 5 && Enumerable.Range(-4, 9).Any(x => x <= reach && MathF.Abs(x - p.z.At.X) < 0.6f && MathF.Abs(p.z.At.Y) < 0.6f))
            .Select(p => $"zone{p.i}").ToHashSet();
        var inside = new HashSet<string>();
        // Replays the log onto `inside`. `Add` and `Remove` return false for a second enter or an
        // exit without an enter, so zone1, under two pieces, must still be reported once.
        void Apply(List<string> log)
        {
            foreach (var line in log)
            {
                var zone = line.Split(' ')[1].Split('-').Single(n => n != "ledge");
                Assert.True(line.StartsWith("enter", StringComparison.Ordinal) ? inside.Add(zone) : inside.Remove(zone), line);
            }
        }
        w.SetGeometry(ledge, Pieces(reachBefore));
        Apply(Run(w, 2, names));
        Assert.Equal(Met(reachBefore), inside);
        w.SetGeometry(ledge, Pieces(reachAfter));
        Apply(Run(w, 2, names));
        Assert.Equal(Met(reachAfter), inside);
        // Guards the expectation itself: if `Met` always came out empty, the comparisons above
        // could agree on nothing.
        Assert.NotEmpty(Met(4f));
    }

    /// <summary>
    /// The ledge's bounds run from its upper box at x = 0 to the far side of the lower one, and the
    /// sleeper covers x from 3.8 to 4.2. A lower box at 8 stretches the bounds to 9 and takes the
    /// sleeper in; at 2 they end at 3, at -8 or -4 they lie to the left.
    /// </summary>
    public static TheoryData<string, float, float, bool> Reshapes => new()
    {
        // name, the x of the ledge's lower box before (none: NaN) and after, whether the sleeper at x = 4 wakes
        { "the ledge's bounds leave the sleeper", 8, -8, true },
        { "the ledge's bounds come over the sleeper", -8, 8, true },
        { "the bounds shrink off the sleeper", 8, 2, true },
        { "the bounds grow over the sleeper", 2, 8, true },
        { "bounds and sleeper far apart", -8, -4, false },
        { "a box is only added, over the sleeper", float.NaN, 8, true },
    };

    // The ledge is two small boxes, one at its body 3 units up and one low down to the side; the sleeper rests
    // on a floor of its own between them, in no contact with either box, but inside the bounds of the pair.
    [Theory, MemberData(nameof(Reshapes))]
    public void New_geometry_wakes_sleeping_bodies_within_its_bounds_before_or_after(string name, float before, float after, bool wakes)
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        var ledge = AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(0, 3), 0, null), Box(0.1f, 0.1f));
        // The lower box is given relative to the body at y = 3, so -3.1 puts its top at world y =
        // 0, well below the sleeper at about 1.45.
        w.SetGeometry(ledge, float.IsNaN(before) ? new ShapeGeometry[] { BoxAt(0, 0, 0.2f, 0.2f) } : new ShapeGeometry[] { BoxAt(0, 0, 0.2f, 0.2f), BoxAt(before, -3.1f, 1, 0.1f) });
        AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(4, 1), 0, null), Box(0.5f, 0.25f));
        var sleeper = w.CreateBody(BodyKind.Dynamic, new Vector2(4, 1.45f), 0, null);
        AddShape(w, sleeper, Box(0.2f, 0.2f));
        for (int i = 0; i < 300; i++) w.Step(0.02f);
        Assert.False(sleeper.Body.Awake, "settled and asleep");
        w.SetGeometry(ledge, new ShapeGeometry[] { BoxAt(0, 0, 0.2f, 0.2f), BoxAt(after, -3.1f, 1, 0.1f) });
        // Read without another step, so the waking has to come from `SetGeometry` itself.
        Assert.True(wakes == sleeper.Body.Awake, name);
    }

    /// <summary>
    /// The bounds reach 1.1 from the body: -1.1 to 1.1 before, -0.5 to 1.7 after the small move. A
    /// sleeper at (-0.8, 1.45) is above the old bounds and left of the new ones, yet inside one box
    /// drawn round both. It must sleep on, so the two places have to be searched separately.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Teleports => new()
    {
        // name, where the pair of boxes moves to, where a sleeper rests, whether it wakes
        { "a small move: the sleeper is in the old bounds only", 0.6f, 0.6f, -0.95f, 0f, true },
        { "a small move: the sleeper is in the new bounds only", 0.6f, 0.6f, 1.45f, 0.3f, true },
        { "a small move: the sleeper is in the corner of both boxes' union, in neither", 0.6f, 0.6f, -0.8f, 1.45f, false },
        { "a small move: the sleeper is in the other corner of the union", 0.6f, 0.6f, 1.45f, -0.8f, false },
        { "a far move: the sleeper is in the old bounds", 10f, 10f, -0.95f, 0f, true },
        { "a far move: the sleeper is in the new bounds", 10f, 10f, 9.05f, 10f, true },
        { "a far move: the sleeper is between the places", 10f, 10f, 5f, 5f, false },
    };

    // The teleported body holds two small boxes at opposite corners of its bounds, so a sleeper can rest inside
    // the bounds without touching either box.
    [Theory, MemberData(nameof(Teleports))]
    public void A_teleport_wakes_sleeping_bodies_within_its_bounds_before_or_after(string name, float toX, float toY, float x, float y, bool wakes)
    {
        // Without gravity the sleeper stays exactly where the case puts it and needs no floor,
        // whose contact could confuse the result.
        var w = new PhysicsWorld(Vector2.Zero);
        var pair = w.CreateBody(BodyKind.Static, Vector2.Zero, 0, null);
        var shape = AddShape(w, pair, Box(0.1f, 0.1f));
        w.SetGeometry(shape, new ShapeGeometry[] { BoxAt(-1, -1, 0.1f, 0.1f), BoxAt(1, 1, 0.1f, 0.1f) });
        var sleeper = w.CreateBody(BodyKind.Dynamic, new Vector2(x, y), 0, null);
        AddShape(w, sleeper, Box(0.1f, 0.1f));
        for (int i = 0; i < 100; i++) w.Step(0.02f);
        Assert.False(sleeper.Body.Awake, "at rest and asleep");
        pair.Teleport(new Vector2(toX, toY), 0);
        Assert.True(wakes == sleeper.Body.Awake, name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_matrix_decides_whether_a_falling_body_lands(bool collide)
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        // Set for layer 13 alone, while layer 0 keeps its default mask; that has to be enough to
        // stop the pair colliding.
        w.SetLayerMask(13, collide ? uint.MaxValue : ~(1u << 0));
        var ground = AddShape(w, w.CreateBody(BodyKind.Static, new Vector2(0, -1), 0, null), Box(5, 0.5f), layer: 0);
        var body = w.CreateBody(BodyKind.Dynamic, new Vector2(0, 2), 0, null);
        var crate = AddShape(w, body, Box(0.5f, 0.5f), layer: 13);
        var names = new Dictionary<PhysicsShape, string> { [ground] = "ground", [crate] = "crate" };
        var log = Run(w, 150, names);
        if (collide)
        {
            Assert.Equal(new[] { "enter ground-crate" }, log);
            // The ground's top is at -0.5 and the crate's half height is 0.5, so it rests at about
            // 0. In the other case 3 seconds of free fall take it far below -5.
            Assert.InRange(body.Position.Y, -0.05f, 0.05f);
        }
        else
        {
            Assert.Empty(log);
            Assert.True(body.Position.Y < -5, $"crate stopped at {body.Position.Y}");
        }
        // The exclusive or is false when both values agree. Layers are asked in the opposite order
        // to the mask that was set, so the answer must hold both ways round.
        Assert.False(w.LayersCollide(0, 13) ^ collide);
    }

    [Fact]
    public void Body_resting_on_a_removed_floor_wakes_and_falls()
    {
        var w = new PhysicsWorld(new Vector2(0, -9.81f));
        var floor = AddShape(w, w.CreateBody(BodyKind.Static, Vector2.Zero, 0, null), Box(3, 0.25f));
        var body = w.CreateBody(BodyKind.Dynamic, new Vector2(0, 0.8f), 0, null);
        AddShape(w, body, Box(0.5f, 0.5f));
        for (int i = 0; i < 400; i++) w.Step(0.02f);
        Assert.False(body.Body.Awake); // settled and asleep
        float rest = body.Position.Y;
        w.RemoveShape(floor);
        // 0.6 s of free fall is roughly 1.8 units, well past the half unit asked for; a body left
        // asleep would not move at all.
        for (int i = 0; i < 30; i++) w.Step(0.02f);
        Assert.True(body.Position.Y < rest - 0.5f);
    }
}
