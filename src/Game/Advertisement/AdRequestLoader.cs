/*
 * Builds the ad units of a group from its configured request lists. RequestGroup passes each
 * non-empty list to the manager of that format, whose RequestAd calls the shared RequestAds with
 * delegates for its own test request, unit class, unit list and setup. RequestAds edits the list
 * it is given, so a caller hands over one that may lose entries. The managers keep their units in
 * static lists, and a static field beside each list registers its clearing with the engine's
 * static reset.
 */
using Erasewise.Engine;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;

namespace Orvane.Services.Advertisement
{
    /// <summary>Turns the configured requests of one format into units: remote override, test mode, network filter, then the unit.</summary>
    public static class AdRequestLoader
    {
        /// <summary>
        /// Requests one group: banner, interstitial, app-open, native and native overlay (not with no-ads), then
        /// rewarded; a format whose list is empty is skipped.
        /// </summary>
        public static void RequestGroup(LoadAdGroup group, bool noAds)
        {
            if (!noAds)
            {
                if (group.listBannerOrder.Count > 0) BannerAdManager.RequestAd(group.listBannerOrder);
                if (group.listInterOrder.Count > 0) InterstitialAdManager.RequestAd(group.listInterOrder);
                if (group.listAOAOrder.Count > 0) AppOpenAdManager.RequestAd(group.listAOAOrder);
                if (group.listNativeOrder.Count > 0) NativeAdManager.RequestAd(group.listNativeOrder);
                if (group.listNativeOverlayOrder.Count > 0) NativeOverlayAdManager.RequestAd(group.listNativeOverlayOrder);
            }
            if (group.listRewardedOrder.Count > 0) RewardedAdManager.RequestAd(group.listRewardedOrder);
        }

        /// <summary>Walks the list from its last entry to its first, so removals leave the entries still to visit in place.</summary>
        internal static void RequestAds<TReq, TUnit>(List<TReq> listAdRequest, Action<TReq> testCreator, Func<TUnit> newUnit,
            Action<TUnit> addUnit, Action<TUnit, TReq> setup) where TReq : AdRequestInfo where TUnit : AdBase
        {
            // For requests A, B, C the loop visits C, B, A; dropping B at index 1 moves C down but
            // leaves A at 0. Units are added as they are made, so the manager's list ends up in
            // the reverse of the configured order: C, then A.
            for (int index = listAdRequest.Count - 1; index >= 0; index--)
            {
                var request = listAdRequest[index];
                if (FirebaseManager.FetchState == RemoteConfigFetchState.Success) ApplyRemoteValue(request);
                if (AdsUtilities.IsTestMode) testCreator(request);
                if (request.adNetwork != AdNetwork.Admob)
                {
                    // Removal comes before the event because CheckRequestRemoved in AdsUtilities
                    // compares its loaded count with the group's live TotalAdsCount; raised first,
                    // the event would show it the old total.
                    listAdRequest.RemoveAt(index);
                    AdRequestInfo.OnAdRequestRemoved?.Invoke();
                    continue;
                }
                var unit = newUnit();
                // Listed before setup, so code that setup reaches already finds the unit in its
                // manager's list.
                addUnit(unit);
                setup(unit, request);
            }
        }

        /// <summary>
        /// Overrides one request from remote config. A failed read or too few fields leaves the
        /// configured values as they were, and the loop goes on with the request.
        /// </summary>
        static void ApplyRemoteValue(AdRequestInfo request)
        {
            var key = request.adRCKey != "" ? request.adRCKey : request.adName;
            string value;
            try
            {
                value = FirebasePlatform.RemoteConfig.GetValue(key).StringValue;
            }
            catch (Exception e)
            {
                Log.Warning("Orvane SDK: remote ad value of " + key + " not read: " + e.Message);
                return;
            }
            // "a,b" splits into two fields and is ignored; "a,b,c" gives three and goes to
            // UpdateInfo, as does a longer value with its extra fields.
            var fields = value.Split(',');
            if (fields.Length >= 3) request.UpdateInfo(fields);
        }
    }

    public static partial class BannerAdManager
    {
        public static readonly List<BannerAd> listBannerAd = new();
        /// <summary>
        /// Must stay below the list: static initializers of a class run in the order they are
        /// written, so placed above it this one would be handed a null list.
        /// </summary>
        internal static readonly bool bannerUnitsReset = UnitLists.RegisterReset(listBannerAd);

        public static void RequestAd(List<BannerAdRequest> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateBannerTestAd(), () => new BannerAdAdmob(), listBannerAd.Add, (u, r) => u.Setup(r));
    }

    public static partial class InterstitialAdManager
    {
        public static readonly List<InterstitialAd> listInterAd = new();
        internal static readonly bool interUnitsReset = UnitLists.RegisterReset(listInterAd);

        public static void RequestAd(List<AdRequestInfo> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateInterstitialTestAd(), () => new InterstitialAdAdmob(), listInterAd.Add, (u, r) => u.Setup(r));
    }

    public static partial class AppOpenAdManager
    {
        public static readonly List<AppOpenAd> listAppOpenAd = new();
        internal static readonly bool appOpenUnitsReset = UnitLists.RegisterReset(listAppOpenAd);

        public static void RequestAd(List<AppOpenAdRequest> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateAppOpenTestAd(), () => new AppOpenAdAdmob(), listAppOpenAd.Add, (u, r) => u.Setup(r));
    }

    public static partial class NativeAdManager
    {
        public static readonly List<NativeAd> listNativeAd = new();
        internal static readonly bool nativeUnitsReset = UnitLists.RegisterReset(listNativeAd);

        public static void RequestAd(List<NativeAdRequest> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateNativeTestAd(), () => new NativeAdAdmob(), listNativeAd.Add, (u, r) => u.Setup(r));
    }

    public static partial class NativeOverlayAdManager
    {
        public static readonly List<NativeOverlayAd> listNativeOverlayAd = new();
        internal static readonly bool overlayUnitsReset = UnitLists.RegisterReset(listNativeOverlayAd);

        public static void RequestAd(List<NativeOverlaysAdRequest> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateNativeVideoTestAd(), () => new NativeOverlayAdAdmob(), listNativeOverlayAd.Add, (u, r) => u.Setup(r));
    }

    public static partial class RewardedAdManager
    {
        public static readonly List<RewardedAd> listRewardedAd = new();
        internal static readonly bool rewardedUnitsReset = UnitLists.RegisterReset(listRewardedAd);

        /// <summary>
        /// Interstitial requests have this same plain AdRequestInfo type, so in test mode the
        /// creator passed here is what tells the two formats apart.
        /// </summary>
        public static void RequestAd(List<AdRequestInfo> listAdRequest) =>
            AdRequestLoader.RequestAds(listAdRequest, r => r.CreateRewardedTestAd(), () => new RewardedAdAdmob(), listRewardedAd.Add, (u, r) => u.Setup(r));
    }

    /// <summary>The managers' unit lists grow for the whole run; tests start each engine with them empty.</summary>
    internal static class UnitLists
    {
        /// <summary>
        /// Returns true only so that a static field initializer can call it. The registered
        /// delegate is bound to this one list instance, so a manager has to keep the same list.
        /// </summary>
        internal static bool RegisterReset<T>(List<T> list)
        {
            GameEngine.RegisterStaticReset(list.Clear);
            return true;
        }
    }
}
