/*
 * Checks how objects in a physics level react to contact: checks that decide the level, movables,
 * push zones, corners, joints and bone followers. A typical test loads a map by number, because
 * several rules depend on that number, and then calls TriggerEntered, CollisionEntered or
 * TriggerExited directly with a hand-built collider instead of waiting for the simulation to bring
 * about a contact. Whether the level was decided is read at once from w.Ui.playing, and who won
 * from w.Ui.EndGames after the end sequence has run. A check that has fired stays active and
 * ignores further contacts, so a test that wants a second reaction must clear that flag first.
 */
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Levels;

public class LevelObjectTests
{
    /// <summary>
    /// Returns a world that is already loaded, with the map number in all six places of the order.
    /// The caller disposes it.
    /// </summary>
    static LevelWorld Physics(int no, bool multi = false, string root = "", string objs = "")
    {
        var w = LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), Fixtures.Physics(no, multi, extraRoot: root, extraObjects: objs))), Fixtures.Order(no, no, no, no, no, no));
        w.Load();
        return w;
    }

    /// <summary>
    /// Takes the first win check, so it is valid only after Load has filled curMap.
    /// </summary>
    static ObjectCheck Cup(LevelWorld w) => w.Map.curMap!.ObjWin[0]!;

    /// <summary>
    /// Builds a collider under a parent that has its own body. Normally the child carries the tag
    /// and a second body; with bodyTagged only the parent has the tag and the body, so the target
    /// can be recognised only through it.
    /// </summary>
    static Collider2D Target(string name = "target", bool bodyTagged = false)
    {
        var holder = new GameObject(name + " body");
        var body = holder.AddComponent<Rigidbody2D>();
        // Differs from the child's (1, 1), so a test can tell which of the two bodies a rule
        // changed.
        body.velocity = new Vector2(3, -4);
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform);
        if (bodyTagged) holder.tag = "ObjectTarget"; else go.tag = "ObjectTarget";
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<TargetJoint2D>();
        if (!bodyTagged) go.AddComponent<Rigidbody2D>().velocity = new Vector2(1, 1);
        // A visible tilt, so that a rule which straightens the target can be told from one that
        // leaves it alone.
        go.transform.localEulerAngles = new Vector3(0, 0, 30);
        return go.AddComponent<CircleCollider2D>();
    }

    /// <summary>
    /// On map 10 the contact activates the check but leaves the level running. Maps 3, 55 and 151
    /// each add a side effect on the target, and the multi-draw row changes its masking.
    /// </summary>
    public static TheoryData<int, bool, string> TriggerCases => new()
    {
        // map, multi-draw, expected outcome
        { 7, false, "win" },
        { 7, true, "win" },
        { 10, false, "none" },
        { 55, false, "win" },
        { 3, false, "win" },
        { 151, false, "win" },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void A_target_entering_a_deciding_check(int no, bool multi, string outcome)
    {
        using var w = Physics(no, multi);
        var cup = Cup(w);
        var c = Target();
        cup.TriggerEntered(c);
        Assert.True(cup.active);
        // Play must stop within the call, as no frame is run.
        Assert.Equal(outcome == "win" ? false : true, w.Ui.playing);
        // Each map rule is checked against all the other rows too: map 55 stops the body, map 3
        // turns the 30 degrees to 0, and map 151 switches the joint off. Elsewhere the target must
        // stay as it was built.
        Assert.Equal(no == 55 ? Vector2.Zero : new Vector2(1, 1), c.GetComponent<Rigidbody2D>()!.velocity);
        Assert.Equal(no == 3 ? 0f : 30f, c.transform.localEulerAngles.Z, 3);
        Assert.Equal(no != 151, c.GetComponent<TargetJoint2D>()!.enabled);
        Assert.Equal(multi ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None, c.GetComponent<SpriteRenderer>()!.maskInteraction);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(151)]
    public void Map_rules_skip_what_a_bare_target_lacks(int no)
    {
        using var w = Physics(no, root: ", \"ObjCanErase\": [\"plank\"]");
        // Has only the tag and a collider, so each rule of these maps meets a target without the
        // component it would change.
        var bare = new GameObject("bare") { tag = "ObjectTarget" }.AddComponent<CircleCollider2D>();
        Cup(w).TriggerEntered(bare);
        Assert.False(w.Ui.playing); // decided without a body, joint or sprite on the target
        // Clears the flag because an active check ignores contacts. Its return to true then proves
        // that the collision path ran to its end.
        Cup(w).active = false;
        Cup(w).CollisionEntered(bare); // the collision path too
        Assert.True(Cup(w).active);
    }

    [Fact]
    public void On_a_multi_draw_map_a_lose_check_reached_by_a_target_wins()
    {
        using var w = Physics(7, multi: true,
            objs: ", { \"id\": \"trap\", \"collider\": { \"type\": \"box\", \"trigger\": true }, \"objectCheck\": { \"checkWinLoseObj\": true } }");
        var trap = w.Map.curMap!.transform.Find("trap")!.GetComponent<ObjectCheck>()!;
        // The trap acts as a lose check by being listed in ObjLose; the same setup on the
        // single-draw map 7 loses.
        w.Map.curMap.ObjLose = new ObjectCheck?[] { trap };
        trap.TriggerEntered(Target(bodyTagged: true)); // found through its body's tag
        // 3.2 s outlasts the 3.1 s wait of a win as well as the shorter one of a loss, so
        // whichever verdict was given has arrived.
        w.Host.RunSeconds(3.2f);
        Assert.Equal(new[] { true }, w.Ui.EndGames.Select(e => e.win));
    }

    /// <summary>
    /// The same trap and target give opposite results by map number alone: a loss on map 7, a win
    /// on map 50.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(50, true)]
    public void A_touch_on_a_lose_check_loses_except_on_map_50(int no, bool wins)
    {
        using var w = Physics(no, objs: ", { \"id\": \"trap\", \"collider\": { \"type\": \"box\", \"trigger\": true }, \"objectCheck\": { \"checkWinLoseObj\": true } }");
        var trap = w.Map.curMap!.transform.Find("trap")!.GetComponent<ObjectCheck>()!;
        w.Map.curMap.ObjLose = new ObjectCheck?[] { trap };
        trap.TriggerEntered(Target());
        w.Host.RunSeconds(3.2f);
        Assert.Equal(new[] { wins }, w.Ui.EndGames.Select(e => e.win));
    }

    [Fact]
    public void Map_26_masks_the_target_and_an_active_check_ignores_contacts()
    {
        // A single-draw map, where the target would normally end up unmasked; map 26 is the
        // exception.
        using var w = Physics(26);
        var cup = Cup(w);
        var c = Target();
        cup.TriggerEntered(c);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, c.GetComponent<SpriteRenderer>()!.maskInteraction);
        // The first contact has ended play, so it must be running again for a second decision to
        // be noticeable. It stays running because the check is already active.
        w.Ui.Play.Begin(); // as if a new stroke could decide again
        cup.TriggerEntered(Target("second"));
        Assert.True(w.Ui.playing);
    }

    [Fact]
    public void Non_targets_and_non_deciding_checks_do_not_decide()
    {
        using var w = Physics(7);
        var cup = Cup(w);
        var plain = new GameObject("plain").AddComponent<BoxCollider2D>();
        cup.TriggerEntered(plain);
        cup.CollisionEntered(plain);
        Assert.False(cup.active);
        // With this flag off even a properly tagged target neither activates the check nor ends
        // play.
        cup.checkWinLoseObj = false;
        cup.TriggerEntered(Target());
        Assert.False(cup.active);
        Assert.True(w.Ui.playing);
    }

    [Fact]
    public void A_collision_throws_the_breaking_objects()
    {
        // The shard has no gravity, so its speed comes from the throw alone and the force can be
        // worked out from it. "loose" has no body.
        using var w = Physics(10, objs: ", { \"id\": \"shard\", \"collider\": { \"type\": \"box\", \"size\": [0.2, 0.2] }, \"body\": { \"type\": \"Static\", \"gravityScale\": 0 } }, { \"id\": \"loose\" }");
        var cup = Cup(w);
        var t = w.Map.curMap!.transform;
        var shard = t.Find("shard")!.GetComponent<Rigidbody2D>()!;
        // A body, an object without one and a null: only the first can be thrown, and the other
        // two must not interrupt the loop.
        cup.breakingObjs = new GameObject?[] { shard.gameObject, t.Find("loose")!.gameObject, null };
        cup.CollisionEntered(Target());
        Assert.True(cup.active);
        Assert.True(w.Ui.playing); // map 10: the countdown decides
        Assert.Equal(RigidbodyType2D.Dynamic, shard.bodyType);
        // One physics step of the force: velocity = force / mass * step, the force a whole multiple of 100.
        w.Host.RunFrames(2);
        var f = shard.velocity * shard.mass / Time.fixedDeltaTime;
        // Sideways the force lies between -500 and 400, upwards between 0 and 400, so pieces are
        // never thrown down. The extra 0.5 absorbs rounding.
        Assert.InRange(f.X, -500.5f, 400.5f);
        Assert.InRange(f.Y, -0.5f, 400.5f);
        // Tests for whole hundreds: 300 gives 3 - 3 = 0 and passes, while 250 would leave 0.5 and
        // fail.
        Assert.Equal(0f, MathF.Abs(f.X / 100f - MathF.Round(f.X / 100f)), 2);
        Assert.Equal(0f, MathF.Abs(f.Y / 100f - MathF.Round(f.Y / 100f)), 2);
        Assert.NotEqual(Vector2.Zero, f);
    }

    [Fact]
    public void On_map_3_a_deletable_body_hitting_a_check_freezes_the_erasables()
    {
        using var w = Physics(3, root: ", \"ObjCanErase\": [\"plank\", \"cup\"]", objs: ", { \"id\": \"del\", \"tag\": \"ObjectDel\" }");
        // The body is added after loading, so the rule must look for bodies at the time of
        // contact. "cup" is listed as erasable too but gets none, which covers the skip.
        var plank = w.Map.curMap!.objContain!.transform.Find("plank")!.gameObject.AddComponent<Rigidbody2D>();
        var cup = Cup(w);
        cup.CollisionEntered(w.Map.curMap.transform.Find("del")!.gameObject.AddComponent<BoxCollider2D>());
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, plank.constraints);
        Assert.False(cup.active); // not a target: nothing decided; the cup without a body is skipped
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_falling_object_makes_a_non_deciding_check_let_it_pass()
    {
        using var w = Physics(7, objs: ", { \"id\": \"gate\", \"collider\": { \"type\": \"box\" }, \"animator\": { \"states\": { \"idle\": { \"loop\": true }, \"Hit\": { \"loop\": true } } }, \"objectCheck\": { \"anim\": \"gate\", \"checkWinLoseObj\": false } }");
        var gate = w.Map.curMap!.transform.Find("gate")!.GetComponent<ObjectCheck>()!;
        // An ordinary target must leave the gate solid; only the FallObj tag below turns its
        // collider into a trigger and plays Hit.
        gate.CollisionEntered(Target());
        Assert.False(gate.GetComponent<BoxCollider2D>()!.isTrigger);
        var fall = new GameObject("rock") { tag = "FallObj" }.AddComponent<BoxCollider2D>();
        gate.CollisionEntered(fall);
        Assert.True(gate.GetComponent<BoxCollider2D>()!.isTrigger);
        Assert.Equal("Hit", gate.anim!.CurrentStateName);
    }

    [Fact]
    public void A_movable_leaves_its_holding_zone_once()
    {
        using var w = Physics(7, multi: true, objs: ", { \"id\": \"crate\", \"objectMove\": {} }");
        var crate = w.Map.curMap!.transform.Find("crate")!.GetComponent<ObjectMove>()!;
        var zone = new GameObject("zone") { tag = "ObjectDel" }.AddComponent<BoxCollider2D>();
        // Leaving some other collider does not count; the zone is recognised by its ObjectDel tag.
        crate.TriggerExited(new GameObject("other").AddComponent<BoxCollider2D>());
        Assert.False(crate.active);
        // The crate is defined without a body, so its release has to add one and make it dynamic.
        crate.TriggerExited(zone);
        Assert.True(crate.active);
        Assert.Equal(RigidbodyType2D.Dynamic, crate.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.True(w.Map.drawnOne); // the multi-draw countdown started
        Assert.Equal(5f, w.Map.countdown, 1);
        // Leaving again must not add a second body, which the active flag set by the first exit
        // prevents.
        crate.TriggerExited(zone);
        Assert.Single(crate.GetComponents<Rigidbody2D>());
    }

    [Fact]
    public void The_grid_rule_releases_a_movable_once_without_a_countdown()
    {
        using var w = Physics(31, objs: ", { \"id\": \"crate\", \"body\": { \"type\": \"Static\" }, \"objectMove\": {} }");
        var crate = w.Map.curMap!.transform.Find("crate")!.GetComponent<ObjectMove>()!;
        var body = crate.GetComponent<Rigidbody2D>()!;
        // Releases the crate directly, without a zone. Unlike leaving a zone on a multi-draw map,
        // this must not start the countdown.
        crate.ActiveCap();
        Assert.True(crate.ForceActive && crate.active);
        Assert.Equal((RigidbodyType2D.Dynamic, RigidbodyConstraints2D.FreezeRotation), (body.bodyType, body.constraints)); // map 31 keeps rotation frozen
        Assert.False(w.Map.drawnOne);
        // Put back to Static as a probe: if the second ActiveCap or the zone exit released the
        // crate again, the body would turn dynamic.
        body.bodyType = RigidbodyType2D.Static;
        crate.ActiveCap();
        Assert.Equal(RigidbodyType2D.Static, body.bodyType);
        crate.TriggerExited(new GameObject("zone") { tag = "ObjectDel" }.AddComponent<BoxCollider2D>());
        Assert.Equal(RigidbodyType2D.Static, body.bodyType);
    }

    /// <summary>
    /// In "self" the tagged child has no body of its own, so the push must reach the parent's. In
    /// "parent" the tag itself is found there. In "none" the child is neither tagged nor attached.
    /// </summary>
    [Theory]
    [InlineData("self", true)]
    [InlineData("parent", true)]
    [InlineData("none", false)]
    public void A_push_zone_sets_the_horizontal_velocity_of_targets(string tagged, bool pushed)
    {
        using var w = Physics(7);
        var push = new GameObject("push").AddComponent<Pushing>();
        push.force = 6;
        var parent = new GameObject("p");
        var body = parent.AddComponent<Rigidbody2D>();
        body.velocity = new Vector2(1, -2);
        var child = new GameObject("c");
        if (tagged != "none") child.transform.SetParent(parent.transform);
        if (tagged == "self") child.tag = "ObjectTarget";
        if (tagged == "parent") parent.tag = "ObjectTarget";
        var c = child.AddComponent<CircleCollider2D>();
        push.TriggerEntered(c);
        // The force replaces the horizontal speed rather than adding to it: (1, -2) becomes (6,
        // -2), not (7, -2), and falling is unaffected.
        Assert.Equal(pushed ? new Vector2(6, -2) : new Vector2(1, -2), body.velocity);
    }

    [Fact]
    public void Other_corners_switch_off_after_all_check_corners()
    {
        using var w = Physics(7);
        var check = new GameObject("check").AddComponent<CheckCorners>();
        // Each corner needs its own box and a link to the shared check, through which the touches
        // are gathered.
        CornerObj Corner(string n) { var g = new GameObject(n); var c = g.AddComponent<CornerObj>(); c.box = g.AddComponent<BoxCollider2D>(); c.check = check; return c; }
        var a = Corner("a"); var b = Corner("b"); var c3 = Corner("c"); var other = Corner("o");
        check.cornersCheck = new GameObject?[] { a.gameObject, b.gameObject, c3.gameObject };
        check.otherCorners = new GameObject?[] { other.gameObject };
        // Corners react to the stage cursor's collider; the plain box tried first must change
        // nothing.
        var player = w.Stage.Cursor.GetComponent<CircleCollider2D>()!;
        a.TriggerEntered(new GameObject("x").AddComponent<BoxCollider2D>());
        Assert.True(a.box!.enabled);
        a.TriggerEntered(player);
        b.TriggerEntered(player);
        // Two of the three corners are not enough. The third touch below completes the set and
        // switches the other corner's box off.
        Assert.True(other.box!.enabled);
        c3.TriggerEntered(player);
        Assert.False(other.box.enabled);
    }

    [Fact]
    public void Check_joint_relinks_only_a_different_body()
    {
        using var w = Physics(7, root: ", \"ObjCanErase\": [\"plank\"]");
        var link = new GameObject("link").AddComponent<CheckObjectConnect>();
        link.thisObj = link.gameObject.AddComponent<FixedJoint2D>();
        var a = new GameObject("a").AddComponent<Rigidbody2D>();
        link.objCheck = new GameObject("h").AddComponent<HingeJoint2D>();
        link.objCheck.connectedBody = a;
        // With objCheck set, the joint takes over the body that objCheck is connected to.
        link.CheckJoint();
        Assert.Same(a, link.thisObj.connectedBody);
        // Without objCheck the joint falls back to the body of the first erasable object, which
        // replaces the earlier link.
        link.objCheck = null;
        var plankBody = w.Map.curMap!.ObjCanErase[0]!.AddComponent<Rigidbody2D>();
        link.CheckJoint();
        Assert.Same(plankBody, link.thisObj.connectedBody);
    }

    [Fact]
    public void A_bone_follower_goes_to_its_bone_when_enabled()
    {
        using var w = Physics(7);
        var sk = new GameObject("skel").AddComponent<Skeleton>();
        sk.transform.position = new Vector3(1, 1, 0);
        sk.AddBone("hand", new Vector2(0.5f, 0));
        var go = new GameObject("glove");
        // Switched off before the components are added, so the bone name and skeleton can be
        // filled in before enabling triggers the follow.
        go.SetActive(false);
        var follow = go.AddComponent<BoneFollow>();
        follow.boneFollow = "hand";
        follow.bone = go.AddComponent<BoneFollower>();
        follow.bone.skeleton = sk;
        go.SetActive(true);
        // The skeleton's position plus the bone's offset: 1 + 0.5 = 1.5 across and 1 + 0 = 1 up.
        // No frame runs, so enabling alone must move the object.
        Assert.Equal(new Vector3(1.5f, 1, 0), go.transform.position);
    }
}
