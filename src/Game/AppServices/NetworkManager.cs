using Erasewise.Engine;
using Erasewise.Platform.Network;
using Orvane.Services.Firebase;

namespace Orvane.Services.Advertisement
{
    /// <summary>Connectivity monitor: shows the no-internet screen exactly when the check is on and the device is offline.</summary>
    public static class NetworkManager
    {
        static NetworkManager() => GameEngine.RegisterStaticReset(() =>
        {
            checkInternet = false;
            isConnected = false;
        });

        /// <summary>The no-internet screen may be shown.</summary>
        public static bool checkInternet;

        /// <summary>The last report said connected; false until the first report.</summary>
        public static bool isConnected;

        public static bool IsShowingNoInternet => checkInternet && !isConnected;

        /// <summary>The device's reachability now, before any report; an unreadable source counts as reachable.</summary>
        public static bool IsReachable
        {
            get
            {
                try { return NetworkPlatform.Source.Reachable; }
                catch (Exception e) { Log.Exception(e); return true; }
            }
        }

        // One shared handler, so the fetch-failed event holds it once.
        private static readonly Action fetchFailedHandler = () => SetCheckInternet(FirebaseManager.GetDefaultCheckInternet());

        /// <summary>Start-up after the first scene has loaded.</summary>
        public static void Initialize()
        {
            FirebaseManager.OnFetchFailed -= fetchFailedHandler;
            FirebaseManager.OnFetchFailed += fetchFailedHandler;
            InitNativeReceiver();
        }

        public static void InitNativeReceiver()
        {
            try
            {
                NetworkPlatform.Source.Init(Deliver);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // The plug-in's message goes to the services host's object.
        private static void Deliver(string status)
        {
            var host = ServicesManager.instance;
            if (host == null)
            {
                Log.Warning("Network status \"" + status + "\" arrived without a services host");
                return;
            }
            host.OnNetworkConnectedChanged(status);
        }

        public static void SetCheckInternet(bool isCheck)
        {
            checkInternet = isCheck;
            if (isCheck && isConnected) return;
            ShowNoInternetUI(isCheck);
        }

        public static void OnNetworkConnectedChanged(bool isConnected)
        {
            NetworkManager.isConnected = isConnected;
            if (isConnected) FirebaseManager.CheckReloadRemoteConfig();
            if (!checkInternet)
            {
                ShowNoInternetUI(false);
                return;
            }
            Log.Info("Network Status: " + (isConnected ? "True" : "False"));
            ShowNoInternetUI(!isConnected);
        }

        private static void ShowNoInternetUI(bool isShow)
        {
            var host = ServicesManager.instance;
            if (host != null) host.ShowNoInternetUI(isShow);
        }
    }
}
