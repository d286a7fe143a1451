/*
 * Finds the level templates on disk and checks that each builds without findings, loads through
 * Resources and has its texts in the language tables. Templates supplies the paths for the
 * theories of both classes here and for the solution tests, so a new JSON file is covered without
 * touching the tests. Each theory opens its own headless host over the content folder, and that
 * host must exist before a template is built or loaded.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Content.Tests.Levels;

/// <summary>Every level template under content/Resources builds and passes the checks.</summary>
public class ShippedTemplateTests
{
    static string ContentDir => ContentRoot.Find() ?? throw new InvalidOperationException("content folder not found");

    /// <summary>Resource paths of every shipped template ("Level 0001", "Bonus/Story/Level 1").</summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        var res = Path.Combine(ContentDir, "Resources");
        // The top folder is searched without its subfolders and only for names starting with
        // "Level ". Bonus is searched to any depth for every JSON file, and may be absent.
        foreach (var f in Directory.EnumerateFiles(res, "Level *.json").Concat(Directory.Exists(Path.Combine(res, "Bonus"))
                     ? Directory.EnumerateFiles(Path.Combine(res, "Bonus"), "*.json", SearchOption.AllDirectories) : Array.Empty<string>()))
        {
            if (f.EndsWith(".solution.json", StringComparison.Ordinal)) continue; // the strokes that play a template, beside it
            // Cuts the five characters of ".json" and uses forward slashes on every platform, so
            // "Bonus\Story\Level 1.json" becomes "Bonus/Story/Level 1".
            data.Add(Path.GetRelativePath(res, f)[..^5].Replace('\\', '/'));
        }
        return data;
    }

    /// <summary>
    /// Guards the theories: if the search found next to nothing, they would have few rows or none
    /// to fail on.
    /// </summary>
    [Fact]
    public void Templates_are_shipped() => Assert.True(Templates().Count >= 3);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_builds_without_findings(string path)
    {
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        var json = File.ReadAllText(Path.Combine(ContentDir, "Resources", path + ".json"));
        var b = LevelTemplates.Build(path, json);
        Assert.True(b.Findings.Count == 0, string.Join("\n", b.Findings));
        Assert.NotNull(b.Map);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_loads_by_its_resource_path(string path)
    {
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        // Registration has to come before the load, which is given only the path and no JSON.
        LevelTemplates.Register();
        var t = Resources.Load<GameObject>(path);
        Assert.NotNull(t);
        Assert.NotNull(t!.GetComponent<Map>());
        Assert.Empty(host.Errors);
    }
}

/// <summary>Every shipped template has its request text, and its chapter a title.</summary>
public class ShippedTemplateTextTests
{
    static string ContentDir => ContentRoot.Find()!;

    /// <summary>
    /// Collects the Level field of each ListMap row in lower case, so lookups must use lower case
    /// too; repeated keys merge in the set.
    /// </summary>
    static HashSet<string> Keys(string table)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "Lang", table + ".json")));
        return doc.RootElement.GetProperty("ListMap").EnumerateArray().Select(r => r.GetProperty("Level").GetString()!.ToLowerInvariant()).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(ShippedTemplateTests.Templates), MemberType = typeof(ShippedTemplateTests))]
    public void Template_has_its_texts(string path)
    {
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        var b = LevelTemplates.Build(path, File.ReadAllText(Path.Combine(ContentDir, "Resources", path + ".json")));
        var no = b.Map!.no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Levels outside Bonus are looked up by number alone and need no chapter entry.
        if (!path.StartsWith("Bonus/", StringComparison.Ordinal))
        {
            Assert.Contains(no, Keys("Lang"));
            return;
        }
        // The second path segment is the chapter: "Bonus/Story/Level 1" with map number 1 needs
        // "story 1" in LangChap and "story" in LangTitle.
        var chapter = path.Split('/')[1];
        Assert.Contains((chapter + " " + no).ToLowerInvariant(), Keys("LangChap"));
        Assert.Contains(chapter.ToLowerInvariant(), Keys("LangTitle"));
    }
}
