using Erasewise.Engine;
using Erasewise.Engine.Typography;

namespace Erasewise.Content.Tests.Lang;

/// <summary>The shipped Arabic texts that carry harakat or a superscript alef read as joined words, the marks on their letters.</summary>
public sealed class ArabicMarksTests
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    static bool IsHaraka(char c) => c is >= '\u064B' and <= '\u0652' or '\u0670';

    /// <summary>Every Arabic cell of the four tables that holds a mark.</summary>
    public static IEnumerable<object[]> MarkedTexts() => Marked().Select(t => new object[] { t });

    static List<string> Marked()
    {
        var data = new List<string>();
        foreach (var file in new[] { "LangUI", "LangTitle", "Lang", "LangChap" })
        {
            var rows = JsonRecords.Read<ListMapLanguage>(File.ReadAllText(Path.Combine(Root, "Lang", file + ".json")))!.ListMap;
            foreach (var row in rows)
                if (row.Arabic is { } a && a.Any(IsHaraka)) data.Add(a);
        }
        return data;
    }

    [Fact]
    public void The_ten_shipped_texts_with_marks_are_all_found()
    {
        var texts = Marked();
        Assert.Equal(10, texts.Count);
        Assert.Contains("مؤقتًا", string.Join(" ", texts));
        Assert.Contains("حسنًا", texts);
        Assert.Contains("قيّمنا", texts);
        Assert.Contains("جارٍ التحميل", texts);
    }

    [Theory]
    [MemberData(nameof(MarkedTexts))]
    public void A_mark_changes_no_letter_form_and_its_letters_join_across_it(string text)
    {
        string shaped = ArabicShaper.Shape(text);
        string bare = ArabicShaper.Shape(new string(text.Where(c => !IsHaraka(c)).ToArray()));
        Assert.Equal(bare, new string(shaped.Where(c => !IsHaraka(c)).ToArray()));

    }

    static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    [InlineData("حسنًا", "FEA3 FEB4 FEE8 064B FE8E")] // noon stays medial under the tanween, alef final after it
    [InlineData("قيّمنا", "FED7 FEF4 0651 FEE4 FEE8 FE8E")] // the shadda sits inside the joined word
    [InlineData("جارٍ", "FE9F FE8E FEAD 064D")] // after alef, reh stands alone; the mark on it changes nothing
    public void Letters_either_side_of_a_mark_take_their_joined_forms(string word, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape(word)));
    }

    [Theory]
    [MemberData(nameof(MarkedTexts))]
    public void With_the_shipped_font_a_mark_takes_no_advance_and_sits_on_its_letter(string text)
    {
        var font = PrefManagerScene.Fonts()[0];
        var chain = new FontChain(font.files, rel => File.ReadAllBytes(Path.Combine(Root, rel)));
        var layout = chain.Layout(text, 60, 0);
        var bare = chain.Layout(new string(text.Where(c => !IsHaraka(c)).ToArray()), 60, 0);
        Assert.Equal(bare.Width, layout.Width, 3);

        var line = Assert.Single(layout.Lines);
        int marks = 0;
        for (int g = 0; g < line.Glyphs.Length; g++)
        {
            if (!line.IsMark(g)) continue;
            marks++;
            Assert.Equal(0f, chain.Advance(line.Glyphs[g], 60));
            // Right to left: the letter a mark belongs to is drawn just right of it in display order.
            int letter = g + 1;
            while (line.IsMark(letter)) letter++;
            float centre = line.X[letter] + chain.Advance(line.Glyphs[letter], 60) / 2f;
            Assert.Equal(centre, line.X[g], 3);
        }
        Assert.Equal(text.Count(IsHaraka), marks);
    }
}
