/*
 * Keeps three things in step: the vector sources, the PNG files shipped under content/, and the
 * level templates that name those files. One pair of tests renders each source and looks for
 * pictures without one. The other pair reads the templates in both directions: each sprite must
 * name a shipped picture, and each picture in a level's folder must be named by that level's
 * template. SvgArt supplies the source and target pairs, with paths relative to Root.
 */
using System.Text.Json;
using Erasewise.Engine;
using Erasewise.Art;
using SkiaSharp;

namespace Erasewise.Content.Tests.Art;

/// <summary>Every level and chapter picture is drawn from its vector source, and the templates draw with pictures.</summary>
public class PictureSourceTests
{
    /// <summary>
    /// The parent of the content folder, because the paths used here begin with "content/" or lead
    /// to the sources outside it.
    /// </summary>
    static string Root => Path.GetDirectoryName(ContentRoot.Find() ?? throw new InvalidOperationException("content folder not found"))!;

    /// <summary>The folders whose every PNG must come from a source under tools/art/svg.</summary>
    static readonly string[] SourcedFolders = { "content/Art/Levels", "content/Art/Chapters" };

    public static TheoryData<string, string> Pictures()
    {
        var data = new TheoryData<string, string>();
        foreach (var (s, t) in SvgArt.Pictures(Root)) data.Add(s, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Rendering_the_source_gives_the_shipped_picture(string source, string target)
    {
        var shipped = Path.Combine(Root, target);
        Assert.True(File.Exists(shipped), $"{target} is missing: run dotnet run --project tools/art/Render");
        using var made = SvgArt.Render(Path.Combine(Root, source));
        using var png = SKBitmap.Decode(shipped);
        // Sizes are compared first, so a wrong size is reported as such and Difference gets two
        // bitmaps of equal dimensions.
        Assert.True(made.Width == png.Width && made.Height == png.Height, $"{target} is {png.Width}x{png.Height}, its source draws {made.Width}x{made.Height}");
        double off = SvgArt.Difference(made, png);
        // The limit is a share of the pixels, 0.2 percent: a 500x500 picture has 250,000, so up to
        // 500 may differ.
        Assert.True(off <= 0.002, $"{target} differs from {source} in {off:P2} of its pixels: render the sources again");
    }

    [Fact]
    public void Every_level_and_chapter_picture_has_a_source()
    {
        // Targets are written with forward slashes, so the paths found on disk are converted below
        // before the lookup; with Windows separators every picture would count as an orphan.
        var sourced = SvgArt.Pictures(Root).Select(p => p.Target).ToHashSet();
        var orphans = SourcedFolders
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(Root, d), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !sourced.Contains(f)).OrderBy(f => f).ToList();
        Assert.True(orphans.Count == 0, "pictures without a source: " + string.Join(", ", orphans));
        // Two known targets guard against a source list that has lost its entries.
        Assert.Contains("content/Art/Levels/hand.png", sourced);
        Assert.Contains("content/Art/Chapters/Garden.png", sourced);
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var t in Levels.ShippedTemplateTests.Templates()) data.Add(t);
        return data;
    }

    /// <summary>Sprites anywhere in a template: objects (and their children), animator keys and map fields.</summary>
    static IEnumerable<(string Where, JsonElement Sprite)> Sprites(JsonElement el, string where)
    {
        if (el.ValueKind == JsonValueKind.Object)
            foreach (var p in el.EnumerateObject())
            {
                // The nearest enclosing id labels a fault, and an object without one inherits its
                // parent's label. In template "Level 0001", a sprite on an object with id "cat" is
                // reported as "cat.sprite", and one with no id above it as "Level 0001.sprite".
                string at = el.TryGetProperty("id", out var id) ? id.GetString() ?? where : where;
                if (p.Name is "sprite" or "choose1" or "choose2" && p.Value.ValueKind == JsonValueKind.Object) yield return ($"{at}.{p.Name}", p.Value);
                // Descends into every value, including a sprite just returned, so nesting depth
                // does not matter. Strings, numbers and other plain values end the recursion.
                foreach (var s in Sprites(p.Value, at)) yield return s;
            }
        else if (el.ValueKind == JsonValueKind.Array)
            foreach (var x in el.EnumerateArray())
                foreach (var s in Sprites(x, where)) yield return s;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_draws_every_object_with_a_shipped_picture(string template)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content", "Resources", template + ".json")));
        // Faults are gathered rather than asserted one by one, so a single run lists everything
        // wrong with the template.
        var faults = new List<string>();
        foreach (var (where, sp) in Sprites(doc.RootElement, template))
        {
            if (!sp.TryGetProperty("image", out var img)) { faults.Add($"{where} is a flat shape"); continue; }
            var path = img.GetString() ?? "";
            if (!File.Exists(Path.Combine(Root, "content", path))) faults.Add($"{where}: {path} is not shipped");
            else if (path.StartsWith("Art/Levels/", StringComparison.Ordinal)
                     && !File.Exists(Path.Combine(Root, SvgArt.SourceFolder, Path.ChangeExtension(path["Art/".Length..], ".svg"))))
                faults.Add($"{where}: {path} has no source");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_picture_of_a_level_folder_is_used_by_its_template()
    {
        var levels = Path.Combine(Root, "content", "Art", "Levels");
        var unused = new List<string>();
        foreach (var png in Directory.EnumerateFiles(levels, "*.png", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(levels, png).Replace('\\', '/');
            // The folder path is the template's name: for "Level 0001/cat.png" the last slash is
            // at 10, which gives "Level 0001.json".
            int cut = rel.LastIndexOf('/');
            if (cut < 0) continue; // shared pictures (hand, emojis, choices) sit at the top
            var template = Path.Combine(Root, "content", "Resources", rel[..cut] + ".json");
            // Searches the raw JSON text for the path with its quotes, so a longer path that
            // merely contains this one does not count. A folder without a template has all its
            // pictures reported.
            if (!File.Exists(template) || !File.ReadAllText(template).Contains("\"Art/Levels/" + rel + "\"", StringComparison.Ordinal)) unused.Add(rel);
        }
        Assert.True(unused.Count == 0, "pictures no template uses: " + string.Join(", ", unused));
    }
}
