/*
 * Checks how LevelTemplates turns a template's JSON into a tree of objects with a filled-in Map,
 * and how Resources.Load then serves it. Tests of the building itself pass text straight to Build
 * and inspect the returned map, objects and errors. Tests of loading put the text in the host's
 * content, call Register and then load by path. Each test creates a HeadlessHost before it builds
 * or loads anything.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Game.Tests.Levels;

public class TemplateLoaderTests
{
    /// <summary>
    /// Twelve rows of ten digits, one per cell. Row 4 puts a 1 in cells 40, 41, 48 and 49, and row
    /// 9 puts a 2 in cells 90 to 99.
    /// </summary>
    const string Rows = """["0000000000","0000000000","0000000000","0000000000","1100000011","0000000000","0000000000","0000000000","0000000000","2222222222","0000000000","0000000000"]""";

    /// <summary>
    /// Two dollar signs let single braces stand as JSON while {{Rows}} is filled in. The root
    /// fields name objects by id before those objects are defined, so references can be resolved
    /// only once the tree exists. Another test edits this text with Replace, which silently does
    /// nothing if the spacing of the ObjWin entry changes.
    /// </summary>
    static string PhysicsDoc => $$"""
    { "format": 1, "no": 5, "gamePlay": "KAV", "PhysicalMap": true, "CanDrawMultiply": false,
      "dataMapWin": null, "dataMapLose": "", "dataCap": {{Rows}}, "waitingTime": 1.5,
      "ObjWin": ["cup"], "ObjLose": [], "ObjCanMove": ["ball"], "ObjCanErase": ["plank"],
      "objContain": "pieces", "objCheckErased": "erasedMark", "LoseEmoji": "emoji", "TutorialObj": "hand",
      "partHint": ["hintArrow"], "changeLayerAfterWin": "ball", "chooseWin": "None",
      "objects": [
        { "id": "pieces", "children": [
          { "id": "plank", "tag": "ObjectDel", "layer": 11, "pos": [0, 1.25], "rot": 15, "scale": [2, 1],
            "sprite": { "shape": "rect", "size": [5, 0.4], "color": "#8B5A2BFF", "order": 2 },
            "destructible": { "pixelsPerUnit": 50 }, "collider": { "type": "kit" }, "body": { "type": "Static" } } ] },
        { "id": "ball", "tag": "ObjectTarget", "pos": [0, 1.7], "sprite": { "shape": "circle", "size": [0.5, 0.5] },
          "collider": { "type": "circle", "radius": 0.25 }, "body": { "type": "Kinematic", "constraints": "FreezeRotation" } },
        { "id": "cup", "pos": [0, -2], "animator": { "states": { "idle": { "loop": true }, "Active": { "duration": 0.2, "next": "idle" } },
            "triggers": { "Active": { "from": "*", "to": "Active" } } },
          "collider": { "type": "box", "size": [1, 0.3], "trigger": true },
          "objectCheck": { "anim": "cup", "breakingObjs": ["ball"], "checkWinLoseObj": true } },
        { "id": "hintArrow", "active": false, "pos": [0, 1.25], "sprite": { "shape": "rect", "size": [1, 0.2] } },
        { "id": "hand", "pos": [0.5, 1.0], "sprite": { "shape": "circle", "size": [0.3, 0.3] } },
        { "id": "erasedMark", "active": false },
        { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.8, 0.8] } }
      ] }
    """;

    [Fact]
    public void Builds_the_object_tree_with_fields_and_references()
    {
        // Build receives its text as an argument, so the content source can be empty.
        using var host = new HeadlessHost(new MemoryContentSource());
        var b = LevelTemplates.Build("Level 0005", PhysicsDoc);
        Assert.Empty(b.Errors);
        var map = b.Map!;
        Assert.True(b.Template!.IsTemplate);
        Assert.Equal("Level 0005", b.Template.name);
        Assert.Equal((5, true, false, 1.5f), (map.no, map.PhysicalMap, map.CanDrawMultiply, map.waitingTime));
        // The field decides what an id resolves to: ObjWin takes the object's ObjectCheck,
        // ObjCanErase and objContain take the object itself, and changeLayerAfterWin takes its
        // SpriteRenderer.
        Assert.Same(b.Objects["cup"].GetComponent<ObjectCheck>(), Assert.Single(map.ObjWin));
        Assert.Empty(map.ObjLose);
        Assert.Same(b.Objects["plank"], Assert.Single(map.ObjCanErase));
        Assert.Same(b.Objects["pieces"], map.objContain);
        Assert.Same(b.Objects["ball"].GetComponent<SpriteRenderer>(), map.changeLayerAfterWin);
        // The document never mentions Anim; a reference that is left out stays null and raises no
        // error.
        Assert.Null(map.Anim);

        var plank = b.Objects["plank"];
        Assert.Same(b.Objects["pieces"].transform, plank.transform.parent);
        Assert.Equal(("ObjectDel", 11), (plank.tag, plank.layer));
        // Positions and scales are written with two numbers; the third becomes 0 for a position
        // and 1 for a scale.
        Assert.Equal(new Vector3(0, 1.25f, 0), plank.transform.localPosition);
        Assert.Equal(15f, plank.transform.localRotation);
        Assert.Equal(new Vector3(2, 1, 1), plank.transform.localScale);
        Assert.NotNull(plank.GetComponent<DestructibleCollider>());
        // The "kit" collider leaves the shape to DestructibleCollider, so no plain box may be
        // added beside it.
        Assert.Null(plank.GetComponent<BoxCollider2D>());
        var sprite = plank.GetComponent<SpriteRenderer>()!.sprite!;
        // A size of 5 by 0.4 units at 50 pixels per unit gives a picture of 250 by 20 pixels.
        Assert.Equal((50f, 250f, 20f), (sprite.pixelsPerUnit, sprite.rect.width, sprite.rect.height)); // same world size at the asked density
        Assert.Equal(RigidbodyType2D.Static, plank.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(2, plank.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, b.Objects["ball"].GetComponent<Rigidbody2D>()!.constraints);

        var check = b.Objects["cup"].GetComponent<ObjectCheck>()!;
        Assert.True(check.checkWinLoseObj);
        // An object may refer to itself: the cup's check names "cup" and gets the cup's own
        // animator.
        Assert.Same(b.Objects["cup"].GetComponent<Animator>(), check.anim);
        Assert.Same(b.Objects["ball"], Assert.Single(check.breakingObjs));
        Assert.True(b.Objects["cup"].GetComponent<BoxCollider2D>()!.isTrigger);
        Assert.False(b.Objects["hintArrow"].activeSelf);

        // Rows join into the comma list the grid reads; a null win pattern on a physics map is all zeros.
        var cap = map.dataCap.Split(',');
        Assert.Equal(120, cap.Length);
        // The range leaves out its end, so these are cells 40, 41 and 42, the start of row 4. This
        // proves that rows are joined top to bottom without losing or shifting a cell.
        Assert.Equal(new[] { "1", "1", "0" }, cap[40..43]);
        Assert.Equal("2", cap[95]);
        Assert.Equal(LevelTemplates.Zeros(120), map.dataMapWin);
        Assert.Equal("", map.dataMapLose);
    }

    sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        readonly float tol;
        public Vec2Tolerance(float t) { tol = t; }
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Instantiated_copies_point_into_themselves()
    {
        using var host = new HeadlessHost(Fixtures.Content(("Level 0005", PhysicsDoc)));
        // Register must come before the first load, since it is what lets Resources build level
        // paths from the host's content.
        LevelTemplates.Register();
        var t = Resources.Load<GameObject>("Level 0005")!;
        Assert.Same(t, Resources.Load<GameObject>("Level 0005")); // built once, then cached
        var a = EngineObject.Instantiate(t);
        var map = a.GetComponent<Map>()!;
        Assert.False(a.IsTemplate);
        // References are moved over to the copy's own children. If they still pointed at the
        // template, playing one copy would change the cached original and every later copy of it.
        Assert.Same(a.transform.Find("cup")!.GetComponent<ObjectCheck>(), map.ObjWin[0]);
        Assert.NotSame(t.GetComponent<Map>()!.ObjWin[0], map.ObjWin[0]);
        Assert.Same(a.transform.Find("pieces")!.gameObject, map.objContain);
    }

    [Theory]
    [InlineData("UI/Toast")]
    [InlineData("Level 0099")]
    [InlineData("Bonus/None/Level 1")]
    public void Paths_that_are_not_shipped_templates_give_none(string path)
    {
        // UI/Toast does exist in the content, so its null result comes from the kind of path and
        // not from a missing file. The other two paths look like levels but have no file.
        using var host = new HeadlessHost(Fixtures.Content(("Level 0005", PhysicsDoc), ("UI/Toast", "{}")));
        LevelTemplates.Register();
        Assert.Null(Resources.Load<GameObject>(path));
    }

    [Fact]
    public void Loading_logs_what_the_checks_find_with_file_and_object()
    {
        // The ball has a collider and a body but no objectCheck, so it exists as an object yet
        // cannot serve as an ObjWin entry.
        var doc = PhysicsDoc.Replace("\"ObjWin\": [\"cup\"]", "\"ObjWin\": [\"ball\"]");
        using var host = new HeadlessHost(Fixtures.Content(("Level 0005", doc)));
        LevelTemplates.Register();
        Assert.NotNull(Resources.Load<GameObject>("Level 0005")); // still built, leniently
        // The logged line names the file, the field and the object, which is what someone editing
        // the JSON needs to find the mistake.
        Assert.Contains(host.Errors, e => e == "Level 0005.json: ObjWin: object 'ball' has no ObjectCheck");
    }

    [Fact]
    public void Animator_keys_address_children_by_path_and_triggers_move_states()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        // Gives pick1 a key whose target id does not exist. The replaced text must match the
        // fixture exactly, or no key is added and the expected error never appears.
        var b = LevelTemplates.Build("Bonus/Story/Level 1", Fixtures.Story(1101).Replace(
            "\"pick1\": { \"duration\": 1, \"next\": \"Win Loop 1\" }",
            "\"pick1\": { \"duration\": 1, \"next\": \"Win Loop 1\", \"keys\": [ { \"t\": 0, \"target\": \"fox\", \"pos\": [1, 2] } ] }")
        );
        // There is no fox in that template: reported.
        Assert.Contains(b.Errors, e => e.Message.Contains("animator key: no object with id 'fox'"));

        var story = Fixtures.Story(1101);
        var ok = LevelTemplates.Build("Bonus/Story/Level 1", story);
        Assert.Empty(ok.Errors);
        var ctl = ok.Map!.AnimMain!.controller!;
        Assert.Equal("intro", ctl.defaultState);
        // A trigger's "from" and "to" become a transition, while a state's "next", checked below,
        // names the state that follows when it has played out.
        Assert.Contains(ctl.transitions, t => t.trigger == "Choose2" && t.from == "idle" && t.to == "pick2");
        Assert.Equal("Win Loop 2", ctl.Find("pick2")!.next);
    }

    [Fact]
    public void A_key_on_a_child_gets_the_child_path()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        // The fox sits two levels below the animated scene, and its id differs in case from its
        // name, so the test can tell whether paths are built from ids or from names.
        var json = """
        { "format": 1, "no": 1101, "gamePlay": "Story", "AnimMain": "scene", "Anim": ["scene"], "chooseWin": "choose1",
          "choose1": { "shape": "circle" }, "choose2": { "shape": "rect" }, "LoseEmoji": "emoji",
          "objects": [
            { "id": "scene", "animator": { "initial": "idle", "states": { "idle": { "loop": true },
                "pick1": { "duration": 1, "next": "Win Loop 1", "keys": [ { "t": 0, "target": "fox", "pos": [1, 2], "active": true } ] },
                "Win Loop 1": { "loop": true }, "Win Loop 2": { "loop": true } },
              "triggers": { "Choose1": { "from": ["idle"], "to": "pick1" }, "Choose2": { "from": ["idle"], "to": "idle" } } },
              "children": [ { "id": "box", "name": "Box", "children": [ { "id": "fox", "name": "Fox" } ] } ] },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } } ] }
        """;
        var b = LevelTemplates.Build("Bonus/Story/Level 1", json);
        Assert.Empty(b.Errors);
        var keys = b.Map!.AnimMain!.controller!.Find("pick1")!.keys;
        // The single JSON key sets both a position and the active flag, and each property becomes
        // a key of its own with the same path.
        Assert.Equal(2, keys.Count);
        // The path is made of names and starts below the animated object: "Box/Fox", without
        // "scene".
        Assert.All(keys, k => Assert.Equal("Box/Fox", k.path));
    }
}
