using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Scenes;

namespace Erasewise.App.Showcase;

/// <summary>
/// One shipped level in the game scene with its screens, played with the mouse.
/// ERASEWISE_LEVEL picks the map (default 1); ERASEWISE_LEVELS_DEMO=half|win draws a scripted stroke for screenshots.
/// </summary>
public static class LevelsShowcase
{
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Levels", Build);

    static void Build()
    {
        GameSceneBuilder.Build();
        var driver = new GameObject("Level Driver").AddComponent<LevelDriver>();
        driver.demo = Environment.GetEnvironmentVariable("ERASEWISE_LEVELS_DEMO") ?? "";
    }

    /// <summary>Waits for the level on screen, then draws the demo stroke.</summary>
    sealed class LevelDriver : MonoBehaviour
    {
        public string demo = "";

        // Woken after the store and before the screens start, which load the first level.
        protected override void Awake()
        {
            var store = PrefManager.instance!;
            int map = int.TryParse(Environment.GetEnvironmentVariable("ERASEWISE_LEVEL"), out var m) ? m : 1;
            store.levelDes = new List<int> { map };
            store.CurrentLevel = 1;
        }

        protected override void Start()
        {
            if (demo.Length > 0) StartCoroutine(Run());
        }

        IEnumerator Run()
        {
            yield return new WaitUntil(() => MapController.instance is { curMap: not null } && UIController.instance is { playing: true });
            yield return new WaitForSeconds(0.5f);
            yield return Demo(MapController.instance!, demo == "win" ? 1.6f : 0.8f);
        }

        // The brush's own stepping along a line, with the cursor where the finger would be.
        IEnumerator Demo(MapController map, float length)
        {
            var b = map.scr!;
            var cursor = b.erase!;
            var from = new Vector2(-0.8f, 0.75f);
            b.posCur = from;
            cursor.SetActive(true);
            for (float d = 0; d <= length; d += 0.05f)
            {
                var p = from + new Vector2(d, 0);
                cursor.transform.position = new Vector3(p, 0);
                b.endPos = p;
                b.changePos();
                yield return null;
            }
            yield return new WaitForFixedUpdate();
            yield return null;
            if (demo == "half") yield break; // cursor left in place for the picture
            cursor.SetActive(false);
            map.CheckDone();
        }
    }
}
