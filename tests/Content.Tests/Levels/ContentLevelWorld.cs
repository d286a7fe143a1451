using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.JavaBridge;
using Orvane.Services.Audio;
using Orvane.Services.Firebase;

namespace Erasewise.Content.Tests.Levels;

/// <summary>Screen controller that notes the end of each level.</summary>
public sealed class EndRecordingUi : UIController
{
    public readonly List<(bool win, bool reward)> EndGames = new();
    /// <summary>New-chapter notices: the level that offered each and the chapter.</summary>
    public readonly List<(int level, int chapter)> Notices = new();
    public override void EndGame(bool win, bool canReward) => EndGames.Add((win, canReward));
    public override void ShowChapter(int chapter) => Notices.Add((PrefManager.instance!.CurrentLevel, chapter));
}

/// <summary>A headless game scene over the shipped content: progress store, level stage and a recording screen controller.</summary>
public sealed class ContentLevelWorld : IDisposable
{
    public HeadlessHost Host = null!;
    public LevelStage Stage = null!;
    public EndRecordingUi Ui = null!;
    public PrefManager Pref = null!;
    public MapController Map => Stage.Map;

    public static string ContentDir => ContentRoot.Find() ?? throw new InvalidOperationException("content folder not found");

    public static ContentLevelWorld Create()
    {
        var w = new ContentLevelWorld();
        w.Host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        JavaBridgePlatform.Vibrator = () => new FakeVibrator();
        FirebaseManager.LoadSettings();
        GameEngine.Current!.Batch(() =>
        {
            w.Pref = new GameObject("Prefs").AddComponent<PrefManager>();
            PrefManagerScene.Configure(w.Pref);
            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            audio.audioClips.AddRange(new[] { new AudioClip(AudioNames.Win), new AudioClip(AudioNames.Win_Chrismas) });
            var ui = new GameObject("UI");
            w.Ui = ui.AddComponent<EndRecordingUi>();
            w.Ui.testMode = false;
            w.Ui.gamePlay = ui.AddComponent<GamePopup>();
            w.Stage = LevelStage.Build(w.Ui);
        });
        w.Host.RunFrames(1);
        // The level order and chapters from the shipped defaults, as the store builds them at start.
        w.Pref.LoadData();
        Assert.Equal(PrefManagerScene.Chapters.Select(c => c.name), w.Pref.chapterNames);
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
            Map.LoadMap(true, chapter, false, false, false);
        }
        else
        {
            Pref.CurrentLevel = 1;
            Pref.CurrentMap = int.Parse(path["Level ".Length..]);
            Map.LoadMap(false, 0, false, false, true);
        }
    }

    /// <summary>A stroke through world points, the pointer moving about 0.05 units a frame.</summary>
    public void Stroke(Vector2[] world)
    {
        Host.Press(Stage.ToScreen(world[0]));
        for (int i = 1; i < world.Length; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(world[i - 1], world[i]) / 0.05f));
            Host.DragTo(Stage.ToScreen(world[i]), steps);
        }
        Host.RunFrames(2);
        Host.Release();
    }

    public void Dispose() => Host.Dispose();
}
