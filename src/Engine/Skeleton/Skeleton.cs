using System.Numerics;

namespace Erasewise.Engine;

/// <summary>
/// Stand-in for a skeletal animation: bones are child objects found by name (so the animator moves them
/// like any child), and the skeleton colour tints every sprite under it.
/// </summary>
public sealed class Skeleton : MonoBehaviour
{
    private Color tint = Color.white;
    [NonSerialized] private Dictionary<SpriteRenderer, Color>? baseColors;
    [NonSerialized] private Dictionary<string, Transform>? boneCache;

    /// <summary>Tint multiplied into the colour of every sprite under the skeleton.</summary>
    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            ApplyTint();
        }
    }

    /// <summary>Adds a bone under another bone (or the skeleton itself) at a local position.</summary>
    public Transform AddBone(string boneName, Vector2 localPosition, string? parentBone = null)
    {
        var parent = parentBone != null ? FindBone(parentBone) ?? transform : transform;
        var go = new GameObject(boneName);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(localPosition, 0);
        boneCache = null;
        return go.transform;
    }

    /// <summary>The bone with this name, depth first; null when there is none.</summary>
    public Transform? FindBone(string boneName)
    {
        if (string.IsNullOrEmpty(boneName)) return null;
        boneCache ??= new Dictionary<string, Transform>(StringComparer.Ordinal);
        if (boneCache.TryGetValue(boneName, out var t) && t && t.IsChildOf(transform)) return t;
        t = Search(transform, boneName);
        if (t != null) boneCache[boneName] = t;
        return t;
    }

    public bool SetBonePosition(string boneName, Vector2 localPosition)
    {
        var bone = FindBone(boneName);
        if (bone == null) return false;
        bone.localPosition = new Vector3(localPosition, bone.localPosition.Z);
        return true;
    }

    private static Transform? Search(Transform t, string boneName)
    {
        foreach (var c in t.children)
        {
            if (c.destroyed) continue;
            if (c.gameObject.name == boneName) return c;
            var r = Search(c, boneName);
            if (r != null) return r;
        }
        return null;
    }

    private void ApplyTint()
    {
        baseColors ??= new Dictionary<SpriteRenderer, Color>();
        foreach (var sr in GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (!baseColors.TryGetValue(sr, out var b)) baseColors[sr] = b = sr.color;
            sr.color = new Color(b.r * tint.r, b.g * tint.g, b.b * tint.b, b.a * tint.a);
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        baseColors = null;
        boneCache = null;
    }
}

/// <summary>Keeps its object on a named bone of a skeleton, each frame after the animation moved it.</summary>
public sealed class BoneFollower : MonoBehaviour
{
    /// <summary>The skeleton to follow; the nearest one up the hierarchy when unset.</summary>
    public Skeleton? skeleton;
    public string boneName = "";
    public bool followRotation;

    [NonSerialized] private string? reportedName;

    /// <summary>Starts following a bone; false (and an error) when the skeleton has no such bone.</summary>
    public bool SetBone(string name)
    {
        boneName = name ?? "";
        reportedName = null;
        return Follow();
    }

    protected override void LateUpdate() => Follow();

    private bool Follow()
    {
        var sk = skeleton ? skeleton : GetComponentInParent<Skeleton>();
        if (sk == null || string.IsNullOrEmpty(boneName)) return false;
        var bone = sk.FindBone(boneName);
        if (bone == null)
        {
            if (reportedName != boneName) { Log.Error($"BoneFollower on {name}: skeleton {sk.name} has no bone \"{boneName}\""); reportedName = boneName; }
            return false;
        }
        var p = bone.position;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        if (followRotation) transform.rotationZ = bone.rotationZ;
        return true;
    }
}
