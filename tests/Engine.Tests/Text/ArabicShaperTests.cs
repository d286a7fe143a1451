using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Tests.Typography;

public class ArabicShaperTests
{
    static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    [InlineData("ب", "FE8F")] // alone
    [InlineData("بب", "FE91 FE90")] // start, end
    [InlineData("ببب", "FE91 FE92 FE90")] // start, middle, end
    [InlineData("مرحبا", "FEE3 FEAE FEA3 FE92 FE8E")] // reh does not join forward, hah starts again
    [InlineData("كتاب", "FEDB FE98 FE8E FE8F")] // alef breaks the word, beh stands alone
    [InlineData("دار", "FEA9 FE8D FEAD")] // only right-joining letters: all isolated
    [InlineData("مدرسة", "FEE3 FEAA FEAD FEB3 FE94")] // teh marbuta final
    [InlineData("على", "FECB FEE0 FEF0")] // alef maksura final
    [InlineData("ماء", "FEE3 FE8E FE80")] // hamza never joins
    [InlineData("لا", "FEFB")] // lam-alef alone
    [InlineData("سلام", "FEB3 FEFC FEE1")] // lam-alef after a joining letter takes its final form
    [InlineData("ملأ", "FEE3 FEF8")] // lam with hamza-above alef
    [InlineData("لإ لآ", "FEF9 0020 FEF5")] // the other alef variants
    [InlineData("بَب", "FE91 064E FE90")] // a vowel mark does not break the join
    [InlineData("لَا", "FEFB 064E")] // mark between lam and alef moves after the ligature
    [InlineData("بـ", "FE91 0640")] // tatweel keeps the letter joined
    public void Letters_take_the_form_their_neighbours_call_for(string word, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape(word)));
    }

    [Theory]
    [InlineData("عدد 3", "FECB FEAA FEA9 0020 0033")] // digits end a word
    [InlineData("ب1ب", "FE8F 0031 FE8F")] // a digit between letters separates them
    [InlineData("abc بب", "0061 0062 0063 0020 FE91 FE90")] // Latin untouched
    [InlineData("بa", "FE8F 0061")] // Latin after a letter: no join
    [InlineData("Level 12", "004C 0065 0076 0065 006C 0020 0031 0032")] // nothing to shape
    [InlineData("", "")]
    public void Mixed_text_keeps_digits_and_latin_and_joins_only_letters(string text, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape(text)));
    }
}
