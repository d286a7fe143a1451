using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Erasewise.Bench.Levels;
using Erasewise.Engine;

namespace Erasewise.Bench.PhysicsMaps;

/// <summary>A physics map with three erasable planks cut into 33 objects (3 sprites and 30 pieces) over a floor.</summary>
sealed class CutMap : IDisposable
{
    public readonly BenchStage S;
    public Map Map => S.Stage.Map.curMap!;

    // With kit colliders the eraser can find the planks, and every cut rebuilds the pieces' colliders during
    // the stroke; without them the physics start builds all 33 at once (the worst case).
    static string Json(bool kit) => JsonText.Replace("KIT", kit ? "\"collider\": { \"type\": \"kit\" }," : "");

    const string JsonText = """
        { "format": 1, "no": 7, "gamePlay": "KAV", "PhysicalMap": true, "CanDrawMultiply": false, "ObjEraseCanMove": true,
          "dataMapWin": null, "dataCap": "", "LoseEmoji": "emoji", "objContain": "pieces", "objCheckErased": "marker",
          "ObjWin": [], "ObjLose": [], "ObjCanMove": [], "ObjCanErase": ["p0", "p1", "p2"],
          "objects": [
            { "id": "pieces", "children": [
              { "id": "p0", "tag": "ObjectDel", "layer": 11, "pos": [0, 2], "sprite": { "shape": "rect", "size": [6, 0.4] },
                "destructible": { "pixelsPerUnit": 32 }, KIT "body": { "type": "Static" } },
              { "id": "p1", "tag": "ObjectDel", "layer": 11, "pos": [0, 1], "sprite": { "shape": "rect", "size": [6, 0.4] },
                "destructible": { "pixelsPerUnit": 32 }, KIT "body": { "type": "Static" } },
              { "id": "p2", "tag": "ObjectDel", "layer": 11, "pos": [0, 0], "sprite": { "shape": "rect", "size": [6, 0.4] },
                "destructible": { "pixelsPerUnit": 32 }, KIT "body": { "type": "Static" } } ] },
            { "id": "floor", "pos": [0, -3], "collider": { "type": "box", "size": [8, 0.4] } },
            { "id": "marker", "active": false },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
          ] }
        """;

    public CutMap(bool kitColliders)
    {
        S = new BenchStage("Level 0007", Json(kitColliders), 7);
        S.Host.FrameTime = 0.02f; // one physics step per frame
        Reload();
    }

    /// <summary>A fresh template whose planks are each cut through ten times.</summary>
    public void Reload()
    {
        S.Stage.Map.LoadMap(false, 0, false, false, false);
        S.Host.RunFrames(1);
        // The brush's own stamp, which cuts every piece it covers.
        var stamp = S.Stage.ExtraEraser.GetComponent<DestructibleStamp>()!;
        foreach (var plank in Map.ObjCanErase)
        {
            float y = plank!.transform.position.Y;
            for (int i = 0; i < 10; i++) stamp.Stamp(new Vector2(-2.25f + i * 0.5f, y));
        }
        S.Host.RunFrames(1);
        int n = Map.objContain!.transform.childCount;
        if (n != 33) throw new InvalidOperationException($"expected 33 erasable objects, got {n}");
    }

    /// <summary>The finger lifts: physics starts, and the frame runs its step.</summary>
    public void StartPhysics()
    {
        S.Stage.Map.erasedSth = true;
        S.Stage.Map.ActiveMap();
        S.Host.RunFrames(1);
    }

    public void Check()
    {
        foreach (Transform t in Map.objContain!.transform)
        {
            if (t.GetComponent<DestructibleCollider>() == null || t.GetComponent<Rigidbody2D>() is not { bodyType: RigidbodyType2D.Dynamic })
                throw new InvalidOperationException("a piece was not handed to physics");
        }
    }

    public void Dispose() => S.Dispose();
}

/// <summary>The frame in which physics starts: kit colliders built for 33 objects, bodies woken, one step.</summary>
[MemoryDiagnoser]
public class PhysicsStartFrameBenchmark
{
    CutMap m = null!;

    [Params(true, false)]
    public bool KitCollidersBeforeStart;

    [GlobalSetup]
    public void Setup()
    {
        m = new CutMap(KitCollidersBeforeStart);
        m.StartPhysics();
        m.Check();
    }

    [IterationSetup]
    public void Fresh() => m.Reload();

    [Benchmark]
    [InvocationCount(1)]
    [Target(8, Unit.Ms, Why = "the frame in which physics starts fits in half a 60 fps frame")]
    public void StartFrame() => m.StartPhysics();

    [GlobalCleanup]
    public void Cleanup() => m.Dispose();
}

/// <summary>A frame of running physics on that map, a few frames after the start while the pieces fall.</summary>
[MemoryDiagnoser]
public class RunningPhysicsFrameBenchmark
{
    CutMap m = null!;

    [GlobalSetup]
    public void Setup() => m = new CutMap(true);

    [IterationSetup]
    public void Started()
    {
        m.Reload();
        m.StartPhysics();
        m.Check();
        m.S.Host.RunFrames(5);
    }

    [Benchmark]
    [InvocationCount(20)]
    [Target(2, Unit.Ms, Why = "a frame of running physics with 33 falling pieces under 2 ms")]
    public void Frame() => m.S.Host.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => m.Dispose();
}
