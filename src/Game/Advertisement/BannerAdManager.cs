namespace Orvane.Services.Advertisement
{
    /// <summary>Banner format manager.</summary>
    public static partial class BannerAdManager
    {
        /// <summary>Whether a banner unit of that placement exists.</summary>
        public static bool Contain(string name) => listBannerAd.Exists(u => u.Name == name);

        /// <summary>A unit of that name exists and is loaded.</summary>
        public static bool CheckAdReadyToShow(string name) => false;

        /// <summary>Shows the banner of a placement; nothing to show without a unit.</summary>
        public static void ShowBanner(string adName)
        {
        }

        /// <summary>Hides the current banner, if any.</summary>
        public static void HideCurrentBanner()
        {
        }
    }
}
