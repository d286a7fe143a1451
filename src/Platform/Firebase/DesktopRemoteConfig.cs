/*
 * Plays a remote-config server in memory. A fetch waits out the latency, then either leaves the
 * configured values in a waiting set or records why it failed and, in most cases, throws. Fetched
 * values stay invisible to GetValue until ActivateAsync swaps them in, so callers fetch, activate,
 * then read. Defaults answer keys the active set lacks, and one lock guards the three dictionaries
 * and the fetch info.
 */
using Erasewise.Platform.Network;

namespace Erasewise.Platform.Firebase;

/// <summary>
/// Remote config served from services.json. Fetches answer after the configured latency on the
/// clock passed in, so their continuations never run inside the call that started them.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfig
{
    readonly object gate = new();
    readonly RemoteConfigServiceConfig config;
    readonly Func<TimeSpan, Task> delay;
    readonly Func<DateTime> now;
    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means no fetched set is waiting for activation.
    /// </summary>
    Dictionary<string, string>? fetched;
    ConfigInfo info = ConfigInfo.NoFetchYet;
    DateTime? lastFetchAt;

    public static readonly string[] FailureWords = { "", "error", "throttled", "pending", "cancelled" };

    readonly string failure;

    public DesktopRemoteConfig(RemoteConfigServiceConfig config, Func<TimeSpan, Task> delay, Func<DateTime>? now = null, Action<string>? reportError = null)
    {
        this.config = config;
        this.delay = delay;
        this.now = now ?? (() => DateTime.Now);
        Offline = config.Offline;
        failure = ParseFailure(config.Failure, reportError ?? (m => Erasewise.Engine.Log.Error(m)));
    }

    /// <summary>Switchable while running, so a person can try the failure road by hand.</summary>
    public bool Offline { get; set; }

    /// <summary>The simulated network state (F9, connectivity.offline): the server cannot be reached while it is off.</summary>
    public Func<bool> NetworkOffline { get; set; } = () => NetworkPlatform.Source is DesktopNetworkStatus { SimulatedOffline: true };

    // Any letter case is taken; a word it does not know is said and fails the fetch, as the other stand-ins do.
    static string ParseFailure(string? text, Action<string> reportError)
    {
        // Null or blank text becomes "", which is in the list and means no scripted failure; "
        // Throttled " becomes "throttled".
        var word = (text ?? "").Trim().ToLowerInvariant();
        if (Array.IndexOf(FailureWords, word) >= 0) return word;
        reportError("services.json: unknown remoteConfig failure \"" + text + "\" (known: error, throttled, pending, cancelled); every fetch fails with an error");
        return "error";
    }

    public int FetchCount { get; private set; }

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        // Clearing and refilling under one lock keeps a reader from seeing half the defaults; keys
        // left out of the new set are dropped.
        lock (gate)
        {
            defaults.Clear();
            foreach (var (key, value) in values) defaults[key] = ConfigValue.TextOf(value);
        }
        return Task.CompletedTask;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCount++;
        var started = now();
        // The window runs from the last admitted fetch, because a throttled one leaves lastFetchAt
        // alone. With ThrottleSeconds 10 and a fetch at 0 s, one at 4 s is refused with end time
        // 10 s, and one at exactly 10 s goes through.
        if (config.ThrottleSeconds > 0 && lastFetchAt is { } last && started < last.AddSeconds(config.ThrottleSeconds))
        {
            var end = last.AddSeconds(config.ThrottleSeconds);
            await delay(Latency);
            SetInfo(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, end));
            throw new RemoteConfigFetchException("Fetch throttled");
        }
        // Set before the wait, so a fetch that later fails still opens the throttle window, and so
        // does one still in flight.
        lastFetchAt = started;
        await delay(Latency);

        // Read after the wait, so going offline during the latency fails a fetch already under
        // way. This test also comes before the scripted words, so offline wins over "throttled" or
        // "pending".
        bool offline = Offline || NetworkOffline();
        if (offline || config.Values == null || failure == "error")
        {
            SetInfo(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default));
            throw new RemoteConfigFetchException(offline ? "No network" : "The server did not answer");
        }
        switch (failure)
        {
            case "throttled":
                SetInfo(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled,
                    now().AddSeconds(config.ThrottleSeconds > 0 ? config.ThrottleSeconds : 60)));
                throw new RemoteConfigFetchException("Fetch throttled");
            // Ends without an exception and stores no values; only Info tells the caller that this
            // was not a success.
            case "pending":
                SetInfo(new ConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, default));
                return;
            case "cancelled":
                SetInfo(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default));
                throw new OperationCanceledException("Fetch cancelled");
        }
        lock (gate)
        {
            // A copy, so activation never hands out the configuration's own dictionary, and keys
            // compare by exact case.
            fetched = new Dictionary<string, string>(config.Values, StringComparer.Ordinal);
            info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default);
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            // The whole set is replaced, not merged: a key missing from the new fetch falls back
            // to its default. A second call without another successful fetch returns false.
            active = fetched;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigInfo Info { get { lock (gate) return info; } }

    public IEnumerable<string> Keys
    {
        // Union is lazy, so ToArray must run inside the lock or the dictionaries would be read
        // after its release.
        get { lock (gate) return defaults.Keys.Union(active.Keys).ToArray(); }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return new ConfigValue(v);
            return new ConfigValue(defaults.TryGetValue(key, out var d) ? d : "");
        }
    }

    TimeSpan Latency => TimeSpan.FromSeconds(Math.Max(0, config.LatencySeconds));

    void SetInfo(ConfigInfo value)
    {
        lock (gate) info = value;
    }
}
