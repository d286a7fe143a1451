using System.Text.Json;
using System.Text.Json.Serialization;

namespace Erasewise.Platform.Ads;

/// <summary>How one format or one unit id fills on the desktop network.</summary>
public sealed record FillSettings
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;
    public int LatencyMs { get; init; } = 600;
    public int FailureCode { get; init; } = 3;
    public string FailureMessage { get; init; } = "No fill.";
    /// <summary>The adapter named in filled responses; empty: the response names none.</summary>
    public string AdapterSource { get; init; } = LoadOutcome.DefaultAdapter;

    internal static FillSettings Read(SectionReader r, FillSettings d)
    {
        var s = new FillSettings
        {
            FillRate = r.Number("fillRate", d.FillRate, 0, 1),
            LatencyMs = r.Int("latencyMs", d.LatencyMs, 0, 600_000),
            FailureCode = r.Int("failureCode", d.FailureCode),
            FailureMessage = r.String("failureMessage", d.FailureMessage),
            AdapterSource = r.String("adapterSource", d.AdapterSource),
        };
        r.RejectUnknown();
        return s;
    }
}

/// <summary>The "ads" section of services.json: what the desktop ad network does.</summary>
[JsonConverter(typeof(AdsServiceConfigConverter))]
public sealed record AdsServiceConfig
{
    public int InitLatencyMs { get; init; } = 400;

    /// <summary>The adapters the initialisation reports, in order, and whether each is ready.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; init; } = new KeyValuePair<string, AdapterState>[]
    {
        new(LoadOutcome.DefaultAdapter, AdapterState.Ready),
        new("StubLiftoff", AdapterState.Ready),
        new("StubChartboost", AdapterState.NotReady),
    };

    /// <summary>Seeds the fill draws so a run fills the same way each time.</summary>
    public int Seed { get; init; } = 7;

    public FillSettings Defaults { get; init; } = new();
    public IReadOnlyDictionary<AdFormat, FillSettings> Formats { get; init; } = new Dictionary<AdFormat, FillSettings>();
    public IReadOnlyDictionary<string, FillSettings> Units { get; init; } = new Dictionary<string, FillSettings>(StringComparer.Ordinal);

    /// <summary>How long a full-screen test ad runs before it would end by itself.</summary>
    public double AdLengthSeconds { get; init; } = 15;
    public double CloseDelaySeconds { get; init; } = 3;
    /// <summary>The rewarded countdown: the reward is granted when it reaches zero.</summary>
    public double RewardSeconds { get; init; } = 8;
    public long PaidMicros { get; init; } = 1500;
    public string Currency { get; init; } = "USD";
    /// <summary>How long a click keeps the player out of the app.</summary>
    public double ClickAwaySeconds { get; init; } = 1.5;

    /// <summary>What was wrong in the section, one line per field.</summary>
    public IReadOnlyList<string> Errors { get; init; } = Array.Empty<string>();

    /// <summary>The settings of a unit id: its own, else its format's, else the defaults.</summary>
    public FillSettings For(AdFormat format, string adUnitId) =>
        Units.TryGetValue(adUnitId, out var u) ? u : Formats.TryGetValue(format, out var f) ? f : Defaults;

    internal static readonly (string word, AdFormat value)[] FormatNames =
    {
        ("interstitial", AdFormat.Interstitial), ("rewarded", AdFormat.Rewarded), ("appOpen", AdFormat.AppOpen),
        ("banner", AdFormat.Banner), ("native", AdFormat.Native), ("nativeOverlay", AdFormat.NativeOverlay),
    };

    public static AdsServiceConfig Read(JsonElement section)
    {
        var errors = new List<string>();
        var d = new AdsServiceConfig();
        var r = new SectionReader("ads", section, errors);
        if (!r.IsObject)
        {
            r.Error("ads", "must be an object");
            return d with { Errors = errors };
        }
        var adapters = new List<KeyValuePair<string, AdapterState>>();
        bool adaptersGiven = false;
        foreach (var (name, v) in r.Entries("adapters"))
        {
            adaptersGiven = true;
            adapters.Add(new(name, v.WordValue(AdapterState.NotReady, ("Ready", AdapterState.Ready), ("NotReady", AdapterState.NotReady))));
        }
        var defaults = r.Object("defaults") is { } dr ? FillSettings.Read(dr, d.Defaults) : d.Defaults;
        var formats = new Dictionary<AdFormat, FillSettings>();
        foreach (var (name, v) in r.Entries("formats"))
        {
            var match = FormatNames.Where(f => f.word == name).ToArray();
            if (match.Length == 0)
            {
                errors.Add("services.json: ads.formats." + name + " is not a format (" + string.Join(", ", FormatNames.Select(f => f.word)) + "); ignored");
                continue;
            }
            if (!v.IsObject) { v.Error("ads.formats." + name, "must be an object"); continue; }
            formats[match[0].value] = FillSettings.Read(v, defaults);
        }
        var units = new Dictionary<string, FillSettings>(StringComparer.Ordinal);
        foreach (var (id, v) in r.Entries("units"))
        {
            if (!v.IsObject) { v.Error("ads.units." + id, "must be an object"); continue; }
            units[id] = FillSettings.Read(v, defaults);
        }
        var config = new AdsServiceConfig
        {
            InitLatencyMs = r.Int("initLatencyMs", d.InitLatencyMs, 0, 600_000),
            Adapters = adaptersGiven ? adapters : d.Adapters,
            Seed = r.Int("seed", d.Seed),
            Defaults = defaults,
            Formats = formats,
            Units = units,
            AdLengthSeconds = r.Number("adLengthSeconds", d.AdLengthSeconds, 0.1, 600),
            CloseDelaySeconds = r.Number("closeDelaySeconds", d.CloseDelaySeconds, 0, 600),
            RewardSeconds = r.Number("rewardSeconds", d.RewardSeconds, 0, 600),
            PaidMicros = r.Long("paidMicros", d.PaidMicros, 0),
            Currency = r.String("currency", d.Currency),
            ClickAwaySeconds = r.Number("clickAwaySeconds", d.ClickAwaySeconds, 0, 600),
        };
        r.RejectUnknown();
        return config with { Errors = errors };
    }
}

sealed class AdsServiceConfigConverter : JsonConverter<AdsServiceConfig>
{
    public override AdsServiceConfig Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        return AdsServiceConfig.Read(doc.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, AdsServiceConfig value, JsonSerializerOptions options) =>
        throw new NotSupportedException("services.json is only read");
}
