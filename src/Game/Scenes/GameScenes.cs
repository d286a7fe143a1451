/*
 * Registers builders for the splash and game scenes, and builds the splash in code. Register hands
 * the registry method references, so it builds no scene itself. BuildSplash gets the progress
 * store from EnsureServices, lays out the artwork and loading bar, then gives the store to
 * LoadingPop, whose StartGame is attached to LoadingUI's completion event.
 */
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

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Splash, "Splash", BuildSplash);
        scenes.Register(GameScene, "Game", GameSceneBuilder.Build);
    }

    internal static void BuildSplash()
    {
        Camera.CreateMain(new Color(1f, 0.78f, 0.55f));
        var pref = EnsureServices();

        var canvas = Ui.Layer("Canvas");
        var root = canvas.transform;
        var bg = Ui.Img(root, "Background", "bg_splash", Vector2.Zero, Vector2.Zero);
        bg.rectTransform.Stretch();
        Ui.Img(root, "Logo", "logo", new Vector2(0, 330), new Vector2(420, 420));
        var title = Ui.Txt(root, "Title", "Erasewise", 132, new Vector2(0, 0), new Vector2(1000, 200), Color.white);
        title.gameObject.AddComponent<Outline>().effectColor = new Color(0.6f, 0.3f, 0.2f, 0.7f);
        Ui.Word(Ui.Txt(root, "LoadingWord", "Loading", 60, new Vector2(0, -470), new Vector2(1000, 90), Color.white), languageNames.loading);

        // Positions are centres: the frame spans y -595 to -525, the word above ends at -515 and
        // the percent text below starts at -610, leaving gaps of 10 and 15.
        var barBg = Ui.Img(root, "BarFrame", "bar_bg", new Vector2(0, -560), new Vector2(760, 70));
        var fill = Ui.Img(barBg.transform, "LoadingBar", "bar_fill", Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch(6);
        // Filled mode makes fillAmount the visible share of the width: 0 starts the bar empty, 0.5
        // would show half.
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
        // Attached after pref is set, so StartGame cannot run from this event without the store.
        loading.loadingCompleteEvent.AddListener(pop.StartGame);
    }

    /// <summary>The progress store and the two app-services singletons, made once; all survive the scene change.</summary>
    internal static PrefManager EnsureServices()
    {
        var pref = PrefManager.instance;
        if (pref == null) pref = PrefManagerScene.Create(); // not ??: a destroyed store must count as none
        // Each singleton is tested separately, so one that is missing is created without
        // duplicating the others.
        if (Orvane.Services.ServicesManager.instance == null) Orvane.Services.AppServicesSetup.CreateServicesHost();
        if (AudioManager.instance == null) Orvane.Services.AppServicesSetup.CreateAudioManager();
        return pref;
    }

}
