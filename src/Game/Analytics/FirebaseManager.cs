namespace Orvane.Services.Firebase
{
    /// <summary>Stand-in until the remote-config store lands: only what the progress store calls.</summary>
    public static partial class FirebaseManager
    {
        public static Action? OnFetchCompleted { get; set; }
        public static Action? OnFetchFailed { get; set; }

        public static string GetRemoteConfigStringValue(string key) => throw new FormatException("Key " + key + " not exist");
    }
}
