/*
 * Checks the components that fit the interface, sprites and ad layouts to the screen. A test sets
 * the screen size first and creates the component afterwards, because the size is read when the
 * component starts. Where fields must be set before that, creation and assignment share one
 * Engine.Batch. The last test shows that ObjScaler and ScalerUI keep their first result when the
 * screen changes later.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class ScalerTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The reference aspect is 1080/1920 = 0.5625. 1536/2048 = 0.75 is wider and gives 1 (match
    /// height); 1440/2560 equals the reference and 1080/2400 = 0.45 is narrower, so both give 0
    /// (match width).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1440, 2560, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 2400, 0f)]
    public void The_UI_scaler_matches_width_unless_the_screen_is_wider_than_the_reference(float w, float h, float match)
    {
        ScreenMetrics.Set(w, h);
        CanvasScaler scaler = null!;
        ScalerUI ui = null!;
        f.Host.Engine.Batch(() =>
        {
            var go = new GameObject("Canvas", typeof(RectTransform));
            scaler = go.AddComponent<CanvasScaler>();
            // Starts at a value that no row expects, so the test passes only if ScalerUI writes
            // the result.
            scaler.matchWidthOrHeight = 0.5f;
            ui = go.AddComponent<ScalerUI>();
            ui.scaler = scaler;
        });
        Assert.Equal(match, ui.ratio);
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// The ratio is the screen's aspect divided by 0.5625: 0.75 gives 1.3333 and 0.45 gives 0.8,
    /// which turns the scale (2, 3) into (1.6, 2.4).
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 1.3333f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 0.8f)]
    public void The_object_scaler_scales_its_scale_by_the_aspect_against_the_reference(float w, float h, float ratio)
    {
        ScreenMetrics.Set(w, h);
        ObjScaler s = null!;
        f.Host.Engine.Batch(() => { s = new GameObject("Win picture").AddComponent<ObjScaler>(); s.currentScale = new Vector3(2f, 3f, 1f); });
        Assert.Equal(ratio, s.ratio, 3);
        Assert.Equal(2f * ratio, s.transform.localScale.X, 3);
        Assert.Equal(3f * ratio, s.transform.localScale.Y, 3);
        Assert.Same(s, ObjScaler.scaler);
    }

    /// <summary>
    /// At 9 by 20 the full width fits, but the 9 by 16 design is only 16/20 = 0.8 of the height.
    /// Expanded takes 0.8 there and stays at 1 for the wider 3 by 4. The other mode blends from 0.8
    /// at match 0 to 1 at match 1, so 0.5 gives 0.9.
    /// </summary>
    [Theory]
    [InlineData(ObjectScaleMode.Expanded, 0.5f, 9, 20, 0.8f)]
    [InlineData(ObjectScaleMode.Expanded, 0.5f, 3, 4, 1f)]
    [InlineData(ObjectScaleMode.MatchWithOrHeight, 0.5f, 9, 20, 0.9f)]
    [InlineData(ObjectScaleMode.MatchWithOrHeight, 0f, 9, 20, 0.8f)]
    [InlineData(ObjectScaleMode.MatchWithOrHeight, 1f, 9, 20, 1f)]
    public void The_ad_layout_scaler_fits_a_9_by_16_design(ObjectScaleMode mode, float match, float w, float h, float factor)
    {
        ScreenMetrics.Set(w * 120, h * 120);
        ObjectScaler s = null!;
        f.Host.Engine.Batch(() =>
        {
            s = new GameObject("Native").AddComponent<ObjectScaler>();
            s.baseSize = new Vector2(1080, 1920);
            s.scaleMode = mode;
            s.matchWithOrHeightValue = match;
            s.orginalScale = 2f;
        });
        Assert.Equal(2f * factor, s.transform.localScale.X, 4);
        Assert.Equal(2f * factor, s.transform.localScale.Y, 4);
        // Depth is not scaled, although orginalScale is 2.
        Assert.Equal(1f, s.transform.localScale.Z);
    }

    [Fact]
    public void A_design_size_of_zero_is_refused_instead_of_scaling_to_infinity()
    {
        // Created outside a batch, the component starts at once, before baseSize could be set. It
        // logs the error and leaves the scale at one.
        var s = new GameObject("Broken").AddComponent<ObjectScaler>();
        Assert.Equal(Vector3.One, s.transform.localScale);
        Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("needs a design size"));
    }

    [Fact]
    public void The_safe_area_anchors_cover_the_screen_without_cut_outs_and_follow_a_notch()
    {
        var full = new GameObject("Safe", typeof(RectTransform)).AddComponent<SafeArea>();
        Assert.Equal((Vector2.Zero, Vector2.One), (full.rect!.anchorMin, full.rect.anchorMax));

        // The safe rectangle runs from y = 100 to 1900 on a screen 2,000 high, so the anchors
        // become 100/2000 = 0.05 and 1900/2000 = 0.95.
        ScreenMetrics.Override = (1000, 2000, new Rect(0, 100, 1000, 1800));
        var notched = new GameObject("Safe 2", typeof(RectTransform)).AddComponent<SafeArea>();
        Assert.Equal(new Vector2(0, 0.05f), notched.minAnchor);
        Assert.Equal(new Vector2(1, 0.95f), notched.maxAnchor);
    }

    [Fact]
    public void The_background_scaler_fills_the_camera_view()
    {
        f.Camera.orthographicSize = 9.6f;
        var tex = new Texture2D(540, 960);
        var bg = new GameObject("BG");
        // The unusual depth of 7 shows that scaling touches only X and Y.
        bg.transform.localScale = new Vector3(1, 1, 7);
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromTexture(tex);
        var s = bg.AddComponent<BGScaler>();
        s.tr = bg.transform;
        s.sp = sr;
        f.Host.RunFrames(1);
        // The view is 10.8 x 19.2 units; the sprite is 5.4 x 9.6.
        Assert.Equal(2f, bg.transform.localScale.X, 4);
        Assert.Equal(2f, bg.transform.localScale.Y, 4);
        Assert.Equal(7f, bg.transform.localScale.Z);
        // The sizes passed here are halves: 9.6 / 4.8 = 2 in height, and 9.6 × 0.5625 / 2.7 = 2 in
        // width.
        Assert.Equal(new Vector3(2, 2, 7), BGScaler.Scale(9.6f, 1080, 1920, 2.7f, 4.8f, 7));
    }

    [Fact]
    public void A_screen_change_after_the_scalers_ran_changes_nothing()
    {
        ScreenMetrics.Set(1536, 2048);
        var obj = new GameObject("Obj").AddComponent<ObjScaler>();
        CanvasScaler canvasScaler = null!;
        f.Host.Engine.Batch(() =>
        {
            var go = new GameObject("Canvas", typeof(RectTransform));
            canvasScaler = go.AddComponent<CanvasScaler>();
            go.AddComponent<ScalerUI>().scaler = canvasScaler;
        });
        // Both results are copied before the screen changes; three frames on the new size must
        // leave them equal.
        var before = (obj.transform.localScale, canvasScaler.matchWidthOrHeight);

        ScreenMetrics.Set(1080, 2400);
        f.Host.RunFrames(3);
        Assert.Equal(before, (obj.transform.localScale, canvasScaler.matchWidthOrHeight));
    }
}
