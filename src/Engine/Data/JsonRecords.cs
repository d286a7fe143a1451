/*
 * Wraps the JSON serializer with one shared set of options, so that reading and writing agree on
 * field names, enums and leniency.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Erasewise.Engine;

/// <summary>Reads and writes plain records: public fields and properties by name, case-sensitive; unknown names are ignored.</summary>
public static class JsonRecords
{
    /// <summary>
    /// Lenient on reading: comments, trailing commas and quoted numbers are accepted. Enums are
    /// written as names and read as names or numbers.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static bool TryRead<T>(string json, out T? value, out string? error)
    {
        // For a reference type, the text "null" parses but returns false with no error message, so
        // callers must not rely on error being set.
        try { value = Read<T>(json); error = null; return value != null; }
        catch (JsonException ex) { value = default; error = ex.Message; return false; }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
