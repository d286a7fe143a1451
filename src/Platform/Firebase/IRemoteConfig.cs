namespace Erasewise.Platform.Firebase;

/// <summary>The remote-config client: defaults, fetch, activation and values by key.</summary>
public interface IRemoteConfig
{
    /// <summary>Hands over the defaults that answer keys the server does not set.</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Fetches from the server unless a cached result is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when something changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>What the last fetch did.</summary>
    ConfigInfo Info { get; }

    /// <summary>Every key with a value: the defaults and the activated values.</summary>
    IEnumerable<string> Keys { get; }

    /// <summary>The activated value of the key, else its default, else an empty value.</summary>
    ConfigValue GetValue(string key);
}

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>State of the last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime)
{
    public static readonly ConfigInfo NoFetchYet = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, default);
}

/// <summary>A fetch the server refused or could not answer.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message) : base(message) { }
}
