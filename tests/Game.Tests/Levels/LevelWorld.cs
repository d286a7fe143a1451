/*
 * Supplies the headless scene and the JSON templates that the level tests run against.
 * LevelWorld.Create starts a host, builds the stage around recording screens and points the
 * screens, the HUD and the event sink at one Timeline list, so a test can assert order across
 * them. A test then seeds progress through Pref, calls Load, drives input with Stroke or time with
 * Host, and reads Timeline, Events, Errors or Ui.EndGames. Fixtures turns cell patterns into
 * template JSON and wraps it in an in-memory content source. The log sink is registered globally,
 * so each world has to be disposed.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.JavaBridge;
using Orvane.Services.Audio;

namespace Erasewise.Game.Tests.Levels;

/// <summary>Screen controller that records what the level code asks of it, on one timeline.</summary>
public sealed class RecordingUi : UIController
{
    /// <summary>
    /// Not readonly because LevelWorld.Create swaps in the world's shared list; entries added
    /// before that swap stay in the discarded one.
    /// </summary>
    public List<string> Timeline = new();
    /// <summary>
    /// The same calls as the EndGame timeline entries, kept as typed values with the engine time so
    /// that tests can count verdicts without parsing text.
    /// </summary>
    public readonly List<(bool win, bool reward, double at)> EndGames = new();
    bool reload;
    void Add(string s) => Timeline.Add(s);
    /// <summary>
    /// Records each assignment, even one that leaves the value unchanged, so a repeated set shows
    /// up as a second "reloadMap=True" or "reloadMap=False".
    /// </summary>
    public override bool reloadMap { get => reload; set { reload = value; Add("reloadMap=" + value); } }
    public override void ActiveBtnBar(bool win, bool reloadMap) => Add($"ActiveBtnBar {win} {reloadMap}");
    public override void changedSprErase() => Add("changedSprErase");
    public override void SwitchPopup(Popup popup) => Add("SwitchPopup " + popup);
    public override void ShowChapter(int chapter) => Add("ShowChapter " + chapter);
    public override void changeSprite() => Add("changeSprite");
    public override void storyPrecessUpdate(int i) => Add("storyPrecessUpdate " + i);
    public override void gamePopUpChangeTextLevel() => Add("gamePopUpChangeTextLevel");
    /// <summary>The last value the per-frame update gave the choice buttons.</summary>
    public bool? ChoiceButtons;
    /// <summary>
    /// Kept off the timeline, since a call per frame would bury the other entries. The field stays
    /// null until the first call.
    /// </summary>
    public override void showChooseBtn(bool value) => ChoiceButtons = value;
    public override void EndGame(bool win, bool canReward) { Add($"EndGame {win} {canReward}"); EndGames.Add((win, canReward, Time.time)); }
    public override void ShowWinEffect() => Add("ShowWinEffect");
    public override void HideShowEnd() => Add("HideShowEnd");
}

/// <summary>
/// Its entries carry a "hud." prefix because storyPrecessUpdate exists on both screens and would
/// otherwise read the same on the shared timeline.
/// </summary>
public sealed class RecordingHud : GamePopup
{
    public List<string> Timeline = new();
    public override void showEndGame() => Timeline.Add("hud.showEndGame");
    public override void storyPrecessUpdate(int i) => Timeline.Add("hud.storyPrecessUpdate " + i);
    public override void CheckHintCount() => Timeline.Add("hud.CheckHintCount");
}

/// <summary>Puts analytics events (logged at warning level) on the same timeline.</summary>
sealed class TimelineSink : ILogSink
{
    readonly List<string> timeline;
    public TimelineSink(List<string> t) { timeline = t; }
    /// <summary>
    /// Two filters pick out events: the level must be Warning and the text must look like an event
    /// name. "PLAY_LEVEL_007" passes; a sentence such as "Level template not found: Level 0042"
    /// fails on its spaces and lower-case letters.
    /// </summary>
    public void Write(LogLevel level, string message) { if (level == LogLevel.Warning && IsEvent(message)) timeline.Add("event " + message); }
    /// <summary>
    /// The length test is needed because All returns true for an empty string.
    /// </summary>
    static bool IsEvent(string m) => m.Length > 0 && m.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '_');
}

/// <summary>A headless game scene with the level stage, a progress store and recording screens.</summary>
public sealed class LevelWorld : IDisposable
{
    public HeadlessHost Host = null!;
    public LevelStage Stage = null!;
    public RecordingUi Ui = null!;
    public RecordingHud Hud = null!;
    public AudioManager Audio = null!;
    readonly FakeVibrator vibrator = new();
    public PrefManager Pref = null!;
    public readonly List<string> Timeline = new();
    /// <summary>
    /// Kept so that Dispose can remove exactly the sink that Create registered.
    /// </summary>
    TimelineSink? sink;

    public MapController Map => Stage.Map;
    public scratch Brush => Stage.Brush;
    /// <summary>
    /// Evaluated afresh on each enumeration, so clearing Timeline also clears the events. The slice
    /// drops the six characters of "event ".
    /// </summary>
    public IEnumerable<string> Events => Timeline.Where(t => t.StartsWith("event ")).Select(t => t[6..]);
    public IEnumerable<string> Errors => Host.Errors;
    public IReadOnlyList<long> Vibrations => vibrator.Durations;
    public IEnumerable<string> Sounds => Host.PlayedSounds.Select(s => s.Clip);

    /// <summary>
    /// Builds the scene in dependency order: host, log sink, vibrator hook, then the objects. It
    /// runs one frame but does not call Load, so a test can still change progress or attach objects
    /// first.
    /// </summary>
    public static LevelWorld Create(IContentSource? content = null, Action<PrefManager>? setup = null, bool testMode = true)
    {
        var w = new LevelWorld();
        w.Host = new HeadlessHost(content);
        w.sink = new TimelineSink(w.Timeline);
        // Registered before any object is built, so events logged while the scene is being set up
        // reach the timeline too; tests that compare exact events clear it before they load.
        Log.AddSink(w.sink);
        // The hook is static, so with two worlds alive the vibrations go to the one created last.
        JavaBridgePlatform.Vibrator = () => w.vibrator;
        GameEngine.Current!.Batch(() =>
        {
            w.Pref = new GameObject("Prefs").AddComponent<PrefManager>();
            w.Pref.LogEnable = true;
            // One table without rows stands in for the four language files, so no test depends on
            // translated text.
            var noRows = new TextAsset("table", "{\"ListMap\":[]}");
            w.Pref.langFile = w.Pref.langChapFile = w.Pref.langTitleFile = w.Pref.langUIFile = noRows;
            w.Audio = new GameObject("Audio").AddComponent<AudioManager>();
            w.Audio.audioClips.AddRange(new[] { new AudioClip(AudioNames.Win), new AudioClip(AudioNames.Win_Chrismas) });
            var ui = new GameObject("UI");
            w.Ui = ui.AddComponent<RecordingUi>();
            w.Ui.Timeline = w.Timeline;
            w.Ui.testMode = testMode;
            w.Hud = ui.AddComponent<RecordingHud>();
            w.Hud.Timeline = w.Timeline;
            w.Ui.gamePlay = w.Hud;
            // Comes last because the stage is built around the UI, which by now has its HUD, its
            // timeline and its test mode.
            w.Stage = LevelStage.Build(w.Ui);
        });
        // Runs once the store and the stage exist but before the first frame, so that frame
        // already sees the seeded progress.
        setup?.Invoke(w.Pref);
        w.Host.RunFrames(1);
        return w;
    }

    /// <summary>
    /// With the defaults this loads the main-sequence map for Pref.CurrentLevel. The chapter
    /// argument is a zero-based index into Pref.chapterNames and matters when isChapter is true.
    /// </summary>
    public void Load(bool isChapter = false, int chapter = 0, bool reloadPhys = false, bool opengame = false, bool pickLevel = false)
        => Map.LoadMap(isChapter, chapter, reloadPhys, opengame, pickLevel);

    /// <summary>A stroke through world points, the pointer moving about 0.05 units per frame; held two frames before the lift.</summary>
    public void Stroke(params Vector2[] world)
    {
        // Needs at least one point, as an empty array throws here. A single point gives a press, a
        // short hold and a release.
        Host.Press(Stage.ToScreen(world[0]));
        for (int i = 1; i < world.Length; i++)
        {
            // Points 0.12 apart give 2.4, rounded up to 3 steps. The minimum of 1 covers two equal
            // points, whose distance of zero would otherwise give no step.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(world[i - 1], world[i]) / 0.05f));
            Host.DragTo(Stage.ToScreen(world[i]), steps);
        }
        Host.RunFrames(2);
        Host.Release();
    }

    /// <summary>A stroke along the centres of the given cells.</summary>
    public void StrokeCells(params int[] cells) => Stroke(cells.Select(LevelGrid.CellCenter).ToArray());

    /// <summary>
    /// Detaches the sink before the host shuts down. Left registered, it would go on collecting
    /// events from later worlds into this timeline.
    /// </summary>
    public void Dispose()
    {
        if (sink != null) Log.RemoveSink(sink);
        Host.Dispose();
    }
}

/// <summary>Small level templates written for the tests.</summary>
public static class Fixtures
{
    /// <summary>A full pattern with the given cells set.</summary>
    public static string Pattern(params (int cell, int value)[] cells)
    {
        var v = new int[LevelGrid.CellCount];
        // Unlisted cells stay 0 and a cell listed twice keeps its last value. For example (5, 2),
        // (7, 1), (8, 1) gives 0,0,0,0,0,2,0,1,1 followed by zeros up to the cell count. An index
        // outside the grid throws.
        foreach (var (c, x) in cells) v[c] = x;
        return string.Join(",", v);
    }

    public static string Ones(params int[] cells) => Pattern(cells.Select(c => (c, 1)).ToArray());

    /// <summary>
    /// Adds quotes without escaping, so the text passed in must not contain quotes or backslashes.
    /// </summary>
    static string Q(string s) => "\"" + s + "\"";

    /// <summary>A drawing map whose whole play area is erasable and drawable.</summary>
    public static string Drawing(int no, string win, string lose = "", string extraRoot = "", string extraObjects = "", string gamePlay = "KAV")
        => $$"""
        { "format": 1, "no": {{no}}, "gamePlay": {{Q(gamePlay)}}, "PhysicalMap": false,
          "dataMapWin": {{Q(win)}}, "dataMapLose": {{Q(lose)}},
          "TutorialObj": "hand", "LoseEmoji": "emoji", "partHint": ["hint"] {{extraRoot}},
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [8, 10], "trigger": true } },
            { "id": "paper", "layer": 8, "sprite": { "shape": "rect", "size": [6, 7], "mask": "VisibleOutsideMask" },
              "collider": { "type": "box", "size": [8, 10], "trigger": true } },
            { "id": "hand", "pos": [2, -3], "sprite": { "shape": "circle", "size": [0.4, 0.4] } },
            { "id": "hint", "active": false, "sprite": { "shape": "circle", "size": [0.4, 0.4] } },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
            {{extraObjects}}
          ] }
        """;

    /// <summary>A physics map: single- or multi-draw, with a cap pattern.</summary>
    public static string Physics(int no, bool multi, string cap = "", string extraRoot = "", string extraObjects = "")
        => $$"""
        { "format": 1, "no": {{no}}, "gamePlay": "KAV", "PhysicalMap": true, "CanDrawMultiply": {{(multi ? "true" : "false")}},
          "dataMapWin": null, "dataCap": {{Q(cap)}}, "LoseEmoji": "emoji", "objContain": "pieces",
          "ObjWin": ["cup"], "ObjLose": [], "objCheckErased": "marker" {{extraRoot}},
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [8, 10], "trigger": true } },
            { "id": "pieces", "children": [
              { "id": "plank", "tag": "ObjectDel", "layer": 11, "pos": [0, 1], "collider": { "type": "box", "size": [4, 0.4] } } ] },
            { "id": "cup", "pos": [0, -2], "collider": { "type": "box", "size": [1, 0.3], "trigger": true },
              "objectCheck": { "checkWinLoseObj": true } },
            { "id": "ball", "tag": "ObjectTarget", "pos": [0, 1.6], "collider": { "type": "circle", "radius": 0.2 },
              "sprite": { "shape": "circle", "size": [0.4, 0.4] } },
            { "id": "marker", "active": false },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
            {{extraObjects}}
          ] }
        """;

    /// <summary>
    /// A story map with two choices, where chooseWin names the right one. The triggers leave only
    /// from "idle", which "intro" reaches after 0.5 seconds, so a test has to run past that before
    /// choosing. Each pick plays for 1 second and then enters its endless win loop.
    /// </summary>
    public static string Story(int no, string chooseWin = "choose2", bool withAnim = true)
        => $$"""
        { "format": 1, "no": {{no}}, "gamePlay": "Story", "AnimMain": "scene", "Anim": {{(withAnim ? "[\"scene\"]" : "null")}},
          "chooseWin": {{Q(chooseWin)}}, "choose1": { "shape": "circle", "size": [1, 1] }, "choose2": { "shape": "rect", "size": [1, 1] },
          "LoseEmoji": "emoji",
          "objects": [
            { "id": "scene", "animator": { "initial": "intro", "states": {
                "intro": { "duration": 0.5, "next": "idle" }, "idle": { "loop": true },
                "pick1": { "duration": 1, "next": "Win Loop 1" }, "pick2": { "duration": 1, "next": "Win Loop 2" },
                "Win Loop 1": { "loop": true }, "Win Loop 2": { "loop": true } },
              "triggers": { "Choose1": { "from": ["idle"], "to": "pick1" }, "Choose2": { "from": ["idle"], "to": "pick2" } } } },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
          ] }
        """;

    /// <summary>
    /// Takes paths without folder or extension: "Level 0012" is stored as "Resources/Level
    /// 0012.json". Called with no files it gives an empty source, which serves the missing-template
    /// tests.
    /// </summary>
    public static MemoryContentSource Content(params (string path, string json)[] files)
    {
        var c = new MemoryContentSource();
        foreach (var (p, j) in files) c.Add("Resources/" + p + ".json", Encoding.UTF8.GetBytes(j));
        return c;
    }

    /// <summary>A progress store with a level order and, optionally, chapters.</summary>
    public static Action<PrefManager> Order(params int[] order) => p => SetOrder(p, order);

    /// <summary>The level order and its two random pools, as the store builds them; the random list is used up.</summary>
    public static void SetOrder(PrefManager p, IEnumerable<int> order)
    {
        p.levelDes = order.ToList();
        p.listRan1.Clear(); p.listRan2.Clear(); p.listCur.Clear();
        // The first two entries go into neither pool. With 11 to 18 the half is 4, so indexes 2
        // and 3 (13, 14) fill the first pool and 15 to 18 the second. Four entries leave the first
        // pool empty, and one or two leave both empty.
        for (int i = 2; i < p.levelDes.Count; i++) (i < p.levelDes.Count / 2 ? p.listRan1 : p.listRan2).Add(p.levelDes[i]);
    }

    /// <summary>
    /// Keeps the decimal point a point under any system culture, as JSON requires.
    /// </summary>
    public static string Inv(float f) => f.ToString(CultureInfo.InvariantCulture);
}
