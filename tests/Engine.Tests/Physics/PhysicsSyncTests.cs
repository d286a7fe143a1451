/*
 * Checks that the physics system picks up changes to transforms, colliders and bodies before a
 * step or query, and does no needless work otherwise. The tests read the counters FullSyncs and
 * WriteBacks before and after an action: an unchanged count means that the world was not walked or
 * that no transform was written. Queries at chosen points then prove that the change did arrive. A
 * count has to be taken after the scene has settled, or leftover work from building it would be
 * charged to the action under test. The last tests compare fixture objects and weak references to
 * see what is rebuilt or released.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Physics;
using static Erasewise.Engine.Tests.Physics.PhysicsScene;

namespace Erasewise.Engine.Tests.Physics;

/// <summary>The sync before steps and queries applies what changed and walks nothing when nothing did.</summary>
public class PhysicsSyncTests
{
    private static PhysicsSystem Sys(HeadlessHost host) => host.Engine.GetSystem<PhysicsSystem>()!;

    public static TheoryData<string> Changes => new() { "move", "resize", "layer", "disable", "new collider" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Queries_walk_nothing_until_something_changes_and_then_see_the_change(string change)
    {
        using var host = new HeadlessHost();
        var a = Box("a", new Vector2(0, 0), new Vector2(1, 1), layer: 0);
        for (int i = 0; i < 20; i++) Box("cell" + i, new Vector2(-10 + i, 5), new Vector2(0.5f, 0.5f), trigger: true);
        host.RunFrames(3);
        var sys = Sys(host);
        // This first query absorbs whatever sync is still due, so the count read after it is a
        // steady starting point.
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(Vector2.Zero));
        int walks = sys.FullSyncs;
        for (int i = 0; i < 5; i++) Physics2D.OverlapCircleAll(new Vector2(0.2f, 0), 0.1f);
        Assert.Equal(walks, sys.FullSyncs);

        // The probe lies outside the box at first, whose edge is at 0.5. It is covered after the
        // move (2.5 to 3.5), the resize (-4 to 4) or the new collider (3.05 to 3.55). The layer
        // and disable cases probe the origin instead, where the box must vanish from the result.
        var probe = new Vector2(3.4f, 0);
        switch (change)
        {
            case "move": a.transform.position = new Vector3(3, 0, 0); break;
            case "resize": a.GetComponent<BoxCollider2D>()!.size = new Vector2(8, 1); break;
            case "layer": a.layer = 6; probe = Vector2.Zero; break;
            case "disable": a.GetComponent<BoxCollider2D>()!.enabled = false; probe = Vector2.Zero; break;
            case "new collider": Box("b", new Vector2(3.3f, 0), new Vector2(0.5f, 0.5f)); break;
        }
        var found = Physics2D.OverlapPoint(probe, 1 << 0);
        // A moved transform syncs what is under it; other changes walk the world once.
        if (change == "move") walks--;
        // Lowering the start value for a move makes one check serve both cases: with 7 walks
        // before, a move expects 6 + 1 = 7, so no new walk, and another change expects 8.
        Assert.Equal(walks + 1, sys.FullSyncs);
        if (change is "layer" or "disable") Assert.Null(found);
        else Assert.NotNull(found);
        // A repeated query must find the change already dealt with and leave the count alone.
        Physics2D.OverlapPoint(probe, 1 << 0);
        Assert.Equal(walks + 1, sys.FullSyncs);
    }

    public static TheoryData<string> Moves => new() { "parent of a static collider", "parent of a body", "collider under its body", "into a body", "out of a body" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_transform_brings_what_is_under_it_along(string move)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var holder = new GameObject("holder");
        var box = Box("box", new Vector2(0, 0), new Vector2(1, 1));
        var crate = Box("crate", new Vector2(-5, 0), new Vector2(1, 1), body: RigidbodyType2D.Kinematic);
        for (int i = 0; i < 20; i++) Box("cell" + i, new Vector2(-10 + i, 5), new Vector2(0.5f, 0.5f), trigger: true);
        host.RunFrames(3);
        var sys = Sys(host);
        Vector2 probe;
        Collider2D expected;
        switch (move)
        {
            case "parent of a static collider":
                // Passing true keeps the world position, so the box stays at the origin and only
                // the holder's later move carries it off.
                box.transform.SetParent(holder.transform, true);
                // This frame lets the change of parent sync by itself, so that the query below
                // meets only the move. The other cases do the same.
                host.RunFrames(1);
                holder.transform.position = new Vector3(3, 0, 0);
                probe = new Vector2(3.3f, 0); expected = box.GetComponent<Collider2D>()!;
                break;
            case "parent of a body":
                crate.transform.SetParent(holder.transform, true);
                host.RunFrames(1);
                holder.transform.position = new Vector3(0, -4, 0);
                probe = new Vector2(-5, -4); expected = crate.GetComponent<Collider2D>()!;
                break;
            case "collider under its body":
                box.transform.SetParent(crate.transform, true);
                host.RunFrames(1);
                // Under the crate at (-5, 0) the box has the local offset (5, 0). Replacing it
                // with (0, 3) puts the box at (-5, 3) in the world while the body stays put.
                box.transform.localPosition = new Vector3(0, 3, 0);
                probe = new Vector2(-5, 3); expected = box.GetComponent<Collider2D>()!;
                break;
            case "into a body":
                box.transform.SetParent(crate.transform, true);
                host.RunFrames(1);
                // The box keeps its offset of (5, 0) from the crate, so it ends at (0, -3).
                crate.transform.position = new Vector3(-5, -3, 0);
                probe = new Vector2(0, -3); expected = box.GetComponent<Collider2D>()!;
                break;
            default:
                box.transform.SetParent(crate.transform, true);
                host.RunFrames(1);
                box.transform.SetParent(holder.transform, true);
                host.RunFrames(1);
                // The box has left the crate by now, so moving the crate must not drag it along,
                // and the probe stays at the origin.
                crate.transform.position = new Vector3(-5, -3, 0);
                probe = new Vector2(0, 0); expected = box.GetComponent<Collider2D>()!;
                break;
        }
        int walks = sys.FullSyncs;
        Assert.Same(expected, Physics2D.OverlapPoint(probe));
        // A rigid move walks only what moved; a shape that moved on its body (or changed body) is rebuilt, which changes
        // the body's mass, and that walks the world once.
        if (move is "parent of a static collider" or "parent of a body") Assert.Equal(walks, sys.FullSyncs);
        host.RunFrames(2);
        Assert.Same(expected, Physics2D.OverlapPoint(probe));
        if (move == "into a body") Assert.Same(crate.GetComponent<Rigidbody2D>(), expected.attachedRigidbody);
        if (move == "out of a body") Assert.Null(expected.attachedRigidbody);
        // The counts that queue moves follow the hierarchy: what left or went no longer counts.
        EngineObject.Destroy(box);
        host.RunFrames(1);
        // The crate counts as 2, matching the Rigidbody2D and the collider that Box gave it. The
        // holder has those 2 only when the crate hangs below it; the destroyed box must have been
        // taken off whichever parent it had.
        Assert.Equal(move == "parent of a body" ? 2 : 0, holder.transform.physicsBelow);
        Assert.Equal(2, crate.transform.physicsBelow);
    }

    [Fact]
    public void Steps_of_a_resting_world_walk_nothing_and_a_moved_transform_still_teleports_its_body()
    {
        using var host = new HeadlessHost();
        Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.6f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        host.RunSeconds(3);
        var sys = Sys(host);
        int walks = sys.FullSyncs;
        host.RunSeconds(1);
        Assert.Equal(walks, sys.FullSyncs);
        // The body is at rest, so a sync that skipped still bodies would miss this write and the
        // old position would win. After one frame the crate has hardly begun to fall, hence the
        // limit of 4.5.
        crate.transform.position = new Vector3(2, 5, 0);
        host.RunFrames(1);
        Assert.True(Pos(crate).Y > 4.5f, $"the crate was teleported up: {Pos(crate)}");
        host.RunSeconds(3);
        Assert.InRange(Pos(crate).Y, 0.95f, 1.05f);
        Assert.InRange(Pos(crate).X, 1.95f, 2.05f);
    }

    public static TheoryData<string> Stirs => new() { "woken by code", "pushed", "a new wall just out of its reach", "a new wall beside it" };

    // Every body asleep: steps write nothing back. Whatever wakes the crate, its transform follows it from the step it moves.
    [Theory]
    [MemberData(nameof(Stirs))]
    public void A_world_at_rest_writes_nothing_back_until_a_body_stirs(string stir)
    {
        using var host = new HeadlessHost();
        Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.01f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        host.RunSeconds(3);
        var sys = Sys(host);
        Assert.False(rb.IsAwake());
        // Read only once the crate sleeps, as a body still settling would go on adding
        // write-backs.
        int writes = sys.WriteBacks;
        host.RunSeconds(1);
        Assert.Equal(writes, sys.WriteBacks);
        // Taken from the simulation body and not the transform, so the checks after the step can
        // tell the body's movement from the transform's following it.
        var before = rb.body!.Position;
        switch (stir)
        {
            case "woken by code": rb.WakeUp(); break;
            case "pushed": rb.AddForce(new Vector2(0, 3), ForceMode2D.Impulse); break;
            // Its bounds miss the crate's, so nothing wakes the crate before the step; Aether pairs the new fixture
            // with it as the step begins (their fattened bounds meet), wakes it and moves it.
            case "a new wall just out of its reach": Wall(0.8f); break;
            // Neither wall touches the crate, whose right face is at 0.5: this wall's left face is
            // at 0.7 - 0.15 = 0.55, the farther one's at 0.65.
            case "a new wall beside it": Wall(0.7f); break;
        }
        if (stir == "a new wall just out of its reach")
        {
            // Syncing without a step places the wall in the world by itself, so this check
            // separates a wake-up caused by the sync from one caused by the step.
            sys.SyncNow();
            Assert.False(rb.IsAwake(), "the wall's own bounds do not reach the crate");
        }
        // Exactly one step runs, so the transform has to match the body in the same step that
        // first moves it; catching up a step later would fail.
        sys.Step(0.02f);
        Assert.True(rb.IsAwake(), "the crate stirred");
        Assert.NotEqual(before, rb.body.Position);
        Assert.Equal(rb.body.Position, Pos(crate));
    }

    /// <summary>A small wall made whole before it joins the world, so no bigger box of it is ever placed.</summary>
    private static void Wall(float x)
    {
        var go = new GameObject("wall");
        go.SetActive(false);
        go.transform.position = new Vector3(x, 1.4f, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        go.SetActive(true);
    }

    [Fact]
    public void A_body_under_a_falling_body_goes_along_in_the_simulation()
    {
        using var host = new HeadlessHost();
        var parent = Box("parent", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        // A static body of its own under a dynamic one: the step never writes it back, so only its transform moves it.
        var rider = Box("rider", new Vector2(3, 5), new Vector2(0.5f, 0.5f), trigger: true, body: RigidbodyType2D.Static, layer: 7);
        rider.transform.SetParent(parent.transform, true);
        host.RunSeconds(0.5f);
        var at = Pos(rider);
        Assert.True(at.Y < 4.5f, $"the rider's transform went down with its parent: {at}");
        // The simulation holds the rider where its transform is, not where it was.
        Assert.Same(rider.GetComponent<Collider2D>(), Physics2D.OverlapPoint(at, 1 << 7));
        // The old place must be empty too, or the rider would be found in both.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 5), 1 << 7));
    }

    [Fact]
    public void A_new_body_rebuilds_only_the_colliders_below_it()
    {
        using var host = new HeadlessHost();
        var cells = Enumerable.Range(0, 30).Select(i => Box("cell" + i, new Vector2(i * 0.6f, 5), new Vector2(0.5f, 0.5f), trigger: true)).ToList();
        var piece = new GameObject("piece");
        var child = Box("part", new Vector2(0, -3), new Vector2(1, 1));
        child.transform.SetParent(piece.transform, true);
        host.RunFrames(2);
        // Fixture objects serve as identity marks: finding the same object later means that the
        // collider was not rebuilt.
        var before = cells.Select(c => c.GetComponent<Collider2D>()!.shape!.Fixtures[0]).ToList();
        var childFixture = child.GetComponent<Collider2D>()!.shape!.Fixtures[0];

        // The new body is on the parent, so it takes over the child's collider. That one must get
        // a new fixture on this body, while the thirty unrelated cells keep theirs.
        var rb = piece.AddComponent<Rigidbody2D>();
        Physics2D.SyncTransforms();
        Assert.Equal(before, cells.Select(c => c.GetComponent<Collider2D>()!.shape!.Fixtures[0]));
        var childShape = child.GetComponent<Collider2D>()!.shape!;
        Assert.NotSame(childFixture, childShape.Fixtures[0]);
        Assert.Same(rb.body, childShape.Body);
    }

    /// <summary>
    /// Kept out of line so that no temporary reference to the shape lingers in the caller's stack
    /// frame, which would keep it alive through the collection. Only a weak reference to the shape
    /// is returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Shape, GameObject Zone) PairedZone(GameObject cell, bool handled)
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        // The recorder is what makes an exit owed: without it the cell has no hook waiting to hear
        // that the zone has gone.
        if (handled) cell.AddComponent<HookRecorder>();
        return (new WeakReference(zone.GetComponent<Collider2D>()!.shape), zone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_removed_shape_is_released_at_once_unless_an_exit_is_owed_to_a_hook(bool handled)
    {
        using var host = new HeadlessHost();
        var cell = Box("cell", new Vector2(0.5f, 0), new Vector2(1, 1), trigger: true);
        var (shape, zone) = PairedZone(cell, handled);
        host.RunFrames(3);
        // Without a recorder the lookup gives null and falls back to an empty list, so one line
        // checks both cases.
        Assert.Equal(handled ? new[] { "trigger enter zone" } : Array.Empty<string>(), cell.GetComponent<HookRecorder>()?.Lines.ToArray() ?? Array.Empty<string>());
        zone.SetActive(false); // the collider leaves the world; no step runs after it
        // The second collection frees objects that the first one only queued for finalizing, so
        // the weak reference gives a reliable answer.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // An exit owed to a hook keeps the shape until the next step delivers it; otherwise nothing holds it.
        Assert.Equal(handled, shape.IsAlive);
        // The exit has to arrive after the zone was switched off, which is why its shape had to
        // outlive it until this point.
        host.RunFrames(3);
        if (handled) Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, cell.GetComponent<HookRecorder>()!.Lines);
    }
}
