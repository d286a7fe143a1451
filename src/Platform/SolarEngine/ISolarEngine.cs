using Erasewise.Platform.Firebase;

namespace Erasewise.Platform.SolarEngine;

/// <summary>The SolarEngine analytics client: its start and the ad impressions revenue reports send.</summary>
public interface ISolarEngine
{
    void TrackAdImpression(AdImpressionAttributes impression);

    void preInitSeSdk(string appKey);

    void initSeSdk(string appKey, SEConfig config);
}

/// <summary>Options of a SolarEngine start; every option but the log switch and the callback keeps its default.</summary>
public sealed class SEConfig
{
    public bool logEnabled;
    public bool isDebugModel;
    public bool isGDPRArea;
    public bool isCoppaEnabled;
    public bool isKidsAppEnabled;
    public bool disableRecordLog;

    /// <summary>Hears the start's code: 0 on success.</summary>
    public Action<int>? initCompletedCallback;
}

/// <summary>The start-up half shared by the desktop client and the test recorder.</summary>
public abstract class SolarEngineClientBase
{
    public List<string> Calls { get; } = new();

    /// <summary>Hears each call as it is made (tests that check the order across clients).</summary>
    public Action<string>? OnCall { get; set; }

    void Record(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }

    /// <summary>The code a start reports; null: the key decides (0 with a key, 1 without).</summary>
    public int? InitCode { get; set; }

    /// <summary>The configuration of the last start.</summary>
    public SEConfig? LastConfig { get; private set; }

    public void preInitSeSdk(string appKey) => Record("preInitSeSdk");

    public void initSeSdk(string appKey, SEConfig config)
    {
        // The key is a secret of the app: recorded as present or not, never as itself.
        Record("initSeSdk key=" + (string.IsNullOrEmpty(appKey) ? "empty" : "set"));
        LastConfig = config;
        int code = InitCode ?? (string.IsNullOrEmpty(appKey) ? 1 : 0);
        Delivery.Later(TimeSpan.Zero, () => config.initCompletedCallback?.Invoke(code));
    }
}

/// <summary>One ad impression report; field names as the SolarEngine service expects them.</summary>
public sealed class AdImpressionAttributes
{
    public string? ad_platform;
    public string? mediation_platform;
    public string? ad_appid;
    public string? ad_id;
    public int ad_type;
    public double ad_ecpm;
    public string? currency_type;
    public bool is_rendered;
    public Dictionary<string, object>? customProperties;

    public AdImpressionAttributes Copy() => (AdImpressionAttributes)MemberwiseClone();
}

/// <summary>Desktop SolarEngine: each impression lands in the analytics journal and in <see cref="Impressions"/>.</summary>
public sealed class DesktopSolarEngine : SolarEngineClientBase, ISolarEngine
{
    readonly AnalyticsJournal journal;
    readonly List<AdImpressionAttributes> impressions = new();

    public DesktopSolarEngine(AnalyticsJournal journal) => this.journal = journal;

    public IReadOnlyList<AdImpressionAttributes> Impressions => impressions;

    public void TrackAdImpression(AdImpressionAttributes impression)
    {
        var r = impression.Copy();
        impressions.Add(r);
        journal.Append("solar_engine", "ad_impression", w =>
        {
            AnalyticsJournal.WriteValue(w, "ad_platform", r.ad_platform);
            AnalyticsJournal.WriteValue(w, "mediation_platform", r.mediation_platform);
            if (r.ad_appid != null) w.WriteString("ad_appid", r.ad_appid);
            AnalyticsJournal.WriteValue(w, "ad_id", r.ad_id);
            w.WriteNumber("ad_type", r.ad_type);
            w.WriteNumber("ad_ecpm", r.ad_ecpm);
            AnalyticsJournal.WriteValue(w, "currency_type", r.currency_type);
            w.WriteBoolean("is_rendered", r.is_rendered);
            if (r.customProperties != null) AnalyticsJournal.WriteObject(w, "customProperties", r.customProperties);
        });
    }
}

/// <summary>Test SolarEngine: records, writes nothing.</summary>
public sealed class RecordingSolarEngine : SolarEngineClientBase, ISolarEngine
{
    public List<AdImpressionAttributes> Impressions { get; } = new();

    public void TrackAdImpression(AdImpressionAttributes impression) => Impressions.Add(impression.Copy());
}
