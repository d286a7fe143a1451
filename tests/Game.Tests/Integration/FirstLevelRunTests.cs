/*
 * Plays the game headless through pointer input and checks the outcome on the live singletons
 * (UIController, MapController, ServicesManager), the HUD text and the event lines logged at
 * warning level. xUnit builds a new instance for each test case, so each has its own host, store
 * and data folder. A test may seed the store first, then runs splash to game screen, and only
 * after that can it read the singletons or turn grid cells into strokes. Once a stroke has decided
 * a level, 3.3 seconds of frames are run before the win or lose controls are checked.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Integration;

/// <summary>A first run as the program starts it: shipped content and services.json, splash, game screen, level 1 erased by pointer.</summary>
public sealed class FirstLevelRunTests : IDisposable
{
    /// <summary>
    /// Used to tell which maps have a file, so the expectations follow the content on disk instead
    /// of a fixed list.
    /// </summary>
    readonly string contentRoot = GameStart.ContentRoot;
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-run-");
    /// <summary>
    /// The host is built on this same object, so what a test writes here before the splash loads is
    /// what the game starts from.
    /// </summary>
    readonly MemoryPreferenceStore store = new();
    readonly HeadlessHost host;

    public FirstLevelRunTests() => host = GameStart.Host(store, data.FullName);

    public void Dispose()
    {
        // The host was started on this folder, so it ends before the folder is deleted.
        host.Dispose();
        data.Delete(true);
    }

    /// <summary>
    /// Turns a point on the z = 0 plane into the screen position the host's pointer calls take. It
    /// needs the main camera, so call it only after the game screen has been reached.
    /// </summary>
    static Vector2 Screen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Seeds the store, then starts. The order matters: the values must be in place before the
    /// splash scene runs. For level 1 the store stays empty, which makes it a true first run.
    /// </summary>
    void StartAt(int level)
    {
        if (level > 1)
        {
            // A returning player on that level; a first run would start again from level 1.
            store.SetString("player_data", "1.0.0");
            store.SetInt("CurrentLevel", level);
        }
        Assert.True(GameStart.ToGameScreen(host));
    }

    /// <summary>One stroke through the centres of the cells, in order.</summary>
    void StrokeCells(params int[] cells)
    {
        // A cell number is row times 10 plus column, so the stroke 65,68 runs along row 6 from
        // column 5 to column 8. The pointer stays down from the first cell to the last.
        host.Press(Screen(LevelGrid.CellCenter(cells[0])));
        foreach (var c in cells.Skip(1)) host.DragTo(Screen(LevelGrid.CellCenter(c)), 30);
        host.RunFrames(2);
        host.Release();
    }

    /// <summary>
    /// Taps the centre of the button's screen rectangle, as a pointer would, instead of calling its
    /// handler. The check before it makes a hidden button fail by name rather than as a tap that
    /// did nothing.
    /// </summary>
    void Tap(Button b)
    {
        Assert.True(b.isActiveAndEnabled, b.name + " is not shown");
        var r = ((RectTransform)b.transform).GetScreenRect();
        host.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host.RunFrames(2);
    }

    bool Shipped(int map) => File.Exists(Path.Combine(contentRoot, "Resources", MapController.MainPath(map) + ".json"));

    /// <summary>
    /// Accepts a missing-template error only when the map it names has no file. "Level template not
    /// found: Level 10" passes while map 10 is absent from the content; the same line for a map
    /// that is there still fails the test.
    /// </summary>
    bool IsUnshippedTemplate(string error)
    {
        const string prefix = "Level template not found: Level ";
        return error.StartsWith(prefix) && int.TryParse(error[prefix.Length..], out var n) && !Shipped(n);
    }

    /// <summary>
    /// Keeps the log order, which the caller compares exactly. OPEN_GAME lines are left out by the
    /// prefixes.
    /// </summary>
    List<string> LevelEvents() => host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("PLAY_") || l.StartsWith("WIN_") || l.StartsWith("LOSE_") || l.StartsWith("REPLAY_")).ToList();

    // Shipped main-sequence maps, erased through grid cells: the win cells, or the cells of the lose pattern.
    [Theory]
    [InlineData(2, "52,53,63,62,72,73", true, "PLAY_LEVEL_002,PLAY_MAP_002,WIN_LEVEL_003,WIN_MAP_002,PLAY_LEVEL_003,PLAY_MAP_003")]
    [InlineData(2, "65,68", false, "PLAY_LEVEL_002,PLAY_MAP_002,LOSE_LEVEL_002,LOSE_MAP_002,REPLAY_LEVEL002,REPLAY_MAP002,PLAY_LEVEL_002,PLAY_MAP_002")]
    [InlineData(9, "44,45,55,54,64,65", true, "PLAY_LEVEL_009,PLAY_MAP_009,WIN_LEVEL_010,WIN_MAP_009,PLAY_LEVEL_010,PLAY_MAP_010")]
    public void A_shipped_level_won_goes_on_through_Next_and_lost_is_replayed(int level, string stroke, bool wins, string events)
    {
        StartAt(level);
        var ui = UIController.instance!;
        var map = MapController.instance!;
        var hud = ui.gamePlay!;
        Assert.Equal(level, map.curMap!.no);
        Assert.Equal("Level " + level, hud.level!.text);
        // Past a chapter's required level its notice opens first and holds the play until it is closed.
        var notice = ui.notiChapPop!;
        // Of the levels used here, 2 opens straight into play and 9 opens behind the notice.
        Assert.Equal(level >= 3, notice.gameObject.activeSelf);
        if (notice.gameObject.activeSelf)
        {
            // This is the very stroke that decides the level further down, so had it got through,
            // the level would already be over.
            StrokeCells(stroke.Split(',').Select(int.Parse).ToArray());
            Assert.True(!ui.playing && ui.pausing); // the notice holds play: the stroke went nowhere
            host.RunSeconds(0.8f);
            Tap(notice.GotIt!);
            Assert.False(ui.pausing);
        }

        StrokeCells(stroke.Split(',').Select(int.Parse).ToArray());
        // The stroke alone ends play, for a win and a loss alike; the panel or the lose button is
        // looked for only after the wait.
        Assert.False(ui.playing);
        host.RunSeconds(3.3f);
        if (wins)
        {
            Assert.True(ui.winPanel!.gameObject.activeSelf);
            Tap(ui.winPanel.nextLevel!);
            Assert.False(ui.winPanel.gameObject.activeSelf);
            // The HUD counts levels, not maps, so it moves on even when the next map has no file.
            Assert.Equal("Level " + (level + 1), hud.level.text);
        }
        else
        {
            Assert.False(ui.winPanel!.gameObject.activeSelf);
            Assert.True(hud.btnLose!.activeSelf);
            Assert.False(hud.hints[0]!.gameObject.activeSelf);
            // A replay keeps the level: the same map number is expected, followed by a second pair
            // of PLAY events.
            Tap(hud.resetBtn[1]!);
            Assert.False(hud.btnLose.activeSelf);
            Assert.Equal(level, map.curMap!.no);
        }
        Assert.True(ui.playing);
        // WIN_LEVEL carries the level reached, not the one played: winning level 2 logs
        // WIN_LEVEL_003 beside WIN_MAP_002. LOSE and REPLAY carry the current level.
        Assert.Equal(events.Split(','), LevelEvents());
        // Maps the content does not ship yet are reported and stood in for by the first map of the order.
        Assert.Equal(new[] { "FBase Fetch Complete" }, host.Errors.Where(e => !IsUnshippedTemplate(e)));
        // After a win on level 9, map 10 is expected if its file exists and map 1 otherwise.
        if (wins) Assert.Equal(Shipped(level + 1) ? level + 1 : 1, map.curMap!.no);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("loading")]
    [InlineData("rate")]
    public void No_stroke_reaches_the_level_behind_a_services_screen(string screen)
    {
        StartAt(1);
        var ui = UIController.instance!;
        var map = MapController.instance!;
        var services = ServicesManager.instance!;
        // The cast holds because GameStart.Host installs this type as the source.
        var network = (DesktopNetworkStatus)NetworkPlatform.Source!;
        switch (screen)
        {
            case "offline": network.SetSimulatedOffline(true); break;
            case "loading": services.ShowLoadingAd(true); break;
            case "rate": services.ShowRateUI(); break;
        }
        host.RunSeconds(0.5f);
        Assert.True(services.OverlayShown);
        if (screen == "offline") Assert.True(NetworkManager.IsShowingNoInternet);
        // The stroke that wins level 1, so only the screen in front can keep it from counting.
        StrokeCells(44, 45, 55, 54, 64, 65);
        // No mask placed, no cell active, play still on and no WIN line: the stroke is ruled out
        // at each stage from brush to result.
        Assert.Empty(map.scr!.usingMask);
        Assert.False(map.boxesMap[54].active || map.boxesMap[55].active);
        Assert.True(ui.playing);
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Warning), l => l.StartsWith("WIN_"));

        // Once the screen is gone, the same stroke plays.
        switch (screen)
        {
            case "offline": network.SetSimulatedOffline(false); break;
            case "loading": services.ShowLoadingAd(false); break;
            case "rate": services.rateUI!.gameObject.SetActive(false); break;
        }
        // Frames must run after the screen is taken away before OverlayShown is checked and the
        // pointer is used again.
        host.RunSeconds(0.5f);
        Assert.False(services.OverlayShown);
        StrokeCells(44, 45, 55, 54, 64, 65);
        Assert.False(ui.playing);
        host.RunSeconds(3.3f);
        // Level 1 was won; the number is that of the level reached.
        Assert.Contains("WIN_LEVEL_002", host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Splash_to_game_screen_then_level_one_erased_by_a_stroke_won_and_next_loads_level_two()
    {
        Assert.True(GameStart.ToGameScreen(host));

        var ui = UIController.instance!;
        var map = MapController.instance!;
        var hud = ui.gamePlay!;
        Assert.True(hud.gameObject.activeInHierarchy);
        Assert.True(ui.playing);
        Assert.Equal(1, map.curMap!.no);
        Assert.Equal("Level 1", hud.level!.text);
        Assert.Equal(LevelGrid.CellCount, map.boxesMap.Length);
        Assert.False(NetworkManager.IsShowingNoInternet);

        // Win cells of the shipped map: rows 4 to 6, columns 4 and 5, over the cat. The stroke runs back and forth.
        var fog = map.curMap.partHideAfterWin[0]!;
        // Held in a local because map.curMap refers to another map once Next has been tapped.
        Assert.True(fog.activeSelf);
        host.Press(Screen(LevelGrid.CellCenter(44)));
        foreach (var c in new[] { 45, 55, 54, 64, 65 }) host.DragTo(Screen(LevelGrid.CellCenter(c)), 30);
        host.RunFrames(2);
        var brush = map.scr!;
        // Masks and cells are checked while the pointer is still down; play is checked for its end
        // after the release.
        Assert.True(brush.usingMask.Count >= 25, "masks placed along the stroke: " + brush.usingMask.Count);
        Assert.True(new[] { 44, 45, 54, 55, 64, 65 }.All(c => map.boxesMap[c].active));
        host.Release();

        Assert.False(ui.playing);
        host.RunSeconds(3.3f);
        var win = ui.winPanel!;
        Assert.True(win.gameObject.activeSelf);
        Assert.False(fog.activeSelf);
        // The stored level has already moved to 2 while the win panel is showing, before Next is
        // tapped.
        Assert.Equal(2, PrefManager.instance!.CurrentLevel);

        var next = (RectTransform)win.nextLevel!.transform;
        var r = next.GetScreenRect();
        host.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host.RunFrames(2);
        Assert.False(win.gameObject.activeSelf);
        Assert.Equal(2, map.curMap!.no);
        Assert.Equal("Level 2", hud.level.text);
        Assert.True(ui.playing);

        var events = host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("PLAY_") || l.StartsWith("WIN_") || l.StartsWith("OPEN_GAME")).ToList();
        // The exact order is checked: opening, play, win, then play again on level 2, with no
        // event missing or doubled.
        Assert.Equal(new[] { "OPEN_GAME_IN_LEVEL_001", "PLAY_LEVEL_001", "PLAY_MAP_001", "WIN_LEVEL_002", "WIN_MAP_001", "PLAY_LEVEL_002", "PLAY_MAP_002" }, events);
        // The fetch's completion line is written at error level by design; nothing else may be.
        Assert.Equal(new[] { "FBase Fetch Complete" }, host.Errors);
    }
}
