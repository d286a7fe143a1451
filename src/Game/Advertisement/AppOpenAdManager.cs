using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>App-open format manager.</summary>
    public static partial class AppOpenAdManager
    {
        /// <summary>Shows the splash app-open ad; without one the callback hears false on a later frame.</summary>
        public static void ShowAppOpenAd(Action<bool>? actClosed)
        {
            MainThread.Post(() => actClosed?.Invoke(false));
        }
    }
}
