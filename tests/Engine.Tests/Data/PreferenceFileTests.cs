using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Data;

[Collection("engine")]
public class PreferenceFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "erasewise-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private string File_ => Path.Combine(dir, "prefs.json");

    public PreferenceFileTests()
    {
        Log.ClearSinks();
        Log.Enabled = true;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed class Crash : Exception { }

    public enum Meanwhile { Nothing, FileRemoved, FileEdited, ValueChanged, SavedBySelf }

    [Theory]
    [InlineData(Meanwhile.Nothing, false)]
    [InlineData(Meanwhile.FileRemoved, true)]
    [InlineData(Meanwhile.FileEdited, true)]
    [InlineData(Meanwhile.ValueChanged, true)]
    [InlineData(Meanwhile.SavedBySelf, false)]
    public void A_save_of_what_the_file_already_holds_writes_nothing_and_anything_else_is_written(Meanwhile meanwhile, bool writes)
    {
        var first = new FilePreferenceStore(File_);
        first.SetInt("level", 3);
        first.SetString("Lang", "en");
        first.Save();
        var expected = File.ReadAllText(File_);

        // The next start sets what the file holds, as every start does.
        var s = new FilePreferenceStore(File_);
        int opened = 0;
        var open = s.OpenTemporary;
        s.OpenTemporary = p => { opened++; return open(p); };
        if (meanwhile == Meanwhile.SavedBySelf) { s.SetInt("level", 4); s.Save(); s.SetInt("level", 3); s.Save(); opened = 0; expected = File.ReadAllText(File_); }
        if (meanwhile == Meanwhile.FileRemoved) File.Delete(File_);
        if (meanwhile == Meanwhile.FileEdited) File.WriteAllText(File_, expected.Replace("\"en\"", "\"fra\""));
        s.SetInt("level", meanwhile == Meanwhile.ValueChanged ? 5 : 3);
        s.SetString("Lang", "en");
        Assert.True(s.Dirty);
        s.Save();

        Assert.False(s.Dirty);
        Assert.Equal(writes ? 1 : 0, opened);
        var reopened = new FilePreferenceStore(File_);
        Assert.True(reopened.TryGetInt("level", out var level) && level == (meanwhile == Meanwhile.ValueChanged ? 5 : 3));
        Assert.True(reopened.TryGetString("Lang", out var lang) && lang == "en");
        if (!writes) Assert.Equal(expected, File.ReadAllText(File_));
    }

    [Fact]
    public void Every_kind_of_value_survives_a_reopen_and_the_data_folder_is_created()
    {
        Assert.False(Directory.Exists(dir));
        var s = new FilePreferenceStore(File_);
        Assert.True(Directory.Exists(dir));
        s.SetInt("level", 12);
        s.SetInt("min", int.MinValue);
        s.SetFloat("volume", 0.35f);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetFloat("tiny", 1e-8f);
        s.SetString("name", "Zoë \"the\" <b>\n€");
        s.SetString("empty", "");
        s.SetInt("was-int", 1);
        s.SetString("was-int", "now a string");
        s.SetInt("gone", 5);
        s.DeleteKey("gone");
        s.Save();

        var r = new FilePreferenceStore(File_);
        Assert.True(r.TryGetInt("level", out var level) && level == 12);
        Assert.True(r.TryGetInt("min", out var min) && min == int.MinValue);
        Assert.True(r.TryGetFloat("volume", out var v) && v == 0.35f);
        Assert.True(r.TryGetFloat("nan", out var nan) && float.IsNaN(nan));
        Assert.True(r.TryGetFloat("inf", out var inf) && float.IsNegativeInfinity(inf));
        Assert.True(r.TryGetFloat("tiny", out var tiny) && tiny == 1e-8f);
        Assert.True(r.TryGetString("name", out var name) && name == "Zoë \"the\" <b>\n€");
        Assert.True(r.TryGetString("empty", out var empty) && empty == "");
        Assert.False(r.TryGetInt("was-int", out _));
        Assert.True(r.TryGetString("was-int", out var w) && w == "now a string");
        Assert.False(r.HasKey("gone"));
        Assert.False(r.Dirty);
        Assert.Empty(log.Entries);

        r.DeleteAll();
        r.Save();
        Assert.Empty(new FilePreferenceStore(File_).Keys);
    }

    public enum CrashKind { CompleteTemporary, TornTemporary, FirstSaveComplete, FirstSaveTorn }

    [Theory]
    [InlineData(CrashKind.CompleteTemporary)]
    [InlineData(CrashKind.TornTemporary)]
    [InlineData(CrashKind.FirstSaveComplete)]
    [InlineData(CrashKind.FirstSaveTorn)]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_old_or_new_values_and_no_key_lost(CrashKind kind)
    {
        bool first = kind is CrashKind.FirstSaveComplete or CrashKind.FirstSaveTorn;
        bool torn = kind is CrashKind.TornTemporary or CrashKind.FirstSaveTorn;
        var s = new FilePreferenceStore(File_);
        for (int i = 0; i < 200; i++) s.SetInt("k" + i, i);
        s.SetString("text", "old");
        if (!first) s.Save();

        for (int i = 0; i < 200; i += 2) s.SetInt("k" + i, -i);
        s.SetString("text", "new");
        s.SetInt("added", 1);
        s.BeforeRename = () =>
        {
            if (torn)
            {
                var tmp = File_ + ".tmp";
                var bytes = File.ReadAllBytes(tmp);
                File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            }
            throw new Crash();
        };
        Assert.Throws<Crash>(s.Save);

        // The next start of the game.
        var r = new FilePreferenceStore(File_);
        bool newValues = r.TryGetString("text", out var text) && text == "new";
        if (first && torn)
        {
            Assert.Empty(r.Keys); // nothing was ever completely written
        }
        else
        {
            Assert.Equal(torn ? "old" : "new", text);
            for (int i = 0; i < 200; i++)
            {
                Assert.True(r.TryGetInt("k" + i, out var v), "k" + i);
                Assert.Equal(newValues && i % 2 == 0 ? -i : i, v);
            }
            Assert.Equal(newValues, r.HasKey("added"));
        }
        Assert.False(File.Exists(File_ + ".tmp"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Empty(log.Lines(LogLevel.Error));

        r.SetString("text", "after");
        r.Save();
        Assert.True(new FilePreferenceStore(File_).TryGetString("text", out var after) && after == "after");
    }

    public static TheoryData<string> UnreadableFiles => new()
    {
        "",
        "   \n",
        "{",
        "[]",
        "null",
        "\"ints\"",
        "{\"in",
        "{garbage without a quote}",
        "\u0000\u0001binary\u00ff",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_with_nothing_readable_is_kept_aside_logged_told_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File_, content);

        var s = new FilePreferenceStore(File_);
        var told = new List<PreferenceNotice>();
        s.NoticeHandler = told.Add;

        Assert.Empty(s.Keys);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(File_));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("kept aside") && l.Contains(aside));
        Assert.Equal(new[] { PreferenceNotice.NotRead }, told); // held until someone listens, then told once

        s.SetInt("fresh", 1);
        s.Save();
        Assert.True(new FilePreferenceStore(File_).TryGetInt("fresh", out var v) && v == 1);
        Assert.Equal(new[] { PreferenceNotice.NotRead }, told);
    }

    // Each file holds "keep" entries that must come back and one or more broken ones that must be dropped and logged.
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // content, what is kept (key=value, ints as i:, floats as f:, strings as s:), a piece of the logged line
        { "{\"ints\":{\"CurrentLevel\":8.5,\"Hint\":3}}", "i:Hint=3", "\"CurrentLevel\" of \"ints\" dropped, not a whole number: 8.5" },
        { "{\"ints\":{\"CurrentLevel\":\"8\",\"Hint\":3}}", "i:Hint=3", "\"CurrentLevel\" of \"ints\" dropped, not a whole number: \"8\"" },
        { "{\"ints\":{\"CurrentLevel\":null,\"Hint\":3}}", "i:Hint=3", "dropped, not a whole number: null" },
        { "{\"ints\":{\"a\":1e30,\"b\":8.0}}", "i:b=8", "\"a\" of \"ints\" dropped" },
        { "{\"ints\":{\"a\":[1,2],\"b\":{\"x\":1},\"c\":2}}", "i:c=2", "dropped, a list" },
        { "{\"floats\":{\"a\":true,\"music\":0.5}}", "f:music=0.5", "\"a\" of \"floats\" dropped, not a number" },
        { "{\"strings\":{\"a\":3,\"player_data\":\"1.0\"}}", "s:player_data=1.0", "\"a\" of \"strings\" dropped, not a text" },
        // cut off: what was whole before the cut stays, the cut entry does not count as a shorter number
        { "{\"ints\": {\"a\": 1}, \"strings\": {\"b\": \"c\"", "i:a=1", "skipped: \"b\": \"c\"" },
        { "{\"ints\":{\"a\":1,\"CurrentLevel\":12", "i:a=1", "skipped: \"CurrentLevel\":12" },
        { "{\"ints\":{\"a\":1,\"b\":2}", "i:a=1 i:b=2", "ends before its last }" },
        // one broken entry in the middle: the reader picks up again at the next one
        { "{\"ints\":{\"a\":1,\"b\":2x,\"c\":3},\"strings\":{\"d\":\"e\"}}", "i:a=1 i:c=3 s:d=e", "unreadable text" },
        { "{\"ints\":{\"a\":1,x\"b\":2,\"c\":3}}", "i:a=1 i:b=2 i:c=3", "unreadable text" },
        { "{\"ints\":{\"a\":1,\"b\":2},\"floats\":{\"f\":0.25,\"g\"\u0001:1},\"strings\":{\"s\":\"t,\\\"u\"}}", "i:a=1 i:b=2 f:f=0.25 s:s=t,\"u", "unreadable text" },
        // a damaged section header: its entries are read as the section that comes next
        { "{\"ints\":{\"a\":1},\"flXats\":{\"music\":0.5},\"strings\":{\"s\":\"t\"}}", "i:a=1 f:music=0.5 s:s=t", "read as \"floats\"" },
        { "{\"ints\":{\"a\":1}x\"floats\":{\"music\":0.5}}", "i:a=1 f:music=0.5", "unreadable text" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_read_entry_by_entry_keeping_what_reads_and_logging_what_does_not(string content, string kept, string logged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File_, content);

        var s = new FilePreferenceStore(File_);
        var told = new List<PreferenceNotice>();
        s.NoticeHandler = told.Add;

        var expected = kept.Split(' ');
        foreach (var e in expected)
        {
            var (kind, kv) = (e[0], e[2..]);
            var (key, value) = (kv[..kv.IndexOf('=')], kv[(kv.IndexOf('=') + 1)..]);
            switch (kind)
            {
                case 'i': Assert.True(s.TryGetInt(key, out var i) && i.ToString(System.Globalization.CultureInfo.InvariantCulture) == value, e); break;
                case 'f': Assert.True(s.TryGetFloat(key, out var f) && f == float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), e); break;
                default: Assert.True(s.TryGetString(key, out var t) && t == value, e); break;
            }
        }
        Assert.Equal(expected.Length, s.Keys.Count);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains(logged));
        // Nothing is set aside and the player is not told: what reads is still there.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Empty(told);
        Assert.False(s.Dirty);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(File_, [0xEF, 0xBB, 0xBF, .. "{\"ints\":{\"CurrentLevel\":8},\"strings\":{\"player_data\":\"1.0\"}}"u8]);
        var s = new FilePreferenceStore(File_);
        Assert.True(s.TryGetInt("CurrentLevel", out var level) && level == 8);
        Assert.True(s.TryGetString("player_data", out var marker) && marker == "1.0");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_quit_save_writes_only_what_the_frame_end_saves_left_unwritten()
    {
        var store = new FilePreferenceStore(File_);
        using var host = new HeadlessHost(new MemoryContentSource(), prefs: store);
        Prefs.SetInt("Hint", 3);
        host.RunFrames(1);
        host.Engine.SaveUnsavedPreferences();
        Assert.Equal(1, store.Saves); // the frame's own save had written it

        // A frame-end save that fails (a full disk) leaves the change for the quit save.
        bool full = true;
        store.OpenTemporary = p => full ? new FullDiskStream(new FileStream(p, FileMode.Create), 10) : new FileStream(p, FileMode.Create);
        Prefs.SetInt("Hint", 4);
        host.RunFrames(1);
        Assert.True(store.Dirty);
        full = false;
        host.Engine.SaveUnsavedPreferences();
        Assert.False(store.Dirty);
        Assert.True(new FilePreferenceStore(File_).TryGetInt("Hint", out var hint) && hint == 4);

        Prefs.SetInt("Hint", 5); // changed after the last frame
        host.Engine.SaveUnsavedPreferences();
        Assert.True(new FilePreferenceStore(File_).TryGetInt("Hint", out hint) && hint == 5);
    }

    [Fact]
    public void The_engine_writes_the_file_at_the_end_of_a_frame_that_changed_it_and_only_then()
    {
        var store = new FilePreferenceStore(File_);
        using var host = new HeadlessHost(new MemoryContentSource(), prefs: store);
        host.RunFrames(2);
        Assert.Equal(0, store.Saves);
        Assert.False(File.Exists(File_));

        Prefs.SetInt("Hint", 3);
        Prefs.SetString("CurrentChapter", "Space");
        Assert.False(File.Exists(File_));
        host.RunFrames(1);
        Assert.Equal(1, store.Saves);
        host.RunFrames(5);
        Assert.Equal(1, store.Saves);
        var reread = new FilePreferenceStore(File_);
        Assert.True(reread.TryGetInt("Hint", out var hint) && hint == 3);

        Prefs.DeleteKey("missing"); // deleting nothing changes nothing
        host.RunFrames(1);
        Assert.Equal(1, store.Saves);
        Assert.Equal(3, Prefs.GetInt("Hint"));
        Assert.Equal(7, Prefs.GetInt("absent", 7));
        Assert.Equal("dflt", Prefs.GetString("Hint", "dflt")); // a key holds one type at a time
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_kept_dirty_for_the_next_try()
    {
        var s = new FilePreferenceStore(File_);
        s.SetInt("a", 1);
        int attempts = 0;
        s.BeforeRename = () => { attempts++; if (attempts <= 3) throw new IOException("disk full"); };
        s.Save();
        s.Save();
        s.Save();
        Assert.True(s.Dirty);
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("disk full"));
        s.Save();
        Assert.False(s.Dirty);
        Assert.True(new FilePreferenceStore(File_).TryGetInt("a", out var a) && a == 1);
    }

    /// <summary>A stream that takes a few bytes and then finds the disk full, as a real file on a full disk does.</summary>
    private sealed class FullDiskStream(Stream inner, int room) : WriteOnlyStream(inner)
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int fits = Math.Min(room, buffer.Length);
            Inner.Write(buffer[..fits]);
            room -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }
    }

    public enum SaveTrouble { FullDiskAtWrite, FullDiskDevice, PrefsFileIsAFolder }

    public static TheoryData<SaveTrouble> SaveTroubles()
    {
        var data = new TheoryData<SaveTrouble> { SaveTrouble.FullDiskAtWrite, SaveTrouble.PrefsFileIsAFolder };
        if (File.Exists("/dev/full")) data.Add(SaveTrouble.FullDiskDevice); // the kernel's always-full device
        return data;
    }

    [Theory]
    [MemberData(nameof(SaveTroubles))]
    public void A_save_that_fails_tells_once_leaves_no_torn_temporary_file_and_every_later_save_tries_again(SaveTrouble trouble)
    {
        Directory.CreateDirectory(dir);
        var tmp = File_ + ".tmp";
        var s = new FilePreferenceStore(File_);
        var told = new List<PreferenceNotice>();
        s.NoticeHandler = told.Add;
        s.SetInt("CurrentLevel", 7);
        s.Save();

        bool full = true;
        switch (trouble)
        {
            case SaveTrouble.FullDiskAtWrite:
                s.OpenTemporary = p => full ? new FullDiskStream(new FileStream(p, FileMode.Create), 10) : new FileStream(p, FileMode.Create);
                break;
            case SaveTrouble.FullDiskDevice:
                break; // linked before each save below
            case SaveTrouble.PrefsFileIsAFolder:
                File.Delete(File_);
                Directory.CreateDirectory(File_);
                break;
        }

        for (int level = 8; level <= 10; level++)
        {
            s.SetInt("CurrentLevel", level);
            if (trouble == SaveTrouble.FullDiskDevice) File.CreateSymbolicLink(tmp, "/dev/full");
            s.Save();
            Assert.True(s.Dirty);
            // Nothing torn is left where the temporary file goes.
            if (trouble != SaveTrouble.PrefsFileIsAFolder) Assert.False(File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null, "a torn temporary file was left");
        }
        Assert.Equal(new[] { PreferenceNotice.NotSaved }, told);
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("could not be written"));
        if (trouble == SaveTrouble.PrefsFileIsAFolder)
        {
            // The temporary file is whole: it is the newest save, and the next start reads it.
            Assert.True(new FilePreferenceStore(File_).TryGetInt("CurrentLevel", out var kept) && kept == 10);
            Directory.Delete(File_);
        }
        else
        {
            Assert.True(new FilePreferenceStore(File_).TryGetInt("CurrentLevel", out var old) && old == 7);
        }

        // Room again: the next save gets through, and nothing more is told.
        full = false;
        s.Save();
        Assert.False(s.Dirty);
        Assert.True(new FilePreferenceStore(File_).TryGetInt("CurrentLevel", out var level10) && level10 == 10);
        Assert.Equal(new[] { PreferenceNotice.NotSaved }, told);
    }

    [Fact]
    public void After_a_failed_save_the_frame_end_tries_again_at_the_next_change_or_after_a_second_not_every_frame()
    {
        Directory.CreateDirectory(File_); // every rename fails
        long now = 0;
        var store = new FilePreferenceStore(File_) { Milliseconds = () => now };
        int attempts = 0;
        store.BeforeRename = () => attempts++;
        using var host = new HeadlessHost(new MemoryContentSource(), prefs: store);

        Prefs.SetInt("CurrentLevel", 3);
        host.RunFrames(30);
        Assert.Equal(1, attempts);
        now += FilePreferenceStore.RetryAfterMs;
        host.RunFrames(30);
        Assert.Equal(2, attempts);
        Prefs.SetInt("CurrentLevel", 4);
        host.RunFrames(1);
        Assert.Equal(3, attempts);

        Directory.Delete(File_);
        Prefs.SetInt("CurrentLevel", 5);
        host.RunFrames(1);
        Assert.False(store.Dirty);
        Assert.True(new FilePreferenceStore(File_).TryGetInt("CurrentLevel", out var level) && level == 5);
    }
}
