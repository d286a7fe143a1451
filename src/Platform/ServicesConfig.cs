using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;

namespace Erasewise.Platform;

/// <summary>
/// content/services.json: what each desktop stand-in service does. One section per service, named
/// in camelCase in the file; an absent section or field keeps the default of a normal first run, and so
/// does one written as null (reported). A new service adds its section record beside its stand-in and
/// one property here.
/// </summary>
public sealed record ServicesConfig
{
    public const string DefaultFileName = "services.json";

    public FirebaseServiceConfig Firebase { get; init; } = new();

    public RemoteConfigServiceConfig RemoteConfig { get; init; } = new();

    public ConnectivityServiceConfig Connectivity { get; init; } = new();

    public UpdateServiceConfig Update { get; init; } = new();

    public ReferrerServiceConfig Referrer { get; init; } = new();

    public AdsServiceConfig Ads { get; init; } = new();

    public ConsentServiceConfig Consent { get; init; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new TextMapConverter() },
    };

    /// <summary>Reads the JSON text; a malformed text throws <see cref="JsonException"/>. A section or text
    /// field written as null reads as absent, and <paramref name="reportError"/> hears of each.</summary>
    public static ServicesConfig Parse(string json, Action<string>? reportError = null) =>
        PlainReader.TryRead(json, out var plain) ? plain : ParseWithSerializer(json, reportError);

    /// <summary>The serializer's reading of the text, which <see cref="Parse"/> falls back on for anything the plain reader declines.</summary>
    internal static ServicesConfig ParseWithSerializer(string json, Action<string>? reportError)
    {
        var config = JsonSerializer.Deserialize<ServicesConfig>(json, Options) ?? throw new JsonException("services.json holds null");
        FillNulls(config, new ServicesConfig(), "", reportError);
        return config;
    }

    // Sections and text fields are never null in code: a null in the file takes the default in its place.
    // Maps are left alone, where null has a meaning of its own (a server with no values).
    static void FillNulls(object value, object defaults, string prefix, Action<string>? reportError)
    {
        foreach (var p in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
            var type = p.PropertyType;
            bool text = type == typeof(string);
            bool section = !text && type.IsClass && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
                && type.GetConstructor(Type.EmptyTypes) != null;
            if (!text && !section) continue;
            var name = prefix + JsonNamingPolicy.CamelCase.ConvertName(p.Name);
            var current = p.GetValue(value);
            var fallback = p.GetValue(defaults);
            if (current == null && fallback != null)
            {
                p.SetValue(value, fallback);
                reportError?.Invoke(section
                    ? "services.json: section \"" + name + "\" is null; using its defaults"
                    : "services.json: \"" + name + "\" is null; using its default");
                continue;
            }
            if (section && current != null) FillNulls(current, fallback ?? Activator.CreateInstance(type)!, name + ".", reportError);
        }
    }

    /// <summary>Reads the file; a missing or malformed file is reported and the defaults are used.</summary>
    public static ServicesConfig Load(string path, Action<string> reportError)
    {
        try
        {
            return Parse(File.ReadAllText(path), reportError);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            reportError("Services config " + path + " not read (" + e.Message + "); using the defaults");
            return new ServicesConfig();
        }
    }

    /// <summary>Reads a map whose values may be written as text, number or boolean, keeping each as text.</summary>
    sealed class TextMapConverter : JsonConverter<Dictionary<string, string>>
    {
        public override Dictionary<string, string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object of values");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString()!;
                reader.Read();
                map[key] = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString()!,
                    JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                    JsonTokenType.True => "true",
                    JsonTokenType.False => "false",
                    JsonTokenType.Null => "",
                    _ => throw new JsonException("Value of " + key + " must be a text, number or boolean"),
                };
            }
            return map;
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<string, string> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var (k, v) in value) writer.WriteString(k, v);
            writer.WriteEndObject();
        }
    }
}

/// <summary>
/// Reads services.json as the serializer does when the text holds nothing unusual: the serializer builds its
/// readers by reflection and emitted code at first use, about 100 ms of the start-up, for a file read once.
/// Any null, any value of another kind than its property's, any type it does not know (and a text that is not
/// JSON) makes it decline, and the serializer reads the text instead, with its own errors and the null rule.
/// </summary>
internal static class PlainReader
{
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The configuration the serializer would read from <paramref name="json"/>; false when the text needs the serializer.</summary>
    public static bool TryRead(string json, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServicesConfig? config) => TryRead<ServicesConfig>(json, out config);

    /// <summary>The same for any record of sections (tests give it records with fields of other kinds).</summary>
    internal static bool TryRead<T>(string json, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? config) where T : class, new()
    {
        config = null;
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            var read = new T();
            if (!TryFill(read, doc.RootElement, section: false)) return false;
            config = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException
            or TargetInvocationException or NotSupportedException)
        {
            return false;
        }
    }

    // Members are matched by their camelCase names, case-sensitive; unknown names are skipped and a later
    // duplicate replaces an earlier one, as the serializer does.
    static bool TryFill(object target, JsonElement obj, bool section)
    {
        if (obj.ValueKind != JsonValueKind.Object) return false;
        var properties = Writable(target.GetType());
        if (properties == null) return false;
        foreach (var member in obj.EnumerateObject())
        {
            if (!properties.TryGetValue(member.Name, out var p)) continue;
            if (!TryValue(p.PropertyType, member.Value, section, out var value)) return false;
            p.SetValue(target, value);
        }
        return true;
    }

    static bool TryValue(Type type, JsonElement v, bool inSection, out object? value)
    {
        value = null;
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return false;
            case JsonValueKind.String when type == typeof(string):
                value = v.GetString();
                return true;
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = v.GetBoolean();
                return true;
            case JsonValueKind.Number when type == typeof(int):
                if (!v.TryGetInt32(out int i)) return false;
                value = i;
                return true;
            case JsonValueKind.Number when type == typeof(long):
                if (!v.TryGetInt64(out long l)) return false;
                value = l;
                return true;
            case JsonValueKind.Number when type == typeof(double):
                if (!v.TryGetDouble(out double d)) return false;
                value = d;
                return true;
            case JsonValueKind.Object when type == typeof(Dictionary<string, string>):
                return TryTextMap(v, out value);
        }
        if (inSection || type == typeof(string) || !type.IsClass) return false;
        // A section with a converter of its own reads itself from its element, as that converter does.
        if (type.GetCustomAttribute<JsonConverterAttribute>() != null)
        {
            var read = type.GetMethod("Read", BindingFlags.Public | BindingFlags.Static, new[] { typeof(JsonElement) });
            if (read == null || read.ReturnType != type) return false;
            value = read.Invoke(null, new object[] { v });
            return value != null;
        }
        if (type.GetConstructor(Type.EmptyTypes) == null) return false;
        var sectionValue = Activator.CreateInstance(type)!;
        if (!TryFill(sectionValue, v, section: true)) return false;
        value = sectionValue;
        return true;
    }

    // The values of a map as text, as the serializer's map converter keeps them.
    static bool TryTextMap(JsonElement v, out object? value)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in v.EnumerateObject())
        {
            switch (e.Value.ValueKind)
            {
                case JsonValueKind.String: map[e.Name] = e.Value.GetString()!; break;
                case JsonValueKind.Number: map[e.Name] = e.Value.GetRawText(); break;
                case JsonValueKind.True: map[e.Name] = "true"; break;
                case JsonValueKind.False: map[e.Name] = "false"; break;
                case JsonValueKind.Null: map[e.Name] = ""; break;
                default: value = null; return false;
            }
        }
        value = map;
        return true;
    }

    // The properties the serializer would set, by their names in the file; null when the type carries any
    // serializer attribute on a property (a renamed or ignored member is the serializer's business).
    static Dictionary<string, PropertyInfo>? Writable(Type type)
    {
        var result = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            if (p.IsDefined(typeof(JsonAttribute), inherit: true)) return null;
            if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            result[JsonNamingPolicy.CamelCase.ConvertName(p.Name)] = p;
        }
        return result;
    }
}
