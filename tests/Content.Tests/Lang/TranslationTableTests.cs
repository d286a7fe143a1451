/*
 * Checks the shipped translation tables as data, without starting a scene. Rows reads one table
 * from the content folder and Cell picks one language out of a row; the tests build on these two.
 * The theories run once per table and check filled cells, unique keys and scripts. The facts
 * compare the keys with what the game code declares: the interface enum, the chapter list and the
 * level orders.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Orvane.Services.Firebase;

namespace Erasewise.Content.Tests.Lang;

/// <summary>The four shipped translation tables: complete, in the right script, keyed as the game looks them up.</summary>
public sealed class TranslationTableTests
{
    /// <summary>
    /// Throws while the type initialises if the folder is missing, so the tests fail instead of
    /// passing with nothing read.
    /// </summary>
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    /// <summary>
    /// Each name must match a public field of MapLanguage, since Cell looks the field up by this
    /// text. Names without an entry in the script dictionary below are checked as Latin text.
    /// </summary>
    static readonly string[] Languages = { "English", "Chinese", "Russian", "Portuguese", "Arabic", "Greek", "Spanish", "Korean", "Japanese", "French", "Vietnamese" };

    public static TheoryData<string> Tables => new()
    {
        PrefManagerScene.LangFile, PrefManagerScene.LangChapFile, PrefManagerScene.LangTitleFile, PrefManagerScene.LangUIFile,
    };

    /// <summary>
    /// Refuses a missing or empty list, because the loops in the tests would pass over zero rows
    /// without checking anything.
    /// </summary>
    static MapLanguage[] Rows(string file)
    {
        var text = File.ReadAllText(Path.Combine(Root, file));
        var table = JsonRecords.Read<ListMapLanguage>(text);
        Assert.NotNull(table);
        Assert.NotNull(table.ListMap);
        Assert.NotEmpty(table.ListMap);
        return table.ListMap;
    }

    /// <summary>
    /// A null field becomes an empty string, so an absent translation fails the blank check with
    /// its key and language named.
    /// </summary>
    static string Cell(MapLanguage row, string language) =>
        (string?)typeof(MapLanguage).GetField(language)!.GetValue(row) ?? "";

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_row_has_a_key_and_all_eleven_cells_filled(string file)
    {
        foreach (var row in Rows(file))
        {
            Assert.False(string.IsNullOrWhiteSpace(row.Level), file + ": a row has no key");
            foreach (var lang in Languages)
            {
                var cell = Cell(row, lang);
                Assert.False(string.IsNullOrWhiteSpace(cell), $"{file}: {row.Level} has no {lang} text");
                // Leading or trailing white space fails: " Play" differs from its trimmed form
                // "Play".
                Assert.Equal(cell.Trim(), cell);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Keys_are_unique_as_the_lookup_sees_them(string file)
    {
        // The lookup ignores case and takes the first row: a second row of the same key would never show.
        var dupes = Rows(file).GroupBy(r => r.Level!, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(dupes);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_language_column_is_written_in_its_script(string file)
    {
        var script = new Dictionary<string, Regex>
        {
            ["Chinese"] = new(@"\p{IsCJKUnifiedIdeographs}"),
            ["Japanese"] = new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]"),
            ["Korean"] = new(@"\p{IsHangulSyllables}"),
            ["Russian"] = new(@"\p{IsCyrillic}"),
            ["Greek"] = new(@"\p{IsGreekandCoptic}"),
            ["Arabic"] = new(@"\p{IsArabic}"),
        };
        var foreign = new Regex(@"[\p{IsCyrillic}\p{IsGreekandCoptic}\p{IsArabic}\p{IsCJKUnifiedIdeographs}\p{IsHangulSyllables}\p{IsHiragana}\p{IsKatakana}]");
        foreach (var row in Rows(file))
        {
            foreach (var lang in Languages)
            {
                var cell = Cell(row, lang);
                // One character of the script is enough, so Korean text may contain Latin words or
                // digits, but a cell of Latin letters alone fails.
                if (script.TryGetValue(lang, out var own))
                    Assert.True(own.IsMatch(cell), $"{file}: {row.Level} {lang} \"{cell}\" is not in its script");
                else
                {
                    Assert.False(foreign.IsMatch(cell), $"{file}: {row.Level} {lang} \"{cell}\" holds another script");
                    // Digits or punctuation alone, such as "123", are no translation: at least one
                    // letter is needed.
                    Assert.Matches(@"\p{L}", cell);
                }
            }
            // A cell copied from English into another column is a missing translation, except for words that
            // these languages share.
            foreach (var lang in new[] { "Chinese", "Russian", "Arabic", "Greek", "Korean", "Japanese" })
                Assert.NotEqual(row.English, Cell(row, lang));
        }
    }

    [Fact]
    public void Interface_table_has_exactly_one_row_per_interface_word()
    {
        var keys = Rows(PrefManagerScene.LangUIFile).Select(r => r.Level!).ToArray();
        // Sorting both sides makes row order irrelevant, while a missing, extra, repeated or
        // differently cased key still breaks the equality.
        Assert.Equal(Enum.GetNames<languageNames>().OrderBy(k => k, StringComparer.Ordinal), keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void Every_chapter_has_a_title_and_its_step_texts()
    {
        var titles = Rows(PrefManagerScene.LangTitleFile).Select(r => r.Level!).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var steps = Rows(PrefManagerScene.LangChapFile).Select(r => r.Level!).ToArray();
        foreach (var (name, count, _) in PrefManagerScene.Chapters)
        {
            Assert.Contains(name, titles);
            // The space after the name stops a chapter from counting the steps of another whose
            // name merely begins the same. Extra step texts are allowed.
            Assert.True(steps.Count(k => k.StartsWith(name + " ", StringComparison.Ordinal)) >= count, name + " lacks step texts");
        }
        // A step key is the chapter name, one space and the step template's map number.
        var names = PrefManagerScene.Chapters.Select(c => c.name).ToHashSet();
        Assert.All(steps, k =>
        {
            // Cutting at the last space allows chapter names that contain spaces: "Story 1001"
            // splits at index 5 into "Story" and "1001".
            var cut = k.LastIndexOf(' ');
            // The cut test comes first because a key without a space gives -1, which the range
            // would reject with an exception.
            Assert.True(cut > 0 && names.Contains(k[..cut]), k + " names no chapter");
            // NumberStyles.None admits digits only, so a sign or a second space fails.
            Assert.True(int.TryParse(k[(cut + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _), k + " has no map number");
        });
    }

    [Fact]
    public void Every_map_of_the_level_orders_has_a_request_text()
    {
        var keys = Rows(PrefManagerScene.LangFile).Select(r => r.Level!).ToHashSet();
        var maps = PrefManagerScene.DefaultMap.Split(',').ToList();
        using var host = new HeadlessHost(new DirectoryContentSource(Root));
        FirebaseManager.LoadSettings();
        var remoteDefault = FirebaseManager.GetRemoteConfigStringValue(RemoteKeys.Level_QM);
        // Splitting an empty string yields one empty entry, which would then be looked up as a
        // map.
        if (remoteDefault.Length > 0) maps.AddRange(remoteDefault.Split(','));
        Assert.All(maps, m => Assert.Contains(m.Trim(), keys));
    }
}
