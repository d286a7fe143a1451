/*
 * Turns the fields of one JSON element into typed values, each asked for by name with a fallback.
 * The typed readers go through TryGet, which notes the name as known; a bad value adds a message
 * to the error list and yields the fallback instead of throwing. Readers made by Object and
 * Entries share that list but keep their own known names. RejectUnknown compares against the names
 * asked for so far, so call it after the last read.
 */
using System.Globalization;
using System.Text.Json;

namespace Erasewise.Platform;

/// <summary>
/// Reads one services.json section field by field: a value that is unknown, of the wrong kind or out of
/// range is reported with its full name and keeps its default, so the rest of the section still applies.
/// </summary>
public sealed class SectionReader
{
    readonly string path;
    /// <summary>
    /// Reads from its JsonDocument, so unless cloned it needs that document undisposed while this
    /// reader is in use.
    /// </summary>
    readonly JsonElement element;
    readonly List<string> errors;
    readonly HashSet<string> known = new(StringComparer.Ordinal);

    public SectionReader(string path, JsonElement element, List<string> errors)
    {
        this.path = path;
        this.element = element;
        this.errors = errors;
    }

    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    /// <summary>
    /// Adds no path itself, so callers pass the full name from Name(field).
    /// </summary>
    public void Error(string field, string what) => errors.Add("services.json: " + field + " " + what + "; using the default");

    string Name(string field) => path + "." + field;

    /// <summary>
    /// Absent and null both give false, so the fallback applies without a report. The name is noted
    /// before the lookup, which keeps a null field from being called unknown.
    /// </summary>
    bool TryGet(string field, out JsonElement value)
    {
        known.Add(field);
        value = default;
        // TryGetProperty throws on a non-object, hence the IsObject test first.
        if (!IsObject || !element.TryGetProperty(field, out value)) return false;
        return value.ValueKind != JsonValueKind.Null;
    }

    public double Number(string field, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) { Error(Name(field), "must be a number"); return fallback; }
        // Both bounds are allowed: with 0 to 1, 1 passes and 1.5 is reported. The fallback itself
        // is not checked.
        if (d < min || d > max) { Error(Name(field), "must be between " + Text(min) + " and " + Text(max)); return fallback; }
        return d;
    }

    public int Int(string field, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        // Fails for a fraction such as 2.5 and for 3000000000, which overflows int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) { Error(Name(field), "must be a whole number"); return fallback; }
        if (i < min || i > max) { Error(Name(field), "must be between " + min + " and " + max); return fallback; }
        return i;
    }

    public long Long(string field, long fallback, long min = long.MinValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var i)) { Error(Name(field), "must be a whole number"); return fallback; }
        if (i < min) { Error(Name(field), "must be at least " + min); return fallback; }
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(Name(field), "must be true or false");
        return fallback;
    }

    public string String(string field, string fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        Error(Name(field), "must be a text");
        return fallback;
    }

    /// <summary>One of the given words (any letter case).</summary>
    public T Word<T>(string field, T fallback, params (string word, T value)[] words)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
            foreach (var (word, value) in words)
                if (string.Equals(word, v.GetString(), StringComparison.OrdinalIgnoreCase)) return value;
        // Reached by an unmatched word and by a value that is not text.
        Error(Name(field), "must be one of " + string.Join(", ", words.Select(w => "\"" + w.word + "\"")));
        return fallback;
    }

    /// <summary>A nested object; null when absent.</summary>
    public SectionReader? Object(string field)
    {
        if (!TryGet(field, out var v)) return null;
        // Null also follows a wrong kind, after the report.
        if (v.ValueKind != JsonValueKind.Object) { Error(Name(field), "must be an object"); return null; }
        return new SectionReader(Name(field), v, errors);
    }

    /// <summary>The entries of a nested object, in file order.</summary>
    public IEnumerable<(string key, SectionReader value)> Entries(string field)
    {
        // Runs only when enumerated: until then the field is not noted as known, and a second
        // enumeration repeats any error.
        if (!TryGet(field, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Object) { Error(Name(field), "must be an object"); yield break; }
        // Values of any kind are passed on, so a plain text entry can be read with WordValue.
        foreach (var p in v.EnumerateObject()) yield return (p.Name, new SectionReader(Name(field) + "." + p.Name, p.Value, errors));
    }

    /// <summary>This element as a word of the given set, for entries whose value is a plain text.</summary>
    public T WordValue<T>(T fallback, params (string word, T value)[] words)
    {
        if (element.ValueKind == JsonValueKind.String)
            foreach (var (word, value) in words)
                if (string.Equals(word, element.GetString(), StringComparison.OrdinalIgnoreCase)) return value;
        // Null is reported here, unlike in Word. The path already names this element.
        errors.Add("services.json: " + path + " must be one of " + string.Join(", ", words.Select(w => "\"" + w.word + "\"")) + "; using the default");
        return fallback;
    }

    /// <summary>Reports the fields of this object that no reader asked for.</summary>
    public void RejectUnknown()
    {
        // Checks this level only; nested readers need their own call.
        if (!IsObject) return;
        foreach (var p in element.EnumerateObject())
            if (!known.Contains(p.Name)) errors.Add("services.json: " + Name(p.Name) + " is not a known field; ignored");
    }

    /// <summary>
    /// Keeps the decimal point in messages whatever the machine's culture.
    /// </summary>
    static string Text(double d) => d.ToString(CultureInfo.InvariantCulture);
}
