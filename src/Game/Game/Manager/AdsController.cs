using Erasewise.Engine;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

/// <summary>Decides which ad each moment of the game asks for.</summary>
public static class AdsController
{
    static AdsController() => GameEngine.RegisterStaticReset(Reset);

    public static int LevelCount;
    static int distanceInter, startInterF, startInterS;
    static int startBannerCollapPlay, startBannerCollapResult, distanceBannerCollapPlay, distanceBannerCollapResult;
    static int startNativePlay, startNativeResult, distanceNativePlay, distanceNativeResult;
    static int playAdsType, resultAdsType;
    static bool typeOfInterNext;

    /// <summary>The ad layer the policy talks to.</summary>
    public static IAdLayer Ads { get; set; } = new AdManagers();

    /// <summary>Where the remote values come from; tests script them.</summary>
    internal static Func<string, int> IntValue { get; set; } = FirebaseManager.GetRemoteConfigIntValue;
    internal static Func<string, bool> BoolValue { get; set; } = FirebaseManager.GetRemoteConfigBooleanValue;

    internal static void Reset()
    {
        LevelCount = 0;
        distanceInter = startInterF = startInterS = 0;
        startBannerCollapPlay = startBannerCollapResult = distanceBannerCollapPlay = distanceBannerCollapResult = 0;
        startNativePlay = startNativeResult = distanceNativePlay = distanceNativeResult = 0;
        playAdsType = resultAdsType = 0;
        typeOfInterNext = false;
        Ads = new AdManagers();
        IntValue = FirebaseManager.GetRemoteConfigIntValue;
        BoolValue = FirebaseManager.GetRemoteConfigBooleanValue;
    }

    // Snapshot of the fields, in reading order, for tests and diagnostics.
    internal static (bool typeOfInterNext, int[] ints) Values => (typeOfInterNext, new[]
    {
        distanceInter, startInterF, startInterS, startBannerCollapPlay, startBannerCollapResult,
        distanceBannerCollapPlay, distanceBannerCollapResult, startNativePlay, startNativeResult,
        distanceNativePlay, distanceNativeResult, playAdsType, resultAdsType,
    });

    /// <summary>Reads the remote values; a key that cannot be read is logged and keeps its default, the others still load.</summary>
    public static void OnInit()
    {
        typeOfInterNext = ReadBool(RemoteKeys.INTER_RESULT_DEFAULT);
        distanceInter = ReadInt(RemoteKeys.RELOAD_INTER_PLAY);
        startInterF = ReadInt(RemoteKeys.START_INTER);
        startInterS = ReadInt(RemoteKeys.START_INTER_SS_2);
        startBannerCollapPlay = ReadInt(RemoteKeys.START_COLLAP_PLAY);
        startBannerCollapResult = ReadInt(RemoteKeys.START_COLLAP_RESULT);
        distanceBannerCollapPlay = ReadInt(RemoteKeys.RELOAD_BANNER_PLAY);
        distanceBannerCollapResult = ReadInt(RemoteKeys.RELOAD_BANNER_COLLAP_RESULT);
        startNativePlay = ReadInt(RemoteKeys.START_NATIVE_PLAY);
        startNativeResult = ReadInt(RemoteKeys.START_NATIVE_RESULT);
        distanceNativePlay = ReadInt(RemoteKeys.RELOAD_NATIVE_PLAY);
        distanceNativeResult = ReadInt(RemoteKeys.RELOAD_NATIVE_COLLAP_RESULT);
        playAdsType = ReadInt(RemoteKeys.PLAY_ADS);
        resultAdsType = ReadInt(RemoteKeys.RESULT_ADS);
    }

    static int ReadInt(string key)
    {
        try { return IntValue(key); }
        catch (Exception e)
        {
            Log.Error("Ad policy: " + key + " unreadable (" + e.Message + "); using 0");
            return 0;
        }
    }

    static bool ReadBool(string key)
    {
        try { return BoolValue(key); }
        catch (Exception e)
        {
            Log.Error("Ad policy: " + key + " unreadable (" + e.Message + "); using false");
            return false;
        }
    }

    /// <summary>Due at n from start s every |d|; a distance of 0 is due only at the start itself.</summary>
    public static bool Cadence(int n, int s, int d)
    {
        long dist = Math.Abs((long)d);
        if (dist == 0) return n == s;
        return n >= s && ((long)n - s) % dist == 0;
    }

    static bool FirstPlay => PrefManager.instance is { } p && p.firstPlay;

    /// <summary>The between-levels interstitial gate; runs the action exactly once.</summary>
    public static void ShowInterNext(bool isShowWinPop, NativeAdContent? adContent, Action? action)
    {
        bool ran = false;
        void Once()
        {
            if (ran) return;
            ran = true;
            action?.Invoke();
        }

        var ads = Ads;
        bool due = isShowWinPop == typeOfInterNext && !ads.IsTestDevice
            && Cadence(LevelCount, FirstPlay ? startInterF : startInterS, distanceInter);
        if (!due)
        {
            Once();
            return;
        }

        // Remember whether the full-screen native took over the action, so the close cannot run it again.
        bool nativeTook = false;
        bool FullNativeAvailable() => ads.NativeContain(AdKeys.NATIVE_FULL_RESULT) && ads.NativeReady(AdKeys.NATIVE_FULL_RESULT);
        ads.ShowInterstitial(AdKeys.INTER_NEXT,
            () =>
            {
                if (ads.IsTestDevice || !FullNativeAvailable()) return;
                nativeTook = true;
                ads.ShowNative(AdKeys.NATIVE_FULL_RESULT, adContent, null, hideAds, _ => Once());
            },
            showed =>
            {
                if (nativeTook) return;
                if (!showed && !ads.IsTestDevice && FullNativeAvailable())
                {
                    nativeTook = true;
                    ads.ShowNative(AdKeys.NATIVE_FULL_RESULT, adContent, null, hideAds, _ => Once());
                    return;
                }
                Once();
            });
    }

    /// <summary>Puts up the play screen's ad.</summary>
    public static void CheckShowAdsPlay(NativeAdContent? normalNative, NativeAdContent? collapNative) =>
        CheckShowAds(AdKeys.NATIVE_RESULT, playAdsType, AdKeys.NATIVE_PLAY, normalNative, collapNative,
            Cadence(LevelCount, startNativePlay, distanceNativePlay),
            Cadence(LevelCount, startBannerCollapPlay, distanceBannerCollapPlay), AdKeys.BANNER_COLLAP_PLAY, AdKeys.BANNER_PLAY);

    /// <summary>Puts up the result screen's ad.</summary>
    public static void CheckShowAdsResult(NativeAdContent? normalNative, NativeAdContent? collapNative) =>
        CheckShowAds(AdKeys.NATIVE_PLAY, resultAdsType, AdKeys.NATIVE_RESULT, normalNative, collapNative,
            Cadence(LevelCount, startNativeResult, distanceNativeResult),
            Cadence(LevelCount, startBannerCollapResult, distanceBannerCollapResult), AdKeys.BANNER_COLLAP_RESULT, AdKeys.BANNER_RESULT);

    static void CheckShowAds(string otherNative, int kind, string native, NativeAdContent? normal, NativeAdContent? collap,
        bool nativeCollapDue, bool bannerCollapDue, string collapBanner, string banner)
    {
        var ads = Ads;
        ads.HideNative(otherNative);
        if (kind == 0 || kind == 1 && ads.IsTestDevice)
        {
            ads.HideCurrentBanner();
            return;
        }
        if (kind == 1)
        {
            ads.ShowNative(native, normal, nativeCollapDue ? collap : null, ads.HideCurrentBanner, null);
            return;
        }
        ads.ShowBanner(bannerCollapDue && ads.BannerContain(collapBanner) ? collapBanner : banner);
    }

    /// <summary>Shows a native ad into a view, with no collapsible view and no closed callback.</summary>
    public static void ShowNative(string name, NativeAdContent? adContent, Action? OnShowAds) =>
        Ads.ShowNative(name, adContent, null, OnShowAds, null);

    /// <summary>Hides the banner and the play and result natives.</summary>
    public static void hideAds()
    {
        var ads = Ads;
        ads.HideCurrentBanner();
        ads.HideNative(AdKeys.NATIVE_PLAY);
        ads.HideNative(AdKeys.NATIVE_RESULT);
    }

    /// <summary>The rewarded placement is configured (not necessarily loaded).</summary>
    public static bool hasReward(string name) => Ads.RewardedContain(name);

    /// <summary>Shows a rewarded ad; the action runs only when the reward was earned.</summary>
    public static void ShowRewarded(string name, Action? action) =>
        Ads.ShowRewarded(name, earned =>
        {
            if (earned) action?.Invoke();
        });
}
