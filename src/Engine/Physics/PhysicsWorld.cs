using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Erasewise.Engine.Physics;

internal enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>Geometry of one collider in its body's local space.</summary>
internal abstract record ShapeGeometry;
internal sealed record CircleGeometry(Vector2 Center, float Radius) : ShapeGeometry;
internal sealed record PolygonGeometry(Vector2[] Points) : ShapeGeometry;

/// <summary>A body of the simulation; wraps one Aether body.</summary>
internal sealed class PhysicsBody
{
    internal readonly Body Body;
    internal readonly PhysicsWorld World;
    internal readonly List<PhysicsShape> Shapes = new();
    internal object? Owner;

    internal PhysicsBody(PhysicsWorld world, Body body, object? owner)
    {
        World = world;
        Body = body;
        Owner = owner;
        body.Tag = this;
    }

    internal bool Removed { get; set; }

    /// <summary>Velocity at the start of the last step, which contact reports use.</summary>
    internal Vector2 VelocityBeforeStep;

    /// <summary>
    /// Fixtures of other static and kinematic bodies that met this static body's bounds when its last teleport
    /// looked around; while <see cref="NearbyFresh"/>, its trigger retest reads them instead of querying again.
    /// </summary>
    internal List<AFixture>? Nearby;
    internal bool NearbyFresh;

    internal BodyKind Kind
    {
        get => Body.BodyType switch { BodyType.Dynamic => BodyKind.Dynamic, BodyType.Kinematic => BodyKind.Kinematic, _ => BodyKind.Static };
        set
        {
            var t = value switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
            if (Body.BodyType == t) return;
            Body.BodyType = t;
            if (t != BodyType.Static) Body.Awake = true;
            NearbyFresh = false;
            World.KindChanged(this);
            World.WakeAround(this);
            World.MarkMoved(this);
        }
    }

    internal Vector2 Position => new(Body.Position.X, Body.Position.Y);
    internal float Angle => Body.Rotation;

    /// <summary>Moves the body as a teleport and wakes what touched it or touches it now.</summary>
    internal void Teleport(Vector2 position, float angle)
    {
        bool had = World.WakeAroundBefore(this, out var before);
        Body.SetTransform(new AVec(position.X, position.Y), angle);
        if (Body.BodyType != BodyType.Static) Body.Awake = true;
        // Its contacts stay as they were until the next step finds pairs again, so they were walked before the move;
        // the tree is looked at for the old and the new place.
        World.WakeAfter(this, had, ref before, gather: Body.BodyType == BodyType.Static);
        World.MarkMoved(this);
    }

    internal Vector2 Velocity
    {
        get => new(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set { Body.LinearVelocity = new AVec(value.X, value.Y); if (value != Vector2.Zero && Body.BodyType != BodyType.Static) Body.Awake = true; }
    }
}

/// <summary>One collider: a set of Aether fixtures on a body, rebuilt as a whole when it changes.</summary>
internal sealed class PhysicsShape
{
    internal readonly int Id;
    internal PhysicsBody Body;
    internal readonly object? Owner;
    internal readonly List<AFixture> Fixtures = new();
    /// <summary>The geometry each fixture was made from, index for index.</summary>
    internal readonly List<ShapeGeometry> Pieces = new();
    internal bool IsTrigger;
    internal int Layer;
    internal float Density = 1f;
    internal float Friction = 0.4f;
    internal float Restitution;
    internal bool Removed;
    internal float Area;
    /// <summary>Listed among the shapes that moved since the last step.</summary>
    internal bool MovedMark;

    internal PhysicsShape(int id, PhysicsBody body, object? owner)
    {
        Id = id;
        Body = body;
        Owner = owner;
    }
}

/// <summary>A contact or trigger pair change found after a step.</summary>
internal readonly record struct PairEvent(bool Enter, bool Trigger, PhysicsShape A, PhysicsShape B);

/// <summary>
/// The simulation behind the engine's physics components: an Aether world, a layer matrix,
/// an overlap pass for trigger pairs that Aether never pairs (no dynamic body among them) and
/// pair diffing, so enter and exit are reported per collider pair, also when a collider's
/// fixtures are rebuilt, disabled or removed.
/// </summary>
internal sealed class PhysicsWorld
{
    internal readonly World World;
    private readonly Body _ground;
    private int _nextShapeId = 1;
    private readonly uint[] _layerMasks = new uint[32];
    private int _matrixVersion;
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _changed = new();
    private readonly Dictionary<long, (PhysicsShape A, PhysicsShape B)> _overlaps = new();
    // Shapes whose place, form or kind changed since the last step; each carries a mark, so a lookup costs no hashing.
    private readonly List<PhysicsShape> _moved = new();

    private void AddMoved(PhysicsShape s)
    {
        if (s.MovedMark) return;
        s.MovedMark = true;
        _moved.Add(s);
    }

    private readonly List<long> _dropped = new();
    private readonly List<PhysicsBody> _kinematic = new();
    private readonly QueryReportFixtureDelegate _collect, _wake;
    private readonly BroadPhaseQueryCallback _wakeEither;
    private readonly List<PairEvent> _events = new();
    private readonly List<PairEvent> _pendingExits = new();
    private readonly List<AFixture> _queryHits = new();

    /// <summary>
    /// A collider pair: touching fixture contacts are counted from Aether's begin and end callbacks, so
    /// rebuilding a collider's fixtures between steps (end, then begin again) nets out to no change.
    /// </summary>
    private sealed class Pair
    {
        public readonly long Key;
        public readonly PhysicsShape A, B;
        public int Contacts;
        public bool Overlap;
        public bool Reported;     // enter was delivered and exit not yet
        public bool Trigger;
        public bool Queued;
        public Pair(long key, PhysicsShape a, PhysicsShape b) { Key = key; A = a; B = b; }
        public bool Active => Contacts > 0 || Overlap;
    }

    internal PhysicsWorld(Vector2 gravity)
    {
        World = new World(new AVec(gravity.X, gravity.Y));
        World.ContactManager.BeginContact = c => { Touch(c, +1); return true; };
        World.ContactManager.EndContact = c => Touch(c, -1);
        _collect = fx => { _queryHits.Add(fx); return true; };
        _wake = fx =>
        {
            if (fx.Body.BodyType == BodyType.Dynamic && !fx.Body.Awake) fx.Body.Awake = true;
            return true;
        };
        _wakeEither = id =>
        {
            var broadPhase = World.ContactManager.BroadPhase;
            var fixture = broadPhase.GetProxy(id).Fixture;
            var body = fixture.Body;
            if (body.BodyType != BodyType.Dynamic)
            {
                if (_gather != null)
                {
                    broadPhase.GetFatAABB(id, out AABB near);
                    if (AABB.TestOverlap(ref near, ref _wakeNow)) _gather.Add(fixture);
                }
                return true;
            }
            if (body.Awake) return true;
            broadPhase.GetFatAABB(id, out AABB fat);
            if (AABB.TestOverlap(ref fat, ref _wakeBefore) || AABB.TestOverlap(ref fat, ref _wakeNow)) body.Awake = true;
            return true;
        };
        _ground = World.CreateBody(AVec.Zero, 0, BodyType.Static);
        GroundBody = new PhysicsBody(this, _ground, null);
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    internal Vector2 Gravity
    {
        get => new(World.Gravity.X, World.Gravity.Y);
        set => World.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>A static body at the origin, for joints that hold a body to the world.</summary>
    internal Body Ground => _ground;

    internal PhysicsBody GroundBody { get; }

    internal IReadOnlyList<PairEvent> Events => _events;

    /// <summary>Fixtures made so far: Aether pairs new ones as its next step begins, which can wake bodies.</summary>
    internal long FixturesMade { get; private set; }

    // ---- layers ----

    internal uint GetLayerMask(int layer) => _layerMasks[layer & 31];

    internal void SetLayerMask(int layer, uint mask)
    {
        layer &= 31;
        _layerMasks[layer] = mask;
        // Keep the matrix symmetric, as the collision test reads both directions.
        for (int other = 0; other < 32; other++)
        {
            uint bit = 1u << layer;
            if ((mask & (1u << other)) != 0) _layerMasks[other] |= bit; else _layerMasks[other] &= ~bit;
        }
        _matrixVersion++;
        foreach (var body in World.BodyList)
            if (body.Tag is PhysicsBody pb)
                foreach (var s in pb.Shapes) { ApplyFilter(s); AddMoved(s); }
    }

    /// <summary>Replaces the whole matrix (rows must be symmetric) and refilters every fixture once.</summary>
    internal void SetMatrix(Func<int, uint> row)
    {
        for (int l = 0; l < 32; l++) _layerMasks[l] = row(l);
        _matrixVersion++;
        foreach (var body in World.BodyList)
            if (body.Tag is PhysicsBody pb)
                foreach (var s in pb.Shapes) { ApplyFilter(s); AddMoved(s); }
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    private void ApplyFilter(PhysicsShape s)
    {
        var cat = (Category)(int)(1u << (s.Layer & 31));
        var with = (Category)(int)_layerMasks[s.Layer & 31];
        foreach (var f in s.Fixtures)
        {
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    internal int MatrixVersion => _matrixVersion;

    // ---- bodies and shapes ----

    internal PhysicsBody CreateBody(BodyKind kind, Vector2 position, float angle, object? owner)
    {
        var type = kind switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
        var body = World.CreateBody(new AVec(position.X, position.Y), angle, type);
        var pb = new PhysicsBody(this, body, owner);
        if (type == BodyType.Kinematic) _kinematic.Add(pb);
        return pb;
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Removed) return;
        DropNearby();
        WakeAround(body);
        foreach (var s in body.Shapes.ToArray()) RemoveShape(s);
        body.Removed = true;
        _kinematic.Remove(body);
        World.Remove(body.Body);
    }

    internal PhysicsShape CreateShape(PhysicsBody body, object? owner)
    {
        var s = new PhysicsShape(_nextShapeId++, body, owner);
        body.Shapes.Add(s);
        return s;
    }

    /// <summary>
    /// Replaces the shape's fixtures. Geometry is in the body's local space. Fixtures whose piece is among the
    /// new ones stay as they are (a cut changes the pieces near its disc only), so the broad phase and the
    /// contact pairs see only what changed.
    /// </summary>
    internal void SetGeometry(PhysicsShape s, IReadOnlyList<ShapeGeometry> pieces)
    {
        var reused = new bool[s.Fixtures.Count];
        var fresh = new List<ShapeGeometry>();
        foreach (var g in pieces)
        {
            int at = -1;
            for (int i = 0; i < s.Pieces.Count && at < 0; i++)
                if (!reused[i] && SameGeometry(s.Pieces[i], g)) at = i;
            if (at >= 0) reused[at] = true;
            else fresh.Add(g);
        }
        bool changed = fresh.Count > 0, removing = false;
        // Bodies resting on what goes or comes must notice: the body's bounds before and after are both looked at.
        bool anyBounds = false;
        AABB bounds = default;
        for (int i = s.Fixtures.Count - 1; i >= 0; i--)
        {
            if (reused[i]) continue;
            if (!removing) anyBounds = WakeAroundBefore(s.Body, out bounds);
            removing = changed = true;
            s.Body.Body.Remove(s.Fixtures[i]);
            s.Fixtures[i].Tag = null; // Aether pools contacts that still point at their fixtures
            s.Fixtures.RemoveAt(i);
            s.Pieces.RemoveAt(i);
        }
        foreach (var f in s.Fixtures)
            if (f.Shape.Density != s.Density) f.Shape.Density = s.Density;
        foreach (var g in fresh)
        {
            Shape? shape = g switch
            {
                CircleGeometry c when c.Radius > 0 && float.IsFinite(c.Radius) => new CircleShape(c.Radius, s.Density) { Position = new AVec(c.Center.X, c.Center.Y) },
                PolygonGeometry p => MakePolygon(p.Points, s.Density),
                _ => null,
            };
            if (shape == null) continue;
            var f = s.Body.Body.CreateFixture(shape);
            FixturesMade++;
            f.Tag = s;
            f.IsSensor = s.IsTrigger;
            f.Friction = s.Friction;
            f.Restitution = s.Restitution;
            s.Fixtures.Add(f);
            s.Pieces.Add(g);
        }
        float area = 0;
        foreach (var g in s.Pieces)
            area += g is CircleGeometry cc ? MathF.PI * cc.Radius * cc.Radius : MathF.Abs(SignedArea(((PolygonGeometry)g).Points));
        s.Area = area;
        ApplyFilter(s);
        if (!changed) return;
        AddMoved(s);
        WakeContacts(s.Body);
        WakeAfter(s.Body, anyBounds, ref bounds);
    }

    private static bool SameGeometry(ShapeGeometry a, ShapeGeometry b) => (a, b) switch
    {
        (CircleGeometry ca, CircleGeometry cb) => ca == cb,
        (PolygonGeometry pa, PolygonGeometry pb) => pa.Points.AsSpan().SequenceEqual(pb.Points),
        _ => false,
    };

    internal void SetTrigger(PhysicsShape s, bool trigger)
    {
        if (s.IsTrigger == trigger) return;
        s.IsTrigger = trigger;
        foreach (var f in s.Fixtures) f.IsSensor = trigger;
        AddMoved(s);
        WakeAround(s.Body);
    }

    internal void SetLayer(PhysicsShape s, int layer)
    {
        if (s.Layer == layer) return;
        s.Layer = layer;
        ApplyFilter(s);
        AddMoved(s);
        WakeAround(s.Body);
    }

    internal void SetDensity(PhysicsShape s, float density)
    {
        s.Density = density;
        foreach (var f in s.Fixtures) f.Shape.Density = density;
        s.Body.Body.ResetMassData();
    }

    /// <summary>Sets the density of every shape of a body and recomputes its mass once.</summary>
    internal void SetDensities(PhysicsBody body, Func<PhysicsShape, float> density)
    {
        foreach (var s in body.Shapes)
        {
            s.Density = density(s);
            foreach (var f in s.Fixtures) f.Shape.Density = s.Density;
        }
        body.Body.ResetMassData();
    }

    internal bool ShapeContains(PhysicsShape s, Vector2 point)
    {
        var p = new AVec(point.X, point.Y);
        foreach (var f in s.Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    internal void ClearFixtures(PhysicsShape s)
    {
        if (s.Fixtures.Count == 0) return;
        DropNearby(); // nothing of a removed fixture stays reachable
        WakeAround(s.Body);
        foreach (var f in s.Fixtures)
        {
            s.Body.Body.Remove(f);
            f.Tag = null; // Aether pools contacts that still point at their fixtures
        }
        s.Fixtures.Clear();
        s.Pieces.Clear();
        AddMoved(s);
    }

    internal void RemoveShape(PhysicsShape s)
    {
        if (s.Removed) return;
        ClearFixtures(s);
        s.Removed = true;
        s.Body.Shapes.Remove(s);
        Forget(s);
    }

    /// <summary>
    /// Drops every reference the world keeps to a removed shape, so that nothing of its objects stays
    /// reachable until the next step. An exit still owed for one of its pairs is kept for the next step
    /// only when a component on either side handles it.
    /// </summary>
    private void Forget(PhysicsShape s)
    {
        if (s.MovedMark) { s.MovedMark = false; _moved.Remove(s); }
        _dropped.Clear();
        foreach (var (key, o) in _overlaps)
            if (o.A == s || o.B == s) _dropped.Add(key);
        foreach (var key in _dropped) _overlaps.Remove(key);
        _dropped.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.A != s && p.B != s) continue;
            _dropped.Add(key);
            if (p.Reported && (ExitHandled(p.A, p.Trigger) || ExitHandled(p.B, p.Trigger)))
                _pendingExits.Add(new PairEvent(false, p.Trigger, p.A, p.B));
        }
        foreach (var key in _dropped) _pairs.Remove(key);
        _dropped.Clear();
        _changed.RemoveAll(p => p.A == s || p.B == s);
        for (int i = _pendingExits.Count - 1; i >= 0; i--)
        {
            var e = _pendingExits[i];
            if ((e.A == s || e.B == s) && !ExitHandled(e.A, e.Trigger) && !ExitHandled(e.B, e.Trigger)) _pendingExits.RemoveAt(i);
        }
    }

    private static readonly Dictionary<Type, (bool Trigger, bool Contact)> exitHooks = new();

    /// <summary>
    /// True when a component on the shape's object or its body's object overrides the exit hook, or when the
    /// shape belongs to no component (the event is all its owner gets).
    /// </summary>
    private static bool ExitHandled(PhysicsShape s, bool trigger)
    {
        if (s.Owner is not Component) return true;
        if (s.Owner is Component c && c.Owner is { } go && Handles(go, trigger)) return true;
        return s.Body.Owner is Component b && b.Owner is { } bgo && !ReferenceEquals(bgo, (s.Owner as Component)?.Owner) && Handles(bgo, trigger);
    }

    private static bool Overrides(System.Reflection.MethodInfo? m) => m != null && m.DeclaringType != m.GetBaseDefinition().DeclaringType;

    private static bool Handles(GameObject go, bool trigger)
    {
        foreach (var comp in go.components)
        {
            var t = comp.GetType();
            if (!exitHooks.TryGetValue(t, out var h))
            {
                const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                h = (Overrides(t.GetMethod("OnTriggerExit2D", all, new[] { typeof(Collider2D) })),
                     Overrides(t.GetMethod("OnCollisionExit2D", all, new[] { typeof(Collision2D) })));
                exitHooks[t] = h;
            }
            if (trigger ? h.Trigger : h.Contact) return true;
        }
        return false;
    }

    /// <summary>Moves a shape to another body (a collider whose nearest body changed).</summary>
    internal void MoveShape(PhysicsShape s, PhysicsBody to)
    {
        ClearFixtures(s);
        s.Body.Shapes.Remove(s);
        s.Body = to;
        to.Shapes.Add(s);
    }

    private static Shape? MakePolygon(Vector2[] points, float density)
    {
        if (points.Length < 3 || points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices) return null;
        float area = SignedArea(points);
        if (!float.IsFinite(area) || MathF.Abs(area) < 1e-7f) return null;
        var v = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        foreach (var p in points) v.Add(new AVec(p.X, p.Y));
        if (area < 0) v.Reverse();
        try { return new PolygonShape(v, density); }
        catch (Exception) { return null; } // degenerate after the hull pass
    }

    internal static float SignedArea(Vector2[] p)
    {
        float s = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) s += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return s * 0.5f;
    }

    /// <summary>Wakes dynamic bodies whose bounds meet this body's fixtures, so they notice a change under them.</summary>
    internal void WakeAround(PhysicsBody body)
    {
        WakeContacts(body);
        WakeWithin(body);
    }

    /// <summary>Wakes dynamic bodies whose bounds meet this body's fixtures where it is now: one query over the bounds of all of them.</summary>
    internal void WakeWithin(PhysicsBody body)
    {
        if (BodyBounds(body, out var all)) World.QueryAABB(_wake, ref all);
    }

    /// <summary>Before a body moves or changes: wakes what touches it, and gives its bounds for <see cref="WakeAfter"/>.</summary>
    internal bool WakeAroundBefore(PhysicsBody body, out AABB before)
    {
        WakeContacts(body);
        return BodyBounds(body, out before);
    }

    /// <summary>
    /// After a body moved or changed: wakes dynamic bodies whose bounds meet its bounds before or now. Boxes that
    /// overlap (a small move, a cut) are looked at in one walk of the tree, each leaf tested against both. With
    /// <paramref name="gather"/> (a static body's teleport), that walk also keeps the fixtures of other static and
    /// kinematic bodies near its new place for its trigger retest after the step.
    /// </summary>
    internal void WakeAfter(PhysicsBody body, bool had, ref AABB before, bool gather = false)
    {
        body.NearbyFresh = false;
        bool has = BodyBounds(body, out var now);
        if (had && has && AABB.TestOverlap(ref before, ref now))
        {
            if (before.Contains(ref now) && !gather) { World.QueryAABB(_wake, ref before); return; }
            if (now.Contains(ref before) && !gather) { World.QueryAABB(_wake, ref now); return; }
            _wakeBefore = before;
            _wakeNow = now;
            var both = before;
            both.Combine(ref now);
            if (gather)
            {
                _gather = body.Nearby ??= new List<AFixture>();
                _gather.Clear();
            }
            try { World.ContactManager.BroadPhase.Query(_wakeEither, ref both); }
            finally { _gather = null; }
            if (gather)
            {
                body.NearbyFresh = true;
                _gathered.Add(body);
            }
            return;
        }
        if (had) World.QueryAABB(_wake, ref before);
        if (has) World.QueryAABB(_wake, ref now);
    }

    private AABB _wakeBefore, _wakeNow;
    private List<AFixture>? _gather;
    private readonly List<PhysicsBody> _gathered = new();

    /// <summary>Forgets every body's fixtures gathered near it since the last step.</summary>
    private void DropNearby()
    {
        foreach (var b in _gathered)
        {
            b.Nearby!.Clear();
            b.NearbyFresh = false;
        }
        _gathered.Clear();
    }

    private static void WakeContacts(PhysicsBody body)
    {
        for (var ce = body.Body.ContactList; ce != null; ce = ce.Next)
            if (ce.Other != null && ce.Other.BodyType == BodyType.Dynamic) ce.Other.Awake = true;
    }

    /// <summary>The bounds of all the body's fixtures; false when it has none.</summary>
    private static bool BodyBounds(PhysicsBody body, out AABB all)
    {
        body.Body.GetTransform(out ATransform xf);
        bool any = false;
        all = default;
        foreach (var f in body.Body.FixtureList)
        {
            for (int c = 0; c < f.Shape.ChildCount; c++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, c);
                if (!any) { all = box; any = true; }
                else all.Combine(ref box);
            }
        }
        return any;
    }

    // ---- stepping ----

    /// <summary>Steps Aether, runs the overlap pass and diffs pairs; results in <see cref="Events"/>.</summary>
    internal void Step(float dt)
    {
        World.Step(dt);
        CollectPairs();
    }

    private void Touch(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, int delta)
    {
        if (c.FixtureA?.Tag is not PhysicsShape a || c.FixtureB?.Tag is not PhysicsShape b || a == b) return;
        var p = GetPair(a, b);
        p.Contacts = Math.Max(0, p.Contacts + delta);
        Queue(p);
    }

    private static long Key(PhysicsShape a, PhysicsShape b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private Pair GetPair(PhysicsShape a, PhysicsShape b)
    {
        long key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var p))
        {
            if (a.Id > b.Id) (a, b) = (b, a);
            _pairs[key] = p = new Pair(key, a, b);
        }
        return p;
    }

    private void Queue(Pair p)
    {
        if (p.Queued) return;
        p.Queued = true;
        _changed.Add(p);
    }

    /// <summary>Turns this step's pair changes into enter and exit events.</summary>
    internal void CollectPairs()
    {
        OverlapPass();
        _events.Clear();
        foreach (var p in _changed)
        {
            p.Queued = false;
            bool active = p.Active;
            if (active && !p.Reported)
            {
                p.Reported = true;
                // A pair keeps the kind it began with, so it never turns from trigger into contact mid-way.
                p.Trigger = p.A.IsTrigger || p.B.IsTrigger;
                _events.Add(new PairEvent(true, p.Trigger, p.A, p.B));
            }
            else if (!active && p.Reported)
            {
                p.Reported = false;
                _events.Add(new PairEvent(false, p.Trigger, p.A, p.B));
            }
            if (!active) _pairs.Remove(p.Key);
        }
        _changed.Clear();
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        // Stable order: enters before exits, each by collider creation order.
        _events.Sort((x, y) =>
        {
            if (x.Enter != y.Enter) return x.Enter ? -1 : 1;
            int c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        });
    }

    private void AddOverlap(PhysicsShape a, PhysicsShape b)
    {
        if (!_overlaps.TryAdd(Key(a, b), (a, b))) return;
        var p = GetPair(a, b);
        if (!p.Overlap) { p.Overlap = true; Queue(p); }
    }

    /// <summary>Marks a shape whose place, form or kind changed since the last step.</summary>
    internal void MarkMoved(PhysicsShape s) => AddMoved(s);

    /// <summary>Kinematic bodies move on their own, so their trigger overlaps are retested every step.</summary>
    internal void KindChanged(PhysicsBody b)
    {
        if (b.Body.BodyType == BodyType.Kinematic) { if (!_kinematic.Contains(b)) _kinematic.Add(b); }
        else _kinematic.Remove(b);
    }

    internal void MarkMoved(PhysicsBody b)
    {
        foreach (var s in b.Shapes) AddMoved(s);
    }

    /// <summary>
    /// Trigger overlaps where no body is dynamic: Aether makes no contact for those. Only pairs with a
    /// shape that moved or changed since the last step are tested again; the rest cannot have changed.
    /// </summary>
    private void OverlapPass()
    {
        foreach (var pb in _kinematic)
            if (pb.Body.Awake) MarkMoved(pb);
        if (_moved.Count == 0) { DropNearby(); return; }
        _dropped.Clear();
        foreach (var (key, pair) in _overlaps)
            if (pair.A.MovedMark || pair.B.MovedMark) _dropped.Add(key);
        foreach (var key in _dropped) _overlaps.Remove(key);
        foreach (var s in _moved)
            if (!s.Removed && s.Fixtures.Count > 0 && s.Body.Body.BodyType != BodyType.Dynamic) RetestOverlaps(s);
        foreach (var key in _dropped)
            if (!_overlaps.ContainsKey(key) && _pairs.TryGetValue(key, out var p)) { p.Overlap = false; Queue(p); }
        foreach (var s in _moved) s.MovedMark = false;
        _moved.Clear();
        DropNearby();
    }

    private readonly List<AFixture> _candidates = new();

    private void RetestOverlaps(PhysicsShape s)
    {
        s.Body.Body.GetTransform(out ATransform xfA);
        // One query over the bounds of all the shape's fixtures finds what any of them can meet (a kit collider has
        // dozens); each fixture then looks only at those, in the order a query of its own would have found them
        // (a tree query meets leaves in one fixed order, whatever its box).
        bool any = false;
        AABB all = default;
        foreach (var fa in s.Fixtures)
            for (int c = 0; c < fa.ProxyCount; c++)
            {
                // From the current pose: a teleported static body's stored fixture bounds can lag behind.
                fa.Shape.ComputeAABB(out AABB box, ref xfA, c);
                if (!any) { all = box; any = true; }
                else all.Combine(ref box);
            }
        if (!any) return;
        // A static body that has not changed since its teleport looked around: no other static fixture has come
        // near it unless it moved or was made since, and then its own retest meets this one.
        var hits = _queryHits;
        if (s.Body.NearbyFresh && s.Body.Body.BodyType == BodyType.Static) hits = s.Body.Nearby!;
        else
        {
            _queryHits.Clear();
            World.QueryAABB(_collect, ref all);
        }
        _candidates.Clear();
        foreach (var fb in hits)
        {
            if (fb.Tag is not PhysicsShape t || t == s || t.Body == s.Body) continue;
            if (!s.IsTrigger && !t.IsTrigger) continue;
            if (fb.Body.BodyType == BodyType.Dynamic || !LayersCollide(s.Layer, t.Layer)) continue;
            _candidates.Add(fb);
        }
        if (_candidates.Count == 0) return;
        // With one fixture of one proxy its box is the query's, which every candidate met.
        bool single = s.Fixtures.Count == 1 && s.Fixtures[0].ProxyCount == 1;
        foreach (var fa in s.Fixtures)
        {
            for (int c = 0; c < fa.ProxyCount; c++)
            {
                AABB box = all;
                if (!single) fa.Shape.ComputeAABB(out box, ref xfA, c);
                foreach (var fb in _candidates)
                {
                    if (!single && !MeetsProxy(fb, ref box)) continue;
                    var t = (PhysicsShape)fb.Tag!;
                    if (_overlaps.ContainsKey(Key(s, t))) continue;
                    fb.Body.GetTransform(out ATransform xfB);
                    bool hit = false;
                    for (int cb = 0; cb < fb.Shape.ChildCount && !hit; cb++)
                        hit = ShapeOverlap.Test(fa.Shape, c, fb.Shape, cb, ref xfA, ref xfB);
                    if (hit) AddOverlap(s, t);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>What a tree query over <paramref name="box"/> tests at a leaf: the fattened bounds the tree holds for the fixture.</summary>
    private bool MeetsProxy(AFixture f, ref AABB box)
    {
        var broadPhase = World.ContactManager.BroadPhase;
        for (int i = 0; i < f.ProxyCount; i++)
        {
            broadPhase.GetFatAABB(f.Proxies[i].ProxyId, out AABB fat);
            if (AABB.TestOverlap(ref fat, ref box)) return true;
        }
        return false;
    }

    // ---- queries ----

    internal void QueryCircle(Vector2 center, float radius, uint layerMask, List<PhysicsShape> hits)
    {
        var at = new AVec(center.X, center.Y);
        float r = Math.Max(radius, 1e-4f);
        var box = new AABB(new AVec(center.X - radius, center.Y - radius), new AVec(center.X + radius, center.Y + radius));
        _queryHits.Clear();
        World.QueryAABB(_collect, ref box);
        foreach (var f in _queryHits)
        {
            if (f.Tag is not PhysicsShape s || (layerMask & (1u << (s.Layer & 31))) == 0 || hits.Contains(s)) continue;
            f.Body.GetTransform(out ATransform xfB);
            for (int c = 0; c < f.Shape.ChildCount; c++)
            {
                if (ShapeOverlap.TestCircle(at, r, f.Shape, c, ref xfB)) { hits.Add(s); break; }
            }
        }
        hits.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    internal void QueryPoint(Vector2 point, uint layerMask, List<PhysicsShape> hits)
    {
        var p = new AVec(point.X, point.Y);
        var box = new AABB(p, p);
        _queryHits.Clear();
        World.QueryAABB(_collect, ref box);
        foreach (var f in _queryHits)
        {
            if (f.Tag is not PhysicsShape s || (layerMask & (1u << (s.Layer & 31))) == 0 || hits.Contains(s)) continue;
            if (f.TestPoint(ref p)) hits.Add(s);
        }
        hits.Sort((a, b) => a.Id.CompareTo(b.Id));
    }
}
