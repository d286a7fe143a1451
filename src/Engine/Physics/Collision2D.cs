namespace Erasewise.Engine;

/// <summary>A contact between two colliders, as handed to the collision hooks.</summary>
public class Collision2D
{
    public Collider2D collider { get; init; } = null!;
    public Collider2D otherCollider { get; init; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
