namespace Erasewise.Platform.Firebase;

/// <summary>The "firebase" section of services.json.</summary>
public sealed record FirebaseServiceConfig
{
    /// <summary>What the dependency check answers: a member name of <see cref="DependencyStatus"/>.</summary>
    public string DependencyStatus { get; init; } = nameof(Firebase.DependencyStatus.Available);
}

/// <summary>The "remoteConfig" section of services.json: the desktop server's values and behaviour.</summary>
public sealed record RemoteConfigServiceConfig
{
    /// <summary>Seconds between the fetch call and the server's answer.</summary>
    public double LatencySeconds { get; init; } = 0.8;

    /// <summary>No network: every fetch fails with an error.</summary>
    public bool Offline { get; init; }

    /// <summary>"" (none), "error", "throttled", "pending" or "cancelled": how every fetch ends.</summary>
    public string Failure { get; init; } = "";

    /// <summary>When above 0, a fetch sooner than this after the previous one is throttled.</summary>
    public double ThrottleSeconds { get; init; }

    /// <summary>The server's values as text; absent means the server has nothing and fetches fail.</summary>
    public Dictionary<string, string>? Values { get; init; } = new();
}
