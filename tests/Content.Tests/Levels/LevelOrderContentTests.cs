using System.Text.Json;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Orvane.Services.Firebase;

namespace Erasewise.Content.Tests.Levels;

/// <summary>The default level order, the chapters and the shipped templates fit together.</summary>
public class LevelOrderContentTests
{
    static string ContentDir => ContentLevelWorld.ContentDir;

    static string ServedValue(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "services.json")));
        return doc.RootElement.GetProperty("remoteConfig").GetProperty("values").GetProperty(key).GetString()!;
    }

    [Fact]
    public void Default_order_and_chapters_agree_in_the_scene_the_remote_defaults_and_the_served_values()
    {
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        FirebaseManager.LoadSettings();
        foreach (var (key, scene) in new[] { (RemoteKeys.Level_QM, PrefManagerScene.DefaultMap), (RemoteKeys.Level_Chapter_QM, PrefManagerScene.DefaultChapters) })
        {
            Assert.Equal(scene, FirebaseManager.GetRemoteConfigStringValue(key));
            Assert.Equal(scene, ServedValue(key));
        }
        Assert.Equal(PrefManagerScene.Chapters.Select(c => c.name), PrefManagerScene.DefaultChapters.Split(','));
    }

    [Fact]
    public void Every_map_of_the_order_and_every_chapter_step_has_a_template_that_fits_its_place()
    {
        using var host = new HeadlessHost(new DirectoryContentSource(ContentDir));
        var builds = new Dictionary<string, TemplateBuild>();
        foreach (string path in ShippedTemplateTests.Templates())
            builds[path] = LevelTemplates.Build(path, File.ReadAllText(Path.Combine(ContentDir, "Resources", path + ".json")));
        var order = PrefManagerScene.DefaultMap.Split(',').Select(int.Parse).ToList();
        var chapters = PrefManagerScene.Chapters.Select(c => new LevelChapter { name = c.name, TotalLevel = c.steps, isSpecial = c.special }).ToList();

        Assert.Empty(LevelTemplateValidator.CheckSet(builds, order, chapters));
        Assert.Equal(order.Count, order.Distinct().Count());
        // Every main template is in the order, so no map is shipped that a player never meets.
        Assert.Equal(builds.Keys.Where(p => !p.StartsWith("Bonus/")).Order(), order.Select(MapController.MainPath).Order());
        // The two tutorials come first: they never enter the random pools.
        Assert.All(order.Take(2), no => Assert.NotNull(builds[MapController.MainPath(no)].Map!.TutorialObj));
        // Each map number with a rule of its own has its template, and no chapter step borrows one.
        Assert.All(LevelTemplateValidator.SpecialMaps, no => Assert.Contains(no, order));
        Assert.All(builds.Where(b => b.Key.StartsWith("Bonus/")), b => Assert.DoesNotContain(b.Value.Map!.no, LevelTemplateValidator.SpecialMaps));
        var story = chapters.Single(c => c.name == "Story");
        Assert.All(Enumerable.Range(0, story.TotalLevel), s => Assert.Equal(GamePlay.Story, builds[MapController.ChapterPath("Story", s)].Map!.gamePlay));
    }
}
