using System.Numerics;

namespace Erasewise.Engine;

/// <summary>A 3D box on a scene object; no physics runs on it: ad clients hit-test the views they were given through it.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;
}
