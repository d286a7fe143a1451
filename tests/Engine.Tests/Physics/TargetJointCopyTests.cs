/*
 * Copies a template carrying a `TargetJoint2D`, runs the copy in a headless host for three seconds
 * and checks where the joint has brought it.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using static Erasewise.Engine.Tests.Physics.PhysicsScene;

namespace Erasewise.Engine.Tests.Physics;

/// <summary>A copy of an object with a target joint pulls toward the target its original was given.</summary>
public class TargetJointCopyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_keeps_a_given_target_and_defaults_to_its_own_start_otherwise(bool given)
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("held");
        template.transform.position = new Vector3(-2, 0, 0);
        template.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Dynamic;
        template.AddComponent<CircleCollider2D>().radius = 0.2f;
        var joint = template.AddComponent<TargetJoint2D>();
        // Set on the template before copying, so the copy must take over both the value and the
        // fact that one was given. The two expected places are about 5.4 apart, so the 0.3
        // tolerance cannot confuse them.
        if (given) joint.target = new Vector2(3, 2);
        var copy = EngineObject.Instantiate(template, null);
        host.RunSeconds(3);
        var expected = given ? new Vector2(3, 2) : new Vector2(-2, 0);
        Assert.True(Vector2.Distance(Pos(copy), expected) < 0.3f, $"at {Pos(copy)}");
    }
}
