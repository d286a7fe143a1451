/*
 * Plays the level templates found under content in a real engine and window, and tiles a start and
 * an end frame of each into one PNG. Main sets up engine, window and renderer, then hands each
 * template path and its solution cases to Gallery.Play, which loads the map, plays the strokes and
 * returns two images. Time moves by Gallery.Step, which feeds the pointer and runs frames; Draw
 * reads the screen back when capture is set. Gallery.Open must run before Play, as it fills store
 * and loads the scene whose controllers Play uses.
 */
using System.Numerics;
using System.Text.Json;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Game.Scenes;
using Orvane.Services.Firebase;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Font = Erasewise.Engine.Font;

namespace Erasewise.Gallery;

/// <summary>
/// Renders every shipped level at its start and after its winning solution into one contact sheet:
/// xvfb-run -a dotnet run --project tools/gallery/Gallery [sheet.png] [frames folder]
/// </summary>
public static class Program
{
    /// <summary>
    /// The window, the 360x640 captures and the thumbnails share a 9:16 shape, so scaling does not
    /// distort; change them together.
    /// </summary>
    const int WindowW = 540, WindowH = 960, ThumbW = 180, ThumbH = 320, PairsPerRow = 6, Gap = 8, LabelH = 30;

    public static int Main(string[] args)
    {
        if (!WindowHost.DisplayAvailable) { Console.Error.WriteLine("gallery: no display (run it under xvfb-run -a)"); return 1; }
        var contentRoot = ContentRoot.Find();
        if (contentRoot == null) { Console.Error.WriteLine("gallery: content/ not found"); return 1; }
        var sheetPath = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(contentRoot, "..", "tools", "gallery", "gallery.png"));
        var framesDir = args.Length > 1 ? Path.GetFullPath(args[1]) : null;

        Log.AddSink(new ConsoleLogSink());
        // Preferences are held in memory and the seed is fixed, so a run starts from the same
        // state rather than from a player's progress.
        using var engine = new GameEngine(new EngineOptions
        {
            Prefs = new MemoryPreferenceStore(),
            Content = new DirectoryContentSource(contentRoot),
            App = new RecordingAppFacts(),
            Seed = 1,
        });
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib needs the window's GL context for textures and screen reads, so the window opens
        // before the font and the renderer are made.
        RL.InitWindow(WindowW, WindowH, "Erasewise gallery");
        if (Font.Default.files.Count == 0) Font.Default = WindowHost.DefaultFont();
        using var renderer = new FrameRenderer(engine);
        var gallery = new Gallery(engine, renderer);
        gallery.Open();

        var shots = new List<(string title, string text, Image start, Image end)>();
        foreach (var path in Templates(contentRoot))
        {
            var (title, text, start, end) = gallery.Play(path, LoadCases(contentRoot, path));
            if (framesDir != null)
            {
                Directory.CreateDirectory(framesDir);
                // A slash would name a subfolder, so "Bonus/Story/Level 3" becomes
                // "Bonus_Story_Level 3 start.png".
                var name = path.Replace('/', '_');
                RL.ExportImage(start, Path.Combine(framesDir, name + " start.png"));
                RL.ExportImage(end, Path.Combine(framesDir, name + " win.png"));
            }
            shots.Add((title, text, start, end));
            Console.WriteLine($"{path}: {title}");
        }
        Sheet(shots, sheetPath);
        // The images hold native pixels that the garbage collector does not free. Sheet still
        // reads them, so they are released after it.
        foreach (var s in shots) { RL.UnloadImage(s.start); RL.UnloadImage(s.end); }
        RL.CloseWindow();
        Console.WriteLine($"contact sheet {sheetPath}");
        return 0;
    }

    /// <summary>Main maps in the default level order, then the chapter steps in chapter order.</summary>
    static IEnumerable<string> Templates(string contentRoot)
    {
        // Runs lazily while Main plays the levels. A listed level without a template file is
        // skipped, not reported.
        var res = Path.Combine(contentRoot, "Resources");
        foreach (var no in PrefManagerScene.DefaultMap.Split(',').Select(int.Parse))
            if (File.Exists(Path.Combine(res, MapController.MainPath(no) + ".json"))) yield return MapController.MainPath(no);
        // Steps count from 0 here, while Play takes the number at the end of the path and
        // subtracts 1 to get the step back.
        foreach (var (name, steps, _) in PrefManagerScene.Chapters)
            for (int s = 0; s < steps; s++)
                if (File.Exists(Path.Combine(res, MapController.ChapterPath(name, s) + ".json"))) yield return MapController.ChapterPath(name, s);
    }

    static JsonElement[] LoadCases(string contentRoot, string path)
    {
        var file = Path.Combine(contentRoot, "Resources", path + ".solution.json");
        if (!File.Exists(file)) return Array.Empty<JsonElement>();
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The elements point into doc, which is disposed on return, so each is cloned, and ToArray
        // forces the cloning to happen before that.
        return doc.RootElement.GetProperty("cases").EnumerateArray().Select(c => c.Clone()).ToArray();
    }

    static unsafe void Sheet(List<(string title, string text, Image start, Image end)> shots, string path)
    {
        // Rounds up, so a part-filled row still gets its height: 13 shots give (13 + 5) / 6 = 3
        // rows.
        int pairW = 2 * ThumbW + Gap, rows = (shots.Count + PairsPerRow - 1) / PairsPerRow;
        // A cell is 376 wide and 358 high with its gap, so three rows make a sheet of 2264 by
        // 1082.
        int w = PairsPerRow * (pairW + Gap) + Gap, h = rows * (ThumbH + LabelH + Gap) + Gap;
        var sheet = RL.GenImageColor(w, h, new Color(40, 40, 48, 255));
        for (int i = 0; i < shots.Count; i++)
        {
            // Column by remainder, row by division: shot 7 falls in column 1, row 1, at x 384, y
            // 366.
            int x = Gap + i % PairsPerRow * (pairW + Gap), y = Gap + i / PairsPerRow * (ThumbH + LabelH + Gap);
            var (title, text, start, end) = shots[i];
            foreach (var (img, dx) in new[] { (start, 0), (end, ThumbW + Gap) })
                RL.ImageDraw(&sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x + dx, y, ThumbW, ThumbH), Color.White);
            RL.ImageDrawText(ref sheet, title, x, y + ThumbH + 3, 10, new Color(255, 230, 120, 255));
            // Longer text is cut to 59 characters plus the mark, 60 in all. Both text lines must
            // fit in the LabelH strip under the thumbnails.
            RL.ImageDrawText(ref sheet, text.Length > 60 ? text[..59] + "~" : text, x, y + ThumbH + 16, 10, Color.White);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        RL.ExportImage(sheet, path);
        RL.UnloadImage(sheet);
    }
}

/// <summary>The game scene's level part with a scripted finger, rendered into the window.</summary>
sealed class Gallery
{
    readonly GameEngine engine;
    readonly FrameRenderer renderer;
    PrefManager store = null!;
    /// <summary>
    /// Set by Capture and cleared by Draw, so one request takes one shot.
    /// </summary>
    bool capture;
    Image shot;

    public Gallery(GameEngine engine, FrameRenderer renderer) { this.engine = engine; this.renderer = renderer; }

    /// <summary>The real game scene, with the store and app services the splash would have made.</summary>
    public void Open()
    {
        FirebaseManager.LoadSettings();
        engine.Batch(() =>
        {
            store = PrefManagerScene.Create();
            if (Orvane.Services.ServicesManager.instance == null) Orvane.Services.AppServicesSetup.CreateServicesHost();
            if (Orvane.Services.Audio.AudioManager.instance == null) Orvane.Services.AppServicesSetup.CreateAudioManager();
        });
        // store is assigned inside the batch callback, so it can be used from here on.
        store.LoadData();
        engine.Scenes.Register(GameScenes.GameScene, "Game", GameSceneBuilder.Build);
        engine.LoadSceneNow(GameScenes.GameScene);
        // Gives the new scene two frames before Play asks for its controllers.
        Step(2);
    }

    public void Step(int frames, Vector2 pointer = default, bool down = false)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Input.Feed(pointer, down);
            engine.Render = Draw;
            engine.Frame(1f / 60f);
        }
    }

    void Draw()
    {
        RL.BeginDrawing();
        renderer.Draw(Letterbox.For(RL.GetScreenWidth(), RL.GetScreenHeight()));
        if (capture)
        {
            // raylib batches its draws, so they are flushed before the read, which must also come
            // before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            shot = RL.LoadImageFromScreen();
            capture = false;
        }
        RL.EndDrawing();
    }

    /// <summary>
    /// The caller owns the returned image and must unload it. The resize replaces the pixel buffer,
    /// so shot must not be used afterwards.
    /// </summary>
    unsafe Image Capture()
    {
        capture = true;
        Step(1);
        var img = shot;
        RL.ImageResize(&img, 360, 640);
        return img;
    }

    /// <summary>Loads a template, shoots its start, plays its first winning case and shoots the result.</summary>
    public (string title, string text, Image start, Image end) Play(string path, JsonElement[] cases)
    {
        var map = MapController.instance!;
        var ui = UIController.instance!;
        if (path.StartsWith("Bonus/", StringComparison.Ordinal))
        {
            var parts = path.Split('/');
            int chapter = store.chapterNames.IndexOf(parts[1]);
            // The store keeps steps from 0: "Bonus/Story/Level 3" sets step 2 for the Story
            // chapter.
            store.curProcChapter[chapter] = int.Parse(parts[2]["Level ".Length..]) - 1;
            map.LoadMap(true, chapter, false, false, false);
        }
        else
        {
            store.CurrentLevel = 1;
            store.CurrentMap = int.Parse(path["Level ".Length..]);
            map.LoadMap(false, 0, false, false, true);
        }
        // An open chapter notice is closed and the pause lifted, so the level itself is shot and
        // can run.
        if (ui.notiChapPop is { } noti && noti.gameObject.activeSelf) { ui.SwitchPopup(Popup.None); ui.pausing = false; }
        var level = map.curMap!;
        Step(40);
        var start = Capture();

        var win = cases.FirstOrDefault(c => c.GetProperty("expect").GetString() == "win");
        // With no winning case, win is a default element of kind Undefined; nothing is played and
        // the end shot just shows the level later.
        if (win.ValueKind == JsonValueKind.Object)
        {
            // A choice takes precedence: strokes in the same case are ignored.
            if (win.TryGetProperty("choose", out var ch)) map.ChooseFunc(Enum.Parse<chooseType>(ch.GetString()!));
            else foreach (var s in win.GetProperty("strokes").EnumerateArray()) Stroke(s.EnumerateArray().Select(q => new Vector2(q[0].GetSingle(), q[1].GetSingle())).ToArray());
        }
        // Physical maps get 3 seconds at 60 frames a second to come to rest, others about 1.7.
        Step(level.PhysicalMap ? 180 : 100);
        var end = Capture();
        // "Bonus/Story/Level 3" is titled "Story 3", and "Level 12" just "12".
        var name = path.StartsWith("Bonus/") ? path["Bonus/".Length..].Replace("/Level ", " ") : path["Level ".Length..];
        return ($"{name} #{level.no} {Kind(level)}", level.levelRequestENG, start, end);
    }

    static string Kind(Map m) => m.gamePlay == GamePlay.Story ? "story" : m.PhysicalMap ? (m.CanDrawMultiply ? "multi-draw" : "physics") : "drawing";

    static Vector2 ToScreen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Needs at least one point; a single point makes a tap.
    /// </summary>
    void Stroke(Vector2[] world)
    {
        var at = ToScreen(world[0]);
        Step(1, at, true);
        for (int i = 1; i < world.Length; i++)
        {
            // Keeps the finger to 0.05 world units a frame: a 0.12 segment takes 3 frames, and a
            // repeated point still takes 1.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(world[i - 1], world[i]) / 0.05f));
            for (int k = 1; k <= steps; k++)
            {
                at = ToScreen(Vector2.Lerp(world[i - 1], world[i], k / (float)steps));
                Step(1, at, true);
            }
        }
        // Holds at the last point, lifts there, then idles so the game can react before the next
        // stroke.
        Step(2, at, true);
        Step(1, at, false);
        Step(10, at, false);
    }
}
