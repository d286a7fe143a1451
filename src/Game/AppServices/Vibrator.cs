using Erasewise.Engine;
using Erasewise.Platform.JavaBridge;

namespace Orvane.Services.Audio
{
    /// <summary>The phone's vibrator; its handle is taken once, at the first request.</summary>
    public static class Vibrator
    {
        private static IVibrator? vibrator;
        private static bool taken;

        static Vibrator() => GameEngine.RegisterStaticReset(() =>
        {
            vibrator = null;
            taken = false;
        });

        /// <summary>Vibrates; without a vibrator service (no activity) it does nothing, and never throws.</summary>
        public static void Vibrate(long miliseconds)
        {
            if (!taken)
            {
                taken = true;
                try
                {
                    vibrator = JavaBridgePlatform.Vibrator();
                }
                catch (Exception e)
                {
                    Log.Warning("Vibrator: no vibrator service (" + e.Message + ")");
                }
            }
            if (vibrator == null) return;
            try
            {
                vibrator.Vibrate(miliseconds);
            }
            catch (Exception e)
            {
                Log.Warning("Vibrator: vibrate failed (" + e.Message + ")");
            }
        }
    }
}
