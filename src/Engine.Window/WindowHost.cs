using System.Numerics;
using Erasewise.Engine.Window.Ads;
using Erasewise.Engine.Window.Audio;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Engine.Typography;
using Erasewise.Engine.Window.Typography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Erasewise.Engine.Window;

public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Erasewise";
    /// <summary>Run this many frames, then quit (0: until the window closes).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>With <see cref="Frames"/>: print the resident memory after the last frame, before anything closes.</summary>
    public bool ReportMemory { get; set; }
    /// <summary>Frame time handed to the engine when running a fixed number of frames, so runs repeat.</summary>
    public float FixedFrameTime { get; set; } = 1f / 60f;
    public string? DataPath { get; set; }
}

/// <summary>A desktop window: the logical screen (1080 wide, height from the window's shape) letter-boxed into it, mouse as the finger, focus loss as pause.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private FrameRenderer? renderer;
    private string? pendingShot;
    private bool open;
    private bool pressStartedOnScreen;
    private AdPresenter? ads;
    private readonly FontLibrary? fonts;

    /// <param name="fonts">Font chains read beforehand from the engine's content (see <see cref="ReadFonts"/>); null reads them at the first frame.</param>
    public WindowHost(GameEngine engine, WindowOptions options, FontLibrary? fonts = null)
    {
        this.engine = engine;
        this.options = options;
        this.fonts = fonts;
    }

    /// <summary>The fonts of a game's content, as the host's renderer reads them (a file that cannot be read is missing).</summary>
    public static FontLibrary Fonts(IContentSource content) => new(path =>
    {
        try { return content.ReadBytes(path); }
        catch (IOException) { return null; }
    });

    /// <summary>
    /// Reads the font chains the first frame lays texts out with: the default chain, and with an engine the chains
    /// of its texts that are showing. Pure reading of files, so it may run on any thread before the host opens.
    /// </summary>
    public static void ReadFonts(FontLibrary fonts, GameEngine? engine)
    {
        fonts.ChainFor((Font?)null);
        if (engine == null) return;
        foreach (var go in engine.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            if (go.GetComponent<UI.Text>() is { } t && !string.IsNullOrEmpty(t.text)) fonts.ChainFor(t.font);
            if (go.GetComponent<TextMesh>() is { } tm && !string.IsNullOrEmpty(tm.text)) fonts.ChainFor(tm.font);
        }
    }

    public static bool DisplayAvailable => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Where the logical screen sits inside a window of the given size.</summary>
    public static (float scale, Vector2 offset) Letterbox(int windowW, int windowH)
    {
        var box = Rendering.Letterbox.For(windowW, windowH);
        return (box.Scale, box.Offset);
    }

    /// <summary>Window pixel (origin top-left) to logical screen pixel (origin bottom-left).</summary>
    public static Vector2 WindowToLogical(Vector2 p, int windowW, int windowH) => Rendering.Letterbox.For(windowW, windowH).WindowToLogical(p);

    /// <summary>The font chain used where a text names no font of its own.</summary>
    public static Font DefaultFont() => new("Default", TextDrawer.DefaultFiles);

    /// <summary>
    /// Opens the display window alone, before any engine exists: the program builds its game on another thread
    /// meanwhile. <see cref="Open"/> then takes this window instead of opening one.
    /// </summary>
    public static void OpenDisplay(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Frames == 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Readies the GL side of the renderer in a window opened by <see cref="OpenDisplay"/> while the game is still
    /// being built elsewhere: its programs compiled, then the driver's first draws until <paramref name="enough"/>
    /// says so (each costs milliseconds). Nothing shows.
    /// </summary>
    public static void PrepareDrawing(Func<bool>? enough = null) => Shaders.Preload(enough ?? (() => false));

    /// <summary>Closes a window opened by <see cref="OpenDisplay"/> that no host took.</summary>
    public static void CloseDisplay()
    {
        if (RL.IsWindowReady()) RL.CloseWindow();
    }

    public void Open()
    {
        if (Font.Default.files.Count == 0) Font.Default = DefaultFont();
        if (!RL.IsWindowReady()) OpenDisplay(options);
        // The engine may have been built on another thread; from here on this one runs its frames.
        engine.Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        // The scenes are built for the window's shape from the first frame on.
        engine.FitScreenTo(RL.GetScreenWidth(), RL.GetScreenHeight());
        renderer = fonts != null ? new FrameRenderer(engine, fonts) : new FrameRenderer(engine);
        renderer.Cover = ads;
        if (engine.Audio is RaylibAudio audio) audio.Start();
        open = true;
    }

    /// <summary>Draws the stand-in ad network's stage above the game and gives it the pointer where its ads are.</summary>
    public void ShowAds(Erasewise.Platform.Ads.AdStage stage)
    {
        ads = new AdPresenter(stage);
        if (renderer != null) renderer.Cover = ads;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent.</summary>
    public void Run()
    {
        if (!open) Open();
        var focus = new FocusWatcher(engine);
        int frame = 0;
        while (!RL.WindowShouldClose() && !engine.QuitRequested)
        {
            int target = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60;
            if (options.Frames == 0) RL.SetTargetFPS(target);

            // Fixed-frame runs (checks, screenshots) have no player to leave the window.
            // A modal test ad keeps the app paused until it closes, whatever the focus does meanwhile.
            if (options.Frames == 0 && ads?.Modal != true) focus.Update(RL.IsWindowFocused(), RL.IsWindowMinimized());

            bool f12 = FeedInput();
            HoldBackLibraryCapture();
            float dt = options.Frames > 0 ? options.FixedFrameTime : RL.GetFrameTime();
            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            if (last && options.ScreenshotPath != null) pendingShot = options.ScreenshotPath;
            if (f12)
                pendingShot = Path.Combine(options.DataPath ?? engine.App.DataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            engine.Render = DrawFrame;
            engine.Frame(dt);
            (engine.Audio as RaylibAudio)?.Update();
            if (last)
            {
                if (options.ReportMemory) Console.WriteLine(FormattableString.Invariant($"resident-kb {Environment.WorkingSet / 1024}"));
                break;
            }
        }
        engine.SaveUnsavedPreferences();
    }

    // The window library saves its own screenshot into the working folder when it sees F12 go down; only the
    // data folder's copy is wanted. Its F12 is kept reading "down", so it never sees a press; real presses are
    // read from its queue of pressed keys instead.
    const int KeyDownEvent = 2;

    private static unsafe void HoldBackLibraryCapture()
    {
        var hold = new AutomationEvent { Type = KeyDownEvent };
        hold.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(hold);
    }

    /// <summary>Feeds this frame's pointer, text and keys to the engine; true when F12 was pressed.</summary>
    private bool FeedInput()
    {
        bool f12 = false;
        KeyboardKey key;
        while ((key = (KeyboardKey)RL.GetKeyPressed()) != KeyboardKey.Null) if (key == KeyboardKey.F12) f12 = true;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // A resize takes effect before the pointer is read, so a press lands on what this frame draws.
        engine.FitScreenTo(w, h);
        var box = Rendering.Letterbox.For(w, h, engine.ScreenHeight);
        var mouse = RL.GetMousePosition();
        var p = box.WindowToLogical(mouse);
        // A press that starts on the bars around the screen is not a touch.
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        if (pressed) pressStartedOnScreen = box.Contains(mouse);
        // Ads over the game take their presses; a modal one takes them all.
        bool adsTake = ads != null && ads.Pointer(new Vector2(p.X, box.LogicalHeight - p.Y), pressed && pressStartedOnScreen, down);
        engine.Input.Feed(p, down && pressStartedOnScreen && !adsTake);
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) engine.Input.FeedScroll(wheel);
        int ch;
        var typed = "";
        while ((ch = RL.GetCharPressed()) != 0) typed += char.ConvertFromUtf32(ch);
        if (typed.Length > 0) engine.Input.FeedText(typed);
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) engine.Input.FeedKey(Key.Backspace);
        if (RL.IsKeyPressed(KeyboardKey.Delete) || RL.IsKeyPressedRepeat(KeyboardKey.Delete)) engine.Input.FeedKey(Key.Delete);
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) engine.Input.FeedKey(Key.Enter);
        if (RL.IsKeyPressed(KeyboardKey.Left) || RL.IsKeyPressedRepeat(KeyboardKey.Left)) engine.Input.FeedKey(Key.Left);
        if (RL.IsKeyPressed(KeyboardKey.Right) || RL.IsKeyPressedRepeat(KeyboardKey.Right)) engine.Input.FeedKey(Key.Right);
        if (RL.IsKeyPressed(KeyboardKey.Home)) engine.Input.FeedKey(Key.Home);
        if (RL.IsKeyPressed(KeyboardKey.End)) engine.Input.FeedKey(Key.End);
        if (RL.IsKeyPressed(KeyboardKey.Escape)) engine.Input.FeedKey(Key.Escape);
        if (RL.IsKeyPressed(KeyboardKey.F9)) engine.Input.FeedKey(Key.F9);
        if (f12) engine.Input.FeedKey(Key.F12);
        if ((RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)) && RL.IsKeyPressed(KeyboardKey.V))
        {
            engine.App.Clipboard = RL.GetClipboardText_() ?? "";
            engine.Input.FeedKey(Key.Paste);
        }
        return f12;
    }

    private void DrawFrame()
    {
        RL.BeginDrawing();
        var box = Rendering.Letterbox.For(RL.GetScreenWidth(), RL.GetScreenHeight(), engine.ScreenHeight);
        renderer!.Draw(box);
        ads?.Draw(box, renderer.Text);
        if (pendingShot != null)
        {
            // Read the frame before it is presented: the back buffer is undefined after the swap.
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(pendingShot);
            pendingShot = null;
        }
        RL.EndDrawing();
    }

    public void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = RL.LoadImageFromScreen();
            RL.ExportImage(img, full);
            RL.UnloadImage(img);
            Log.Info($"Screenshot saved to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot {path} could not be saved: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (!open) return;
        (engine.Audio as RaylibAudio)?.Shutdown();
        renderer?.Dispose();
        RL.CloseWindow();
        open = false;
    }
}
