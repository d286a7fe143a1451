using System.Text.Json.Serialization;
using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The "AdvertisementSettings" asset: both request groups and the ad layer's switches.</summary>
    [Serializable]
    public class AdvertisementSettings
    {
        public const string SettingsResDir = "Assets/Orvane/Advertisement/Resources";
        public const string SettingsFile = "AdvertisementSettings";
        public const string SettingsFileExtension = ".asset";

        // An asset left at its defaults has empty groups and every flag false.
        public LoadAdGroup adsOrderPriority = new();
        public LoadAdGroup adsOrderNormal = new();
        public bool isTestMode;
        public bool noAds;
        public bool freeReward;
        public bool waitingInBackgroundShowOnresume;
        public bool checkTestDevice;

        [JsonIgnore] public LoadAdGroup AdsOrderPriority { get => adsOrderPriority; set => adsOrderPriority = value; }
        [JsonIgnore] public LoadAdGroup AdsOrderNormal { get => adsOrderNormal; set => adsOrderNormal = value; }
        [JsonIgnore] public bool IsTestMode { get => isTestMode; set => isTestMode = value; }
        [JsonIgnore] public bool NoAds { get => noAds; set => noAds = value; }
        [JsonIgnore] public bool FreeReward { get => freeReward; set => freeReward = value; }
        [JsonIgnore] public bool WaitingInBackgroundShowOnresume { get => waitingInBackgroundShowOnresume; set => waitingInBackgroundShowOnresume = value; }
        [JsonIgnore] public bool CheckTestDevice { get => checkTestDevice; set => checkTestDevice = value; }

        public const string NotFoundError = "Orvane SDK: Advertisement settings not found. Please select taskbar Orvane/Advertisement Settings to create one";

        /// <summary>
        /// Loads the asset from the resources; a missing file logs the not-found error, a malformed one an error
        /// naming the fault, and both give null so the game runs without ads.
        /// </summary>
        public static AdvertisementSettings? Load()
        {
            var asset = Resources.Load<TextAsset>(SettingsFile);
            if (asset == null)
            {
                Log.Error(NotFoundError);
                return null;
            }
            if (!JsonRecords.TryRead<AdvertisementSettings>(asset.text, out var settings, out var error) || settings == null)
            {
                Log.Error("Orvane SDK: Advertisement settings could not be read (" + (error ?? "the file holds null") + "); ads are off");
                return null;
            }
            return settings.Repaired();
        }

        /// <summary>A group or list the file left out reads as empty, as a fresh asset's would.</summary>
        internal AdvertisementSettings Repaired()
        {
            adsOrderPriority = (adsOrderPriority ?? new LoadAdGroup()).Repaired();
            adsOrderNormal = (adsOrderNormal ?? new LoadAdGroup()).Repaired();
            return this;
        }
    }

    /// <summary>The requests of one group, one ordered list per format.</summary>
    [Serializable]
    public class LoadAdGroup
    {
        public List<BannerAdRequest> listBannerOrder = new();
        public List<AdRequestInfo> listInterOrder = new();
        public List<AdRequestInfo> listRewardedOrder = new();
        public List<AppOpenAdRequest> listAOAOrder = new();
        public List<NativeAdRequest> listNativeOrder = new();
        public List<NativeOverlaysAdRequest> listNativeOverlayOrder = new();

        /// <summary>The number of requests in the six lists now.</summary>
        [JsonIgnore]
        public int TotalAdsCount => listBannerOrder.Count + listInterOrder.Count + listRewardedOrder.Count
            + listAOAOrder.Count + listNativeOrder.Count + listNativeOverlayOrder.Count;

        /// <summary>New lists holding the same request records.</summary>
        public LoadAdGroup Clone() => new()
        {
            listBannerOrder = new(listBannerOrder),
            listInterOrder = new(listInterOrder),
            listRewardedOrder = new(listRewardedOrder),
            listAOAOrder = new(listAOAOrder),
            listNativeOrder = new(listNativeOrder),
            listNativeOverlayOrder = new(listNativeOverlayOrder),
        };

        internal LoadAdGroup Repaired()
        {
            listBannerOrder = Clean(listBannerOrder);
            listInterOrder = Clean(listInterOrder);
            listRewardedOrder = Clean(listRewardedOrder);
            listAOAOrder = Clean(listAOAOrder);
            listNativeOrder = Clean(listNativeOrder);
            listNativeOverlayOrder = Clean(listNativeOverlayOrder);
            return this;
        }

        static List<T> Clean<T>(List<T>? list) where T : AdRequestInfo
        {
            list ??= new List<T>();
            list.RemoveAll(r => r == null);
            foreach (var r in list) r.Repair();
            return list;
        }
    }
}
