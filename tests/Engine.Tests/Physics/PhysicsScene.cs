/*
 * Gives the physics tests their building blocks: Box and Ball make a placed object with a collider
 * and, on request, a rigid body, and Pos reads its position back in two dimensions. HookRecorder
 * is added to such an object to log its contacts in the order they arrive, as text for comparing
 * and as Collision2D values for closer checks.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Physics;

/// <summary>Records the contact hooks it receives as short lines.</summary>
public sealed class HookRecorder : MonoBehaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Collision2D> Collisions = new();
    protected internal override void OnCollisionEnter2D(Collision2D c) { Lines.Add($"collision enter {c.collider.name}"); Collisions.Add(c); }
    protected internal override void OnCollisionExit2D(Collision2D c) => Lines.Add($"collision exit {c.collider.name}");
    protected internal override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"trigger enter {other.name}");
    protected internal override void OnTriggerExit2D(Collider2D other) => Lines.Add($"trigger exit {other.name}");
}

internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, RigidbodyType2D? body = null, int layer = 0, float angle = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        go.transform.rotationZ = angle;
        // A null body type means no Rigidbody2D at all, which differs from passing Static.
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Unlike Box, a ball is dynamic by default, so a ball without a body needs an explicit null.
    /// </summary>
    public static GameObject Ball(string name, Vector2 at, float radius = 0.25f, bool trigger = false, RigidbodyType2D? body = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    public static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
