namespace Erasewise.Engine.Destructible;

/// <summary>A sprite's alpha channel as one byte per pixel; row 0 is the top row.</summary>
public sealed class AlphaBitmap
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Row-major alpha values in the first Width * Height bytes (a bitmap cropped in place keeps the longer
    /// buffer it had; what lies past them is no part of it).
    /// </summary>
    public byte[] Data { get; }

    /// <summary>Width * Height.</summary>
    public int Length => Width * Height;

    public AlphaBitmap(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "bitmap must have at least one pixel");
        Width = width;
        Height = height;
        Data = new byte[width * height];
    }

    public AlphaBitmap(int width, int height, byte[] data) : this(width, height)
    {
        if (data.Length != width * height) throw new ArgumentException("alpha data does not match the size", nameof(data));
        Buffer.BlockCopy(data, 0, Data, 0, data.Length);
    }

    private AlphaBitmap(int width, int height, byte[] buffer, bool _)
    {
        Width = width;
        Height = height;
        Data = buffer;
    }

    /// <summary>
    /// The rectangle <paramref name="r"/> of this bitmap as a bitmap of its own, moved to the front of this one's
    /// buffer (which this bitmap then no longer owns): no new memory for a piece that stays where it was.
    /// </summary>
    internal AlphaBitmap CropInPlace(PixelRect r)
    {
        var data = Data;
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(data, (r.Y + y) * Width + r.X, data, y * r.Width, r.Width);
        return new AlphaBitmap(r.Width, r.Height, data, true);
    }

    public byte this[int x, int y]
    {
        get => Data[y * Width + x];
        set => Data[y * Width + x] = value;
    }

    /// <summary>True when (x, y) lies in the bitmap and its alpha is above the threshold.</summary>
    public bool IsSolid(int x, int y, byte threshold)
        => (uint)x < (uint)Width && (uint)y < (uint)Height && Data[y * Width + x] > threshold;

    public void Fill(byte alpha) => Array.Fill(Data, alpha, 0, Length);

    public AlphaBitmap Clone()
    {
        var copy = new AlphaBitmap(Width, Height);
        Buffer.BlockCopy(Data, 0, copy.Data, 0, Length);
        return copy;
    }

    public int CountAbove(byte threshold)
    {
        int n = 0;
        foreach (byte b in Data.AsSpan(0, Length)) if (b > threshold) n++;
        return n;
    }

    /// <summary>
    /// Clears every pixel whose centre lies within <paramref name="radius"/> pixels of (cx, cy),
    /// in pixel coordinates (x right, y down). Returns the rectangle of pixels touched, empty when
    /// the disc misses the bitmap; <paramref name="cleared"/> counts pixels that were visible before.
    /// </summary>
    public PixelRect ClearDisc(float cx, float cy, float radius, byte threshold, out int cleared)
    {
        cleared = 0;
        if (!(radius > 0) || float.IsNaN(cx) || float.IsNaN(cy)) return default;
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        if (y0 > y1 || x0 > x1) return default;
        float r2 = radius * radius;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - cy;
            float rem = r2 - dy * dy;
            if (rem < 0) continue;
            float half = MathF.Sqrt(rem);
            // Pixel centres x + 0.5 within [cx - half, cx + half].
            int a = Math.Max(x0, (int)MathF.Ceiling(cx - half - 0.5f));
            int b = Math.Min(x1, (int)MathF.Floor(cx + half - 0.5f));
            if (a > b) continue;
            var row = Data.AsSpan(y * Width + a, b - a + 1);
            for (int i = 0; i < row.Length; i++)
            {
                if (row[i] > threshold) cleared++;
                row[i] = 0;
            }
            if (a < minX) minX = a;
            if (b > maxX) maxX = b;
            if (y < minY) minY = y;
            maxY = y;
        }
        return maxX < 0 ? default : new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}

/// <summary>An integer rectangle of pixels (x, y is the top-left pixel).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
