/*
 * Draws a frame in two passes: sprites of active objects through the main camera, then UI graphics
 * on top in the order the event system gives. Both passes take positions with y pointing up and
 * flip them to raylib's y-down screen. They share Upload, which keeps one GPU texture per engine
 * texture and refreshes it when its version changes. The constructor loads the font into a GPU
 * texture, so the window must be open before it runs, and Dispose must come before the window
 * closes.
 */
using System.Numerics;
using Raylib_cs;
using Erasewise.Engine.UI;
using RL = Raylib_cs.Raylib;
using EColor = Erasewise.Engine.Color;
using ETexture = Erasewise.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Erasewise.Engine.Window;

/// <summary>Walks the object tree and draws it onto the logical screen: world by sorting order, then canvases.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly GameEngine engine;
    private readonly Dictionary<ETexture, (RlTexture tex, int version)> textures = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Graphic> graphics = new();
    private readonly Raylib_cs.Font font;
    /// <summary>
    /// True only for a font loaded from a file; raylib owns its default font, so Dispose must leave
    /// that one alone.
    /// </summary>
    private readonly bool ownFont;

    public Renderer(GameEngine engine)
    {
        this.engine = engine;
        var path = Engine.Font.Default.files.Count > 0 ? engine.Content.FullPath(Engine.Font.Default.files[0]) : null;
        if (path != null && File.Exists(path))
        {
            // Null with a count of 0 loads raylib's default character set. Glyphs are rasterised
            // at 64 pixels and scaled from there, hence the bilinear filter.
            font = RL.LoadFontEx(path, 64, null!, 0);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownFont = true;
        }
        else font = RL.GetFontDefault();
    }

    public void Draw()
    {
        var cam = Camera.main;
        RL.ClearBackground(cam != null ? ToRl(cam.backgroundColor) : new Raylib_cs.Color(40, 40, 48, 255));
        if (cam != null) DrawWorld(cam);
        DrawUI();
    }

    private void DrawWorld(Camera cam)
    {
        sprites.Clear();
        foreach (var go in engine.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var sr = go.GetComponent<SpriteRenderer>();
            if (sr != null && sr.enabled && sr.sprite != null) sprites.Add(sr);
        }
        // List.Sort is not stable, so sprites that must layer in a fixed way need different
        // sorting orders.
        sprites.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        // Screen pixels per world unit; orthographicSize is half the view's height. A logical
        // height of 1920 and a size of 5 give 1920 / 10 = 192.
        float ppu = Screen.LogicalHeight / (2f * cam.orthographicSize);
        foreach (var sr in sprites)
        {
            var sp = sr.sprite!;
            var tex = Upload(sp.texture);
            var t = sr.transform;
            var s = t.lossyScale;
            var world = t.position;
            var screenPos = cam.WorldToScreenPoint(world);
            float w = sp.rect.width / sp.pixelsPerUnit * ppu * MathF.Abs(s.X);
            float h = sp.rect.height / sp.pixelsPerUnit * ppu * MathF.Abs(s.Y);
            // The sprite's rect counts y from the texture's bottom, raylib from the top: in a
            // texture 256 high, a rect at y 0 and 64 high starts at 192. A negative width or
            // height mirrors the picture, and a flip combined with a negative scale cancels out.
            var src = new Rectangle(sp.rect.x, sp.texture.height - sp.rect.y - sp.rect.height, sp.rect.width * (sr.flipX ^ s.X < 0 ? -1 : 1), sp.rect.height * (sr.flipY ^ s.Y < 0 ? -1 : 1));
            var dst = new Rectangle(screenPos.X, Screen.LogicalHeight - screenPos.Y, w, h);
            // The point that lands on the screen position and that rotation turns about, measured
            // from the top-left. A pivot of (0.5, 0) on a 192 by 192 sprite gives (96, 192), the
            // bottom centre.
            var origin = new Vector2(sp.pivot.X * w, (1 - sp.pivot.Y) * h);
            // Raylib turns clockwise for positive degrees, so the angle is negated.
            RL.DrawTexturePro(tex, src, dst, origin, -t.rotationZ, ToRl(sr.color));
        }
    }

    private void DrawUI()
    {
        EventSystem.DrawOrder(graphics);
        foreach (var g in graphics)
        {
            if (g.transform is not RectTransform rt) continue;
            var r = rt.GetScreenRect();
            var dst = new Rectangle(r.x, Screen.LogicalHeight - r.yMax, r.width, r.height);
            switch (g)
            {
                case Erasewise.Engine.UI.Image img:
                    var d = dst;
                    if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Horizontal) d.Width *= Math.Clamp(img.fillAmount, 0, 1);
                    if (img.sprite != null)
                    {
                        var sp = img.sprite;
                        var tex = Upload(sp.texture);
                        // Narrowed by the same ratio as the target, so a partial fill crops the
                        // picture instead of squeezing it: 50 of 200 pixels show the left quarter.
                        // Max avoids dividing by zero for an empty rectangle.
                        var src = new Rectangle(sp.rect.x, sp.texture.height - sp.rect.y - sp.rect.height, sp.rect.width * (d.Width / Math.Max(1, dst.Width)), sp.rect.height);
                        RL.DrawTexturePro(tex, src, d, Vector2.Zero, 0, ToRl(img.color));
                    }
                    else RL.DrawRectangleRec(d, ToRl(img.color));
                    break;
                case RawImage raw when raw.texture is ETexture t2:
                    RL.DrawTexturePro(Upload(t2), new Rectangle(0, 0, t2.width, t2.height), dst, Vector2.Zero, 0, ToRl(raw.color));
                    break;
                case Text text when !string.IsNullOrEmpty(text.text):
                    DrawText(text, dst);
                    break;
            }
        }
    }

    private void DrawText(Text text, Rectangle box)
    {
        float size = text.fontSize * (box.Height > 0 ? 1f : 1f);
        var lines = text.text.Split('\n');
        float lineH = size * 1.15f * text.lineSpacing;
        float total = lineH * lines.Length;
        // The number encodes row times 3 plus column: 5 / 3 = 1 is the middle row and 5 % 3 = 2
        // the right column. Reordering the enum would move texts.
        int a = (int)text.alignment;
        float y = a / 3 == 0 ? box.Y : a / 3 == 1 ? box.Y + (box.Height - total) / 2 : box.Y + box.Height - total;
        foreach (var line in lines)
        {
            // Size and spacing must match the DrawTextEx calls below, or centred and right-aligned
            // lines shift.
            var m = RL.MeasureTextEx(font, line, size, 1);
            float x = a % 3 == 0 ? box.X : a % 3 == 1 ? box.X + (box.Width - m.X) / 2 : box.X + box.Width - m.X;
            // Drawn first so the text covers it; y is subtracted because effectDistance points up.
            if (text.GetComponent<Outline>() is { enabled: true } o)
                RL.DrawTextEx(font, line, new Vector2(x + o.effectDistance.X, y - o.effectDistance.Y), size, 1, ToRl(o.effectColor));
            RL.DrawTextEx(font, line, new Vector2(x, y), size, 1, ToRl(text.color));
            y += lineH;
        }
    }

    private unsafe RlTexture Upload(ETexture t)
    {
        if (textures.TryGetValue(t, out var e))
        {
            // Changed pixels reach the screen only if the version changed too.
            if (e.version == t.version) return e.tex;
            // Overwrites the existing GPU texture in place, so the size must still be the one it
            // was created with.
            fixed (byte* p = t.pixels) RL.UpdateTexture(e.tex, p);
            textures[t] = (e.tex, t.version);
            return e.tex;
        }
        RlTexture tex;
        fixed (byte* p = t.pixels)
        {
            // The image only points at the pinned array, which must hold four bytes per pixel; the
            // upload copies it, so there is no image to unload.
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[t] = (tex, t.version);
        return tex;
    }

    /// <summary>
    /// Clamps before the cast, which truncates: 0.5 becomes 127 and 1.2 becomes 255.
    /// </summary>
    private static Raylib_cs.Color ToRl(EColor c)
        => new((byte)Math.Clamp(c.r * 255, 0, 255), (byte)Math.Clamp(c.g * 255, 0, 255), (byte)Math.Clamp(c.b * 255, 0, 255), (byte)Math.Clamp(c.a * 255, 0, 255));

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) RL.UnloadTexture(tex);
        textures.Clear();
        if (ownFont) RL.UnloadFont(font);
    }
}
