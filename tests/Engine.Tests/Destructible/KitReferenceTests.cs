/*
 * Compares PieceFinder, ContourTracer and OutlineSimplifier with slow, direct versions of the same
 * rules written below. The bitmaps pass through the stages in order: the finder's runs feed the
 * tracer, its outlines feed the simplifier, and the simplified outlines feed the crossing check. A
 * second set of hand-made outlines tests the crossing check alone against known answers. Results
 * are compared element by element, so the order of pieces, the order of outlines and the starting
 * corner all count as part of the contract.
 */
using System.Numerics;
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Tests.Destructible;

/// <summary>
/// The kit's fast paths (row runs joined by union-find, edge walks that jump along straight stretches, the
/// vectorised farthest-corner search, the swept crossing check) against plain versions of the same rules:
/// flood fill, one edge at a time, corner by corner, every pair of edges. Same pieces in the same order,
/// same outlines corner for corner.
/// </summary>
public class KitReferenceTests
{
    /// <summary>
    /// Used for building the bitmaps and for both sides of each comparison. The references ask
    /// IsSolid, so whether exactly 128 is visible is decided there.
    /// </summary>
    private const byte Threshold = 128;

    public static TheoryData<string, AlphaBitmap> Bitmaps()
    {
        var data = new TheoryData<string, AlphaBitmap>
        {
            { "holes, island in a hole", BitmapFixtures.FromRows(
                "##########",
                "#....#...#",
                "#.##.#.#.#",
                "#....#...#",
                "##########") },
            { "touching diagonals", BitmapFixtures.FromRows(
                "#.#.#.",
                ".#.#.#",
                "#.#.#.",
                "##..##") },
            { "one-pixel pieces", BitmapFixtures.FromRows(
                "#...#",
                ".....",
                "..#..",
                ".....",
                "#...#") },
            { "edge pieces", BitmapFixtures.FromRows(
                "####..####",
                "#........#",
                "..........",
                "#........#",
                "####..####") },
            { "long ledges under and over bumps", BitmapFixtures.FromRows(
                ".............##...................##......",
                "##########################################",
                "##########################################",
                "......##...........................##.....") },
            { "one pixel", BitmapFixtures.FromRows("#") },
            { "one row", BitmapFixtures.FromRows("###.##.#") },
            { "one column", BitmapFixtures.FromRows("#", "#", ".", "#") },
        };

        // Wide enough for whole vectors of pixels and long straight edges; equal rows repeat.
        var cut = BitmapFixtures.Solid(150, 70);
        // Nine discs of radius 8 have their centres 19 px apart, from x = -5 to 147, and sway by
        // up to 9 px. The first and last reach over the plank's left and right edges.
        for (int i = 0; i < 9; i++) cut.ClearDisc(-5 + i * 19, 35 + 9 * MathF.Sin(i * 0.7f), 8, Threshold, out _);
        cut.ClearDisc(75, 12, 5, Threshold, out _); // a hole in the upper piece
        data.Add("a stroke across a plank", cut);

        var channel = BitmapFixtures.Solid(96, 96);
        // Discs of radius 6 every 8 rows overlap into one channel. The last of them sits at y =
        // 88, so the extra disc at 94 is needed to open the bottom row.
        for (int y = 0; y < 90; y += 8) channel.ClearDisc(48, y, 6, Threshold, out _);
        channel.ClearDisc(48, 94, 6, Threshold, out _);
        data.Add("a tall channel cut through", channel);

        // The fixed seed keeps the cases the same on each run. The same generator goes on to place
        // the random bites, so a change to the noise size moves those too.
        var rng = new Random(11);
        var noise = new AlphaBitmap(67, 41);
        // About six in ten pixels get 129 to 255 and the rest 0 to 128, so values right beside the
        // threshold occur on both sides.
        for (int i = 0; i < noise.Length; i++) noise.Data[i] = (byte)(rng.NextDouble() < 0.6 ? rng.Next(129, 256) : rng.Next(0, 129));
        data.Add("noise on both sides of the threshold", noise);

        var bites = BitmapFixtures.Solid(120, 90);
        // Centres may lie up to 10 px outside the bitmap, so discs clipped by its borders are
        // covered as well.
        for (int i = 0; i < 14; i++) bites.ClearDisc(rng.Next(-10, 130), rng.Next(-10, 100), rng.Next(2, 16), Threshold, out _);
        data.Add("random bites", bites);
        return data;
    }

    [Theory, MemberData(nameof(Bitmaps))]
    public void Pieces_match_a_flood_fill(string name, AlphaBitmap bm)
    {
        var expected = ReferencePieces(bm);
        // One finder serves both searches. The first result is copied with ToArray before the
        // second Find runs, because C# evaluates arguments from left to right; otherwise a reused
        // buffer could be compared with itself.
        var finder = new PieceFinder();
        var pieces = finder.Find(bm, Threshold);
        Assert.True(expected.Count == pieces.Count, $"{name}: {pieces.Count} pieces, flood fill finds {expected.Count}");
        for (int i = 0; i < pieces.Count; i++)
        {
            // A piece's label is its place in the sorted list, and PieceAt must return that same
            // number for its pixels.
            Assert.Equal(i, pieces[i].Label);
            // X1 is exclusive, so a run's length is X1 - X0.
            Assert.Equal(expected[i].Runs.Sum(r => r.X1 - r.X0), pieces[i].PixelCount);
            Assert.Equal(expected[i].Bounds, pieces[i].Bounds);
            Assert.Equal(expected[i].Runs, finder.RunsOf(pieces[i]).ToArray());
            foreach (var r in expected[i].Runs)
                for (int x = r.X0; x < r.X1; x++) Assert.Equal(i, finder.PieceAt(x, r.Y));
        }
        // Finding again on the same finder gives the same answer (buffers are reused).
        Assert.Equal(pieces.ToArray(), finder.Find(bm, Threshold).ToArray());
    }

    [Theory, MemberData(nameof(Bitmaps))]
    public void Outlines_match_an_edge_by_edge_walk_and_a_plain_simplification(string name, AlphaBitmap bm)
    {
        var finder = new PieceFinder();
        var tracer = new ContourTracer();
        var pieces = finder.Find(bm, Threshold);
        // Without this, a bitmap with no pieces would pass by skipping the loop.
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            // A new list for each piece, so the outlines of an earlier piece cannot mix with
            // these.
            var loops = new List<List<(int X, int Y)>>();
            tracer.Trace(bm, Threshold, finder.RunsOf(piece), loops);
            var expected = ReferenceLoops(bm, finder.RunsOf(piece).ToArray());
            Assert.True(expected.Count == loops.Count, $"{name}: {loops.Count} outlines, the walk finds {expected.Count}");
            for (int i = 0; i < loops.Count; i++)
            {
                Assert.Equal(expected[i], loops[i]);
                foreach (float tol in new[] { 0.5f, 1f, 1.5f, 3f })
                    Assert.Equal(ReferenceSimplify(loops[i], tol), OutlineSimplifier.Simplify(loops[i], tol));
            }
            // Simplifying only drops corners, so the remaining ones are still whole numbers, as
            // ReferenceCrossing requires. It may also make outlines cross; the test asks only that
            // both checks give the same answer.
            var simple = loops.Select(l => OutlineSimplifier.Simplify(l, 1.5f)).ToList();
            Assert.Equal(ReferenceCrossing(simple), OutlineSimplifier.HasCrossing(simple));
        }
    }

    /// <summary>
    /// The last value is the expected answer, and touching counts as crossing: two squares that
    /// share only the corner (4, 4) give true, while squares one apart give false.
    /// </summary>
    public static TheoryData<string, Vector2[][], bool> Crossings => new()
    {
        { "square", new[] { Square(0, 0, 4) }, false },
        { "figure of eight", new[] { new Vector2[] { new(0, 0), new(4, 4), new(4, 0), new(0, 4) } }, true },
        { "hole inside", new[] { Square(0, 0, 10), Square(3, 3, 2) }, false },
        { "hole touching the outline", new[] { Square(0, 0, 10), Square(0, 3, 2) }, true },
        { "hole poking out", new[] { Square(0, 0, 10), Square(8, 3, 4) }, true },
        { "squares touching at one corner", new[] { Square(0, 0, 4), Square(4, 4, 4) }, true },
        { "squares one apart", new[] { Square(0, 0, 4), Square(5, 4, 4) }, false },
        // Tall and narrow: swept along y.
        { "tall loop folded onto itself", new[] { new Vector2[] { new(0, 0), new(2, 0), new(2, 40), new(1, 40), new(1, 20), new(3, 20), new(3, 41), new(0, 41) } }, true },
        { "tall comb", new[] { new Vector2[] { new(0, 0), new(3, 0), new(3, 10), new(2, 11), new(3, 12), new(3, 30), new(2, 31), new(3, 32), new(3, 40), new(0, 40) } }, false },
        { "spike back onto an earlier corner", new[] { new Vector2[] { new(0, 0), new(6, 0), new(6, 6), new(3, 6), new(3, 3), new(6, 6), new(0, 6) } }, true },
    };

    [Theory, MemberData(nameof(Crossings))]
    public void Crossing_check_agrees_with_every_pair_of_edges(string name, Vector2[][] loops, bool crosses)
    {
        var lists = loops.Select(l => l.ToList()).ToList();
        // The reference is held to the hand-written answer first, so a wrong fixture is told apart
        // from a wrong HasCrossing.
        Assert.True(crosses == ReferenceCrossing(lists), $"{name}: fixture and reference disagree");
        Assert.True(crosses == OutlineSimplifier.HasCrossing(lists), name);
    }

    /// <summary>
    /// Outer squares and holes run in the same direction, so these cases do not depend on a hole
    /// being wound the other way.
    /// </summary>
    private static Vector2[] Square(float x, float y, float size)
        => new Vector2[] { new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size) };

    /// <summary>
    /// Runs are ordered by row and then by x, which is the order RunsOf is compared in.
    /// </summary>
    private sealed record RefPiece(PixelRun[] Runs, PixelRect Bounds);

    /// <summary>Flood fill from each unvisited visible pixel in row order; largest first, ties in that order.</summary>
    private static List<RefPiece> ReferencePieces(AlphaBitmap bm)
    {
        // 0 means not visited, so groups are numbered from 1: the group is added to the list
        // before its count is used as the label.
        var label = new int[bm.Width, bm.Height];
        var pixels = new List<List<(int X, int Y)>>();
        for (int y = 0; y < bm.Height; y++)
            for (int x = 0; x < bm.Width; x++)
            {
                if (label[x, y] != 0 || !bm.IsSolid(x, y, Threshold)) continue;
                var group = new List<(int X, int Y)>();
                pixels.Add(group);
                var queue = new Queue<(int X, int Y)>();
                queue.Enqueue((x, y));
                label[x, y] = pixels.Count;
                while (queue.Count > 0)
                {
                    var (px, py) = queue.Dequeue();
                    group.Add((px, py));
                    foreach (var (nx, ny) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                    {
                        // IsSolid is asked first because it is also the bounds check: for a
                        // neighbour outside the bitmap the label array would throw.
                        if (!bm.IsSolid(nx, ny, Threshold) || label[nx, ny] != 0) continue;
                        // Marked when queued, not when taken out, so a pixel with two visited
                        // neighbours is not queued twice.
                        label[nx, ny] = pixels.Count;
                        queue.Enqueue((nx, ny));
                    }
                }
            }
        var result = new List<RefPiece>();
        // In "touching diagonals" the two pieces of three pixels come first, left before right,
        // followed by the seven single pixels in the order the scan met them.
        foreach (var group in pixels.OrderByDescending(g => g.Count)) // a stable sort
        {
            var runs = new List<PixelRun>();
            foreach (var row in group.GroupBy(p => p.Y).OrderBy(g => g.Key))
            {
                var xs = row.Select(p => p.X).OrderBy(x => x).ToArray();
                int start = xs[0];
                // Goes one step past the end to close the last run. With xs = 2, 3, 6 it skips i =
                // 1, adds the run 2 to 4 at i = 2 and the run 6 to 7 at i = 3.
                for (int i = 1; i <= xs.Length; i++)
                {
                    if (i < xs.Length && xs[i] == xs[i - 1] + 1) continue;
                    runs.Add(new PixelRun(row.Key, start, xs[i - 1] + 1));
                    if (i < xs.Length) start = xs[i];
                }
            }
            int minX = group.Min(p => p.X), minY = group.Min(p => p.Y);
            result.Add(new RefPiece(runs.ToArray(), new PixelRect(minX, minY, group.Max(p => p.X) - minX + 1, group.Max(p => p.Y) - minY + 1)));
        }
        return result;
    }

    /// <summary>
    /// One edge at a time along pixel edges with the piece on the right, from the top-left corner of each run
    /// whose left edge no walk has gone up yet; turn right where the pixel ahead on the right is clear, left
    /// where the one ahead on the left is solid. Outer outline (positive area) first.
    /// </summary>
    private static List<List<(int X, int Y)>> ReferenceLoops(AlphaBitmap bm, PixelRun[] runs)
    {
        // Holds the left pixel edges already walked upwards. A run whose left edge is here belongs
        // to an outline that is already traced, so it starts no second one.
        var upEdges = new HashSet<(int X, int Y)>();
        var loops = new List<List<(int X, int Y)>>();
        bool S(int x, int y) => bm.IsSolid(x, y, Threshold);
        foreach (var run in runs)
        {
            if (upEdges.Contains((run.X0, run.Y))) continue;
            var loop = new List<(int X, int Y)>();
            // Coordinates are pixel corners with y growing downwards, and d is 0 right, 1 down, 2
            // left, 3 up. The walk starts below the run's left edge, so its first step climbs that
            // edge to the run's top-left corner.
            int sx = run.X0, sy = run.Y + 1, x = sx, y = sy, d = 3;
            while (true)
            {
                if (d == 0) x++;
                else if (d == 1) y++;
                else if (d == 2) x--;
                else { y--; upEdges.Add((x, y)); }
                (bool right, bool left) = d switch
                {
                    0 => (S(x, y), S(x, y - 1)),
                    1 => (S(x - 1, y), S(x, y)),
                    2 => (S(x - 1, y - 1), S(x - 1, y)),
                    _ => (S(x, y - 1), S(x - 1, y - 1)),
                };
                // Right is tested first, so where two solid pixels meet only at a corner the walk
                // turns away from the other one, in line with the four-neighbour fill. For a
                // single pixel at (0, 0) the walk turns right four times and collects (0, 0), (1,
                // 0), (1, 1), (0, 1).
                int nd = !right ? (d + 1) & 3 : left ? (d + 3) & 3 : d;
                // Position alone is not enough to stop, since an outline can pass the same point
                // twice where pixels touch diagonally. It is closed when it is about to go up from
                // the start again.
                if (x == sx && y == sy && nd == 3)
                {
                    // The starting point is a corner only if the walk turns there; on a longer
                    // straight left edge it is left out.
                    if (d != 3) loop.Add((x, y));
                    break;
                }
                if (nd != d) loop.Add((x, y));
                d = nd;
            }
            if (loop.Count >= 4) loops.Add(loop);
        }
        int outer = loops.FindIndex(l => ContourTracer.SignedArea(l) > 0);
        // A swap, not an insertion: the other outlines keep their places. Nothing moves if the
        // outer outline is already first or none has a positive area.
        if (outer > 0) (loops[0], loops[outer]) = (loops[outer], loops[0]);
        return loops;
    }

    /// <summary>Douglas-Peucker by recursion, distances to the segment computed the textbook way.</summary>
    private static List<Vector2> ReferenceSimplify(List<(int X, int Y)> loop, float tolerance)
    {
        int n = loop.Count;
        if (n <= 3) return loop.Select(p => new Vector2(p.X, p.Y)).ToList();
        int far = 0;
        // A closed outline has no ends, so corner 0 and the corner farthest from it serve as the
        // two fixed ones. The strict comparison keeps the first of several equally far corners.
        for (int i = 1; i < n; i++)
            if (Dist2(loop[i], loop[0]) > Dist2(loop[far], loop[0]) || far == 0) far = i;
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        double tol2 = tolerance * tolerance;
        // Keeps the corner farthest from the segment a to b and repeats on both sides of it. The
        // index b may be n, which stands for corner 0 again, so the second half can close the
        // outline.
        void Split(int a, int b)
        {
            var pa = loop[a];
            var pb = loop[b % n];
            double ex = pb.X - pa.X, ey = pb.Y - pa.Y, len2 = ex * ex + ey * ey;
            int idx = -1;
            // Starting at the squared tolerance with a strict comparison drops a corner that is
            // exactly at the limit: one that is 1 px off goes at tolerance 1 and stays at 0.5.
            double worst = tol2;
            for (int i = a + 1; i < b; i++)
            {
                double px = loop[i].X - pa.X, py = loop[i].Y - pa.Y;
                // Clamping measures to the segment and not to its endless line; a segment of no
                // length is measured from its start.
                double t = len2 == 0 ? 0 : Math.Clamp((px * ex + py * ey) / len2, 0, 1);
                double qx = px - t * ex, qy = py - t * ey;
                double d2 = qx * qx + qy * qy;
                if (d2 > worst) { worst = d2; idx = i; }
            }
            if (idx < 0) return;
            keep[idx] = true;
            Split(a, idx);
            Split(idx, b);
        }
        Split(0, far);
        Split(far, n);
        return Enumerable.Range(0, n).Where(i => keep[i]).Select(i => new Vector2(loop[i].X, loop[i].Y)).ToList();
    }

    /// <summary>
    /// Widened to long before multiplying, so large differences do not overflow when squared.
    /// </summary>
    private static long Dist2((int X, int Y) a, (int X, int Y) b) => (long)(a.X - b.X) * (a.X - b.X) + (long)(a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>Every pair of edges that are not neighbours on one outline, tested exactly on whole-number corners.</summary>
    private static bool ReferenceCrossing(List<List<Vector2>> loops)
    {
        var edges = new List<(long ax, long ay, long bx, long by, int loop, int index, int count)>();
        for (int l = 0; l < loops.Count; l++)
            for (int i = 0; i < loops[l].Count; i++)
            {
                Vector2 a = loops[l][i], b = loops[l][(i + 1) % loops[l].Count];
                // Whole numbers let the side test below run in long arithmetic without rounding.
                // Testing only a is enough, because each b is the a of the next edge.
                Assert.True(a.X == MathF.Round(a.X) && a.Y == MathF.Round(a.Y), "the reference takes whole-number corners");
                edges.Add(((long)a.X, (long)a.Y, (long)b.X, (long)b.Y, l, i, loops[l].Count));
            }
        // Gives the side of the line a to b on which c lies, as -1 or 1, or 0 when c is on the
        // line.
        static int Side(long ax, long ay, long bx, long by, long cx, long cy) => Math.Sign((bx - ax) * (cy - ay) - (by - ay) * (cx - ax));
        // Only a bounding box test; it means "on the edge" solely together with a Side of 0.
        static bool Within(long ax, long ay, long bx, long by, long px, long py)
            => px >= Math.Min(ax, bx) && px <= Math.Max(ax, bx) && py >= Math.Min(ay, by) && py <= Math.Max(ay, by);
        for (int i = 0; i < edges.Count; i++)
            for (int j = i + 1; j < edges.Count; j++)
            {
                var e = edges[i];
                var f = edges[j];
                // Neighbours share a corner and would always count as touching. An outline's edges
                // are stored in a row, so j - i is their distance along it; in a square, edges 0
                // and 3 are neighbours through count - 1.
                if (e.loop == f.loop && (j - i == 1 || j - i == e.count - 1)) continue;
                int d1 = Side(f.ax, f.ay, f.bx, f.by, e.ax, e.ay), d2 = Side(f.ax, f.ay, f.bx, f.by, e.bx, e.by);
                int d3 = Side(e.ax, e.ay, e.bx, e.by, f.ax, f.ay), d4 = Side(e.ax, e.ay, e.bx, e.by, f.bx, f.by);
                // A true crossing: the ends of each edge lie strictly on opposite sides of the
                // other.
                if (d1 * d2 < 0 && d3 * d4 < 0) return true;
                // Otherwise an end of one edge may lie on the other. The hole at (0, 3) is caught
                // here, as its corner lies on the outer square's left edge.
                if ((d1 == 0 && Within(f.ax, f.ay, f.bx, f.by, e.ax, e.ay)) || (d2 == 0 && Within(f.ax, f.ay, f.bx, f.by, e.bx, e.by)) ||
                    (d3 == 0 && Within(e.ax, e.ay, e.bx, e.by, f.ax, f.ay)) || (d4 == 0 && Within(e.ax, e.ay, e.bx, e.by, f.bx, f.by))) return true;
            }
        return false;
    }
}
