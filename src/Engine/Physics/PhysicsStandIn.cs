/*
 * Tracks enabled colliders in one static list, answers overlap queries against it and raises
 * trigger hooks. Box, circle and polygon colliders enter the list when enabled and leave it when
 * disabled or destroyed. Registering under a current engine that has no pass yet also adds a
 * TriggerPass to it. On each fixed step that pass collects the overlapping pairs, compares them
 * with the previous step's and calls the enter and exit hooks for the differences. Queries and the
 * pass share the same shape tests, which read transforms at call time, so moved colliders need no
 * update.
 */
using System.Numerics;

namespace Erasewise.Engine;

// Minimal colliders, bodies and queries for the level code until the full physics components land.
// Geometry is axis-aligned (rotation ignored); bodies hold state but are not simulated.

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>
/// Values combine as bits: FreezePosition is X and Y together (1 + 2 = 3), and FreezeAll adds
/// rotation (3 + 4 = 7).
/// </summary>
[Flags]
public enum RigidbodyConstraints2D { None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4, FreezePosition = 3, FreezeAll = 7 }

/// <summary>A 2D body: type, constraints, velocity and the forces it was given.</summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public RigidbodyConstraints2D constraints;
    public Vector2 velocity;
    public float angularVelocity;
    public float gravityScale = 1f;
    public float mass = 1f;
    /// <summary>Sum of the forces added since the body was made.</summary>
    public Vector2 accumulatedForce;
    /// <summary>
    /// A view of bodyType, so the two cannot disagree. Setting false gives Dynamic whatever the
    /// type was, Static included.
    /// </summary>
    public bool isKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    public void AddForce(Vector2 force) => accumulatedForce += force;
}

/// <summary>Axis-aligned box collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    /// <summary>
    /// Registers before the base call, so the collider is already listed when the base enable logic
    /// runs.
    /// </summary>
    internal override void InvokeEnable() { Physics2D.Register(this); base.InvokeEnable(); }
    internal override void InvokeDisable() { Physics2D.Unregister(this); base.InvokeDisable(); }
    internal override void InvokeDestroy() { Physics2D.Unregister(this); base.InvokeDestroy(); }
}

/// <summary>Circle collider.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    public Vector2 offset;
    internal override void InvokeEnable() { Physics2D.Register(this); base.InvokeEnable(); }
    internal override void InvokeDisable() { Physics2D.Unregister(this); base.InvokeDisable(); }
    internal override void InvokeDestroy() { Physics2D.Unregister(this); base.InvokeDestroy(); }
}

/// <summary>Polygon collider; queries use its bounding box.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>
    /// While empty, Bounds falls through to its default case and yields a single point at the
    /// transform's position.
    /// </summary>
    public Vector2[] points = Array.Empty<Vector2>();
    public Vector2 offset;
    internal override void InvokeEnable() { Physics2D.Register(this); base.InvokeEnable(); }
    internal override void InvokeDisable() { Physics2D.Unregister(this); base.InvokeDisable(); }
    internal override void InvokeDestroy() { Physics2D.Unregister(this); base.InvokeDestroy(); }
}

public abstract class Joint2D : Behaviour
{
    public Rigidbody2D? connectedBody;
}

public sealed class HingeJoint2D : Joint2D { public Vector2 anchor; }
public sealed class FixedJoint2D : Joint2D { }
public sealed class TargetJoint2D : Behaviour { public Vector2 target; }

/// <summary>Overlap queries and the trigger pass over the enabled colliders.</summary>
public static class Physics2D
{
    /// <summary>
    /// Kept in registration order, which decides the collider OverlapCircle returns when several
    /// match.
    /// </summary>
    private static readonly List<Collider2D> colliders = new();
    private static TriggerPass? pass;

    static Physics2D() { GameEngine.RegisterStaticReset(Reset); }

    /// <summary>
    /// Dropping the pass also drops its remembered pairs, and lets the next Register create a new
    /// one.
    /// </summary>
    private static void Reset() { colliders.Clear(); pass = null; }

    internal static void Register(Collider2D c)
    {
        if (c.Owner is not { } go || !go.live) return;
        // A second entry would make the pass test the same collider twice, so repeated enables are
        // ignored.
        if (!colliders.Contains(c)) colliders.Add(c);
        var e = GameEngine.Current;
        // The pass belongs to one engine, so a different current engine gets its own. With no
        // current engine the collider is still listed, and a later Register adds the pass.
        if (e != null && (pass == null || pass.Engine != e)) { pass = new TriggerPass(e); e.AddSystem(pass); }
    }

    /// <summary>
    /// Sends no exit itself: the next step finds the pair gone and reports it then. Removing an
    /// unlisted collider does nothing.
    /// </summary>
    internal static void Unregister(Collider2D c) => colliders.Remove(c);

    /// <summary>The body on the collider's object or its nearest parent with one.</summary>
    public static Rigidbody2D? AttachedBody(Collider2D c) => c.gameObject.GetComponentInParent<Rigidbody2D>(true);

    /// <summary>The first enabled collider on a layer of the mask that overlaps the circle.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        foreach (var c in colliders)
        {
            // Layer 3 is tested as bit 8, so a mask of 0 matches nothing.
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (CircleOverlaps(c, point, radius)) return c;
        }
        return null;
    }

    public static bool CircleOverlaps(Collider2D c, Vector2 p, float r)
    {
        var t = c.transform;
        var s = t.lossyScale;
        switch (c)
        {
            case CircleCollider2D cc:
            {
                var w = t.TransformPoint(new Vector3(cc.offset, 0));
                // The larger axis scale keeps the shape a circle: radius 0.5 at scale (2, -3) with
                // r = 1 gives 0.5 * 3 + 1 = 2.5. Touching counts as overlap.
                float rr = cc.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) + r;
                return Vector2.DistanceSquared(new Vector2(w.X, w.Y), p) <= rr * rr;
            }
            default:
            {
                var (min, max) = Bounds(c);
                // Nearest point of the box to the centre; a centre inside clamps to itself, giving
                // distance 0. For a box from (0, 0) to (1, 1) and p = (3, 0.5), q is (1, 0.5), so
                // r = 2 just touches.
                var q = Vector2.Clamp(p, min, max);
                return Vector2.DistanceSquared(q, p) <= r * r;
            }
        }
    }

    /// <summary>World bounding box of a collider.</summary>
    public static (Vector2 min, Vector2 max) Bounds(Collider2D c)
    {
        var t = c.transform;
        var s = t.lossyScale;
        // Absolute values keep min below max when a negative scale mirrors the object.
        var sc = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        switch (c)
        {
            case BoxCollider2D b:
            {
                var w = t.TransformPoint(new Vector3(b.offset, 0));
                var h = b.size * sc * 0.5f;
                return (new Vector2(w.X, w.Y) - h, new Vector2(w.X, w.Y) + h);
            }
            case CircleCollider2D cc:
            {
                var w = t.TransformPoint(new Vector3(cc.offset, 0));
                var r = cc.radius * MathF.Max(sc.X, sc.Y);
                return (new Vector2(w.X - r, w.Y - r), new Vector2(w.X + r, w.Y + r));
            }
            case PolygonCollider2D pc when pc.points.Length > 0:
            {
                // Starts inverted so that the first point sets both corners; the case guard keeps
                // an empty polygon from returning these extremes.
                var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
                foreach (var pt in pc.points)
                {
                    var w = t.TransformPoint(new Vector3(pt + pc.offset, 0));
                    min = Vector2.Min(min, new Vector2(w.X, w.Y)); max = Vector2.Max(max, new Vector2(w.X, w.Y));
                }
                return (min, max);
            }
            default:
            {
                var w = t.position;
                return (new Vector2(w.X, w.Y), new Vector2(w.X, w.Y));
            }
        }
    }

    private static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca)
        {
            var w = ca.transform.TransformPoint(new Vector3(ca.offset, 0));
            var s = ca.transform.lossyScale;
            return CircleOverlaps(b, new Vector2(w.X, w.Y), ca.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
        // Swaps the circle into first place, so this recurses once at most.
        if (b is CircleCollider2D) return Overlap(b, a);
        var (amin, amax) = Bounds(a);
        var (bmin, bmax) = Bounds(b);
        return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y;
    }

    /// <summary>Reports trigger enter and exit per collider pair, diffing the overlaps of each step.</summary>
    private sealed class TriggerPass : IFixedStepSystem
    {
        internal readonly GameEngine Engine;
        /// <summary>
        /// Last step's overlaps; now collects this step's. The two sets swap at the end of Step and
        /// are reused.
        /// </summary>
        private HashSet<(Collider2D, Collider2D)> pairs = new();
        private HashSet<(Collider2D, Collider2D)> now = new();
        private readonly List<Collider2D> bodied = new();

        public TriggerPass(GameEngine e) { Engine = e; }

        public void Step(float dt)
        {
            now.Clear();
            bodied.Clear();
            // Each pair needs at least one collider with a body, so two bodiless colliders never
            // report.
            foreach (var c in colliders)
                if (c.isActiveAndEnabled && AttachedBody(c) != null) bodied.Add(c);
            foreach (var a in bodied)
                foreach (var b in colliders)
                {
                    if (ReferenceEquals(a, b) || !b.isActiveAndEnabled || !(a.isTrigger || b.isTrigger)) continue;
                    // Colliders of the same body do not trigger each other.
                    if (AttachedBody(b) is { } bb && ReferenceEquals(bb, AttachedBody(a))) continue;
                    // Two bodied colliders meet twice, once from each side. With hash codes 5 and
                    // 9, both meetings build the key (5, 9), so the second is skipped.
                    var key = a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a);
                    if (now.Contains(key) || !Overlap(a, b)) continue;
                    now.Add(key);
                }
            // Hooks run only after the collider loops end, because one that enables or disables a
            // collider changes the list being enumerated.
            foreach (var p in now)
                if (!pairs.Contains(p)) { Notify(p.Item1, p.Item2, true); Notify(p.Item2, p.Item1, true); }
            foreach (var p in pairs)
                if (!now.Contains(p)) { Notify(p.Item1, p.Item2, false); Notify(p.Item2, p.Item1, false); }
            (pairs, now) = (now, pairs);
        }

        private static void Notify(Collider2D self, Collider2D other, bool enter)
        {
            // A destroyed collider hears nothing, but its partner still gets the exit.
            if (self.destroyed || self.Owner is not { } go || go.destroyed) return;
            Deliver(go, other, enter);
            var body = AttachedBody(self);
            // The body's object hears of its child colliders too; the reference check avoids
            // telling one object twice.
            if (body != null && body.Owner is { } bgo && !ReferenceEquals(bgo, go)) Deliver(bgo, other, enter);
        }

        private static void Deliver(GameObject go, Collider2D other, bool enter)
        {
            foreach (var mb in go.GetComponents<MonoBehaviour>())
            {
                // Checked per component, as an earlier hook in this loop may have disabled this
                // one.
                if (!mb.isActiveAndEnabled) continue;
                // A throwing hook is logged, so the remaining components are still called and Step
                // reaches its swap.
                try { if (enter) mb.OnTriggerEnter2D(other); else mb.OnTriggerExit2D(other); }
                catch (Exception ex) { Log.HookException(mb, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", ex); }
            }
        }
    }
}
