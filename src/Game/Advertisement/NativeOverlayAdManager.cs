namespace Orvane.Services.Advertisement
{
    /// <summary>Native overlay format manager; the game loads overlays but never shows one.</summary>
    public static partial class NativeOverlayAdManager
    {
        /// <summary>Whether an overlay unit of that placement exists.</summary>
        public static bool Contain(string name) => listNativeOverlayAd.Exists(u => u.Name == name);

        /// <summary>Shows the first overlay of that placement; nothing happens when there is none.</summary>
        public static void ShowNativeOverlay(string name) => listNativeOverlayAd.Find(u => u.Name == name)?.ShowAd();
    }
}
