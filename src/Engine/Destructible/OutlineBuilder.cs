using System.Numerics;

namespace Erasewise.Engine.Destructible;

/// <summary>Settings of the collider built from a bitmap.</summary>
public sealed record OutlineSettings
{
    /// <summary>Largest distance, in pixels, that a simplified outline may stray from the pixel edges.</summary>
    public float MaxError { get; init; } = 1.5f;

    /// <summary>Corner limit of one convex piece (the physics engine's polygon limit).</summary>
    public int MaxPolygonVertices { get; init; } = 8;
}

/// <summary>
/// Builds convex collider polygons for one piece of a bitmap: trace, simplify, decompose.
/// Polygons are in pixel units with y up, (0, 0) the bottom-left corner of the bitmap.
/// When an outline cannot be decomposed the piece falls back to boxes merged from its pixel runs.
/// </summary>
public sealed class OutlineBuilder
{
    private readonly ContourTracer _tracer = new();
    private readonly List<List<(int X, int Y)>> _loops = new();

    public void Build(AlphaBitmap bitmap, byte threshold, ReadOnlySpan<PixelRun> runs, OutlineSettings settings, List<Vector2[]> output)
    {
        _loops.Clear();
        _tracer.Trace(bitmap, threshold, runs, _loops);
        if (_loops.Count == 0) return;
        int start = output.Count;
        // Full error first; an outline that crosses itself there gets the exact staircase.
        if (TryBuild(bitmap.Height, settings.MaxError, settings, output)) return;
        output.RemoveRange(start, output.Count - start);
        if (settings.MaxError > 0.5f && TryBuild(bitmap.Height, 0.5f, settings, output)) return;
        output.RemoveRange(start, output.Count - start);
        AddRunBoxes(bitmap.Height, runs, output);
    }

    private bool TryBuild(int height, float tol, OutlineSettings settings, List<Vector2[]> output)
    {
        List<Vector2>? outer = null;
        var holes = new List<List<Vector2>>();
        for (int i = 0; i < _loops.Count; i++)
        {
            var simple = OutlineSimplifier.Simplify(_loops[i], tol);
            // To y up, which mirrors the winding; reversed, the outer outline is counter-clockwise again.
            var corners = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(simple);
            for (int k = 0; k < corners.Length; k++) corners[k].Y = height - corners[k].Y;
            corners.Reverse();
            float area = OutlineSimplifier.SignedArea(simple);
            if (i == 0)
            {
                if (area <= 0 || simple.Count < 3) return false;
                outer = simple;
            }
            else
            {
                // Holes narrower than twice the error are left filled: every point of them is that close to a pixel.
                if (simple.Count < 3 || area >= 0 || IsNarrow(simple, 2 * settings.MaxError)) continue;
                holes.Add(simple);
            }
        }
        if (outer == null) return false;
        var all = new List<List<Vector2>>(holes.Count + 1) { outer };
        all.AddRange(holes);
        if (OutlineSimplifier.HasCrossing(all)) return false;
        return ConvexDecomposer.TryDecompose(outer, holes, settings.MaxPolygonVertices, output);
    }

    private static bool IsNarrow(List<Vector2> poly, float limit)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(poly))
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return maxX - minX <= limit || maxY - minY <= limit;
    }

    /// <summary>Exact cover: runs stacked into boxes while rows repeat the same span.</summary>
    private static void AddRunBoxes(int height, ReadOnlySpan<PixelRun> runs, List<Vector2[]> output)
    {
        var open = new Dictionary<(int X0, int X1), (int Y0, int Y1)>();
        var cur = new Dictionary<(int X0, int X1), (int Y0, int Y1)>();
        void Flush(Dictionary<(int X0, int X1), (int Y0, int Y1)> boxes)
        {
            foreach (var (span, ys) in boxes)
            {
                float top = height - ys.Y0, bottom = height - ys.Y1 - 1;
                output.Add(new[] { new Vector2(span.X0, bottom), new Vector2(span.X1, bottom), new Vector2(span.X1, top), new Vector2(span.X0, top) });
            }
            boxes.Clear();
        }
        int i = 0;
        while (i < runs.Length)
        {
            int row = runs[i].Y;
            for (; i < runs.Length && runs[i].Y == row; i++)
            {
                var key = (runs[i].X0, runs[i].X1);
                if (open.TryGetValue(key, out var prev) && prev.Y1 == row - 1)
                {
                    open.Remove(key);
                    cur[key] = (prev.Y0, row);
                }
                else cur[key] = (row, row);
            }
            Flush(open);
            (open, cur) = (cur, open);
        }
        Flush(open);
    }
}
