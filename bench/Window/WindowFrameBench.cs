using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Bench.Window;

using EColor = Erasewise.Engine.Color;
using ETexture = Erasewise.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

/// <summary>Shared scene: 2,000 sprites (half of them masked), 3,000 masks and 100 texts, in a 540 x 960 window (run under xvfb-run).</summary>
public abstract class WindowSceneBase
{
    protected HeadlessHost host = null!;
    internal FrameRenderer renderer = null!;
    protected Letterbox box;
    protected Sprite disc = null!;
    protected readonly List<(Sprite Sprite, Matrix3x2 World, EColor Color)> spriteQuads = new();
    protected readonly List<Matrix3x2> maskQuads = new();
    protected readonly List<(string Text, Vector2 At)> texts = new();

    protected void Build()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "bench");
        host = new HeadlessHost(new DirectoryContentSource(ContentRoot.Find(AppContext.BaseDirectory)!));
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        renderer = new FrameRenderer(host.Engine);
        box = Letterbox.For(540, 960);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);

        var rng = new Random(7);
        var sheets = new[] { EColor.red, EColor.green, EColor.yellow, new EColor(0.3f, 0.6f, 1f) }
            .Select(c => Sprite.FromTexture(ETexture.Solid(32, 32, c), 48f)).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            var sr = new GameObject("S").AddComponent<SpriteRenderer>();
            sr.sprite = sheets[i % sheets.Length];
            sr.sortingOrder = i % 7;
            sr.maskInteraction = (i % 4) switch { 0 => SpriteMaskInteraction.VisibleInsideMask, 1 => SpriteMaskInteraction.VisibleOutsideMask, _ => SpriteMaskInteraction.None };
            sr.transform.position = new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 18f - 9f, 0);
            sr.transform.localRotation = rng.NextSingle() * 360f;
        }
        var t = new ETexture(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            t.SetPixel(x, y, new EColor(1, 1, 1, Math.Clamp(1f - Vector2.Distance(new Vector2(x, y), new Vector2(32)) / 32f, 0, 1) * 2f));
        disc = Sprite.FromTexture(t, 128f);
        for (int i = 0; i < 3000; i++) AddMask(new Vector2(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 18f - 9f));

        var canvas = Canvas.Create("UI");
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("T", typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchoredPosition = new Vector2(rng.Next(-400, 400), rng.Next(-900, 900));
            rt.sizeDelta = new Vector2(500, 60);
            var txt = go.AddComponent<Text>();
            txt.text = $"Level {i + 1}: score {i * 37}";
            txt.fontSize = 36;
            texts.Add((txt.text, new Vector2(540 + rt.anchoredPosition.X - 150, 960 - rt.anchoredPosition.Y)));
        }
        host.RunFrames(1);

        // The same quads, for drawing straight through raylib.
        foreach (var go in host.Engine.AllObjects())
        {
            if (go.GetComponent<SpriteRenderer>() is { } s)
                spriteQuads.Add((s.sprite!, s.transform.localToWorldMatrix, s.color));
            if (go.GetComponent<SpriteMask>() is { } m)
                maskQuads.Add(m.transform.localToWorldMatrix);
        }
    }

    protected SpriteMask AddMask(Vector2 at)
    {
        var go = new GameObject("M");
        go.transform.position = new Vector3(at, 0);
        var m = go.AddComponent<SpriteMask>();
        m.sprite = disc;
        return m;
    }

    protected void TearDown()
    {
        renderer.Dispose();
        host.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// A whole frame of the stress scene through the renderer against raw Raylib-cs doing the same work: the same
/// sprites in the same sorted order through the same masking (one program, the masks' coverage texture read per
/// masked quad), the masks in a coverage texture (kept from frame to frame, as the renderer keeps its own when no
/// mask changes) and the same texts. The raw side has its quads placed, sorted and its texts laid out once, in
/// setup; what the renderer adds per frame is walking the scene, sorting, placing, checking the masks and laying
/// out texts.
/// </summary>
[MinIterationCount(15), MaxIterationCount(40), MedianColumn]
public class WindowFrameBench : WindowSceneBase
{
    Raylib_cs.Font rawFont;
    Shader rawShader;
    int rawMaskLoc, rawRectLoc;
    RenderTexture2D rawMasks;
    readonly List<(uint Texture, Matrix3x2 Placement, Vector4 Uv, RlColor Color, bool Masked)> rawQuads = new();

    [GlobalSetup]
    public void Setup()
    {
        Build();
        // The sprites in drawing order: sorting order, then the order they were made in (all at z 0).
        var sorted = host.Engine.AllObjects().Select((go, i) => (go.GetComponent<SpriteRenderer>(), i)).Where(p => p.Item1 != null)
            .OrderBy(p => p.Item1!.sortingOrder).ThenBy(p => p.i).Select(p => p.Item1!).ToList();
        var worldToWindow = WorldPass.WorldToView(Camera.main!, Screen.LogicalWidth, Screen.LogicalHeight) * box.LogicalToWindow;
        foreach (var sr in sorted)
        {
            var tex = renderer.Textures.Get(sr.sprite!.texture);
            rawQuads.Add((tex.Id, WorldPass.UnitToLocal(sr.sprite, false, false) * sr.transform.localToWorldMatrix * worldToWindow,
                Shaders.WithMode(WorldPass.Uv(sr.sprite), sr.maskInteraction), Colors.ToRl(sr.color), sr.maskInteraction != SpriteMaskInteraction.None));
        }
        // The masks' coverage, drawn once at half the window's size with max blending.
        var discTex = renderer.Textures.Get(disc.texture);
        var stamp = Shaders.LoadMaskStamp();
        rawMasks = Raylib.LoadRenderTexture(270, 480);
        Raylib.SetTextureFilter(rawMasks.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rawMasks);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginShaderMode(stamp);
        Rlgl.SetBlendFactors(1, 1, 0x8008);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var toMask = worldToWindow * Matrix3x2.CreateScale(0.5f);
        foreach (var world in maskQuads)
            Quads.Draw(discTex.Id, WorldPass.UnitToLocal(disc, false, false) * world * toMask, new Vector4(0, 0, 1, 1), new RlColor((byte)255, (byte)255, (byte)255, (byte)127));
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.UnloadShader(stamp);
        rawShader = Shaders.LoadSprites();
        rawMaskLoc = Raylib.GetShaderLocation(rawShader, "maskTexture");
        rawRectLoc = Raylib.GetShaderLocation(rawShader, "maskRect");
        rawFont = Raylib.LoadFontEx(Path.Combine(ContentRoot.Find(AppContext.BaseDirectory)!, "Fonts/DejaVuSans.ttf"), 64, null!, 0);
        Renderer();
        Raw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadFont(rawFont);
        Raylib.UnloadShader(rawShader);
        Raylib.UnloadRenderTexture(rawMasks);
        TearDown();
    }

    [Benchmark(Baseline = true)]
    [Target(1, Unit.Ratio, Why = "the baseline of Renderer")]
    public void Raw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.DarkBlue);
        Raylib.BeginShaderMode(rawShader);
        Raylib.SetShaderValue(rawShader, rawRectLoc, new Vector4(0, 0, 540, 960), ShaderUniformDataType.Vec4);
        foreach (var (tex, placement, uv, color, masked) in rawQuads)
        {
            if (masked) Raylib.SetShaderValueTexture(rawShader, rawMaskLoc, rawMasks.Texture);
            Quads.Draw(tex, placement, uv, color);
        }
        Raylib.EndShaderMode();
        foreach (var (text, at) in texts)
            Raylib.DrawTextEx(rawFont, text, at * 0.5f, 18, 0, RlColor.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    [Target(1.3, Unit.Ratio, Why = "the renderer at most 1.3x raw Raylib-cs doing the same work in the stress scene")]
    public void Renderer()
    {
        Raylib.BeginDrawing();
        renderer.Draw(box);
        Raylib.EndDrawing();
    }
}

/// <summary>The cost of the masks a fast stroke adds in one frame: the renderer's off-screen work with and without 50 new masks.</summary>
/// <remarks>A one-pixel read of the screen after the work waits for the GPU, so its share is counted too.</remarks>
[MinIterationCount(30), MaxIterationCount(80), MedianColumn]
public class MaskStrokeBench : WindowSceneBase
{
    readonly Random rng = new(3);

    [GlobalSetup]
    public void Setup()
    {
        Build();
        renderer.Prepare(box);
        Sync();
    }

    [GlobalCleanup]
    public void Cleanup() => TearDown();

    static unsafe void Sync()
    {
        var p = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(p);
    }

    // Both cases run one call per iteration, so their overheads match and the difference is the 50 masks.
    [IterationSetup(Target = nameof(NoNewMasks))]
    public void Still() { }

    [IterationSetup(Target = nameof(Add50Masks))]
    public void Stroke()
    {
        var at = new Vector2(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 16f - 8f);
        for (int i = 0; i < 50; i++) AddMask(at + new Vector2(i * 0.05f, 0));
    }

    [Benchmark(Baseline = true)]
    [Target(1, Unit.Ratio, Why = "the baseline of Add50Masks")]
    public void NoNewMasks()
    {
        renderer.Prepare(box);
        Sync();
    }

    [Benchmark]
    [Target(2, Unit.Ratio, Why = "the renderer's off-screen work with the 50 masks of a fast stroke at most double a frame without")]
    public void Add50Masks()
    {
        renderer.Prepare(box);
        Sync();
    }
}
