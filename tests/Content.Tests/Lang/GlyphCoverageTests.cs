/*
 * Looks up each visible character of the four language tables in the fonts that may draw it. Chain
 * builds a font's fallback chain from its shipped files, Codepoints splits a text into the values
 * to look up, and the table test joins the two for each row and language. Font indices carry
 * meaning here, so the order of the configured fonts matters.
 */
using System.Globalization;
using System.Text;
using Erasewise.Engine;
using Erasewise.Engine.Typography;

namespace Erasewise.Content.Tests.Lang;

/// <summary>Every character of the shipped texts is drawn by the font its language is given.</summary>
public sealed class GlyphCoverageTests
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    /// <summary>
    /// Each name is also the name of a MapLanguage field, read by reflection; a misspelt one fails
    /// with a null reference.
    /// </summary>
    static readonly string[] Languages = { "English", "Chinese", "Russian", "Portuguese", "Arabic", "Greek", "Spanish", "Korean", "Japanese", "French", "Vietnamese" };

    static readonly Font[] Fonts = PrefManagerScene.Fonts();

    /// <summary>
    /// A missing file is passed on as null instead of throwing here, which leaves the chain to deal
    /// with it.
    /// </summary>
    static FontChain Chain(Font f) => new(f.files, rel => File.Exists(Path.Combine(Root, rel)) ? File.ReadAllBytes(Path.Combine(Root, rel)) : null);

    static IEnumerable<int> Codepoints(string text)
    {
        // Runes keep a surrogate pair together as one code point, where a loop over chars would
        // look up two halves that no font maps.
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsWhiteSpace(rune)) yield return rune.Value;
    }

    [Fact]
    public void Every_configured_font_file_is_shipped_and_readable()
    {
        Assert.Equal(3, Fonts.Length);
        foreach (var font in Fonts)
        {
            Assert.NotEmpty(font.files);
            Assert.Empty(Chain(font).Problems);
        }
    }

    [Theory]
    [InlineData("Lang/LangUI.json")]
    [InlineData("Lang/LangTitle.json")]
    [InlineData("Lang/Lang.json")]
    [InlineData("Lang/LangChap.json")]
    public void Each_language_is_covered_by_the_fonts_it_can_be_drawn_with(string file)
    {
        var chains = Fonts.Select(Chain).ToArray();
        var rows = JsonRecords.Read<ListMapLanguage>(File.ReadAllText(Path.Combine(Root, file)))!.ListMap;
        var missing = new List<string>();
        foreach (var row in rows)
        {
            foreach (var lang in Languages)
            {
                var text = (string?)typeof(MapLanguage).GetField(lang)!.GetValue(row) ?? "";
                // Shaping swaps letters for their joined forms, and those are the code points
                // drawn: U+062D at the start of a word becomes U+FEA3, which a font may lack even
                // if it has the base letter.
                if (lang == "Arabic") text = ArabicShaper.Shape(text);
                // Vietnamese texts take font 1; every text may be an event text (font 2) or a plain one (font 0).
                var usable = lang == "Vietnamese" ? new[] { chains[1] } : new[] { chains[0], chains[2] };
                // A character has to be in every usable chain, not just one of them.
                foreach (var chain in usable)
                    foreach (var cp in Codepoints(text))
                        if (chain.SourceOf(cp) < 0)
                            missing.Add($"{row.Level}/{lang}: U+{cp.ToString("X4", CultureInfo.InvariantCulture)} '{char.ConvertFromUtf32(cp)}'");
            }
        }
        // A letter repeated in a text, or absent from both chains, yields the same message again,
        // so duplicates are dropped.
        Assert.Empty(missing.Distinct());
    }
}
