using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Tests.Typography;

/// <summary>Shrink to the least size on one line first, then wrap between words at the largest size that fits.</summary>
public class TextFitTests
{
    // Every character is half the size wide; a line is one size high.
    static TextLayout At(string text, float size, float wrap) => TextLayout.Build(text, _ => size * 0.5f, size, wrap);

    static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(l.Glyphs.Select(char.ConvertFromUtf32))).ToArray();

    [Theory]
    // text, size, least size, box, wrap: expected size (within 0.5), lines, fits
    [InlineData("abcd", 40, 28, 100, 50, true, 40f, new[] { "abcd" }, true)] // fits as it is
    [InlineData("abcdefgh", 40, 28, 140, 50, true, 35f, new[] { "abcdefgh" }, true)] // shrunk on one line before any wrap
    [InlineData("abcd efgh", 40, 36, 100, 90, true, 40f, new[] { "abcd", "efgh" }, true)] // one line would need 22: wraps at full size
    [InlineData("abcd efgh", 40, 36, 100, 70, true, 34.3f, new[] { "abcd", "efgh" }, false)] // too small a box: wrapped under the least size, reported
    [InlineData("abcdefghij", 40, 36, 100, 200, true, 20f, new[] { "abcdefghij" }, false)] // no wrap may cut the word: it shrinks instead
    [InlineData("abcd efgh", 40, 36, 100, 90, false, 22.2f, new[] { "abcd efgh" }, false)] // a text that never wraps only shrinks
    [InlineData("你好世界你好世界", 40, 36, 100, 90, true, 40f, new[] { "你好世界你", "好世界" }, true)] // CJK wraps between characters
    [InlineData("aaa bbbbbb", 40, 20, 120, 90, true, 24f, new[] { "aaa bbbbbb" }, true)] // room for two lines, but shrinking comes first
    public void Fit_shrinks_then_wraps_between_words(string text, float size, float min, float w, float h, bool wrap,
        float expectedSize, string[] lines, bool fits)
    {
        var f = TextFit.Fit((s, width) => At(text, s, width), size, min, w, h, wrap);
        Assert.Equal(lines, Lines(f.Layout));
        Assert.Equal(expectedSize, f.Size, 0.5f);
        Assert.Equal(fits, f.Fits);
        Assert.False(f.Layout.BrokeWord);
        if (fits)
        {
            Assert.True(f.Layout.Width <= w + 0.5f && f.Layout.Height <= h + 0.5f);
            Assert.True(f.Size >= min);
        }
    }

    [Fact]
    public void A_cut_word_is_reported_by_the_layout()
    {
        Assert.True(At("abcdefghij", 40, 100).BrokeWord);
        Assert.False(At("abcd efgh", 40, 100).BrokeWord);
        Assert.False(At("你好世界你好世界", 40, 100).BrokeWord);
    }
}
