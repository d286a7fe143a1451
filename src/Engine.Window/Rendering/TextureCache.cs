using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;
using ETexture = Erasewise.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

/// <summary>GPU copies of engine textures and render textures, uploaded again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<ETexture, (RlTexture Tex, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> lastUse = new(ReferenceEqualityComparer.Instance);
    int frame;

    /// <summary>Textures and targets held on the GPU.</summary>
    public int Count => textures.Count + targets.Count;
    RlTexture disc;

    /// <summary>raylib's 1 x 1 white texture, for plain colour quads.</summary>
    public static uint White => Rlgl.GetTextureIdDefault();

    public unsafe RlTexture Get(ETexture t)
    {
        lastUse[t] = frame;
        if (textures.TryGetValue(t, out var e))
        {
            if (e.Version == t.version) return e.Tex;
            if (e.Tex.Width == t.width && e.Tex.Height == t.height)
            {
                if (t.ChangedSince(e.Version, out var r) && r.Width * r.Height < t.width * t.height) UploadPart(e.Tex, t, r);
                else fixed (byte* p = t.Rgba) Raylib.UpdateTexture(e.Tex, p);
                t.MarkUploaded();
                textures[t] = (e.Tex, t.version);
                return e.Tex;
            }
            Raylib.UnloadTexture(e.Tex);
        }
        if (TryUploadFile(t, out var tex)) FileUploads++;
        else
            fixed (byte* p = t.Rgba)
            {
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t.MarkUploaded();
        // The GPU copy is all that draws it now: a picture from content drops its decoded pixels.
        t.DropPixels();
        textures[t] = (tex, t.version);
        return tex;
    }

    static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// Uploads a picture from content that nothing decoded yet straight from its PNG file, decoded in native memory
    /// that is freed at once: decoded in managed memory, every picture's pixels would stay in the heap until a full
    /// collection, though only the GPU copy draws them. Anything unusual goes the managed way.
    /// </summary>
    static unsafe bool TryUploadFile(ETexture t, out RlTexture tex)
    {
        tex = default;
        var file = t.UndecodedFile;
        if (file == null || !file.AsSpan().StartsWith(PngSignature)) return false;
        Image img;
        fixed (byte* f = file)
        fixed (byte* type = ".png"u8)
            img = Raylib.LoadImageFromMemory((sbyte*)type, f, file.Length);
        try
        {
            if (img.Data == null || img.Width != t.width || img.Height != t.height || img.Mipmaps != 1) return false;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            tex = Raylib.LoadTextureFromImage(img);
            return tex.Id != 0;
        }
        finally
        {
            if (img.Data != null) Raylib.UnloadImage(img);
        }
    }

    byte[] part = Array.Empty<byte>();

    /// <summary>Uploads one changed rectangle (a cut's disc) instead of the whole picture.</summary>
    unsafe void UploadPart(RlTexture tex, ETexture t, (int X, int Y, int Width, int Height) r)
    {
        int row = r.Width * 4;
        if (part.Length < row * r.Height) part = new byte[Math.Max(row * r.Height, part.Length * 2)];
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(t.Rgba, ((r.Y + y) * t.width + r.X) * 4, part, y * row, row);
        fixed (byte* p = part) Raylib.UpdateTextureRec(tex, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
        PartialUploads++;
    }

    /// <summary>Pictures uploaded straight from their files (tests read it).</summary>
    public int FileUploads { get; private set; }

    /// <summary>Uploads that sent only a changed rectangle (tests read it).</summary>
    public int PartialUploads { get; private set; }

    /// <summary>The render target behind an engine render texture, created at its size on first use.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        lastUse[rt] = frame;
        if (targets.TryGetValue(rt, out var t)) return t;
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[rt] = t;
        return t;
    }

    public bool HasTarget(RenderTexture rt) => targets.ContainsKey(rt);

    /// <summary>A soft white disc, for particles.</summary>
    public RlTexture Disc
    {
        get
        {
            if (disc.Id != 0) return disc;
            var img = Raylib.GenImageGradientRadial(64, 64, 0.55f, Color.White, new Color(255, 255, 255, 0));
            disc = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
            return disc;
        }
    }

    /// <summary>Starts a frame; every few seconds drops GPU copies nothing drew for a while (pieces of cut sprites, old scenes).</summary>
    /// <remarks>Call before anything is queued for drawing: a texture is only unloaded between frames.</remarks>
    public void NextFrame(int keepFrames = 600)
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var t in textures.Keys.Where(t => frame - lastUse.GetValueOrDefault(t) > keepFrames).ToList())
        {
            Raylib.UnloadTexture(textures[t].Tex);
            textures.Remove(t);
            lastUse.Remove(t);
        }
        foreach (var rt in targets.Keys.Where(rt => frame - lastUse.GetValueOrDefault(rt) > keepFrames).ToList())
        {
            Raylib.UnloadRenderTexture(targets[rt]);
            targets.Remove(rt);
            lastUse.Remove(rt);
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        if (disc.Id != 0) Raylib.UnloadTexture(disc);
        disc = default;
    }
}

/// <summary>Colour conversion.</summary>
internal static class Colors
{
    public static Color ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
