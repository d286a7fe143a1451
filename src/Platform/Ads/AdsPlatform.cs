using Erasewise.Platform.Consent;

namespace Erasewise.Platform.Ads;

/// <summary>
/// The ads and consent clients the ad layer talks to. Ad units are built by parameterless constructors,
/// so they find the client here; the app installs the desktop clients, tests install fakes.
/// </summary>
public static class AdsPlatform
{
    public static IAdsClient Client { get; set; } = null!;

    public static IMediationPrivacy Privacy { get; set; } = null!;

    public static IConsentClient Consent { get; set; } = null!;

    /// <summary>What the desktop network has on screen; null when nothing draws ads (tests, headless runs).</summary>
    public static AdStage? Stage { get; set; }

    static AdsPlatform()
    {
        Reset();
        Engine.GameEngine.RegisterStaticReset(Reset);
    }

    /// <summary>Back to fakes that fill every load and accept consent.</summary>
    public static void Reset()
    {
        var fake = new FakeAdsClient();
        Client = fake;
        Privacy = fake.Privacy;
        Consent = new FakeConsentClient();
        Stage = null;
    }
}
