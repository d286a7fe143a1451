using System.Numerics;

namespace Erasewise.Engine;

/// <summary>A contact between two colliders, as handed to the collision hooks of one side.</summary>
public class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider { get; init; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; init; } = null!;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody2D? rigidbody { get; init; }

    public Rigidbody2D? otherRigidbody { get; init; }

    /// <summary>Velocity of the other side relative to this side when the contact was reported.</summary>
    public Vector2 relativeVelocity { get; init; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
