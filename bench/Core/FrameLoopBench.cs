using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Bench.Core;

/// <summary>One behaviour with a frame hook, as game objects have.</summary>
public sealed class Spinner : MonoBehaviour
{
    public float angle;
    protected override void Update() => angle += 1f;
}

/// <summary>Routines that wait one frame at a time, forever.</summary>
public sealed class RoutineHost : MonoBehaviour
{
    public int ticks;
    public IEnumerator Loop() { while (true) { ticks++; yield return null; } }
}

internal static class BenchWorld
{
    public static GameEngine NewEngine()
    {
        var e = new GameEngine(new EngineOptions { Content = new MemoryContentSource(), Seed = 1 });
        e.Scenes.Register(0, "bench", () => { });
        e.LoadSceneNow(0);
        return e;
    }

    /// <summary>A camera and a canvas of a few widgets: what the game shows while nobody touches it.</summary>
    public static void AddIdleScreen()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = Canvas.Create("Canvas");
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Button " + i, typeof(RectTransform));
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Sprite " + i);
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            go.AddComponent<SpriteRenderer>();
        }
    }
}

/// <summary>A frame of 5,000 active objects with one frame hook each.</summary>
[MemoryDiagnoser, MedianColumn]
public class FrameLoopBench
{
    private GameEngine engine = null!;

    [Params(0, 5000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        for (int i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    [Target(100, Unit.Us, Params = "Objects=5000", Why = "5,000 objects with a frame hook take under 1% of a 60 fps frame")]
    public void Frame() => engine.Frame(1f / 60f);
}

/// <summary>What 1,000 running routines add to a frame (compare with 0).</summary>
[MemoryDiagnoser, MedianColumn]
public class RoutineBench
{
    private GameEngine engine = null!;

    [Params(0, 1000)]
    public int Routines;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        var hosts = new RoutineHost[10];
        for (int i = 0; i < hosts.Length; i++) hosts[i] = new GameObject("h" + i).AddComponent<RoutineHost>();
        for (int i = 0; i < Routines; i++) hosts[i % hosts.Length].StartCoroutine(hosts[i % hosts.Length].Loop());
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    [Target(100, Unit.Us, Params = "Routines=1000", Why = "1,000 routines waiting a frame each take under 1% of a 60 fps frame")]
    public void Frame() => engine.Frame(1f / 60f);
}

/// <summary>
/// Writing the preference file with 200 keys: temporary file, flush to disk, rename. The baseline writes the same
/// bytes the same way, so what is compared is the store's own work over the disk's.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PreferenceWriteBench
{
    private string dir = "";
    private FilePreferenceStore store = null!;
    private int changes;
    private byte[] bytes = Array.Empty<byte>();
    private string rawPath = "", rawTmp = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "erasewise-bench-" + Environment.ProcessId);
        store = new FilePreferenceStore(Path.Combine(dir, "prefs.json"));
        for (int i = 0; i < 100; i++) store.SetInt("Level" + i, i * 3);
        for (int i = 0; i < 50; i++) store.SetFloat("Score" + i, i * 0.37f);
        for (int i = 0; i < 50; i++) store.SetString("Chapter" + i, "Chapter name number " + i);
        store.Save();
        bytes = File.ReadAllBytes(store.FilePath);
        rawPath = Path.Combine(dir, "raw.json");
        rawTmp = rawPath + ".tmp";
    }

    [GlobalCleanup]
    public void Cleanup() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Benchmark]
    [Target(0.3, Unit.MsOver, Why = "a 200-key preference write (at the end of a frame that changed one) costs at most 0.3 ms over writing its bytes to disk the same way")]
    public void Save200Keys()
    {
        // One value changes before each save, as in a frame that changed one: a save of what the file already
        // holds writes nothing.
        store.SetInt("Level0", ++changes);
        store.Save();
    }

    [Benchmark(Baseline = true)]
    [Target(0, Unit.MsOver, Why = "the baseline of Save200Keys")]
    public void WriteSameBytes()
    {
        using (var fs = new FileStream(rawTmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(rawTmp, rawPath, overwrite: true);
    }
}
