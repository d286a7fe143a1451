using Erasewise.Engine;

/// <summary>The extra eraser's trigger: notes that the stroke reached a deletable or target object.</summary>
public class extraErase : MonoBehaviour
{
    public MapController? map;

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    public void TriggerEntered(Collider2D other)
    {
        // The collider's own object stands for the cut sprite until the kit's sprite component exists.
        var t = other.gameObject;
        bool counts = t.CompareTag("ObjectDel") || t.CompareTag("ObjectTarget");
        var m = map ?? MapController.instance;
        if (m == null) return;
        var marker = m.curMap != null ? m.curMap.objCheckErased : null;
        if (marker != null && !marker.activeSelf && counts) marker.SetActive(true);
        if (m.erasedSth) return;
        if (counts) m.erasedSth = true;
    }
}
