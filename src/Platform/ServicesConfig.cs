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
/// in camelCase in the file; an absent section or field keeps the default of a normal first run.
/// A new service adds its section record beside its stand-in and one property here.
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

    /// <summary>Reads the JSON text; a malformed text throws <see cref="JsonException"/>.</summary>
    public static ServicesConfig Parse(string json) =>
        JsonSerializer.Deserialize<ServicesConfig>(json, Options) ?? throw new JsonException("services.json holds null");

    /// <summary>Reads the file; a missing or malformed file is reported and the defaults are used.</summary>
    public static ServicesConfig Load(string path, Action<string> reportError)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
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
