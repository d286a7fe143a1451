using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine.Destructible;

namespace Erasewise.Bench.Physics;

/// <summary>
/// Bitmap work of cuts on a 512 x 512 sprite: clear, find pieces, rebuild outlines.
/// Each call first restores the bitmap from a prepared copy (a 256 KB block copy, included).
/// </summary>
[MemoryDiagnoser]
public class DestructibleKitBench
{
    private readonly AlphaBitmap _bitmap = new(512, 512);
    private readonly AlphaBitmap _solid = new(512, 512);
    private readonly AlphaBitmap _channel = new(512, 512);
    private readonly PieceFinder _finder = new();
    private readonly OutlineBuilder _builder = new();
    private readonly OutlineSettings _settings = new();
    private readonly List<Vector2[]> _polys = new();

    [GlobalSetup]
    public void Setup()
    {
        _solid.Fill(255);
        _channel.Fill(255);
        // A channel cut down the middle except for its last bite.
        for (int y = 0; y < 500; y += 16) _channel.ClearDisc(256, y, 12, 128, out _);
    }

    private void Cut(float x, float y, float r)
    {
        _bitmap.ClearDisc(x, y, r, 128, out _);
        _polys.Clear();
        foreach (var p in _finder.Find(_bitmap, 128)) _builder.Build(_bitmap, 128, _finder.RunsOf(p), _settings, _polys);
    }

    /// <summary>The last bite of the channel, which splits the sprite in two.</summary>
    [Benchmark]
    [Target(0.5, Unit.Ms, Why = "the bitmap work of a splitting cut (clear, pieces, outlines) under 0.5 ms at 512 x 512")]
    public int SplittingCut()
    {
        Buffer.BlockCopy(_channel.Data, 0, _bitmap.Data, 0, _bitmap.Data.Length);
        Cut(256, 508, 12);
        return _polys.Count;
    }

    /// <summary>Sixty cuts along a wavy stroke right across the sprite.</summary>
    [Benchmark]
    [Target(10, Unit.Ms, Why = "the bitmap work of sixty cuts under 10 ms")]
    public int Stroke60()
    {
        Buffer.BlockCopy(_solid.Data, 0, _bitmap.Data, 0, _bitmap.Data.Length);
        for (int i = 0; i < 60; i++) Cut(-10 + i * 9, 256 + 20 * MathF.Sin(i * 0.3f), 12);
        return _polys.Count;
    }
}
