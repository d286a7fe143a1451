/*
 * Uploads small pictures through a TextureCache on a real window and reads the GPU copy back, to
 * pin down when a texture may forget its decoded bytes. Rgba makes the known pixels, FromFile
 * wraps them as an encoded PNG, and Gpu turns an uploaded texture into the same byte layout, so
 * plain array equality decides. IsDecoded has to be read before the pixels are, because reading
 * them decodes the file again. The window is shared by the collection, while each test makes its
 * own cache and picture.
 */
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using ETexture = Erasewise.Engine.Texture2D;

/// <summary>
/// A picture from content drops its decoded pixels once the window holds a copy, unless something changed or took
/// them; whatever is drawn later (after a change or after the GPU copy was let go) is still the right picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PicturePixelsTests
{
    readonly SharedWindow window;
    public PicturePixelsTests(SharedWindow window) => this.window = window;

    const int W = 6, H = 4;

    /// <summary>A picture whose alpha differs at every pixel, so a shifted or stale copy shows.</summary>
    static byte[] Rgba()
    {
        // Four bytes a pixel, rows top to bottom. With i from 0 to 23, red ends at 230, blue at
        // 232 and alpha at 224, so no value wraps round a byte.
        var p = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++) { p[i * 4] = (byte)(i * 10); p[i * 4 + 1] = 200; p[i * 4 + 2] = (byte)(255 - i); p[i * 4 + 3] = (byte)(40 + i * 8); }
        return p;
    }

    static ETexture FromFile() => ETexture.FromFile(TestPng.Encode(W, H, Rgba()), "picture")!;

    static byte[] Gpu(Raylib_cs.Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        var p = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Same index as in Rgba: pixel (5, 3) starts at (3 * 6 + 5) * 4 = 92.
                int i = (y * W + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        // The image lives in raylib's unmanaged memory, which the garbage collector does not free.
        Raylib.UnloadImage(img);
        return p;
    }

    /// <summary>
    /// The last value is what IsDecoded must say after the upload. Reading one alpha leaves the
    /// picture droppable; handing out the array does not, since the caller may still write to it.
    /// </summary>
    public static TheoryData<string, Func<ETexture>, Action<ETexture>, bool> Cases() => new()
    {
        { "from content, untouched", FromFile, _ => { }, false },
        { "from content, alpha read", FromFile, t => _ = t.GetAlpha(2, 1), false },
        { "from content, pixels taken", FromFile, t => _ = t.pixels, true },
        { "from content, pixel set and applied", FromFile, t => { t.SetPixel(0, 0, Color.clear); t.Apply(); }, true },
        { "made in code", () => new ETexture(W, H, Rgba()), _ => { }, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Pixels_are_dropped_after_the_upload_only_when_nothing_changed_or_took_them(string why, Func<ETexture> make, Action<ETexture> before, bool kept)
    {
        window.EnsureOpen();
        using var cache = new TextureCache();
        var t = make();
        before(t);
        // A clone, so later changes to the texture's own array cannot alter the expectation. The
        // untouched case passes here too, so reading Rgba does not count as taking the pixels.
        var expected = (byte[])t.Rgba.Clone();
        var gpu = cache.Get(t);
        Assert.True(kept == t.IsDecoded, why);
        Assert.Equal(expected, Gpu(gpu));
        // Read again after the drop: decoded afresh from the file, the same picture.
        Assert.Equal(expected, t.Rgba);
        // Index 35, the alpha of pixel 8: 40 + 8 * 8 = 104. The case that sets a pixel only
        // touches pixel 0.
        Assert.Equal(expected[(1 * W + 2) * 4 + 3], t.GetAlpha(2, 1));
    }

    [WindowFact]
    public void Pixels_taken_before_the_upload_and_changed_after_it_are_what_the_next_upload_sends()
    {
        window.EnsureOpen();
        using var cache = new TextureCache();
        var t = FromFile();
        var px = t.pixels;
        // Makes an older GPU copy, which the second Get must replace.
        cache.Get(t);
        // Alpha of the first pixel, then of the last (index 95). These writes go straight into the
        // array, so Apply has to announce them.
        px[3] = 0;
        px[(3 * W + 5) * 4 + 3] = 0;
        t.Apply();
        var gpu = Gpu(cache.Get(t));
        Assert.Equal(0, gpu[3]);
        Assert.Equal(0, gpu[(3 * W + 5) * 4 + 3]);
        Assert.Equal(px, gpu);
    }

    [WindowFact]
    public void A_dropped_picture_whose_gpu_copy_was_let_go_goes_up_again_decoded_from_its_file()
    {
        window.EnsureOpen();
        using var cache = new TextureCache();
        var t = FromFile();
        cache.Get(t);
        Assert.False(t.IsDecoded);
        // No Get for 120 frames, far beyond the 10 a texture is kept.
        for (int i = 0; i < 120; i++) cache.NextFrame(keepFrames: 10);
        Assert.Equal(0, cache.Count);
        var gpu = cache.Get(t);
        Assert.Equal(1, cache.Count);
        Assert.Equal(Rgba(), Gpu(gpu));
        Assert.False(t.IsDecoded);
    }

    /// <summary>Files of each PNG colour type, every pixel different (grey levels, colours, alpha where the type has it).</summary>
    public static TheoryData<string, byte[]> Files()
    {
        const int n = W * H;
        // Builds raw sample bytes; the callback gets the pixel number and the byte's place within
        // that pixel.
        byte[] Rows(int perPixel, Func<int, int, byte> at)
        {
            var r = new byte[n * perPixel];
            for (int i = 0; i < n; i++) for (int c = 0; c < perPixel; c++) r[i * perPixel + c] = at(i, c);
            return r;
        }
        var palette = new byte[n * 3];
        var trns = new byte[n];
        // One palette entry and one transparency byte for each of the 24 pixels, so pixel i simply
        // stores index i.
        for (int i = 0; i < n; i++) { palette[i * 3] = (byte)(i * 11); palette[i * 3 + 1] = (byte)(250 - i * 7); palette[i * 3 + 2] = 90; trns[i] = (byte)(255 - i * 9); }
        // The numbers after the size are bits a channel, PNG colour type and bytes a row: 16-bit
        // colour with alpha takes 8 bytes a pixel, so 48 a row. Sums above 255 wrap in the cast,
        // as 370 becomes 114.
        return new()
        {
            { "colour with alpha", TestPng.Encode(W, H, Rgba()) },
            { "colour", TestPng.Encode(W, H, 8, 2, W * 3, Rows(3, (i, c) => (byte)(i * 10 + c * 70))) },
            { "grey", TestPng.Encode(W, H, 8, 0, W, Rows(1, (i, _) => (byte)(i * 10))) },
            { "grey with alpha", TestPng.Encode(W, H, 8, 4, W * 2, Rows(2, (i, c) => (byte)(c == 0 ? i * 10 : 255 - i * 6))) },
            { "palette with transparency", TestPng.Encode(W, H, 8, 3, W, Rows(1, (i, _) => (byte)i), ("PLTE", palette), ("tRNS", trns)) },
            { "16 bits a channel", TestPng.Encode(W, H, 16, 6, W * 8, Rows(8, (i, c) => (byte)(c % 2 == 0 ? i * 10 + c * 20 : 0x80))) },
        };
    }

    [WindowTheory]
    [MemberData(nameof(Files))]
    public void A_picture_nothing_decoded_goes_up_straight_from_its_file_as_the_managed_decoder_reads_it(string why, byte[] file)
    {
        window.EnsureOpen();
        using var cache = new TextureCache();
        var t = ETexture.FromFile(file, "picture")!;
        var gpu = cache.Get(t);
        Assert.True(cache.FileUploads == 1, why);
        Assert.False(t.IsDecoded, why);
        // The reference is decoded into a separate texture, so t itself stays undecoded.
        Assert.Equal(ETexture.Decode(file, "decoded")!.pixels, Gpu(gpu));
    }
}
