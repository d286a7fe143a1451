using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Scenes;

namespace Erasewise.App.Showcase;

/// <summary>
/// One shipped level in the game scene with its screens, played with the mouse.
/// ERASEWISE_LEVEL picks the map (default 1); ERASEWISE_LEVELS_DEMO=half|win draws a scripted stroke for screenshots;
/// ERASEWISE_LEVELS_DEMO=cut plays a small physics map of its own: a cut through the plank drops the ball into the cup.
/// ERASEWISE_LEVELS_OPEN=settings|chapters opens that popup over the level (screenshots of its texts with --lang).
/// </summary>
public static class LevelsShowcase
{
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Levels", Build);

    static void Build()
    {
        var demo = Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_DEMO") ?? "";
        if (demo == "cut")
            Resources.RegisterLoader<GameObject>(p => p == MapController.MainPath(CutDemoMap) ? LevelTemplates.Build(p, CutDemoJson).Template : null);
        // Without the splash nothing waits for the remote values: the shipped defaults give the chapter list.
        if (Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_OPEN") is { Length: > 0 }) Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        GameSceneBuilder.Build();
        var driver = new GameObject("Level Driver").AddComponent<LevelDriver>();
        driver.demo = demo;
    }

    const int CutDemoMap = 901;

    const string CutDemoJson = """
        { "format": 1, "no": 901, "gamePlay": "KAV", "PhysicalMap": true, "CanDrawMultiply": false, "ObjEraseCanMove": false,
          "dataMapWin": null, "dataCap": "", "LoseEmoji": "emoji", "objContain": "pieces", "objCheckErased": "marker",
          "ObjWin": ["cup"], "ObjLose": [], "ObjCanMove": ["ball"], "ObjCanErase": ["plank"],
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [11, 12], "trigger": true } },
            { "id": "pieces", "children": [
              { "id": "plank", "tag": "ObjectDel", "layer": 11, "pos": [0, 1],
                "sprite": { "shape": "rect", "size": [4, 0.4], "color": "#8B5A2BFF", "order": 2 },
                "destructible": { "pixelsPerUnit": 32 }, "collider": { "type": "kit" }, "body": { "type": "Static" } } ] },
            { "id": "ball", "tag": "ObjectTarget", "pos": [0, 1.4], "sprite": { "shape": "circle", "size": [0.3, 0.3], "color": "#E04040FF", "order": 3 },
              "collider": { "type": "circle", "radius": 0.15 }, "body": { "type": "Kinematic" } },
            { "id": "cup", "pos": [0, -3], "sprite": { "shape": "rect", "size": [2, 0.4], "color": "#3070D0FF", "order": 1 },
              "collider": { "type": "box", "size": [2, 0.4], "trigger": true }, "objectCheck": { "checkWinLoseObj": true } },
            { "id": "marker", "active": false },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
          ] }
        """;

    /// <summary>Waits for the level on screen, then draws the demo stroke.</summary>
    sealed class LevelDriver : MonoBehaviour
    {
        public string demo = "";

        // Woken after the store and before the screens start, which load the first level.
        protected override void Awake()
        {
            var store = PrefManager.instance!;
            bool cut = Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_DEMO") == "cut";
            int map = cut ? CutDemoMap : int.TryParse(Environment.GetEnvironmentVariable("ERASEWISE_LEVEL"), out var m) ? m : 1;
            store.levelDes = new List<int> { map };
            store.CurrentLevel = 1;
        }

        protected override void Start()
        {
            if (demo.Length > 0) StartCoroutine(Run());
            if (Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_OPEN") is { Length: > 0 } open) StartCoroutine(Open(open));
        }

        static IEnumerator Open(string popup)
        {
            yield return new WaitUntil(() => UIController.instance is { playing: true });
            var ui = UIController.instance!;
            if (popup == "settings") ui.OpenSetting();
            else if (popup == "chapters") ui.SwitchPopup(Popup.Chapter);
            else Log.Error("ERASEWISE_LEVELS_OPEN: no popup \"" + popup + "\" (settings, chapters)");
        }

        IEnumerator Run()
        {
            yield return new WaitUntil(() => MapController.instance is { curMap: not null } && UIController.instance is { playing: true });
            yield return new WaitForSeconds(0.5f);
            if (demo == "cut") yield return Cut(MapController.instance!);
            else yield return Demo(MapController.instance!, demo == "win");
        }

        // The brush's physics stepping along a zigzag under the ball, then the finger lifts.
        static IEnumerator Cut(MapController map)
        {
            var b = map.scr!;
            var cursor = b.erase!;
            var eraser = b.extraErase!;
            var path = new[] { new Vector2(-0.1f, 1.7f), new Vector2(-0.1f, 0.3f), new Vector2(0.1f, 0.3f), new Vector2(0.1f, 1.7f) };
            b.posCur = b.endPos = path[0];
            eraser.transform.position = new Vector3(path[0], 0);
            eraser.SetActive(true);
            cursor.SetActive(true);
            for (int k = 1; k < path.Length; k++)
            {
                float len = Vector2.Distance(path[k - 1], path[k]);
                for (float d = 0.05f; d <= len + 1e-4f; d += 0.05f)
                {
                    var p = Vector2.Lerp(path[k - 1], path[k], Math.Min(1f, d / len));
                    cursor.transform.position = new Vector3(p, 0);
                    b.endPos = p;
                    b.changePos();
                    yield return null;
                }
            }
            cursor.SetActive(false);
            eraser.SetActive(false);
            map.ActiveMap();
        }

        // The brush's own stepping along the level's first winning stroke (its first half for "half"), with the
        // cursor where the finger would be.
        IEnumerator Demo(MapController map, bool whole)
        {
            var stroke = WinningStroke(map.curMap!.no);
            if (stroke.Count < 2)
            {
                Log.Error("ERASEWISE_LEVELS_DEMO: map " + map.curMap.no + " has no winning stroke in its solution file");
                yield break;
            }
            if (!whole) stroke = stroke.Take(Math.Max(2, stroke.Count / 2)).ToList();
            var b = map.scr!;
            var cursor = b.erase!;
            b.posCur = stroke[0];
            cursor.SetActive(true);
            for (int k = 1; k < stroke.Count; k++)
            {
                float len = Vector2.Distance(stroke[k - 1], stroke[k]);
                for (float d = 0; d <= len + 1e-4f; d += 0.05f)
                {
                    var p = Vector2.Lerp(stroke[k - 1], stroke[k], len > 0 ? Math.Min(1f, d / len) : 1f);
                    cursor.transform.position = new Vector3(p, 0);
                    b.endPos = p;
                    b.changePos();
                    yield return null;
                }
            }
            yield return new WaitForFixedUpdate();
            yield return null;
            if (!whole) yield break; // cursor left in place for the picture
            cursor.SetActive(false);
            map.CheckDone();
        }

        /// <summary>The world points of the first winning case of the map's solution file.</summary>
        static List<Vector2> WinningStroke(int map)
        {
            var file = Resources.Load<TextAsset>(MapController.MainPath(map) + ".solution");
            if (file == null) return new List<Vector2>();
            using var doc = System.Text.Json.JsonDocument.Parse(file.text);
            foreach (var c in doc.RootElement.GetProperty("cases").EnumerateArray())
                if (c.TryGetProperty("expect", out var e) && e.GetString() == "win" && c.TryGetProperty("strokes", out var strokes))
                    return strokes[0].EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToList();
            return new List<Vector2>();
        }
    }
}
