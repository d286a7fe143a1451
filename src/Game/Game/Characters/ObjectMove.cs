using Erasewise.Engine;

/// <summary>A movable object, released to physics when it leaves a holding zone or by the grid rule.</summary>
public class ObjectMove : MonoBehaviour
{
    public bool ForceActive;
    public bool active;

    public static MapController? map => MapController.instance;

    public void ResetObject() => active = false;

    protected override void OnTriggerExit2D(Collider2D other) => TriggerExited(other);

    public void TriggerExited(Collider2D other)
    {
        if (active || !other.CompareTag("ObjectDel")) return;
        active = true;
        LevelBodies.Release(gameObject, LevelBodies.CurrentMapNo);
        if (LevelBodies.CurrentMultiDraw && map is { } m) StartCoroutine(m.CheckEndGame());
    }

    public void ActiveCap()
    {
        if (ForceActive) return;
        ForceActive = active = true;
        LevelBodies.Release(gameObject, LevelBodies.CurrentMapNo);
    }
}
