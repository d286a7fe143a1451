/*
 * Checks how the progress store builds its chapter list and the three number lists that go with
 * it. Loaded fills the remote values, sets the configured names and records on the component, and
 * then calls LoadData, which does the reading. Tests that need stored progress write the
 * preferences before that call, and read them back through Stored. Positions in the lists follow
 * the remote chapter order, not the order of the records.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Progress;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for
/// process-wide state such as the engine's log switch. xUnit also makes a new instance for each
/// case, so each one starts with a fresh StoreHost.
/// </summary>
[Collection("engine")]
public class ChapterTests : IDisposable
{
    private readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    private PrefManager Loaded(string remoteChapters, string defChapter = "A,B,C", params string[] records)
    {
        s.Remote[RemoteKeys.Level_QM] = "";
        s.Remote[RemoteKeys.Level_Chapter_QM] = remoteChapters;
        var store = s.Create(p =>
        {
            p.defChapter = defChapter;
            // With no names passed, the component keeps the records it was created with. Otherwise
            // each name gets a record, and C is the one marked special.
            if (records.Length > 0) p.levelChapters = records.Select(n => new LevelChapter { name = n, TotalLevel = 5, isSpecial = n == "C" }).ToList();
        });
        store.LoadData();
        return store;
    }

    /// <summary>
    /// Null means the key was never written, which keeps an absent list apart from one stored as
    /// zeros.
    /// </summary>
    private string? Stored(string key) => s.Prefs.TryGetString(key, out var v) ? v : null;

    /// <summary>
    /// A remote name has to pass two gates: it must occur in the configured names, where a part of
    /// a name is enough, and it must have a record. "B" against "AB,C" passes the first gate and
    /// then stands or falls with its record. Duplicates are not merged.
    /// </summary>
    [Theory]
    [InlineData("A,B,Z", "A,B,C", new[] { "A", "B", "C" }, new[] { "A", "B" })]
    [InlineData("C,A", "A,B,C", new[] { "A", "B", "C" }, new[] { "C", "A" })]          // remote order is kept
    [InlineData("B", "AB,C", new[] { "AB", "B", "C" }, new[] { "B" })]                  // substring of a configured name, with a record
    [InlineData("B", "AB,C", new[] { "AB", "C" }, new string[0])]                       // substring without a record
    [InlineData("A,,B,", "A,B,C", new[] { "A", "B", "C" }, new[] { "A", "B" })]          // empty pieces
    [InlineData("", "A,B,C", new[] { "A", "B", "C" }, new string[0])]
    [InlineData(" A , B", "A,B,C", new[] { "A", "B", "C" }, new[] { "A", "B" })]          // trimmed
    [InlineData("a,B", "A,B,C", new[] { "A", "B", "C" }, new[] { "B" })]                  // names are case-sensitive
    [InlineData("A,A", "A,B,C", new[] { "A", "B", "C" }, new[] { "A", "A" })]
    public void Chapter_filter_keeps_configured_names_that_have_a_record(string remote, string defChapter, string[] records, string[] expected)
    {
        var store = Loaded(remote, defChapter, records);
        Assert.Equal(expected, store.chapterNames);
        for (int i = 0; i < store.maxChapter; i++)
            Assert.NotNull(store.NumToName(i));
    }

    /// <summary>
    /// Here the chapter key is not set at all, unlike the empty value used elsewhere. The level
    /// list must still load: six numbers give maxLevelMap 6.
    /// </summary>
    [Fact]
    public void Chapter_key_without_value_gives_no_chapters_but_the_load_goes_on()
    {
        s.Remote[RemoteKeys.Level_QM] = "5,8,2,9,4,7";
        var store = s.Create();
        store.LoadData();
        Assert.Empty(store.chapterNames);
        Assert.Equal(6, store.maxLevelMap);
        Assert.Empty(store.procChapter);
        Assert.Equal(GameMode.Normal, store.CurrentMode);
    }

    /// <summary>
    /// Short lists are filled with zeros up to the three chapters, so "1,0" becomes "1,0,0". The
    /// repaired text is also written back, even for an empty stored value.
    /// </summary>
    [Theory]
    [InlineData("1,0", "1,0,0")]
    [InlineData("2,1,1,3", "2,1,1,3")]     // longer than the chapter list: kept whole
    [InlineData("", "0,0,0")]
    [InlineData("1,,2", "1,0,2")]         // an unreadable piece keeps its place as 0
    [InlineData("x,2", "0,2,0")]
    [InlineData(" 1 ,2", "1,2,0")]
    public void Stored_chapter_lists_are_read_padded_and_stored_back(string stored, string expected)
    {
        foreach (var key in new[] { "ChapterUnlocked", "Chapter", "CurrentChapter" })
            s.Prefs.SetString(key, stored);
        var store = Loaded("A,B,C");
        var values = expected.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(values, store.chapterUnlocked);
        Assert.Equal(values, store.procChapter);
        Assert.Equal(values, store.curProcChapter);
        foreach (var key in new[] { "ChapterUnlocked", "Chapter", "CurrentChapter" })
            Assert.Equal(expected, Stored(key));
    }

    /// <summary>
    /// One list is stored and two are absent. The stored one is padded to four entries and saved;
    /// the others become zeros in memory while their keys stay unwritten.
    /// </summary>
    [Fact]
    public void Absent_chapter_lists_are_zeros_and_nothing_is_stored()
    {
        s.Prefs.SetString("CurrentChapter", "1,0");
        s.Remote[RemoteKeys.Level_QM] = "";
        s.Remote[RemoteKeys.Level_Chapter_QM] = "A,B,C,D";
        var store = s.Create(p =>
        {
            p.defChapter = "A,B,C,D";
            p.levelChapters = new[] { "A", "B", "C", "D" }.Select(n => new LevelChapter { name = n }).ToList();
        });
        store.LoadData();
        Assert.Equal(new[] { 1, 0, 0, 0 }, store.curProcChapter);
        Assert.Equal("1,0,0,0", Stored("CurrentChapter"));
        Assert.Equal(new[] { 0, 0, 0, 0 }, store.procChapter);
        Assert.Equal(new[] { 0, 0, 0, 0 }, store.chapterUnlocked);
        Assert.Null(Stored("Chapter"));
        Assert.Null(Stored("ChapterUnlocked"));
    }

    /// <summary>
    /// The log must hold the raw "3,1", not the padded "3,1,0".
    /// </summary>
    [Fact]
    public void Stored_progress_string_is_logged_as_it_stands()
    {
        s.Prefs.SetString("Chapter", "3,1");
        Loaded("A,B,C");
        Assert.Contains("3,1", s.Host.Log.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Each list gets a different value at a different position, so a save that wrote the wrong
    /// list or key would show.
    /// </summary>
    [Fact]
    public void Save_operations_write_their_lists()
    {
        var store = Loaded("A,B,C");
        store.procChapter[1] = 4;
        store.curProcChapter[2] = 3;
        store.chapterUnlocked[0] = 2;
        store.SaveChapterProcess();
        store.SaveCurrentChapterProcess();
        store.SaveChapterUnlocked();
        Assert.Equal("0,4,0", Stored("Chapter"));
        Assert.Equal("0,0,3", Stored("CurrentChapter"));
        Assert.Equal("2,0,0", Stored("ChapterUnlocked"));
    }

    /// <summary>
    /// The remote order "C,A" puts C at 0 and A at 1. B is configured and has a record, but is not
    /// in the remote list, so its lookup gives -1.
    /// </summary>
    [Fact]
    public void Chapter_lookups_by_position_and_name()
    {
        var store = Loaded("C,A", "A,B,C", "A", "B", "C");
        Assert.Equal("C", store.NumToName(0)!.name);
        Assert.Equal("A", store.NumToName(1)!.name);
        foreach (var outside in new[] { -1, 2, 99 })
            Assert.Null(store.NumToName(outside));
        Assert.Equal(0, store.NameToNum("C"));
        Assert.Equal(1, store.NameToNum("A"));
        Assert.Equal(-1, store.NameToNum("B"));
        Assert.Equal(-1, store.NameToNum("a"));
        Assert.Equal(new[] { "C" }, store.ChapterSpecials.Select(c => c.name));
        Assert.Equal(new[] { 0 }, store.SpecialsNum);
    }

    /// <summary>
    /// C is special by its record but absent from the remote list. It keeps an entry of -1 instead
    /// of being left out, so callers must check before using it as an index.
    /// </summary>
    [Fact]
    public void Event_chapter_missing_from_this_run_gives_minus_one()
    {
        var store = Loaded("A,B", "A,B,C", "A", "B", "C");
        Assert.Equal(new[] { -1 }, store.SpecialsNum);
        Assert.Equal(2, store.maxChapter);
    }

    /// <summary>
    /// LoadData is not called here, and the lookup must answer null instead of throwing on the
    /// empty list.
    /// </summary>
    [Fact]
    public void Before_loading_every_list_is_empty()
    {
        var store = s.Create();
        Assert.Equal(0, store.maxChapter);
        Assert.Equal(0, store.maxLevelMap);
        Assert.Null(store.NumToName(0));
    }
}
