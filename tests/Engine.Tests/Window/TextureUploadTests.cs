using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using ETexture = Erasewise.Engine.Texture2D;

/// <summary>A texture changed in one rectangle is uploaded as that rectangle, and the GPU copy matches the pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureUploadTests
{
    readonly SharedWindow window;
    public TextureUploadTests(SharedWindow window) => this.window = window;

    static byte AlphaOnGpu(Raylib_cs.Texture2D tex, int x, int y)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        var c = Raylib.GetImageColor(img, x, y);
        Raylib.UnloadImage(img);
        return c.A;
    }

    [WindowFact]
    public void Changed_rectangle_goes_up_alone_and_a_whole_change_goes_up_whole()
    {
        window.EnsureOpen();
        using var cache = new TextureCache();
        var t = ETexture.Solid(64, 32, Erasewise.Engine.Color.white);
        var gpu = cache.Get(t);
        Assert.Equal(255, AlphaOnGpu(gpu, 20, 10));

        // A bite: clear a 3 x 2 block, then a second one elsewhere before the next upload.
        for (int y = 10; y < 12; y++) for (int x = 20; x < 23; x++) t.pixels[(y * 64 + x) * 4 + 3] = 0;
        t.Apply(20, 10, 3, 2);
        t.pixels[(30 * 64 + 60) * 4 + 3] = 0;
        t.Apply(60, 30, 1, 1);
        gpu = cache.Get(t);
        Assert.Equal(1, cache.PartialUploads);
        Assert.Equal(0, AlphaOnGpu(gpu, 20, 10));
        Assert.Equal(0, AlphaOnGpu(gpu, 22, 11));
        Assert.Equal(0, AlphaOnGpu(gpu, 60, 30));
        Assert.Equal(255, AlphaOnGpu(gpu, 23, 11));
        Assert.Equal(255, AlphaOnGpu(gpu, 40, 20)); // inside the union, untouched: the upload packed the right rows

        t.pixels[3] = 0;
        t.Apply();
        gpu = cache.Get(t);
        Assert.Equal(1, cache.PartialUploads);
        Assert.Equal(0, AlphaOnGpu(gpu, 0, 0));
        Assert.Equal(0, AlphaOnGpu(gpu, 20, 10));
    }
}
