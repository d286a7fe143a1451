/*
 * Checks how the progress store turns a comma-separated level order into its full list, two random
 * pools and the list in use. Tests script the remote values through StoreHost, create a store,
 * call LoadData and compare both the lists and what was written to preferences. The default order
 * stands in when the remote value yields no usable number. Loading takes effect once per store, so
 * preferences and remote values must be set before the first trigger.
 */
using Erasewise.Engine;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class LevelOrderTests : IDisposable
{
    private readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A null remoteLevels leaves the key absent, so the scripted getter throws, while an empty
    /// string is returned as a value. The default order is set in the configure callback, before
    /// the store's creation hook runs.
    /// </summary>
    private PrefManager Loaded(string? remoteLevels, string defMap = "1,2,3,4,5,6")
    {
        if (remoteLevels != null) s.Remote[RemoteKeys.Level_QM] = remoteLevels;
        s.Remote[RemoteKeys.Level_Chapter_QM] = "A,B,C";
        var store = s.Create(p => p.defMap = defMap);
        store.LoadData();
        return store;
    }

    private string? Stored(string key) => s.Prefs.TryGetString(key, out var v) ? v : null;

    [Fact]
    public void Remote_order_splits_into_two_pools_and_refills_alternate()
    {
        // The first two entries, 5 and 8, go into neither pool. Of the rest, 2 forms the first
        // pool and 9, 4, 7 the second.
        var store = Loaded("5,8,2,9,4,7");

        Assert.Equal(new[] { 5, 8, 2, 9, 4, 7 }, store.levelDes);
        // This is the number of entries, 6, and not the highest level number, 9.
        Assert.Equal(6, store.maxLevelMap);
        Assert.Equal(new[] { 2 }, store.listRan1);
        Assert.Equal(new[] { 9, 4, 7 }, store.listRan2);
        // Loading already fills the empty list from the first pool, sets the tier to 1 and stores
        // the result.
        Assert.Equal(new[] { 2 }, store.listCur);
        Assert.Equal(1, store.CurListTier);
        Assert.Equal("2", Stored("GetCurList"));

        var expected = new[] { (new[] { 9, 4, 7 }, 2, "9,4,7"), (new[] { 2 }, 1, "2"), (new[] { 9, 4, 7 }, 2, "9,4,7") };
        foreach (var (list, tier, stored) in expected)
        {
            // A refill happens when the list is empty, so it is cleared before each call. The tier
            // then goes 1 to 2, back to 1, and to 2 again, with the matching pool copied each
            // time.
            store.listCur.Clear();
            store.CheckNewListLevel();
            Assert.Equal(list, store.listCur);
            Assert.Equal(tier, store.CurListTier);
            Assert.Equal(stored, Stored("GetCurList"));
        }
    }

    [Fact]
    public void A_list_in_use_is_kept_and_stored_again()
    {
        var store = Loaded("5,8,2,9,4,7");
        // Swapping 2 for 4 keeps the list non-empty but makes it differ from both pools, so a
        // refill would show. The tier stays at 1 and the stored text becomes "4".
        store.listCur.RemoveAt(0);
        store.listCur.Add(4);
        store.CheckNewListLevel();
        Assert.Equal(new[] { 4 }, store.listCur);
        Assert.Equal(1, store.CurListTier);
        Assert.Equal("4", Stored("GetCurList"));
    }

    [Theory]
    [InlineData("", "3,1,4,1,5,9,2,6", new[] { 3, 1, 4, 1, 5, 9, 2, 6 })]   // no remote value
    [InlineData(null, "3,1,4,1,5,9", new[] { 3, 1, 4, 1, 5, 9 })]          // key without value: the getter throws
    [InlineData("x,y,", "7,8,9", new[] { 7, 8, 9 })]                       // nothing valid remains
    [InlineData(" ,, ", "7,8", new[] { 7, 8 })]
    [InlineData("5,8,", "7,8", new[] { 5, 8 })]                             // trailing comma: the bad piece is skipped
    [InlineData(" 12 , 7,abc,3 ", "1", new[] { 12, 7, 3 })]                 // trimmed; a bad piece is skipped
    [InlineData("1.5,4", "1", new[] { 4 })]
    public void Level_order_reads_leniently_and_falls_back_to_the_default(string? remote, string defMap, int[] expected)
    {
        var store = Loaded(remote, defMap);
        Assert.Equal(expected, store.levelDes);
        // A failed or useless remote order still counts as loaded, so a later trigger does not try
        // again.
        Assert.True(store.dataLoaded);
        // The rest of the load still ran.
        Assert.Equal(new[] { "A", "B", "C" }, store.chapterNames);
        // Progress gets one zero per chapter name.
        Assert.Equal(new[] { 0, 0, 0 }, store.procChapter);
    }

    [Fact]
    public void Bad_pieces_are_logged()
    {
        Loaded("5,x,8");
        // The rejected piece is quoted in the warning, so the bad entry can be found in the remote
        // value.
        Assert.Contains(s.Host.Log.Lines(LogLevel.Warning), l => l.Contains("\"x\""));
    }

    [Fact]
    public void Default_order_used_when_remote_has_none_also_parses_leniently()
    {
        var store = Loaded("", "4, 5,,six,6");
        Assert.Equal(new[] { 4, 5, 6 }, store.levelDes);
    }

    [Theory]
    [InlineData("5,8")]
    [InlineData("5")]
    public void Two_or_fewer_entries_leave_both_pools_and_the_list_empty(string remote)
    {
        var store = Loaded(remote);
        Assert.Empty(store.listRan1);
        Assert.Empty(store.listRan2);
        Assert.Empty(store.listCur);
        Assert.Equal("", Stored("GetCurList"));
        // An empty pool does not stop the alternation: after the load and this call the tier is 2,
        // though there was nothing to copy.
        store.CheckNewListLevel();
        Assert.Empty(store.listCur);
        Assert.Equal(2, store.CurListTier);
    }

    [Theory]
    [InlineData("9,4", new[] { 9, 4 })]
    [InlineData("9,,4,", new[] { 9, 4 })]
    [InlineData(" 7 ,junk,4", new[] { 7, 4 })]
    public void Stored_random_list_is_restored_and_not_refilled(string stored, int[] expected)
    {
        // Both preferences must exist before the load. A non-empty stored list wins over the
        // pools, which here would have given 2 with tier 1.
        s.Prefs.SetString("GetCurList", stored);
        s.Prefs.SetInt("CurListTier", 2);
        var store = Loaded("5,8,2,9,4,7");
        Assert.Equal(expected, store.listCur);
        Assert.Equal(2, store.CurListTier);
        // The list is written back in normal form, so "9,,4," becomes "9,4".
        Assert.Equal(string.Join(",", expected), Stored("GetCurList"));
    }

    [Fact]
    public void Data_loads_once_whichever_trigger_comes_first()
    {
        // The lambdas read the static callbacks and the instance when invoked, so they reach the
        // store of the current loop pass. The callbacks are null until a store's Start has
        // subscribed.
        var triggers = new Action[] { () => FirebaseManager.OnFetchCompleted!(), () => FirebaseManager.OnFetchFailed!(), () => PrefManager.instance!.LoadData() };
        // These orders put every trigger first at least once.
        foreach (var order in new[] { new[] { 0, 1, 2 }, new[] { 1, 2, 0 }, new[] { 2, 0, 1 }, new[] { 2, 1, 0 } })
        {
            // A new StoreHost clears the static fetch callbacks and points RemoteString at its own
            // values, so nothing carries over from the previous pass.
            using var host = new StoreHost();
            host.Remote[RemoteKeys.Level_QM] = "5,8,2,9,4,7";
            host.Remote[RemoteKeys.Level_Chapter_QM] = "A,B";
            var store = host.Create();
            host.Host.RunFrames(1); // Start subscribes to both fetch events
            Assert.False(store.dataLoaded);

            triggers[order[0]]();
            Assert.True(store.dataLoaded);
            Assert.Equal(new[] { 5, 8, 2, 9, 4, 7 }, store.levelDes);
            // Counting getter calls shows that later triggers do not even read the remote values
            // again.
            int reads = host.RemoteReads;

            // A later fetch brings other values: this run keeps its order and chapters.
            host.Remote[RemoteKeys.Level_QM] = "1,2,3";
            host.Remote[RemoteKeys.Level_Chapter_QM] = "C";
            store.listCur.Clear();
            // 77 occurs in no order, so its survival proves the list was left alone.
            store.listCur.Add(77);
            triggers[order[1]]();
            triggers[order[2]]();
            Assert.Equal(reads, host.RemoteReads);
            Assert.Equal(new[] { 5, 8, 2, 9, 4, 7 }, store.levelDes);
            Assert.Equal(new[] { "A", "B" }, store.chapterNames);
            Assert.Equal(new[] { 77 }, store.listCur);
        }
    }

    [Fact]
    public void Load_sets_normal_mode()
    {
        var store = s.Create();
        // None differs from the expected mode, so the load itself must have set Normal.
        store.CurrentMode = GameMode.None;
        store.LoadData();
        Assert.Equal(GameMode.Normal, store.CurrentMode);
    }
}
