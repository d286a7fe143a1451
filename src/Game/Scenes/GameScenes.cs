using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Scenes;

/// <summary>The two scenes of the game, by build index: 0 the splash, 1 the game.</summary>
public static class GameScenes
{
    public const int Splash = 0, GameScene = 1;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Splash, "Splash", BuildSplash);
        scenes.Register(GameScene, "Game", BuildGame);
    }

    private static void BuildSplash()
    {
        MakeCamera(new Color(0.98f, 0.85f, 0.55f));
        var canvas = Canvas.Create("Canvas");
        Label(canvas.transform, "Erasewise", 120, new Vector2(0, 120));
        Label(canvas.transform, "Loading...", 56, new Vector2(0, -80));
        canvas.gameObject.AddComponent<SplashHold>();
        // The two app-services singletons of the splash scene; both survive the change to the game scene.
        Orvane.Services.AppServicesSetup.CreateServicesHost();
        Orvane.Services.AppServicesSetup.CreateAudioManager();
    }

    private static void BuildGame()
    {
        MakeCamera(new Color(0.55f, 0.8f, 0.95f));
        var canvas = Canvas.Create("Canvas");
        Label(canvas.transform, "Game scene", 96, Vector2.Zero);
    }

    internal static Camera MakeCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }

    internal static Text Label(Transform parent, string text, int size, Vector2 pos)
    {
        var go = new GameObject(text, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(1000, size * 1.6f);
        rt.anchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = new Color(0.15f, 0.15f, 0.2f);
        return t;
    }

    /// <summary>Holds the splash a moment, then loads the game scene.</summary>
    private sealed class SplashHold : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Hold());

        private IEnumerator Hold()
        {
            yield return new WaitForSeconds(1.5f);
            SceneManager.LoadScene(GameScene);
        }
    }
}
