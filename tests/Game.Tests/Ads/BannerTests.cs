/*
 * Drives BannerAdManager on the scripted ad client of AdsHost and checks the units' own state
 * against the views and calls which that client recorded. Units queues requests and runs the
 * clock; View then finds the client's latest view for a name. The manager, LoadAdController and
 * BannerAd are read through static members, so each test makes its AdsHost before it touches them.
 * A load that has to hang, fail or finish late must be scripted before the call to Units, since
 * the load starts there.
 */
using Erasewise.Platform.Ads;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

/// <summary>Banner units and the banner manager on the fake ads client.</summary>
public class BannerTests
{
    /// <summary>
    /// The two ids differ by prefix, "id-B" and "id2-B" for a banner B, so a test can tell which
    /// one a unit uses.
    /// </summary>
    static BannerAdRequest Request(string name, bool collapsible = false, BannerPosition position = BannerPosition.Bottom, bool autoReload = true) =>
        new(name, "", AdNetwork.Admob, "id-" + name, "id2-" + name, position, collapsible, autoReload);

    /// <summary>Creates the units and runs until their loads have ended.</summary>
    static List<BannerAd> Units(AdsHost h, params BannerAdRequest[] requests)
    {
        // One second covers a load with the default outcome; a scripted hang or a longer fill is
        // still pending when the units are returned.
        BannerAdManager.RequestAd(requests.ToList());
        h.Run(1);
        return requests.Select(r => BannerAdManager.listBannerAd.First(u => u.Name == r.adName)).ToList();
    }

    /// <summary>
    /// Takes the last match because a reload makes a new view under the same ad unit id while the
    /// old ones stay in the client's list.
    /// </summary>
    static StandInBannerView View(AdsHost h, string name) => h.Ads.Ads.OfType<StandInBannerView>().Last(v => v.AdUnitId == "id-" + name);

    static int ViewsOf(AdsHost h, string name) => h.Ads.Ads.OfType<StandInBannerView>().Count(v => v.AdUnitId == "id-" + name);

    /// <summary>
    /// A collapsible request at the centre still asks to collapse towards the bottom although its
    /// view is anchored at the centre, and the cast value 7 falls back to the bottom anchor.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Bottom, true, "AdRequest(collapsible=bottom)", AdPosition.Bottom)]
    [InlineData(BannerPosition.Top, true, "AdRequest(collapsible=top)", AdPosition.Top)]
    [InlineData(BannerPosition.Center, true, "AdRequest(collapsible=bottom)", AdPosition.Center)]
    [InlineData(BannerPosition.Top, false, "AdRequest()", AdPosition.Top)]
    [InlineData((BannerPosition)7, false, "AdRequest()", AdPosition.Bottom)]
    public void Request_extras_and_anchor_follow_the_request(BannerPosition position, bool collapsible, string request, AdPosition anchor)
    {
        using var h = new AdsHost();
        Units(h, Request("B", collapsible, position));
        Assert.Contains("Load Banner id-B " + request, h.Ads.Calls);
        Assert.Equal(anchor, View(h, "B").Position);
    }

    [Fact]
    public void Queue_load_stays_hidden_and_load_and_show_shows_when_loaded()
    {
        using var h = new AdsHost();
        var b = Units(h, Request("B"))[0];
        Assert.True(b.IsLoaded);
        Assert.False(b.IsShowing);
        Assert.False(View(h, "B").IsVisible);
        Assert.Contains("Orvane SDK: Banner Ads Admob  loading: B, id:id-B", h.Lines());

        // Reloads a unit that was already loaded: it counts as showing at once and loses IsLoaded,
        // then a second view takes over and the first is destroyed.
        BannerAdManager.LoadAndShowBanner("B");
        Assert.True(b.IsShowing);
        Assert.False(b.IsLoaded);
        h.Run(1);
        Assert.True(View(h, "B").IsVisible);
        Assert.Same(b, BannerAdManager.CurrentBanner);
        Assert.Equal(2, ViewsOf(h, "B"));
        Assert.True(h.Ads.Ads.OfType<StandInBannerView>().First().IsDestroyed);
    }

    [Fact]
    public void ShowBanner_swaps_banners_and_keeps_a_loaded_one_for_an_unloaded_collapsible()
    {
        using var h = new AdsHost();
        var units = Units(h, Request("PLAY"), Request("RESULT"));
        // Set after PLAY and RESULT have loaded, so that COLLAP alone is left hanging.
        h.Ads.DefaultOutcome = LoadOutcome.Hang();
        var collap = Units(h, Request("COLLAP", collapsible: true))[0];

        BannerAdManager.ShowBanner("PLAY");
        Assert.True(View(h, "PLAY").IsVisible);
        // Showing the banner that is already up must not reach the client, hence the unchanged
        // call count.
        int calls = h.Ads.Calls.Count;
        BannerAdManager.ShowBanner("PLAY");
        Assert.Equal(calls, h.Ads.Calls.Count);

        // A collapsible banner that has not loaded is refused: the play banner stays.
        BannerAdManager.ShowBanner("COLLAP");
        Assert.Same(units[0], BannerAdManager.CurrentBanner);
        Assert.True(View(h, "PLAY").IsVisible);
        Assert.False(collap.IsShowing);

        BannerAdManager.ShowBanner("RESULT");
        Assert.False(View(h, "PLAY").IsVisible);
        Assert.True(View(h, "RESULT").IsVisible);
        Assert.Same(units[1], BannerAdManager.CurrentBanner);

        BannerAdManager.ShowBanner("NONE");
        Assert.Same(units[1], BannerAdManager.CurrentBanner);
        Assert.False(BannerAdManager.Contain("NONE"));
        Assert.True(BannerAdManager.Contain("COLLAP"));
        Assert.False(BannerAdManager.CheckAdReadyToShow("COLLAP"));
        Assert.True(BannerAdManager.CheckAdReadyToShow("PLAY"));
    }

    [Fact]
    public void Unloaded_plain_banner_becomes_current_without_showing_and_shows_at_a_later_call()
    {
        using var h = new AdsHost();
        Units(h, Request("PLAY"));
        // RESULT fills after 3 seconds and Units runs for 1, so it is still loading when it is
        // asked to show; the later Run(3) passes the fill.
        h.Ads.Script("id-RESULT", LoadOutcome.Fill(TimeSpan.FromSeconds(3)));
        var result = Units(h, Request("RESULT"))[0];
        BannerAdManager.ShowBanner("PLAY");

        BannerAdManager.ShowBanner("RESULT");
        Assert.False(View(h, "PLAY").IsVisible);
        Assert.Same(result, BannerAdManager.CurrentBanner);
        Assert.False(result.IsShowing);
        h.Run(3);
        Assert.False(View(h, "RESULT").IsVisible);
        BannerAdManager.ShowBanner("RESULT");
        Assert.True(View(h, "RESULT").IsVisible);

        // Hiding a current banner that is not showing keeps it current.
        BannerAdManager.HideCurrentBanner();
        Assert.Null(BannerAdManager.CurrentBanner);
        // The hide above cleared CurrentBanner because RESULT was showing. Setting it back by hand
        // gives a current banner whose IsShowing is false.
        BannerAdManager.CurrentBanner = result;
        BannerAdManager.HideCurrentBanner();
        Assert.Same(result, BannerAdManager.CurrentBanner);
    }

    /// <summary>
    /// Each kind picks the two request flags: NoReload has neither, CollapsibleReload has both, and
    /// PlainReload has autoReload alone.
    /// </summary>
    public enum Kind { NoReload, CollapsibleReload, PlainReload }

    [Theory]
    [InlineData(Kind.NoReload)]
    [InlineData(Kind.CollapsibleReload)]
    [InlineData(Kind.PlainReload)]
    public void Hide_takes_the_banner_off_the_screen_at_once(Kind kind)
    {
        using var h = new AdsHost();
        var b = Units(h, Request("B", collapsible: kind == Kind.CollapsibleReload, autoReload: kind != Kind.NoReload))[0];
        // Two loads already in flight: the collapsible banner's reload has to wait its turn.
        h.Ads.DefaultOutcome = LoadOutcome.Hang();
        Units(h, Request("X"), Request("Y"));
        BannerAdManager.ShowBanner("B");
        // Kept from before the hide, since a reload could make View return a newer one.
        var first = View(h, "B");
        Assert.True(first.IsVisible);

        BannerAdManager.HideCurrentBanner();

        Assert.False(first.IsVisible);
        Assert.False(b.IsShowing);
        Assert.Null(BannerAdManager.CurrentBanner);
        switch (kind)
        {
            case Kind.NoReload:
                // The destroyed view is forgotten: nothing shows it again.
                Assert.True(first.IsDestroyed);
                Assert.False(b.IsAvailable());
                BannerAdManager.ShowBanner("B");
                Assert.DoesNotContain("Show Banner id-B", h.Ads.Calls.Skip(h.Ads.Calls.LastIndexOf("Hide Banner id-B")));
                break;
            case Kind.CollapsibleReload:
                // X and Y hang and hold up further loads, so the reload stays queued and there is
                // no second view yet.
                Assert.Contains(b, LoadAdController.waitingList);
                Assert.Equal(1, ViewsOf(h, "B"));
                break;
            case Kind.PlainReload:
                Assert.True(b.IsAvailable());
                BannerAdManager.ShowBanner("B");
                Assert.True(first.IsVisible);
                break;
        }
    }

    [Theory]
    [InlineData(ResumeBlock.None, true)]
    [InlineData(ResumeBlock.Inter, false)]
    [InlineData(ResumeBlock.Rewarded, false)]
    [InlineData(ResumeBlock.AppOpen, false)]
    [InlineData(ResumeBlock.OutFromRate, false)]
    [InlineData(ResumeBlock.NotCollapsible, false)]
    [InlineData(ResumeBlock.Paused, false)]
    public void Resume_reloads_a_showing_collapsible_banner_unless_something_is_out(ResumeBlock block, bool reloads)
    {
        using var h = new AdsHost();
        BannerAdManager.Initialize();
        Units(h, Request("C", collapsible: block != ResumeBlock.NotCollapsible));
        BannerAdManager.ShowBanner("C");
        Assert.True(View(h, "C").IsVisible);
        ResumeBlocks.Resume(block);
        h.Run(1);

        // A reload shows as a second view for the same id; with or without one, the latest view
        // has to be visible.
        Assert.Equal(reloads ? 2 : 1, ViewsOf(h, "C"));
        Assert.True(View(h, "C").IsVisible);
    }

    [Fact]
    public void Failed_loads_back_off_and_a_click_marks_the_banner_clicked()
    {
        using var h = new AdsHost();
        // The first load fails at once, which raises retryAttempt to 1 and moves the unit to its
        // second id. The retry falls due within the next 2.5 seconds, and its success sets the
        // count back to 0.
        h.Ads.Script("id-B", LoadOutcome.Fail(TimeSpan.Zero, 3, "No fill."));
        var b = (BannerAdAdmob)Units(h, Request("B"))[0];
        Assert.Equal(1, b.retryAttempt);
        Assert.Equal("id2-B", b.AdID);
        Assert.Contains(h.Lines(Erasewise.Engine.LogLevel.Error), l => l.StartsWith("Orvane SDK: Banner Ads Admob  failed to load B with error : "));
        h.Run(2.5f);
        Assert.True(b.IsLoaded);
        Assert.Equal(0, b.retryAttempt);

        BannerAdManager.ShowBanner("B");
        // Picked by creation order, as the unit has moved on to "id2-B" and View searches for
        // "id-B".
        h.Ads.Ads.OfType<StandInBannerView>().Last().SimulateClick();
        h.Frames(2);
        Assert.True(BannerAd.IsAdClicked);
        Assert.Contains("Orvane SDK: Banner Ads Admob was clicked.", h.Lines());
    }
}
