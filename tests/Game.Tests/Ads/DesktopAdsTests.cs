using Erasewise.Engine;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;

namespace Erasewise.Game.Tests.Ads;

public class DesktopAdsTests
{
    static ServicesConfig Parse(string json) => ServicesConfig.Parse(json);

    /// <summary>
    /// Each row has a single bad value and the start of its message, which stops at "must be one
    /// of" where the choices are not checked.
    /// </summary>
    public static TheoryData<string, string> BadAdsValues => new()
    {
        { """{"ads":{"initLatencyMs":"fast"}}""", "ads.initLatencyMs must be a whole number" },
        { """{"ads":{"seed":1.5}}""", "ads.seed must be a whole number" },
        { """{"ads":{"closeDelaySeconds":-1}}""", "ads.closeDelaySeconds must be between 0 and 600" },
        { """{"ads":{"formats":{"banner":{"fillRate":2}}}}""", "ads.formats.banner.fillRate must be between 0 and 1" },
        { """{"ads":{"formats":{"video":{}}}}""", "ads.formats.video is not a format" },
        { """{"ads":{"units":{"u":{"latencyMs":true}}}}""", "ads.units.u.latencyMs must be a whole number" },
        { """{"ads":{"units":{"u":{"fillrate":0.5}}}}""", "ads.units.u.fillrate is not a known field" },
        { """{"ads":{"adapters":{"StubMediation":"Started"}}}""", "ads.adapters.StubMediation must be one of \"Ready\", \"NotReady\"" },
        { """{"ads":{"currency":5}}""", "ads.currency must be a text" },
        { """{"ads":[1]}""", "ads must be an object" },
        { """{"consent":{"formOutcome":"maybe"}}""", "consent.formOutcome must be one of" },
        { """{"consent":{"formRequired":"yes"}}""", "consent.formRequired must be true or false" },
        { """{"consent":{"updateError":{"code":"x"}}}""", "consent.updateError.code must be a whole number" },
        { """{"consent":{"unattendedAnswer":"askMe"}}""", "consent.unattendedAnswer must be one of" },
        { """{"consent":{"latency":3}}""", "consent.latency is not a known field" },
    };

    [Theory]
    [MemberData(nameof(BadAdsValues))]
    public void BadValuesAreReportedByFieldAndKeepTheDefaults(string json, string error)
    {
        var config = Parse(json);
        var errors = config.Ads.Errors.Concat(config.Consent.Errors).ToList();
        // One bad field must give one error across both sections together, with no follow-on
        // messages.
        var line = Assert.Single(errors);
        Assert.StartsWith("services.json: " + error, line);
        // Everything else in the sections keeps the values of a normal run.
        Assert.Equal(new AdsServiceConfig().CloseDelaySeconds, config.Ads.CloseDelaySeconds);
        Assert.Equal(new AdsServiceConfig().InitLatencyMs, config.Ads.InitLatencyMs);
        Assert.Equal(ConsentFormOutcome.Ask, config.Consent.FormOutcome);
        Assert.True(config.Consent.FormRequired);
    }

    [Fact]
    public void GoodSectionsApplyEveryField()
    {
        // Adapter "B" is written "ready" in lower case and still has to parse.
        var config = Parse("""
        { "ads": { "initLatencyMs": 10, "seed": 3, "adapters": { "A": "NotReady", "B": "ready" },
                   "defaults": { "fillRate": 0.5 }, "formats": { "banner": { "latencyMs": 20 } },
                   "units": { "u": { "fillRate": 0, "failureCode": 9, "failureMessage": "gone", "adapterSource": "" } },
                   "closeDelaySeconds": 1, "rewardSeconds": 2, "adLengthSeconds": 4, "paidMicros": 7, "currency": "EUR", "clickAwaySeconds": 0.5 },
          "consent": { "formRequired": false, "latencyMs": 5, "updateError": { "code": 4, "message": "offline" },
                       "formOutcome": "rejectAll", "unattendedAnswer": "rejectAll" } }
        """);
        var a = config.Ads;
        Assert.Empty(a.Errors);
        Assert.Equal((10, 3, 1.0, 2.0, 4.0, 7L, "EUR", 0.5), (a.InitLatencyMs, a.Seed, a.CloseDelaySeconds, a.RewardSeconds, a.AdLengthSeconds, a.PaidMicros, a.Currency, a.ClickAwaySeconds));
        Assert.Equal(new[] { ("A", AdapterState.NotReady), ("B", AdapterState.Ready) }, a.Adapters.Select(p => (p.Key, p.Value)));
        // Settings merge field by field: banner "x" takes fill rate 0.5 from defaults and latency
        // 20 from its format, while unit "u" overrides the rate with 0. Rewarded has no format
        // entry and gets the default 0.5.
        Assert.Equal((0.5, 20), (a.For(AdFormat.Banner, "x").FillRate, a.For(AdFormat.Banner, "x").LatencyMs));
        Assert.Equal((0.0, 9, "gone", ""), (a.For(AdFormat.Banner, "u").FillRate, a.For(AdFormat.Banner, "u").FailureCode, a.For(AdFormat.Banner, "u").FailureMessage, a.For(AdFormat.Banner, "u").AdapterSource));
        Assert.Equal(0.5, a.For(AdFormat.Rewarded, "x").FillRate);
        var c = config.Consent;
        Assert.Empty(c.Errors);
        Assert.Equal((false, 5, 4, "offline", ConsentFormOutcome.UserRejectsAll, false),
            (c.FormRequired, c.LatencyMs, c.UpdateError!.ErrorCode, c.UpdateError.Message, c.FormOutcome, c.UnattendedAcceptsAll));
    }

    /// <summary>
    /// Makes a new host and client per call, so two runs with the same config start from the same
    /// seed. Loads alternate between "u" and "v", and the list keeps the order in which the
    /// callbacks came.
    /// </summary>
    static List<string> Outcomes(AdsServiceConfig config, int loads)
    {
        using var h = new AdsHost();
        var client = new DesktopAdsClient(config, new AdStage(true));
        var seen = new List<string>();
        for (int i = 0; i < loads; i++)
            client.LoadInterstitial(i % 2 == 0 ? "u" : "v", new AdRequest(), (ad, e) => seen.Add(ad != null ? "fill" : "fail " + e!.Code));
        h.Run(2);
        return seen;
    }

    [Fact]
    public void FillIsReproducibleWithTheSeedAndUnitsKeepTheirOwnSettings()
    {
        var half = new AdsServiceConfig
        {
            Seed = 11,
            Defaults = new FillSettings { FillRate = 0.5, LatencyMs = 100 },
            Units = new Dictionary<string, FillSettings> { ["v"] = new() { FillRate = 0, FailureCode = 9, LatencyMs = 100 } },
        };
        var first = Outcomes(half, 40);
        Assert.Equal(first, Outcomes(half, 40));
        Assert.NotEqual(first, Outcomes(half with { Seed = 12 }, 40));
        // Of 40 loads 20 go to "v", which has rate 0 and fails with code 9. The other 20 go to "u"
        // at rate 0.5, so about 10 fills are expected and 5 to 15 accepted.
        Assert.Equal(20, first.Count(o => o == "fail 9"));
        Assert.InRange(first.Count(o => o == "fill"), 5, 15);
    }

    /// <summary>
    /// Records the pause callbacks the engine sends to components, so tests can check their order
    /// and count.
    /// </summary>
    sealed class PauseProbe : MonoBehaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    /// <summary>
    /// The client is also installed as AdsPlatform.Client. One frame runs after the probe is added,
    /// before the test acts.
    /// </summary>
    static (AdsHost h, DesktopAdsClient client, AdStage stage, PauseProbe pause) Desktop(bool unattended)
    {
        var h = new AdsHost();
        var stage = new AdStage(unattended);
        var client = new DesktopAdsClient(new AdsServiceConfig { CloseDelaySeconds = 3, RewardSeconds = 8, Defaults = new FillSettings { LatencyMs = 100 } }, stage);
        AdsPlatform.Client = client;
        var pause = new GameObject("Pause").AddComponent<PauseProbe>();
        h.Frames(1);
        return (h, client, stage, pause);
    }

    [Fact]
    public void FullScreenAdIsModalPausesTheAppAndClosesOnlyAfterItsDelay()
    {
        var (h, client, stage, pause) = Desktop(unattended: false);
        using var _ = h;
        IInterstitialAd? ad = null;
        client.LoadInterstitial("u", new AdRequest(), (a, _) => ad = a);
        // Outlasts the 100 ms latency, so that ad is set before it is used.
        h.Run(0.5f);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        // As on a phone, the app is back in front (not paused) when the close arrives.
        ad.OnAdFullScreenContentClosed += () => events.Add("closed " + h.Host.Engine.ApplicationPaused);
        ad.Show();
        h.Run(0.5f);

        var panel = Assert.IsType<FullScreenPanel>(stage.Modal);
        Assert.True(stage.IsModal && h.Host.Engine.ApplicationPaused);
        Assert.Equal(new[] { true }, pause.Calls);
        // Game time stands still while the ad is up, yet the close delay runs on: 1.5 seconds
        // after Show closing is refused, and after 3.5 it is allowed.
        float gameTime = Time.time;
        h.Run(1);
        Assert.Equal(gameTime, Time.time);
        Assert.False(panel.CloseVisible);
        Assert.False(panel.Close());

        h.Run(2);
        Assert.True(panel.Close());
        h.Frames(1);
        Assert.Null(stage.Modal);
        Assert.Equal(new[] { "opened", "closed False" }, events);
        Assert.Equal(new[] { true, false }, pause.Calls);
        // Ten more seconds must bring no second close event.
        h.Run(10);
        Assert.Equal(new[] { "opened", "closed False" }, events);
    }

    /// <summary>
    /// Closing after about 4.3 seconds is past the 3 second close delay but short of the 8 second
    /// countdown, so it earns nothing; after 9.3 seconds the reward has been granted.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(9, true)]
    public void RewardedCountdownGrantsTheRewardOnlyWhenItEnds(float closeAfter, bool rewarded)
    {
        var (h, client, stage, _) = Desktop(unattended: false);
        using var __ = h;
        IRewardedAd? ad = null;
        client.LoadRewarded("u", new AdRequest(), (a, _) => ad = a);
        h.Run(0.5f);
        int rewards = 0;
        ad!.Show(_ => rewards++);
        h.Run(0.3f);
        var panel = stage.Modal!;
        Assert.True(panel.Rewarded);
        h.Run(closeAfter);
        // With closeAfter 4 the time left must lie between 0 and 4.1; with 9 the countdown is over
        // and the range is 0 to 0.1.
        Assert.InRange(panel.RewardLeft, 0, Math.Max(0, 8 - closeAfter) + 0.1);
        Assert.True(panel.Close());
        // Runs past the countdown's end to catch a reward paid after an early close, or paid
        // twice.
        h.Run(10);
        Assert.Equal(rewarded ? 1 : 0, rewards);
    }

    /// <summary>
    /// closedBy counts from the load call, so it includes the 0.1 second latency. The interstitial
    /// is still open at 2.7 seconds and closed by 3.4; the rewarded ad is open at 7.8 and closed by
    /// 8.5, after its countdown.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 3.3f)]
    [InlineData(AdFormat.Rewarded, 8.4f)]
    public void UnattendedRunsCloseModalAdsThemselves(AdFormat format, float closedBy)
    {
        var (h, client, stage, _) = Desktop(unattended: true);
        using var __ = h;
        int closed = 0, rewards = 0;
        // Subscribes before it shows the ad, so the close cannot be missed.
        void Got(IFullScreenAd? ad, Action show) { ad!.OnAdFullScreenContentClosed += () => closed++; show(); }
        if (format == AdFormat.Rewarded) client.LoadRewarded("u", new AdRequest(), (a, _) => Got(a, () => a!.Show(_ => rewards++)));
        else client.LoadInterstitial("u", new AdRequest(), (a, _) => Got(a, () => a!.Show()));
        h.Run(closedBy - 0.6f);
        Assert.Equal(0, closed);
        h.Run(0.7f);
        Assert.Equal(1, closed);
        Assert.Null(stage.Modal);
        Assert.Equal(format == AdFormat.Rewarded ? 1 : 0, rewards);
    }

    [Fact]
    public void BannersShowAtTheirAnchorCollapseAndAClickLeavesTheApp()
    {
        var (h, client, stage, pause) = Desktop(unattended: false);
        using var _ = h;
        var size = client.GetAnchoredAdaptiveBannerSize(AdSize.FullWidth, AdOrientation.Portrait);
        Assert.Equal((411, 64), (size.Width, size.Height));
        var hidden = client.CreateBannerView("h", size, AdPosition.Bottom);
        hidden.LoadAd(new AdRequest());
        // Hidden before its load ends, so the finished load must not put it on the stage.
        hidden.Hide();
        var view = (StandInBannerView)client.CreateBannerView("c", size, AdPosition.Top);
        var request = new AdRequest();
        request.Extras["collapsible"] = "top";
        view.LoadAd(request);
        int clicks = 0;
        view.OnAdClicked += () => clicks++;
        h.Run(0.5f);

        Assert.Equal(new IBannerView[] { view }, stage.Banners);
        Assert.True(view.Expanded);
        view.Collapse();
        Assert.False(view.Expanded);
        // A click counts as leaving the app: the probe sees a pause within three frames and the
        // return within the next 2 seconds.
        view.SimulateClick();
        h.Frames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { true }, pause.Calls);
        h.Run(2);
        Assert.Equal(new[] { true, false }, pause.Calls);
        view.Destroy();
        Assert.Empty(stage.Banners);
    }

    /// <summary>
    /// Width 800 gives 90 on a height of 1280 but 60 on a height of 400, so a low screen limits the
    /// banner further.
    /// </summary>
    [Fact]
    public void AdaptiveHeightFollowsTheWidthWithinItsBounds()
    {
        Assert.Equal(50, StandInAdsClient.AdaptiveBannerHeight(320, 800));
        Assert.Equal(64, StandInAdsClient.AdaptiveBannerHeight(411, 800));
        Assert.Equal(90, StandInAdsClient.AdaptiveBannerHeight(800, 1280));
        Assert.Equal(60, StandInAdsClient.AdaptiveBannerHeight(800, 400));
    }

    /// <summary>
    /// The placement is the third part between slashes; an id with fewer parts, or with that part
    /// empty, gives null.
    /// </summary>
    [Theory]
    [InlineData("stub/app-open/AOA_SPLASH/a", "AOA_SPLASH")]
    [InlineData("stub/banner/BANNER_COLLAP_PLAY/b", "BANNER_COLLAP_PLAY")]
    [InlineData("stub-test/interstitial", null)]
    [InlineData("stub/banner//a", null)]
    public void TestAdsNameThePlacementTheirUnitIdCarries(string unitId, string? placement) =>
        Assert.Equal(placement, StandInAdsClient.PlacementOf(unitId));
}
