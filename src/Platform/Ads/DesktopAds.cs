using Erasewise.Engine;
using Erasewise.Platform.Consent;

namespace Erasewise.Platform.Ads;

/// <summary>Installs the desktop ads and consent clients described by services.json.</summary>
public static class DesktopAds
{
    /// <param name="unattended">No person is there (a --frames run).</param>
    public static AdStage Install(ServicesConfig config, bool unattended, Action<string> reportError)
    {
        foreach (var e in config.Ads.Errors.Concat(config.Consent.Errors)) reportError(e);
        var stage = new AdStage(unattended);
        AdsPlatform.Client = new DesktopAdsClient(config.Ads, stage);
        AdsPlatform.Consent = new DesktopConsentClient(config.Consent, stage);
        AdsPlatform.Privacy = new RecordingMediationPrivacy(c => Log.Info("Stand-in mediation privacy: " + c));
        AdsPlatform.Stage = stage;
        return stage;
    }
}
