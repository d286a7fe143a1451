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

/// <summary>Preferences held in memory (tests).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, int> ints = new();
    protected readonly Dictionary<string, float> floats = new();
    protected readonly Dictionary<string, string> strings = new();
    public bool Dirty { get; protected set; }
    public int Saves { get; private set; }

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

    public IReadOnlyCollection<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys).ToArray();
}

/// <summary>Preferences in a JSON file, written atomically: temporary file, flush to disk, rename.</summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string path;
    private readonly string tmpPath;
    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly List<string> keyScratch = new();
    private string? lastError;
    internal Action? BeforeRename; // test seam: simulate a crash between write and rename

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
            if (TryRead(tmpPath, out _))
            {
                try
                {
                    File.Move(tmpPath, path, overwrite: true);
                    Log.Warning($"Preferences: finished an interrupted save from {tmpPath}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Preferences: could not finish an interrupted save ({ex.Message})");
                    return; // keep what TryRead loaded
                }
            }
            else
            {
                ClearAll();
                try { File.Delete(tmpPath); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        if (!File.Exists(path)) return;
        if (TryRead(path, out var error)) return;
        ClearAll();
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(path, aside); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + ex.Message + ")"; }
        Log.Error($"Preferences file {path} could not be read ({error}); kept aside as {aside}, starting with empty preferences");
    }

    private void ClearAll() { ints.Clear(); floats.Clear(); strings.Clear(); }

    private bool TryRead(string file, out string? error)
    {
        ClearAll();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
                foreach (var e in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "ints":
                            ints[e.Name] = e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out var i) ? i
                                : throw new FormatException($"\"{e.Name}\" is not a whole number");
                            break;
                        case "floats":
                            floats[e.Name] = ReadFloat(e.Value) ?? throw new FormatException($"\"{e.Name}\" is not a number");
                            break;
                        case "strings":
                            strings[e.Name] = e.Value.ValueKind == JsonValueKind.String ? e.Value.GetString()!
                                : throw new FormatException($"\"{e.Name}\" is not a string");
                            break;
                    }
                }
            }
            Dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ClearAll();
            error = ex.Message;
            return false;
        }
    }

    private static float? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out var f) ? f : null;
        if (v.ValueKind == JsonValueKind.String)
            return v.GetString() switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => null };
        return null;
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
        try
        {
            using (var fs = new FileStream(tmpPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmpPath, path, overwrite: true);
            base.Save();
            lastError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The engine retries at the end of every frame; say it once, not sixty times a second.
            if (ex.Message != lastError) Log.Error($"Preferences could not be written to {path}: {ex.Message}");
            lastError = ex.Message;
        }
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
}
