/*
 * Keeps gravity and a 32-by-32 layer collision matrix in static fields, and answers overlap
 * queries against the current engine's physics world. Setters store the value first, then hand it
 * to the running physics system if there is one, so settings can be changed before an engine
 * exists. Each query syncs pending transform and collider changes, fills one shared hit list and
 * copies it into a new array. Since that list is static, queries must not overlap across threads.
 */
using System.Numerics;
using Erasewise.Engine.Physics;

namespace Erasewise.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    /// <summary>
    /// The union of the two position bits, 1 | 2 = 3; adding rotation gives FreezeAll, 3 | 4 = 7.
    /// </summary>
    FreezePosition = 3,
    FreezeRotation = 4,
    FreezeAll = 7,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>Project-wide physics settings (gravity, layer collision matrix) and world queries.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    /// <summary>
    /// All bits except bit 2, so queries skip layer 2 unless the caller passes another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int IgnoreRaycastLayer = 1 << 2;

    private static readonly Vector2 DefaultGravity = new(0, -9.81f);
    private static Vector2 gravityValue = DefaultGravity;
    /// <summary>
    /// Bit j of row i is set when layers i and j collide; bit i of row j must always agree.
    /// </summary>
    private static readonly uint[] layerMasks = NewMatrix();
    private static int matrixVersion;

    static Physics2D()
    {
        GameEngine.RegisterStaticReset(ResetSettings);
    }

    private static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Back to the defaults: gravity (0, -9.81), every layer colliding with every layer.</summary>
    public static void ResetSettings()
    {
        gravityValue = DefaultGravity;
        Array.Fill(layerMasks, uint.MaxValue);
        // Raised before ApplySettings, so anything that reads MatrixVersion during that call sees
        // the new number.
        matrixVersion++;
        if (GameEngine.Current?.GetSystem<PhysicsSystem>() is { } sys) sys.ApplySettings();
    }

    public static Vector2 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (GameEngine.Current?.GetSystem<PhysicsSystem>() is { } sys) sys.World.Gravity = value;
        }
    }

    /// <summary>
    /// Wraps the index instead of reporting it: 32 reads row 0 and -1 reads row 31.
    /// </summary>
    internal static uint LayerMaskRow(int layer) => layerMasks[layer & 31];
    internal static int MatrixVersion => matrixVersion;

    /// <summary>The layers that <paramref name="layer"/> collides with; the matrix is kept symmetric.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        if (!ValidLayer(layer)) return 0;
        // A full row comes back as -1, equal to AllLayers; an invalid layer gives 0, the same as a
        // row that collides with nothing.
        return unchecked((int)layerMasks[layer]);
    }

    public static void SetLayerCollisionMask(int layer, int mask)
    {
        if (!ValidLayer(layer)) return;
        uint m = unchecked((uint)mask);
        layerMasks[layer] = m;
        // Mirrors the row into column `layer`. With layer 3 and mask 1 << 5, row 5 gains bit 3 and
        // the other rows lose it.
        for (int other = 0; other < 32; other++)
        {
            uint bit = 1u << layer;
            if ((m & (1u << other)) != 0) layerMasks[other] |= bit; else layerMasks[other] &= ~bit;
        }
        matrixVersion++;
        if (GameEngine.Current?.GetSystem<PhysicsSystem>() is { } sys) sys.ApplySettings();
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return;
        uint mask = layerMasks[layer1];
        mask = ignore ? mask & ~(1u << layer2) : mask | (1u << layer2);
        SetLayerCollisionMask(layer1, unchecked((int)mask));
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => ValidLayer(layer1) && ValidLayer(layer2) && (layerMasks[layer1] & (1u << layer2)) == 0;

    private static bool ValidLayer(int layer)
    {
        // Checked before any shift, because C# masks shift counts: 1u << 32 equals 1u << 0 and
        // would change layer 0.
        if (layer is >= 0 and < 32) return true;
        Log.Error($"Physics2D: layer {layer} is out of range 0..31");
        return false;
    }

    // ---- queries ----

    private static readonly List<PhysicsShape> queryHits = new();

    /// <summary>The first collider (in creation order) that overlaps the circle, triggers included.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapCircleAll(point, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.ForCurrent();
        // Written as a negated comparison so that a NaN radius is rejected along with negative
        // ones; zero is allowed.
        if (sys == null || !(radius >= 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return Array.Empty<Collider2D>();
        sys.SyncNow();
        queryHits.Clear();
        sys.World.QueryCircle(point, radius, unchecked((uint)layerMask), queryHits);
        return Collect();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.ForCurrent();
        if (sys == null || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return Array.Empty<Collider2D>();
        sys.SyncNow();
        queryHits.Clear();
        sys.World.QueryPoint(point, unchecked((uint)layerMask), queryHits);
        return Collect();
    }

    private static Collider2D[] Collect()
    {
        var list = new List<Collider2D>(queryHits.Count);
        // Keeps only shapes owned by a collider that still converts to true.
        foreach (var s in queryHits)
            if (s.Owner is Collider2D c && c) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Brings the simulation up to date with moved transforms and changed colliders.</summary>
    public static void SyncTransforms() => PhysicsSystem.ForCurrent()?.SyncNow();
}
