using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;
using Orvane.Services.Audio;

namespace Erasewise.Game.Scenes;

/// <summary>The two scenes of the game, by build index: 0 the splash, 1 the game.</summary>
public static class GameScenes
{
    public const int Splash = 0, GameScene = 1;

    public const string FeedbackMail = "support@erasewise.example.com";
    public const string PrivacyPolicyLink = "https://erasewise.example.com/privacy";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Splash, "Splash", BuildSplash);
        scenes.Register(GameScene, "Game", GameSceneBuilder.Build);
    }

    internal static void BuildSplash()
    {
        MakeCamera(new Color(1f, 0.78f, 0.55f));
        var pref = PrefManager.instance ?? CreateStore();
        if (AudioManager.instance == null) CreateAudio();

        var canvas = Canvas.Create("Canvas");
        var root = canvas.transform;
        var bg = Ui.Img(root, "Background", "bg_splash", Vector2.Zero, Vector2.Zero);
        bg.rectTransform.Stretch();
        Ui.Img(root, "Logo", "logo", new Vector2(0, 330), new Vector2(420, 420));
        var title = Ui.Txt(root, "Title", "Erasewise", 132, new Vector2(0, 0), new Vector2(1000, 200), Color.white);
        title.gameObject.AddComponent<Outline>().effectColor = new Color(0.6f, 0.3f, 0.2f, 0.7f);
        Ui.Txt(root, "Tagline", "Erase to solve!", 56, new Vector2(0, -130), new Vector2(1000, 90), new Color(1, 1, 1, 0.9f));

        var barBg = Ui.Img(root, "BarFrame", "bar_bg", new Vector2(0, -560), new Vector2(760, 70));
        var fill = Ui.Img(barBg.transform, "LoadingBar", "bar_fill", Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch(6);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var percent = Ui.Txt(root, "Percent", "Loading 0%", 52, new Vector2(0, -650), new Vector2(800, 80), Color.white);

        var loaderGo = new GameObject("Loading");
        var loading = loaderGo.AddComponent<LoadingUI>();
        loading.loadingBar = fill.gameObject;
        loading.percent = percent;
        var pop = loaderGo.AddComponent<LoadingPop>();
        pop.pref = pref;
        loading.loadingCompleteEvent.AddListener(pop.StartGame);
    }

    /// <summary>The progress store with this game's chapters; it lives on into the game scene.</summary>
    internal static PrefManager CreateStore()
    {
        var go = new GameObject("PrefManager");
        go.AddComponent<NotDestroyOnLoad>();
        var p = go.AddComponent<PrefManager>();
        p.PrivacyPolicyLink = PrivacyPolicyLink;
        p.chapterReq = new List<int> { 4, 7, 10 };
        foreach (var (name, steps, special) in new[] { ("Garden", 5, false), ("Story", 5, false), ("Christmas", 5, true) })
        {
            p.chapterNames.Add(name);
            p.levelChapters.Add(new LevelChapter
            {
                name = name, TotalLevel = steps, isSpecial = special,
                ChapImage = Ui.Art("Chapters/" + name), iconChap = Ui.Art("Chapters/" + name + "_icon"),
            });
        }
        return p;
    }

    internal static AudioManager CreateAudio()
    {
        var go = new GameObject("AudioManager");
        EngineObject.DontDestroyOnLoad(go);
        var a = go.AddComponent<AudioManager>();
        a.audioSound = go.AddComponent<AudioSource>();
        a.audioMusic = go.AddComponent<AudioSource>();
        foreach (var n in new[] { AudioNames.Button, AudioNames.Win, AudioNames.Win_Chrismas })
            a.audioClips.Add((Resources.Exists("Audio/" + n + ".wav") ? Resources.LoadFile<AudioClip>("Audio/" + n + ".wav") : null) ?? new AudioClip(n));
        return a;
    }

    internal static Camera MakeCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }
}
