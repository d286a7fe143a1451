using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Native format manager.</summary>
    public static partial class NativeAdManager
    {
        /// <summary>Whether a native unit of that placement exists.</summary>
        public static bool Contain(string name) => listNativeAd.Exists(u => u.Name == name);

        /// <summary>Whether the placement's unit holds a loaded ad that a view can show now.</summary>
        public static bool IsAdReady(string name) => false;

        /// <summary>Shows the placement's ad into a view; without a unit the closed callback hears false on a later frame.</summary>
        public static void ShowNative(string name, NativeAdContent? normalContent, NativeAdContent? collapContent,
            Action? actShowed, Action<bool>? actClosed)
        {
            MainThread.Post(() => actClosed?.Invoke(false));
        }

        /// <summary>Hides the placement's ad, if one is showing.</summary>
        public static void HideNative(string name)
        {
        }
    }
}
