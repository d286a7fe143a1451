/*
 * Checks the path from alpha pixels to convex collider polygons, end to end and at its tracing and
 * decomposition stages. PieceFinder.Find labels the connected pieces of a bitmap, RunsOf hands one
 * piece's pixel runs to OutlineBuilder or ContourTracer, and the result is compared with the
 * pixels. The finder answers for its latest Find, so pieces are built and checked before the
 * bitmap is cut again. Bitmap rows count downwards while polygons are y-up; AssertCovers converts
 * between the two.
 */
using System.Numerics;
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Tests.Destructible;

public class OutlineBuilderTests
{
    private static readonly OutlineSettings Settings = new();

    /// <summary>
    /// The finder must be the one whose Find returned the piece, run on this bitmap with the same
    /// threshold of 128, because the runs are read back from it.
    /// </summary>
    private static List<Vector2[]> Build(AlphaBitmap bm, PieceFinder finder, Piece piece)
    {
        var polys = new List<Vector2[]>();
        new OutlineBuilder().Build(bm, 128, finder.RunsOf(piece), Settings, polys);
        return polys;
    }

    /// <summary>
    /// Points well inside the piece are covered; every covered sample lies within the
    /// simplification error of one of the piece's pixels.
    /// </summary>
    internal static void AssertCovers(AlphaBitmap bm, PieceFinder finder, int pieceIndex, List<Vector2[]> polys, float maxError)
    {
        // The window probes below run past the bitmap edges and rely on PieceAt giving no piece
        // index there, so pixels near an edge are not deep.
        bool InPiece(int x, int y) => finder.PieceAt(x, y) == pieceIndex;
        // An error of 1 gives a reach of 3, so a pixel is deep only if the 7 by 7 block around it
        // belongs to the piece. Pixels that simplification may shave off are thus not required to
        // be covered.
        int reach = (int)MathF.Ceiling(maxError) + 2;
        for (int y = 0; y < bm.Height; y++)
            for (int x = 0; x < bm.Width; x++)
            {
                if (!InPiece(x, y)) continue;
                bool deep = true;
                for (int dy = -reach; dy <= reach && deep; dy++)
                    for (int dx = -reach; dx <= reach && deep; dx++)
                        if (!InPiece(x + dx, y + dy)) deep = false;
                if (deep) Assert.True(BitmapFixtures.Covered(polys, BitmapFixtures.Centre(bm, x, y)), $"pixel ({x},{y}) not covered");
            }
        // Starts three pixels outside to catch collider that spills over the edge. The quarter
        // offset puts four samples in each pixel, at .25 and .75, off the pixel borders.
        for (float sy = -3; sy < bm.Height + 3; sy += 0.5f)
            for (float sx = -3; sx < bm.Width + 3; sx += 0.5f)
            {
                var p = new Vector2(sx + 0.25f, sy + 0.25f);
                if (!BitmapFixtures.Covered(polys, p)) continue;
                // Distance from p to the nearest pixel square of the piece (pixel squares in y-up space).
                float best = float.MaxValue;
                // Floor, not a plain cast: samples outside the bitmap can be negative, and a cast
                // would turn -2.75 into -2.
                int cx = (int)MathF.Floor(p.X), cyUp = (int)MathF.Floor(p.Y);
                // The window holds any pixel within maxError of p. If no piece pixel is in it,
                // best stays at float.MaxValue and the assertion fails.
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        // Flips the row: in a bitmap 30 high, y-up row 0 is bitmap row 29.
                        int px = cx + dx, pyUp = cyUp + dy, py = bm.Height - 1 - pyUp;
                        if (!InPiece(px, py)) continue;
                        // Distance along x to the span from px to px + 1, zero inside it: p.X 5.25
                        // with px 7 gives 1.75.
                        float ox = MathF.Max(0, MathF.Max(px - p.X, p.X - (px + 1)));
                        float oy = MathF.Max(0, MathF.Max(pyUp - p.Y, p.Y - (pyUp + 1)));
                        best = MathF.Min(best, MathF.Sqrt(ox * ox + oy * oy));
                    }
                Assert.True(best <= maxError + 1e-3f, $"collider at ({p.X},{p.Y}) is {best} px from the nearest pixel");
            }
    }

    [Fact]
    public void Cut_through_the_middle_gives_two_pieces_whose_colliders_cover_their_pixels()
    {
        var bm = BitmapFixtures.Solid(120, 30);
        // A radius of 18 exceeds half the height, 15, so the disc breaks through both long edges.
        bm.ClearDisc(60, 15, 18, 128, out _);
        var finder = new PieceFinder();
        var pieces = finder.Find(bm, 128);
        Assert.Equal(2, pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var polys = Build(bm, finder, pieces[i]);
            Assert.All(polys, p => Assert.InRange(p.Length, 3, Settings.MaxPolygonVertices));
            // A plank end with a round bite needs a handful of convex pieces, not a box per pixel row.
            Assert.InRange(polys.Count, 1, 16);
            AssertCovers(bm, finder, i, polys, Settings.MaxError);
        }
    }

    [Fact]
    public void Hole_inside_a_piece_stays_open_in_the_collider()
    {
        var bm = BitmapFixtures.Solid(80, 80);
        bm.ClearDisc(40, 40, 12, 128, out _);
        var finder = new PieceFinder();
        var pieces = finder.Find(bm, 128);
        Assert.Single(pieces);
        var polys = Build(bm, finder, pieces[0]);
        Assert.False(BitmapFixtures.Covered(polys, new Vector2(40, 40)));
        AssertCovers(bm, finder, 0, polys, Settings.MaxError);
        // Abs makes the sum independent of winding. About 5950 pixels remain, so a filled hole of
        // some 450 would add over 7 percent and leave the band, as would large overlaps between
        // polygons.
        float area = polys.Sum(p => MathF.Abs(Erasewise.Engine.Physics.PhysicsWorld.SignedArea(p)));
        Assert.InRange(area, bm.CountAbove(128) * 0.97f, bm.CountAbove(128) * 1.03f);
    }

    [Fact]
    public void Repeated_cuts_never_leave_collider_where_no_pixel_is()
    {
        // The fixed seed repeats the same cuts on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var bm = BitmapFixtures.Solid(90, 60);
        var finder = new PieceFinder();
        for (int cut = 0; cut < 25; cut++)
        {
            bm.ClearDisc(rng.Next(0, 90), rng.Next(0, 60), rng.Next(3, 10), 128, out _);
            var pieces = finder.Find(bm, 128);
            for (int i = 0; i < pieces.Count; i++)
                AssertCovers(bm, finder, i, Build(bm, finder, pieces[i]), Settings.MaxError);
        }
    }

    [Fact]
    public void Long_outline_is_reduced_to_a_few_dozen_corners()
    {
        var bm = BitmapFixtures.Solid(200, 60);
        // Radius 9 at a spacing of 16 makes neighbouring discs overlap, so no loose pixels stay
        // between them, and the outline remains one loop because the bites open onto the edge.
        for (int i = 0; i < 12; i++) bm.ClearDisc(10 + i * 16, 0, 9, 128, out _); // scalloped top edge
        var loops = new List<List<(int X, int Y)>>();
        var finder = new PieceFinder();
        var piece = finder.Find(bm, 128)[0];
        new ContourTracer().Trace(bm, 128, finder.RunsOf(piece), loops);
        Assert.Single(loops);
        var simple = OutlineSimplifier.Simplify(loops[0], 1f);
        // Without a long staircase going in, the small count checked next would prove nothing.
        Assert.True(loops[0].Count > 150, $"staircase has {loops[0].Count} corners");
        Assert.InRange(simple.Count, 4, 90);
    }
}

public class ContourTracerTests
{
    /// <summary>
    /// The centre pixel of the ring is a piece of its own, so tracing the largest piece must yield
    /// two outlines, not three.
    /// </summary>
    public static TheoryData<string, string[], int> Shapes => new()
    {
        // name, rows, outlines (outer first, then holes)
        { "block", new[] { "####", "####" }, 1 },
        { "ring", new[] { "#####", "#...#", "#.#.#", "#...#", "#####" }, 2 },
        { "two holes", new[] { "#######", "#.###.#", "#######" }, 3 },
        { "staircase", new[] { "#...", "##..", "###.", "####" }, 1 },
        { "one pixel", new[] { "#" }, 1 },
    };

    // One tracer serves every rebuild: what it marked on one bitmap must not hide outlines of the next.
    [Theory, MemberData(nameof(Shapes))]
    public void A_reused_tracer_finds_the_outlines_a_fresh_one_finds(string name, string[] rows, int outlines)
    {
        var bm = BitmapFixtures.FromRows(rows);
        var finder = new PieceFinder();
        var piece = finder.Find(bm, 127)[0];
        var fresh = new List<List<(int X, int Y)>>();
        new ContourTracer().Trace(bm, 127, finder.RunsOf(piece), fresh);
        Assert.Equal(outlines, fresh.Count);

        // The first trace covers a larger bitmap, so any marks it leaves overlap the area of the
        // small shape traced next.
        var reused = new ContourTracer();
        var big = BitmapFixtures.Solid(64, 48);
        var bigFinder = new PieceFinder();
        reused.Trace(big, 127, bigFinder.RunsOf(bigFinder.Find(big, 127)[0]), new List<List<(int X, int Y)>>());
        var again = new List<List<(int X, int Y)>>();
        reused.Trace(bm, 127, finder.RunsOf(piece), again);
        Assert.Equal(fresh.Count, again.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], again[i]);
        Assert.True(ContourTracer.SignedArea(fresh[0]) > 0, name);
    }
}

public class ConvexDecomposerTests
{
    /// <summary>
    /// Outer loops run counter-clockwise and holes clockwise, so hole areas are negative and can
    /// simply be added: the frame gives 100 - 16 = 84.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][]> Shapes => new()
    {
        { "L", new Vector2[] { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4) }, Array.Empty<Vector2[]>() },
        { "comb", new Vector2[] { new(0, 0), new(7, 0), new(7, 3), new(6, 3), new(6, 1), new(5, 1), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3) }, Array.Empty<Vector2[]>() },
        { "frame", new Vector2[] { new(0, 0), new(10, 0), new(10, 10), new(0, 10) },
            new[] { new Vector2[] { new(3, 3), new(3, 7), new(7, 7), new(7, 3) } } },
        { "two holes", new Vector2[] { new(0, 0), new(20, 0), new(20, 10), new(0, 10) },
            new[] { new Vector2[] { new(2, 2), new(2, 8), new(8, 8), new(8, 2) }, new Vector2[] { new(12, 2), new(12, 8), new(18, 8), new(18, 2) } } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Pieces_are_convex_small_and_add_up_to_the_area(string name, Vector2[] outer, Vector2[][] holes)
    {
        var output = new List<Vector2[]>();
        // ToList passes copies, so nothing the decomposer does to its input can alter the expected
        // area. The 8 is the corner limit checked below.
        Assert.True(ConvexDecomposer.TryDecompose(outer.ToList(), holes.Select(h => h.ToList()).ToList(), 8, output), name);
        float expected = OutlineSimplifier.SignedArea(outer.ToList()) + holes.Sum(h => OutlineSimplifier.SignedArea(h.ToList()));
        float total = 0;
        foreach (var p in output)
        {
            Assert.InRange(p.Length, 3, 8);
            for (int i = 0; i < p.Length; i++)
            {
                // The cross product of three successive corners, wrapping at the end, is negative
                // at a clockwise turn; zero lets collinear corners pass.
                Vector2 a = p[i], b = p[(i + 1) % p.Length], c = p[(i + 2) % p.Length];
                Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) >= 0, $"{name}: reflex corner");
            }
            // Taken without Abs, so a polygon wound the wrong way would lower the total.
            total += Erasewise.Engine.Physics.PhysicsWorld.SignedArea(p);
        }
        Assert.Equal(expected, total, 3);
        foreach (var h in holes)
        {
            var centre = new Vector2(h.Average(v => v.X), h.Average(v => v.Y));
            Assert.False(BitmapFixtures.Covered(output, centre), $"{name}: hole centre covered");
        }
    }
}
