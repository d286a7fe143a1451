/*
 * Runs small scenes in a `HeadlessHost` to check that a `Skeleton`'s bones carry what hangs on
 * them: a `BoneFollower`'s position, keys played by an `Animator`, and the tint of sprites. Bones
 * are added parent first, as children name their parent, and changes made by moving or animating a
 * bone reach the follower when the host runs frames.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Skeleton;

public class SkeletonTests
{
    [Fact]
    public void Bone_follower_stays_on_its_bone_as_the_bone_moves()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("rig");
        rig.transform.position = new Vector3(1, 1, 0);
        var skeleton = rig.AddComponent<Erasewise.Engine.Skeleton>();
        skeleton.AddBone("root", Vector2.Zero);
        skeleton.AddBone("hand", new Vector2(0.5f, 0), "root");
        var follower = new GameObject("hat").AddComponent<BoneFollower>();
        follower.skeleton = skeleton;
        Assert.True(follower.SetBone("hand"));
        // No frame has run yet, so `SetBone` itself must place the follower: rig at (1, 1) plus
        // the hand's 0.5.
        Assert.Equal(new Vector3(1.5f, 1, 0), follower.transform.position);
        skeleton.SetBonePosition("root", new Vector2(0, 2));
        host.RunFrames(1);
        Assert.Equal(new Vector3(1.5f, 3, 0), follower.transform.position);
        Assert.False(follower.SetBone("tail"));
        host.RunFrames(3);
        Assert.Single(host.Errors); // reported once, not every frame
    }

    [Fact]
    public void Animator_moves_bones_and_the_follower_goes_along()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("rig");
        var skeleton = rig.AddComponent<Erasewise.Engine.Skeleton>();
        skeleton.AddBone("arm", Vector2.Zero);
        skeleton.AddBone("hand", new Vector2(1, 0), "arm");
        // The hand rises from y = 0 to 2 in one second, so after half a second it is near 1; the
        // range below allows about 0.1 s of difference in timing.
        var state = new AnimState { name = "wave", duration = 1f, loop = true };
        state.keys.Add(new AnimKey { time = 0, path = "arm/hand", property = AnimProperty.Position, vector = new Vector3(1, 0, 0) });
        state.keys.Add(new AnimKey { time = 1, path = "arm/hand", property = AnimProperty.Position, vector = new Vector3(1, 2, 0) });
        rig.AddComponent<Animator>().controller = new AnimatorController { defaultState = "wave", states = { state } };
        var follower = new GameObject("glove").AddComponent<BoneFollower>();
        follower.skeleton = skeleton;
        follower.boneName = "hand";
        host.RunSeconds(0.5f);
        var y = follower.transform.position.Y;
        Assert.InRange(y, 0.8f, 1.2f);
        // Exact equality requires the follower to read the bone after the animator moved it in
        // that frame; the other order would leave it one frame behind.
        Assert.Equal(skeleton.FindBone("hand")!.position, follower.transform.position);
    }

    [Fact]
    public void Skeleton_colour_tints_the_sprites_under_it()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("rig");
        var skeleton = rig.AddComponent<Erasewise.Engine.Skeleton>();
        var body = skeleton.AddBone("body", Vector2.Zero);
        var sr = body.gameObject.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 0.5f, 1, 1);
        skeleton.color = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 1), sr.color);
        skeleton.color = Color.white;
        // White has to bring back the sprite's own colour, so the tint must be worked out from
        // that and not from the last tinted value, which would leave 0.5, 0.25, 0.5.
        Assert.Equal(new Color(1, 0.5f, 1, 1), sr.color);
        Assert.Equal(Color.white, skeleton.color);
    }
}
