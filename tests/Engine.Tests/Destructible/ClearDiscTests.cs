/*
 * Checks ClearDisc on a solid 20 x 20 bitmap: which pixels it clears, the count and rectangle it
 * reports, and that a miss or a repeated cut clears nothing.
 */
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine.Tests.Destructible;

public class ClearDiscTests
{
    [Fact]
    public void Clears_pixels_whose_centres_lie_in_the_disc()
    {
        var bm = BitmapFixtures.Solid(20, 20);
        var rect = bm.ClearDisc(10, 10, 3, 128, out int cleared);
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                // Tests the pixel's centre: x = 7 gives 7.5 - 10 = -2.5, within the radius of 3,
                // but x = 6 gives -3.5.
                float dx = x + 0.5f - 10, dy = y + 0.5f - 10;
                bool inside = dx * dx + dy * dy <= 9;
                Assert.Equal(inside ? 0 : 255, bm[x, y]);
            }
        Assert.Equal(400 - bm.CountAbove(128), cleared);
        // Centre 10 and radius 3 reach from 7 to 13, so pixels 7 to 12 on both axes.
        Assert.Equal(new PixelRect(7, 7, 6, 6), rect);
    }

    [Theory]
    [InlineData(-50f, 10f, 5f)]  // left of the bitmap
    [InlineData(10f, 80f, 5f)]   // below it
    [InlineData(10f, 10f, 0f)]   // no radius
    [InlineData(10f, 10f, -2f)]
    [InlineData(float.NaN, 10f, 5f)]
    public void Cut_that_misses_changes_nothing(float x, float y, float r)
    {
        var bm = BitmapFixtures.Solid(20, 20);
        var rect = bm.ClearDisc(x, y, r, 128, out int cleared);
        Assert.True(rect.IsEmpty);
        Assert.Equal(0, cleared);
        Assert.Equal(400, bm.CountAbove(128));
    }

    [Fact]
    public void Second_cut_on_the_same_spot_clears_nothing_new()
    {
        var bm = BitmapFixtures.Solid(20, 20);
        bm.ClearDisc(5, 5, 4, 128, out int first);
        bm.ClearDisc(5, 5, 4, 128, out int second);
        Assert.True(first > 0);
        // The count covers only pixels that were still solid before the cut.
        Assert.Equal(0, second);
    }
}
