using System.Text.RegularExpressions;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Game.Tests.AdPolicy;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The game scene on a headless engine with a scripted ad layer; levels are templates of a chosen kind.</summary>
sealed class GameKit : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAds Ads { get; } = new();
    /// <summary>Game type of each level path the content does not ship; others load as drawing maps.</summary>
    public Dictionary<string, GamePlay> Kinds { get; } = new();
    /// <summary>Main-sequence maps load as small drawing maps with a hint part even where the content ships them.</summary>
    public bool FixtureLevels { get; set; }
    /// <summary>Template JSON by level path, taking the place of a shipped or made-up template.</summary>
    public Dictionary<string, string> Templates { get; } = new();

    public GameKit(Action<MemoryPreferenceStore>? prefs = null, bool realAds = false, MemoryPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        // A returning player: the first-run reset would put every stored level back to 1.
        store.SetString("player_data", "1.0.0");
        prefs?.Invoke(store);
        Host = new HeadlessHost(new DirectoryContentSource(ContentRoot.Find()!), prefs: store);
        if (!realAds) AdsController.Ads = Ads;
        // Remote values come from the shipped defaults, as before a first fetch.
        Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        // Shipped templates load as they are; any other level path gets a small complete template of the chosen kind.
        Resources.RegisterLoader<GameObject>(path =>
        {
            if (Templates.TryGetValue(path, out var given))
            {
                var made = LevelTemplates.Build(path, given);
                Assert.Empty(made.Errors);
                return made.Template;
            }
            if (!LevelTemplates.IsLevelPath(path)) return null;
            if (Resources.ReadText("Resources/" + path + ".json") != null && !(FixtureLevels && path.StartsWith("Level "))) return null;
            var kind = Kinds.TryGetValue(path, out var k) ? k : GamePlay.KAV;
            int no = path.StartsWith("Level ") ? int.Parse(path[6..]) : 1;
            var json = kind == GamePlay.Story
                ? Fixtures.Story(no)
                : Fixtures.Drawing(no, Fixtures.Ones(43, 44), gamePlay: kind.ToString());
            var build = LevelTemplates.Build(path, json);
            Assert.Empty(build.Errors);
            return build.Template;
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

    /// <summary>Screen point of a world point under the game camera.</summary>
    public static System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new System.Numerics.Vector3(world, 0));
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>Plays the first stroke set of a shipped template's solution file that gives the outcome asked for.</summary>
    public void PlaySolution(string templatePath, string expect)
    {
        var file = Path.Combine(ContentRoot.Find()!, "Resources", templatePath + ".solution.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var found = doc.RootElement.GetProperty("cases").EnumerateArray().First(c => c.GetProperty("expect").GetString() == expect);
        foreach (var stroke in found.GetProperty("strokes").EnumerateArray())
        {
            var pts = stroke.EnumerateArray().Select(p => ToScreen(new System.Numerics.Vector2(p[0].GetSingle(), p[1].GetSingle()))).ToArray();
            Host.Press(pts[0]);
            foreach (var pt in pts.Skip(1)) Host.DragTo(pt, 10);
            Host.RunFrames(2);
            Host.Release();
        }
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
