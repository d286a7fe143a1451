using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Erasewise.Platform.Firebase;

/// <summary>
/// Appends one JSON object per line to a file (analytics.jsonl) and keeps the lines in memory.
/// Each line is flushed at once so a person can follow the file while playing.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    // Readable lines: only what JSON itself requires is escaped.
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly string? path;
    readonly Func<DateTimeOffset> clock;
    readonly Action<string>? reportError;
    readonly List<string> lines = new();
    bool failed;
    bool tailChecked;

    /// <param name="path">The file to append to, or null to keep lines in memory only.</param>
    public AnalyticsJournal(string? path, Func<DateTimeOffset>? clock = null, Action<string>? reportError = null)
    {
        this.path = path;
        this.clock = clock ?? (() => DateTimeOffset.Now);
        this.reportError = reportError;
    }

    /// <summary>A journal in the data folder.</summary>
    public static AnalyticsJournal InFolder(string dataFolder, Action<string>? reportError = null) =>
        new(Path.Combine(dataFolder, FileName), null, reportError);

    public string? FilePath => path;

    /// <summary>Creates the file if it is missing, so it can be followed before the first event.</summary>
    public void Touch()
    {
        if (path == null) return;
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using var _ = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                reportError?.Invoke("Analytics journal cannot be written (" + e.Message + "); events are kept in memory only");
            }
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>Writes "time", "service", "name", then what <paramref name="fields"/> adds.</summary>
    public void Append(string service, string name, Action<Utf8JsonWriter>? fields = null)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("name", name);
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (gate)
        {
            lines.Add(line);
            if (path == null || failed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var torn = !tailChecked && EndsInTornLine(path);
                tailChecked = true;
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                var bytes = Encoding.UTF8.GetBytes((torn ? "\n" : "") + line + "\n");
                file.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                reportError?.Invoke("Analytics journal cannot be written (" + e.Message + "); events are kept in memory only");
            }
        }
    }

    // A crash mid-line leaves the file without its last newline; the next report must not run on from it.
    static bool EndsInTornLine(string path)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (!file.CanSeek || file.Length == 0) return false;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    /// <summary>Writes a parameter map as a JSON object; numbers stay numbers.</summary>
    public static void WriteObject(Utf8JsonWriter w, string property, IEnumerable<KeyValuePair<string, object>> values)
    {
        w.WriteStartObject(property);
        foreach (var (key, value) in values) WriteValue(w, key, value);
        w.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            case float f: w.WriteNumber(key, f); break;
            case double d: w.WriteNumber(key, d); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
