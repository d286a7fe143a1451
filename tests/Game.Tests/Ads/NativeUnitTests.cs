/*
 * Checks how native ad units load, reload, show and close when driven through the static
 * NativeAdManager against a scripted ads client. A test opens an AdsHost, may script load outcomes
 * by unit id, then requests a unit and moves the host's time on with Run. Scripts must be set
 * before the request, because the request itself starts the first load. Results are read from the
 * unit, the view, the callbacks and the client's record of loads.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

/// <summary>Native units: loads, the replaced and destroyed ads, and the resume reload, on the fake ads client.</summary>
public class NativeUnitTests
{
    /// <summary>
    /// Both ids derive from the name, so a test can script or count loads as "id-N" without holding
    /// on to the request.
    /// </summary>
    static NativeAdRequest Request(string name, bool autoReload = true, bool collapsible = false) =>
        new(name, "", AdNetwork.Admob, "id-" + name, "id2-" + name, collapsible, autoReload);

    /// <summary>
    /// The run of 1 lets a default fill arrive, so the unit comes back loaded unless its script
    /// sets a longer delay.
    /// </summary>
    static NativeAdAdmob Unit(AdsHost h, NativeAdRequest request)
    {
        NativeAdManager.RequestAd(new List<NativeAdRequest> { request });
        h.Run(1);
        return (NativeAdAdmob)NativeAdManager.listNativeAd.First(u => u.Name == request.adName);
    }

    /// <summary>
    /// The view sits in a slot parent and both start inactive, which lets a test tell apart showing
    /// the slot and showing the filled view.
    /// </summary>
    static NativeAdContent View(string name = "View")
    {
        var slot = new GameObject(name + "Slot");
        var go = new GameObject(name);
        go.transform.SetParent(slot.transform, false);
        var view = go.AddComponent<NativeAdContent>();
        go.SetActive(false);
        slot.SetActive(false);
        return view;
    }

    /// <summary>
    /// Counts loads started, filled or not, under the first id; a load under "id2-" would not be
    /// counted.
    /// </summary>
    static int NativeLoads(AdsHost h, string name) => h.Ads.Loads.Count(l => l.UnitId == "id-" + name);

    [Fact]
    public void Only_one_load_of_a_unit_is_out_at_a_time()
    {
        using var h = new AdsHost();
        // The 100 ms fill lands inside the helper's run, while the 2 s fill keeps the second load
        // out during the calls that follow.
        h.Ads.Script("id-N", LoadOutcome.Fill(TimeSpan.FromMilliseconds(100)), LoadOutcome.Fill(TimeSpan.FromSeconds(2)));
        var unit = Unit(h, Request("N"));
        Assert.Equal(1, NativeLoads(h, "N"));

        unit.LoadAd();
        // A direct load while one is out, and the queue's own turn, start nothing more.
        unit.LoadAd();
        unit.RequestLoadAd();
        Assert.Equal(2, NativeLoads(h, "N"));
        Assert.DoesNotContain(unit, LoadAdController.loadingList);
        // Running 3 passes the 2 s delay. The next LoadAd then counts as a third load, showing
        // that the block ends once the ad has arrived.
        h.Run(3);
        Assert.True(unit.IsLoaded);
        unit.LoadAd();
        Assert.Equal(3, NativeLoads(h, "N"));
    }

    [Fact]
    public void A_reload_destroys_the_held_ad_and_forgets_it()
    {
        using var h = new AdsHost();
        var unit = Unit(h, Request("N"));
        var first = (StandInNativeAd)unit.LoadedAd!;

        unit.LoadAd();
        // Checked before time moves on: the old ad goes when the new load starts, so there is a
        // gap in which the unit has nothing to show.
        Assert.True(first.IsDestroyed);
        Assert.Null(unit.LoadedAd);
        Assert.False(unit.IsAvailable());
        Assert.False(NativeAdManager.IsAdReady("N"));
        h.Run(1);
        Assert.NotSame(first, unit.LoadedAd);
        Assert.True(NativeAdManager.IsAdReady("N"));
    }

    /// <summary>
    /// The pair "TestAd" and "testad" pins that case matters. Empty and null headlines must give
    /// false without throwing.
    /// </summary>
    public static TheoryData<string?, bool> Headlines => new()
    {
        { "Test Ad : Google", true },
        { "TestAd", true },
        { "testad", false },
        { "Test  Ads", false },
        { "Тестовая реклама: demo", true },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Headlines))]
    public void First_native_of_a_run_marks_a_test_device_by_its_headline(string? headline, bool testDevice)
    {
        using var h = new AdsHost();
        AdsUtilities.CheckTestDevice = true;
        h.Ads.Script("id-N", LoadOutcome.Fill(TimeSpan.Zero, native: new NativeAssets { Headline = headline! }));
        Unit(h, Request("N"));
        Assert.Equal(testDevice, AdsUtilities.IsTestDevice);

        // Only the first ad of the run is examined.
        h.Ads.Script("id-M", LoadOutcome.Fill(TimeSpan.Zero, native: new NativeAssets { Headline = "TestAd" }));
        // This headline would mark a test device by itself, so the rows expecting false would turn
        // true if a second ad were examined.
        Unit(h, Request("M"));
        Assert.Equal(testDevice, AdsUtilities.IsTestDevice);
    }

    [Fact]
    public void Show_runs_the_shown_callback_at_once_and_fills_the_view_when_the_ad_arrives()
    {
        using var h = new AdsHost();
        // The delay of 2 outlasts the helper's run of 1, so the show happens with no ad yet; the
        // later run of 1.5 reaches 2.5 and the fill arrives.
        h.Ads.Script("id-N", LoadOutcome.Fill(TimeSpan.FromSeconds(2)));
        var unit = Unit(h, Request("N", autoReload: false));
        Assert.False(unit.IsLoaded);
        var view = View();
        int shown = 0;
        var closed = new List<bool>();

        NativeAdManager.ShowNative("N", view, null, () => shown++, closed.Add);
        Assert.Equal(1, shown);
        Assert.True(view.transform.parent!.gameObject.activeSelf);
        Assert.False(view.gameObject.activeSelf);
        h.Run(1.5f);
        Assert.True(view.gameObject.activeSelf);
        Assert.Contains("Orvane SDK: Native Ads Admob register N", h.Lines());

        view.OnClickCloseNative();
        Assert.Equal(new[] { true }, closed);
        Assert.False(unit.IsShowing);
        Assert.False(view.gameObject.activeSelf);

        // No unit has this name, so the closed callback gets false, whereas the close button above
        // gave true.
        NativeAdManager.ShowNative("NONE", view, null, null, closed.Add);
        Assert.Equal(new[] { true, false }, closed);
    }

    [Theory]
    [InlineData(ResumeBlock.None, true)]
    [InlineData(ResumeBlock.Inter, false)]
    [InlineData(ResumeBlock.Rewarded, false)]
    [InlineData(ResumeBlock.AppOpen, false)]
    [InlineData(ResumeBlock.OutFromRate, false)]
    [InlineData(ResumeBlock.Paused, false)]
    public void Resume_reloads_every_showing_native_in_its_view(ResumeBlock block, bool reloads)
    {
        using var h = new AdsHost();
        NativeAdManager.Initialize();
        // Auto reload is off here, so a second load of "N" can come from the resume alone. "IDLE"
        // is loaded but not shown and must stay at one load.
        var shownUnit = Unit(h, Request("N", autoReload: false));
        Unit(h, Request("IDLE"));
        NativeAdManager.ShowNative("N", View(), null, null, null);
        ResumeBlocks.Resume(block);
        h.Run(1);

        Assert.Equal(reloads ? 2 : 1, NativeLoads(h, "N"));
        Assert.Equal(1, NativeLoads(h, "IDLE"));
        Assert.True(shownUnit.IsShowing);
    }
}
