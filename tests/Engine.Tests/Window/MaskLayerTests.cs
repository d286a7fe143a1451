/*
 * Tests the texture that sprite masks are stamped into and the shader that shows or hides sprites
 * by it. A frame is Begin, one Add per mask, then End with the target size; End compares the
 * stamps with the previous frame's and draws only what it must. DrawMasked then uses the layer's
 * texture to mask a red square and reads the pixels back. The work goes through raylib, so the
 * shared window has to be open before textures or shaders are created.
 */
using System.Numerics;
using Erasewise.Engine.Window.Masks;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

[Collection(WindowCollection.Name)]
public class MaskLayerTests
{
    /// <summary>
    /// xUnit hands this over from the collection, whose tests run one after another and so don't
    /// compete for the single raylib window.
    /// </summary>
    readonly SharedWindow window;
    public MaskLayerTests(SharedWindow window) => this.window = window;

    const int W = 64, H = 64;

    static Texture2D WhiteDisc(int size)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        // The radius is one pixel short of half the size, which keeps the edge of the texture
        // transparent.
        Raylib.ImageDrawCircle(ref img, size / 2, size / 2, size / 2 - 1, Color.White);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Places the unit square so that (x, y) is its centre, with the vertical axis flipped. For x =
    /// y = size = 16, corner (0, 0) goes to (8, 24) and (1, 1) to (24, 8).
    /// </summary>
    static MaskStamp Disc(object key, Texture2D tex, float x, float y, float size) =>
        new(key, Matrix3x2.CreateScale(size, -size) * Matrix3x2.CreateTranslation(x - size / 2, y + size / 2),
            tex.Id, new Vector4(0, 0, 1, 1), 0.2f);

    /// <summary>Draws a full red square masked by the layer into a render texture and reads it back (rows top to bottom).</summary>
    static Image DrawMasked(MaskLayer layer, bool outside)
    {
        var shader = Shaders.LoadSprites();
        var rt = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(rt);
        // A transparent start means that alpha 0 in the result is a pixel the mask hid.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginShaderMode(shader);
        // The texture has to be set inside shader mode: raylib forgets extra textures when it
        // flushes its batch, and switching shaders flushes.
        Raylib.SetShaderValueTexture(shader, Raylib.GetShaderLocation(shader, "maskTexture"), layer.Texture);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "maskRect"), new Vector4(0, 0, W, H), ShaderUniformDataType.Vec4);
        // Inside or outside travels in the quad's texture coordinates, not in a uniform, so the
        // shader needs no other setting for it.
        var uv = Shaders.WithMode(new Vector4(0, 0, 1, 1), outside ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.VisibleInsideMask);
        Quads.DrawRect(Rlgl.GetTextureIdDefault(), 0, 0, W, H, uv, new Color(255, 0, 0, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        // Render textures are stored bottom row first; after the flip, y counts down from the top
        // as in the stamps.
        Raylib.ImageFlipVertical(ref img);
        // The image is a copy in main memory, so the GPU objects can go; the caller must unload
        // the image.
        Raylib.UnloadRenderTexture(rt);
        Raylib.UnloadShader(shader);
        return img;
    }

    [WindowFact]
    public void A_sprite_visible_inside_shows_only_under_a_mask_and_outside_the_reverse()
    {
        window.EnsureOpen();
        var disc = WhiteDisc(64);
        using var layer = new MaskLayer(Shaders.LoadMaskStamp());
        layer.Begin();
        layer.Add(Disc("a", disc, 16, 16, 16)); // centred at (16, 16) from the top-left, radius 8
        layer.End(W, H);

        var inside = DrawMasked(layer, outside: false);
        var outsideImg = DrawMasked(layer, outside: true);
        try
        {
            Assert.Equal(255, Raylib.GetImageColor(inside, 16, 16).A);
            Assert.Equal(255, Raylib.GetImageColor(inside, 16, 16).R);
            // (16, 25) is nine pixels from the centre, just past the radius of 8; the others lie
            // well away from the disc.
            foreach (var (x, y) in new[] { (48, 48), (16, 40), (40, 16), (2, 2), (16, 25) })
                Assert.Equal(0, Raylib.GetImageColor(inside, x, y).A);
            Assert.Equal(0, Raylib.GetImageColor(outsideImg, 16, 16).A);
            Assert.Equal(255, Raylib.GetImageColor(outsideImg, 48, 48).A);
        }
        finally
        {
            Raylib.UnloadImage(inside);
            Raylib.UnloadImage(outsideImg);
            Raylib.UnloadTexture(disc);
        }
    }

    [WindowFact]
    public void Only_added_masks_are_drawn_and_a_removed_one_forces_a_full_redraw()
    {
        window.EnsureOpen();
        var disc = WhiteDisc(32);
        using var layer = new MaskLayer(Shaders.LoadMaskStamp());
        // The three stamps share one texture and differ in key and place, so the layer has to tell
        // them apart by more than the texture.
        var a = Disc("a", disc, 16, 16, 16);
        var b = Disc("b", disc, 48, 48, 16);
        var c = Disc("c", disc, 48, 16, 16);

        layer.Begin(); layer.Add(a); layer.End(W, H);
        Assert.True(layer.LastWasFullRedraw);

        layer.Begin(); layer.Add(a); layer.End(W, H);
        Assert.Equal((false, 0), (layer.LastWasFullRedraw, layer.LastDrawnCount)); // nothing changed, nothing drawn

        layer.Begin(); layer.Add(b); layer.Add(a); layer.Add(c); layer.End(W, H); // new ones before and after
        // The count of 2 is b and c: a is recognised although b now comes before it.
        Assert.Equal((false, 2), (layer.LastWasFullRedraw, layer.LastDrawnCount));

        // The redraw has to clear b and put back both a and c, which the pixels below confirm.
        layer.Begin(); layer.Add(a); layer.Add(c); layer.End(W, H); // b gone
        Assert.True(layer.LastWasFullRedraw);
        var img = DrawMasked(layer, outside: false);
        try
        {
            Assert.Equal(0, Raylib.GetImageColor(img, 48, 48).A); // b's place is empty again
            Assert.Equal(255, Raylib.GetImageColor(img, 16, 16).A);
            Assert.Equal(255, Raylib.GetImageColor(img, 48, 16).A);
        }
        finally { Raylib.UnloadImage(img); }

        // Key and texture stay the same and only the placement shifts by one pixel, so matching
        // keys alone must not count as unchanged.
        layer.Begin(); layer.Add(a with { Placement = a.Placement * Matrix3x2.CreateTranslation(1, 0) }); layer.Add(c); layer.End(W, H);
        Assert.True(layer.LastWasFullRedraw); // a moved
        Raylib.UnloadTexture(disc);
    }
}
