/*
 * Checks the rules that LevelTemplates.Build and LevelTemplateValidator apply to level templates.
 * Most rules are covered by a table in which a sound fixture is broken in one place and paired
 * with the finding it must cause. Build reports through Findings, where each entry is either an
 * error or a milder warning, and it returns a result even for text that is not JSON. Rules that
 * need several templates at once, such as gaps in the level order, go through CheckSet.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Game.Tests.Levels;

public class TemplateValidatorTests
{
    /// <summary>
    /// The arguments of Ones are cell numbers, so this pattern has a single 1, in cell 4.
    /// </summary>
    static readonly string Win = Fixtures.Ones(4);
    /// <summary>
    /// The win pattern defaults to null and is swapped for Win inside, because a static field
    /// cannot be a parameter's default value. Text given as root or objs is inserted after existing
    /// JSON entries, so it has to begin with a comma.
    /// </summary>
    static string Draw(int no = 7, string? win = null, string lose = "", string root = "", string objs = "") => Fixtures.Drawing(no, win ?? Win, lose, root, objs);
    /// <summary>
    /// If the text to replace is not in the fixture, the template stays sound, the expected finding
    /// is missing and the case fails.
    /// </summary>
    static string Story(string a, string b) => Fixtures.Story(1101).Replace(a, b);

    /// <summary>
    /// Each row holds the path, the JSON, whether the finding is an error, and a piece of its text.
    /// Map number 7 is the default of Draw, so rows under "Level 0007" do not trip the number check
    /// by accident. One mistake can cause several findings: the unknown id "ghost" is reported both
    /// as a missing object and as an empty animWin[0], and has a row for each. The warnings, marked
    /// false, come last.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        { "Level 0006", Draw(5), true, "\"no\" is 5 but the file is for map 6" },
        { "Level 7", Draw(7), true, "a main template is named \"Level \" + its map number with at least four digits" },
        { "Level 0007", Draw(win: Fixtures.Pattern()), true, "dataMapWin has no 1 or 2, so every stroke wins" },
        { "Level 0007", Draw(lose: Fixtures.Pattern((5, 3))), true, "dataMapLose has no 1 or 2, so every failed stroke loses" },
        { "Level 0007", Draw(win: "1,0"), true, "dataMapWin has 2 values for 120 cells" },
        { "Level 0007", Draw(win: "4," + Win), true, "dataMapWin: \"4\" is not a value from 0 to 3" },
        { "Level 0007", Draw(win: "1,x," + Win), true, "dataMapWin: \"x\" is not a value from 0 to 3" },
        { "Level 0007", Draw().Replace("\"dataMapWin\": \"" + Win + "\"", "\"dataMapWin\": [\"000000000\"]"), true, "dataMapWin: row 1 has 9 digits, 10 expected" },
        { "Level 0008", Fixtures.Physics(8, false, Fixtures.Pattern((3, 2))), true, "a single-draw cap pattern needs at least one 1" },
        { "Level 0008", Fixtures.Physics(8, true, Fixtures.Ones(3)), true, "a multi-draw cap pattern needs at least two 1s" },
        { "Level 1101", Fixtures.Story(1101), true, "story levels work only as chapter steps" },
        { "Bonus/Story/Level 1", Fixtures.Story(1101, chooseWin: "None"), true, "chooseWin must be choose1 or choose2" },
        { "Bonus/Story/Level 1", Story("\"Win Loop 2\": { \"loop\": true }", "\"Win Loop 3\": { \"loop\": true }"), true, "AnimMain has no state \"Win Loop 2\"" },
        { "Bonus/Story/Level 1", Story("\"Choose1\": {", "\"Pick1\": {"), true, "Anim animator has no trigger \"Choose1\"" },
        { "Bonus/Story/Level 1", Story("\"choose2\": { \"shape\": \"rect\", \"size\": [1, 1] },", ""), true, "both choice pictures (choose1, choose2) are needed" },
        { "Level 0007", Draw().Replace("\"LoseEmoji\": \"emoji\",", ""), true, "LoseEmoji is not set" },
        { "Level 0007", Draw(root: ", \"animLose\": [\"hand\"]"), true, "object 'hand': an animLose object needs an animator" },
        { "Level 0007", Draw(root: ", \"animWin\": [\"ghost\"]"), true, "animWin[0] is empty" },
        { "Level 0007", Draw(root: ", \"animWin\": [\"ghost\"]"), true, "animWin: no object with id 'ghost'" },
        { "Level 0093", Draw(93), true, "object 'hint': map 93 hint parts need a mesh and no sprite" },
        { "Level 0103", Draw(103), true, "object 'hint': map 103 hint parts need a skeleton and no sprite" },
        { "Level 0007", Draw().Replace("\"id\": \"hint\", \"active\": false, \"sprite\": { \"shape\": \"circle\", \"size\": [0.4, 0.4] }", "\"id\": \"hint\""), true, "object 'hint': a hint part needs a sprite or a skeleton" },
        { "Level 0020", Fixtures.Physics(20, false, Fixtures.Ones(3)), true, "map 20 needs jointObj with a fixtureJoint" },
        { "Level 0007", Draw(objs: ", { \"id\": \"hand\" }"), true, "duplicate id" },
        { "Level 0007", Draw(objs: ", { \"id\": \"blob\", \"sprite\": { \"shape\": \"star\" } }"), true, "sprite: unknown shape \"star\"" },
        { "Level 0007", Draw(objs: ", { \"id\": \"blob\", \"sprite\": { \"shape\": \"rect\", \"mask\": \"Inside\" } }"), true, "sprite mask \"Inside\" is not None" },
        { "Level 0007", Draw(objs: ", { \"id\": \"blob\", \"body\": { \"type\": \"Floating\" } }"), true, "body: type \"Floating\" is not Static, Dynamic or Kinematic" },
        { "Level 0007", Draw(objs: ", { \"id\": \"blob\", \"pos\": [1] }"), true, "object 'blob': \"pos\" has a value of the wrong kind" },
        { "Level 0007", Draw().Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Special\""), true, "Special levels belong in event chapters" },
        { "Level 0007", Draw().Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Arcade\""), true, "gamePlay: \"Arcade\" is not one of KAV, Story, Special" },
        { "Level 0007", "{ \"no\": 7, ", true, "not valid JSON" },
        { "Level 0009", Fixtures.Physics(9, true, Fixtures.Ones(3, 4)).Replace("\"ObjLose\": []", "\"ObjLose\": [\"cup\"]"), false, "ObjLose on a multi-draw map: a target reaching them wins" },
        { "Level 0009", Fixtures.Physics(9, false, Fixtures.Ones(3), extraRoot: ", \"ObjCanErase\": [\"ball\"]"), false, "object 'ball': an ObjCanErase object outside objContain" },
        { "Level 0009", Fixtures.Physics(9, false, Fixtures.Ones(3)).Replace("\"radius\": 0.2 },", "\"radius\": 0.2 }, \"body\": { \"type\": \"Dynamic\" },"), false, "object 'ball': a target with a dynamic body before physics starts" },
        { "Bonus/Story/Level 1", Fixtures.Story(55), false, "chapter step numbered 55, a map number with special rules" },
        { "Level 0007", Draw(root: ", \"colour\": 3"), false, "unknown Map field \"colour\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_each_rule_naming_file_and_object(string path, string json, bool error, string expected)
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var b = LevelTemplates.Build(path, json);
        // Only findings with the expected text are judged, so a row may cause others without
        // failing.
        var hit = b.Findings.Where(f => f.ToString().Contains(expected)).ToList();
        // This check has to come first, because Assert.All passes on an empty list. Its message
        // lists the actual findings, which helps when a wording has changed.
        Assert.True(hit.Count > 0, "findings were: " + string.Join(" | ", b.Findings));
        Assert.All(hit, f => Assert.Equal(error, f.IsError));
        // The prefix is the template's path plus ".json", even though no such file exists here.
        Assert.All(hit, f => Assert.StartsWith(path + ".json: ", f.ToString()));
    }

    /// <summary>
    /// Covers both sides of the naming rule: a short number padded to four digits, and a longer one
    /// that needs no padding.
    /// </summary>
    [Theory]
    [InlineData("Level 0007")]
    [InlineData("Level 12345")]
    public void Sound_templates_pass(string path)
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        // Skips the six characters of "Level ", so "Level 0007" gives 7 and matches the number
        // written into the template.
        int no = int.Parse(path[6..]);
        // Findings must be entirely empty, so a warning fails this test just as an error does.
        Assert.Empty(LevelTemplates.Build(path, Draw(no)).Findings);
        Assert.Empty(LevelTemplates.Build("Level 0008", Fixtures.Physics(8, false, Fixtures.Ones(3))).Findings);
        Assert.Empty(LevelTemplates.Build("Bonus/Story/Level 1", Fixtures.Story(1101)).Findings);
    }

    [Fact]
    public void Set_rules_check_the_level_order_and_chapter_steps()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        // Keys are template paths, as CheckSet looks them up. Step 2 of Xmas keeps the gamePlay
        // value KAV, which is fine for a single template but wrong inside a special chapter.
        var builds = new Dictionary<string, TemplateBuild>
        {
            ["Level 0001"] = LevelTemplates.Build("Level 0001", Draw(1)),
            ["Bonus/Xmas/Level 1"] = LevelTemplates.Build("Bonus/Xmas/Level 1", Draw(1201).Replace("\"gamePlay\": \"KAV\"", "\"gamePlay\": \"Special\"")),
            ["Bonus/Xmas/Level 2"] = LevelTemplates.Build("Bonus/Xmas/Level 2", Draw(1202)),
        };
        // TotalLevel says how many steps are expected; with 3 expected and 2 built, step 3 is
        // reported as missing.
        var chapters = new[] { new LevelChapter { name = "Xmas", TotalLevel = 3, isSpecial = true } };
        var found = LevelTemplateValidator.CheckSet(builds, new[] { 1, 2 }, chapters).Select(f => f.ToString()).ToList();
        // The comparison fixes the order as well: the level order comes first, then the chapter's
        // steps by number. Map 1 and step 1 are sound and add nothing. The finding about the
        // order's length belongs to no file, so it starts with "level order" instead of a path.
        Assert.Equal(new[]
        {
            "level order: the level order has 2 entries; at least 6 keep both random pools filled",
            "Level 0002.json: map 2 of the level order has no template",
            "Bonus/Xmas/Level 2.json: steps of an event chapter are Special",
            "Bonus/Xmas/Level 3.json: chapter Xmas step 3 has no template",
        }, found);
    }
}
