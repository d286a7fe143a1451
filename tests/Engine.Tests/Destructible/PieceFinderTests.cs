/*
 * Checks how PieceFinder splits a bitmap into four-connected pieces, using small patterns whose
 * sizes can be counted by hand. Find returns the pieces largest first, and RunsOf and PieceAt are
 * then asked on the same finder, since they answer from what that Find stored. A piece's position
 * in the returned list is also the index PieceAt reports.
 */
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Tests.Destructible;

public class PieceFinderTests
{
    public static TheoryData<string[], int[]> Patterns => new()
    {
        // two blocks side by side with a clear column between
        { new[] { "##.##", "##.##" }, new[] { 4, 4 } },
        // diagonal neighbours are not connected
        { new[] { "#.", ".#" }, new[] { 1, 1 } },
        // a ring is one piece
        { new[] { "###", "#.#", "###" }, new[] { 8 } },
        // a U whose arms join only through the bottom row
        { new[] { "#.#", "#.#", "###" }, new[] { 7 } },
        // largest first, island inside a ring is its own piece
        { new[] { "#####", "#...#", "#.#.#", "#...#", "#####" }, new[] { 16, 1 } },
        { new[] { "....", "...." }, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Finds_four_connected_pieces_largest_first(string[] rows, int[] sizes)
    {
        var finder = new PieceFinder();
        var pieces = finder.Find(BitmapFixtures.FromRows(rows), 128);
        // Comparing whole arrays checks number, sizes and order together; the empty pattern must
        // give an empty list.
        Assert.Equal(sizes, pieces.Select(p => p.PixelCount).ToArray());
        // X1 is exclusive, so X1 - X0 is a run's length and the lengths must add up to the pixel
        // count.
        foreach (var p in pieces)
            Assert.Equal(p.PixelCount, finder.RunsOf(p).ToArray().Sum(r => r.X1 - r.X0));
    }

    [Fact]
    public void Piece_lookup_and_bounds_follow_the_pixels()
    {
        var finder = new PieceFinder();
        var bm = BitmapFixtures.FromRows(
            "##....",
            "##..##",
            "....##",
            "....##");
        var pieces = finder.Find(bm, 128);
        Assert.Equal(2, pieces.Count);
        // Six pixels beat four, so the lower right block comes first although a row scan meets it
        // second.
        Assert.Equal(new PixelRect(4, 1, 2, 3), pieces[0].Bounds);
        Assert.Equal(new PixelRect(0, 0, 2, 2), pieces[1].Bounds);
        Assert.Equal(0, finder.PieceAt(5, 3));
        Assert.Equal(1, finder.PieceAt(1, 1));
        // Both a cleared pixel and a row beyond the bitmap give -1.
        Assert.Equal(-1, finder.PieceAt(3, 1));
        Assert.Equal(-1, finder.PieceAt(0, 9));
    }

    [Fact]
    public void Threshold_decides_what_counts_as_visible()
    {
        // A threshold of 50 joins all three pixels, 150 drops the middle one and splits the row,
        // and 255 leaves nothing.
        var bm = new AlphaBitmap(3, 1, new byte[] { 200, 100, 200 });
        Assert.Single(new PieceFinder().Find(bm, 50));
        Assert.Equal(2, new PieceFinder().Find(bm, 150).Count);
        Assert.Empty(new PieceFinder().Find(bm, 255));
    }
}
