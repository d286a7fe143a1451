using Erasewise.Platform.Firebase;

namespace Erasewise.Platform.SolarEngine;

/// <summary>The SolarEngine analytics client, as far as revenue reports use it.</summary>
public interface ISolarEngine
{
    void TrackAdImpression(AdImpressionAttributes impression);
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
public sealed class DesktopSolarEngine : ISolarEngine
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
public sealed class RecordingSolarEngine : ISolarEngine
{
    public List<AdImpressionAttributes> Impressions { get; } = new();

    public void TrackAdImpression(AdImpressionAttributes impression) => Impressions.Add(impression.Copy());
}
