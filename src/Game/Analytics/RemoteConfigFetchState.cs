namespace Orvane.Services.Firebase
{
    /// <summary>Outcome of the last remote-config fetch.</summary>
    public enum RemoteConfigFetchState
    {
        Waiting = 0,
        Success = 1,
        Failure = 2,
    }
}
