using System.Buffers;
using System.Numerics;
using System.Runtime.Intrinsics;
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
        var pool = ArrayPool<double>.Shared;
        double[] xs = pool.Rent(n + 1), ys = pool.Rent(n + 1);
        var keep = ArrayPool<bool>.Shared.Rent(n);
        var stack = ArrayPool<int>.Shared.Rent(2 * n + 4);
        try
        {
            // The corners once as doubles (exact), the first again at the end so a span may close the loop.
            for (int i = 0; i < n; i++) { xs[i] = loop[i].X; ys[i] = loop[i].Y; }
            xs[n] = xs[0];
            ys[n] = ys[0];
            Array.Clear(keep, 0, n);
            keep[0] = keep[far] = true;
            int top = 0;
            stack[top++] = 0; stack[top++] = far;
            stack[top++] = far; stack[top++] = n;
            double tol2 = tolerance * tolerance;
            while (top > 0)
            {
                int b = stack[--top], a = stack[--top];
                if (b - a < 2) continue;
                int idx = Farthest(xs, ys, a, b, tol2);
                if (idx < 0) continue;
                keep[idx] = true;
                stack[top++] = a; stack[top++] = idx;
                stack[top++] = idx; stack[top++] = b;
            }
            for (int i = 0; i < n; i++)
                if (keep[i]) result.Add(new Vector2(loop[i].X, loop[i].Y));
        }
        finally
        {
            pool.Return(xs);
            pool.Return(ys);
            ArrayPool<bool>.Shared.Return(keep);
            ArrayPool<int>.Shared.Return(stack);
        }
        return result;
    }

    /// <summary>
    /// The first corner strictly between a and b that lies farthest from the segment a-b, when that is more
    /// than sqrt(<paramref name="worst"/>) away; otherwise -1.
    /// </summary>
    private static int Farthest(double[] xs, double[] ys, int a, int b, double worst)
    {
        double ax = xs[a], ay = ys[a];
        double ex = xs[b] - ax, ey = ys[b] - ay;
        double len2 = ex * ex + ey * ey;
        int idx = -1;
        if (len2 == 0)
        {
            for (int i = a + 1; i < b; i++)
            {
                double px = xs[i] - ax, py = ys[i] - ay;
                double d2 = px * px + py * py;
                if (d2 > worst) { worst = d2; idx = i; }
            }
            return idx;
        }
        int start = a + 1;
        if (Vector128.IsHardwareAccelerated && b - start >= 4)
            start = FarthestWide(xs, ys, start, b, ax, ay, ex, ey, len2, ref worst, ref idx);
        for (int i = start; i < b; i++)
        {
            double px = xs[i] - ax, py = ys[i] - ay;
            double dot = px * ex + py * ey;
            double d2;
            // The nearest point of the segment: its start, its end, or the foot of the perpendicular.
            if (dot <= 0) d2 = px * px + py * py;
            else if (dot >= len2)
            {
                double qx = px - ex, qy = py - ey;
                d2 = qx * qx + qy * qy;
            }
            else
            {
                double t = dot / len2;
                double qx = px - t * ex, qy = py - t * ey;
                d2 = qx * qx + qy * qy;
            }
            if (d2 > worst) { worst = d2; idx = i; }
        }
        return idx;
    }

    /// <summary>
    /// Two corners at a time, the same arithmetic lane by lane (so the same distances to the last bit); each lane
    /// keeps its first farthest corner, and the lanes then agree on the first of the farthest. Returns where it stopped.
    /// 128-bit vectors, not wider ones: the precompiled build keeps code that needs no check of the processor,
    /// so a fresh session does not run this unoptimised until the JIT catches up.
    /// </summary>
    private static int FarthestWide(double[] xs, double[] ys, int from, int to, double ax, double ay, double ex, double ey,
        double len2, ref double worst, ref int idx)
    {
        int lanes = Vector128<double>.Count;
        Vector128<double> vax = Vector128.Create(ax), vay = Vector128.Create(ay), vex = Vector128.Create(ex), vey = Vector128.Create(ey);
        Vector128<double> vlen2 = Vector128.Create(len2), zero = Vector128<double>.Zero, one = Vector128<double>.One;
        Vector128<double> best = Vector128.Create(worst), bestAt = Vector128.Create(-1.0);
        Vector128<double> at = Vector128.Create((double)from, from + 1.0), step = Vector128.Create((double)lanes);
        ref double x0 = ref MemoryMarshal.GetArrayDataReference(xs);
        ref double y0 = ref MemoryMarshal.GetArrayDataReference(ys);
        int i = from;
        for (; i + lanes <= to; i += lanes, at += step)
        {
            Vector128<double> px = Vector128.LoadUnsafe(ref x0, (nuint)i) - vax, py = Vector128.LoadUnsafe(ref y0, (nuint)i) - vay;
            Vector128<double> dot = px * vex + py * vey;
            Vector128<double> t = dot / vlen2;
            t = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(dot, zero), zero,
                Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(dot, vlen2), one, t));
            Vector128<double> qx = px - t * vex, qy = py - t * vey;
            Vector128<double> d2 = qx * qx + qy * qy;
            Vector128<double> farther = Vector128.GreaterThan(d2, best);
            best = Vector128.ConditionalSelect(farther, d2, best);
            bestAt = Vector128.ConditionalSelect(farther, at, bestAt);
        }
        for (int k = 0; k < lanes; k++)
        {
            double v = best.GetElement(k);
            int where = (int)bestAt.GetElement(k);
            if (where < 0) continue;
            if (v > worst || (v == worst && where < idx)) { worst = v; idx = where; }
        }
        return i;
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
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int l = 0; l < loops.Count; l++)
        {
            total += loops[l].Count;
            foreach (var p in CollectionsMarshal.AsSpan(loops[l]))
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
        }
        // Sweep along the longer side of the outlines: only edges whose ranges meet on it can touch, and a
        // tall narrow cut would otherwise pair every edge along it with every other.
        bool alongY = maxY - minY > maxX - minX;
        var a = new Vector2[total];
        var b = new Vector2[total];
        var lo = new float[total];
        var order = new int[total];
        var loopOf = new int[total];
        var indexOf = new int[total];
        int k = 0;
        for (int l = 0; l < loops.Count; l++)
        {
            ReadOnlySpan<Vector2> p = CollectionsMarshal.AsSpan(loops[l]);
            for (int i = 0; i < p.Length; i++, k++)
            {
                a[k] = p[i];
                b[k] = p[i + 1 < p.Length ? i + 1 : 0];
                loopOf[k] = l;
                indexOf[k] = i;
                order[k] = k;
                lo[k] = alongY ? Math.Min(a[k].Y, b[k].Y) : Math.Min(a[k].X, b[k].X);
            }
        }
        Array.Sort(lo, order);
        // The edges in sweep order: s = position along the sweep, t = across it.
        var sHi = new float[total];
        var tLo = new float[total];
        var tHi = new float[total];
        for (int i = 0; i < total; i++)
        {
            int e = order[i];
            float s0 = alongY ? a[e].Y : a[e].X, s1 = alongY ? b[e].Y : b[e].X;
            float t0 = alongY ? a[e].X : a[e].Y, t1 = alongY ? b[e].X : b[e].Y;
            sHi[i] = Math.Max(s0, s1);
            tLo[i] = Math.Min(t0, t1);
            tHi[i] = Math.Max(t0, t1);
        }
        for (int i = 0; i < total; i++)
        {
            int e = order[i];
            float eHi = sHi[i], eTLo = tLo[i], eTHi = tHi[i];
            int eLoop = loopOf[e], eIndex = indexOf[e], eCount = loops[eLoop].Count;
            for (int j = i + 1; j < total; j++)
            {
                if (lo[j] > eHi) break;
                if (tLo[j] > eTHi || tHi[j] < eTLo) continue;
                int f = order[j];
                if (loopOf[f] == eLoop)
                {
                    int diff = Math.Abs(eIndex - indexOf[f]);
                    if (diff == 1 || diff == eCount - 1) continue;
                }
                if (SegmentsTouch(a[e], b[e], a[f], b[f])) return true;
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
