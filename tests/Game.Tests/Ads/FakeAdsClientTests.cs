/*
 * Drives the scripted ads client directly, with no ad unit on top, and checks when its callbacks
 * arrive, what they carry and what it records. A test builds its own AdsHost, scripts the outcome
 * before asking for a load, then steps time with Frames or Run, since callbacks and ad events are
 * delivered only as frames pass. Results collect in captured locals, which the assertions read
 * after each step; the call record is different and fills as the calls are made.
 */
using Erasewise.Platform.Ads;

namespace Erasewise.Game.Tests.Ads;

/// <summary>The guarantees the ad units rely on: later-frame delivery, one end per load, dead ads silent, single use.</summary>
public class FakeAdsClientTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void LoadCallbackNeverRunsInTheCallingFrame(int delayMs)
    {
        using var h = new AdsHost();
        h.Ads.DefaultOutcome = LoadOutcome.Fill(TimeSpan.FromMilliseconds(delayMs));
        int calls = 0;
        h.Ads.LoadInterstitial("u", new AdRequest(), (_, _) => calls++);
        Assert.Equal(0, calls);
        h.Frames(1);
        // A zero delay must arrive on the very next frame, while 250 ms must outlast one frame and
        // land within the following second. The final check of 1 also rules out a repeat.
        Assert.Equal(delayMs == 0 ? 1 : 0, calls);
        h.Run(1);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The rows cover the four combinations of ad and error, including both together and neither,
    /// so the units above can be tested against odd answers too.
    /// </summary>
    public static TheoryData<LoadOutcome, bool, bool> Outcomes => new()
    {
        { LoadOutcome.Fill(TimeSpan.Zero), true, false },
        { LoadOutcome.Fail(TimeSpan.Zero, 3, "No fill."), false, true },
        { LoadOutcome.NoAdNoError(TimeSpan.Zero), false, false },
        { LoadOutcome.AdAndError(TimeSpan.Zero, 0, "odd"), true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryLoadEndsExactlyOnceAsScripted(LoadOutcome outcome, bool ad, bool error)
    {
        using var h = new AdsHost();
        h.Ads.Script("u", outcome);
        var seen = new List<(bool, bool)>();
        // Only the presence of ad and error is kept. A second callback would add a second pair and
        // fail the one-element comparison.
        h.Ads.LoadRewarded("u", new AdRequest(), (a, e) => seen.Add((a != null, e != null)));
        h.Run(2);
        Assert.Equal(new[] { (ad, error) }, seen);
        Assert.Equal(0, h.Ads.LoadsInFlight);
    }

    [Fact]
    public void HangingLoadsStayInFlightUntilCompletedAndTestUnitsAlwaysFill()
    {
        using var h = new AdsHost();
        h.Ads.DefaultOutcome = LoadOutcome.Fail(TimeSpan.Zero, 3, "No fill.");
        h.Ads.Script("u", LoadOutcome.Hang());
        int ends = 0;
        IAppOpenAd? test = null;
        h.Ads.LoadAppOpen("u", new AdRequest(), (_, _) => ends++);
        h.Ads.LoadAppOpen(TestUnits.AppOpen, new AdRequest(), (a, _) => test = a);
        h.Run(5);
        // The hung load overlaps the test-unit load, so the peak is 2 while 1 remains. The test
        // unit fills although the default outcome is a failure.
        Assert.Equal((0, 1, 2), (ends, h.Ads.LoadsInFlight, h.Ads.PeakLoadsInFlight));
        Assert.NotNull(test);
        h.Ads.CompletePending();
        h.Frames(2);
        Assert.Equal((1, 0), (ends, h.Ads.LoadsInFlight));
    }

    [Fact]
    public void FullScreenAdIsSingleUseAndADestroyedAdRaisesNothing()
    {
        using var h = new AdsHost();
        IInterstitialAd? ad = null;
        h.Ads.LoadInterstitial("u", new AdRequest(), (a, _) => ad = a);
        h.Run(1);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Code);
        ad.OnAdPaid += v => events.Add("paid " + v.Value);

        ad.Show();
        Assert.False(ad.CanShowAd());
        // Show uses the ad up at once, so CanShowAd is already false, but the events wait for
        // later frames.
        Assert.Empty(events);
        h.Run(3);
        Assert.Equal(new[] { "opened", "paid 1500", "closed" }, events);
        ad.Show();
        h.Frames(2);
        Assert.Equal("failed 3", events.Last());

        IInterstitialAd? second = null;
        h.Ads.LoadInterstitial("u", new AdRequest(), (a, _) => second = a);
        h.Run(1);
        second!.OnAdFullScreenContentOpened += () => events.Add("second opened");
        second.OnAdPaid += _ => events.Add("second paid");
        second.Show();
        // Destroyed before any frame runs, so the show's own events are still undelivered. They
        // must be dropped, as must the paid event raised by hand afterwards.
        second.Destroy();
        ((StandInAd)second).RaisePaid(1, "USD");
        h.Run(3);
        Assert.DoesNotContain(events, e => e.StartsWith("second"));
    }

    [Fact]
    public void CallRecordKeepsOrderAndRequestExtras()
    {
        using var h = new AdsHost();
        h.Ads.RaiseAdEventsOnMainThread = true;
        h.Ads.Privacy.ChartboostAddDataUseConsent(ChartboostDataUse.NonBehavioral);
        var view = h.Ads.CreateBannerView("b", new AdSize(411, 64), AdPosition.Top);
        var request = new AdRequest();
        request.Extras["collapsible"] = "top";
        view.LoadAd(request);
        view.Hide();
        view.Destroy();
        // The whole list is compared, so an extra, missing or reordered entry fails. No frame is
        // stepped: calls are recorded as they are made.
        Assert.Equal(new[]
        {
            "RaiseAdEventsOnMainThread true", "Privacy Chartboost.AddDataUseConsent(NonBehavioral)", "CreateBannerView b 411x64 Top", "Load Banner b AdRequest(collapsible=top)",
            "Hide Banner b", "Destroy Banner b",
        }, h.Ads.Calls);
    }
}
