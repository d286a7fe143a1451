using Erasewise.Platform.Firebase;

namespace Erasewise.Platform.AppEvents;

/// <summary>The Facebook app-events client, as far as revenue reports use it.</summary>
public interface IFacebookAppEvents
{
    void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters);
}

/// <summary>An app event as a stand-in received it.</summary>
public sealed record AppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>Desktop app events: each lands in the analytics journal and in <see cref="Events"/>.</summary>
public sealed class DesktopFacebookAppEvents : IFacebookAppEvents
{
    readonly AnalyticsJournal journal;
    readonly List<AppEvent> events = new();

    public DesktopFacebookAppEvents(AnalyticsJournal journal) => this.journal = journal;

    public IReadOnlyList<AppEvent> Events => events;

    public void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters)
    {
        var copy = new Dictionary<string, object>(parameters);
        events.Add(new AppEvent(name, valueToSum, copy));
        journal.Append("app_events", name, w =>
        {
            if (valueToSum is { } v) w.WriteNumber("valueToSum", v);
            AnalyticsJournal.WriteObject(w, "params", copy);
        });
    }
}

/// <summary>Test app events: records, writes nothing.</summary>
public sealed class RecordingFacebookAppEvents : IFacebookAppEvents
{
    public List<AppEvent> Events { get; } = new();

    public void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters) =>
        Events.Add(new AppEvent(name, valueToSum, new Dictionary<string, object>(parameters)));
}
