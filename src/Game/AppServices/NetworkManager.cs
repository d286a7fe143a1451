using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Connectivity monitor: the internet check and the connection state.</summary>
    public static partial class NetworkManager
    {
        static NetworkManager() => GameEngine.RegisterStaticReset(() => checkInternet = false);

        /// <summary>The no-internet screen may be shown.</summary>
        internal static bool checkInternet;

        public static void SetCheckInternet(bool isCheck)
        {
            checkInternet = isCheck;
        }
    }
}
