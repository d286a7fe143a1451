using System.Collections;
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.App.Showcase;

/// <summary>
/// A level on its own: the check grid, the brush and one shipped template, played with the mouse.
/// ERASEWISE_LEVEL picks the map (default 1); ERASEWISE_LEVELS_DEMO=half|win draws a scripted stroke for screenshots.
/// </summary>
public static class LevelsShowcase
{
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Levels", Build);

    static void Build()
    {
        var store = PrefManagerScene.Create();
        int map = int.TryParse(Environment.GetEnvironmentVariable("ERASEWISE_LEVEL"), out var m) ? m : 1;
        store.levelDes = new List<int> { map };
        store.CurrentLevel = 1;
        var ui = new GameObject("UI").AddComponent<UIController>();
        var stage = LevelStage.Build(ui);
        stage.Camera.backgroundColor = new Color(0.55f, 0.8f, 0.95f);
        var driver = new GameObject("Level Driver").AddComponent<LevelDriver>();
        driver.stage = stage;
        driver.demo = Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_DEMO") ?? "";
    }

    /// <summary>Loads the level once the scene runs; replays it after each end.</summary>
    sealed class LevelDriver : MonoBehaviour
    {
        public LevelStage stage = null!;
        public string demo = "";

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            yield return null;
            stage.Map.LoadMap(false, 0, false, false, false);
            if (demo.Length > 0) yield return Demo(demo == "win" ? 1.6f : 0.8f);
        }

        // The brush's own stepping along a line, with the cursor where the finger would be.
        IEnumerator Demo(float length)
        {
            var b = stage.Brush;
            var from = new Vector2(-0.8f, 0.75f);
            b.posCur = from;
            stage.Cursor.SetActive(true);
            for (float d = 0; d <= length; d += 0.05f)
            {
                var p = from + new Vector2(d, 0);
                stage.Cursor.transform.position = new Vector3(p, 0);
                b.endPos = p;
                b.changePos();
                yield return null;
            }
            yield return new WaitForFixedUpdate();
            yield return null;
            stage.Cursor.SetActive(false);
            if (demo == "win") stage.Map.CheckDone();
        }
    }
}
