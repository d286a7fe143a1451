using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Physics;

namespace Erasewise.Bench.Physics;

/// <summary>
/// The kit as the game uses it, on a 512 x 512 sprite with a splitter and a kit collider on a static
/// body: pixels, texture, pieces, new objects and Aether fixtures. Each call starts from a fresh sprite
/// built outside the measurement (one call per iteration: run with --warmupCount 40 or so, so that the
/// JIT has finished before measuring).
/// </summary>
[MemoryDiagnoser]
public class DestructibleComponentBench
{
    private HeadlessHost host = null!;
    private GameObject container = null!;
    private DestructibleSprite sprite = null!;
    private Texture2D picture = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        picture = Texture2D.Solid(512, 512, Color.white);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void FreshSprite()
    {
        if (container != null) EngineObject.Destroy(container);
        container = new GameObject("pieces");
        var go = new GameObject("sheet");
        go.transform.SetParent(container.transform, false);
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(picture, new Rect(0, 0, 512, 512), new Vector2(0.5f, 0.5f), 100f);
        sprite = go.AddComponent<DestructibleSprite>();
        go.AddComponent<DestructibleSplitter>();
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<DestructibleCollider>();
    }

    // Pixel (x, y from the top) of the 5.12-unit sheet centred on the origin, as a world point.
    private static Vector2 At(float x, float y) => new((x - 256) / 100f, (256 - y) / 100f);

    [IterationSetup(Target = nameof(SplittingCut))]
    public void AlmostSplit()
    {
        FreshSprite();
        for (int y = 0; y < 500; y += 16) sprite.Cut(At(256, y), 0.12f);
        // As in play, a physics step has passed since those cuts (Aether has paired their new fixtures).
        host.Engine.GetSystem<PhysicsSystem>()!.Step(0.02f);
    }

    /// <summary>The last bite of a channel down the sheet: cut, split into two objects, both colliders rebuilt.</summary>
    [Benchmark]
    [Target(1.5, Unit.Ms, Why = "a splitting cut of a bare sprite (no game around it) under 1.5 ms at 512 x 512")]
    public int SplittingCut()
    {
        sprite.Cut(At(256, 508), 0.12f);
        return container.transform.childCount;
    }

    [IterationSetup(Target = nameof(Stroke60))]
    public void Whole()
    {
        FreshSprite();
        host.Engine.GetSystem<PhysicsSystem>()!.Step(0.02f);
    }

    /// <summary>Sixty cuts along a wavy stroke right across the sheet (it splits on the way).</summary>
    [Benchmark]
    [Target(30, Unit.Ms, Why = "sixty cuts of a stroke, splitting on the way, under 30 ms (half a millisecond a cut)")]
    public int Stroke60()
    {
        var stamp = sprite;
        for (int i = 0; i < 60; i++)
        {
            foreach (var ds in container.GetComponentsInChildren<DestructibleSprite>())
                ds.Cut(At(-10 + i * 9, 256 + 20 * MathF.Sin(i * 0.3f)), 0.12f);
        }
        GC.KeepAlive(stamp);
        return container.transform.childCount;
    }
}
