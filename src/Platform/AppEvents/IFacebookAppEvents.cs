using Erasewise.Platform.Firebase;

namespace Erasewise.Platform.AppEvents;

/// <summary>The Facebook client: its start at launch and the app events revenue reports send.</summary>
public interface IFacebookAppEvents
{
    void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters);

    bool IsInitialized { get; }

    void ActivateApp();

    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs on a later frame, <paramref name="onHideUnity"/> when the game is hidden (false) or shown (true).</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);
}

/// <summary>The start-up half shared by the desktop client and the test recorder.</summary>
public abstract class FacebookClientBase
{
    public List<string> Calls { get; } = new();

    /// <summary>Hears each call as it is made (tests that check the order across clients).</summary>
    public Action<string>? OnCall { get; set; }

    void Record(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }

    public bool IsInitialized { get; protected set; }

    /// <summary>Whether a start succeeds; a failed start leaves the client uninitialised.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>A start that never answers.</summary>
    public bool InitHangs { get; set; }

    public void ActivateApp() => Record("ActivateApp");

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        Record("Init");
        if (InitHangs) return;
        Delivery.Later(TimeSpan.Zero, () =>
        {
            if (InitSucceeds) IsInitialized = true;
            onInitComplete();
        });
    }
}

/// <summary>An app event as a stand-in received it.</summary>
public sealed record AppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>Desktop app events: each lands in the analytics journal and in <see cref="Events"/>.</summary>
public sealed class DesktopFacebookAppEvents : FacebookClientBase, IFacebookAppEvents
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
public sealed class RecordingFacebookAppEvents : FacebookClientBase, IFacebookAppEvents
{
    public List<AppEvent> Events { get; } = new();

    public void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters) =>
        Events.Add(new AppEvent(name, valueToSum, new Dictionary<string, object>(parameters)));
}
