using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Ads start-up, consent and the loading gate.</summary>
    public static partial class AdsUtilities
    {
        static AdsUtilities() => GameEngine.RegisterStaticReset(() =>
        {
            SettingShowCMP = null;
            SolarEngigneInitialized = false;
        });

        /// <summary>Levels at which consent may be asked again; set by the remote-config activation.</summary>
        internal static List<int>? SettingShowCMP { get; set; }

        /// <summary>Set once the SolarEngine client reports a successful start.</summary>
        public static bool SolarEngigneInitialized { get; internal set; }

        /// <summary>The loading gate: ads start loading once consent, fetch and AdMob are all ready.</summary>
        public static void InitLoadAds()
        {
        }
    }
}
