using System.Numerics;
using System.Runtime.InteropServices;

namespace Erasewise.Engine.Destructible;

/// <summary>Douglas-Peucker reduction of a closed outline.</summary>
public static class OutlineSimplifier
{
    /// <summary>
    /// Keeps the corners needed so that no dropped corner lies farther than
    /// <paramref name="tolerance"/> from the simplified outline.
    /// </summary>
    public static List<Vector2> Simplify(List<(int X, int Y)> corners, float tolerance)
    {
        // Spans, not list indexers, in the loops: precompiled code does not inline the list's.
        ReadOnlySpan<(int X, int Y)> loop = CollectionsMarshal.AsSpan(corners);
        int n = loop.Length;
        var result = new List<Vector2>();
        if (n <= 3)
        {
            foreach (var p in loop) result.Add(new Vector2(p.X, p.Y));
            return result;
        }
        // Anchor at corner 0 and the corner farthest from it.
        int far = 0;
        long best = -1;
        for (int i = 1; i < n; i++)
        {
            long dx = loop[i].X - loop[0].X, dy = loop[i].Y - loop[0].Y;
            long d = dx * dx + dy * dy;
            if (d > best) { best = d; far = i; }
        }
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        var stack = new Stack<(int a, int b)>();
        stack.Push((0, far));
        stack.Push((far, n));
        float tol2 = tolerance * tolerance;
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2) continue;
            var pa = loop[a];
            var pb = loop[b % n];
            double ex = pb.X - pa.X, ey = pb.Y - pa.Y;
            double len2 = ex * ex + ey * ey;
            int idx = -1;
            double worst = tol2;
            for (int i = a + 1; i < b; i++)
            {
                double px = loop[i].X - pa.X, py = loop[i].Y - pa.Y;
                double d2;
                if (len2 == 0) d2 = px * px + py * py;
                else
                {
                    double t = Math.Clamp((px * ex + py * ey) / len2, 0, 1);
                    double qx = px - t * ex, qy = py - t * ey;
                    d2 = qx * qx + qy * qy;
                }
                if (d2 > worst) { worst = d2; idx = i; }
            }
            if (idx < 0) continue;
            keep[idx] = true;
            stack.Push((a, idx));
            stack.Push((idx, b));
        }
        for (int i = 0; i < n; i++)
            if (keep[i]) result.Add(new Vector2(loop[i].X, loop[i].Y));
        return result;
    }

    public static float SignedArea(List<Vector2> polygon)
    {
        ReadOnlySpan<Vector2> poly = CollectionsMarshal.AsSpan(polygon);
        float s = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            s += poly[j].X * poly[i].Y - poly[i].X * poly[j].Y;
        return s * 0.5f;
    }

    /// <summary>True when two non-adjacent edges of the outlines cross or touch.</summary>
    public static bool HasCrossing(IReadOnlyList<List<Vector2>> loops)
    {
        int total = 0;
        for (int l = 0; l < loops.Count; l++) total += loops[l].Count;
        var edges = new (Vector2 a, Vector2 b, int loop, int index, int count)[total];
        var left = new float[total];
        int k = 0;
        for (int l = 0; l < loops.Count; l++)
        {
            ReadOnlySpan<Vector2> p = CollectionsMarshal.AsSpan(loops[l]);
            for (int i = 0; i < p.Length; i++, k++)
            {
                var (a, b) = (p[i], p[(i + 1) % p.Length]);
                edges[k] = (a, b, l, i, p.Length);
                left[k] = Math.Min(a.X, b.X);
            }
        }
        // Sweep along x: only edges whose x ranges meet can touch.
        Array.Sort(left, edges);
        for (int i = 0; i < edges.Length; i++)
        {
            ref var e = ref edges[i];
            float maxX = Math.Max(e.a.X, e.b.X);
            for (int j = i + 1; j < edges.Length; j++)
            {
                ref var f = ref edges[j];
                if (Math.Min(f.a.X, f.b.X) > maxX) break;
                if (e.loop == f.loop)
                {
                    int diff = Math.Abs(e.index - f.index);
                    if (diff == 1 || diff == e.count - 1) continue;
                }
                if (SegmentsTouch(e.a, e.b, f.a, f.b)) return true;
            }
        }
        return false;
    }

    private static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        if (Math.Max(p1.X, p2.X) < Math.Min(q1.X, q2.X) || Math.Max(q1.X, q2.X) < Math.Min(p1.X, p2.X) ||
            Math.Max(p1.Y, p2.Y) < Math.Min(q1.Y, q2.Y) || Math.Max(q1.Y, q2.Y) < Math.Min(p1.Y, p2.Y)) return false;
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
        => p.X >= Math.Min(a.X, b.X) && p.X <= Math.Max(a.X, b.X) && p.Y >= Math.Min(a.Y, b.Y) && p.Y <= Math.Max(a.Y, b.Y);
}
