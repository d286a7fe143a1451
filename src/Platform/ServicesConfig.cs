using System.Text.Json;
using Erasewise.Platform.Network;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;

namespace Erasewise.Platform;

/// <summary>
/// content/services.json: what each desktop stand-in service does. One section per service;
/// an absent section or field keeps the default of a normal first run.
/// </summary>
public sealed record ServicesConfig
{
    public const string DefaultFileName = "services.json";

    public ConnectivityServiceConfig Connectivity { get; init; } = new();

    public UpdateServiceConfig Update { get; init; } = new();

    public ReferrerServiceConfig Referrer { get; init; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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
}
