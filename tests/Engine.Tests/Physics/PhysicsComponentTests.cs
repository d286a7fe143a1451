/*
 * Runs small scenes through the engine and checks what rigid bodies, colliders and overlap queries
 * do: falling, resting, sleeping, freezing, layers, contact hooks and polygon shapes. Objects come
 * from PhysicsScene, and a HookRecorder on an object turns its contact callbacks into text lines,
 * so a test can compare the full sequence of enters and exits. A test changes a component, a
 * transform or a Physics2D setting, lets the host run, then reads positions and recorded lines.
 * Changes take effect in the simulation as it runs, so the frames between a change and its check
 * matter.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using static Erasewise.Engine.Tests.Physics.PhysicsScene;

namespace Erasewise.Engine.Tests.Physics;

public class PhysicsComponentTests
{
    [Fact]
    public void A_body_asleep_on_the_ground_is_hit_as_a_body_at_rest()
    {
        using var host = new HeadlessHost();
        Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.2f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        host.RunSeconds(3f);
        Assert.True(rb.IsSleeping(), "the crate comes to rest and sleeps");
        // It fell asleep inside a step, moving a hair before: the velocity kept for collisions is exactly none.
        host.RunFrames(3);
        Assert.Equal(Vector2.Zero, rb.body!.VelocityBeforeStep);
        // The recorder joins only after the crate has settled, so the landing on the ground is not
        // recorded. Single also fails if the ball enters twice.
        var rec = crate.AddComponent<HookRecorder>();
        var ball = Box("ball", new Vector2(0, 4), new Vector2(0.4f, 0.4f), body: RigidbodyType2D.Dynamic);
        host.RunSeconds(1.5f);
        var hit = rec.Collisions.Single(c => c.collider == ball.GetComponent<BoxCollider2D>());
        // What the crate feels is the ball's own fall speed.
        Assert.InRange(hit.relativeVelocity.Y, -8f, -5f);
        Assert.InRange(hit.relativeVelocity.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Bodies_listed_after_a_removed_one_still_fall_land_and_rest()
    {
        using var host = new HeadlessHost();
        Box("ground", new Vector2(0, 0), new Vector2(20, 1));
        // Two crates come to rest on the ground while the third is still high in the air.
        var crates = new[] { (-4f, 1f), (0f, 1f), (4f, 40f) }
            .Select((p, i) => Box($"crate{i}", new Vector2(p.Item1, p.Item2), new Vector2(1, 1), body: RigidbodyType2D.Dynamic)).ToArray();
        host.RunSeconds(1.5f);
        Assert.True(crates[1].GetComponent<Rigidbody2D>()!.IsSleeping(), "crate1 rests");
        // In 1.5 s a body falls about 11 units, so the third crate is near 29 here.
        Assert.True(Pos(crates[2]).Y > 20, "crate2 still falls");
        // The first crate goes while the two after it are in different states, one asleep and one
        // falling. If the removal mixed up the bodies that follow, a wrong position or sleep state
        // would show below.
        EngineObject.Destroy(crates[0]);
        host.RunFrames(1);
        // A body added after the removal goes through the same checks, so growing the set again is
        // covered as well.
        var late = Box("late", new Vector2(8, 3), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        // The falling crate needs about 1.3 s more to land, which leaves the rest of the time for
        // it to settle and fall asleep.
        host.RunSeconds(4f);
        foreach (var (go, x) in new[] { (crates[1], 0f), (crates[2], 4f), (late, 8f) })
        {
            Assert.InRange(Pos(go).Y, 0.97f, 1.03f);
            Assert.InRange(Pos(go).X, x - 0.01f, x + 0.01f);
            Assert.True(go.GetComponent<Rigidbody2D>()!.IsSleeping(), $"{go.name} rests");
        }
        // Knocked awake again, the last one slides off the ground's end with its transform in step.
        late.GetComponent<Rigidbody2D>()!.velocity = new Vector2(6, 0);
        host.RunSeconds(1.5f);
        Assert.True(Pos(late).Y < 0, $"late falls past the edge: {Pos(late)}");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Dynamic_body_falls_and_lands_on_a_static_box()
    {
        using var host = new HeadlessHost();
        // The ground has a collider but no Rigidbody2D, which is why the collision's rigidbody is
        // null further down.
        var ground = Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0.3f, 4), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rec = crate.AddComponent<HookRecorder>();
        var groundRec = ground.AddComponent<HookRecorder>();
        host.RunSeconds(0.5f);
        Assert.True(Pos(crate).Y < 3.5f, "the crate falls");
        host.RunSeconds(2.5f);
        // Rest height is the ground's half height plus the crate's, 0.5 + 0.5 = 1.
        Assert.InRange(Pos(crate).Y, 0.97f, 1.03f);
        Assert.InRange(Pos(crate).X, 0.29f, 0.31f);
        // Comparing the whole list also rules out a bounce, which would add an exit and a second
        // enter.
        Assert.Equal(new[] { "collision enter ground" }, rec.Lines);
        Assert.Equal(new[] { "collision enter crate" }, groundRec.Lines);
        var c = rec.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider2D>(), c.collider);
        Assert.Null(c.rigidbody);
        Assert.Same(crate.GetComponent<Rigidbody2D>(), c.otherRigidbody);
        // Seen from the crate, the ground at rest minus a falling crate gives an upward velocity,
        // about 7.7 after a drop of 3 units.
        Assert.True(c.relativeVelocity.Y > 1f, $"ground approaches the crate from below: {c.relativeVelocity}");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Trigger_reports_enter_once_and_exit_once_also_to_the_body_of_a_child_collider()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", new Vector2(0, 0), new Vector2(3, 1), trigger: true);
        var zoneRec = zone.AddComponent<HookRecorder>();
        // Built by hand because Ball puts body and collider on one object, and this case needs the
        // body on the parent and the collider on a child.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<Rigidbody2D>();
        var ballRec = ball.AddComponent<HookRecorder>();
        var child = new GameObject("ball shape");
        child.transform.SetParent(ball.transform, false);
        child.AddComponent<CircleCollider2D>().radius = 0.2f;
        var childRec = child.AddComponent<HookRecorder>();
        host.RunSeconds(2.5f);
        Assert.True(Pos(ball).Y < -3, "the ball fell through the trigger");
        // The zone hears one enter and one exit, named after the object that holds the collider,
        // though two objects on the ball's side are told about it.
        Assert.Equal(new[] { "trigger enter ball shape", "trigger exit ball shape" }, zoneRec.Lines);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, childRec.Lines);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, ballRec.Lines);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), child.GetComponent<CircleCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void Cursor_moved_by_transform_over_static_cells_enters_each_cell_it_crosses()
    {
        using var host = new HeadlessHost();
        var cells = new List<HookRecorder>();
        // Cells are 1 wide and 1.5 apart, which leaves gaps of 0.5. The cursor is only 0.2 across,
        // so it leaves one cell before it touches the next, and the expected lines alternate. The
        // last cell sits at y = 5.
        for (int i = 0; i < 4; i++)
            cells.Add(Box($"cell{i}", new Vector2(i * 1.5f, i == 3 ? 5 : 0), new Vector2(1, 1), trigger: true).AddComponent<HookRecorder>());
        var cursor = Ball("cursor", new Vector2(-2, 0), 0.1f, trigger: true, body: null);
        cursor.tag = "Player";
        var rec = cursor.AddComponent<HookRecorder>();
        for (float x = -2; x <= 6; x += 0.1f)
        {
            // Neither side has a Rigidbody2D, so only this transform write moves the cursor. The
            // 0.1 step is far smaller than a cell, so no cell can be jumped over.
            cursor.transform.position = new Vector3(x, 0, 0);
            host.RunFrames(1);
        }
        Assert.Equal(new[]
        {
            "trigger enter cell0", "trigger exit cell0", "trigger enter cell1", "trigger exit cell1",
            "trigger enter cell2", "trigger exit cell2",
        }, rec.Lines);
        Assert.Equal(new[] { "trigger enter cursor", "trigger exit cursor" }, cells[1].Lines);
        Assert.Empty(cells[3].Lines); // off the cursor's path
    }

    [Fact]
    public void Switching_a_static_body_to_dynamic_lets_it_fall()
    {
        using var host = new HeadlessHost();
        var crate = Box("crate", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Static);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        host.RunSeconds(1);
        // Exact equality is meant: a static body must not be moved at all, not even by rounding.
        Assert.Equal(5f, Pos(crate).Y);
        rb.constraints = RigidbodyConstraints2D.None;
        // Assigning the type it already has must leave the body able to switch on the next line.
        rb.bodyType = RigidbodyType2D.Static;
        rb.bodyType = RigidbodyType2D.Dynamic;
        host.RunSeconds(1);
        // About g t^2 / 2 = 4.9 units in one second.
        Assert.InRange(Pos(crate).Y, -0.3f, 0.9f);
        // Going back to static in mid-fall must stop the body dead: the height stays exactly equal
        // and the speed gained, near 9.8, is cleared.
        rb.bodyType = RigidbodyType2D.Static;
        var y = Pos(crate).Y;
        host.RunSeconds(0.5f);
        Assert.Equal(y, Pos(crate).Y);
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    /// <summary>
    /// The None case is the counter-proof: it shows that the slope and the spin do turn an unfrozen
    /// crate, so the angle of 0 in the other case is due to the constraint.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezeRotation)]
    [InlineData(RigidbodyConstraints2D.None)]
    public void Freeze_rotation_keeps_the_angle(RigidbodyConstraints2D constraints)
    {
        using var host = new HeadlessHost();
        Box("slope", new Vector2(0, 0), new Vector2(10, 1), angle: -25);
        var crate = Box("crate", new Vector2(0.4f, 3), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        rb.constraints = constraints;
        // The spin is set after the constraint, so a frozen body must also ignore a velocity given
        // to it directly.
        rb.angularVelocity = 90;
        host.RunSeconds(2);
        float angle = crate.transform.rotationZ;
        if (constraints == RigidbodyConstraints2D.FreezeRotation) Assert.Equal(0f, angle);
        else Assert.True(MathF.Abs(angle) > 5, $"a free crate turns on the slope: {angle}");
    }

    [Fact]
    public void Freeze_all_holds_a_dynamic_body_in_place_until_released()
    {
        using var host = new HeadlessHost();
        var crate = Box("crate", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        host.RunSeconds(1);
        Assert.Equal(new Vector2(0, 5), Pos(crate));
        // Freezing must hold the body without changing the type that callers read back.
        Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
        rb.constraints = RigidbodyConstraints2D.None;
        host.RunSeconds(0.5f);
        Assert.True(Pos(crate).Y < 4.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_that_the_matrix_separates_never_collide(bool separated)
    {
        using var host = new HeadlessHost();
        Physics2D.IgnoreLayerCollision(8, 9, separated);
        // Set as (8, 9) and read as (9, 8): the order of the two layers must not matter.
        Assert.Equal(separated, Physics2D.GetIgnoreLayerCollision(9, 8));
        var ground = Box("ground", new Vector2(0, 0), new Vector2(10, 1), layer: 8);
        var crate = Box("crate", new Vector2(0, 3), new Vector2(1, 1), body: RigidbodyType2D.Dynamic, layer: 9);
        var zone = Box("zone", new Vector2(0, 1.5f), new Vector2(4, 0.5f), trigger: true, layer: 8);
        var rec = crate.AddComponent<HookRecorder>();
        host.RunSeconds(2);
        if (separated)
        {
            // With nothing in its way the crate would fall nearly 20 units in two seconds, so -5
            // is a loose limit.
            Assert.True(Pos(crate).Y < -5);
            Assert.Empty(rec.Lines);
        }
        else
        {
            Assert.InRange(Pos(crate).Y, 0.95f, 1.05f);
            // The zone spans 1.25 to 1.75 and lies above the ground, so its enter comes first.
            // Only the first two lines are compared, which leaves room for later ones.
            Assert.Equal(new[] { "trigger enter zone", "collision enter ground" }, rec.Lines.Take(2));
        }
        GC.KeepAlive(ground);
        GC.KeepAlive(zone);
    }

    [Fact]
    public void Layer_change_at_run_time_applies_to_the_next_step()
    {
        using var host = new HeadlessHost();
        // The mask for layer 13 has all bits set but bit 0, the layer Box uses by default. The
        // crate starts on layer 0 and can land, and loses the ground only when its layer changes.
        Physics2D.SetLayerCollisionMask(13, ~(1 << 0));
        Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.6f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        host.RunSeconds(1);
        Assert.InRange(Pos(crate).Y, 0.95f, 1.05f);
        crate.layer = 13;
        host.RunSeconds(1);
        Assert.True(Pos(crate).Y < -1);
    }

    /// <summary>
    /// Each string picks a case of the switch in the test below. A name added here without a case
    /// there changes nothing in the scene, and the test then fails for want of an exit.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable", "destroy", "deactivate", "shrink", "move away" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Trigger_exit_fires_when_the_zone_is_removed_disabled_or_changed(string how)
    {
        using var host = new HeadlessHost();
        // Without gravity the ball stays where it is, so only the change to the zone can end the
        // overlap.
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var ball = Ball("ball", new Vector2(0.6f, 0.6f), 0.2f);
        var rec = ball.AddComponent<HookRecorder>();
        host.RunFrames(5);
        Assert.Equal(new[] { "trigger enter zone" }, rec.Lines);
        var box = zone.GetComponent<BoxCollider2D>()!;
        switch (how)
        {
            case "disable": box.enabled = false; break;
            case "destroy": EngineObject.Destroy(box); break;
            case "deactivate": zone.SetActive(false); break;
            // The corner shrinks from (1, 1) to (0.25, 0.25), about 0.49 from the ball's centre.
            // That is more than its radius of 0.2, so they no longer touch.
            case "shrink": box.size = new Vector2(0.5f, 0.5f); break;
            case "move away": zone.transform.position = new Vector3(5, 0, 0); break;
        }
        host.RunFrames(5);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, rec.Lines);
    }

    [Fact]
    public void Overlap_queries_honour_the_layer_mask()
    {
        using var host = new HeadlessHost();
        var a = Box("a", new Vector2(0, 0), new Vector2(1, 1), layer: 0);
        var b = Box("b", new Vector2(0.3f, 0), new Vector2(1, 1), trigger: true, layer: 5);
        // The two boxes both cover the origin: a spans -0.5 to 0.5 in x and b spans -0.2 to 0.8.
        // The mask in the next call leaves only b, which also shows that queries find triggers.
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0, 0)));
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0, 0), 1 << 5));
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(0.1f, 0), 0.1f).Length);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 0), 0.5f));
        // The circle reaches left to x = 0.7, inside b's edge at 0.8 but past a's at 0.5.
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapCircle(new Vector2(1.2f, 0), 0.5f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 0), 2f, 1 << 7));
        // A collider moved by its transform is found at its new place at once.
        a.transform.position = new Vector3(10, 0, 0);
        // No frame runs between the move and this query, so the query itself has to bring the new
        // position in.
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(10.4f, 0.4f)));
        // This point lay inside a before the move and outside b, so a hit would mean that the old
        // shape was left behind.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-0.4f, 0), 1 << 0));
    }

    [Fact]
    public void Polygon_collider_decomposes_concave_paths_and_refuses_bad_ones()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("poly");
        var poly = go.AddComponent<PolygonCollider2D>();
        // The four outlines lie 10 units apart in x, so a probe can hit only the one it is meant
        // for.
        poly.pathCount = 4;
        poly.SetPath(0, new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) }); // L
        poly.SetPath(1, new Vector2[] { new(10, 0), new(11, 0) });                                         // two points
        poly.SetPath(2, new Vector2[] { new(20, 0), new(21, 0), new(22, 0) });                             // no area
        poly.SetPath(3, new Vector2[] { new(30, 0), new(31, 0), new(31, 1), new(30, 1) });                 // square
        host.RunFrames(1);
        Assert.True(poly.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(2, 2)));      // the notch of the L
        // The square comes after the two bad paths, so a hit here proves that a refused path does
        // not stop the ones after it.
        Assert.True(poly.OverlapPoint(new Vector2(30.5f, 0.5f)));
        var errors = host.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("path 1"));
        Assert.Contains(errors, e => e.Contains("path 2"));
    }
}

public class BodyMotionTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void Gravity_scale_scales_the_fall(float scale, float expectedRatio)
    {
        using var host = new HeadlessHost();
        var free = PhysicsScene.Ball("free", new Vector2(0, 0));
        var scaled = PhysicsScene.Ball("scaled", new Vector2(5, 0));
        scaled.GetComponent<Rigidbody2D>()!.gravityScale = scale;
        host.RunSeconds(1);
        // The scaled ball is compared with a free one in the same world rather than with a
        // formula, so the error of stepping in small time slices cancels out of the ratio.
        float drop = -PhysicsScene.Pos(free).Y, scaledDrop = -PhysicsScene.Pos(scaled).Y;
        Assert.InRange(drop, 4.5f, 5.3f);
        Assert.Equal(expectedRatio, scaledDrop / drop, 2);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 1f)]      // F / m * dt = 100 / 2 * 0.02
    [InlineData(ForceMode2D.Impulse, 50f)]   // J / m
    public void Add_force_changes_velocity_by_mass(ForceMode2D mode, float expected)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var ball = PhysicsScene.Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.mass = 2;
        rb.AddForce(new Vector2(100, 0), mode);
        // The step is called directly so that exactly one of 0.02 s runs. The Force case depends
        // on it, since a second step could add to the velocity or leave it unchanged, while
        // running frames would hide how many took place.
        host.Engine.GetSystem<Erasewise.Engine.Physics.PhysicsSystem>()!.Step(0.02f);
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.Equal(2f, rb.mass);
    }

    [Fact]
    public void Simultaneous_enters_arrive_in_collider_creation_order()
    {
        using var host = new HeadlessHost();
        // The names are out of alphabetical order and the boxes share one place, so neither name
        // nor position can produce the expected order.
        var names = new[] { "c", "a", "b" };
        foreach (var n in names) PhysicsScene.Box(n, new Vector2(10, 0), new Vector2(1, 1), trigger: true);
        var cursor = PhysicsScene.Ball("cursor", Vector2.Zero, 0.1f, trigger: true, body: null);
        var rec = cursor.AddComponent<HookRecorder>();
        host.RunFrames(2);
        // One jump puts the cursor into the three boxes at the same time, which makes the enters
        // simultaneous; the jump back does the same for the exits.
        cursor.transform.position = new Vector3(10, 0, 0);
        host.RunFrames(2);
        cursor.transform.position = Vector3.Zero;
        host.RunFrames(2);
        Assert.Equal(new[] { "trigger enter c", "trigger enter a", "trigger enter b", "trigger exit c", "trigger exit a", "trigger exit b" }, rec.Lines);
    }
}

public class KinematicTriggerTests
{
    [Fact]
    public void Kinematic_trigger_moving_by_velocity_enters_and_leaves_static_cells()
    {
        using var host = new HeadlessHost();
        var cell = PhysicsScene.Box("cell", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
        var rec = cell.AddComponent<HookRecorder>();
        var carrier = PhysicsScene.Ball("carrier", Vector2.Zero, 0.2f, trigger: true, body: RigidbodyType2D.Kinematic);
        // At 2 units per second the carrier, radius 0.2, meets the cell's near edge at x = 1.3
        // after 0.65 s and clears the far one at x = 2.7 after 1.35 s. The first check at 1 s
        // falls between the two, and at 2.2 s the carrier is near 4.4.
        carrier.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2, 0);
        host.RunSeconds(1);
        Assert.Equal(new[] { "trigger enter carrier" }, rec.Lines);
        host.RunSeconds(1.2f);
        Assert.Equal(new[] { "trigger enter carrier", "trigger exit carrier" }, rec.Lines);
        Assert.True(PhysicsScene.Pos(carrier).X > 4);
    }
}
