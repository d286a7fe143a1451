/*
 * Checks the grid that judges a drawing, from one cell up to the whole verdict. The first tests
 * run bare cells in a headless host; the later ones load a level, set cells active as a stroke
 * would and call CheckDone. Loading a drawing map writes its win pattern to the cells' status and
 * its lose pattern to status2, and CheckDone compares both with the active flags. The ending is
 * read from EndGames after a few seconds of run time, as it comes with a delay.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Levels;

public class CheckGridTests
{
    /// <summary>
    /// The colour changes only when checkStatus is called, after status is set. The starting colour
    /// is the one the row for status 7 expects back.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1, 0f, 1f, 0f, 0.5f)]
    [InlineData(2, 1f, 0f, 0f, 0.5f)]
    [InlineData(3, 0f, 0f, 0f, 0f)]
    [InlineData(7, 0.1f, 0.2f, 0.3f, 0.4f)] // other values leave the colour as it was
    public void Cell_colour_follows_its_status(int status, float r, float g, float b, float a)
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var go = new GameObject("cell");
        var cell = go.AddComponent<BoxCheck>();
        cell.box = go.AddComponent<Image>();
        cell.box.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        cell.status = status;
        cell.checkStatus();
        Assert.Equal(new Color(r, g, b, a), cell.box.color);
    }

    /// <summary>
    /// ToggleStatus wraps from 3 to 0, and deActiveStatus jumps to 3, the fully transparent state.
    /// ActiveBtn works in reverse: false makes the cell active and true clears it.
    /// </summary>
    [Fact]
    public void Cell_operations_cycle_and_switch()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var go = new GameObject("cell");
        var cell = go.AddComponent<BoxCheck>();
        cell.box = go.AddComponent<Image>();
        cell.btn = go.AddComponent<Button>();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { cell.ToggleStatus(); seen.Add(cell.status); }
        Assert.Equal(new[] { 1, 2, 3, 0 }, seen);
        cell.deActiveStatus();
        Assert.Equal((3, new Color(0, 0, 0, 0)), (cell.status, cell.box.color));
        cell.ChangeMode();
        Assert.False(cell.btn.interactable);
        cell.ActiveBtn(false);
        Assert.True(cell.active);
        cell.ActiveBtn(true);
        Assert.False(cell.active);
    }

    /// <summary>
    /// The status is passed in and not read from the cell, so the same check serves more than one
    /// pattern. A 1 must be touched and a 2 must be left alone; 0 and 3 make no demand.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    [InlineData(3, false, false)]
    public void A_cell_is_wrong_for_an_untouched_one_or_a_touched_two(int status, bool active, bool wrong)
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var cell = new GameObject("cell").AddComponent<BoxCheck>();
        cell.active = active;
        Assert.Equal(wrong, cell.IsWrong(status));
    }

    [Fact]
    public void Only_the_player_cursor_marks_a_cell()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var cell = new GameObject("cell").AddComponent<BoxCheck>();
        var other = new GameObject("other").AddComponent<CircleCollider2D>();
        cell.TriggerEntered(other);
        Assert.False(cell.active);
        // The same collider enters twice and only its tag changes, so the tag alone decides.
        other.gameObject.tag = "Player";
        cell.TriggerEntered(other);
        Assert.True(cell.active);
    }

    [Fact]
    public void Map_making_cell_cycles_its_state_and_colour()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var go = new GameObject("cell");
        var img = go.AddComponent<Image>();
        var btn = go.AddComponent<Button>();
        var cell = go.AddComponent<BoxCheckCreateMap>();
        // Lets the new component start before the first click; the test attaches no click handler
        // itself.
        host.RunFrames(1);
        var seen = new List<(string, Color)>();
        for (int i = 0; i < 3; i++) { btn.Click(); seen.Add((cell.ToString(), img.color)); }
        Assert.Equal(new[] { ("1", new Color(0, 1, 0, 1)), ("2", new Color(1, 0, 0, 1)), ("0", new Color(0, 0, 0, 0.1f)) }, seen);
        // A state above 2 is drawn red like 2. The cell was back at 0 with its faint colour, so
        // the red comes from this call.
        cell.SetState(5);
        Assert.Equal(new Color(1, 0, 0, 1), img.color);
    }

    // Win: 1 on cell 4, 2 on cell 9.
    static readonly string Win = Fixtures.Pattern((4, 1), (9, 2));

    /// <summary>
    /// Columns are the lose pattern, the touched cells and the result. Touching 4 alone wins, since
    /// 9 carries a 2. Touching 4 and 9 breaks the win, and loses only if the whole lose pattern is
    /// covered: Ones(9) is, Ones(9, 12) is not, as 12 is untouched. A stroke that neither wins nor
    /// loses is undone.
    /// </summary>
    public static TheoryData<string, int[], string> Verdicts => new()
    {
        { "", new[] { 4 }, "win" },
        { "", new[] { 4, 9 }, "undone" },
        { Fixtures.Ones(9), new[] { 4, 9 }, "lose" },
        { Fixtures.Ones(9, 12), new[] { 4, 9 }, "undone" },
        { "", new int[0], "undone" },
        { Fixtures.Ones(9), new int[0], "undone" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Drawing_verdict_reads_the_win_and_lose_patterns(string lose, int[] touched, string expected)
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Level 0001", Fixtures.Drawing(1, Win, lose))), Fixtures.Order(1, 1, 1, 1, 1, 1), testMode: false);
        w.Load();
        // Hidden first, so that an undone stroke can be seen to bring the tutorial back.
        w.Map.curMap!.TutorialObj!.SetActive(false);
        foreach (var c in touched) w.Stage.Cells[c].active = true;
        w.Map.CheckDone();
        w.Host.RunSeconds(3.2f);
        // SingleOrDefault throws on two endings, so this also checks that a verdict is given at
        // most once.
        var end = w.Ui.EndGames.Select(e => e.win ? "win" : "lose").SingleOrDefault() ?? "undone";
        Assert.Equal(expected, end);
        // Undoing leaves the level in play, clears the touched cells and shows the tutorial again,
        // ready for another try.
        if (expected == "undone")
        {
            Assert.True(w.Ui.playing);
            Assert.All(w.Stage.Cells, c => Assert.False(c.active));
            Assert.True(w.Map.curMap.TutorialObj.activeSelf);
        }
    }

    /// <summary>
    /// The verdict is given once, but CheckDone goes on clearing cells after a wrong stroke, so
    /// later touches do not pile up on the grid.
    /// </summary>
    [Fact]
    public void A_second_verdict_changes_nothing_but_a_failed_stroke_is_still_undone()
    {
        using var w = LevelWorld.Create(Fixtures.Content(("Level 0001", Fixtures.Drawing(1, Win))), Fixtures.Order(1, 1, 1, 1, 1, 1));
        w.Load();
        w.Stage.Cells[4].active = true;
        w.Map.CheckDone();
        Assert.False(w.Ui.playing);
        // Set again so the second check sees a winning stroke, whether or not the first one
        // cleared the cells.
        w.Stage.Cells[4].active = true;
        w.Map.CheckDone();
        w.Host.RunSeconds(3.2f);
        Assert.Single(w.Ui.EndGames);
        w.Stage.Cells[9].active = true;
        w.Map.CheckDone(); // wrong stroke after the verdict: cells reset, no verdict
        Assert.False(w.Stage.Cells[9].active);
        Assert.Single(w.Ui.EndGames);
    }

    /// <summary>
    /// The hint parts are hidden on maps 35 and 64 and stay on 133 and 7, yet hinting is switched
    /// off on all four.
    /// </summary>
    [Theory]
    [InlineData(35, false)]
    [InlineData(64, false)]
    [InlineData(133, true)]
    [InlineData(7, true)]
    public void Some_maps_hide_their_hint_parts_at_the_verdict(int no, bool stillShown)
    {
        using var w = LevelWorld.Create(Fixtures.Content((MapController.MainPath(no), Fixtures.Drawing(no, Win))), Fixtures.Order(no, no, no, no, no, no));
        w.Load();
        var hint = w.Map.curMap!.partHint[0]!;
        hint.SetActive(true);
        w.Map.hinting = true;
        w.Stage.Cells[4].active = true;
        w.Map.CheckDone();
        Assert.Equal(stillShown, hint.activeSelf);
        Assert.False(w.Map.hinting);
    }

    [Fact]
    public void Map_93_enables_the_hint_meshes_at_the_verdict()
    {
        // Points partHint at an added object whose mesh starts disabled. Both replacements need
        // the fixture's exact text, spaces included: Replace returns the text unchanged when it
        // finds no match.
        var json = Fixtures.Drawing(93, Win).Replace("\"partHint\": [\"hint\"]", "\"partHint\": [\"mesh\"]")
            .Replace("{ \"id\": \"hint\"", "{ \"id\": \"mesh\", \"mesh\": { \"text\": \"?\", \"enabled\": false } }, { \"id\": \"hint\"");
        using var w = LevelWorld.Create(Fixtures.Content(("Level 0093", json)), Fixtures.Order(93, 93, 93, 93, 93, 93));
        w.Load();
        var mr = w.Map.curMap!.partHint[0]!.GetComponent<MeshRenderer>()!;
        Assert.False(mr.enabled);
        w.Stage.Cells[4].active = true;
        w.Map.CheckDone();
        Assert.True(mr.enabled);
    }

    /// <summary>
    /// Expected values of 5 and 7 are the ones the test fills in beforehand, so they mean that
    /// loading did not write there. A physics cap goes to status and leaves status2 alone; without
    /// a cap neither is written. A drawing with no lose pattern still resets status2 to 0.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Arming => new()
    {
        // kind, json, expect status at cell 9, status2 at cell 9
        { "drawing", Fixtures.Drawing(1, Win, Fixtures.Pattern((9, 1))), "0", 2, 1 },
        { "drawing, empty lose", Fixtures.Drawing(1, Win), "0", 2, 0 },
        { "physics with cap", Fixtures.Physics(1, false, Fixtures.Pattern((9, 1))), "0", 1, 7 },
        { "physics, empty cap", Fixtures.Physics(1, false), "0", 5, 7 },
        { "story", Fixtures.Story(1), "1", 5, 7 },
    };

    [Theory]
    [MemberData(nameof(Arming))]
    public void Loading_arms_the_grid_by_level_kind(string kind, string json, string story, int status, int status2)
    {
        var path = story == "1" ? "Bonus/Story/Level 1" : "Level 0001";
        using var w = LevelWorld.Create(Fixtures.Content((path, json)), p =>
        {
            // The story chapter needs an entry in each of the four lists below, which keeps them
            // in step.
            Fixtures.SetOrder(p, new[] { 1, 1, 1, 1, 1, 1 });
            p.chapterNames.Add("Story"); p.curProcChapter.Add(0); p.procChapter.Add(0); p.chapterUnlocked.Add(2); p.chapterReq.Add(9);
        });
        // Values that no pattern here contains, so an untouched cell can be told from one that was
        // armed.
        foreach (var c in w.Stage.Cells) { c.status = 5; c.status2 = 7; c.active = true; }
        w.Load(isChapter: story == "1");
        Assert.True(w.Map.curMap != null, kind);
        Assert.Equal(status, w.Stage.Cells[9].status);
        Assert.Equal(status2, w.Stage.Cells[9].status2);
        // Drawing and physics maps clear the active flags on loading; a story level leaves the
        // grid as it was.
        Assert.All(w.Stage.Cells, c => Assert.Equal(story == "1", c.active));
    }

    /// <summary>
    /// The play look is full transparency, the same colour as status 3. No level is loaded, and
    /// cell 3 is given an image of its own so that there is a colour to read.
    /// </summary>
    [Fact]
    public void Check_mode_gives_every_cell_its_play_look()
    {
        using var w = LevelWorld.Create();
        var img = w.Stage.Cells[3].gameObject.AddComponent<Image>();
        w.Stage.Cells[3].box = img;
        w.Map.CheckMode();
        Assert.Equal(new Color(0, 0, 0, 0), img.color);
    }
}
