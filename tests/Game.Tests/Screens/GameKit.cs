using System.Text.RegularExpressions;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Game.Tests.AdPolicy;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The game scene on a headless engine with a scripted ad layer; levels are templates of a chosen kind.</summary>
sealed class GameKit : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAds Ads { get; } = new();
    /// <summary>Game type of each template path; missing paths load as erase levels.</summary>
    public Dictionary<string, GamePlay> Kinds { get; } = new();

    public GameKit(Action<MemoryPreferenceStore>? prefs = null, bool realAds = false)
    {
        var store = new MemoryPreferenceStore();
        // A returning player: the first-run reset would put every stored level back to 1.
        store.SetString("player_data", "1.0.0");
        prefs?.Invoke(store);
        Host = new HeadlessHost(new DirectoryContentSource(ContentRoot.Find()!), prefs: store);
        if (!realAds) AdsController.Ads = Ads;
        // Remote values come from the shipped defaults, as before a first fetch.
        Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        Resources.RegisterLoader<GameObject>(path =>
        {
            var kind = Kinds.TryGetValue(path, out var k) ? k : GamePlay.KAV;
            return GameEngine.Current!.BuildTemplate(() =>
            {
                var go = new GameObject(path);
                var m = go.AddComponent<Map>();
                m.gamePlay = kind;
                m.no = path.StartsWith("Level ") ? int.Parse(path[6..]) : 1;
                return go;
            });
        });
        Host.RegisterScene(GameScenes.Splash, "Splash", GameScenes.BuildSplash);
        Host.RegisterScene(GameScenes.GameScene, "Game", GameSceneBuilder.Build);
    }

    /// <summary>Opens the game scene as the splash would leave it: store loaded, then the scene.</summary>
    public GameKit Open(Action<UIController>? scene = null)
    {
        GameScenes.EnsureServices();
        Pref.LoadData();
        Host.LoadScene(GameScenes.GameScene);
        scene?.Invoke(Ui);
        Host.RunFrames(2);
        return this;
    }

    public PrefManager Pref => PrefManager.instance!;
    public UIController Ui => UIController.instance!;
    public MapController Map => MapController.instance!;
    public GamePopup Hud => Ui.gamePlay!;

    static readonly Regex EventName = new("^[A-Z0-9_]+$");

    /// <summary>Analytics events sent so far, in order.</summary>
    public List<string> Events => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning && EventName.IsMatch(e.Message)).Select(e => e.Message).ToList();

    public int Clicks => Host.PlayedSounds.Count(s => s.Clip == AudioNames.Button);

    public void Win()
    {
        Map.WinLevel();
        Host.RunSeconds(3.3f);
    }

    public void Lose()
    {
        Map.LoseLevel();
        Host.RunSeconds(0.7f);
    }

    public static void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.isActiveAndEnabled, b.name + " is not shown");
        b.Click();
    }

    public void Tap(Button b)
    {
        var r = ((RectTransform)b.transform).GetScreenRect();
        Host.Tap(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    public void Dispose() => Host.Dispose();
}
