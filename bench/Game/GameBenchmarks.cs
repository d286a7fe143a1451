using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;

namespace Erasewise.Bench.Game;

/// <summary>
/// Whole frames of the game scene on a physics map holding one square sheet (512 or 1024 px): engine, brush,
/// physics and the renderer drawing the frame headless into a render texture. IdleFrame: nobody touches the
/// screen. CuttingFrame: the finger moves a twelfth of the sheet's width a frame along a row across it, so the
/// brush's eraser cuts one bite a frame (bites that do not split the sheet), as a stroke does.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class GameFrameBench
{
    GameStage s = null!;
    const int Frames = 12;

    [Params(512, 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup() => s = new GameStage(Size);

    [GlobalCleanup]
    public void Cleanup() => s.Dispose();

    [IterationSetup(Target = nameof(IdleFrame))]
    public void Still() => s.Reload();

    Vector2 at, step;

    [IterationSetup(Target = nameof(CuttingFrame))]
    public void Press()
    {
        s.Reload();
        // A row a third of the way down the sheet, from its left edge to its right edge in Frames moves.
        var ds = s.Sheet.GetComponent<DestructibleSprite>()!;
        var bm = ds.Alpha!;
        at = ds.PixelToWorld(new Vector2(bm.Width * 0.03f, bm.Height / 3f));
        step = (ds.PixelToWorld(new Vector2(bm.Width * 0.97f, bm.Height / 3f)) - at) / Frames;
        s.Host.Press(s.ToScreen(at));
    }

    [IterationCleanup(Target = nameof(CuttingFrame))]
    public void Lift()
    {
        if (s.Sheet.GetComponent<DestructibleSprite>() is not { } ds || ds.SolidPixelCount >= Size * Size)
            throw new InvalidOperationException("the stroke cut nothing");
        s.Host.Release();
    }

    [Benchmark(Baseline = true), InvocationCount(Frames)]
    [Target(1, Unit.Ratio, Why = "the baseline of CuttingFrame")]
    public void IdleFrame() => s.Host.RunFrames(1);

    [Benchmark, InvocationCount(Frames)]
    [Target(1.5, Unit.Ratio, Params = "Size=512", Why = "a cutting frame at most 1.5x the idle frame at 512 x 512")]
    [Target(2, Unit.Ratio, Params = "Size=1024", Why = "a cutting frame at most 2x the idle frame at 1024 x 1024")]
    public void CuttingFrame()
    {
        at += step;
        s.Host.MoveTo(s.ToScreen(at));
    }
}

/// <summary>
/// The splitting cut in the game's stage (grid cells and all): the brush's stamp takes the last bite of a
/// channel down the sheet, the sheet splits in two, physics takes the new piece and its collider, and the
/// textures of both pieces are uploaded.
/// </summary>
[MemoryDiagnoser, MedianColumn, WarmupCount(40), IterationCount(25)]
public class SplitCutBench
{
    GameStage s = null!;
    DestructibleStamp stamp = null!;

    [Params(512, 1024)]
    public int Size;

    /// <summary>The stage alone, nothing cut yet (the first-split probe starts here).</summary>
    public void Prepare()
    {
        s = new GameStage(Size);
        stamp = s.Map.scr!.extraErase!.GetComponent<DestructibleStamp>()!;
    }

    [GlobalSetup]
    public void Setup()
    {
        Prepare();
        AlmostSplit();
        if (SplittingCut() != 2) throw new InvalidOperationException("the last bite did not split the sheet");
    }

    [GlobalCleanup]
    public void Cleanup() => s.Dispose();

    Vector2 lastBite;

    [IterationSetup]
    public void AlmostSplit()
    {
        s.Reload();
        // A channel down the middle of the sheet, in its own pixels (the stage scales the map to the screen),
        // stopping a little over half a disc above the bottom edge.
        var ds = s.Sheet.GetComponent<DestructibleSprite>()!;
        float r = stamp.radius * ds.sprite!.pixelsPerUnit / ds.transform.lossyScale.X;
        float h = ds.Alpha!.Height, mid = ds.Alpha.Width / 2f;
        for (float y = 0; y < h - 0.5f - 1.6f * r; y += 1.5f * r) stamp.Stamp(ds.PixelToWorld(new Vector2(mid, y)));
        stamp.Stamp(ds.PixelToWorld(new Vector2(mid, h - 0.5f - 1.6f * r)));
        lastBite = ds.PixelToWorld(new Vector2(mid, h - 0.5f));
        if (s.Pieces != 1) throw new InvalidOperationException("the channel split the sheet before its last bite");
        // As in play, frames have passed since those bites: drawn, uploaded and stepped (the stage's own look-up
        // of the sprites to upload included, so that the first timed cut does not pay for its first use).
        s.Host.RunFrames(2);
        s.Upload();
    }

    [Benchmark, InvocationCount(1)]
    [Target(1.5, Unit.Ms, Params = "Size=512", Why = "a splitting cut with the game's grid present, warm, 512 x 512")]
    [Target(3, Unit.Ms, Params = "Size=1024", Why = "a splitting cut with the game's grid present, warm, 1024 x 1024")]
    public int SplittingCut()
    {
        stamp.Stamp(lastBite);
        Physics2D.SyncTransforms();
        s.Upload();
        return s.Pieces;
    }
}
