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

    public static TheoryData<string> CorruptFiles => new()
    {
        "",
        "{",
        "[]",
        "null",
        "{\"ints\": {\"a\": 1}, \"strings\": {\"b\": \"c\"", // cut off
        "{\"ints\": {\"a\": \"one\"}}",
        "{\"ints\": {\"a\": 1e30}}",
        "{\"ints\": {\"a\": 1.5}}",
        "{\"ints\": []}",
        "{\"floats\": {\"a\": true}}",
        "{\"strings\": {\"a\": 3}}",
        "\u0000\u0001binary\u00ff",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_logged_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File_, content);

        var s = new FilePreferenceStore(File_);

        Assert.Empty(s.Keys);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(File_));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("kept aside") && l.Contains(aside));

        s.SetInt("fresh", 1);
        s.Save();
        Assert.True(new FilePreferenceStore(File_).TryGetInt("fresh", out var v) && v == 1);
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
}
