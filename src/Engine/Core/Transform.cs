/*
 * Holds the tree of objects and works out world placement from local values by walking up the
 * parent links; no world pose is cached. Setters that change placement end in Touch, which gives
 * the transform a new stamp and queues it for physics when bodies or colliders hang on it or below
 * it. SetParent is the full way to move an object in the tree and also updates the engine's root
 * list and active state, while AttachChildRaw and DetachRaw change only links, counts and stamps.
 * The parent link, the children lists and the physicsBelow counts must change together.
 */
using System.Collections;
using System.Numerics;

namespace Erasewise.Engine;

/// <summary>Placement of an object: parent, children, local position, rotation (degrees about z) and scale.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal readonly List<Transform> children = new();
    private Transform? parentRef;
    protected Vector3 localPos;
    private float localRotZ;
    private Vector3 localScaleValue = Vector3.One;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Enumerates a copy, so children may be moved or removed inside a foreach.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual Vector3 localPosition { get => localPos; set { localPos = value; Touch(); } }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, localRotZ);
        set { localRotZ = value.Z; Touch(); }
    }

    public float localRotation { get => localRotZ; set { localRotZ = value; Touch(); } }

    /// <summary>
    /// Reads LayoutScale but writes the stored value, so where a subclass overrides LayoutScale the
    /// two can differ.
    /// </summary>
    public Vector3 localScale { get => LayoutScale; set { localScaleValue = value; Touch(); } }

    private static long stampCounter;
    internal long changeStamp;

    /// <summary>Notes a change of local placement or parent (systems compare stamps instead of poses).</summary>
    internal void Touch()
    {
        // One counter serves all transforms, so a later change has a higher stamp wherever it
        // happens.
        changeStamp = ++stampCounter;
        // Queued once until the flag is cleared, and not while physics itself writes poses back,
        // which would report its own moves to it.
        if (physicsBelow > 0 && !physicsQueued && !Physics.PhysicsSystem.WritingBack) Physics.PhysicsSystem.TransformMoved(this);
    }

    /// <summary>Bodies and colliders registered on this transform and below it: a move of such a transform is queued for physics.</summary>
    internal int physicsBelow;
    internal bool physicsQueued;

    /// <summary>Adds to the physics count of a transform and every ancestor.</summary>
    internal static void CountPhysics(Transform? from, int delta)
    {
        if (delta == 0) return;
        // Ancestors are counted too, so Touch learns from one number whether a move of this
        // transform carries physics objects along.
        for (var t = from; t is not null; t = t.parentRef) t.physicsBelow += delta;
    }

    /// <summary>The newest stamp given to any transform: unchanged means no transform moved anywhere.</summary>
    internal static long LastStamp => stampCounter;

    /// <summary>
    /// The newest change stamp on the way to the root: unchanged means the world placement is unchanged.
    /// -1 when a rect transform is on the way (its layout moves it without stamps).
    /// </summary>
    internal long ChainStamp()
    {
        // Takes the highest stamp on the chain: with own stamp 5 and a parent at 9 the result is
        // 9, so a moved parent shows up in its children.
        long m = changeStamp;
        for (var t = this; t is not null; t = t.parentRef)
        {
            if (t is UI.RectTransform) return -1;
            if (t.changeStamp > m) m = t.changeStamp;
        }
        return m;
    }

    /// <summary>The scale placement uses; a root canvas replaces it with its scaler's factor.</summary>
    internal virtual Vector3 LayoutScale => localScaleValue;

    /// <summary>Matrix from this object's space to world space (2D part).</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix();
            // Vectors are rows here, so the object's own matrix comes first and each ancestor is
            // multiplied on the right.
            for (var p = parentRef; p is not null; p = p.parentRef) m *= p.LocalMatrix();
            return m;
        }
    }

    /// <summary>
    /// A zero scale on the way up leaves no inverse; identity is returned then.
    /// </summary>
    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    internal virtual Matrix3x2 LocalMatrix()
    {
        var lp = localPosition;
        var ls = LayoutScale;
        // The order matters: scaling and turning happen about the object's own origin before it is
        // moved.
        return Matrix3x2.CreateScale(ls.X, ls.Y)
             * Matrix3x2.CreateRotation(localRotZ * MathF.PI / 180f)
             * Matrix3x2.CreateTranslation(lp.X, lp.Y);
    }

    public Vector3 position
    {
        get
        {
            var lp = localPosition;
            if (parentRef is null) return lp;
            var w = Vector2.Transform(new Vector2(lp.X, lp.Y), parentRef.localToWorldMatrix);
            // Z is only added up along the parents; scale and rotation do not touch it.
            return new Vector3(w, lp.Z + parentRef.position.Z);
        }
        set
        {
            if (parentRef is null) { localPosition = value; return; }
            var l = Vector2.Transform(new Vector2(value.X, value.Y), parentRef.worldToLocalMatrix);
            localPosition = new Vector3(l, value.Z - parentRef.position.Z);
        }
    }

    public float rotationZ
    {
        get
        {
            float r = localRotZ;
            // World rotation is the plain sum of the angles on the chain; scale plays no part.
            for (var p = parentRef; p is not null; p = p.parentRef) r += p.localRotZ;
            return NormalizeAngle(r);
        }
        set
        {
            float pr = 0;
            for (var p = parentRef; p is not null; p = p.parentRef) pr += p.localRotZ;
            // Takes the ancestors' angles away: a target of -170 under a parent at 170 gives -340,
            // stored as 20.
            localRotZ = NormalizeAngle(value - pr);
            Touch();
        }
    }

    public Vector3 eulerAngles { get => new(0, 0, rotationZ); set => rotationZ = value.Z; }

    public Vector3 lossyScale
    {
        get
        {
            var s = LayoutScale;
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p.LayoutScale;
            return s;
        }
    }

    /// <summary>
    /// TransformNormal leaves out translation. A zero-scaled axis falls back to the unit axis, as
    /// normalizing a zero vector would give NaN.
    /// </summary>
    public Vector3 right => new(Vector2.TransformNormal(Vector2.UnitX, localToWorldMatrix) is var r && r != Vector2.Zero ? Vector2.Normalize(r) : Vector2.UnitX, 0);
    public Vector3 up => new(Vector2.TransformNormal(Vector2.UnitY, localToWorldMatrix) is var u && u != Vector2.Zero ? Vector2.Normalize(u) : Vector2.UnitY, 0);

    public Vector3 TransformPoint(Vector3 p)
    {
        var w = Vector2.Transform(new Vector2(p.X, p.Y), localToWorldMatrix);
        return new Vector3(w, p.Z + position.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var l = Vector2.Transform(new Vector2(p.X, p.Y), worldToLocalMatrix);
        return new Vector3(l, p.Z - position.Z);
    }

    /// <summary>
    /// The delta is in world space, so parent rotation and scale do not bend it.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(float degreesZ) { localRotZ = NormalizeAngle(localRotZ + degreesZ); Touch(); }

    /// <summary>Moves this object under another parent, by default keeping where it stands in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentRef)) return;
        // Walks up from the new parent, which also refuses the object itself as parent; without
        // this, the loops over parents would never end.
        for (var p = newParent; p is not null; p = p.parentRef)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor");
        if (newParent is not null && gameObject.live != newParent.gameObject.live)
            throw new InvalidOperationException("Templates and live objects cannot be mixed; instantiate the template instead");

        // Read before the links change, since all three are computed through the old parents.
        var worldPos = position;
        var worldRot = rotationZ;
        var worldScale = lossyScale;

        var go = gameObject;
        var engine = GameEngine.Current;
        bool wasActive = go.activeInHierarchyFlag;

        // A live object stands either in its parent's list or in the engine's root list, so it
        // leaves one before it joins the other.
        if (parentRef is not null) parentRef.children.Remove(this);
        else if (go.live) engine?.RemoveRoot(go);

        // The old ancestors lose the whole subtree's count while parentRef still leads to them;
        // the new ones gain it after the switch.
        CountPhysics(parentRef, -physicsBelow);
        parentRef = newParent;
        CountPhysics(parentRef, physicsBelow);
        Touch();
        if (newParent is not null) newParent.children.Add(this);
        else if (go.live) engine?.AddRoot(go);

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must run after parentRef is
            // set.
            position = worldPos;
            rotationZ = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 is stored as 0.5.
            localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Touch();
        }

        if (go.live && engine != null)
        {
            // Active state depends on the new parent, and the lifecycle is told only when it
            // really flips.
            bool nowActive = go.activeSelfFlag && (newParent is null || newParent.gameObject.activeInHierarchyFlag);
            if (nowActive != wasActive) engine.Lifecycle.SetHierarchyActive(go, nowActive);
        }
    }

    /// <summary>
    /// Roots have no parent list, so their place comes from the engine, or is 0 when there is none.
    /// </summary>
    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? (GameEngine.Current?.RootIndex(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null) { GameEngine.Current?.SetRootIndex(gameObject, index); return; }
        parentRef.children.Remove(this);
        // Clamped after the removal, so int.MaxValue lands at the end and the index counts the
        // other siblings only.
        parentRef.children.Insert(Math.Clamp(index, 0, parentRef.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, so "a/b" needs a child "a" that holds
        // "b". The first live match is taken, without going back to try a second "a".
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.destroyed && c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself as well.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Writes the fields directly, so the copy costs one stamp; parent and children are left alone.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        localPos = src.localPos;
        localRotZ = src.localRotZ;
        localScaleValue = src.localScaleValue;
        Touch();
    }

    /// <summary>
    /// Keeps the local values, so the child's world placement may change. It leaves the former
    /// parent's children list and the engine's root list untouched, and checks no cycles.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        CountPhysics(child.parentRef, -child.physicsBelow);
        child.parentRef = this;
        CountPhysics(this, child.physicsBelow);
        child.Touch();
        children.Add(child);
    }

    internal void DetachRaw()
    {
        parentRef?.children.Remove(this);
        // Must run before parentRef is cleared, or the old ancestors would keep counting this
        // subtree.
        CountPhysics(parentRef, -physicsBelow);
        parentRef = null;
        Touch();
    }

    /// <summary>
    /// With a zero parent scale the world value is kept, as dividing would give infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180: 270 becomes -90, and -180
    /// becomes 180.
    /// </summary>
    internal static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
