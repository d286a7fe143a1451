using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The ad layer's test-device flags.</summary>
    public static partial class AdsUtilities
    {
        internal static readonly bool testDeviceResetRegistered = RegisterTestDeviceReset();

        /// <summary>Copied from the ad configuration at start-up: the test-device mark may be written.</summary>
        public static bool CheckTestDevice { get; set; }

        /// <summary>The install is treated as a test device by the ad placement policy.</summary>
        public static bool IsTestDevice { get; set; }

        static bool RegisterTestDeviceReset()
        {
            GameEngine.RegisterStaticReset(() =>
            {
                CheckTestDevice = false;
                IsTestDevice = false;
            });
            return true;
        }
    }
}
