/*
 * Cleans an authored outline, rejects unusable ones and appends convex pieces to the caller's
 * list. Duplicate points go first, then the area and crossing tests run on the cleaned outline,
 * and a small convex outline skips ConvexDecomposer. On failure, pieces already appended are
 * removed again.
 */
using System.Numerics;
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Physics;

/// <summary>Turns an authored path into convex pieces the physics engine accepts.</summary>
internal static class PolygonPaths
{
    internal const int MaxVertices = 8;

    /// <summary>False for paths with fewer than three points, no area or crossing edges.</summary>
    internal static bool TryDecompose(Vector2[] path, List<Vector2[]> into)
    {
        if (path.Length < 3) return false;
        var pts = new List<Vector2>(path.Length);
        foreach (var p in path)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            if (pts.Count == 0 || pts[^1] != p) pts.Add(p);
        }
        if (pts.Count > 1 && pts[0] == pts[^1]) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return false;
        float area = OutlineSimplifier.SignedArea(pts);
        // The negated comparison also rejects a NaN area, which finite but huge coordinates can
        // produce by overflowing.
        if (!(MathF.Abs(area) > 1e-6f)) return false;
        if (area < 0) pts.Reverse();
        if (OutlineSimplifier.HasCrossing(new[] { pts })) return false;
        if (pts.Count <= MaxVertices && IsConvex(pts)) { into.Add(pts.ToArray()); return true; }
        int before = into.Count;
        if (!ConvexDecomposer.TryDecompose(pts, Array.Empty<List<Vector2>>(), MaxVertices, into))
        {
            into.RemoveRange(before, into.Count - before);
            return false;
        }
        return into.Count > before;
    }

    private static bool IsConvex(List<Vector2> p)
    {
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Count], c = p[(i + 2) % p.Count];
            // The outline has positive area by now, so a negative cross product marks a reflex
            // corner. Zero passes, so collinear points still count as convex.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) return false;
        }
        return true;
    }
}
