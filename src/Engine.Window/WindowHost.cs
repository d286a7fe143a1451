using System.Numerics;
using Raylib_cs;
using Erasewise.Engine;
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
    /// <summary>Frame time handed to the engine when running a fixed number of frames, so runs repeat.</summary>
    public float FixedFrameTime { get; set; } = 1f / 60f;
    public string? DataPath { get; set; }
}

/// <summary>A desktop window: the logical 1080 x 1920 screen letter-boxed into it, mouse as the finger, focus loss as pause.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private Renderer? renderer;
    private RenderTexture2D screen;
    private bool open;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
    }

    public static bool DisplayAvailable => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Where the logical screen sits inside a window of the given size.</summary>
    public static (float scale, Vector2 offset) Letterbox(int windowW, int windowH)
    {
        float scale = MathF.Min(windowW / (float)Screen.LogicalWidth, windowH / (float)Screen.LogicalHeight);
        var offset = new Vector2((windowW - Screen.LogicalWidth * scale) / 2f, (windowH - Screen.LogicalHeight * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>Window pixel (origin top-left) to logical screen pixel (origin bottom-left).</summary>
    public static Vector2 WindowToLogical(Vector2 p, int windowW, int windowH)
    {
        var (s, o) = Letterbox(windowW, windowH);
        var x = (p.X - o.X) / s;
        var y = (p.Y - o.Y) / s;
        return new Vector2(x, Screen.LogicalHeight - y);
    }

    public void Open()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        screen = RL.LoadRenderTexture(Screen.LogicalWidth, Screen.LogicalHeight);
        renderer = new Renderer(engine);
        open = true;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent.</summary>
    public void Run()
    {
        if (!open) Open();
        bool focused = true;
        int frame = 0;
        while (!RL.WindowShouldClose() && !engine.QuitRequested)
        {
            int target = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60;
            if (options.Frames == 0) RL.SetTargetFPS(target);

            bool nowFocused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
            if (options.Frames == 0 && nowFocused != focused)
            {
                focused = nowFocused;
                engine.SetApplicationPaused(!focused);
            }

            FeedInput();
            (engine.Audio as RaylibAudio)?.Update();
            float dt = options.Frames > 0 ? options.FixedFrameTime : RL.GetFrameTime();
            engine.Render = DrawFrame;
            engine.Frame(dt);
            frame++;
            if (options.Frames > 0 && frame >= options.Frames)
            {
                if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
                break;
            }
            if (RL.IsKeyPressed(KeyboardKey.F12) && options.DataPath != null)
                SaveScreenshot(Path.Combine(options.DataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }
        engine.Prefs.Save();
    }

    private void FeedInput()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var p = WindowToLogical(RL.GetMousePosition(), w, h);
        engine.Input.Feed(p, RL.IsMouseButtonDown(MouseButton.Left));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) engine.Input.FeedScroll(wheel);
        int ch;
        var typed = "";
        while ((ch = RL.GetCharPressed()) != 0) typed += char.ConvertFromUtf32(ch);
        if (typed.Length > 0) engine.Input.FeedText(typed);
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) engine.Input.FeedKey(Key.Backspace);
        if (RL.IsKeyPressed(KeyboardKey.Delete)) engine.Input.FeedKey(Key.Delete);
        if (RL.IsKeyPressed(KeyboardKey.Enter)) engine.Input.FeedKey(Key.Enter);
        if (RL.IsKeyPressed(KeyboardKey.Left)) engine.Input.FeedKey(Key.Left);
        if (RL.IsKeyPressed(KeyboardKey.Right)) engine.Input.FeedKey(Key.Right);
        if (RL.IsKeyPressed(KeyboardKey.Home)) engine.Input.FeedKey(Key.Home);
        if (RL.IsKeyPressed(KeyboardKey.End)) engine.Input.FeedKey(Key.End);
        if (RL.IsKeyPressed(KeyboardKey.Escape)) engine.Input.FeedKey(Key.Escape);
        if (RL.IsKeyPressed(KeyboardKey.F9)) engine.Input.FeedKey(Key.F9);
        if ((RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)) && RL.IsKeyPressed(KeyboardKey.V))
        {
            engine.App.Clipboard = RL.GetClipboardText_() ?? "";
            engine.Input.FeedKey(Key.Paste);
        }
    }

    private void DrawFrame()
    {
        RL.BeginTextureMode(screen);
        renderer!.Draw();
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var (s, o) = Letterbox(RL.GetScreenWidth(), RL.GetScreenHeight());
        var src = new Rectangle(0, 0, Screen.LogicalWidth, -Screen.LogicalHeight);
        var dst = new Rectangle(o.X, o.Y, Screen.LogicalWidth * s, Screen.LogicalHeight * s);
        RL.DrawTexturePro(screen.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndDrawing();
    }

    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = RL.LoadImageFromScreen();
        RL.ExportImage(img, full);
        RL.UnloadImage(img);
        Log.Info($"Screenshot saved to {full}");
    }

    public void Dispose()
    {
        if (!open) return;
        renderer?.Dispose();
        RL.UnloadRenderTexture(screen);
        RL.CloseWindow();
        open = false;
    }
}
