/*
 * Keeps logged events in memory and appends them to the journal it was given; the name-only
 * overload passes an empty array to the other one.
 */
namespace Erasewise.Platform.Firebase;

/// <summary>Analytics on the desktop: every event lands in the journal and in <see cref="Events"/>.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    readonly AnalyticsJournal journal;
    readonly List<AnalyticsEvent> events = new();

    public DesktopAnalytics(AnalyticsJournal journal) => this.journal = journal;

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // The array is copied, so a caller that reuses its array afterwards does not alter the
        // stored event.
        events.Add(new AnalyticsEvent(name, parameters.ToArray()));
        journal.Append("analytics", name, parameters.Length == 0 ? null : w =>
            AnalyticsJournal.WriteObject(w, "params", parameters.Select(p => KeyValuePair.Create(p.Name, p.Value))));
    }
}
