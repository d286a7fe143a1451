using System.Text;
using System.Text.Json;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Game.Tests.Integration;

/// <summary>
/// The start-up on a few hundred randomly damaged prefs.json and services.json files: cut at a byte, a byte
/// changed, an entry retyped or set to null. Nothing may crash, and every entry of prefs.json that the damage
/// did not touch must come back with its value. Seeded, so a failure repeats.
/// </summary>
public sealed class StartUpFuzzTests : IDisposable
{
    const int Seed = 21;
    // Each start-up saves with a flush to disk; in memory-backed /dev/shm, where there is one, that costs nothing.
    readonly DirectoryInfo data = Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "erasewise-fuzz-" + Guid.NewGuid().ToString("N")))
        : Directory.CreateTempSubdirectory("erasewise-fuzz-");
    readonly CapturingLogSink log = new();

    public StartUpFuzzTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        data.Delete(true);
    }

    string PrefsFile => Path.Combine(data.FullName, "prefs.json");

    enum Damage { Cut, ByteChanged, Retyped }

    /// <summary>One entry of the file as written, with the bytes it spans: from the separator before it to the one after it.</summary>
    sealed record Entry(string Section, string Key, object Value, int Start, int End, int HeaderStart, int HeaderEnd)
    {
        public bool Touches(int at) => (at >= Start && at <= End) || (at >= HeaderStart && at <= HeaderEnd);
    }

    // A returning player's file, written by the store itself, with texts that carry JSON's own punctuation.
    static byte[] WrittenPrefs(string dir)
    {
        var s = new FilePreferenceStore(Path.Combine(dir, "seed.json"));
        s.SetString("player_data", "1.0.0");
        s.SetString("First_Open_Time", "2026,3,7");
        s.SetInt("CurrentLevel", 17);
        s.SetInt("CurrentMap", 35);
        s.SetInt("CurListTier", 2);
        s.SetString("GetCurList", "93,45,103");
        s.SetString("Chapter", "3,1,0");
        s.SetString("CurrentChapter", "2,0,0");
        s.SetString("ChapterUnlocked", "2,1,0");
        s.SetInt("Lang", 10);
        s.SetInt("GameMode", 0);
        s.SetInt("Hint", 4);
        s.SetInt("music", 1);
        s.SetInt("sound", 0);
        s.SetInt("vibration", 1);
        s.SetInt("cmp_accept", 1);
        s.SetInt("first_open", 1);
        s.SetString("IABTCF_TCString", "CQ\"x\",{y}:[z]\\é");
        s.SetString("IABTCF_PurposeConsents", "1111111111");
        s.SetInt("IABTCF_gdprApplies", 1);
        s.SetFloat("volume", 0.35f);
        s.SetFloat("offset", -12.5f);
        s.SetString("FirstRate", "");
        s.Save();
        return File.ReadAllBytes(Path.Combine(dir, "seed.json"));
    }

    static List<Entry> EntriesOf(byte[] file)
    {
        var entries = new List<Entry>();
        var r = new Utf8JsonReader(file);
        string? section = null;
        int headerStart = 0, headerEnd = 0;
        while (r.Read())
        {
            if (r.TokenType != JsonTokenType.PropertyName) continue;
            int nameAt = (int)r.TokenStartIndex;
            var name = r.GetString()!;
            if (r.CurrentDepth == 1)
            {
                section = name;
                headerStart = Before(file, nameAt);
                r.Read();
                headerEnd = (int)r.TokenStartIndex;
                continue;
            }
            r.Read();
            object value = section switch
            {
                "ints" => r.GetInt32(),
                "floats" => r.TokenType == JsonTokenType.String ? float.Parse(r.GetString()!) : r.GetSingle(),
                _ => r.GetString()!,
            };
            entries.Add(new Entry(section!, name, value, Before(file, nameAt), After(file, (int)r.BytesConsumed), headerStart, headerEnd));
        }
        return entries;
    }

    static int Before(byte[] b, int at) { do at--; while (b[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t'); return at; }
    static int After(byte[] b, int at) { while (b[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') at++; return at; }

    static readonly Dictionary<string, string[]> WrongValues = new()
    {
        ["ints"] = new[] { "null", "\"8\"", "8.5", "true", "[8]", "{\"a\":8}" },
        ["floats"] = new[] { "null", "\"loud\"", "false", "[]", "{}" },
        ["strings"] = new[] { "null", "5", "true", "[\"a\"]", "{}" },
    };

    /// <summary>The damaged bytes and the entries the damage leaves whole.</summary>
    static (byte[] bytes, List<Entry> whole, string what) Damaged(byte[] original, List<Entry> entries, Damage damage, Random rng)
    {
        switch (damage)
        {
            case Damage.Cut:
            {
                int at = rng.Next(original.Length);
                return (original[..at], entries.FindAll(e => e.End < at), "cut at " + at);
            }
            case Damage.ByteChanged:
            {
                int at = rng.Next(original.Length);
                var bytes = (byte[])original.Clone();
                do bytes[at] = (byte)rng.Next(256); while (bytes[at] == original[at]);
                return (bytes, entries.FindAll(e => !e.Touches(at)), $"byte {at} set to 0x{bytes[at]:X2}");
            }
            default:
            {
                var victim = entries[rng.Next(entries.Count)];
                var wrong = WrongValues[victim.Section][rng.Next(WrongValues[victim.Section].Length)];
                var text = Encoding.UTF8.GetString(original);
                // The value runs from after the key's colon to the separator after it.
                var head = Encoding.UTF8.GetString(original, 0, victim.Start + 1);
                var entryText = Encoding.UTF8.GetString(original, victim.Start + 1, victim.End - victim.Start - 1);
                var colon = entryText.IndexOf("\":", StringComparison.Ordinal) + 2;
                var tail = Encoding.UTF8.GetString(original, victim.End, original.Length - victim.End);
                var bytes = Encoding.UTF8.GetBytes(head + entryText[..colon] + wrong + tail);
                Assert.NotEqual(text, Encoding.UTF8.GetString(bytes));
                return (bytes, entries.FindAll(e => e != victim), $"\"{victim.Key}\" set to {wrong}");
            }
        }
    }

    static void AssertKept(FilePreferenceStore store, List<Entry> whole, string what)
    {
        foreach (var e in whole)
        {
            switch (e.Section)
            {
                case "ints": Assert.True(store.TryGetInt(e.Key, out var i) && i == (int)e.Value, $"{what}: lost {e.Key}"); break;
                case "floats": Assert.True(store.TryGetFloat(e.Key, out var f) && f.Equals((float)e.Value), $"{what}: lost {e.Key}"); break;
                default: Assert.True(store.TryGetString(e.Key, out var t) && t == (string)e.Value, $"{what}: lost {e.Key}"); break;
            }
        }
    }

    // An exception that reached a catch-all is logged with its stack; none may.
    void AssertNoCrashLogged(string what, HeadlessHost host)
    {
        var lines = log.Lines().Concat(host.Log.Lines()).ToList();
        var crash = lines.FirstOrDefault(l => l.Contains("\n   at ", StringComparison.Ordinal));
        Assert.True(crash == null, what + ": " + crash);
        told.UnionWith(lines.Select(Road).Where(r => r != null)!);
        log.Clear();
    }

    // Which of the reported roads a line belongs to, so the test can show the damage reached them.
    readonly HashSet<string> told = new();

    static string? Road(string line) =>
        line.Contains(" is null; using its", StringComparison.Ordinal) ? "null section or field"
        : line.StartsWith("Services config ", StringComparison.Ordinal) && line.Contains(" not read (", StringComparison.Ordinal) ? "file not read"
        : line.StartsWith("services.json: unknown", StringComparison.Ordinal) ? "unknown word"
        : line.Contains("dropped, ", StringComparison.Ordinal) ? "entry dropped"
        : line.Contains("skipped: ", StringComparison.Ordinal) ? "text skipped"
        : line.Contains("kept aside as", StringComparison.Ordinal) ? "file kept aside"
        : null;

    // The shipped translation tables, read once: the store's start-up parses them, the art it can do without.
    static readonly Lazy<MemoryContentSource> Tables = new(() =>
    {
        var content = new MemoryContentSource();
        foreach (var table in new[] { PrefManagerScene.LangFile, PrefManagerScene.LangChapFile, PrefManagerScene.LangTitleFile, PrefManagerScene.LangUIFile })
            content.Add(table, File.ReadAllBytes(Path.Combine(GameStart.ContentRoot, table)));
        return content;
    });

    /// <summary>The store's part of the start-up: the file read, the progress store created and its data loaded.</summary>
    static HeadlessHost StoreStart(FilePreferenceStore store)
    {
        using var host = new HeadlessHost(Tables.Value, prefs: store);
        var pref = PrefManagerScene.Create();
        host.RunFrames(1);
        pref.LoadData();
        _ = (pref.CurrentLevel, pref.CurrentMap, pref.isCurGameNormal, pref.Translate("Play", LanguageData.LangUI));
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Damaged_prefs_files_never_crash_the_start_up_and_every_entry_the_damage_left_whole_is_kept()
    {
        var original = WrittenPrefs(data.FullName);
        var entries = EntriesOf(original);
        Assert.Equal(23, entries.Count);
        var rng = new Random(Seed);
        for (int run = 0; run < 300; run++)
        {
            var (bytes, whole, what) = Damaged(original, entries, (Damage)(run % 3), rng);
            foreach (var f in data.GetFiles("prefs.json*")) f.Delete();
            File.WriteAllBytes(PrefsFile, bytes);

            var store = new FilePreferenceStore(PrefsFile);
            AssertKept(store, whole, what);
            // Every tenth file goes all the way to the game screen; the rest through the store's own start-up.
            HeadlessHost host;
            if (run % 10 == 0)
            {
                using (host = GameStart.Host(store, data.FullName))
                    Assert.True(GameStart.ToGameScreen(host), what + ": no game screen");
            }
            else host = StoreStart(store);
            AssertNoCrashLogged(what, host);
            Log.AddSink(log);
        }
        Assert.Superset(new HashSet<string> { "entry dropped", "text skipped", "file kept aside" }, told);
    }

    /// <summary>Every property of the shipped file at any depth, with the bytes of its value.</summary>
    static List<(int start, int end)> ValueSpans(byte[] file)
    {
        var spans = new List<(int, int)>();
        var r = new Utf8JsonReader(file, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (r.Read())
        {
            if (r.TokenType != JsonTokenType.PropertyName) continue;
            r.Read();
            int start = (int)r.TokenStartIndex;
            var whole = r; // a copy: skips the value while r goes on into it
            whole.Skip();
            spans.Add((start, (int)whole.BytesConsumed));
        }
        return spans;
    }

    static readonly string[] AnyWrongValue = { "\"\"", "\"Offline\"", "-1", "1e308", "99999999999", "0.5", "true", "[]", "{}", "[null]", "{\"values\":null}" };

    [Fact]
    public void Damaged_services_files_never_crash_the_start_up()
    {
        var original = File.ReadAllBytes(GameStart.ShippedServicesFile);
        var spans = ValueSpans(original);
        Assert.True(spans.Count > 30);
        var servicesFile = Path.Combine(data.FullName, "services.json");
        var rng = new Random(Seed);
        for (int run = 0; run < 300; run++)
        {
            byte[] bytes;
            string what;
            switch ((Damage)(run % 3))
            {
                case Damage.Cut:
                    int cut = rng.Next(original.Length);
                    (bytes, what) = (original[..cut], "cut at " + cut);
                    break;
                case Damage.ByteChanged:
                    int at = rng.Next(original.Length);
                    bytes = (byte[])original.Clone();
                    do bytes[at] = (byte)rng.Next(256); while (bytes[at] == original[at]);
                    what = $"byte {at} set to 0x{bytes[at]:X2}";
                    break;
                default:
                    var (start, end) = spans[rng.Next(spans.Count)];
                    // Half of them set to null, the other half retyped.
                    var wrong = rng.Next(2) == 0 ? "null" : AnyWrongValue[rng.Next(AnyWrongValue.Length)];
                    bytes = [.. original[..start], .. Encoding.UTF8.GetBytes(wrong), .. original[end..]];
                    what = $"value at {start} set to {wrong}";
                    break;
            }
            File.WriteAllBytes(servicesFile, bytes);
            foreach (var f in data.GetFiles("prefs.json*")) f.Delete();

            var host = GameStart.Host(new FilePreferenceStore(PrefsFile), data.FullName, servicesFile);
            using (host)
            {
                // Every tenth file goes all the way to the game screen; the rest through the services' start-up and first fetch.
                if (run % 10 == 0) Assert.True(GameStart.ToGameScreen(host), what + ": no game screen");
                else
                {
                    Orvane.Services.AppServicesSetup.CreateServicesHost();
                    Orvane.Services.Advertisement.NetworkManager.Initialize();
                    Orvane.Services.Firebase.FirebaseManager.Initialize();
                    host.RunSeconds(1.5f);
                }
            }
            AssertNoCrashLogged(what, host);
            Log.AddSink(log);
        }
        Assert.Superset(new HashSet<string> { "null section or field", "file not read" }, told);
    }
}
