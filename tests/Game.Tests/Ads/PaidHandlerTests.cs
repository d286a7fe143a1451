/*
 * Checks what one paid event on a loaded ad leaves behind: a log line, an app event, a SolarEngine
 * impression and, if the adapter lookup throws, an error line. Cases crosses six ad formats with
 * three adapter states. For each pair the theory loads a unit through AdsHost, raises the event
 * and reads the host's recorders.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public class PaidHandlerTests
{
    public enum Adapter { Present, Absent, Throws }

    public static IEnumerable<object[]> Cases()
    {
        // The number is the ad_type expected in the SolarEngine impression; both native formats
        // share 0.
        var formats = new (AdFormat format, string label, int type)[]
        {
            (AdFormat.AppOpen, AppOpenAd.ADMOB_LABEL, 2), (AdFormat.Banner, BannerAd.ADMOB_LABEL, 5),
            (AdFormat.Interstitial, InterstitialAd.ADMOB_LABEL, 3), (AdFormat.Rewarded, RewardedAd.ADMOB_LABEL, 1),
            (AdFormat.Native, NativeAd.ADMOB_LABEL, 0), (AdFormat.NativeOverlay, NativeOverlayAd.ADMOB_LABEL, 0),
        };
        foreach (var (format, label, type) in formats)
            foreach (var adapter in Enum.GetValues<Adapter>())
                yield return new object[] { format, label, type, adapter };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void PaidEventReportsRevenueWithTheAdSource(AdFormat format, string label, int type, Adapter adapter)
    {
        using var h = new AdsHost();
        AdsUtilities.SolarEngigneInitialized = true;
        // Absent fills with a null source name, while Throws keeps the name but makes the lookup
        // fail, so both must end up reported as "Admob".
        h.Ads.DefaultOutcome = LoadOutcome.Fill(TimeSpan.Zero, adapter == Adapter.Absent ? null : "StubLiftoff", adapter == Adapter.Throws);
        Units.Create(format, "P", "unit-p", "").Setup();
        h.Frames(3);

        var ad = h.Ads.Ads.Last();
        // An overlay renders (and records an impression) on load: count only what this paid event logs.
        int errorsBefore = LookupErrors(h, label);
        ad.RaisePaid(2500, "EUR");
        h.Frames(2);

        Assert.Contains(label + "paid 2500 EUR.", h.Lines(LogLevel.Info));
        var fb = Assert.Single(h.AppEvents.Events, e => (string)e.Parameters["fb_currency"] == "EUR");
        // The raised amount is in millionths of the currency: 2500 / 1,000,000 = 0.0025.
        Assert.Equal(0.0025f, fb.ValueToSum!.Value, 6);
        var se = Assert.Single(h.SolarEngine.Impressions, i => i.currency_type == "EUR");
        // Native ads never look their source up.
        bool named = adapter == Adapter.Present && format != AdFormat.Native;
        Assert.Equal(named ? "StubLiftoff" : "Admob", se.ad_platform);
        Assert.Equal("unit-p", se.ad_id);
        Assert.Equal(type, se.ad_type);
        // Comparing with the count taken before the event leaves out any lookup error logged
        // during load.
        Assert.Equal(adapter == Adapter.Throws && format != AdFormat.Native ? 1 : 0, LookupErrors(h, label) - errorsBefore);
    }

    static int LookupErrors(AdsHost h, string label) =>
        h.Lines(LogLevel.Error).Count(l => l.StartsWith(label + "Error getting adapter response info: "));
}
