/*
 * Holds the SolarEngine key in a public field, with a property over the same storage that
 * JsonIgnore keeps from adding a second JSON entry.
 */
using System.Text.Json.Serialization;

namespace Orvane.Services.SolarEngineSDK
{
    /// <summary>The "OVSESettings" asset: the SolarEngine application key.</summary>
    [Serializable]
    public class SolarEngineSettings
    {
        public const string SettingsResDir = "Assets/Orvane/SolarEngine/Resources";
        public const string SettingsFile = "OVSESettings";
        public const string SettingsFileExtension = ".asset";

        public string sdkKey = "";

        [JsonIgnore] public string SdkKey { get => sdkKey; set => sdkKey = value; }
    }
}
