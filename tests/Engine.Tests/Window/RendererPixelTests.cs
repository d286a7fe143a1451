/*
 * Builds small scenes in a headless engine, draws them with the real FrameRenderer into an
 * off-screen target and compares single pixels with colours worked out by hand. The constructor
 * sets up host, default font, renderer and a main camera on blue; a test adds objects, calls
 * Frame, and reads points through At with the same Letterbox. Positions are logical, 1080 x 1920
 * from the bottom left, so one expectation serves several target sizes. Images returned by Frame
 * belong to the test, which must unload them. The silent audio tests at the end need no window:
 * they step a GameEngine by hand and count log lines.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window.Audio;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using Color = Raylib_cs.Color;
using EColor = Erasewise.Engine.Color;
using ETexture = Erasewise.Engine.Texture2D;
using Image = Raylib_cs.Image;
using UImage = Erasewise.Engine.UI.Image;

/// <summary>Draws small scenes through the real renderer into a target the size of a window and reads the pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererPixelTests : IDisposable
{
    readonly HeadlessHost host;
    readonly FrameRenderer renderer;
    /// <summary>
    /// Has neither red nor green, so a test can tell a drawn pixel from bare background by its red
    /// channel alone.
    /// </summary>
    static readonly EColor Background = new(0, 0, 1f); // pure blue

    public RendererPixelTests(SharedWindow window)
    {
        // The renderer loads GPU resources, which need an open window, so this comes first.
        window.EnsureOpen();
        var content = ContentRoot.Find(AppContext.BaseDirectory)!;
        host = new HeadlessHost(new DirectoryContentSource(content));
        // A static setting shared by the whole process; it is set before a test makes any text.
        Font.Default = Erasewise.Engine.Window.WindowHost.DefaultFont();
        renderer = new FrameRenderer(host.Engine);
        // Tests reach this camera as Camera.main through its tag. From z -10 it sees things at z 0
        // in front of it, and a larger z is farther away.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Background;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        // The renderer was built on the host's engine, so it goes before the host.
        renderer.Dispose();
        host.Dispose();
    }

    /// <summary>One frame into a window-sized target; rows of the image run top to bottom.</summary>
    Image Frame(int w, int h, Color? prefill = null) => Frame(renderer, w, h, prefill);

    /// <summary>
    /// Steps the engine one frame, prepares, draws and reads back. Prepare stays outside
    /// BeginTextureMode because raylib's texture modes do not nest: a target bound and released in
    /// there would end this one. The caller owns the returned image.
    /// </summary>
    Image Frame(FrameRenderer renderer, int w, int h, Color? prefill = null)
    {
        host.RunFrames(1);
        var box = Letterbox.For(w, h);
        renderer.Prepare(box);
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        // Puts a known colour in the target first, so a spot the renderer fails to paint gives
        // itself away.
        if (prefill is { } fill) Raylib.ClearBackground(fill);
        renderer.DrawScreen(box);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        // OpenGL keeps a render texture's rows bottom first; after the flip, y runs down as in a
        // window.
        Raylib.ImageFlipVertical(ref img);
        Raylib.UnloadRenderTexture(rt);
        return img;
    }

    /// <summary>
    /// Maps a logical point to a pixel of the image and drops the fraction. In a 540 x 960 target,
    /// (340, 1260) halves to x 170 and, counted from the top, y 330. The box must be made for the
    /// size the frame was drawn at.
    /// </summary>
    static Color At(Image img, Letterbox box, Vector2 logicalBottomLeft)
    {
        var p = box.LogicalToWindowPoint(logicalBottomLeft);
        return Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// The second argument is pixels per unit: for 20 units, 8 / 20 = 0.4, and 8 pixels at 0.4 a
    /// unit are 20 units wide.
    /// </summary>
    static Sprite Solid(EColor c, float sizeUnits) => Sprite.FromTexture(ETexture.Solid(8, 8, c), 8f / sizeUnits);

    static Sprite Disc()
    {
        var t = new ETexture(64, 64);
        // Tests pixel centres, hence the 0.5, against a radius of 30 around (32, 32). On screen
        // that is 30 / 64 of a unit, about 47 logical pixels, the reach to count with when placing
        // masks and probes.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32)) < 30) t.SetPixel(x, y, EColor.white);
        return Sprite.FromTexture(t, 64f); // 1 unit across = 100 logical px
    }

    static SpriteMask AddMask(Sprite disc, Vector2 at)
    {
        var go = new GameObject("Mask");
        go.transform.position = new Vector3(at, 0);
        var m = go.AddComponent<SpriteMask>();
        m.sprite = disc;
        return m;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)] // the screen sits in the middle: masks must follow it
    [InlineData(900, 700)]
    public void Masked_sprites_show_inside_or_outside_the_masks_at_any_window_size(int w, int h)
    {
        var inside = new GameObject("Inside").AddComponent<SpriteRenderer>();
        // The view is 10.8 by 19.2 units, so 20 units cover it and only the masks decide where red
        // shows.
        inside.sprite = Solid(EColor.red, 20f);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        inside.sortingOrder = 1;
        var outside = new GameObject("Outside").AddComponent<SpriteRenderer>();
        outside.sprite = Solid(EColor.green, 20f);
        outside.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        outside.transform.position = new Vector3(0, -8, 0); // lower part of the screen, up to world y 2
        var disc = Disc();
        AddMask(disc, new Vector2(-2, 3));
        AddMask(disc, new Vector2(2, -6));

        // Equal to the box Frame works out from the same w and h, so the probes follow the screen
        // wherever it lands.
        var box = Letterbox.For(w, h);
        var img = Frame(w, h);
        try
        {
            // World (x, y) is logical (540 + 100x, 960 + 100y).
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(340, 1260))); // under the first mask: red shows
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(740, 1260))); // no mask: red is transparent
            // World (-2, 6): three units above the first mask, so no red, and above the green
            // sprite's top edge at y 2.
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(340, 1560)));
            // World (2, -6), the second mask's centre. Green is set to show only outside masks, so
            // it is absent here and red shows.
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(740, 360))); // second mask: red over green
            Assert.Equal(new Color(0, 255, 0, 255), At(img, box, new Vector2(340, 360))); // green outside every mask
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void Renderers_made_after_the_drawing_was_prepared_draw_the_same_frame()
    {
        var inside = new GameObject("Inside").AddComponent<SpriteRenderer>();
        inside.sprite = Solid(EColor.red, 20f);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var plain = new GameObject("Plain").AddComponent<SpriteRenderer>();
        // Half transparent, so a difference in blending would show up as well as one in masking.
        plain.sprite = Solid(new EColor(1, 1, 0, 0.5f), 3f);
        plain.sortingOrder = 1;
        AddMask(Disc(), new Vector2(-2, 3));
        var expected = Frame(540, 960);
        // The first renderer after the preparation takes its programs; the next one compiles its own again.
        Erasewise.Engine.Window.WindowHost.PrepareDrawing();
        // Preparing a second time before a renderer has taken the first result must do no harm
        // either.
        Erasewise.Engine.Window.WindowHost.PrepareDrawing();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                using var other = new FrameRenderer(host.Engine);
                // This steps the host once more, but nothing in the scene moves, so the picture
                // has to match pixel for pixel.
                var img = Frame(other, 540, 960);
                try
                {
                    Assert.Equal(Pixels(expected), Pixels(img));
                }
                finally { Raylib.UnloadImage(img); }
            }
        }
        finally { Raylib.UnloadImage(expected); }
    }

    static Color[] Pixels(Image img)
    {
        // Row by row from the top, so two images of one size compare as plain arrays.
        var pixels = new Color[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) pixels[y * img.Width + x] = Raylib.GetImageColor(img, x, y);
        return pixels;
    }

    /// <summary>
    /// The flag is the expected answer of World.Covered. Only an opaque, unmasked sprite over the
    /// full view may replace the clear; the other cases each break one of those conditions.
    /// </summary>
    public static TheoryData<string, bool> Backgrounds => new()
    {
        { "covers the screen", true },
        { "covers half of it", false },
        { "has a hole", false },
        { "is see-through", false },
        { "is masked", false },
    };

    [WindowTheory]
    [MemberData(nameof(Backgrounds))]
    public void A_background_that_covers_the_screen_stands_in_for_the_clear_and_anything_less_does_not(string how, bool covers)
    {
        var tex = ETexture.Solid(16, 16, new EColor(1, 1, 0, 1));
        // Clears pixels 6 to 9 both ways. A pixel is 30 / 16 = 1.875 units wide, so the hole
        // reaches 3.75 units from the centre and leaves the screen's corners covered.
        if (how == "has a hole") for (int y = 6; y < 10; y++) for (int x = 6; x < 10; x++) tex.SetPixel(x, y, new EColor(0, 0, 0, 0));
        var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
        bg.sprite = Sprite.FromTexture(tex, 16f / 30f); // 30 units across: the whole view and more
        bg.sortingOrder = -10;
        // The sprite now spans x -0.1 to 29.9: the left half of the view is bare, while the centre
        // and the right half are covered.
        if (how == "covers half of it") bg.transform.position = new Vector3(15 - 0.1f, 0, 0);
        if (how == "is see-through") bg.color = new EColor(1, 1, 0, 0.5f);
        // The mask is far from the corner, so the picture looks covered there; the sprite still
        // must not count as a cover.
        if (how == "is masked") bg.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        // Unmasked and masked sprites interleaved in the order: they share one program and one batch.
        var over = new GameObject("Over").AddComponent<SpriteRenderer>();
        // Three sprites are stacked at world (2, 2): green one unit wide, red of the same size but
        // only inside the mask, and white half a unit wide on top.
        over.sprite = Solid(EColor.green, 1f);
        over.transform.position = new Vector3(2, 2, 0);
        var masked = new GameObject("Masked").AddComponent<SpriteRenderer>();
        masked.sprite = Solid(EColor.red, 1f);
        masked.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        masked.sortingOrder = 1;
        masked.transform.position = new Vector3(2, 2, 0);
        var last = new GameObject("Last").AddComponent<SpriteRenderer>();
        last.sprite = Solid(EColor.white, 0.5f);
        last.sortingOrder = 2;
        last.transform.position = new Vector3(2, 2, 0);
        // Off centre on purpose: the disc reaches about 0.47 units from (2.3, 2.3), which leaves
        // the stack's lower left outside it and its upper right inside.
        AddMask(Disc(), new Vector2(2.3f, 2.3f));

        var box = Letterbox.For(540, 960);
        // Magenta appears nowhere in the scene, so finding it would mean the clear was skipped
        // without a full cover.
        var img = Frame(540, 960, prefill: new Color(255, 0, 255, 255));
        try
        {
            Assert.Equal(covers, renderer.World.Covered(Camera.main!, Screen.LogicalWidth, Screen.LogicalHeight));
            var yellow = new Color(255, 255, 0, 255);
            var blue = new Color(0, 0, 255, 255);
            // World (-5.2, -9.4), near the lower left corner, away from the hole, the mask and the
            // stacked sprites.
            var corner = At(img, box, new Vector2(20, 20));
            var centre = At(img, box, new Vector2(540, 960)); // the hole's place, world (0, 0)
            switch (how)
            {
                case "covers the screen": Assert.Equal(yellow, corner); Assert.Equal(yellow, centre); break;
                // The second probe is world x 5.2, on the side the shifted sprite still covers.
                case "covers half of it": Assert.Equal(blue, corner); Assert.Equal(yellow, At(img, box, new Vector2(1060, 20))); break;
                case "has a hole": Assert.Equal(yellow, corner); Assert.Equal(blue, centre); break;
                // Yellow at half alpha over blue gives about 128 in both channels; the range
                // leaves room for rounding.
                case "is see-through": Assert.InRange((int)corner.B, 100, 156); Assert.InRange((int)corner.R, 100, 156); break;
                case "is masked": Assert.Equal(yellow, corner); break;
            }
            // Nothing of what the target held before shows through.
            Assert.NotEqual(new Color(255, 0, 255, 255), corner);
            // World (1.7, 1.7): 0.85 units from the mask's centre, so no red, and just beyond the
            // white sprite, which starts at 1.75.
            Assert.Equal(new Color(0, 255, 0, 255), At(img, box, new Vector2(540 + 170, 960 + 170))); // green, outside the mask
            // World (2.3, 2.1): 0.2 units from the mask's centre, and right of the white sprite,
            // which ends at 2.25.
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(540 + 230, 960 + 230 - 20))); // red, inside it
            Assert.Equal(new Color(255, 255, 255, 255), At(img, box, new Vector2(540 + 200, 960 + 200))); // white over both
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_stroke_only_draws_its_new_masks_and_a_hidden_mask_clears_its_place()
    {
        var inside = new GameObject("Inside").AddComponent<SpriteRenderer>();
        inside.sprite = Solid(EColor.red, 20f);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var disc = Disc();
        var first = AddMask(disc, new Vector2(0, 0));
        // Only the effect on the mask layer matters: this frame draws the first mask, so that
        // later ones can be added to it.
        Raylib.UnloadImage(Frame(540, 960));

        // Centres run from x -3 to 2.88 in steps of 0.12, far less than a disc's width, so the
        // discs overlap like a stroke. At y 4 they stay clear of the first mask.
        for (int i = 0; i < 50; i++) AddMask(disc, new Vector2(-3 + i * 0.12f, 4));
        Raylib.UnloadImage(Frame(540, 960));
        var layer = renderer.MainMaskLayer!;
        Assert.False(layer.LastWasFullRedraw);
        // 50 and not 51: the mask from the earlier frame is not drawn again.
        Assert.Equal(50, layer.LastDrawnCount);

        Raylib.UnloadImage(Frame(540, 960));
        Assert.Equal(0, layer.LastDrawnCount); // nothing changed: nothing drawn

        // Adding discs cannot take ink out of the layer, so a mask that disappears forces the
        // remaining ones to be redrawn from nothing.
        first.gameObject.SetActive(false);
        var box = Letterbox.For(540, 960);
        var img = Frame(540, 960);
        try
        {
            Assert.True(layer.LastWasFullRedraw);
            // The hidden mask's centre is background again.
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(540, 960)));
            // World (-3, 4), the first disc of the stroke, which must survive the full redraw.
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(240, 1360)));
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Adds a coloured rectangle under a parent. The position counts from the parent's centre, so
    /// (0, 600) on a canvas is logical (540, 1560). SetParent gets false to keep the local
    /// placement instead of the world one.
    /// </summary>
    static UImage Box(Transform parent, Vector2 pos, Vector2 size, EColor c)
    {
        var go = new GameObject("Box", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        var img = go.AddComponent<UImage>();
        img.color = c;
        return img;
    }

    /// <summary>A 40 x 40 white tile with round corners of radius 16 (anti-aliased), for slicing with a border of 16.</summary>
    static Sprite RoundTile()
    {
        var t = new ETexture(40, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                // The nearest point of the inner square from 16 to 24. Beside a straight edge this
                // leaves a distance along one axis; in a corner it is the distance from that
                // corner's centre.
                float cx = Math.Clamp(x + 0.5f, 16, 24), cy = Math.Clamp(y + 0.5f, 16, 24);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Alpha falls from 1 to 0 between distances 15.5 and 16.5. The middle of an edge
                // has d = 15.5 and stays solid; the outermost corner pixel has d of about 21.9 and
                // is clear.
                t.SetPixel(x, y, new EColor(1, 1, 1, Math.Clamp(16.5f - d, 0, 1)));
            }
        t.Apply();
        var sp = Sprite.FromTexture(t);
        // As wide as the corner radius, so the curves lie wholly in the corner slices and only the
        // 8 pixels between them stretch.
        sp.border = new Vector4(16, 16, 16, 16);
        return sp;
    }

    [WindowFact]
    public void A_sliced_panel_keeps_round_corners_of_one_size_both_ways_at_any_stretch()
    {
        var canvas = Canvas.Create("UI");
        // Stretched 10x one way and 2.5x the other; the corners are drawn at 3x both ways.
        var panel = Box(canvas.transform, Vector2.Zero, new Vector2(400, 100), EColor.white);
        panel.sprite = RoundTile();
        panel.type = ImageType.Sliced;
        // A third of the pixels per unit makes the border three times as large: 16 becomes 48. Two
        // corners take 96 of the panel's height of 100, so they still fit.
        panel.pixelsPerUnitMultiplier = 1f / 3f;

        var box = Letterbox.For(1080, 1920);
        var img = Frame(1080, 1920);
        try
        {
            // The panel spans logical x 340..740, y 910..1010 (bottom-left origin); its corner radius is 48.
            float left = 340, bottom = 910, r = 48;
            Color Px(float x, float y) => At(img, box, new Vector2(x, y));
            Assert.Equal(new Color(255, 255, 255, 255), Px(540, 960));                 // the middle
            Assert.Equal(new Color(255, 255, 255, 255), Px(left + 2, 960));            // the left edge, stretched along
            Assert.Equal(new Color(255, 255, 255, 255), Px(540, bottom + 2));          // the bottom edge
            Assert.Equal(new Color(0, 0, 255, 255), Px(left + 4, bottom + 4));         // the corner's outside
            // The curve is a circle, not squashed: points at the same distance from the corner's centre look alike
            // along both axes, and a point inside the radius is filled.
            var c = new Vector2(left + r, bottom + r);
            // Angles in radians from the leftward axis towards straight down. They lie between 0
            // and a quarter turn, so the points stay on the lower left corner's arc.
            foreach (float a in new[] { 0.3f, 0.8f, 1.2f })
            {
                // 42 from the corner's centre and, on the next line, 52. The tile's one-pixel soft
                // edge is about 3 wide at this scale, so both points keep clear of it.
                var inside = c + (r - 6) * new Vector2(-MathF.Cos(a), -MathF.Sin(a));
                var outside = c + (r + 4) * new Vector2(-MathF.Cos(a), -MathF.Sin(a));
                Assert.Equal(new Color(255, 255, 255, 255), Px(inside.X, inside.Y));
                Assert.Equal(new Color(0, 0, 255, 255), Px(outside.X, outside.Y));
            }
            // Smooth, not stepped: across the curve the colour blends through in-between shades.
            int between = 0;
            // Walks along the diagonal from 3 inside the radius to 3 outside it, in half-pixel
            // steps.
            for (int i = -6; i <= 6; i++)
            {
                var p = c + (r + i * 0.5f) * new Vector2(-MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f));
                var q = Px(p.X, p.Y);
                // Red runs from 255 on the white panel to 0 on the blue background; values close
                // to either end are not counted as blended.
                if (q.R is > 20 and < 235) between++;
            }
            Assert.True(between >= 2, $"only {between} blended pixels across the corner");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_shake_moves_the_world_picture_and_leaves_the_interface_in_place()
    {
        var sprite = new GameObject("Picture").AddComponent<SpriteRenderer>();
        sprite.sprite = Solid(EColor.red, 2f);               // logical 440..640 across the middle
        var canvas = Canvas.Create("HUD");
        // Spans x 440 to 640 like the red sprite, but 600 higher, so both can be probed at the
        // same edge.
        Box(canvas.transform, new Vector2(0, 600), new Vector2(200, 100), EColor.white);
        var box = Letterbox.For(1080, 1920);

        // Start the shake so that the next frame falls a quarter swing in, where it moves furthest to the right.
        var clock = host.Engine.Clock;
        // Measures how far the real-time clock moves in one host frame, which the start time below
        // needs.
        var before = clock.realtimeSinceStartup;
        host.RunFrames(1);
        double step = clock.realtimeSinceStartup - before;
        // Frame steps the clock once more, to now + step. Starting a quarter period before that
        // moment puts the drawn frame exactly a quarter swing into the shake.
        host.Engine.Shake.Start(clock.realtimeSinceStartup + step - 0.25 / ScreenShake.Frequency, 400);
        var img = Frame(1080, 1920);
        try
        {
            var offset = host.Engine.Shake.Offset(clock.realtimeSinceStartup);
            // The probes sit only 4 from the sprite's edges at 440 and 640, so the picture must
            // move by clearly more than that for them to change colour.
            Assert.True(offset.X > 8, $"shake offset {offset}");
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(444, 960)));   // the left edge has moved right
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(644, 960)));   // past the right edge now
            // 5 inside the box's left edge: had the interface moved with the world, this point
            // would be bare.
            Assert.Equal(new Color(255, 255, 255, 255), At(img, box, new Vector2(445, 1560))); // the HUD box stays
        }
        finally { Raylib.UnloadImage(img); }
        // Gives the shake time to end; the left edge must then be back where it started.
        host.RunSeconds(0.5f);
        var still = Frame(1080, 1920);
        try { Assert.Equal(new Color(255, 0, 0, 255), At(still, box, new Vector2(444, 960))); }
        finally { Raylib.UnloadImage(still); }
    }

    [WindowFact]
    public void Buttons_show_pressed_and_disabled_looks_and_the_radial_fill_starts_at_the_bottom_clockwise()
    {
        var canvas = Canvas.Create("UI");
        var normal = Box(canvas.transform, new Vector2(-300, 600), new Vector2(200, 100), EColor.white).gameObject.AddComponent<Button>();
        var disabled = Box(canvas.transform, new Vector2(0, 600), new Vector2(200, 100), EColor.white).gameObject.AddComponent<Button>();
        // The disabled look must come from this flag, as the box's own colour is the same white as
        // the other two.
        disabled.interactable = false;
        var pressed = Box(canvas.transform, new Vector2(300, 600), new Vector2(200, 100), EColor.white).gameObject.AddComponent<Button>();
        var pie = Box(canvas.transform, new Vector2(0, 0), new Vector2(400, 400), EColor.red);
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        // The pie spans 200 each way from the screen's centre, so probes 100 out on both axes land
        // in the middle of its four quarters.
        pie.fillAmount = 0.25f;

        // Held and not released, so the button is still down when the frame is drawn.
        host.Press(new Vector2(540 + 300, 960 + 600));
        Assert.True(pressed.isPressed);
        var box = Letterbox.For(1080, 1920);
        var img = Frame(1080, 1920);
        try
        {
            Assert.Equal(new Color(255, 255, 255, 255), At(img, box, new Vector2(240, 1560)));
            // 0.78 * 255 = 198.9, rounded to 199.
            Assert.Equal(new Color(199, 199, 199, 255), At(img, box, new Vector2(840, 1560))); // pressed: 0.78 grey
            var d = At(img, box, new Vector2(540, 1560)); // disabled: 0.78 at half alpha over blue
            // Half of 199 is about 100 for red; blue adds half of the background's 255 and comes
            // to about 227.
            Assert.InRange(d.R, 95, 105);
            Assert.InRange(d.B, 225, 230);
            // A quarter from the bottom, clockwise on screen, fills the lower-left quarter only.
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(540 - 100, 960 - 100)));
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(540 + 100, 960 - 100)));
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(540 - 100, 960 + 100)));
            Assert.Equal(new Color(0, 0, 255, 255), At(img, box, new Vector2(540 + 100, 960 + 100)));
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void World_follows_sorting_order_then_canvases_by_order_and_overlays_on_top()
    {
        var late = new GameObject("Later in the tree, lower order").AddComponent<SpriteRenderer>();
        var early = new GameObject("Higher order").AddComponent<SpriteRenderer>();
        // Tree order alone would now put green on top, so red at the centre proves that the
        // sorting order wins.
        late.transform.SetAsLastSibling();
        early.sprite = Solid(EColor.red, 4f);
        early.sortingOrder = 5;
        late.sprite = Solid(EColor.green, 4f);
        late.sortingOrder = 1;
        var far = new GameObject("Same order, farther").AddComponent<SpriteRenderer>();
        var near = new GameObject("Same order, nearer").AddComponent<SpriteRenderer>();
        far.sprite = Solid(EColor.yellow, 2f);
        near.sprite = Solid(EColor.white, 2f);
        // Both have the same sorting order; from the camera at z -10 this one is 15 away and the
        // other 10.
        far.transform.position = new Vector3(0, 6, 5);
        near.transform.position = new Vector3(0, 6, 0);
        // First in the tree would mean drawn first and hidden, so a white pixel proves that
        // distance decides and not the tree.
        near.transform.SetAsFirstSibling();

        // The canvases are made in an order unlike the one they are drawn in, so creation order
        // cannot pass the test by luck.
        var high = Canvas.Create("High", 20);
        Box(high.transform, new Vector2(0, -600), new Vector2(300, 300), EColor.green);
        var overlay = Canvas.Create("Overlay", 0);
        // This canvas has the lowest order number, 0; only the overlay flag can lift it over the
        // other two.
        overlay.overlay = true;
        Box(overlay.transform, new Vector2(0, -600), new Vector2(150, 150), EColor.magenta);
        var low = Canvas.Create("Low", 1);
        Box(low.transform, new Vector2(0, -600), new Vector2(300, 300), EColor.red);

        var box = Letterbox.For(540, 960);
        var img = Frame(540, 960);
        try
        {
            Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(540, 960))); // order 5 over order 1
            Assert.Equal(new Color(255, 255, 255, 255), At(img, box, new Vector2(540, 1560))); // nearer over farther
            // 120 right of the centre: inside the 300-wide boxes, which reach 150, and outside the
            // overlay's, which reaches 75.
            Assert.Equal(new Color(0, 255, 0, 255), At(img, box, new Vector2(540 + 120, 360))); // canvas 20 over canvas 1
            Assert.Equal(new Color(255, 0, 255, 255), At(img, box, new Vector2(540, 360))); // the overlay over both
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_focused_input_field_shows_its_caret_after_the_text()
    {
        var canvas = Canvas.Create("UI");
        var bg = Box(canvas.transform, Vector2.Zero, new Vector2(600, 120), EColor.white);
        var go = new GameObject("Text", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(bg.transform, false);
        // Anchors in opposite corners with no extra size make the label exactly as large as the
        // box, so its left edge is at 540 - 300 = 240.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var label = go.AddComponent<Erasewise.Engine.UI.Text>();
        label.color = EColor.black;
        label.fontSize = 60;
        label.alignment = TextAnchor.MiddleLeft;
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = label;

        var box = Letterbox.For(1080, 1920);
        // Taken before the tap as the comparison: without focus the field has to be plain white at
        // the left edge.
        var before = Frame(1080, 1920);
        host.Tap(new Vector2(540, 960));
        Assert.True(field.isFocused);
        var after = Frame(1080, 1920);
        try
        {
            // The empty field: no caret until focused, then a dark bar at the left edge.
            static int Dark(Image img, Letterbox b) =>
                Enumerable.Range(0, 12).Count(i => At(img, b, new Vector2(240 + i, 960)).R < 80);
            // Dark counts the columns from x 240 to 251 at mid-height with red below 80. The box
            // is white and the field has no text, so only a caret can be dark there.
            Assert.Equal(0, Dark(before, box));
            Assert.True(Dark(after, box) >= 2);
        }
        finally
        {
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(after);
        }
    }

    [WindowFact]
    public void A_camera_draws_the_world_into_a_render_texture_that_a_raw_image_shows()
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Solid(EColor.yellow, 40f);
        var picCam = new GameObject("Picture Camera").AddComponent<Camera>();
        picCam.transform.position = new Vector3(0, 0, -10);
        // Sized to the logical screen and not to the window; the last check relies on it.
        picCam.targetTexture = new RenderTexture(Screen.width, Screen.height);
        var canvas = Canvas.Create("UI");
        var go = new GameObject("Picture", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(270, 480);
        go.AddComponent<RawImage>().texture = picCam.targetTexture;
        // Cover the main view's sprite so only the raw image can show yellow.
        Box(canvas.transform, new Vector2(0, -700), new Vector2(1080, 400), EColor.black);
        sprite.transform.position = new Vector3(0, 0, 0);

        var box = Letterbox.For(540, 960);
        var img = Frame(540, 960);
        try
        {
            var yellow = At(img, box, new Vector2(540, 960));
            Assert.Equal(new Color(255, 235, 4, 255), yellow);
            // The window target is only 540 wide, yet the camera's texture keeps the width it was
            // made with.
            Assert.Equal(1080, renderer.Textures.Target(picCam.targetTexture).Texture.Width);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void Every_language_draws_from_a_font_that_has_it_and_an_unknown_character_is_logged_once()
    {
        var canvas = Canvas.Create("UI");
        var samples = new[]
        {
            "Erase to reveal", "擦除以显示图片", "Сотрите картинку", "Apague a imagem", "امسح لتكشف الصورة", "Σβήστε την εικόνα",
            "¡Borra la imagen!", "지워서 그림을 찾아보세요", "消して絵を見つけよう", "Effacez l'image", "Xóa để hiện bức tranh",
        };
        var texts = new List<Erasewise.Engine.UI.Text>();
        for (int i = 0; i < samples.Length; i++)
        {
            var go = new GameObject("Line", typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, false);
            // Lines are 120 apart and 110 high, so no line's box reaches into the next and light
            // found in one belongs to it.
            rt.anchoredPosition = new Vector2(0, 800 - i * 120);
            rt.sizeDelta = new Vector2(1000, 110);
            var t = go.AddComponent<Erasewise.Engine.UI.Text>();
            t.text = samples[i];
            t.fontSize = 60;
            t.color = EColor.white;
            texts.Add(t);
        }
        var box = Letterbox.For(1080, 1920);
        var img = Frame(1080, 1920);
        try
        {
            // Checked before the unknown character is brought in, while the log should hold no
            // font trouble.
            Assert.DoesNotContain(host.Errors, e => e.Contains("Font"));
            // Each line put light pixels inside its box.
            for (int i = 0; i < samples.Length; i++)
            {
                // A logical rectangle, which can be handed to At directly. The samples run along
                // its middle, 3 apart, and the background has no red, so light ones are text.
                var r = ((RectTransform)texts[i].transform).GetScreenRect();
                int lit = 0;
                for (float x = r.x; x < r.xMax; x += 3)
                    if (At(img, box, new Vector2(x, r.center.Y)).R > 128) lit++;
                Assert.True(lit > 8, $"line {i} ({samples[i]}) drew {lit} lit samples");
            }
        }
        finally { Raylib.UnloadImage(img); }

        // U+E000 is in Unicode's private use area, where the standard assigns no character. Two
        // texts now hold it.
        texts[0].text = "box \uE000 here";
        texts[1].text = "again \uE000";
        Raylib.UnloadImage(Frame(540, 960));
        Raylib.UnloadImage(Frame(540, 960));
        // Two frames drew the character, and exactly one line may name it together with the first
        // text.
        Assert.Single(host.Errors, e => e.Contains("U+E000") && e.Contains("box"));
    }

    [WindowFact]
    public void An_arabic_mark_is_drawn_over_its_joined_word_without_widening_it()
    {
        var canvas = Canvas.Create("UI");
        // The same word with and without the tanween over its noon, one above the other.
        var words = new[] { "حسنًا", "حسنا" };
        var boxes = new List<Rect>();
        for (int i = 0; i < words.Length; i++)
        {
            var go = new GameObject("Word", typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, false);
            // The words are 400 apart in boxes 300 high, so the ink of one cannot be taken for the
            // other's.
            rt.anchoredPosition = new Vector2(0, 300 - i * 400);
            rt.sizeDelta = new Vector2(1000, 300);
            var t = go.AddComponent<Erasewise.Engine.UI.Text>();
            t.text = words[i];
            t.fontSize = 200;
            t.color = EColor.white;
            boxes.Add(rt.GetScreenRect());
        }
        var box = Letterbox.For(1080, 1920);
        var img = Frame(1080, 1920);
        try
        {
            // Offsets count from the lower left of a word's own box, so the same dx and dy mean
            // the same spot in both words.
            bool Lit(int word, float dx, float dy) => At(img, box, new Vector2(boxes[word].x + dx, boxes[word].y + dy)).R > 128;
            (float Min, float Max) InkX(int word)
            {
                // Finds the leftmost and rightmost ink. Starting from the opposite extremes lets
                // the first lit sample set both.
                float min = float.MaxValue, max = float.MinValue;
                for (float x = 0; x < boxes[word].width; x += 1)
                for (float y = 0; y < boxes[word].height; y += 2)
                    if (Lit(word, x, y)) { min = Math.Min(min, x); max = Math.Max(max, x); }
                return (min, max);
            }
            var marked = InkX(0);
            var bare = InkX(1);
            // No advance: the word is as wide with its mark as without.
            Assert.Equal(bare.Min, marked.Min, 3f);
            Assert.Equal(bare.Max, marked.Max, 3f);
            // The mark: ink the bare word does not have, above the letters, over the word and not beside it.
            int extra = 0;
            float markMin = float.MaxValue, markMax = float.MinValue, lowest = float.MaxValue;
            for (float x = 0; x < boxes[0].width; x += 1)
            for (float y = 0; y < boxes[0].height; y += 2)
                if (Lit(0, x, y) && !Lit(1, x, y))
                {
                    // Lit with the mark and dark without it, so the sample belongs to the mark.
                    extra++;
                    markMin = Math.Min(markMin, x);
                    markMax = Math.Max(markMax, x);
                    lowest = Math.Min(lowest, y);
                }
            Assert.True(extra > 30, $"the mark drew {extra} samples");
            Assert.InRange(markMin, bare.Min, bare.Max);
            Assert.InRange(markMax, bare.Min, bare.Max);
            // Height counts upwards from the bottom of the box, so even the mark's lowest sample
            // must be in the upper half.
            Assert.True(lowest > boxes[0].height / 2, $"the mark's lowest ink at {lowest} of {boxes[0].height} is not above the letters");
            // Centred on the noon it belongs to, where the engine's layout puts that letter.
            var chain = new Erasewise.Engine.Typography.FontLibrary(p => host.Engine.Content.ReadBytes(p)).ChainFor(Font.Default);
            // Lays the word out again apart from the renderer, at the text's size of 200, so the
            // drawing is checked against the layout and not against itself.
            var layout = chain.Layout(words[0], 200, 0);
            var line = layout.Lines[0];
            // U+064B is the tanween in the first word; its index gives its place along the line.
            int mark = Array.FindIndex(line.Glyphs, g => g == 0x064B);
            // The start of a centred line in a box of this width plus the mark's offset within the
            // line, in the same box-relative units as the measured ink.
            float expected = layout.LineX(0, boxes[0].width, Erasewise.Engine.Typography.HorizontalAlign.Center) + line.X[mark];
            Assert.Equal(expected, (markMin + markMax) / 2, 8f);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_missing_font_file_is_named_and_text_still_draws_with_the_rest_of_the_chain()
    {
        var canvas = Canvas.Create("UI");
        var go = new GameObject("Line", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(1000, 200);
        var t = go.AddComponent<Erasewise.Engine.UI.Text>();
        t.text = "Hello";
        t.fontSize = 120;
        // The path has no file behind it, so the letters must come from elsewhere in the chain.
        t.font = new Font("Gone", "Fonts/Gone.ttf");
        var box = Letterbox.For(1080, 1920);
        var img = Frame(1080, 1920);
        try
        {
            Assert.Contains(host.Errors, e => e.Contains("Fonts/Gone.ttf"));
            int lit = 0;
            // The box is 1000 wide around x 540, so the samples run across its full width at
            // mid-height.
            for (float x = 40; x < 1040; x += 3) if (At(img, box, new Vector2(x, 960)).R > 128) lit++;
            Assert.True(lit > 10);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void With_no_font_file_at_all_the_built_in_font_draws_and_each_path_is_named()
    {
        var errors = new List<string>();
        // Both readers return null for any path, so neither the chain nor the font can load a file
        // and the built-in one has to serve.
        using var font = new Erasewise.Engine.Window.Typography.ChainFont("Bare",
            new Erasewise.Engine.Typography.FontChain(new[] { "Fonts/A.ttf", "Fonts/B.ttf" }, _ => null), _ => null, errors.Add);
        Assert.True(font.UsesFallback);
        Assert.Equal(2, errors.Count);
        // Errors come in the order of the chain, one for each path.
        Assert.Contains("Fonts/A.ttf", errors[0]);
        Assert.Contains("Fonts/B.ttf", errors[1]);
        Assert.True(font.Advance('W', 40) > 0);

        var rt = Raylib.LoadRenderTexture(200, 80);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        float x = 10;
        foreach (char c in "Hello")
        {
            // The font is drawn directly here, without a FrameRenderer, so the test moves the pen
            // on by the advance itself.
            font.DrawGlyph(c, x, 10, 50, new Color(255, 255, 255, 255));
            x += font.Advance(c, 50);
        }
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            // Only the number of light pixels counts, so the image needs no vertical flip.
            int lit = 0;
            for (int py = 0; py < 80; py += 2)
            for (int px = 0; px < 200; px += 2)
                if (Raylib.GetImageColor(img, px, py).R > 128) lit++;
            Assert.True(lit > 20);
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(rt);
        }
    }

    [WindowFact]
    public void Textures_nothing_draws_any_more_leave_the_gpu_and_come_back_when_needed()
    {
        var sr = new GameObject("Piece").AddComponent<SpriteRenderer>();
        sr.sprite = Solid(EColor.red, 2f);
        var box = Letterbox.For(540, 960);
        renderer.Prepare(box);
        Raylib.UnloadImage(Frame(540, 960));
        // Taken while the piece is on screen, so its texture is among those counted.
        int held = renderer.Textures.Count;
        Assert.True(held >= 1);

        sr.gameObject.SetActive(false);
        // Nothing is drawn in this loop, so Prepare alone must age the textures and let the unused
        // one go.
        for (int i = 0; i < 800; i++) renderer.Prepare(box);
        // Exactly one fewer: the hidden piece's texture has left and the others have stayed.
        Assert.Equal(held - 1, renderer.Textures.Count);

        sr.gameObject.SetActive(true);
        // The sprite is the same object as before, so its texture has to be uploaded again for red
        // to appear.
        var img = Frame(540, 960);
        try { Assert.Equal(new Color(255, 0, 0, 255), At(img, box, new Vector2(540, 960))); }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_missing_image_draws_magenta_and_names_its_path()
    {
        var sr = new GameObject("Missing").AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/NoSuchPicture");
        Assert.NotNull(sr.sprite);
        Assert.Contains(host.Errors, e => e.Contains("Resources/Art/NoSuchPicture.png"));
        var box = Letterbox.For(540, 960);
        var img = Frame(540, 960);
        try { Assert.Equal(new Color(255, 0, 255, 255), At(img, box, new Vector2(540, 960))); }
        finally { Raylib.UnloadImage(img); }
    }
}

/// <summary>Audio without a sound device: the sources' state still follows the calls and nothing fails.</summary>
public class SilentAudioTests
{
    /// <summary>
    /// Builds a silent 16-bit mono WAV in memory. Half a second at 8000 samples a second is 4000
    /// samples, or 8000 bytes of data.
    /// </summary>
    static byte[] Wav(float seconds)
    {
        int rate = 8000, n = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The names are written as raw bytes because BinaryWriter puts a length in front of a
        // string. The RIFF size leaves out the first 8 bytes: 36 of header plus the data, 8036 for
        // half a second.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n * 2); w.Write("WAVEfmt "u8.ToArray());
        // In order: format chunk size, PCM, one channel, samples a second, bytes a second, bytes a
        // sample and bits a sample.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)0);
        return ms.ToArray();
    }

    [Fact]
    public void Play_stop_loop_mute_and_one_shot_work_silently_and_a_missing_clip_is_logged_once()
    {
        var audio = new RaylibAudio(); // never started: no device
        var log = new CapturingLogSink();
        // The log is static, so the sink is added before the engine exists and removed in the
        // finally block.
        Log.AddSink(log);
        var engine = new GameEngine(new EngineOptions { Audio = audio, Content = new MemoryContentSource() });
        // Steps the engine at 60 frames a second without waiting, so 0.6 seconds are 36 frames.
        void Run(float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) engine.Frame(1f / 60f); }
        try
        {
            var data = Wav(0.5f);
            // The length is worked out from the file's bytes, since no device is there to report
            // when the sound ends.
            var clip = new AudioClip("beep") { path = "Audio/beep.wav", data = data, length = AudioClip.WavLength(data) };
            var src = new GameObject("Source").AddComponent<AudioSource>();
            src.clip = clip;
            src.Play();
            Assert.True(src.isPlaying);
            Run(0.6f);
            Assert.False(src.isPlaying); // half a second clip is over
            src.loop = true;
            src.volume = 0.3f;
            src.mute = true;
            src.Play();
            // Four times the clip's length: looping has to keep the source playing, and being
            // muted must not stop it.
            Run(2f);
            Assert.True(src.isPlaying);
            src.Stop();
            Assert.False(src.isPlaying);
            src.PlayOneShot(clip, 0.5f);

            // Has a path but no data. It is played twice below, and the log may name it only once.
            var gone = new AudioClip("gone") { path = "Audio/gone.ogg" };
            src.clip = gone;
            src.loop = false;
            src.Play();
            src.Play();
            Assert.False(audio.HasDevice);

            // The shipped clips decode; a file that is not a sound is named once and stays silent.
            var content = new DirectoryContentSource(ContentRoot.Find(AppContext.BaseDirectory)!);
            // Decoding has to work although no device was opened.
            foreach (var file in new[] { "Audio/Button.wav", "Audio/Win.wav" })
                Assert.True(audio.IsDecodable(new AudioClip(file) { path = file, data = content.ReadBytes(file) }), file);
            // Eight bytes that form no sound file. Play, PlayOneShot and IsDecodable all meet
            // them, and still only one error may come of it.
            var broken = new AudioClip("broken") { path = "Audio/broken.ogg", data = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 } };
            src.clip = broken;
            src.Play();
            src.PlayOneShot(broken);
            Assert.False(audio.IsDecodable(broken));
        }
        finally
        {
            // The engine goes first, so anything it logs while closing still reaches the sink.
            engine.Dispose();
            Log.RemoveSink(log);
        }
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("Audio/gone.ogg"));
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("Audio/broken.ogg") && l.Contains("decoded"));
    }

    [Fact]
    public void The_device_opened_apart_reports_nothing_until_start_says_once_that_there_is_none()
    {
        var audio = new RaylibAudio();
        var log = new CapturingLogSink();
        Log.AddSink(log);
        // Counts afresh at each call, so the checks below see the running total.
        int Said() => log.Lines(LogLevel.Warning).Count(l => l.Contains("No audio device"));
        try
        {
            audio.OpenDevice(); // as the program does on a worker while the window opens
            Assert.Equal(0, Said());
            audio.Start();
            // The second call must add no warning to the first one's.
            audio.Start();
            // Depends on the machine: a missing device is reported once, a working one not at all,
            // so the test holds on both.
            int once = audio.HasDevice ? 0 : 1;
            Assert.Equal(once, Said());
            audio.Shutdown();
            audio.Start(); // a device opened again is reported again
            // Shutdown makes the next Start report again, so the total is 2 without a device and 0
            // with one.
            Assert.Equal(2 * once, Said());
        }
        finally
        {
            // Closes the device even when a check above failed; after a full run it closes the one
            // that was opened again.
            audio.Shutdown();
            Log.RemoveSink(log);
        }
    }
}
