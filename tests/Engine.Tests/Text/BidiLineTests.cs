using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Tests.Typography;

public class BidiLineTests
{
    [Theory]
    [InlineData("abc def", "abc def")]
    [InlineData("ابت", "تبا")]
    [InlineData("ابت 123", "123 تبا")] // the number stays left to right, on the left
    [InlineData("ابت abc def ثج", "جث abc def تبا")] // a Latin run inside right to left
    [InlineData("abc ابت ثج def", "abc جث تبا def")] // an Arabic run inside left to right
    [InlineData("ابت (1)", "(1) تبا")] // brackets are mirrored
    [InlineData("السعر 12.50%", "12.50% رعسلا")] // separators and percent stay with the number
    [InlineData("ابت ١٢٣", "١٢٣ تبا")] // Arabic-Indic digits
    [InlineData("ﺏﺕ", "ﺕﺏ")] // presentation forms read right to left too
    [InlineData("ابت 5 ثج", "جث 5 تبا")]
    [InlineData("", "")]
    public void Lines_are_put_in_display_order(string logical, string visual)
    {
        Assert.Equal(visual, BidiLine.Reorder(logical));
    }

    [Theory]
    [InlineData(null, "OK تبا")] // first strong letter is Latin: left to right
    [InlineData(false, "OK تبا")]
    [InlineData(true, "تبا OK")] // right-to-left paragraph: the leading Latin word ends up on the right
    public void The_paragraph_direction_decides_where_runs_go(bool? rtlBase, string visual)
    {
        Assert.Equal(visual, BidiLine.Reorder("OK ابت", rtlBase));
    }
}
