/*
 * Checks what fixed, hinge and target joints hold and when they let go. Each test starts its own
 * HeadlessHost, builds bodies with the PhysicsScene helpers, adds a joint and runs simulated time
 * before it compares world positions. The host's error list then separates a quiet release from a
 * reported misuse.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using static Erasewise.Engine.Tests.Physics.PhysicsScene;

namespace Erasewise.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void Fixed_joint_holds_two_bodies_together_until_connected_elsewhere()
    {
        using var host = new HeadlessHost();
        var anchor = Box("anchor", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Static);
        var hanging = Box("hanging", new Vector2(1.5f, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var joint = hanging.AddComponent<FixedJoint2D>();
        joint.connectedBody = anchor.GetComponent<Rigidbody2D>();
        // The free ball is the control: one second of gravity takes it from 5 to about 0.1, so the
        // hanging box staying near 5 must be the joint's doing.
        var faller = Ball("faller", new Vector2(4, 5), 0.3f);
        host.RunSeconds(1);
        Assert.InRange(Pos(hanging).Y, 4.95f, 5.05f);
        Assert.InRange(Pos(hanging).X, 1.45f, 1.55f);
        Assert.True(Pos(faller).Y < 1, "the free ball falls meanwhile");

        // Re-linked to a falling body: it now goes down with that body, keeping its distance.
        var carrier = Box("carrier", new Vector2(-2, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        // One frame brings the carrier into the simulation while the old link still holds, so the
        // offset is measured, at about (3.5, 0), just before the switch.
        host.RunFrames(1);
        var before = Pos(hanging) - Pos(carrier);
        joint.connectedBody = carrier.GetComponent<Rigidbody2D>();
        host.RunSeconds(1);
        Assert.True(Pos(hanging).Y < 2, $"the joined body falls with its new partner: {Pos(hanging)}");
        Assert.True(Vector2.Distance(before, Pos(hanging) - Pos(carrier)) < 0.1f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Joint_to_a_destroyed_body_lets_go_quietly_and_a_joint_to_itself_is_an_error()
    {
        using var host = new HeadlessHost();
        var anchor = Box("anchor", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Kinematic);
        var hanging = Box("hanging", new Vector2(1.5f, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        hanging.AddComponent<HingeJoint2D>().connectedBody = anchor.GetComponent<Rigidbody2D>();
        host.RunSeconds(1);
        Assert.True(Pos(hanging).Y > 3, "held by the hinge");
        EngineObject.Destroy(anchor);
        host.RunSeconds(1);
        Assert.True(Pos(hanging).Y < 1, "falls once its partner is gone");
        Assert.Empty(host.Errors);

        var self = Box("self", new Vector2(10, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        self.AddComponent<FixedJoint2D>().connectedBody = self.GetComponent<Rigidbody2D>();
        // Box adds no Rigidbody2D unless a body type is passed, so this hinge has no body to act
        // on. It gives the second error; the self-joint gives the first.
        var noBody = Box("no body", new Vector2(20, 5), new Vector2(1, 1));
        noBody.AddComponent<HingeJoint2D>();
        host.RunSeconds(0.2f);
        Assert.Equal(2, host.Errors.Count());
    }

    [Fact]
    public void Hinge_without_connected_body_pins_to_the_world_and_swings()
    {
        using var host = new HeadlessHost();
        var bob = Ball("bob", new Vector2(2, 5), 0.2f);
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The anchor is an offset from the bob, so the swing radius is 2, which the distance check
        // allows to stretch by 0.1.
        hinge.anchor = new Vector2(-2, 0); // pinned at (0, 5)
        host.RunSeconds(0.6f);
        Assert.InRange(Vector2.Distance(Pos(bob), new Vector2(0, 5)), 1.9f, 2.1f);
        Assert.True(Pos(bob).Y < 4.5f, "swung down");
    }

    [Fact]
    public void Target_joint_pulls_toward_its_target_until_disabled()
    {
        using var host = new HeadlessHost();
        var body = Ball("body", new Vector2(0, 0), 0.2f);
        var target = body.AddComponent<TargetJoint2D>();
        target.target = new Vector2(3, 2);
        host.RunSeconds(3);
        Assert.True(Vector2.Distance(Pos(body), new Vector2(3, 2)) < 0.3f, $"at {Pos(body)}");
        target.enabled = false;
        host.RunSeconds(1);
        // A second of free fall covers about 4.9 units, enough to go from the target's height of 2
        // to well below 0.
        Assert.True(Pos(body).Y < 0, "falls when the joint is off");
    }
}
