/*
 * Builds small alpha bitmaps for the tests of cutting and splitting, and answers whether convex
 * polygons cover a point, with Centre turning a bitmap pixel into the y-up space.
 */
using System.Numerics;
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Tests.Destructible;

internal static class BitmapFixtures
{
    /// <summary>Rows of '#' (opaque) and '.' (clear), top row first.</summary>
    public static AlphaBitmap FromRows(params string[] rows)
    {
        // The first row sets the width, so no later row may be longer.
        var bm = new AlphaBitmap(rows[0].Length, rows.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                bm[x, y] = rows[y][x] == '#' ? (byte)255 : (byte)0;
        return bm;
    }

    public static AlphaBitmap Solid(int w, int h)
    {
        var bm = new AlphaBitmap(w, h);
        bm.Fill(255);
        return bm;
    }

    /// <summary>
    /// Accepts either winding: the point is inside when the cross products of the edges share one
    /// sign. A zero, meaning a point on an edge's line, is skipped, so border points count as
    /// inside.
    /// </summary>
    public static bool InConvex(Vector2[] poly, Vector2 p)
    {
        float sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float c = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (c == 0) continue;
            if (sign == 0) sign = MathF.Sign(c);
            else if (MathF.Sign(c) != sign) return false;
        }
        return true;
    }

    public static bool Covered(List<Vector2[]> polys, Vector2 p) => polys.Exists(poly => InConvex(poly, p));

    /// <summary>Pixel-space point (y up) at the centre of bitmap pixel (x, y).</summary>
    public static Vector2 Centre(AlphaBitmap bm, int x, int y) => new(x + 0.5f, bm.Height - y - 0.5f);
}
