using System.Text;
using System.Text.Json;
using System.Buffers;

namespace Erasewise.Engine;

/// <summary>A key-value preference store of ints, floats and strings.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    bool Dirty { get; }
    void Save();
}

/// <summary>What the player is told about their stored progress, once each per run.</summary>
public enum PreferenceNotice
{
    /// <summary>The stored file could not be read at all; it was kept aside and the game starts fresh.</summary>
    NotRead,
    /// <summary>Progress could not be written; later saves try again.</summary>
    NotSaved,
}

/// <summary>Preferences held in memory (tests).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly List<PreferenceNotice> heldNotices = new();
    private readonly HashSet<PreferenceNotice> raisedNotices = new();
    private Action<PreferenceNotice>? noticeHandler;

    protected readonly Dictionary<string, int> ints = new();
    protected readonly Dictionary<string, float> floats = new();
    protected readonly Dictionary<string, string> strings = new();
    private bool dirty;
    public bool Dirty { get => dirty; protected set { dirty = value; if (value) Changes++; } }
    public int Saves { get; private set; }

    /// <summary>Counts changes, so a store can tell whether anything changed since its last try.</summary>
    public long Changes { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);
    public bool TryGetFloat(string key, out float value) => floats.TryGetValue(key, out value);
    public bool TryGetString(string key, out string value) => strings.TryGetValue(key, out value!);

    // A key holds one type at a time, as on the phone.
    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Dirty = true; }
    public void SetFloat(string key, float value) { Remove(key); floats[key] = value; Dirty = true; }
    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Dirty = true; }
    public void DeleteKey(string key) { if (Remove(key)) Dirty = true; }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); Dirty = true; }

    private bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    public virtual void Save() { Dirty = false; Saves++; }

    /// <summary>The engine's save at the end of a frame that changed something; a store may put it off.</summary>
    public virtual void AutoSave() => Save();

    public IReadOnlyCollection<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys).ToArray();

    /// <summary>Hears each notice once; notices raised before a handler is set wait for it.</summary>
    public Action<PreferenceNotice>? NoticeHandler
    {
        get => noticeHandler;
        set
        {
            noticeHandler = value;
            if (value == null || heldNotices.Count == 0) return;
            var held = heldNotices.ToArray();
            heldNotices.Clear();
            foreach (var n in held) value(n);
        }
    }

    /// <summary>Raises a notice, at most once per kind for the life of the store.</summary>
    public void Notify(PreferenceNotice notice)
    {
        if (!raisedNotices.Add(notice)) return;
        var handler = noticeHandler;
        if (handler == null) heldNotices.Add(notice);
        else handler(notice);
    }
}

/// <summary>Preferences in a JSON file, written atomically: temporary file, flush to disk, rename.</summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string path;
    private readonly string tmpPath;
    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly List<string> keyScratch = new();
    private string? lastError;
    private long changesAtFailure = -1;
    private long failedAt;

    /// <summary>After a failed save, the frame-end save tries again at the next change or after this many milliseconds.</summary>
    public const int RetryAfterMs = 1000;
    internal Func<long> Milliseconds = () => Environment.TickCount64; // test seam: the clock of the retry
    internal Action? BeforeRename; // test seam: simulate a crash between write and rename
    internal Func<string, Stream> OpenTemporary = p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None); // test seam: a full disk

    public string FilePath => path;

    public FilePreferenceStore(string path)
    {
        this.path = Path.GetFullPath(path);
        tmpPath = this.path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        Load();
    }

    private void Load()
    {
        // A complete temporary file is the newest save, cut off before its rename; a torn one is dropped.
        if (File.Exists(tmpPath))
        {
            if (TryReadAll(tmpPath, out var tmpVerdict, out _) && tmpVerdict == PreferenceFileReader.Verdict.Clean)
            {
                try
                {
                    File.Move(tmpPath, path, overwrite: true);
                    Log.Warning($"Preferences: finished an interrupted save from {tmpPath}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Preferences: could not finish an interrupted save ({ex.Message})");
                    return; // keep what the temporary file held
                }
            }
            else
            {
                ClearAll();
                try { File.Delete(tmpPath); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        if (!File.Exists(path)) return;
        TryReadAll(path, out var verdict, out var problems);
        if (verdict == PreferenceFileReader.Verdict.Clean) RememberOnDisk(lastRead);
        foreach (var p in problems.Take(MaxLoggedProblems)) Log.Error($"Preferences file {path}: {p}");
        if (problems.Count > MaxLoggedProblems) Log.Error($"Preferences file {path}: {problems.Count - MaxLoggedProblems} more problems not listed");
        if (verdict != PreferenceFileReader.Verdict.Unreadable) return;

        // Nothing in it reads: keep it aside for a person to look at, and tell the player.
        ClearAll();
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(path, aside); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + ex.Message + ")"; }
        Log.Error($"Preferences file {path} could not be read; kept aside as {aside}, starting with empty preferences");
        Notify(PreferenceNotice.NotRead);
    }

    private const int MaxLoggedProblems = 20;

    private void ClearAll() { ints.Clear(); floats.Clear(); strings.Clear(); }

    // False only when the file itself cannot be read; what it holds is judged by the verdict.
    private bool TryReadAll(string file, out PreferenceFileReader.Verdict verdict, out List<string> problems)
    {
        ClearAll();
        problems = new List<string>();
        byte[] bytes;
        try
        {
            bytes = lastRead = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(ex.Message);
            verdict = PreferenceFileReader.Verdict.Unreadable;
            return false;
        }
        verdict = PreferenceFileReader.Read(bytes, ints, floats, strings, problems);
        Dirty = false;
        return true;
    }

    // What the file holds as this store last read or wrote it, with its size and time then: a save that would
    // write the same bytes into the same file skips the write and its flush to disk (every start sets values
    // the file already holds). A file changed or removed since is written again.
    private byte[]? lastRead;
    private byte[]? onDisk;
    private (long Length, DateTime WrittenUtc) onDiskStamp;

    private void RememberOnDisk(byte[]? bytes)
    {
        onDisk = null;
        var info = new FileInfo(path);
        if (bytes == null || !info.Exists) return;
        onDisk = bytes;
        onDiskStamp = (info.Length, info.LastWriteTimeUtc);
    }

    private bool OnDiskAlready(ReadOnlySpan<byte> bytes)
    {
        if (onDisk == null || !bytes.SequenceEqual(onDisk)) return false;
        var info = new FileInfo(path);
        return info.Exists && (info.Length, info.LastWriteTimeUtc) == onDiskStamp;
    }

    public override void Save()
    {
        buffer.Clear();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var k in Sorted(ints.Keys)) w.WriteNumber(k, ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in Sorted(floats.Keys))
            {
                // JSON has no NaN or infinities; they are kept as their names.
                float f = floats[k];
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in Sorted(strings.Keys)) w.WriteString(k, strings[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        if (OnDiskAlready(buffer.WrittenSpan))
        {
            base.Save();
            lastError = null;
            changesAtFailure = -1;
            return;
        }
        bool written = false;
        try
        {
            using (var fs = OpenTemporary(tmpPath))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush();
                if (fs is FileStream file) file.Flush(flushToDisk: true);
            }
            written = true;
            BeforeRename?.Invoke();
            File.Move(tmpPath, path, overwrite: true);
            RememberOnDisk(buffer.WrittenSpan.ToArray());
            base.Save();
            lastError = null;
            changesAtFailure = -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A torn temporary file is worth nothing; a complete one is the newest save and the next start reads it.
            if (!written)
            {
                try { File.Delete(tmpPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            // The engine retries at the end of every frame; say it once, not sixty times a second.
            if (ex.Message != lastError) Log.Error($"Preferences could not be written to {path}: {ex.Message}");
            lastError = ex.Message;
            changesAtFailure = Changes;
            failedAt = Milliseconds();
            Notify(PreferenceNotice.NotSaved);
        }
    }

    // A disk that refused the last save is not asked sixty times a second (each try flushes to disk):
    // the next change tries at once, and without one the save is tried again after a while.
    public override void AutoSave()
    {
        if (changesAtFailure == Changes && Milliseconds() - failedAt < RetryAfterMs) return;
        Save();
    }

    private List<string> Sorted(IEnumerable<string> keys)
    {
        keyScratch.Clear();
        keyScratch.AddRange(keys);
        keyScratch.Sort(StringComparer.Ordinal);
        return keyScratch;
    }
}

/// <summary>Game code's preference calls.</summary>
public static class Prefs
{
    private static IPreferenceStore S => GameEngine.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.TryGetInt(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => S.TryGetFloat(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => S.TryGetString(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();

    /// <summary>Hands the player-facing notices of the store (unreadable file, failed save) to a handler, or stops with null.</summary>
    public static void ListenForNotices(Action<PreferenceNotice>? handler)
    {
        if (S is MemoryPreferenceStore store) store.NoticeHandler = handler;
    }
}
