/*
 * Opens the game on one named screen with prepared preferences, runs it for a set number of frames
 * and has the window host write a screenshot. Main fills the preferences before building the
 * engine, then installs the ad layer, the template loader and the scenes before loading one. The
 * splash runs by itself; for other screens a Director component waits a frame and steers the map
 * or UI controller to the wanted moment. A screen's name therefore ties together Screens, Prepare,
 * Frames and Director.Go.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.Window;
using Erasewise.Game.Scenes;
using Orvane.Services.Advertisement;

namespace Erasewise.Tools.Shots;

/// <summary>Opens the game in the window at one chosen moment and saves a screenshot: shots SCREEN LANG FILE.</summary>
public static class Program
{
    /// <summary>
    /// A name missing from the switch in Go, such as "game-erase" or "notice", shows the game scene
    /// as it starts from its preferences.
    /// </summary>
    static readonly string[] Screens =
    {
        "splash", "game-erase", "game-chapter", "game-story", "game-event", "chapters", "chapters-ads", "notice",
        "win", "revive", "reward", "settings", "menu",
    };

    public static int Main(string[] args)
    {
        if (args.Length != 3 || Array.IndexOf(Screens, args[0]) < 0)
        {
            Console.Error.WriteLine("usage: shots SCREEN LANG FILE; screens: " + string.Join(", ", Screens));
            return 2;
        }
        var (screen, lang, file) = (args[0], args[1], args[2]);
        var root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
        var prefs = new MemoryPreferenceStore();
        Prepare(screen, prefs);
        var app = new DesktopAppFacts { DataPath = Path.GetTempPath(), Language = DesktopAppFacts.LanguageFromCode(lang) };
        using var engine = new GameEngine(new EngineOptions { Prefs = prefs, Content = new DirectoryContentSource(root), App = app, Seed = 1 });
        Log.AddSink(new ConsoleLogSink());
        using var window = new WindowHost(engine, new WindowOptions { Frames = Frames(screen), ScreenshotPath = file });
        window.Open();
        Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        // Set before the scene loads, so code that asks about ads while starting already gets
        // these answers.
        AdsController.Ads = new ShowcaseAds(screen is "revive" or "reward" or "chapters-ads");
        // Game object resources are answered by Template. It has to be registered before the scene
        // load, which may ask for a level.
        Resources.RegisterLoader<GameObject>(path => Template(engine, path));
        GameScenes.Register(engine.Scenes);
        engine.LoadSceneNow(screen == "splash" ? GameScenes.Splash : GameScenes.GameScene);
        // screen is set after AddComponent, which is in time because Go reads it after its first
        // yield.
        if (screen != "splash") new GameObject("Director").AddComponent<Director>().screen = screen;
        window.Run();
        return 0;
    }

    /// <summary>
    /// The Director's steps must fit in this count; a new screen gets 90 frames unless it is
    /// listed.
    /// </summary>
    static int Frames(string screen) => screen switch
    {
        "splash" => 130,
        "win" or "reward" => 300,
        "revive" => 170,
        _ => 90,
    };

    static void Prepare(string screen, MemoryPreferenceStore p)
    {
        p.SetInt("CurrentLevel", screen == "notice" ? 5 : 12);
        p.SetString("player_data", "1.0.0");
        p.SetString("ChapterUnlocked", screen == "notice" ? "0,0,0" : screen == "chapters-ads" ? "1,0,0" : "1,1,1");
        p.SetString("Chapter", screen == "reward" ? "4,2,0" : "5,2,0");
        // One entry per chapter, with steps counted from 0: the 2 and 1 in "0,2,1" lead to Story
        // Level 3 and Christmas Level 2, the two paths in Kinds. Change them together, or those
        // screens fall back to the KAV kind.
        p.SetString("CurrentChapter", screen == "reward" ? "4,2,0" : "0,2,1");
        p.SetInt("Hint", 2);
    }

    static readonly Dictionary<string, GamePlay> Kinds = new()
    {
        ["Bonus/Story/Level 3"] = GamePlay.Story,
        ["Bonus/Christmas/Level 2"] = GamePlay.Special,
    };

    // Level templates come with the level issue; until then each level is an empty template of its kind.
    static GameObject Template(GameEngine engine, string path) => engine.BuildTemplate(() =>
    {
        var go = new GameObject(path);
        var m = go.AddComponent<Map>();
        m.gamePlay = Kinds.TryGetValue(path, out var k) ? k : GamePlay.KAV;
        // "Level " is six characters, so "Level 12" gives 12. Chapter paths start with "Bonus/"
        // and get the fixed number 17.
        m.no = path.StartsWith("Level ") ? int.Parse(path[6..]) : 17;
        // Both choice pictures are set whatever the kind, so a story level has something to show.
        m.choose1 = Resources.LoadFile<Sprite>(PrefManagerScene.ChapterPicture("Garden"));
        m.choose2 = Resources.LoadFile<Sprite>(PrefManagerScene.ChapterPicture("Story"));
        return go;
    });

    /// <summary>Puts the game into the chosen moment once the scene has started.</summary>
    sealed class Director : MonoBehaviour
    {
        public string screen = "";

        protected override void Start() => StartCoroutine(Go());

        IEnumerator Go()
        {
            // Lets a frame pass so the scene's controllers exist before their instances are read.
            yield return null;
            var ui = UIController.instance!;
            var map = MapController.instance!;
            switch (screen)
            {
                case "game-chapter": map.LoadMap(true, 0, false, false, false); break;
                case "game-story": map.LoadMap(true, 1, false, false, false); break;
                // The map is loaded a second time because fromNoti is set in between, so this load
                // runs with the flag on.
                case "game-event": map.LoadMap(true, 2, false, false, false); ui.fromNoti = true; map.LoadMap(true, 2, false, false, false); break;
                case "chapters": case "chapters-ads": ui.SwitchPopup(Popup.Chapter); break;
                case "win": map.WinLevel(); break;
                case "revive":
                    map.LoadMap(true, 1, false, false, false);
                    // The fresh map gets a frame to start before it is lost; "reward" waits in the
                    // same way before its win.
                    yield return null;
                    map.LoseLevel();
                    break;
                case "reward": map.LoadMap(true, 0, false, false, false); yield return null; map.WinLevel(); break;
                case "settings": ui.OpenSetting(); break;
                case "menu": ui.SwitchMenu(Popup.MainMenu); break;
            }
        }
    }

    /// <summary>An ad layer with every rewarded placement configured, so the paid choices show.</summary>
    sealed class ShowcaseAds(bool rewarded) : IAdLayer
    {
        /// <summary>
        /// Calls that carry callbacks go to the real manager, while the questions about what is
        /// available get fixed answers.
        /// </summary>
        readonly AdManagers real = new();
        public bool IsTestDevice => false;
        public void ShowInterstitial(string name, Action? showed, Action<bool>? closed) => real.ShowInterstitial(name, showed, closed);
        /// <summary>
        /// Gives one answer for all placements, as chosen by Main for the screen.
        /// </summary>
        public bool RewardedContain(string name) => rewarded;
        public void ShowRewarded(string name, Action<bool> result) => real.ShowRewarded(name, result);
        public bool BannerContain(string name) => false;
        public void ShowBanner(string name) { }
        public void HideCurrentBanner() { }
        public bool NativeContain(string name) => false;
        public bool NativeReady(string name) => false;
        /// <summary>
        /// Forwarded, unlike ShowBanner, because a caller may wait for shown or closed, and an
        /// empty body would leave it without an answer.
        /// </summary>
        public void ShowNative(string name, NativeAdContent? normal, NativeAdContent? collap, Action? shown, Action<bool>? closed) => real.ShowNative(name, normal, collap, shown, closed);
        public void HideNative(string name) { }
    }
}
