using Erasewise.Engine.Window.Ads;
using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

/// <summary>Draws one frame of the game and the ad stage into a picture of a window's size, without presenting it.</summary>
internal static class OffscreenFrame
{
    /// <summary>The picture, top row first; the caller unloads it. Needs an open (possibly hidden) window.</summary>
    public static Image Render(FrameRenderer renderer, AdPresenter? ads, int width, int height)
    {
        var box = Letterbox.For(width, height);
        Image img = default;
        for (int i = 0; i < 2; i++) // the first frame loads the glyphs the texts need
        {
            renderer.Prepare(box);
            var rt = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(rt);
            renderer.DrawScreen(box);
            ads?.Draw(box, renderer.Text);
            Raylib.EndTextureMode();
            if (i == 1)
            {
                img = Raylib.LoadImageFromTexture(rt.Texture);
                Raylib.ImageFlipVertical(ref img);
            }
            Raylib.UnloadRenderTexture(rt);
        }
        return img;
    }
}
