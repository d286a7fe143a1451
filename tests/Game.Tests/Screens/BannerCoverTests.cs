/*
 * Compares, pixel by pixel, ways of drawing a screen that must look the same: with and without
 * leaving out what the banner hides, and grouped by texture against hierarchy order. The
 * constructor opens the game, puts up a bottom banner and a native ad, and checks that both are
 * there. Each drawing test makes one FrameRenderer, renders twice with a setting changed in
 * between, and compares the arrays that Pixels returns. The last test needs no window and checks
 * the banner's texts as its state changes.
 */
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Ads;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;
using Raylib_cs;

namespace Erasewise.Game.Tests.Screens;

/// <summary>
/// The play screen with a bottom banner and a native ad bound to the play view: the game leaves the rows under the
/// banner undrawn and skips what lies wholly under it, and the picture is the same to the pixel as when it draws them.
/// </summary>
public sealed class BannerCoverTests : IDisposable
{
    readonly GameKit kit;
    readonly AdStage stage = new(unattended: true);
    readonly AdPresenter presenter;

    public BannerCoverTests()
    {
        kit = new GameKit(realAds: true);
        AdsPlatform.Client = new DesktopAdsClient(new AdsServiceConfig(), stage);
        presenter = new AdPresenter(stage);
        kit.Open();
        kit.Host.RunSeconds(1);
        BannerAdManager.RequestAd(new List<BannerAdRequest> { new("BANNER_PLAY", "", AdNetwork.Admob, "b/a", "b/b", BannerPosition.Bottom, false, true) });
        NativeAdManager.RequestAd(new List<NativeAdRequest> { new("NATIVE_PLAY", "", AdNetwork.Admob, "n/a", "n/b", false, true) });
        // The ads are shown only after this wait, which gives both loads time to finish.
        kit.Host.RunSeconds(3);
        BannerAdManager.ShowBanner("BANNER_PLAY");
        NativeAdManager.ShowNative("NATIVE_PLAY", kit.Map.normalNative, null, null, null);
        kit.Host.RunFrames(2);
        // Stops here if the set-up did not work; without a banner and a native ad the cover test
        // would have nothing to hide.
        Assert.Single(stage.Banners);
        Assert.True(kit.Map.normalNative!.gameObject.activeInHierarchy);
    }

    public void Dispose()
    {
        kit.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    static void EnsureWindow()
    {
        if (Raylib.IsWindowReady()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Erasewise cover tests");
    }

    // The frame as the window draws it, read back before it is presented.
    static Image InWindow(FrameRenderer renderer, AdPresenter ads)
    {
        var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Image img = default;
        for (int i = 0; i < 2; i++) // the first frame loads the glyphs the texts need
        {
            Raylib.BeginDrawing();
            renderer.Draw(box);
            ads.Draw(box, renderer.Text);
            // Raylib queues draws in a batch; without this flush the read-back could miss the ones
            // still waiting.
            Rlgl.DrawRenderBatchActive();
            // Only the second pass is read back, so there is a single image for the caller to
            // release.
            if (i == 1) img = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        return img;
    }

    /// <summary>
    /// Takes over the image and unloads it, so the caller must not use it afterwards; an export has
    /// to come first.
    /// </summary>
    static uint[] Pixels(Image img)
    {
        var pixels = new uint[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Rows follow one another, so in a picture 540 wide the pixel at x 2, y 1 has
                // index 542. Channels are packed from red in the top byte down to alpha: opaque
                // red becomes 0xFF0000FF.
                pixels[y * img.Width + x] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
        Raylib.UnloadImage(img);
        return pixels;
    }

    public static TheoryData<int, int> Targets => new()
    {
        { 0, 0 },       // the window itself
        { 540, 960 },   // offscreen pictures: the window's size, a fractional scale, bars at the sides
        { 549, 976 },
        { 600, 960 },
    };

    [WindowTheory]
    [MemberData(nameof(Targets))]
    public void What_lies_under_the_banner_is_left_undrawn_and_the_picture_does_not_change(int width, int height)
    {
        EnsureWindow();
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        var renderer = new FrameRenderer(kit.Host.Engine);
        try
        {
            Image Draw() => width == 0 ? InWindow(renderer, presenter) : OffscreenFrame.Render(renderer, presenter, width, height);
            var drawn = Draw();
            // Shown and Skipped tell of the latest draw, so both are read before the second one
            // changes them.
            var full = renderer.Shown;
            int skippedUncovered = renderer.Ui.Skipped;
            if (Environment.GetEnvironmentVariable("ERASEWISE_SHOT_DIR") is { Length: > 0 } dir)
                Raylib.ExportImage(drawn, Path.Combine(dir, $"play-banner-native-{width}x{height}.png"));
            var expected = Pixels(drawn);

            // The first picture was drawn without a cover and serves as the reference; from here
            // on the renderer leaves out what the presenter hides.
            renderer.Cover = presenter;
            var covered = Pixels(Draw());
            var shown = renderer.Shown;
            // The native ad's body lies wholly under the banner: it is not drawn at all.
            Assert.True(renderer.Ui.Skipped > skippedUncovered, $"{renderer.Ui.Skipped} graphics skipped under the banner, {skippedUncovered} without it");

            // The window case is given as 0 by 0, so its real size, the one EnsureWindow opens, is
            // used instead.
            var box = width == 0 ? Letterbox.For(540, 960) : Letterbox.For(width, height);
            float strip = AdLayout.Banner(stage.Banners[0]).H * box.Scale;
            Assert.Equal(full.Y, shown.Y);
            // The rows left out at the bottom must match the banner's height in pixels, with some
            // room for rounding: a strip of 100.5 accepts 98.5 to 101.5. The top edge must not
            // move at all.
            Assert.InRange(full.Y + full.Height - (shown.Y + shown.Height), strip - 2, strip + 1);
            Assert.True(expected.AsSpan().SequenceEqual(covered), "the frame drawn without the rows under the banner differs from the full one");
        }
        finally { renderer.Dispose(); }
    }

    public static TheoryData<string> Screens => new() { "play", "settings", "chapters" };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Graphics_drawn_together_by_texture_give_the_picture_of_hierarchy_order(string screen)
    {
        EnsureWindow();
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        // "play" matches neither condition and keeps the screen the constructor left.
        if (screen == "settings") kit.Tap(kit.Hud.settings[0]!);
        if (screen == "chapters") kit.Ui.SwitchPopup(Popup.Chapter);
        kit.Host.RunSeconds(1);
        var renderer = new FrameRenderer(kit.Host.Engine) { Cover = presenter };
        try
        {
            renderer.Ui.InHierarchyOrder = true;
            var ordered = OffscreenFrame.Render(renderer, presenter, 540, 960);
            if (Environment.GetEnvironmentVariable("ERASEWISE_SHOT_DIR") is { Length: > 0 } dir)
                Raylib.ExportImage(ordered, Path.Combine(dir, $"{screen}-in-hierarchy-order.png"));
            var expected = Pixels(ordered);
            renderer.Ui.InHierarchyOrder = false;
            var batched = Pixels(OffscreenFrame.Render(renderer, presenter, 540, 960));
            // Without this check the comparison would pass for nothing if the renderer had kept to
            // hierarchy order both times.
            Assert.True(renderer.Ui.Moved > 0, "nothing was drawn out of hierarchy order");
            Assert.True(expected.AsSpan().SequenceEqual(batched), $"the {screen} screen drawn by texture differs from the one drawn in hierarchy order");
        }
        finally { renderer.Dispose(); }
    }

    [Fact]
    public void A_banner_that_changes_state_shows_its_new_lines()
    {
        var banner = stage.Banners[0];
        var (title, detail) = presenter.BannerTexts(banner);
        Assert.Equal("Test ad · Banner", title);
        Assert.StartsWith(banner.AdUnitId + " · ", detail);
        // Same compares references: while the banner's state is unchanged, asking again must
        // return the same string object, not a new equal one.
        Assert.Same(title, presenter.BannerTexts(banner).Title);

        var request = new AdRequest();
        // This extra is what makes the reloaded banner a collapsible one, which comes up expanded.
        request.Extras["collapsible"] = "bottom";
        banner.LoadAd(request);
        kit.Host.RunSeconds(2);
        Assert.True(banner.Expanded);
        Assert.Equal("Test ad · Collapsible banner (expanded)", presenter.BannerTexts(banner).Title);
        banner.Collapse();
        // Collapsing drops only the "(expanded)" part; the banner is still named as collapsible.
        Assert.Equal("Test ad · Collapsible banner", presenter.BannerTexts(banner).Title);
    }
}
