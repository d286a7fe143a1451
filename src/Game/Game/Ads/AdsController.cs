using Orvane.Services.Advertisement;

/// <summary>The game's ad placement policy.</summary>
// Minimal stand-in with the members the level controller calls; the placement policy replaces it.
public static class AdsController
{
    static AdsController() { Erasewise.Engine.GameEngine.RegisterStaticReset(() => LevelCount = 0); }

    /// <summary>Level loads in this run, reloads included.</summary>
    public static int LevelCount;

    public static void CheckShowAdsPlay(NativeAdContent? normalNative, NativeAdContent? collapNative) { }
}
