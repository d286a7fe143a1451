using System.Numerics;
using System.Text;

namespace Erasewise.Engine;

/// <summary>A text or JSON file from content.</summary>
public sealed class TextAsset : EngineObject
{
    public string text { get; }
    public byte[] bytes { get; }
    public TextAsset(string name, string text) { this.name = name; this.text = text; bytes = Encoding.UTF8.GetBytes(text); }
    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'); }
    public override string ToString() => text;
}

/// <summary>Anything a renderer can sample: an image or a render target.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
}

/// <summary>An RGBA image held in memory; rows run top to bottom. Apply() tells the window to upload it again.</summary>
/// <remarks>
/// A picture loaded from content keeps its file and is decoded when its pixels are first wanted; once the window
/// holds a copy of a picture nothing has changed or taken the pixels of, its decoded pixels are dropped (decoded
/// again from the file if wanted later), so loaded pictures cost their files, not their pixels twice.
/// </remarks>
public sealed class Texture2D : Texture
{
    private readonly int w, h;
    private byte[]? rgba;
    private readonly byte[]? encoded;
    // The decoded pixels stay: someone holds the array (and may write to it), or the file does not decode.
    private bool keep;
    public int version { get; private set; }
    public string? sourcePath { get; init; }

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.rgba = rgba ?? new byte[w * h * 4];
        if (this.rgba.Length != w * h * 4) throw new ArgumentException("pixel buffer does not match the size");
    }

    private Texture2D(byte[] file, int width, int height)
    {
        w = width;
        h = height;
        encoded = file;
    }

    /// <summary>The RGBA bytes, top row first; whoever takes them may change them (then Apply).</summary>
    public byte[] pixels
    {
        get
        {
            var p = Rgba;
            keep = true;
            return p;
        }
    }

    /// <summary>The pixels for reading only: taking them this way leaves them free to be dropped.</summary>
    internal byte[] Rgba => rgba ?? DecodeAgain();

    /// <summary>The file of a picture from content whose pixels nothing has decoded, changed or taken; else null.</summary>
    internal byte[]? UndecodedFile => rgba == null && !keep && version == 0 ? encoded : null;

    /// <summary>True while the decoded pixels are in memory (a picture from content may hold only its file).</summary>
    internal bool IsDecoded => rgba != null;

    /// <summary>
    /// Drops the decoded pixels of a picture from content that nothing changed or took (the window calls it once it
    /// holds its own copy); true when they were dropped.
    /// </summary>
    internal bool DropPixels()
    {
        if (encoded == null || keep || version != 0 || rgba == null) return false;
        rgba = null;
        return true;
    }

    private byte[] DecodeAgain()
    {
        var (img, error) = DecodePixels(encoded!);
        byte[] p;
        if (img != null && img.Width == w && img.Height == h) p = img.Data;
        else
        {
            // The file's header read fine when it was loaded, its body does not: drawn as the magenta placeholder.
            Log.Error($"Image {name} could not be decoded: {error ?? "its size differs from its header"}");
            keep = true;
            p = new byte[w * h * 4];
            for (int i = 0; i < p.Length; i += 4) { p[i] = 255; p[i + 2] = 255; p[i + 3] = 255; }
        }
        return Interlocked.CompareExchange(ref rgba, p, null) ?? p;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Alpha of a pixel; y counts from the top row.</summary>
    public byte GetAlpha(int x, int y) => Rgba[(y * w + x) * 4 + 3];

    public Color GetPixel(int x, int yFromTop)
    {
        var pixels = Rgba;
        int i = (yFromTop * w + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int yFromTop, Color c)
    {
        var pixels = this.pixels;
        int i = (yFromTop * w + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    // Changes since the version an uploader last took them: a rectangle (x0, y0 inclusive, x1, y1 exclusive),
    // or the whole picture after a plain Apply.
    private int changedFrom;
    private int cx0, cy0, cx1, cy1;

    /// <summary>Marks the whole picture changed.</summary>
    public void Apply()
    {
        version++;
        cx0 = cy0 = 0;
        cx1 = w;
        cy1 = h;
    }

    /// <summary>Marks one rectangle changed (y counts from the top row), so the window uploads only that part.</summary>
    public void Apply(int x, int yFromTop, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, w), y0 = Math.Clamp(yFromTop, 0, h);
        int x1 = Math.Clamp(x + width, 0, w), y1 = Math.Clamp(yFromTop + height, 0, h);
        if (x1 <= x0 || y1 <= y0) return;
        version++;
        if (cx1 <= cx0) { cx0 = x0; cy0 = y0; cx1 = x1; cy1 = y1; return; }
        cx0 = Math.Min(cx0, x0); cy0 = Math.Min(cy0, y0);
        cx1 = Math.Max(cx1, x1); cy1 = Math.Max(cy1, y1);
    }

    /// <summary>
    /// The rectangle (x, y from the top, width, height) that holds every change since <paramref name="uploadedVersion"/>;
    /// false when that version is not the one the changes are counted from (then all of it may have changed).
    /// </summary>
    internal bool ChangedSince(int uploadedVersion, out (int X, int Y, int Width, int Height) rect)
    {
        rect = (cx0, cy0, cx1 - cx0, cy1 - cy0);
        return uploadedVersion == changedFrom && cx1 > cx0;
    }

    /// <summary>An uploader took the current version: changes count from here.</summary>
    internal void MarkUploaded()
    {
        changedFrom = version;
        cx0 = cy0 = cx1 = cy1 = 0;
    }

    public static Texture2D Solid(int width, int height, Color c)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < t.h; y++) for (int x = 0; x < t.w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>Decodes a PNG (or other stb-readable image) to RGBA.</summary>
    public static Texture2D? Decode(byte[] data, string name) => FromDecoded(DecodePixels(data), name);

    /// <summary>
    /// A picture from a file that is decoded when its pixels are first wanted (its size comes from the header).
    /// A file whose header cannot be read is decoded at once, so it fails here as <see cref="Decode"/> does.
    /// </summary>
    internal static Texture2D? FromFile(byte[] data, string name)
    {
        StbImageSharp.ImageInfo? info;
        try { info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception) { info = null; }
        if (info is not { Width: > 0, Height: > 0 } i) return Decode(data, name);
        return new Texture2D(data, i.Width, i.Height) { name = name };
    }

    /// <summary>The pixel decoding alone: touches nothing but its bytes, so pictures can be decoded side by side.</summary>
    internal static (StbImageSharp.ImageResult? Image, string? Error) DecodePixels(byte[] data)
    {
        try
        {
            return (StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha), null);
        }
        catch (Exception ex)
        {
            return (null, ex.Message);
        }
    }

    internal static Texture2D? FromDecoded((StbImageSharp.ImageResult? Image, string? Error) decoded, string name)
    {
        if (decoded.Image is not { } img)
        {
            Log.Error($"Image {name} could not be decoded: {decoded.Error}");
            return null;
        }
        return new Texture2D(img.Width, img.Height, img.Data) { name = name };
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>A region of a texture placed in the world: pivot (0..1) and pixels per world unit.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 100f)
        => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Edges kept unstretched when a UI image draws the sprite sliced: left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

/// <summary>A sound from content/Audio.</summary>
public sealed class AudioClip : EngineObject
{
    public string? path { get; init; }
    public byte[]? data { get; init; }
    public float length { get; init; }
    public AudioClip(string name) { this.name = name; }

    /// <summary>Length of a PCM WAV file from its header, or 0 when unknown.</summary>
    public static float WavLength(byte[] d)
    {
        if (d.Length < 44 || Encoding.ASCII.GetString(d, 0, 4) != "RIFF") return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= d.Length)
        {
            var id = Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            if (id == "fmt " && pos + 16 <= d.Length) byteRate = BitConverter.ToInt32(d, pos + 8 + 8);
            if (id == "data") return byteRate > 0 ? (float)size / byteRate : 0;
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        return 0;
    }
}

/// <summary>A font: a chain of font files; each character comes from the first file that has it.</summary>
public sealed class Font : EngineObject
{
    public IReadOnlyList<string> files { get; }
    public Font(string name, params string[] files) { this.name = name; this.files = files; }
    /// <summary>The game's default chain, set by the app from content/Fonts.</summary>
    public static Font Default { get; set; } = new("Default");
}
