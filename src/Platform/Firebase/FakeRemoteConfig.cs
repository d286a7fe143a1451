namespace Erasewise.Platform.Firebase;

/// <summary>How a scripted fetch task ends.</summary>
public enum FetchTaskOutcome
{
    Completed,
    Cancelled,
    Faulted,
}

/// <summary>
/// Scriptable remote config for tests: the fetch task's outcome, the info it leaves (or an info read
/// that throws), the server values, and fetches held open until the test releases them.
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    readonly List<TaskCompletionSource> held = new();
    ConfigInfo info = ConfigInfo.NoFetchYet;

    public FetchTaskOutcome Outcome { get; set; } = FetchTaskOutcome.Completed;

    /// <summary>The info a finished fetch leaves behind.</summary>
    public ConfigInfo InfoAfterFetch { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, default);

    public bool InfoThrows { get; set; }

    public Dictionary<string, string> ServerValues { get; } = new(StringComparer.Ordinal);

    public bool ActivateResult { get; set; } = true;

    /// <summary>When set, fetch tasks stay pending until <see cref="ReleaseFetches"/>.</summary>
    public bool HoldFetches { get; set; }

    /// <summary>Each defaults hand-over, as key/value pairs in the order given.</summary>
    public List<List<KeyValuePair<string, object>>> DefaultsCalls { get; } = new();

    public List<TimeSpan> FetchCalls { get; } = new();

    /// <summary>Called inside each defaults hand-over, on the thread that made it.</summary>
    public Action? DefaultsHandedOver { get; set; }

    public int ActivateCount { get; private set; }

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        DefaultsCalls.Add(values.ToList());
        DefaultsHandedOver?.Invoke();
        defaults.Clear();
        foreach (var (key, value) in values) defaults[key] = ConfigValue.TextOf(value);
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCalls.Add(cacheExpiration);
        var tcs = new TaskCompletionSource();
        if (HoldFetches) held.Add(tcs);
        else Finish(tcs);
        return tcs.Task;
    }

    /// <summary>Lets every held fetch finish with the current script.</summary>
    public void ReleaseFetches()
    {
        var waiting = held.ToArray();
        held.Clear();
        foreach (var t in waiting) Finish(t);
    }

    /// <summary>Lets the oldest held fetch finish with the current script.</summary>
    public void ReleaseOldestFetch()
    {
        var first = held[0];
        held.RemoveAt(0);
        Finish(first);
    }

    public int HeldFetches => held.Count;

    void Finish(TaskCompletionSource task)
    {
        info = InfoAfterFetch;
        switch (Outcome)
        {
            case FetchTaskOutcome.Cancelled: task.SetCanceled(); break;
            case FetchTaskOutcome.Faulted: task.SetException(new RemoteConfigFetchException("scripted fault")); break;
            default: task.SetResult(); break;
        }
    }

    public Task<bool> ActivateAsync()
    {
        ActivateCount++;
        foreach (var (k, v) in ServerValues) active[k] = v;
        return Task.FromResult(ActivateResult);
    }

    public ConfigInfo Info => InfoThrows ? throw new InvalidOperationException("scripted info failure") : info;

    public IEnumerable<string> Keys => defaults.Keys.Union(active.Keys).ToArray();

    public ConfigValue GetValue(string key) =>
        new(active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : "");
}
