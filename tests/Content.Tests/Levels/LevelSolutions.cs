using System.Numerics;
using System.Text.Json;

namespace Erasewise.Content.Tests.Levels;

/// <summary>One way of playing a shipped level and the verdict it must give.</summary>
public sealed class SolutionCase
{
    /// <summary>"win", "lose", "undone" (a drawing stroke given back) or "reload" (a cap that forbids the stroke).</summary>
    public string Expect = "";
    public string Name = "";
    /// <summary>Strokes in world coordinates, played one after the other.</summary>
    public List<Vector2[]> Strokes = new();
    /// <summary>The story choice, for story steps.</summary>
    public chooseType Choose = chooseType.None;

    public override string ToString() => Name.Length > 0 ? Name : Expect;
}

/// <summary>A template's solution file: its cases, what a scrub of the whole play area does, and, on a level whose
/// whole idea is to clear something away, what is to be cleared.</summary>
public sealed class SolutionFile
{
    public List<SolutionCase> Cases = new();
    /// <summary>The verdict of one stroke over every cell: "win" only on a "clear it all" level.</summary>
    public string? Scrub;
    /// <summary>Names of the objects a "clear it all" level asks to clear; empty on every other level.</summary>
    public List<string> ClearAll = new();
}

/// <summary>Reads "Level 0003.solution.json" files: the strokes that win a template and those that lose it.</summary>
public static class LevelSolutions
{
    public static string SolutionFile(string contentDir, string templatePath)
        => Path.Combine(contentDir, "Resources", templatePath + ".solution.json");

    public static List<SolutionCase> Read(string file) => ReadFile(file).Cases;

    public static SolutionFile ReadFile(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var result = new SolutionFile();
        if (doc.RootElement.TryGetProperty("scrub", out var scrub)) result.Scrub = scrub.GetString();
        if (doc.RootElement.TryGetProperty("clearAll", out var all)) result.ClearAll = all.EnumerateArray().Select(e => e.GetString()!).ToList();
        var list = result.Cases;
        foreach (var c in doc.RootElement.GetProperty("cases").EnumerateArray())
        {
            var sc = new SolutionCase { Expect = c.GetProperty("expect").GetString()! };
            if (c.TryGetProperty("name", out var n)) sc.Name = n.GetString()!;
            if (c.TryGetProperty("choose", out var ch)) sc.Choose = Enum.Parse<chooseType>(ch.GetString()!);
            if (c.TryGetProperty("strokes", out var strokes))
                foreach (var s in strokes.EnumerateArray())
                    sc.Strokes.Add(s.EnumerateArray().Select(pt => new Vector2(pt[0].GetSingle(), pt[1].GetSingle())).ToArray());
            list.Add(sc);
        }
        return result;
    }
}
