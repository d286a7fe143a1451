using Erasewise.Engine;

/// <summary>A corner collider that the brush switches off.</summary>
public class CornerObj : MonoBehaviour
{
    public CheckCorners? check;
    public BoxCollider2D? box;

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    public void TriggerEntered(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        if (box != null) box.enabled = false;
        if (check != null) check.CheckCorner();
    }
}

/// <summary>When all the check corners are off, switches the other corners off too.</summary>
public class CheckCorners : MonoBehaviour
{
    public GameObject?[] cornersCheck = Array.Empty<GameObject?>();
    public GameObject?[] otherCorners = Array.Empty<GameObject?>();

    public void CheckCorner()
    {
        foreach (var c in cornersCheck)
            if (c != null && c.GetComponent<BoxCollider2D>() is { enabled: true }) return;
        foreach (var c in otherCorners)
            if (c != null && c.GetComponent<BoxCollider2D>() is { enabled: true } box) box.enabled = false;
    }
}
