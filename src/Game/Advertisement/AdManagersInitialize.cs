namespace Orvane.Services.Advertisement
{
    // Start-up hooks of the format managers still to be built; each registers its listeners here.
    public static partial class BannerAdManager { public static void Initialize() { } }
    public static partial class NativeAdManager { public static void Initialize() { } }
}
