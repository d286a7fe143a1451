using Erasewise.Engine;

namespace Orvane.Services.Firebase
{
    // Minimal stand-in with the one call the level code makes; the analytics hub replaces it.
    public static partial class FirebaseManager
    {
        /// <summary>Sends a parameterless event; every name is also logged at warning level.</summary>
        public static void TrackEvent(string eventName) => Log.Warning(eventName);
    }
}
