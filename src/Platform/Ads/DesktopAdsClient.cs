using Erasewise.Engine;

namespace Erasewise.Platform.Ads;

/// <summary>
/// The desktop ad network: fill, latency and failures from services.json (reproducible with its seed), test
/// ads shown on the window's ad stage, and the app paused while a full-screen ad is up, as on a phone.
/// </summary>
public sealed class DesktopAdsClient : StandInAdsClient
{
    readonly AdsServiceConfig config;
    readonly Random random;

    public DesktopAdsClient(AdsServiceConfig config, AdStage stage)
    {
        this.config = config;
        Stage = stage;
        random = new Random(config.Seed);
        PauseAppOnFullScreen = true;
        // As on a phone: the app is back in front before the ad reports its close.
        ResumeBeforeClosedEvent = true;
        ClickAwayTime = TimeSpan.FromSeconds(config.ClickAwaySeconds);
        PaidMicros = config.PaidMicros;
        PaidCurrency = config.Currency;
    }

    public AdStage Stage { get; }

    protected override (TimeSpan after, InitializationStatus status) InitializeOutcome() =>
        (TimeSpan.FromMilliseconds(config.InitLatencyMs),
            new InitializationStatus(config.Adapters.Select(a => new KeyValuePair<string, AdapterStatus>(a.Key,
                new AdapterStatus(a.Value, a.Value == AdapterState.Ready ? "Ready" : "Timeout", config.InitLatencyMs)))));

    protected override LoadOutcome NextOutcome(AdFormat format, string adUnitId)
    {
        var s = config.For(format, adUnitId);
        var after = TimeSpan.FromMilliseconds(s.LatencyMs);
        // One draw per load whatever the rate, so a unit's settings do not shift the draws of the others.
        double roll = random.NextDouble();
        return roll < s.FillRate
            ? LoadOutcome.Fill(after, s.AdapterSource.Length > 0 ? s.AdapterSource : null)
            : LoadOutcome.Fail(after, s.FailureCode, s.FailureMessage);
    }

    protected override void BeginShow(StandInFullScreenAd ad)
    {
        Delivery.Later(TimeSpan.FromMilliseconds(250), () =>
        {
            if (ad.IsDestroyed) return;
            FullScreenPanel? panel = null;
            panel = new FullScreenPanel(Stage, ad, config.CloseDelaySeconds, config.RewardSeconds, config.AdLengthSeconds,
                () => ad.Apply(new ShowStep(ShowStepKind.Close, TimeSpan.Zero)));
            Log.Info($"Stand-in ads: showing test {ad.Format} ad {ad.AdUnitId}");
            Stage.Open(panel);
            ad.Apply(new ShowStep(ShowStepKind.Open, TimeSpan.Zero));
            ad.Apply(new ShowStep(ShowStepKind.Impression, TimeSpan.Zero));
            if (ad.Format == AdFormat.Rewarded)
                Delivery.Later(TimeSpan.FromSeconds(config.RewardSeconds), () =>
                {
                    if (!panel.IsClosed) ad.Apply(new ShowStep(ShowStepKind.Reward, TimeSpan.Zero));
                });
            if (Stage.Unattended)
            {
                // Nobody is there to press close: close as soon as the button shows (after the reward, if any).
                double at = ad.Format == AdFormat.Rewarded ? Math.Max(config.CloseDelaySeconds, config.RewardSeconds) + 0.05 : config.CloseDelaySeconds;
                Delivery.Later(TimeSpan.FromSeconds(at), () => panel.Close());
            }
        });
    }

    protected internal override void SurfaceChanged(StandInAd ad) => Stage.Follow(ad);
}
