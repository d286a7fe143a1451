using BenchmarkDotNet.Attributes;
using Erasewise.Engine;
using Erasewise.Engine.Typography;
using Erasewise.Engine.Window.Typography;

namespace Erasewise.Bench.Typography;

/// <summary>
/// Fitting the shipped interface words and level requests of all eleven languages into their frames, against the
/// baseline of one wrapped layout per text (what a frame cost before texts were fitted).
/// Targets: the window's remembered fit per frame costs no more than the baseline; a first fit stays under 5x it.
/// </summary>
[MemoryDiagnoser]
public class TextFitBench
{
    static readonly string[] Languages = { "English", "Chinese", "Russian", "Portuguese", "Arabic", "Greek", "Spanish", "Korean", "Japanese", "French", "Vietnamese" };

    readonly List<(string Text, float Size, float W, float H)> texts = new();
    FontChain chain = null!;
    TextDrawer drawer = null!;
    ChainFont font = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory)!;
        byte[]? Read(string rel) => File.Exists(Path.Combine(root, rel)) ? File.ReadAllBytes(Path.Combine(root, rel)) : null;
        chain = new FontLibrary(Read).ChainFor(FontLibrary.DefaultFiles);
        drawer = new TextDrawer(Read);
        font = drawer.FontFor(null);
        foreach (var (file, size, w, h) in new[] { ("LangUI", 50f, 360f, 120f), ("Lang", 46f, 1000f, 110f) })
        {
            var rows = JsonRecords.Read<ListMapLanguage>(File.ReadAllText(Path.Combine(root, "Lang", file + ".json")))!.ListMap;
            foreach (var row in rows)
                foreach (var lang in Languages)
                    if (typeof(MapLanguage).GetField(lang)!.GetValue(row) is string { Length: > 0 } text) texts.Add((text, size, w, h));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => drawer.Dispose();

    [Benchmark(Baseline = true)]
    [Target(1, Unit.Ratio, Why = "the baseline of the fits")]
    public float OneWrappedLayoutPerText()
    {
        float sum = 0;
        foreach (var (text, size, w, _) in texts) sum += chain.Layout(text, size, w).Width;
        return sum;
    }

    [Benchmark]
    [Target(5, Unit.Ratio, Why = "a first fit of every text stays under 5x one wrapped layout per text")]
    public float FirstFitPerText()
    {
        float sum = 0;
        foreach (var (text, size, w, h) in texts) sum += TextFit.Fit(chain, text, size, size * 0.7f, w, h, true).Size;
        return sum;
    }

    [Benchmark]
    [Target(1, Unit.Ratio, Why = "the window's remembered fit per frame costs no more than one wrapped layout per text")]
    public float RememberedFitPerFrame()
    {
        float sum = 0;
        foreach (var (text, size, w, h) in texts) sum += drawer.Fit(font, text, size, size * 0.7f, w, h, true, 1f).Size;
        return sum;
    }
}
