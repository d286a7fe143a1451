using Erasewise.Engine;

/// <summary>Re-links a fixed joint to the body its partner hinge is connected to.</summary>
public class CheckObjectConnect : MonoBehaviour
{
    public HingeJoint2D? objCheck;
    public FixedJoint2D? thisObj;

    public void CheckJoint()
    {
        if (thisObj == null) return;
        if (objCheck != null)
        {
            if (!ReferenceEquals(thisObj.connectedBody, objCheck.connectedBody)) thisObj.connectedBody = objCheck.connectedBody;
            return;
        }
        // Without a partner the joint holds on to the first erasable object, when it has a body.
        var m = MapController.instance;
        if (m == null || m.curMap == null || m.curMap.ObjCanErase.Length == 0 || m.curMap.ObjCanErase[0] is not { } first) return;
        if (first.GetComponent<Rigidbody2D>() is { } body) thisObj.connectedBody = body;
    }
}

/// <summary>Follows a named bone of a skeleton when enabled.</summary>
public class BoneFollow : MonoBehaviour
{
    public string boneFollow = "";
    public BoneFollower? bone;

    protected override void OnEnable()
    {
        if (bone != null) bone.SetBone(boneFollow);
    }
}

/// <summary>Authoring command: removes the polygon colliders of its object and children.</summary>
public class ChangeThings : MonoBehaviour
{
    public void ChangeV3()
    {
        foreach (var c in GetComponentsInChildren<PolygonCollider2D>(true)) Destroy(c);
    }
}
