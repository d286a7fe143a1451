using System.Numerics;
using Erasewise.Engine.Window.Masks;
using Erasewise.Engine.Typography;
using Erasewise.Engine.Window.Typography;
using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;

/// <summary>Draws one frame: cameras into their render textures, then the main camera's world, the canvases and the overlays into the window.</summary>
internal sealed class FrameRenderer : IDisposable
{
    readonly GameEngine engine;
    readonly TextureCache textures = new();
    readonly TextDrawer text;
    readonly WorldPass world;
    readonly UiPass ui;

    public FrameRenderer(GameEngine engine) : this(engine, WindowHost.Fonts(engine.Content)) { }

    /// <summary>A renderer whose texts draw with the chains of <paramref name="fonts"/>, read from the engine's content.</summary>
    public FrameRenderer(GameEngine engine, FontLibrary fonts)
    {
        this.engine = engine;
        text = new TextDrawer(fonts);
        world = new WorldPass(textures, text);
        ui = new UiPass(textures, text);
    }

    /// <summary>Drawn over each frame afterwards (the ad stage): the rows it hides under opaque strips are not drawn.</summary>
    public IFrameCover? Cover { get; set; }

    readonly List<Rectangle> covers = new();

    /// <summary>The part of the screen (window pixels) the last frame drew the game into.</summary>
    internal Rectangle Shown { get; private set; }

    internal TextureCache Textures => textures;
    internal TextDrawer Text => text;
    internal WorldPass World => world;
    internal UiPass Ui => ui;

    /// <summary>The mask layer the main camera used in the last frame.</summary>
    public MaskLayer? MainMaskLayer => Camera.main is { } c ? world.LayerOf(c) : null;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox box)
    {
        Prepare(box);
        DrawScreen(box);
    }

    /// <summary>Everything drawn off screen: cameras' render textures and the main camera's masks.</summary>
    public void Prepare(Letterbox box)
    {
        double now = engine.Clock.time;
        double real = engine.Clock.realtimeSinceStartup;
        textures.NextFrame();
        world.Collect(engine);
        ui.Collect();
        text.Flush();

        foreach (var cam in Camera.allCameras)
        {
            if (cam.targetTexture is not { } rt) continue;
            var target = textures.Target(rt);
            world.UpdateMasks(cam, rt.width, rt.height, Matrix3x2.Identity, rt.height);
            Raylib.BeginTextureMode(target);
            if (!world.Covered(cam, rt.width, rt.height)) Raylib.ClearBackground(Colors.ToRl(cam.backgroundColor));
            Rlgl.DisableBackfaceCulling();
            world.Draw(cam, rt.width, rt.height, Matrix3x2.Identity, now);
            if (cam.drawUI)
            {
                var toRt = Matrix3x2.CreateScale(rt.width / (float)Screen.width, rt.height / (float)Screen.height);
                ui.Draw(toRt, new Rectangle(0, 0, rt.width, rt.height), real);
            }
            Raylib.EndTextureMode();
        }

        var main = Camera.main;
        if (main != null) world.UpdateMasks(main, Screen.width, Screen.height, WorldToWindow(box, real), box.WindowHeight);
    }

    /// <summary>The letter-box placement of the world picture, moved by the shake (masks and sprites alike).</summary>
    Matrix3x2 WorldToWindow(Letterbox box, double real)
    {
        var shake = engine.Shake.Offset(real);
        return shake == Vector2.Zero ? box.LogicalToWindow : Matrix3x2.CreateTranslation(shake) * box.LogicalToWindow;
    }

    /// <summary>The main camera's world, the canvases and the overlays, into the current target (the window).</summary>
    public void DrawScreen(Letterbox box)
    {
        double now = engine.Clock.time;
        double real = engine.Clock.realtimeSinceStartup;
        var main = Camera.main;
        var toWindow = box.LogicalToWindow;
        var size = box.Size;
        var bounds = new Rectangle(MathF.Floor(box.Offset.X), MathF.Floor(box.Offset.Y), MathF.Ceiling(size.X), MathF.Ceiling(size.Y));
        // The bars around the screen need clearing only when there are bars; the screen itself only when no
        // background covers it.
        if (bounds.X > 0 || bounds.Y > 0 || bounds.Width < box.WindowWidth || bounds.Height < box.WindowHeight) Raylib.ClearBackground(Color.Black);
        // What a banner paints over afterwards is never seen: on software GL its pixels cost as much as seen ones.
        var shown = Shown = Uncovered(bounds, toWindow);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode((int)shown.X, (int)shown.Y, (int)shown.Width, (int)shown.Height);
        // A shaken picture leaves a strip of the screen uncovered, so the background is drawn under it then.
        var toWorld = WorldToWindow(box, real);
        if (main == null || toWorld != toWindow || !world.Covered(main, Screen.width, Screen.height))
            Raylib.DrawRectangleRec(bounds, main != null ? Colors.ToRl(main.backgroundColor) : new Color(40, 40, 48, 255));
        if (main != null) world.Draw(main, Screen.width, Screen.height, toWorld, now);
        Raylib.EndScissorMode();
        ui.Draw(toWindow, shown, real);
    }

    /// <summary>The part of the screen's bounds (window pixels) that the cover leaves showing.</summary>
    Rectangle Uncovered(Rectangle bounds, Matrix3x2 toWindow)
    {
        if (Cover == null) return bounds;
        covers.Clear();
        Cover.AddOpaque(covers);
        if (covers.Count == 0) return bounds;
        for (int i = 0; i < covers.Count; i++)
        {
            var r = covers[i];
            var tl = Vector2.Transform(new Vector2(r.X, r.Y), toWindow);
            var br = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), toWindow);
            covers[i] = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        }
        return FrameCover.Uncovered(bounds, covers);
    }

    public void Dispose()
    {
        world.Dispose();
        text.Dispose();
        textures.Dispose();
    }
}
