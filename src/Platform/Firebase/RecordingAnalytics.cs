/*
 * Appends events to a public list in call order, copying the parameter array so that later changes
 * by the caller do not show.
 */
namespace Erasewise.Platform.Firebase;

/// <summary>Test analytics: records every event, writes nothing.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void LogEvent(string name) => Events.Add(new AnalyticsEvent(name, Array.Empty<AnalyticsParameter>()));

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add(new AnalyticsEvent(name, parameters.ToArray()));
}
