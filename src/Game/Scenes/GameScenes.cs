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
        PrefManagerScene.Create();
        MakeCamera(new Color(0.98f, 0.85f, 0.55f));
        var canvas = Canvas.Create("Canvas");
        Label(canvas.transform, "Erasewise", 120, new Vector2(0, 120));
        Word(Label(canvas.transform, "Loading", 56, new Vector2(0, -80)), languageNames.loading);
        canvas.gameObject.AddComponent<SplashHold>();
        // The two app-services singletons of the splash scene; both survive the change to the game scene.
        Orvane.Services.AppServicesSetup.CreateServicesHost();
        Orvane.Services.AppServicesSetup.CreateAudioManager();
    }

    private static void BuildGame()
    {
        MakeCamera(new Color(0.55f, 0.8f, 0.95f));
        var canvas = Canvas.Create("Canvas");
        // Placeholder: a few translated words, so the language of a run can be checked by eye.
        Word(Label(canvas.transform, "Christmas", 84, new Vector2(0, 640)), LanguageData.LangTitle, "Christmas", special: true);
        Word(Label(canvas.transform, "1", 48, new Vector2(0, 500)), LanguageData.Lang, "1");
        var words = new[] { languageNames.Level, languageNames.Play, languageNames.Chapter, languageNames.Music, languageNames.Sound, languageNames.Vibrate, languageNames.Reward, languageNames.Noti };
        for (int i = 0; i < words.Length; i++)
            Word(Label(canvas.transform, words[i].ToString(), 64, new Vector2(0, 320 - i * 120)), words[i]);
    }

    private static void Word(Text label, languageNames word) => Word(label, LanguageData.LangUI, "", word);

    private static void Word(Text label, LanguageData table, string key, languageNames word = default, bool special = false)
    {
        var binding = label.gameObject.AddComponent<LanguageUpdate>();
        binding.autoLoad = true;
        binding.languageData = table;
        binding.no = key;
        binding.language = word;
        binding.specialText = special;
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
            PrefManager.instance?.LoadData();
            SceneManager.LoadScene(GameScene);
        }
    }
}
