using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Erasewise.Engine.Destructible;

/// <summary>
/// Traces the outlines of a piece along pixel edges (marching squares without interpolation).
/// Corners are in pixel coordinates, x right and y down, (0, 0) the top-left corner of the bitmap.
/// Walking keeps the piece on the right, so outer outlines have positive shoelace area here and
/// holes negative. Saddles resolve toward 4-connectivity, so each outline belongs to one piece.
/// </summary>
public sealed class ContourTracer
{
    // One bit per pixel, set where an outline went up the pixel's left edge: small enough to stay in cache
    // while the walk jumps from row to row.
    private ulong[] _visited = Array.Empty<ulong>();

    /// <summary>Appends every outline of the piece (outer first, then holes) to <paramref name="loops"/>.</summary>
    public void Trace(AlphaBitmap bitmap, byte threshold, ReadOnlySpan<PixelRun> runs, List<List<(int X, int Y)>> loops)
    {
        if (runs.IsEmpty) return;
        int words = (bitmap.Width * bitmap.Height + 63) >> 6;
        if (_visited.Length < words) _visited = new ulong[words];
        else
        {
            // Marks fall on the piece's own pixels only, so only its rows need clearing.
            int top = int.MaxValue, bottom = -1;
            foreach (var run in runs) { top = Math.Min(top, run.Y); bottom = Math.Max(bottom, run.Y); }
            int first = top * bitmap.Width >> 6, last = ((bottom + 1) * bitmap.Width - 1) >> 6;
            Array.Clear(_visited, first, last - first + 1);
        }
        int firstLoop = loops.Count;
        foreach (var run in runs)
        {
            int at = run.Y * bitmap.Width + run.X0;
            if ((_visited[at >> 6] & (1UL << at)) != 0) continue;
            var loop = new List<(int X, int Y)>();
            Walk(bitmap, threshold, run.X0, run.Y, loop);
            if (loop.Count >= 4) loops.Add(loop);
        }
        // The outer outline is the one with positive area; keep it first.
        for (int i = firstLoop; i < loops.Count; i++)
        {
            if (SignedArea(loops[i]) > 0)
            {
                if (i != firstLoop) (loops[firstLoop], loops[i]) = (loops[i], loops[firstLoop]);
                break;
            }
        }
    }

    // Direction 0 right, 1 down, 2 left, 3 up (y down).
    private void Walk(AlphaBitmap bm, byte t, int x0, int y0, List<(int X, int Y)> loop)
    {
        int w = bm.Width, h = bm.Height;
        ref byte px = ref MemoryMarshal.GetArrayDataReference(bm.Data);
        ulong[] visited = _visited;
        int sx = x0, sy = y0 + 1;
        int x = sx, y = sy, d = 3;
        int guard = 4 * (w + 1) * (h + 1);
        while (guard-- > 0)
        {
            // Travel one edge, then look at the pixels ahead on its right and left.
            bool right, left;
            switch (d)
            {
                case 0:
                    x++;
                    right = Solid(ref px, w, h, t, x, y);
                    left = Solid(ref px, w, h, t, x, y - 1);
                    // A long top edge: jump to its last corner, where the pixel rows say it ends.
                    if (right && !left && Solid(ref px, w, h, t, x + 1, y) && !Solid(ref px, w, h, t, x + 1, y - 1))
                    {
                        int skip = StraightRight(bm.Data, w, t, x + 1, y);
                        x += skip;
                        guard -= skip;
                    }
                    break;
                case 1:
                    y++;
                    right = Solid(ref px, w, h, t, x - 1, y);
                    left = Solid(ref px, w, h, t, x, y);
                    // Straight down: no turn and nothing to mark until the column pair changes.
                    if (right && !left)
                        while (Solid(ref px, w, h, t, x - 1, y + 1) && !Solid(ref px, w, h, t, x, y + 1)) { y++; guard--; }
                    break;
                case 2:
                    x--;
                    right = Solid(ref px, w, h, t, x - 1, y - 1);
                    left = Solid(ref px, w, h, t, x - 1, y);
                    if (right && !left && Solid(ref px, w, h, t, x - 2, y - 1) && !Solid(ref px, w, h, t, x - 2, y))
                    {
                        int skip = StraightLeft(bm.Data, w, h, t, x - 2, y);
                        x -= skip;
                        guard -= skip;
                    }
                    break;
                default:
                    y--;
                    int at = y * w + x;
                    visited[at >> 6] |= 1UL << at;
                    right = Solid(ref px, w, h, t, x, y - 1);
                    left = Solid(ref px, w, h, t, x - 1, y - 1);
                    // Straight up, marking each edge, but never past the corner where the outline closes.
                    if (right && !left)
                        while ((x != sx || y != sy) && Solid(ref px, w, h, t, x, y - 2) && !Solid(ref px, w, h, t, x - 1, y - 2))
                        {
                            y--;
                            at -= w;
                            visited[at >> 6] |= 1UL << at;
                            guard--;
                        }
                    break;
            }
            int nd;
            if (!right) nd = (d + 1) & 3;
            else if (left) nd = (d + 3) & 3;
            else nd = d;
            if (x == sx && y == sy && nd == 3)
            {
                if (d != 3) loop.Add((x, y));
                return;
            }
            if (nd != d) loop.Add((x, y));
            d = nd;
        }
    }

    /// <summary>
    /// How many columns from <paramref name="x"/> on (itself known to be one) keep row y solid under a clear row
    /// y - 1: the straight stretch of a top edge, found a vector at a time.
    /// </summary>
    private static int StraightRight(byte[] data, int w, byte t, int x, int y)
    {
        var below = data.AsSpan(y * w + x, w - x);
        int n = below.IndexOfAnyInRange((byte)0, t);
        if (n < 0) n = below.Length;
        if (y > 0)
        {
            int solidAbove = data.AsSpan((y - 1) * w + x, n).IndexOfAnyInRange((byte)(t + 1), byte.MaxValue);
            if (solidAbove >= 0) n = solidAbove;
        }
        return n;
    }

    /// <summary>
    /// How many columns from <paramref name="x"/> down (itself known to be one) keep row y - 1 solid over a clear
    /// row y: the straight stretch of a bottom edge walked leftward.
    /// </summary>
    private static int StraightLeft(byte[] data, int w, int h, byte t, int x, int y)
    {
        var above = data.AsSpan((y - 1) * w, x + 1);
        int stop = above.LastIndexOfAnyInRange((byte)0, t);
        if (y < h)
        {
            int solidBelow = data.AsSpan(y * w + stop + 1, x - stop).LastIndexOfAnyInRange((byte)(t + 1), byte.MaxValue);
            if (solidBelow >= 0) stop += 1 + solidBelow;
        }
        return x - stop;
    }

    // The bitmap's bounds are checked here, so the pixel is read without a second check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Solid(ref byte px, int w, int h, byte t, int x, int y)
        => (uint)x < (uint)w && (uint)y < (uint)h && Unsafe.Add(ref px, y * w + x) > t;

    public static long SignedArea(List<(int X, int Y)> corners)
    {
        ReadOnlySpan<(int X, int Y)> loop = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners);
        long s = 0;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
            s += (long)loop[j].X * loop[i].Y - (long)loop[i].X * loop[j].Y;
        return s;
    }
}
