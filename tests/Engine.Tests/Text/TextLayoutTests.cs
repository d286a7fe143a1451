using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Tests.Typography;

public class TextLayoutTests
{
    // Every character one unit wide keeps the expected lines readable.
    static float Unit(int _) => 1f;

    static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(l.Glyphs.Select(char.ConvertFromUtf32))).ToArray();

    [Theory]
    [InlineData("aaa bbb ccc", 7f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })] // no width: no wrap
    [InlineData("aaa   bbb", 4f, new[] { "aaa", "bbb" })] // spaces at the break are dropped
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })] // a word wider than the box is cut
    [InlineData("a\nb c", 10f, new[] { "a", "b c" })] // newline forces a line
    [InlineData("你好世界你好", 4f, new[] { "你好世界", "你好" })] // CJK breaks between characters
    [InlineData("你好。世界", 2f, new[] { "你", "好。", "世界" })] // a full stop never starts a line
    [InlineData("Xin chào thế giới", 9f, new[] { "Xin chào", "thế giới" })]
    public void Wrapping_breaks_where_a_reader_expects(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(TextLayout.Build(text, Unit, 1f, width)));
    }

    [Fact]
    public void A_wrapped_arabic_paragraph_keeps_its_first_words_on_the_first_line_read_right_to_left()
    {
        // dal alef / reh waw / zain dal: right-joining letters, so every letter is isolated.
        var layout = TextLayout.Build("دا رو زد", Unit, 1f, 5f);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(new[] { 0xFEED, 0xFEAD, ' ', 0xFE8D, 0xFEA9 }, layout.Lines[0].Glyphs);
        Assert.Equal(new[] { 0xFEA9, 0xFEAF }, layout.Lines[1].Glyphs);
    }

    [Fact]
    public void A_wrapped_arabic_line_with_a_number_keeps_the_number_left_to_right()
    {
        var layout = TextLayout.Build("ررر 12 ددد ووو", Unit, 1f, 10f);
        Assert.Equal(new[] { 0xFEA9, 0xFEA9, 0xFEA9, ' ', '1', '2', ' ', 0xFEAD, 0xFEAD, 0xFEAD }, layout.Lines[0].Glyphs);
        Assert.Equal(new[] { 0xFEED, 0xFEED, 0xFEED }, layout.Lines[1].Glyphs);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 0f)]
    [InlineData(HorizontalAlign.Center, 3f)]
    [InlineData(HorizontalAlign.Right, 6f)]
    public void Lines_are_placed_by_alignment(HorizontalAlign align, float expectedX)
    {
        var layout = TextLayout.Build("abcd", c => c == 'a' ? 2f : 1f, 10f, 0f); // width 5
        Assert.Equal(5f, layout.Width);
        Assert.Equal(expectedX, layout.LineX(0, 11f, align));
    }

    [Theory]
    [InlineData(VerticalAlign.Top, 0f)]
    [InlineData(VerticalAlign.Middle, 20f)]
    [InlineData(VerticalAlign.Bottom, 40f)]
    public void The_block_is_placed_by_vertical_alignment(VerticalAlign align, float expectedY)
    {
        var layout = TextLayout.Build("a\nb", Unit, 10f, 0f);
        Assert.Equal(20f, layout.Height);
        Assert.Equal(expectedY, layout.BlockY(60f, align));
    }
}
