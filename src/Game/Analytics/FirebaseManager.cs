using Erasewise.Engine;

namespace Orvane.Services.Firebase
{
    /// <summary>Firebase hub: the fetch events and the reload the connectivity monitor uses.</summary>
    public static partial class FirebaseManager
    {
        static FirebaseManager() => GameEngine.RegisterStaticReset(() =>
        {
            OnFetchCompleted = null;
            OnFetchFailed = null;
        });

        public static Action? OnFetchCompleted { get; set; }

        public static Action? OnFetchFailed { get; set; }

        /// <summary>After a failed fetch, a reconnection starts the cycle again.</summary>
        public static void CheckReloadRemoteConfig()
        {
        }

        /// <summary>The configured default of "CHECK_INTERNET".</summary>
        public static bool GetDefaultCheckInternet() => true;
    }
}
