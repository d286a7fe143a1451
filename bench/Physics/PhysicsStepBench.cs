using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Physics;

namespace Erasewise.Bench.Physics;

/// <summary>
/// One physics step of a scene with 200 dynamic bodies piled in a box and 20 static trigger cells (ten in
/// the pile, ten in a row above it), plus a cursor trigger moved by its transform along that row each step. EngineStep is the whole engine step (sync of
/// transforms and colliders, Aether, write-back, overlap pass, pair diffing, hooks); AetherStep is
/// Aether's own World.Step on the same world, with the cursor's Aether body moved directly (what a
/// program driving Aether itself would do for the same scene).
/// </summary>
[MemoryDiagnoser, Interleaved]
public class PhysicsStepBench
{
    private HeadlessHost host = null!;
    private PhysicsSystem system = null!;
    private GameObject cursor = null!;
    private int frame;

    /// <summary>With sleeping off every body stays in the solver; with it on, the settled pile rests.</summary>
    [Params(false, true)]
    public bool AllowSleep;

    private sealed class Counter : MonoBehaviour
    {
        public int Count;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Count++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Wall(new Vector2(0, -0.5f), new Vector2(12, 1));
        Wall(new Vector2(-6, 5), new Vector2(1, 12));
        Wall(new Vector2(6, 5), new Vector2(1, 12));
        for (int i = 0; i < 20; i++)
        {
            var cell = new GameObject($"cell{i}");
            cell.transform.position = i < 10
                ? new Vector3(-4.5f + (i % 5) * 2.25f, 0.8f + (i / 5) * 1.6f, 0)
                : new Vector3(-4.5f + (i - 10), 8.5f, 0);
            cell.AddComponent<BoxCollider2D>().isTrigger = true;
            cell.AddComponent<Counter>();
        }
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject($"body{i}");
            go.transform.position = new Vector3(-5 + (i % 20) * 0.5f, 1 + (i / 20) * 0.6f, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) go.AddComponent<CircleCollider2D>().radius = 0.2f;
            else go.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
            go.AddComponent<Counter>();
            GC.KeepAlive(rb);
        }
        cursor = new GameObject("cursor");
        cursor.AddComponent<CircleCollider2D>().isTrigger = true;
        cursor.GetComponent<CircleCollider2D>()!.radius = 0.1f;
        system = host.Engine.GetSystem<PhysicsSystem>()!;
        foreach (var rb in system.Bodies) rb.body!.Body.SleepingAllowed = AllowSleep;
        // Settle the pile: with sleeping on, until every body rests (about 800 steps), so no measured step wakes any.
        for (int i = 0; i < 1000; i++) Step();
        for (int i = 0; AllowSleep && system.Bodies.Any(rb => rb.body!.Body.Awake); i++)
        {
            if (i == 5000) throw new InvalidOperationException("the pile never came to rest");
            Step();
        }
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void MoveCursor()
    {
        frame++;
        cursor.transform.position = new Vector3(-5 + (frame % 200) * 0.05f, 8.5f, 0);
    }

    private void Step()
    {
        MoveCursor();
        system.Step(0.02f);
    }

    [Benchmark]
    [Target(1.2, Unit.Ratio, Why = "the engine's step at most 1.2x a raw Aether step of the same bodies")]
    public void EngineStep() => Step();

    [Benchmark(Baseline = true)]
    [Target(1, Unit.Ratio, Why = "the baseline of EngineStep")]
    public void AetherStep()
    {
        MoveCursor();
        var p = cursor.transform.position;
        cursor.GetComponent<CircleCollider2D>()!.ownBody!.Body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), 0);
        system.World.World.Step(0.02f);
    }
}
