/*
 * Gives a target that enters the zone a fixed horizontal speed, with the direction taken from the
 * sign of force, and keeps its vertical speed.
 */
using System.Numerics;
using Erasewise.Engine;

/// <summary>A push zone: a target entering it gets a horizontal velocity.</summary>
public class Pushing : MonoBehaviour
{
    public bool left;
    public float force;

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    public void TriggerEntered(Collider2D other)
    {
        var parent = other.transform.parent;
        if (!other.CompareTag("ObjectTarget") && !(parent != null && parent.CompareTag("ObjectTarget"))) return;
        var found = LevelBodies.Found(other.gameObject);
        var body = other.GetComponent<Rigidbody2D>() ?? found;
        if (body == null) return;
        // Sets X instead of adding to it, so repeated entries do not build up speed.
        body.velocity = new Vector2(force, found != null ? found.velocity.Y : body.velocity.Y);
    }
}
