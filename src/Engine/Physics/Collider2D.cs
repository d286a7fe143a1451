using System.Numerics;
using Erasewise.Engine.Physics;

namespace Erasewise.Engine;

/// <summary>
/// Base of 2D colliders. A collider belongs to the nearest enabled body on its object or a parent;
/// without one it is static and moves only when its transform is moved.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool trigger;
    private Vector2 offsetValue;
    private float densityValue = 1f;

    [NonSerialized] internal PhysicsShape? shape;
    [NonSerialized] internal Rigidbody2D? attached;
    [NonSerialized] internal PhysicsBody? ownBody;           // static body of a collider without a rigidbody
    [NonSerialized] internal Matrix3x2 builtMatrix;
    [NonSerialized] private bool geometryDirtyFlag = true;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal Vector2 syncedPosition;
    [NonSerialized] internal float syncedRotation;
    [NonSerialized] internal long syncedStamp = -1;

    /// <summary>The shape must be built again before the next step or query.</summary>
    internal bool geometryDirty
    {
        get => geometryDirtyFlag;
        set { geometryDirtyFlag = value; if (value) PhysicsSystem.NoteChange(); }
    }

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            if (shape != null && system != null) system.World.SetTrigger(shape, value);
        }
    }

    /// <summary>Offset of the shape in the collider's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { if (offsetValue != value) { offsetValue = value; MarkGeometryDirty(); } }
    }

    /// <summary>Density used for the body's mass when the body computes its mass from its colliders.</summary>
    public float density
    {
        get => densityValue;
        set { densityValue = value; attached?.MarkMassDirty(); }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (registered) system?.SyncCollider(this);
            return attached ? attached : PhysicsSystem.FindBody(this);
        }
    }

    /// <summary>True when the world point lies inside the collider's current shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!registered || system == null) return false;
        system.SyncNow();
        return shape != null && system.World.ShapeContains(shape, point);
    }

    /// <summary>Shape pieces in collider-local space (before scale and placement), offset applied.</summary>
    internal abstract void BuildLocalGeometry(List<ShapeGeometry> into);

    internal void MarkGeometryDirty() => geometryDirty = true;

    internal override void InvokeEnable()
    {
        if (registered || Owner is not { live: true }) return;
        PhysicsSystem.For(GameEngine.Require()).AddCollider(this);
    }

    internal override void InvokeDisable() => system?.RemoveCollider(this);
    internal override void InvokeDestroy() => system?.RemoveCollider(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        shape = null;
        attached = null;
        ownBody = null;
        registered = false;
        system = null;
        geometryDirty = true;
        syncedStamp = -1;
    }

    protected static Vector2[] Rect(Vector2 center, Vector2 size)
    {
        var h = size * 0.5f;
        return new[]
        {
            center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y),
            center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y),
        };
    }
}

/// <summary>An axis-aligned box in the collider's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set { if (sizeValue != value) { sizeValue = value; MarkGeometryDirty(); } }
    }

    internal override void BuildLocalGeometry(List<ShapeGeometry> into)
    {
        if (!(MathF.Abs(sizeValue.X) > 0) || !(MathF.Abs(sizeValue.Y) > 0))
        {
            Log.Error($"BoxCollider2D on {name}: size {sizeValue} has no area");
            return;
        }
        into.Add(new PolygonGeometry(Rect(offset, new Vector2(MathF.Abs(sizeValue.X), MathF.Abs(sizeValue.Y)))));
    }
}

/// <summary>A circle in the collider's local space.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { if (radiusValue != value) { radiusValue = value; MarkGeometryDirty(); } }
    }

    internal override void BuildLocalGeometry(List<ShapeGeometry> into)
    {
        if (!(radiusValue > 0) || !float.IsFinite(radiusValue))
        {
            Log.Error($"CircleCollider2D on {name}: radius {radiusValue} is not positive");
            return;
        }
        into.Add(new CircleGeometry(offset, radiusValue));
    }
}

/// <summary>
/// One or more closed paths in local space; concave paths are split into convex pieces.
/// A path with fewer than three points or no area is skipped with an error.
/// </summary>
public class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> paths = new();

    public int pathCount
    {
        get => paths.Count;
        set
        {
            value = Math.Max(0, value);
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(Array.Empty<Vector2>());
            MarkGeometryDirty();
        }
    }

    /// <summary>The first path.</summary>
    public Vector2[] points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            if (paths.Count == 0) paths.Add(Array.Empty<Vector2>());
            paths[0] = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone();
            MarkGeometryDirty();
        }
    }

    public Vector2[] GetPath(int index) => index >= 0 && index < paths.Count ? (Vector2[])paths[index].Clone() : Array.Empty<Vector2>();

    public void SetPath(int index, Vector2[] path)
    {
        if (index < 0) { Log.Error($"PolygonCollider2D on {name}: path index {index} is negative"); return; }
        while (paths.Count <= index) paths.Add(Array.Empty<Vector2>());
        paths[index] = (Vector2[])(path ?? Array.Empty<Vector2>()).Clone();
        MarkGeometryDirty();
    }

    internal override void BuildLocalGeometry(List<ShapeGeometry> into)
    {
        var pieces = new List<Vector2[]>();
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path.Length == 0) continue;
            if (!PolygonPaths.TryDecompose(path, pieces))
            {
                Log.Error($"PolygonCollider2D on {name}: path {i} has {path.Length} points and no usable area; skipped");
                continue;
            }
        }
        foreach (var p in pieces)
        {
            var q = new Vector2[p.Length];
            for (int k = 0; k < p.Length; k++) q[k] = p[k] + offset;
            into.Add(new PolygonGeometry(q));
        }
    }
}
