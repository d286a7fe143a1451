using System.Numerics;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window.Rendering;

namespace Erasewise.Engine.Tests.Window;

/// <summary>Anchored layout under the scaler, the letter-box and the pointer path from window pixels to widgets (no display needed).</summary>
public class LayoutAndPointerTests
{
    static RectTransform Child(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject("Child", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    [Theory]
    // window size, expected logical height, scale and offset of the logical screen in the window
    [InlineData(540, 960, 1920, 0.5f, 0f, 0f)] // 16:9
    [InlineData(1080, 1080, 1920, 0.5625f, 236.25f, 0f)] // wider than 16:9: pillar-boxed
    [InlineData(1600, 900, 1920, 0.46875f, 546.875f, 0f)]
    [InlineData(540, 1170, 2340, 0.5f, 0f, 0f)] // 19.5:9: a taller screen, no bars
    [InlineData(540, 1200, 2400, 0.5f, 0f, 0f)]
    [InlineData(540, 1320, 2640, 0.5f, 0f, 0f)] // 22:9
    [InlineData(540, 1500, 2640, 0.5f, 0f, 90f)] // taller than 22:9: letter-boxed top and bottom
    public void Anchored_rects_land_in_the_letterboxed_screen_and_the_pointer_finds_them(int w, int h, int logicalH, float scale, float offX, float offY)
    {
        using var host = new HeadlessHost();
        host.Engine.FitScreenTo(w, h);
        Assert.Equal(logicalH, Screen.height);
        var canvas = Canvas.Create("UI");
        // Matching width, as the game fits its canvases on screens as narrow as the reference or narrower.
        if (logicalH > 1920) canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0;
        var corner = Child(canvas.transform, new Vector2(1, 0), new Vector2(-40, 60), new Vector2(200, 100)); // bottom-right
        var centre = Child(canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var top = Child(canvas.transform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 100));
        corner.gameObject.AddComponent<Image>();
        centre.gameObject.AddComponent<Image>();
        top.gameObject.AddComponent<Image>();

        var box = Letterbox.For(w, h, Screen.height);
        Assert.Equal(box, Letterbox.For(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offX, offY), box.Offset);

        // The corner button sits 40 logical px from the right edge and 60 from the bottom, in window pixels too.
        var r = corner.GetScreenRect();
        Assert.Equal(Rect.MinMax(1080 - 40 - 200, 60, 1080 - 40, 160), r);
        var bottomRight = box.LogicalToWindowPoint(new Vector2(r.xMax, r.y));
        Assert.Equal(offX + (1080 - 40) * scale, bottomRight.X, 3);
        Assert.Equal(offY + (logicalH - 60) * scale, bottomRight.Y, 3);
        // Anchored to the top, a box keeps its distance from the top edge however tall the screen.
        Assert.Equal(logicalH - 30f, top.GetScreenRect().yMax, 3);

        // A click at the centre of each widget in window pixels maps back onto it.
        foreach (var target in new[] { corner, centre, top })
        {
            var tr = target.GetScreenRect();
            var windowPoint = box.LogicalToWindowPoint(tr.center);
            var logical = box.WindowToLogical(windowPoint);
            Assert.Equal(tr.center.X, logical.X, 3);
            Assert.Equal(tr.center.Y, logical.Y, 3);
            Assert.Same(target.GetComponent<Image>(), EventSystem.HitTest(logical));
        }
        // A point on the bars is off the logical screen.
        if (offX > 0) Assert.False(box.Contains(new Vector2(offX / 2, h / 2f)));
        if (offY > 0) Assert.False(box.Contains(new Vector2(w / 2f, offY / 2)));
        Assert.True(box.Contains(new Vector2(w / 2f, h / 2f)));
    }

    [Theory]
    [InlineData(540, 960, 1920)]
    [InlineData(540, 1320, 2640)]
    public void A_stand_in_banner_sits_on_the_bottom_edge_of_a_screen_of_any_shape(int w, int h, int logicalH)
    {
        using var host = new HeadlessHost();
        host.Engine.FitScreenTo(w, h);
        var client = new Erasewise.Platform.Ads.DesktopAdsClient(new Erasewise.Platform.Ads.AdsServiceConfig(), new Erasewise.Platform.Ads.AdStage(true));
        var bottom = (Erasewise.Platform.Ads.StandInBannerView)client.CreateBannerView("b", new Erasewise.Platform.Ads.AdSize(411, 64), Erasewise.Platform.Ads.AdPosition.Bottom);
        var strip = Erasewise.Engine.Window.Ads.AdLayout.Banner(bottom);
        Assert.Equal(logicalH, strip.Y + strip.H, 2);
        // The strip's middle, seen from the window, is on the screen and maps back into the strip.
        var box = Letterbox.For(w, h, Screen.height);
        var windowPoint = box.LogicalToWindowPoint(new Vector2(540, logicalH - (strip.Y + strip.H / 2)));
        var logical = box.WindowToLogical(windowPoint);
        Assert.True(strip.Contains(new Vector2(logical.X, Screen.height - logical.Y)));
    }

    [Theory]
    // reference resolution, match, expected scale factor of the canvas
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(720, 1280, 0.5f, 1.5f)]
    [InlineData(1080, 3840, 1f, 0.5f)] // match height
    [InlineData(540, 3840, 0f, 2f)] // match width
    public void The_scaler_maps_the_reference_layout_onto_the_screen(float refW, float refH, float match, float factor)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("UI");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(factor, canvas.scaleFactor, 4);

        // A 100 x 50 box in the top-right corner of the reference layout covers factor times that on screen.
        var rt = Child(canvas.transform, new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50));
        var r = rt.GetScreenRect();
        Assert.Equal(1080f, r.xMax, 2);
        Assert.Equal(1920f, r.yMax, 2);
        Assert.Equal(100 * factor, r.width, 2);
        Assert.Equal(50 * factor, r.height, 2);
    }

    [Fact]
    public void A_modal_backdrop_takes_the_click_and_the_button_beneath_gets_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("UI");
        var buttonRt = Child(canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        buttonRt.gameObject.AddComponent<Image>();
        var button = buttonRt.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var popupCanvas = Canvas.Create("Popup", 10);
        var backdrop = new GameObject("Backdrop", typeof(RectTransform));
        var brt = (RectTransform)backdrop.transform;
        brt.SetParent(popupCanvas.transform, false);
        brt.Stretch();
        backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);

        // The player clicks the middle of a 1080 x 1080 window.
        var box = Letterbox.For(1080, 1080);
        var at = box.WindowToLogical(new Vector2(540, 540));
        host.Tap(at);
        Assert.Equal(0, clicks);

        backdrop.SetActive(false);
        host.Tap(at);
        Assert.Equal(1, clicks);
    }
}
