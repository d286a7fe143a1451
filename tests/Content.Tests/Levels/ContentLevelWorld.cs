using System.Numerics;
using System.Text.RegularExpressions;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Game.Scenes;
using Erasewise.Platform.JavaBridge;
using Orvane.Services;
using Orvane.Services.Firebase;

namespace Erasewise.Content.Tests.Levels;

/// <summary>The real game scene over the shipped content, headless: screens, HUD, level stage, progress store and audio.</summary>
public sealed class ContentLevelWorld : IDisposable
{
    public HeadlessHost Host = null!;
    public PrefManager Pref => PrefManager.instance!;
    public UIController Ui => UIController.instance!;
    public MapController Map => MapController.instance!;
    /// <summary>New-chapter notices: the level that offered each and the chapter.</summary>
    public readonly List<(int level, int chapter)> Notices = new();
    int eventsSeen;

    public static string ContentDir => ContentRoot.Find() ?? throw new InvalidOperationException("content folder not found");

    public static ContentLevelWorld Create()
    {
        var w = new ContentLevelWorld();
        var prefs = new MemoryPreferenceStore();
        // A returning player, so the first-run reset leaves the levels alone.
        prefs.SetString("player_data", "1.0.0");
        w.Host = new HeadlessHost(new DirectoryContentSource(ContentDir), prefs: prefs);
        JavaBridgePlatform.Vibrator = () => new FakeVibrator();
        // Remote values are the shipped defaults, as before a first fetch; the ad layer is not started.
        FirebaseManager.LoadSettings();
        GameEngine.Current!.Batch(() =>
        {
            PrefManagerScene.Create();
            if (ServicesManager.instance == null) AppServicesSetup.CreateServicesHost();
            if (Orvane.Services.Audio.AudioManager.instance == null) AppServicesSetup.CreateAudioManager();
        });
        w.Pref.LoadData();
        Assert.Equal(PrefManagerScene.Chapters.Select(c => c.name), w.Pref.chapterNames);
        w.Host.RegisterScene(GameScenes.GameScene, "Game", GameSceneBuilder.Build);
        w.Host.LoadScene(GameScenes.GameScene);
        w.Host.RunFrames(2);
        return w;
    }

    /// <summary>Loads a template by its resource path, as the game does for a main map or a chapter step.</summary>
    public void Load(string path)
    {
        if (path.StartsWith("Bonus/", StringComparison.Ordinal))
        {
            var parts = path.Split('/');
            int chapter = Pref.chapterNames.IndexOf(parts[1]);
            Assert.True(chapter >= 0, "no chapter named " + parts[1]);
            Pref.curProcChapter[chapter] = int.Parse(parts[2]["Level ".Length..]) - 1;
            LoadChapter(chapter);
        }
        else
        {
            Pref.CurrentLevel = 1;
            Pref.CurrentMap = int.Parse(path["Level ".Length..]);
            Map.LoadMap(false, 0, false, false, true);
            Settle();
        }
    }

    public void LoadLevel(int level)
    {
        Pref.CurrentLevel = level;
        Map.LoadMap(false, 0, false, false, false);
        Settle();
    }

    public void LoadChapter(int chapter)
    {
        Map.LoadMap(true, chapter, false, false, false);
        Settle();
    }

    // The player closes a new-chapter notice the load opened, and plays on.
    void Settle()
    {
        eventsSeen = Events.Count;
        if (Ui.notiChapPop is { } noti && noti.gameObject.activeSelf)
        {
            Notices.Add((Pref.CurrentLevel, noti.CurChapterShow));
            Ui.SwitchPopup(Popup.None);
            Ui.pausing = false;
        }
        Host.RunFrames(2);
    }

    static readonly Regex EventName = new("^[A-Z0-9_]+$");

    public List<string> Events => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning && EventName.IsMatch(e.Message)).Select(e => e.Message).ToList();

    /// <summary>Verdicts the screens reported since the last load: true for a win.</summary>
    public List<bool> Verdicts => Events.Skip(eventsSeen).Where(e => e.StartsWith("WIN_LEVEL_") || e.StartsWith("WIN_CHAPTER_") || e.StartsWith("LOSE_LEVEL_") || e.StartsWith("LOSE_CHAPTER_"))
        .Select(e => e.StartsWith("WIN_")).ToList();

    /// <summary>A stroke through world points, the pointer moving about 0.05 units a frame.</summary>
    public void Stroke(Vector2[] world)
    {
        Host.Press(ToScreen(world[0]));
        for (int i = 1; i < world.Length; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(world[i - 1], world[i]) / 0.05f));
            Host.DragTo(ToScreen(world[i]), steps);
        }
        Host.RunFrames(2);
        Host.Release();
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Host.Dispose();
}
