/*
 * Offers two ways to show a short message, each of which gives up without throwing when its host
 * or activity is absent.
 */
using Erasewise.Engine;
using Erasewise.Platform.JavaBridge;

namespace Orvane.Services
{
    /// <summary>Toasts: the in-UI toast through the services host, and the phone's own toast.</summary>
    public static class Toast
    {
        public static void ShowToastUI(string message, float time)
        {
            var host = ServicesManager.instance;
            // Without a host the message is logged, so its text isn't lost.
            if (host == null)
            {
                Log.Error("No services host to show the toast: " + message);
                return;
            }
            host.ShowToastOnUI(message, time);
        }

        public static void ShowToastNativeAndroid(string message)
        {
            var toast = JavaBridgePlatform.Toast;
            // With no current activity the message is dropped silently.
            if (!toast.HasCurrentActivity) return;
            toast.Show(message);
        }
    }
}
