/*
 * Checks how a list of font files acts as one font: a character belongs to the first listed file
 * that has it, and -1 means no file does. Load feeds real files from the folder found by FontsDir,
 * either to a FontChain directly or through a FontLibrary whose chains share what was read.
 * Expected numbers are positions in the list of names, so the order of that list matters. GlyphSet
 * is tested apart: it collects code points and hands over the new ones once.
 */
using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Tests.Typography;

public class FontChainTests
{
    internal static string FontsDir
    {
        get
        {
            // Climbs from the test output folder to the one holding the solution file, so the
            // result doesn't depend on build configuration or working directory. With no such
            // folder above, dir ends as null and the getter throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Erasewise.sln"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "content", "Fonts");
        }
    }

    static byte[]? Load(string name)
    {
        string path = Path.Combine(FontsDir, name);
        // Null, not an exception, is how a loader tells the chain that a file is missing.
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// The expected indexes 0, 1 and 2 below point into this array; reordering it changes the
    /// results.
    /// </summary>
    static readonly string[] Shipped = { "DejaVuSans.ttf", "NanumSquareRoundR.ttf", "DroidSansFallbackFull.ttf" };

    [Theory]
    [InlineData('A', 0)] // English, French, Spanish, Portuguese
    [InlineData('ç', 0)]
    [InlineData('ệ', 0)] // Vietnamese
    [InlineData('ư', 0)]
    [InlineData('Ж', 0)] // Russian
    [InlineData('Ω', 0)] // Greek
    [InlineData(0xFEFB, 0)] // Arabic lam-alef presentation form
    [InlineData(0xFEB3, 0)]
    [InlineData('한', 1)] // Korean, all from one file although the CJK file has a few syllables
    [InlineData(0xAC00, 1)]
    [InlineData(0xD7A3, 1)]
    [InlineData('ア', 1)] // Japanese kana
    [InlineData('中', 2)] // Chinese and Japanese ideographs
    [InlineData('語', 2)]
    [InlineData(0x25A1, 0)] // the replacement box
    [InlineData(0xE000, -1)] // private use: no file has it
    [InlineData(0x10FFFD, -1)]
    public void Each_character_comes_from_the_first_file_that_has_it(int codepoint, int expected)
    {
        var chain = new FontChain(Shipped, Load);
        Assert.Empty(chain.Problems);
        Assert.Equal(expected, chain.SourceOf(codepoint));
    }

    [Fact]
    public void A_missing_or_broken_file_is_named_and_skipped()
    {
        var chain = new FontChain(new[] { "Nope.ttf", "Broken.ttf", "DejaVuSans.ttf" },
            name => name == "Broken.ttf" ? new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 } : Load(name));
        Assert.Equal(2, chain.Problems.Count);
        Assert.Contains("Nope.ttf", chain.Problems[0]);
        Assert.Contains("Broken.ttf", chain.Problems[1]);
        Assert.False(chain.IsLoaded(0));
        Assert.True(chain.IsLoaded(2));
        // Files that failed keep their positions, so DejaVuSans stays at 2 instead of moving up to
        // 0.
        Assert.Equal(2, chain.SourceOf('A'));
        Assert.Equal(-1, chain.SourceOf('中'));
        Assert.Equal(3, chain.Files.Count);
    }

    [Fact]
    public void Assign_groups_characters_by_file()
    {
        var chain = new FontChain(Shipped, Load);
        var groups = chain.Assign(new[] { 'A', '中', 'B', 0xE000, '한' }.Select(c => (int)c));
        Assert.Equal(new[] { 'A', 'B' }.Select(c => (int)c), groups[0]);
        Assert.Equal(new[] { (int)'한' }, groups[1]);
        Assert.Equal(new[] { (int)'中' }, groups[2]);
        // Characters that no file has are grouped under the key -1 instead of being dropped.
        Assert.Equal(new[] { 0xE000 }, groups[-1]);
    }

    [Fact]
    public void Chains_of_one_library_read_each_file_once_and_measure_as_chains_of_their_own()
    {
        var reads = new List<string>();
        var library = new FontLibrary(name => { reads.Add(name); return Load(name); });
        // Two chains ending in the same files, as every font's chain ends in the default one; a missing file is asked for once.
        var first = library.ChainFor(Shipped);
        var second = library.ChainFor(new[] { "DejaVuSans-Bold.ttf", "Missing.ttf" }.Concat(Shipped).ToArray());
        // The first chain reads the three shipped files; the second adds just its two new names,
        // and the missing one appears once.
        Assert.Equal(Shipped.Append("DejaVuSans-Bold.ttf").Append("Missing.ttf"), reads);
        // Position 2 of the first chain and 4 of the second are both DroidSansFallbackFull.ttf.
        Assert.Same(first.Coverage(2), second.Coverage(4));
        Assert.Single(second.Problems);
        var alone = new FontChain(new[] { "DejaVuSans-Bold.ttf" }.Concat(Shipped).ToArray(), Load);
        foreach (int cp in new[] { 'A', 'ệ', '한', '中', 0xE000 })
        {
            // Missing.ttf holds position 1 in the second chain, so files after it sit one higher
            // than in the chain without it. For '한' that is 3 against 2; 0 and -1 need no shift.
            Assert.Equal(alone.SourceOf(cp), second.SourceOf(cp) - (second.SourceOf(cp) > 0 ? 1 : 0));
            Assert.Equal(alone.Advance(cp, 40), second.Advance(cp, 40));
        }
        Assert.Equal(alone.LineHeight(40), second.LineHeight(40));
    }

    [Fact]
    public void Glyph_set_reports_only_new_characters()
    {
        var set = new GlyphSet();
        Assert.True(set.Add("abca"));
        Assert.Equal(new[] { 'a', 'b', 'c' }.Select(c => (int)c), set.TakeNew());
        // The letters are already known and the newline is not collected, so nothing is new.
        Assert.False(set.Add("cab\n"));
        Assert.Empty(set.TakeNew());
        // The emoji is a surrogate pair in the string but counts as one code point, which gives 3
        // + 2 = 5 in the end.
        Assert.True(set.Add("d😀"));
        Assert.Equal(new[] { 'd', 0x1F600 }, set.TakeNew());
        Assert.Equal(5, set.Count);
    }
}
