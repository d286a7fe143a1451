using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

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
    internal Action? BeforeRename; // test seam: simulate a crash between write and rename

    public string FilePath => path;

    public FilePreferenceStore(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("not an object");
            foreach (var (k, v) in root["ints"] as JsonObject ?? new JsonObject()) ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in root["floats"] as JsonObject ?? new JsonObject()) floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in root["strings"] as JsonObject ?? new JsonObject()) strings[k] = v!.GetValue<string>();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            try { File.Move(path, aside); } catch (Exception) { aside = "(could not move it)"; }
            Log.Error($"Preferences file {path} could not be read ({ex.Message}); kept aside as {aside}, starting with empty preferences");
        }
    }

    public override void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
            base.Save();
        }
        catch (IOException ex)
        {
            Log.Error($"Preferences could not be written to {path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"Preferences could not be written to {path}: {ex.Message}");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var key in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[key] = f(d[key]);
        return o;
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
