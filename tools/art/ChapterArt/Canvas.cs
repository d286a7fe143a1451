/*
 * Paints shapes into a float RGBA buffer and encodes it as a PNG. A shape is a function giving a
 * point's signed distance, built and combined by Sdf; Canvas.Fill samples it at pixel centres,
 * turns the distance into edge coverage and asks a colour function for the fill. Blend lays the
 * result over what is already there, so the order of Fill calls is the stacking order. The buffer
 * starts transparent, and y points down.
 */
using System.IO.Compression;

namespace ChapterArt;

/// <summary>An RGB colour with alpha, components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        // Needs six hex digits after an optional '#': "ff8c42" gives 1, 140/255 and 66/255. A
        // shorter string throws; digits past the sixth are ignored.
        hex = hex.TrimStart('#');
        return new(Convert.ToInt32(hex[..2], 16) / 255f, Convert.ToInt32(hex[2..4], 16) / 255f, Convert.ToInt32(hex[4..6], 16) / 255f, a);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping makes gradients hold their end colours outside their range instead of running
        // past them.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>A float RGBA picture that shapes are painted onto with anti-aliased edges.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Row by row, four floats a pixel in R, G, B, A order; colour is not premultiplied by alpha.
    /// </summary>
    private readonly float[] px;

    public Canvas(int w, int h)
    {
        W = w;
        H = h;
        px = new float[w * h * 4];
    }

    /// <summary>Paints a shape given by its signed distance (negative inside), with a fill that may vary per pixel.</summary>
    public void Fill(Func<float, float, float> sdf, Func<float, float, Rgba> paint, (int x0, int y0, int x1, int y1)? bounds = null, float soft = 1f)
    {
        // x1 and y1 are exclusive. Bounds only save work, so they must enclose the shape and its
        // soft edge or the fill is cut off.
        var (x0, y0, x1, y1) = bounds ?? (0, 0, W, H);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(W, x1); y1 = Math.Min(H, y1);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            float d = sdf(fx, fy);
            // The edge ramp is soft pixels wide and centred on distance 0: with soft 10, d = -5
            // covers fully, 0 half and 5 not at all.
            float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
            if (cover <= 0f) continue;
            Blend(x, y, paint(fx, fy), cover);
        }
    }

    public void Fill(Func<float, float, float> sdf, Rgba color, (int, int, int, int)? bounds = null, float soft = 1f)
        => Fill(sdf, (_, _) => color, bounds, soft);

    private void Blend(int x, int y, Rgba c, float cover)
    {
        int i = (y * W + x) * 4;
        float a = c.A * cover;
        float inv = 1f - a;
        float da = px[i + 3];
        float oa = a + da * inv;
        // Both layers are transparent here, and dividing by oa would give NaN.
        if (oa <= 0f) return;
        // Dividing by oa undoes the alpha weighting: half-transparent white over opaque black has
        // a = 0.5 and oa = 1, giving 0.5.
        px[i] = (c.R * a + px[i] * da * inv) / oa;
        px[i + 1] = (c.G * a + px[i + 1] * da * inv) / oa;
        px[i + 2] = (c.B * a + px[i + 2] * da * inv) / oa;
        px[i + 3] = oa;
    }

    /// <summary>Writes the picture as an 8-bit RGBA PNG.</summary>
    public void SavePng(string path)
    {
        var raw = new byte[H * (W * 4 + 1)];
        for (int y = 0; y < H; y++)
        {
            int row = y * (W * 4 + 1);
            raw[row] = 0;
            for (int x = 0; x < W; x++)
            for (int c = 0; c < 4; c++)
                raw[row + 1 + x * 4 + c] = (byte)Math.Clamp((int)MathF.Round(px[(y * W + x) * 4 + c] * 255f), 0, 255);
        }
        using var z = new MemoryStream();
        // Closing the compressor writes its last block and checksum, so that must happen before
        // z.ToArray below.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        using var f = File.Create(path);
        f.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)W);
        BigEndian(ihdr, 4, (uint)H);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", z.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, hence the slice from byte 4.
        var crc = Crc(head.AsSpan(4, 4), data);
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}

/// <summary>Signed distance functions of the shapes the pictures are made of.</summary>
public static class Sdf
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Exact only for circles. Scaling by the smaller radius shortens distances along the long
    /// axis, so with radii 430 and 190 the edge there blurs over about 2.3 pixels.
    /// </summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Func<float, float, float> RoundRect(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        // Insets the box by r, then subtracts r from the distance, which rounds the corners; r
        // must fit in half the shorter side.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, vx = bx - ax, vy = by - ay;
        // Position of the nearest point along the segment, clamped to 0..1 so the ends are round.
        // The two ends must differ, or this is 0/0.
        float h = Math.Clamp((px * vx + py * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = px - vx * h, dy = py - vy * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A polygon (any winding, simple).</summary>
    public static Func<float, float, float> Polygon(params (float x, float y)[] v) => (x, y) =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            float ex = v[j].x - v[i].x, ey = v[j].y - v[i].y;
            float wx = x - v[i].x, wy = y - v[i].y;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float dx = wx - ex * h, dy = wy - ey * h;
            d = MathF.Min(d, dx * dx + dy * dy);
            // Flips for each edge crossed by a ray to the right. The first test also keeps
            // horizontal edges from reaching the division.
            if ((v[i].y > y) != (v[j].y > y) && x < (v[j].x - v[i].x) * (y - v[i].y) / (v[j].y - v[i].y) + v[i].x) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed (or n-pointed) star.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float outer, float inner, int points = 5, float turn = 0f)
    {
        var v = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Minus a quarter turn puts the first point at the top; five points make ten corners
            // 36 degrees apart.
            float a = turn - MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    public static Func<float, float, float> Union(params Func<float, float, float>[] s) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside, so the larger value is negative only within a and
    /// outside b.
    /// </summary>
    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Func<float, float, float> Intersect(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Func<float, float, float> Everywhere => (_, _) => -1e6f;
}
