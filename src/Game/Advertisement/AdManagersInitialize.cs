namespace Orvane.Services.Advertisement
{
    // Start-up hooks of the format managers; each format registers its listeners here as it is built.
    public static partial class BannerAdManager { public static void Initialize() { } }
    public static partial class InterstitialAdManager { public static void Initialize() { } }
    public static partial class RewardedAdManager { public static void Initialize() { } }
    public static partial class AppOpenAdManager { public static void Initialize() { } }
    public static partial class NativeAdManager { public static void Initialize() { } }
}
