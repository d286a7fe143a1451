using System.Numerics;
using Erasewise.Engine;

/// <summary>A skeletal animation: named bone positions (local to the object) and a colour.</summary>
// Minimal stand-in for the skeletal runtime: bones do not animate.
public class SkeletonAnimation : MonoBehaviour
{
    public Color color = Color.white;
    public Dictionary<string, Vector2> bones = new();

    public Vector3? BoneWorldPosition(string bone)
        => bones.TryGetValue(bone, out var p) ? transform.TransformPoint(new Vector3(p, 0)) : null;
}

/// <summary>Keeps its object on a named bone of a skeleton.</summary>
public class BoneFollower : MonoBehaviour
{
    public SkeletonAnimation? skeletonRenderer;
    public string boneName = "";

    public bool SetBone(string name) { boneName = name; Follow(); return skeletonRenderer != null && skeletonRenderer.bones.ContainsKey(name); }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (skeletonRenderer == null) return;
        if (skeletonRenderer.BoneWorldPosition(boneName) is { } p) transform.position = p;
    }
}
