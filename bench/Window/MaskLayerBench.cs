using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine.Window.Masks;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Bench.Window;

/// <summary>The mask layer alone with 3,000 masks: a frame that adds the 50 masks of a fast stroke against one that adds none.</summary>
/// <remarks>Each call ends with a one-pixel read of the screen, which waits until the GPU has drawn the masks.</remarks>
[MinIterationCount(40), MaxIterationCount(100), MedianColumn]
public class MaskLayerBench
{
    MaskLayer layer = null!;
    Texture2D disc;
    readonly List<MaskStamp> stamps = new();
    readonly Random rng = new(5);

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "bench");
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        layer = new MaskLayer(Shaders.LoadMaskStamp());
        for (int i = 0; i < 3000; i++) Stamp();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        layer.Dispose();
        Raylib.UnloadTexture(disc);
        Raylib.CloseWindow();
    }

    void Stamp() => Stamp(new Vector2(rng.NextSingle() * 540, rng.NextSingle() * 960));

    void Stamp(Vector2 at)
    {
        // Placed as the renderer places them: in a texture at its mask resolution.
        var m = Matrix3x2.CreateScale(32, -32) * Matrix3x2.CreateTranslation(at + new Vector2(-16, 16)) * Matrix3x2.CreateScale(WorldPass.MaskResolution);
        stamps.Add(new MaskStamp(new object(), m, disc.Id, new Vector4(0, 0, 1, 1), 0.2f));
    }

    unsafe void Frame()
    {
        layer.Begin();
        foreach (var s in stamps) layer.Add(s);
        layer.End((int)(540 * WorldPass.MaskResolution), (int)(960 * WorldPass.MaskResolution));
        var p = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(p);
    }

    // Both run one call per iteration, so the difference between them is the 50 masks.
    [IterationSetup(Target = nameof(NoNewMasks))]
    public void Still() { }

    [IterationSetup(Target = nameof(Add50Masks))]
    public void Stroke()
    {
        // A fast finger: 50 masks a brush step apart (0.05 world units, 2.5 pixels in this window) along one line.
        var from = new Vector2(rng.NextSingle() * 400 + 70, rng.NextSingle() * 800 + 80);
        var dir = Vector2.Normalize(new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        for (int i = 0; i < 50; i++) Stamp(from + dir * (2.5f * i));
    }

    [Benchmark(Baseline = true)]
    [Target(0, Unit.MsOver, Why = "the baseline of Add50Masks")]
    public void NoNewMasks() => Frame();

    [Benchmark]
    [Target(1, Unit.MsOver, Why = "the 50 masks of a fast stroke cost the mask layer at most 1 ms over a frame that adds none")]
    public void Add50Masks() => Frame();
}
