/*
 * Draws the game and its full-screen ads into one picture and samples pixels to check what the
 * player would see. The constructor gives the desktop ad client and the presenter the same
 * AdStage, requests one interstitial and one rewarded ad, and opens the game. A test taps a
 * button, runs the host until the stage holds a modal ad, and calls Frame, which creates the
 * hidden window on first use. The caller owns the returned image and must unload it. The two
 * attributes skip a test when DISPLAY is unset or empty.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Ads;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Platform.Ads;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Raylib_cs;

namespace Erasewise.Game.Tests.Screens;

/// <summary>A test that draws in a real (hidden) window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xUnit skips a test whose Skip is not null and reports this text as the reason; left
        // null, the test runs.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset (run under xvfb-run)";
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset (run under xvfb-run)";
    }
}

/// <summary>
/// The game's full-screen ads as a player sees them in the window, on the desktop ad network: the loading-ad
/// screen as Next starts the interstitial, the interstitial between two levels, and a rewarded ad counting down.
/// With ERASEWISE_SHOT_DIR set, the three frames are saved there as PNG files.
/// </summary>
public sealed class AdWindowTests : IDisposable
{
    readonly GameKit kit;
    readonly AdStage stage = new(unattended: false);
    readonly AdPresenter presenter;

    public AdWindowTests()
    {
        kit = new GameKit(p => p.SetInt("CurrentLevel", 9), realAds: true);
        OverlayTemplates.Register();
        // The waits in the tests depend on these numbers: 3.2 s outlasts the close delay of 3 s,
        // 1.5 s falls short of the 5 s reward, and the load latency of 100 ms ends well within the
        // 0.8 s run after opening.
        AdsPlatform.Client = new DesktopAdsClient(new AdsServiceConfig { CloseDelaySeconds = 3, RewardSeconds = 5, Defaults = new FillSettings { LatencyMs = 100 } }, stage);
        presenter = new AdPresenter(stage);
        AdsController.IntValue = key => key == RemoteKeys.RELOAD_INTER_PLAY ? 1 : 0;
        AdsController.BoolValue = _ => false;
        AdsController.OnInit();
        InterstitialAdManager.Initialize();
        RewardedAdManager.Initialize();
        InterstitialAdManager.RequestAd(new() { new AdRequestInfo(AdKeys.INTER_NEXT, "", AdNetwork.Admob, "stub/inter/INTER_NEXT/a", "", true) });
        RewardedAdManager.RequestAd(new() { new AdRequestInfo(AdKeys.REWARD_HINT, "", AdNetwork.Admob, "stub/rewarded/REWARD_HINT/a", "", true) });
        kit.Open();
        kit.Host.RunSeconds(0.8f);
        if (kit.Ui.notiChapPop!.gameObject.activeSelf) kit.Tap(kit.Ui.notiChapPop.GotIt!);
        kit.Host.RunFrames(2);
    }

    public void Dispose()
    {
        kit.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    // Draws the game and the ad stage into a 540 x 960 picture, as the window would show them.
    Raylib_cs.Image Frame(string name)
    {
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Raylib reads this flag when it creates the window, so it has to be set before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(540, 960, "Erasewise ad tests");
        }
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        var renderer = new FrameRenderer(kit.Host.Engine);
        Raylib_cs.Image img;
        // The renderer is released even if drawing throws. The picture outlives it, because a
        // raylib Image is held in main memory.
        try { img = OffscreenFrame.Render(renderer, presenter, 540, 960); }
        finally { renderer.Dispose(); }
        if (Environment.GetEnvironmentVariable("ERASEWISE_SHOT_DIR") is { Length: > 0 } dir)
            Raylib.ExportImage(img, Path.Combine(dir, name + ".png"));
        return img;
    }

    static Raylib_cs.Color At(Raylib_cs.Image img, Vector2 logicalTopLeft)
    {
        // Turns a point in the game's logical coordinates into a pixel. The size must match the
        // one Frame renders at, or the wrong spot is sampled.
        var p = Vector2.Transform(logicalTopLeft, Letterbox.For(540, 960).LogicalToWindow);
        return Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// All three channels must be below 90: (89, 89, 89) is dark, while (20, 20, 120) is not.
    /// </summary>
    static bool Dark(Raylib_cs.Color c) => c.R < 90 && c.G < 90 && c.B < 90;

    [WindowFact]
    public void Next_shows_the_loading_ad_screen_then_the_interstitial_between_two_levels()
    {
        kit.Win();
        var win = kit.Ui.winPanel!;
        kit.Tap(win.nextLevel!);
        // The show has started: the loading-ad screen dims the game until the ad opens.
        Assert.True(ServicesManager.instance!.loadingAd!.activeSelf);
        var loading = Frame("loading-ad-screen");
        Assert.True(Dark(At(loading, new Vector2(20, 1000))), "the loading-ad screen dims the game");
        Raylib.UnloadImage(loading);

        Assert.True(kit.Host.RunUntil(() => stage.Modal != null, 2));
        kit.Host.RunFrames(2);
        Assert.False(ServicesManager.instance.loadingAd.activeSelf);
        Assert.Equal(9, kit.Map.curMap!.no);
        var inter = Frame("interstitial-between-levels");
        var card = At(inter, AdLayout.FullScreenCard.TopLeft + new Vector2(40, 40));
        Assert.False(Dark(card), $"the test ad's card is drawn ({card.R},{card.G},{card.B})");
        Raylib.UnloadImage(inter);

        // Waits past the close delay, so that the press and release below, at the centre of the
        // button, count as a click that closes the ad.
        kit.Host.RunSeconds(3.2f);
        var close = AdLayout.CloseButton;
        presenter.Pointer(close.TopLeft + close.Size / 2, pressed: true, down: true);
        presenter.Pointer(close.TopLeft + close.Size / 2, pressed: false, down: false);
        kit.Host.RunFrames(4);
        Assert.Null(stage.Modal);
        Assert.Equal(10, kit.Map.curMap!.no);
    }

    [WindowFact]
    public void A_hint_with_none_left_shows_the_rewarded_ad_counting_down_to_its_reward()
    {
        kit.Ui.Hint = 0;
        kit.Tap(kit.Hud.hints[0]!);
        Assert.True(kit.Host.RunUntil(() => stage.Modal != null, 2));
        kit.Host.RunSeconds(1.5f);
        Assert.False(kit.Map.hinting);
        var shot = Frame("rewarded-countdown");
        Assert.False(Dark(At(shot, AdLayout.FullScreenCard.TopLeft + new Vector2(40, 40))));
        Raylib.UnloadImage(shot);
        // The test presses no close here. About 3.5 s of the countdown are left, so 6 s is enough
        // for the reward to arrive and start the hint.
        Assert.True(kit.Host.RunUntil(() => kit.Map.hinting, 6));
    }
}
