/*
 * Checks which bodies and layers change when a cut starts physics and some objects carry fixtures.
 * The tests extend the CutMaps template with JSON fragments for nails, crates and a joint, make
 * one stroke, and read layers and body types straight afterwards. The fragments start with a comma
 * because the template pastes them behind existing entries.
 */
using Erasewise.Engine;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.PhysicsMaps;

/// <summary>Fixtures, fixture groups and the fixture joint of map 20 at the physics start.</summary>
public class FixtureTests
{
    /// <summary>
    /// Goes inside the plank's own object. Local x -1.5 is world -1.35 after the 0.9 scale, so a
    /// middle cut leaves the nail on the left piece.
    /// </summary>
    const string Nail = ", \"children\": [ { \"id\": \"nail\", \"pos\": [-1.5, 0], \"fixture\": {} } ]";

    static string Map20Objects(bool withJoint) => """
        , { "id": "crate", "pos": [3, 3], "collider": { "type": "box", "size": [0.3, 0.3] }, "body": { "type": "Kinematic" },
            "children": [ { "id": "f2", "fixture": {} } ] }
        """ + (withJoint ? ", { \"id\": \"hook\", \"fixtureJoint\": { \"connectedFixture\": \"f1\" } }" : "");

    /// <summary>
    /// The joint names f1, so f1 keeps layer 0 in each row. With the joint present, f2 and the nail
    /// move to layer 13 on map 20 but stay at 0 on map 7, which shows that the rule depends on the
    /// map number.
    /// </summary>
    [Theory]
    [InlineData(20, true, LevelGrid.Layer13, 0)]
    [InlineData(7, true, 0, 0)]
    [InlineData(20, false, 0, 1)] // a content fault: logged, the rule skipped, physics still starts
    public void On_map_20_what_the_joint_does_not_hold_sends_its_first_child_to_layer_13(int no, bool withJoint, int freeLayer, int skipped)
    {
        var json = CutMaps.Template(no, eraseMoves: true, move: "[\"ball\", \"crate\"]", plank: Nail,
            root: withJoint ? ", \"jointObj\": \"hook\"" : "",
            ball: ", \"children\": [ { \"id\": \"f1\", \"fixture\": {} } ]", objects: Map20Objects(withJoint));
        using var w = CutMaps.World(no, json);
        w.Stroke(CutMaps.EndCut);
        Assert.True(w.Map.activePhysicMap);
        Assert.Equal(0, CutMaps.Obj(w, "f1").layer); // held by the joint
        Assert.Equal(freeLayer, CutMaps.Obj(w, "f2").layer);
        Assert.Equal(freeLayer, CutMaps.Obj(w, "nail").layer); // a piece's first child too, when erasables move
        Assert.Equal(skipped, w.Errors.Count(e => e.Contains("layer 13 rule is skipped")));
    }

    /// <summary>
    /// Ball and crate are both listed in ObjCanMove. The ball turning Dynamic proves that physics
    /// started, so the crate's Kinematic body is due to its fixture group.
    /// </summary>
    [Fact]
    public void Single_draw_leaves_a_fixture_group_body_as_it_is()
    {
        var crate = ", { \"id\": \"crate\", \"pos\": [3, 3], \"collider\": { \"type\": \"box\", \"size\": [0.3, 0.3] }, \"body\": { \"type\": \"Kinematic\" }, \"fixtureGroup\": {} }";
        using var w = CutMaps.World(7, CutMaps.Template(7, move: "[\"ball\", \"crate\"]", objects: crate));
        w.Stroke(CutMaps.EndCut);
        Assert.Equal(RigidbodyType2D.Kinematic, CutMaps.Obj(w, "crate").GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(RigidbodyType2D.Dynamic, CutMaps.Obj(w, "ball").GetComponent<Rigidbody2D>()!.bodyType);
    }

    [Fact]
    public void Multi_draw_wakes_the_cut_piece_that_holds_no_fixture_and_leaves_the_nailed_one()
    {
        using var w = CutMaps.World(8, CutMaps.Template(8, multi: true, eraseMoves: true, plank: Nail));
        w.Stroke(CutMaps.MiddleCut);
        var pieces = CutMaps.Pieces(w);
        Assert.Equal(2, pieces.Count);
        var nailed = Assert.Single(pieces, p => p.GetComponentInChildren<Fixture>() != null);
        var free = Assert.Single(pieces, p => p != nailed);
        // Equal placement matters below: y is read from the free piece but also serves as the
        // starting height of the nailed one.
        Assert.True(nailed.transform.position.X == free.transform.position.X); // both keep the plank's placement
        Assert.Equal(RigidbodyType2D.Static, nailed.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(RigidbodyType2D.Dynamic, free.GetComponent<Rigidbody2D>()!.bodyType);
        float y = free.transform.position.Y;
        w.Host.RunSeconds(0.5f);
        Assert.True(free.transform.position.Y < y - 0.5f);
        Assert.Equal(y, nailed.transform.position.Y, 3);
    }
}
