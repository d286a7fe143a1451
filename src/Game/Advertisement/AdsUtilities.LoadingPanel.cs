using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    public static partial class AdsUtilities
    {
        /// <summary>Where the loading-ad screen is switched; the services host unless a test records it.</summary>
        internal static Action<bool> LoadingPanel { get; set; } = ToServicesHost;

        // Registered when the class is first used, next to the start-up's own reset.
        internal static readonly bool loadingPanelReset = RegisterLoadingPanelReset();

        static bool RegisterLoadingPanelReset()
        {
            GameEngine.RegisterStaticReset(() =>
            {
                LoadingPanel = ToServicesHost;
                WaitingInBackgroundShowOnresume = false;
            });
            return true;
        }

        /// <summary>The loading-ad screen ("UI/LoadingAd") of the services host, on or off.</summary>
        public static void ShowLoadingPanel(bool isShow) => LoadingPanel(isShow);

        static void ToServicesHost(bool isShow)
        {
            var host = ServicesManager.instance;
            if (host != null) host.ShowLoadingAd(isShow);
        }
    }
}
