/*
 * Forwards each ad request of the placement policy to the static manager of its format:
 * interstitial, rewarded, banner or native. AdsController holds the policy and talks only to the
 * interface, so a fake put in its Ads property replaces the static managers. The forwarding adds
 * no checks, state or error handling.
 */
using Orvane.Services.Advertisement;

/// <summary>The ad-layer calls the placement policy makes; tests put a scripted fake here.</summary>
public interface IAdLayer
{
    bool IsTestDevice { get; }
    /// <summary>
    /// AdsController runs the game's next step from closed; a false there makes it try the
    /// full-screen native first.
    /// </summary>
    void ShowInterstitial(string name, Action? showed, Action<bool>? closed);
    bool RewardedContain(string name);
    void ShowRewarded(string name, Action<bool> result);
    bool BannerContain(string name);
    void ShowBanner(string name);
    void HideCurrentBanner();
    bool NativeContain(string name);
    bool NativeReady(string name);
    /// <summary>
    /// AdsController passes a null collap when the collapsible view is not due by its cadence.
    /// </summary>
    void ShowNative(string name, NativeAdContent? normal, NativeAdContent? collap, Action? shown, Action<bool>? closed);
    void HideNative(string name);
}

/// <summary>The real format managers.</summary>
public sealed class AdManagers : IAdLayer
{
    public bool IsTestDevice => AdsUtilities.IsTestDevice;
    public void ShowInterstitial(string name, Action? showed, Action<bool>? closed) => InterstitialAdManager.ShowInterstitial(name, showed, closed);
    public bool RewardedContain(string name) => RewardedAdManager.Contain(name);
    public void ShowRewarded(string name, Action<bool> result) => RewardedAdManager.ShowRewarded(name, result);
    public bool BannerContain(string name) => BannerAdManager.Contain(name);
    public void ShowBanner(string name) => BannerAdManager.ShowBanner(name);
    public void HideCurrentBanner() => BannerAdManager.HideCurrentBanner();
    public bool NativeContain(string name) => NativeAdManager.Contain(name);
    public bool NativeReady(string name) => NativeAdManager.IsAdReady(name);
    public void ShowNative(string name, NativeAdContent? normal, NativeAdContent? collap, Action? shown, Action<bool>? closed) =>
        NativeAdManager.ShowNative(name, normal, collap, shown, closed);
    public void HideNative(string name) => NativeAdManager.HideNative(name);
}
