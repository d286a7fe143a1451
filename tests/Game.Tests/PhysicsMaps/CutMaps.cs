using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.PhysicsMaps;

/// <summary>
/// Small physics templates with a real destructible plank: a ball rests on the plank and a cup waits below.
/// The template is scaled 0.9 at load, so the plank lies at world y 0.9 from x -1.8 to 1.8.
/// </summary>
public static class CutMaps
{
    public const float PlankY = 0.9f;

    /// <summary>A vertical zigzag under the ball: cuts a hole about 0.6 wide in the middle of the plank.</summary>
    public static readonly Vector2[] MiddleCut = { new(-0.1f, 1.7f), new(-0.1f, 0.3f), new(0.1f, 0.3f), new(0.1f, 1.7f) };

    /// <summary>A notch at the right end, far from the ball.</summary>
    public static readonly Vector2[] EndCut = { new(1.6f, 1.7f), new(1.6f, 0.3f) };

    public static string Template(int no, bool multi = false, bool eraseMoves = false, string cap = "",
        string win = "[\"cup\"]", string lose = "[]", string root = "", string objects = "", string ball = "", string plankBody = "Static", string move = "[\"ball\"]", string plank = "")
        => $$"""
        { "format": 1, "no": {{no}}, "gamePlay": "KAV", "PhysicalMap": true,
          "CanDrawMultiply": {{(multi ? "true" : "false")}}, "ObjEraseCanMove": {{(eraseMoves ? "true" : "false")}},
          "dataMapWin": null, "dataCap": "{{cap}}", "LoseEmoji": "emoji", "objContain": "pieces", "objCheckErased": "marker",
          "ObjWin": {{win}}, "ObjLose": {{lose}}, "ObjCanMove": {{move}}, "ObjCanErase": ["plank"] {{root}},
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [11, 12], "trigger": true } },
            { "id": "pieces", "children": [
              { "id": "plank", "tag": "ObjectDel", "layer": 11, "pos": [0, 1],
                "sprite": { "shape": "rect", "size": [4, 0.4], "color": "#8B5A2BFF" },
                "destructible": { "pixelsPerUnit": 32 }, "collider": { "type": "kit" }, "body": { "type": "{{plankBody}}" } {{plank}} } ] },
            { "id": "ball", "tag": "ObjectTarget", "pos": [0, 1.4], "sprite": { "shape": "circle", "size": [0.3, 0.3] },
              "collider": { "type": "circle", "radius": 0.15 }, "body": { "type": "Kinematic" } {{ball}} },
            { "id": "cup", "pos": [0, -3], "collider": { "type": "box", "size": [2, 0.4], "trigger": true },
              "objectCheck": { "checkWinLoseObj": true } },
            { "id": "marker", "active": false },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
            {{objects}}
          ] }
        """;

    /// <summary>A loaded game scene playing the template as the only level.</summary>
    public static LevelWorld World(int no, string json)
    {
        var w = LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), json)), Fixtures.Order(no, no, no, no, no, no));
        w.Load();
        w.Host.RunFrames(1);
        return w;
    }

    public static GameObject Obj(LevelWorld w, string name) => Find(w.Map.curMap!.transform, name) ?? throw new InvalidOperationException("no object " + name);

    static GameObject? Find(Transform t, string name)
    {
        foreach (var c in t)
        {
            if (c.gameObject.name == name) return c.gameObject;
            if (Find(c, name) is { } r) return r;
        }
        return null;
    }

    public static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);

    /// <summary>The live objects under the piece parent.</summary>
    public static List<GameObject> Pieces(LevelWorld w)
        => w.Map.curMap!.objContain!.transform.Cast<Transform>().Where(c => c != null).Select(c => c.gameObject).ToList();
}
