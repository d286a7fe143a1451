using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Platform;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Integration;

/// <summary>A first run as the program starts it: shipped content and services.json, splash, game screen, level 1 erased by pointer.</summary>
public sealed class FirstLevelRunTests : IDisposable
{
    readonly string contentRoot = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-run-");
    readonly HeadlessHost host;

    public FirstLevelRunTests()
    {
        host = new HeadlessHost(new DirectoryContentSource(contentRoot));
        FirebaseManager.ResetState();
        FirebaseManager.WorkerScheduler = new Analytics.InlineScheduler();
        var services = ServicesConfig.Load(Path.Combine(contentRoot, ServicesConfig.DefaultFileName), m => throw new InvalidOperationException(m));
        DesktopFirebaseServices.Install(services, data.FullName, t => EngineTask.Delay((int)t.TotalMilliseconds), Log.Error);
        AppServicesSetup.InstallDesktop(services);
        // The desktop connectivity stand-in, told that the machine is online whatever the test machine says.
        NetworkPlatform.Source = new DesktopNetworkStatus(services.Connectivity, () => true);
        OverlayTemplates.Register();
        GameScenes.Register(host.Engine.Scenes);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Delete(true);
    }

    static Vector2 Screen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Splash_to_game_screen_then_level_one_erased_by_a_stroke_won_and_next_loads_level_two()
    {
        host.LoadScene(GameScenes.Splash);
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene, 10));
        host.RunFrames(2);

        var ui = UIController.instance!;
        var map = MapController.instance!;
        var hud = ui.gamePlay!;
        Assert.True(hud.gameObject.activeInHierarchy);
        Assert.True(ui.playing);
        Assert.Equal(1, map.curMap!.no);
        Assert.Equal("Level 1", hud.level!.text);
        Assert.Equal(LevelGrid.CellCount, map.boxesMap.Length);
        Assert.False(NetworkManager.IsShowingNoInternet);

        // Win cells of the shipped map: row 5, columns 4 and 5. The stroke runs from column 3 to column 6.
        var fog = map.curMap.partHideAfterWin[0]!;
        Assert.True(fog.activeSelf);
        host.Press(Screen(LevelGrid.CellCenter(53)));
        host.DragTo(Screen(LevelGrid.CellCenter(56)), 30);
        host.RunFrames(2);
        var brush = map.scr!;
        Assert.True(brush.usingMask.Count >= 25, "masks placed along the stroke: " + brush.usingMask.Count);
        Assert.True(map.boxesMap[54].active && map.boxesMap[55].active);
        host.Release();

        Assert.False(ui.playing);
        host.RunSeconds(3.3f);
        var win = ui.winPanel!;
        Assert.True(win.gameObject.activeSelf);
        Assert.False(fog.activeSelf);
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
        Assert.Equal(new[] { "OPEN_GAME_IN_LEVEL_001", "PLAY_LEVEL_001", "PLAY_MAP_001", "WIN_LEVEL_002", "WIN_MAP_001", "PLAY_LEVEL_002", "PLAY_MAP_002" }, events);
        // The fetch's completion line is written at error level by design; nothing else may be.
        Assert.Equal(new[] { "FBase Fetch Complete" }, host.Errors);
    }
}
