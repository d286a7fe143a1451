/*
 * Tests how ad units share the load queue in LoadAdController and how they retry after a failure.
 * At most two queue slots are in use at once; further units wait in waitingList, and a unit that
 * reports its load complete frees a slot for the next. Setup requests the first load itself, so
 * the order of the SetUp calls is the order of the queue. The client is scripted per unit id, and
 * the tests then read h.Ads.Loads for the order, ids and times of the loads that really started.
 */
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public class LoadQueueTests
{
    static AdRequestInfo Inter(string name, string id, string id2 = "") => new(name, "", AdNetwork.Admob, id, id2, true);

    /// <summary>
    /// Returns with the load already requested: it has either started or is waiting for a slot.
    /// </summary>
    static InterstitialAdAdmob SetUp(AdRequestInfo request)
    {
        var unit = new InterstitialAdAdmob();
        unit.Setup(request);
        return unit;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ThirdUnitWaitsAndEitherCompletionStartsIt(int finishesFirst)
    {
        using var h = new AdsHost();
        var fast = TimeSpan.FromMilliseconds(200);
        var slow = TimeSpan.FromSeconds(3);
        // The parameter decides which of the first two loads takes 200 ms and which 3 s, so a slot
        // is freed by either position in turn.
        h.Ads.Script("a", LoadOutcome.Fill(finishesFirst == 0 ? fast : slow));
        h.Ads.Script("b", LoadOutcome.Fill(finishesFirst == 1 ? fast : slow));
        h.Ads.Script("c", LoadOutcome.Fill(TimeSpan.FromSeconds(5)));
        SetUp(Inter("A", "a"));
        SetUp(Inter("B", "b"));
        SetUp(Inter("C", "c"));

        Assert.Equal(new[] { "a", "b" }, h.Ads.Loads.Select(l => l.UnitId));
        Assert.Equal(2, h.Ads.LoadsInFlight);
        // Only the fast load has ended by now, and the third must have started in its place. The
        // peak of 2 checked at the end shows it did not start sooner.
        h.Run(0.5f);
        Assert.Equal(new[] { "a", "b", "c" }, h.Ads.Loads.Select(l => l.UnitId));
        h.Run(8);
        Assert.Equal(0, h.Ads.LoadsInFlight);
        Assert.Equal(2, h.Ads.PeakLoadsInFlight);
    }

    [Fact]
    public void UnitQueuedTwiceHoldsTwoSlotsAndLoadsTwice()
    {
        using var h = new AdsHost();
        var unit = SetUp(Inter("A", "a"));
        // A repeated request is not merged with the first. The same unit fills both slots, so B
        // has to wait until one is given back.
        unit.RequestLoadAd();
        SetUp(Inter("B", "b"));

        Assert.Equal(new[] { "a", "a" }, h.Ads.Loads.Select(l => l.UnitId));
        Assert.Equal(2, LoadAdController.loadingList.Count);
        h.Run(1);
        Assert.Equal(new[] { "a", "a", "b" }, h.Ads.Loads.Select(l => l.UnitId));
        Assert.Empty(LoadAdController.loadingList);
    }

    [Fact]
    public void DecliningLoadFreesItsSlotAtOnce()
    {
        using var h = new AdsHost();
        h.Ads.Script("slow", LoadOutcome.Hang());
        // With this flag set, a retry counts as already pending and the unit's LoadAd returns
        // without asking the client for anything.
        var waitingRetry = new BannerAdAdmob { waitingDelayReload = true };
        // Hangs for the whole test and keeps one slot, so the banner takes the other. If the
        // declining banner kept it, "next" could never start.
        SetUp(Inter("Slow", "slow"));
        waitingRetry.Setup(new BannerAdRequest("B", "", AdNetwork.Admob, "b", "", BannerPosition.Bottom, false, true));
        SetUp(Inter("Next", "next"));

        // The declining banner gave its slot straight to the next unit.
        Assert.Equal(new[] { "slow", "next" }, h.Ads.Loads.Select(l => l.UnitId));
        Assert.Empty(LoadAdController.waitingList);
    }

    [Fact]
    public void LoadsOutsideTheQueueNeverPushItPastTwo()
    {
        using var h = new AdsHost();
        h.Ads.Script("q1", LoadOutcome.Hang());
        h.Ads.Script("q2", LoadOutcome.Hang());
        SetUp(Inter("Q1", "q1"));
        SetUp(Inter("Q2", "q2"));
        var waiting = SetUp(Inter("W", "w"));
        var direct = new NativeAdAdmob();
        // The fields are filled by hand because Setup would put the unit in the queue, and this
        // load has to run outside it.
        direct.name = "N";
        direct.currentID = direct.id = "n";

        // A native reload started directly holds no slot; its completion must not start the waiting unit.
        direct.LoadAd();
        h.Run(1);

        Assert.Equal(2, LoadAdController.loadingList.Count);
        Assert.Equal(new AdBase[] { waiting }, LoadAdController.waitingList);
        // Three loads ran at the client, two of them from the queue. The direct one has ended, yet
        // W still waits because no slot was freed.
        Assert.Equal(3, h.Ads.PeakLoadsInFlight);
        Assert.DoesNotContain(h.Ads.Loads, l => l.UnitId == "w");

        // Ends the two hung loads, which do hold slots, and so lets W start.
        h.Ads.CompletePending();
        h.Run(1);
        Assert.Contains(h.Ads.Loads, l => l.UnitId == "w");
        Assert.Empty(LoadAdController.waitingList);
    }

    [Fact]
    public void BackOffDoublesToSixtyFourSecondsAndAlternatesIds()
    {
        using var h = new AdsHost();
        var fail = LoadOutcome.Fail(TimeSpan.Zero, 3, "No fill.");
        h.Ads.DefaultOutcome = fail;
        double start = h.Now;
        SetUp(Inter("A", "id-a", "id-b"));

        // The seven waits add up to 190 s, plus 1 s of margin, which gives eight loads. The last
        // two waits are equal because the doubling stops at 64 s.
        h.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);

        var loads = h.Ads.Loads.Take(8).ToList();
        Assert.Equal(new[] { "id-a", "id-b", "id-a", "id-b", "id-a", "id-b", "id-a", "id-b" }, loads.Select(l => l.UnitId));
        // Gaps are rounded to whole seconds, since frame steps add small fractions to each wait.
        var gaps = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b.At - a.At)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
        Assert.True(loads[0].At - start < 0.1);
    }

    [Fact]
    public void BlankSecondIdKeepsThePrimaryAndSuccessResetsTheBackOff()
    {
        using var h = new AdsHost();
        var fail = LoadOutcome.Fail(TimeSpan.Zero, 3, "No fill.");
        // Loads run at about 0, 2, 6 and 14 s: three failures, then a fill that resets
        // retryAttempt. The last two failures serve the reload and its retry.
        h.Ads.Script("id-a", fail, fail, fail, LoadOutcome.Fill(TimeSpan.Zero), fail, fail);
        // A second id made only of spaces counts as missing, so the retries stay on the first id
        // instead of alternating.
        var unit = SetUp(Inter("A", "id-a", "  "));

        h.Run(2 + 4 + 8 + 0.5f);
        Assert.Equal(0, unit.retryAttempt);
        // Shown and reloaded: the next failure waits 2 s again.
        unit.RequestLoadAd();
        h.Run(2.5f);

        var loads = h.Ads.Loads;
        Assert.All(loads, l => Assert.Equal("id-a", l.UnitId));
        Assert.Equal(6, loads.Count);
        // Without the reset, this wait would carry on the doubling at 16 s and the sixth load
        // would not happen within the run.
        Assert.Equal(2, Math.Round(loads[5].At - loads[4].At));
    }

    /// <summary>
    /// Counts its loads and completes each one at once, so the delay logic can be timed without a
    /// client load. Retry lets the tests reach DelayLoadAd.
    /// </summary>
    sealed class ProbeUnit : AdBase
    {
        public int Loads;
        public override void LoadAd() { Loads++; this.LoadAdComplete(); }
        public override void ShowAd() { }
        public override void DestroyAd() { }
        public override bool IsAvailable() => false;
        public void Retry(int ms) => DelayLoadAd(ms);
    }

    [Fact]
    public void SecondRetryWhilePendingIsDroppedAndThePendingOneFiresOnce()
    {
        using var h = new AdsHost();
        var unit = new ProbeUnit();
        unit.Retry(2000);
        h.Run(1);
        // If this request were accepted, it would fire at 1.5 s. At 1.9 s nothing has loaded, and
        // at 2.2 s the first retry has fired alone.
        unit.Retry(500);
        Assert.True(unit.waitingDelayReload);
        h.Run(0.9f);
        Assert.Equal(0, unit.Loads);
        h.Run(0.3f);
        Assert.Equal(1, unit.Loads);
        Assert.False(unit.waitingDelayReload);
        h.Run(5);
        Assert.Equal(1, unit.Loads);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "INTERSTITIAL_ADS_LOAD_FAIL")]
    [InlineData(AdFormat.Rewarded, "REWARDED_ADS_LOAD_FAIL")]
    [InlineData(AdFormat.Banner, "BANNER_ADS_LOAD_FAIL")]
    [InlineData(AdFormat.NativeOverlay, "NATIVE_OVERLAY_ADS_LOAD_FAIL")]
    [InlineData(AdFormat.AppOpen, null)]
    [InlineData(AdFormat.Native, null)]
    public void FailureAnalyticsOnlyWhileOnline(AdFormat format, string? failEvent)
    {
        foreach (var online in new[] { true, false })
        {
            using var h = new AdsHost();
            h.Network.Reachable = online;
            h.Ads.DefaultOutcome = LoadOutcome.Fail(TimeSpan.Zero, 2, "Network error.");
            Units.Create(format, "P", "x", "").Setup();
            // Half a second ends before the first retry at 2 s, so exactly one failure is logged.
            h.Run(0.5f);

            var warnings = h.Lines(Erasewise.Engine.LogLevel.Warning).ToList();
            // All four event names are counted for each format, so a unit that reports another
            // format's event fails as well. The formats with a null event must log none of them.
            foreach (var e in new[] { "INTERSTITIAL_ADS_LOAD_FAIL", "REWARDED_ADS_LOAD_FAIL", "BANNER_ADS_LOAD_FAIL", "NATIVE_OVERLAY_ADS_LOAD_FAIL" })
                Assert.Equal(online && e == failEvent ? 1 : 0, warnings.Count(w => w == e));
            // The error line is expected online and offline alike; only the analytics event
            // depends on the network.
            Assert.Single(h.Lines(Erasewise.Engine.LogLevel.Error), l => l.Contains("failed to load") || l.Contains("null ad"));
        }
    }
}

/// <summary>A unit of any format, set up from a plain request of that format.</summary>
static class Units
{
    /// <summary>
    /// Setup is kept apart from creation because it starts loading; a caller can hold the unit
    /// before that happens.
    /// </summary>
    public sealed record Made(AdBase Unit, Action Setup);

    /// <summary>
    /// Each format has its own request type, so every case captures the concrete unit in a closure
    /// and hands it out as AdBase. Any format without a case of its own gets a native overlay unit.
    /// </summary>
    public static Made Create(AdFormat format, string name, string id, string id2)
    {
        switch (format)
        {
            case AdFormat.Interstitial: { var u = new InterstitialAdAdmob(); return new(u, () => u.Setup(new AdRequestInfo(name, "", AdNetwork.Admob, id, id2, true))); }
            case AdFormat.Rewarded: { var u = new RewardedAdAdmob(); return new(u, () => u.Setup(new AdRequestInfo(name, "", AdNetwork.Admob, id, id2, true))); }
            case AdFormat.AppOpen: { var u = new AppOpenAdAdmob(); return new(u, () => u.Setup(new AppOpenAdRequest(name, "", AdNetwork.Admob, id, id2, AppOpenPosition.AppOpen, true))); }
            case AdFormat.Banner: { var u = new BannerAdAdmob(); return new(u, () => u.Setup(new BannerAdRequest(name, "", AdNetwork.Admob, id, id2, BannerPosition.Bottom, false, true))); }
            case AdFormat.Native: { var u = new NativeAdAdmob(); return new(u, () => u.Setup(new NativeAdRequest(name, "", AdNetwork.Admob, id, id2, false, true))); }
            default: { var u = new NativeOverlayAdAdmob(); return new(u, () => u.Setup(new NativeOverlaysAdRequest(name, "", AdNetwork.Admob, id, id2, BannerPosition.Bottom, new NativeStyle(), true))); }
        }
    }
}
