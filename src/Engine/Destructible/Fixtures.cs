namespace Erasewise.Engine;

/// <summary>Marks a point that holds a destructible piece (levels look for it on a piece or its children).</summary>
public sealed class Fixture : MonoBehaviour
{
}

/// <summary>Marks an object whose fixtures work together; a piece holding one is left in place.</summary>
public sealed class FixtureGroup : MonoBehaviour
{
}

/// <summary>Joins to a fixture; levels ask which fixture it is connected to.</summary>
public sealed class FixtureJoint : MonoBehaviour
{
    public Fixture? connectedFixture;
}
