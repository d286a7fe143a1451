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
    public static ServicesConfig Parse(string json, Action<string>? reportError = null)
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
