using Erasewise.Engine;

namespace Erasewise.Platform.Ads;

/// <summary>
/// The mobile ads client. Every callback and event arrives on the main thread on a later frame, never inside
/// the call that started it; every load ends once (ad, error, or neither); a destroyed ad raises nothing.
/// </summary>
public interface IAdsClient
{
    /// <summary>Deliver ad events on the main thread; recorded, events are always delivered there.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    void SetiOSAppPauseOnBackground(bool pause);

    void Initialize(Action<InitializationStatus> onComplete);

    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);

    void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded);

    /// <summary>The anchored adaptive banner size for a width in dp (<see cref="AdSize.FullWidth"/>: the whole screen).</summary>
    AdSize GetAnchoredAdaptiveBannerSize(int width, AdOrientation orientation);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    INativeAdLoader CreateNativeLoader(string adUnitId);

    void LoadNativeOverlay(string adUnitId, AdRequest request, NativeAdOptions options, Action<INativeOverlayAd?, LoadAdError?> onLoaded);
}

/// <summary>Events every loaded ad object raises.</summary>
public interface IAdEvents
{
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    ResponseInfo GetResponseInfo();
    string GetAdUnitID();
    void Destroy();
}

/// <summary>A loaded full-screen ad; single-use: once shown it cannot show again.</summary>
public interface IFullScreenAd : IAdEvents
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    bool CanShowAd();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> is called when the person has earned it.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}

/// <summary>A banner view at its anchor; a new view shows on load unless it was hidden first.</summary>
public interface IBannerView : IAdEvents
{
    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    AdPosition Position { get; }
    bool IsVisible { get; }
    bool IsLoaded { get; }
    bool IsDestroyed { get; }
    /// <summary>Height in screen pixels as drawn now (0 before it has loaded).</summary>
    float GetHeightInPixels();
}

/// <summary>Loads native ads of one unit id.</summary>
public interface INativeAdLoader
{
    event Action<INativeAd>? OnNativeAdLoaded;
    event Action<LoadAdError>? OnAdFailedToLoad;
    event Action? OnNativeAdClicked;
    event Action? OnNativeAdImpression;
    void LoadAd(AdRequest request);
    string GetAdUnitID();
}

/// <summary>A loaded native ad: texts, textures and asset registrations for the game's own view.</summary>
public interface INativeAd
{
    event Action<AdValue>? OnPaidEvent;
    string GetHeadlineText();
    string GetBodyText();
    string GetAdvertiserText();
    string GetCallToActionText();
    string GetStore();
    string GetPrice();
    double GetStarRating();
    Texture2D? GetIconTexture();
    Texture2D? GetAdChoicesLogoTexture();
    List<Texture2D> GetImageTextures();
    bool RegisterHeadlineTextGameObject(GameObject gameObject);
    bool RegisterBodyTextGameObject(GameObject gameObject);
    bool RegisterAdvertiserTextGameObject(GameObject gameObject);
    bool RegisterCallToActionGameObject(GameObject gameObject);
    bool RegisterIconImageGameObject(GameObject gameObject);
    bool RegisterAdChoicesLogoGameObject(GameObject gameObject);
    /// <summary>Registers image views; the count registered.</summary>
    int RegisterImageGameObjects(List<GameObject> gameObjects);
    /// <summary>A click on a registered asset, as the player's tap on it reports it.</summary>
    void ClickAsset(GameObject gameObject);
    ResponseInfo GetResponseInfo();
    void Destroy();
}

/// <summary>A native ad drawn by the client in a template at an anchor.</summary>
public interface INativeOverlayAd : IAdEvents
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    void RenderTemplate(NativeTemplateStyle style, AdPosition position);
    void Show();
    void Hide();
}
