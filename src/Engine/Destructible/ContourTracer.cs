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
        int words = (bitmap.Width * bitmap.Height + 63) >> 6;
        if (_visited.Length < words) _visited = new ulong[words];
        else Array.Clear(_visited, 0, words);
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
        int w = bm.Width;
        int sx = x0, sy = y0 + 1;
        int x = sx, y = sy, d = 3;
        int guard = 4 * (bm.Width + 1) * (bm.Height + 1);
        while (guard-- > 0)
        {
            // Travel one edge.
            switch (d)
            {
                case 0: x++; break;
                case 1: y++; break;
                case 2: x--; break;
                default:
                    y--;
                    int at = y * w + x;
                    _visited[at >> 6] |= 1UL << at;
                    break;
            }
            int nd;
            if (!RightSolid(bm, t, x, y, d)) nd = (d + 1) & 3;
            else if (LeftSolid(bm, t, x, y, d)) nd = (d + 3) & 3;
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

    // Pixel on the right of the edge leaving corner (x, y) in direction d.
    private static bool RightSolid(AlphaBitmap bm, byte t, int x, int y, int d) => d switch
    {
        0 => bm.IsSolid(x, y, t),
        1 => bm.IsSolid(x - 1, y, t),
        2 => bm.IsSolid(x - 1, y - 1, t),
        _ => bm.IsSolid(x, y - 1, t),
    };

    private static bool LeftSolid(AlphaBitmap bm, byte t, int x, int y, int d) => d switch
    {
        0 => bm.IsSolid(x, y - 1, t),
        1 => bm.IsSolid(x, y, t),
        2 => bm.IsSolid(x - 1, y, t),
        _ => bm.IsSolid(x - 1, y - 1, t),
    };

    public static long SignedArea(List<(int X, int Y)> corners)
    {
        ReadOnlySpan<(int X, int Y)> loop = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners);
        long s = 0;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
            s += (long)loop[j].X * loop[i].Y - (long)loop[i].X * loop[j].Y;
        return s;
    }
}
