/*
 * Holds the Firebase options in public fields whose initialisers double as the defaults of a new
 * asset. The properties below are views over those same fields. Repaired is meant to run after
 * loading, since a loaded asset can leave a reference field null.
 */
using System.Text.Json.Serialization;

namespace Orvane.Services.Firebase
{
    /// <summary>The "FirebaseSettings" asset: the built-in keys and the game's remote defaults.</summary>
    [Serializable]
    public class FirebaseSettings
    {
        public const string SettingsResDir = "Assets/Orvane/Firebase/Resources";
        public const string SettingsFile = "FirebaseSettings";
        public const string SettingsFileExtension = ".asset";

        public bool getTokenFirebase = false;
        public RemoteConfigRequest configTimeWaitingInter = new("TIME_FOR_INTER", "TIME_FOR_INTER", "30");
        public RemoteConfigRequest configCheckInternet = new("CHECK_INTERNET", "CHECK_INTERNET", "true");
        public RemoteConfigRequest configCheckUpdate = new("CHECK_UPDATE", "CHECK_UPDATE", "true");
        public List<RemoteConfigRequest> listRequest = new();

        /// <summary>
        /// Each property shares its field's storage; JsonIgnore keeps the JSON serializer from
        /// handling the same value again under a second name.
        /// </summary>
        [JsonIgnore] public bool GetTokenFirebase { get => getTokenFirebase; set => getTokenFirebase = value; }
        [JsonIgnore] public RemoteConfigRequest ConfigTimeWaitingInter { get => configTimeWaitingInter; set => configTimeWaitingInter = value; }
        [JsonIgnore] public RemoteConfigRequest ConfigCheckInternet { get => configCheckInternet; set => configCheckInternet = value; }
        [JsonIgnore] public RemoteConfigRequest ConfigCheckUpdate { get => configCheckUpdate; set => configCheckUpdate = value; }
        [JsonIgnore] public List<RemoteConfigRequest> ListRequest { get => listRequest; set => listRequest = value; }

        /// <summary>Puts a new asset's value back where a loaded asset left a field empty.</summary>
        internal FirebaseSettings Repaired()
        {
            // A fresh instance supplies the defaults, so they are written once, in the
            // initialisers. Only null is replaced: an entry whose text was edited stays as loaded.
            var fresh = new FirebaseSettings();
            configTimeWaitingInter ??= fresh.configTimeWaitingInter;
            configCheckInternet ??= fresh.configCheckInternet;
            configCheckUpdate ??= fresh.configCheckUpdate;
            listRequest ??= new List<RemoteConfigRequest>();
            // Drops null entries and keeps the order of the rest, so readers can use each entry
            // without a null check.
            listRequest.RemoveAll(r => r == null);
            return this;
        }
    }
}
