using Erasewise.Engine;

/// <summary>The extra eraser's trigger: notes that the stroke reached a deletable or target object.</summary>
public class extraErase : MonoBehaviour
{
    public MapController? map;

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    public void TriggerEntered(Collider2D other)
    {
        // A collider on a part of a cut sprite counts as the sprite.
        var ds = other.GetComponentInParent<DestructibleSprite>(true);
        var t = ds != null ? ds.gameObject : other.gameObject;
        bool counts = t.CompareTag("ObjectDel") || t.CompareTag("ObjectTarget");
        var m = map ?? MapController.instance;
        if (m == null) return;
        var marker = m.curMap != null ? m.curMap.objCheckErased : null;
        if (marker != null && !marker.activeSelf && counts) marker.SetActive(true);
        if (m.erasedSth) return;
        if (counts) m.erasedSth = true;
    }
}
