using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Bench.Levels;

/// <summary>A screen controller without screens: the level code's calls into the HUD and popups do nothing.</summary>
sealed class BenchUi : UIController
{
    public override void ActiveBtnBar(bool win, bool reloadMap) { }
    public override void changedSprErase() { }
    public override void SwitchPopup(Popup popup) { }
    public override void ShowChapter(int chapter) { }
    public override void changeSprite() { }
    public override void storyPrecessUpdate(int i) { }
    public override void gamePopUpChangeTextLevel() { }
    public override void showChooseBtn(bool value) { }
    public override void EndGame(bool win, bool canReward) { }
    public override void ShowWinEffect() { }
    public override void HideShowEnd() { }
}

/// <summary>A level stage with a progress store and a screen controller without screens, headless.</summary>
sealed class BenchStage : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LevelStage Stage;
    public readonly UIController Ui;

    public BenchStage(string path, string json, int mapNo)
    {
        var content = new MemoryContentSource().Add("Resources/" + path + ".json", Encoding.UTF8.GetBytes(json));
        Host = new HeadlessHost(content);
        Log.Enabled = false; // the event names would pile up in the captured log
        UIController ui = null!;
        LevelStage stage = null!;
        GameEngine.Current!.Batch(() =>
        {
            var pref = new GameObject("Prefs").AddComponent<PrefManager>();
            var noRows = new TextAsset("table", "{\"ListMap\":[]}");
            pref.langFile = pref.langChapFile = pref.langTitleFile = pref.langUIFile = noRows;
            ui = new GameObject("UI").AddComponent<BenchUi>();
            ui.testMode = true;
            stage = LevelStage.Build(ui);
        });
        Ui = ui;
        Stage = stage;
        BenchStage.SetOrder(PrefManager.instance!, Enumerable.Repeat(mapNo, 6));
        Host.RunFrames(1);
    }

    public void Dispose() { Host.Dispose(); Log.Enabled = true; }

    public static void SetOrder(PrefManager p, IEnumerable<int> order)
    {
        p.levelDes = order.ToList();
        for (int i = 2; i < p.levelDes.Count; i++) (i < p.levelDes.Count / 2 ? p.listRan1 : p.listRan2).Add(p.levelDes[i]);
    }

    public static string Zeros => string.Join(",", Enumerable.Repeat("0", LevelGrid.CellCount));

    /// <summary>A drawing map: one erase area, one drawable surface, and the given extra objects.</summary>
    public static string DrawingMap(int no, string win, IEnumerable<string> extra) => $$"""
        { "format": 1, "no": {{no}}, "gamePlay": "KAV", "PhysicalMap": false, "dataMapWin": "{{win}}", "dataMapLose": "",
          "LoseEmoji": "emoji", "TutorialObj": "hand",
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [8, 10], "trigger": true } },
            { "id": "paper", "layer": 8, "sprite": { "shape": "rect", "size": [6, 7], "mask": "VisibleOutsideMask" },
              "collider": { "type": "box", "size": [8, 10], "trigger": true } },
            { "id": "hand", "sprite": { "shape": "circle", "size": [0.4, 0.4] } },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
            {{string.Concat(extra.Select(e => ", " + e))}}
          ] }
        """;
}

/// <summary>Loading a level: destroy the old template, instantiate a 60-object one, arm the grid.</summary>
[MemoryDiagnoser]
public class LoadMapBenchmark
{
    BenchStage s = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(3);
        var extra = Enumerable.Range(0, 56).Select(i =>
            $"{{ \"id\": \"o{i}\", \"layer\": {(i % 3 == 0 ? 8 : 0)}, \"pos\": [{rnd.Next(-25, 25) / 10f}, {rnd.Next(-30, 30) / 10f}], " +
            $"\"sprite\": {{ \"shape\": \"{(i % 2 == 0 ? "circle" : "rect")}\", \"size\": [0.6, 0.4], \"order\": {i % 5} }}, " +
            $"\"collider\": {{ \"type\": \"box\", \"size\": [0.6, 0.4], \"trigger\": true }} }}");
        var win = string.Join(",", Enumerable.Range(0, LevelGrid.CellCount).Select(i => i == 44 ? "1" : "0"));
        s = new BenchStage("Level 0005", BenchStage.DrawingMap(5, win, extra), 5);
        s.Stage.Map.LoadMap(false, 0, false, false, false); // builds and caches the template
        if (s.Stage.Map.curMap!.transform.childCount != 60) throw new InvalidOperationException("expected 60 objects");
    }

    [GlobalCleanup]
    public void Cleanup() => s.Dispose();

    [Benchmark]
    [Target(2.5, Unit.Ms, Why = "loading a 60-object level (old template destroyed, new one built, grid armed) under 2.5 ms")]
    public void LoadMap() => s.Stage.Map.LoadMap(false, 0, false, false, false);
}

/// <summary>
/// The engine's share of one frame of a fast stroke on a drawing map: the cursor moves 0.5 units, places ten
/// masks and crosses grid cells. It measures the level stage without screens and draws nothing; the whole
/// frame of the game scene, drawn, is <see cref="Erasewise.Bench.Game.GameFrameBench"/>.
/// </summary>
[MemoryDiagnoser]
public class BrushStrokeBenchmark
{
    BenchStage s = null!;
    int frame;
    float x;
    int dir = 1;

    [GlobalSetup]
    public void Setup()
    {
        // The only required cell is never reached, so each lift undoes the stroke and pools the masks.
        var win = string.Join(",", Enumerable.Range(0, LevelGrid.CellCount).Select(i => i == 119 ? "1" : "0"));
        s = new BenchStage("Level 0005", BenchStage.DrawingMap(5, win, Array.Empty<string>()), 5);
        s.Stage.Map.LoadMap(false, 0, false, false, false);
        x = -2f;
        s.Host.Press(s.Stage.ToScreen(new Vector2(x, 0.3f)));
        for (int i = 0; i < 200; i++) StrokeFrame(); // warm the mask pool
        if (s.Stage.Brush.usingMask.Count + s.Stage.Brush.waitMask.Count < 100) throw new InvalidOperationException("the stroke placed no masks");
        if (!s.Stage.Cells.Any(c => c.active)) throw new InvalidOperationException("the stroke crossed no cells");
    }

    [GlobalCleanup]
    public void Cleanup() => s.Dispose();

    void StrokeFrame()
    {
        // Lift and press again every 40 frames (a 20-unit stroke).
        if (++frame % 40 == 0) { s.Host.Release(); s.Host.Press(s.Stage.ToScreen(new Vector2(x, 0.3f))); }
        x += 0.5f * dir;
        if (x > 2f || x < -2f) { dir = -dir; x += dir; }
        s.Host.MoveTo(s.Stage.ToScreen(new Vector2(x, 0.3f + 0.2f * dir)));
    }

    [Benchmark]
    [Target(1, Unit.Ms, Why = "the engine's share of a stroke frame (brush, masks, grid cells) under 1 ms")]
    public void StrokeFrameMoving05() => StrokeFrame();

    /// <summary>The same frame with the finger held still: what the engine costs without the stroke.</summary>
    [Benchmark]
    [Target(0.5, Unit.Ms, Why = "the same frame with the finger still under 0.5 ms")]
    public void FrameFingerStill() => s.Host.RunFrames(1);
}
