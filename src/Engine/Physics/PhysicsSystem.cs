using System.Numerics;

namespace Erasewise.Engine.Physics;

/// <summary>
/// The physics step of one engine: brings bodies and colliders up to date with their components and
/// transforms, steps the world on the fixed step, writes poses back and delivers contact and trigger
/// hooks after the step.
/// </summary>
internal sealed class PhysicsSystem : IFixedStepSystem
{
    internal readonly PhysicsWorld World;
    private readonly List<Rigidbody2D> bodies = new();
    // Index for index with bodies: the loops before and after a step read only these for a resting body.
    private BodySlot[] slots = new BodySlot[16];
    private readonly List<Collider2D> colliders = new();
    private readonly List<Joint2D> joints = new();
    private readonly List<ShapeGeometry> local = new();
    private readonly List<ShapeGeometry> placed = new();
    private PairEvent[] dispatchBuffer = new PairEvent[16];

    // Every change a sync must see either stamps a transform or bumps this counter, so when neither
    // moved since the last full sync there is nothing to walk.
    private static long changes;
    private long syncedChanges = -1;
    private bool unstamped = true;

    // Transforms with bodies or colliders on or under them that moved since the last sync (one engine runs at a time).
    private static readonly List<Transform> moved = new();

    private struct BodySlot
    {
        internal nkast.Aether.Physics2D.Dynamics.Body Aether;
        /// <summary>Awake at the last write-back, or moved by code since.</summary>
        internal bool WasAwake;
        /// <summary>Fell asleep at the last write-back: the next step records its zero velocity.</summary>
        internal bool FellAsleep;
    }

    static PhysicsSystem() { GameEngine.RegisterStaticReset(ClearMoved); }

    /// <summary>Notes a change of a collider, body, joint or layer that the next sync must apply.</summary>
    internal static void NoteChange() => changes++;

    internal static void TransformMoved(Transform t)
    {
        t.physicsQueued = true;
        moved.Add(t);
    }

    private static void ClearMoved()
    {
        foreach (var t in moved) t.physicsQueued = false;
        moved.Clear();
    }

    /// <summary>Full syncs run so far (tests use it to see that nothing was walked).</summary>
    internal int FullSyncs { get; private set; }

    private PhysicsSystem()
    {
        World = new PhysicsWorld(Physics2D.gravity);
        ApplySettings();
    }

    internal static PhysicsSystem For(GameEngine engine)
    {
        var s = engine.GetSystem<PhysicsSystem>();
        if (s == null)
        {
            s = new PhysicsSystem();
            engine.AddSystem(s);
        }
        return s;
    }

    internal static PhysicsSystem? ForCurrent() => GameEngine.Current is { } e ? For(e) : null;

    internal void ApplySettings()
    {
        World.Gravity = Physics2D.gravity;
        World.SetMatrix(Physics2D.LayerMaskRow);
    }

    internal IReadOnlyList<Rigidbody2D> Bodies => bodies;

    // ---- registration ----

    internal void AddBody(Rigidbody2D rb)
    {
        rb.system = this;
        var t = rb.transform;
        var p = t.position;
        float rot = t.rotationZ;
        rb.body = World.CreateBody(rb.EffectiveKind, new Vector2(p.X, p.Y), rot * MathF.PI / 180f, rb);
        rb.syncedPosition = new Vector2(p.X, p.Y);
        rb.syncedRotation = rot;
        rb.ConfigureBody();
        rb.slot = bodies.Count;
        if (slots.Length == bodies.Count) Array.Resize(ref slots, slots.Length * 2);
        slots[rb.slot] = new BodySlot { Aether = rb.body.Body, WasAwake = true };
        bodies.Add(rb);
        Transform.CountPhysics(t, 1);
        NoteChange();
        // Colliders on the body's object and below it may belong to it now; no other collider can.
        MarkCollidersBelow(rb.transform);
    }

    private static void MarkCollidersBelow(Transform t)
    {
        foreach (var comp in t.gameObject.components)
            if (comp is Collider2D { registered: true } c) c.geometryDirty = true;
        for (int i = 0; i < t.childCount; i++) MarkCollidersBelow(t.GetChild(i));
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body == null) { rb.system = null; return; }
        int at = rb.slot;
        bodies.RemoveAt(at);
        Array.Copy(slots, at + 1, slots, at, bodies.Count - at);
        slots[bodies.Count] = default;
        for (int i = at; i < bodies.Count; i++) bodies[i].slot = i;
        foreach (var c in colliders)
        {
            if (!ReferenceEquals(c.attached, rb)) continue;
            if (c.shape != null) World.RemoveShape(c.shape);
            c.shape = null;
            c.attached = null;
            c.geometryDirty = true;
        }
        World.RemoveBody(rb.body);
        rb.body = null;
        rb.system = null;
        Transform.CountPhysics(rb.transform, -1);
        NoteChange();
    }

    internal void AddCollider(Collider2D c)
    {
        c.system = this;
        c.registered = true;
        c.geometryDirty = true;
        colliders.Add(c);
        Transform.CountPhysics(c.transform, 1);
        NoteChange();
        SyncCollider(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        colliders.Remove(c);
        if (c.shape != null) World.RemoveShape(c.shape);
        if (c.ownBody != null) World.RemoveBody(c.ownBody);
        c.attached?.MarkMassDirty();
        c.shape = null;
        c.ownBody = null;
        c.attached = null;
        c.registered = false;
        c.system = null;
        Transform.CountPhysics(c.transform, -1);
        NoteChange();
    }

    internal void AddJoint(Joint2D j)
    {
        j.system = this;
        j.dirty = true;
        joints.Add(j);
        NoteChange();
    }

    internal void RemoveJoint(Joint2D j)
    {
        joints.Remove(j);
        DropJoint(j);
        j.system = null;
        NoteChange();
    }

    internal void MarkJointsDirty()
    {
        foreach (var j in joints) j.dirty = true;
    }

    // ---- step ----

    public void Step(float dt)
    {
        SyncNow();
        var g = World.Gravity;
        bool stirring = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var slot = ref slots[i];
            var b = slot.Aether;
            // A body that slept through the last step stays still and feels no force (sleep zeroes its velocity,
            // and setting one wakes it): only the first step asleep records its zero velocity.
            if (!b.Awake && !slot.WasAwake)
            {
                if (slot.FellAsleep) { bodies[i].body!.VelocityBeforeStep = Vector2.Zero; slot.FellAsleep = false; }
                continue;
            }
            stirring = true;
            var rb = bodies[i];
            var pb = rb.body!;
            pb.VelocityBeforeStep = pb.Velocity;
            if (rb.gravityScale != 1f && rb.gravityScale != 0f && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && b.Awake)
                b.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(g.X * rb.gravityScale * b.Mass, g.Y * rb.gravityScale * b.Mass));
        }
        // With every body asleep and no fixture made since the last step, Aether moves nothing: only a new fixture's
        // pairs, found as a step begins, wake bodies it then moves. Pairs found as it ends may wake a body, which
        // moves from the next step on and is written back from then.
        bool still = !stirring && World.FixturesMade == fixturesAtLastStep;
        World.Step(dt);
        fixturesAtLastStep = World.FixturesMade;
        // The write-back queues the bodies it moved; the next sync finds them (and their colliders) in step.
        if (!still) WriteBack();
        Dispatch();
    }

    private long fixturesAtLastStep = -1;

    /// <summary>Write-backs run so far (tests use it to see that a still world was not walked).</summary>
    internal int WriteBacks { get; private set; }

    private bool InSync => !unstamped && moved.Count == 0 && syncedChanges == changes;

    /// <summary>Applies every pending change: moved transforms, changed colliders, masses and joints.</summary>
    /// <remarks>
    /// Walks nothing when nothing changed; when only transforms moved, syncs the bodies and colliders under the
    /// moved ones; anything else (a new or removed body or collider, a changed shape, mass, joint or layer) walks all.
    /// </remarks>
    internal void SyncNow()
    {
        if (InSync) return;
        if (!unstamped && syncedChanges == changes)
        {
            long before = changes;
            for (int i = 0; i < moved.Count; i++) SyncBelow(moved[i]);
            ClearMoved();
            if (changes == before) return; // a rebuilt shape changed a mass: walk all below
        }
        FullSyncs++;
        bool anyUnstamped = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            SyncBody(bodies[i]);
            anyUnstamped |= bodies[i].syncedStamp < 0;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            SyncCollider(colliders[i]);
            anyUnstamped |= colliders[i].syncedStamp < 0;
        }
        for (int i = 0; i < bodies.Count; i++) SyncMass(bodies[i]);
        for (int i = 0; i < joints.Count; i++) SyncJoint(joints[i]);
        ClearMoved();
        // Under a rect transform layout moves things without stamps: such a world is walked every time.
        unstamped = anyUnstamped;
        syncedChanges = changes;
    }

    /// <summary>Syncs the bodies, then the colliders, on a moved transform and under it.</summary>
    private void SyncBelow(Transform t)
    {
        if (t.physicsBelow <= 0 || t.destroyed) return;
        foreach (var comp in t.gameObject.components)
            if (comp is Rigidbody2D { body: not null } rb && ReferenceEquals(rb.system, this))
            {
                SyncBody(rb);
                unstamped |= rb.syncedStamp < 0;
            }
        foreach (var comp in t.gameObject.components)
            if (comp is Collider2D { registered: true } c && ReferenceEquals(c.system, this))
            {
                SyncCollider(c);
                unstamped |= c.syncedStamp < 0;
            }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) SyncBelow(children[i]);
    }

    /// <summary>A body whose transform was moved by code is moved in the simulation too.</summary>
    internal void SyncBody(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        var t = rb.transform;
        long stamp = t.ChainStamp();
        if (stamp >= 0 && stamp == rb.syncedStamp) return;
        rb.syncedStamp = stamp;
        var p = t.position;
        float rot = t.rotationZ;
        if (p.X == rb.syncedPosition.X && p.Y == rb.syncedPosition.Y && rot == rb.syncedRotation) return;
        var pos = new Vector2(p.X, p.Y);
        rb.body.Teleport(pos, rot * MathF.PI / 180f);
        rb.syncedPosition = pos;
        rb.syncedRotation = rot;
        rb.frozenPosition = pos;
        slots[rb.slot].WasAwake = true;
    }

    internal static Rigidbody2D? FindBody(Collider2D c) => FindBody(c.transform);

    private static Rigidbody2D? FindBody(Transform from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    internal void SyncCollider(Collider2D c)
    {
        if (!c.registered) return;
        var t = c.transform;
        long stamp = t.ChainStamp();
        // Nothing moved, nothing changed: the shape is as it was built.
        if (stamp >= 0 && stamp == c.syncedStamp && !c.geometryDirty && c.shape != null && c.shape.Layer == c.gameObject.layer &&
            (c.ownBody != null ? c.attached is null : c.attached is { body: not null })) return;
        // A body on the collider's own object stays its nearest body while it lives.
        var rb = c.attached is { body: not null } own && ReferenceEquals(own.Owner, c.Owner) ? own : FindBody(c);
        if (!ReferenceEquals(rb, c.attached) || c.shape == null || (rb == null && c.ownBody == null))
            Attach(c, rb);
        if (c.ownBody != null)
        {
            var p = t.position;
            float rot = t.rotationZ;
            if (p.X != c.syncedPosition.X || p.Y != c.syncedPosition.Y || rot != c.syncedRotation)
            {
                c.syncedPosition = new Vector2(p.X, p.Y);
                c.syncedRotation = rot;
                c.ownBody.Teleport(c.syncedPosition, rot * MathF.PI / 180f);
            }
        }
        var m = RelativeMatrix(c, rb);
        if (c.geometryDirty || !Near(m, c.builtMatrix)) Rebuild(c, m);
        int layer = c.gameObject.layer;
        if (c.shape!.Layer != layer) World.SetLayer(c.shape, layer);
        c.syncedStamp = stamp;
    }

    private void Attach(Collider2D c, Rigidbody2D? rb)
    {
        PhysicsBody target;
        if (rb != null) target = rb.body!;
        else
        {
            if (c.ownBody == null)
            {
                var p = c.transform.position;
                c.syncedPosition = new Vector2(p.X, p.Y);
                c.syncedRotation = c.transform.rotationZ;
                c.ownBody = World.CreateBody(BodyKind.Static, c.syncedPosition, c.syncedRotation * MathF.PI / 180f, null);
            }
            target = c.ownBody;
        }
        if (c.shape == null)
        {
            c.shape = World.CreateShape(target, c);
            c.shape.IsTrigger = c.isTrigger;
            c.shape.Layer = c.gameObject.layer;
        }
        else if (c.shape.Body != target) World.MoveShape(c.shape, target);
        if (rb != null && c.ownBody != null)
        {
            World.RemoveBody(c.ownBody);
            c.ownBody = null;
        }
        c.attached?.MarkMassDirty();
        c.attached = rb;
        rb?.MarkMassDirty();
        c.geometryDirty = true;
    }

    /// <summary>Collider space to body space, scale included (the body's own pose has none).</summary>
    private static Matrix3x2 RelativeMatrix(Collider2D c, Rigidbody2D? rb)
    {
        if (rb == null || ReferenceEquals(rb.gameObject, c.gameObject))
        {
            var s = c.transform.lossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var l = c.transform.localToWorldMatrix;
        var bt = rb.transform;
        var bp = bt.position;
        var body = Matrix3x2.CreateRotation(bt.rotationZ * MathF.PI / 180f) * Matrix3x2.CreateTranslation(bp.X, bp.Y);
        return Matrix3x2.Invert(body, out var inv) ? l * inv : l;
    }

    private static bool Near(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e &&
               MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    private void Rebuild(Collider2D c, Matrix3x2 m)
    {
        local.Clear();
        placed.Clear();
        c.BuildLocalGeometry(local);
        float scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        foreach (var g in local)
        {
            switch (g)
            {
                case CircleGeometry circle:
                    placed.Add(new CircleGeometry(Vector2.Transform(circle.Center, m), circle.Radius * scale));
                    break;
                case PolygonGeometry poly:
                    var pts = new Vector2[poly.Points.Length];
                    for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(poly.Points[i], m);
                    placed.Add(new PolygonGeometry(pts));
                    break;
            }
        }
        c.shape!.Density = c.density;
        World.SetGeometry(c.shape, placed);
        c.builtMatrix = m;
        c.geometryDirty = false;
        c.attached?.MarkMassDirty();
    }

    /// <summary>Mass from the colliders' density, or the set mass spread evenly over their area.</summary>
    internal void SyncMass(Rigidbody2D rb)
    {
        if (!rb.massDirty || rb.body == null) return;
        rb.massDirty = false;
        var body = rb.body;
        if (rb.useAutoMass)
        {
            World.SetDensities(body, s => s.Owner is Collider2D c ? c.density : 1f);
            return;
        }
        float area = 0;
        foreach (var s in body.Shapes) area += s.Area;
        if (area > 0) World.SetDensities(body, _ => rb.MassSetting / area);
        else if (body.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) body.Body.Mass = rb.MassSetting;
    }

    private void SyncJoint(Joint2D j)
    {
        var self = j.gameObject.GetComponent<Rigidbody2D>();
        if (self == null)
        {
            if (!j.reported) { Log.Error($"{j.GetType().Name} on {j.name} needs a Rigidbody2D on the same object"); j.reported = true; }
            DropJoint(j);
            return;
        }
        if (self.body == null) { DropJoint(j); return; }
        PhysicsBody? other = null;
        if (j.UsesConnectedBody && j.ConnectedWasSet)
        {
            var cb = j.connectedBody;
            if (cb == null) { DropJoint(j); return; } // its body was destroyed: let go
            if (ReferenceEquals(cb, self))
            {
                if (!j.reported) { Log.Error($"{j.GetType().Name} on {j.name} is connected to its own body"); j.reported = true; }
                DropJoint(j);
                return;
            }
            if (cb.body == null) { DropJoint(j); return; }
            other = cb.body;
        }
        if (j.joint != null && !j.dirty && j.builtA == self.body && j.builtB == other) return;
        DropJoint(j);
        SyncMass(self);
        var joint = j.Create(World, self, self.body, other);
        if (joint == null) return;
        World.World.Add(joint);
        j.joint = joint;
        j.builtA = self.body;
        j.builtB = other;
        j.dirty = false;
        if (self.body.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) self.body.Body.Awake = true;
        if (other != null && other.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) other.Body.Awake = true;
    }

    private void DropJoint(Joint2D j)
    {
        if (j.joint == null) return;
        if (j.joint.World != null) World.World.Remove(j.joint);
        j.joint = null;
        j.builtA = j.builtB = null;
    }

    // ---- after the step ----

    private void WriteBack()
    {
        // What the write-back moves it also syncs, so its moves are not queued; only a body with other bodies
        // below it (whose own colliders it does not know) is.
        WriteBacks++;
        WritingBack = true;
        try { WriteBackBodies(); }
        finally { WritingBack = false; }
    }

    /// <summary>Set while the step writes poses back to transforms.</summary>
    internal static bool WritingBack;

    private void WriteBackBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var slot = ref slots[i];
            var b = slot.Aether;
            bool awake = b.Awake, was = slot.WasAwake;
            slot.WasAwake = awake;
            if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || (!awake && !was)) continue;
            if (!awake) slot.FellAsleep = true;
            var rb = bodies[i];
            var pb = rb.body!;
            var pos = pb.Position;
            var frozen = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (frozen != 0 && rb.bodyType == RigidbodyType2D.Dynamic)
            {
                var v = pb.Velocity;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) { pos.X = rb.frozenPosition.X; v.X = 0; }
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) { pos.Y = rb.frozenPosition.Y; v.Y = 0; }
                b.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(pos.X, pos.Y), b.Rotation);
                b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(v.X, v.Y);
            }
            var t = rb.transform;
            var z = t.position.Z;
            t.position = new Vector3(pos, z);
            t.rotationZ = b.Rotation * 180f / MathF.PI;
            var back = t.position;
            rb.syncedPosition = new Vector2(back.X, back.Y);
            rb.syncedRotation = t.rotationZ;
            rb.syncedStamp = t.ChainStamp();
            // Moving the body moves its colliders rigidly: their shapes in body space are unchanged.
            foreach (var shape in pb.Shapes)
                if (shape.Owner is Collider2D c && c.syncedStamp >= 0) c.syncedStamp = ReferenceEquals(c.Owner, rb.Owner) ? rb.syncedStamp : c.transform.ChainStamp();
            if (frozen == 0) rb.frozenPosition = rb.syncedPosition;
            if (t.physicsBelow != 1 + pb.Shapes.Count && !t.physicsQueued) TransformMoved(t);
        }
    }

    private void Dispatch()
    {
        var events = World.Events;
        int n = events.Count;
        if (n == 0) return;
        if (dispatchBuffer.Length < n) dispatchBuffer = new PairEvent[Math.Max(n, dispatchBuffer.Length * 2)];
        for (int i = 0; i < n; i++) dispatchBuffer[i] = events[i];
        for (int i = 0; i < n; i++)
        {
            var e = dispatchBuffer[i];
            if (e.A.Owner is not Collider2D a || e.B.Owner is not Collider2D b) continue;
            Send(e, a, e.A, b, e.B);
            Send(e, b, e.B, a, e.A);
        }
        Array.Clear(dispatchBuffer, 0, n);
    }

    private static readonly List<MonoBehaviour> targets = new();

    private static void Send(PairEvent e, Collider2D self, PhysicsShape selfShape, Collider2D other, PhysicsShape otherShape)
    {
        if (!self || self.Owner is not { } go || !go.activeInHierarchy) return;
        targets.Clear();
        go.GetComponents(targets);
        var bodyOwner = selfShape.Body.Owner as Rigidbody2D;
        if (bodyOwner != null && !ReferenceEquals(bodyOwner.Owner, go) && bodyOwner.Owner is { } bgo && bgo.activeInHierarchy)
            bgo.GetComponents(targets);
        if (targets.Count == 0) return;
        Collision2D? collision = null;
        if (!e.Trigger)
        {
            var otherBody = otherShape.Body.Owner as Rigidbody2D;
            collision = new Collision2D
            {
                collider = other,
                otherCollider = self,
                rigidbody = otherBody ? otherBody : null,
                otherRigidbody = bodyOwner ? bodyOwner : null,
                relativeVelocity = otherShape.Body.VelocityBeforeStep - selfShape.Body.VelocityBeforeStep,
            };
        }
        foreach (var mb in targets.ToArray())
        {
            if (!mb.isActiveAndEnabled) continue;
            string hook = e.Trigger ? (e.Enter ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (e.Enter ? "OnCollisionEnter2D" : "OnCollisionExit2D");
            try
            {
                if (e.Trigger)
                {
                    if (e.Enter) mb.OnTriggerEnter2D(other); else mb.OnTriggerExit2D(other);
                }
                else if (e.Enter) mb.OnCollisionEnter2D(collision!);
                else mb.OnCollisionExit2D(collision!);
            }
            catch (Exception ex) { Log.HookException(mb, hook, ex); }
        }
    }
}
