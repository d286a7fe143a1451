using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

/// <summary>Which rows of the screen an opaque strip drawn afterwards hides: only rows whose every pixel centre it covers.</summary>
public sealed class FrameCoverTests
{
    static readonly Rectangle Screen = new(0, 0, 540, 960);

    public static TheoryData<string, Rectangle, Rectangle[], Rectangle> Cases => new()
    {
        { "nothing over the screen", Screen, [], Screen },
        { "a bottom banner on whole rows", Screen, [new(0, 876, 540, 84)], new(0, 0, 540, 876) },
        // Row 890's centre (890.5) lies inside a strip from 890.2; row 889's (889.5) does not.
        { "a bottom banner from a fraction of a row", Screen, [new(0, 890.2f, 540, 69.8f)], new(0, 0, 540, 890) },
        // A centre right on the edge may go either way on the GPU: the row is drawn.
        { "a banner edge on a pixel centre", Screen, [new(0, 890.5f, 540, 69.5f)], new(0, 0, 540, 891) },
        { "a top banner", Screen, [new(0, 0, 540, 84)], new(0, 84, 540, 876) },
        { "top and bottom banners", Screen, [new(0, 876, 540, 84), new(0, 0, 540, 84)], new(0, 84, 540, 792) },
        { "a strip that leaves a column showing", Screen, [new(0.6f, 876, 539.4f, 84)], Screen },
        { "a strip narrower at the right", Screen, [new(0, 876, 539.4f, 84)], Screen },
        { "a strip in the middle", Screen, [new(0, 400, 540, 84)], Screen },
        { "a strip short of the bottom row", Screen, [new(0, 876, 540, 83.4f)], Screen },
        // Two strips that meet cover the bottom together, whichever comes first.
        { "stacked strips", Screen, [new(0, 800, 540, 80), new(0, 876, 540, 84)], new(0, 0, 540, 800) },
        { "everything covered", Screen, [new(0, 0, 540, 960)], new(0, 0, 540, 0) },
        // Bars at the sides: the screen's bounds start at column 30.
        { "a banner as wide as a letter-boxed screen", new(30, 0, 540, 960), [new(30, 876, 540, 84)], new(30, 0, 540, 876) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_hidden_by_the_cover_are_dropped_from_the_screen(string what, Rectangle bounds, Rectangle[] opaque, Rectangle expected)
    {
        var shown = FrameCover.Uncovered(bounds, opaque);
        Assert.True(shown.X == expected.X && shown.Y == expected.Y && shown.Width == expected.Width && shown.Height == expected.Height,
            $"{what}: {shown.X},{shown.Y} {shown.Width}x{shown.Height}");
    }
}
