/*
 * Tests which ad appears when a level ends, and whether that ad holds back the win popup, using
 * the real ad managers over a fake client. A test first sets the remote values, then opens the
 * kit, requests its ad units and runs the host for a second so they can load. Winning the level
 * then triggers the choice, which is read from the views and from the fake client's banners. The
 * remote values live in a dictionary that the ads controller reads through static delegates, so
 * they must be in place before it is initialised.
 */
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;
using Erasewise.Game.Tests.Ads;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The result screen's ad and the full-screen native at a level end, through the real screens and ad managers on the fake client.</summary>
public sealed class ResultAdsTests : IDisposable
{
    readonly GameKit kit;
    readonly FakeAdsClient ads = new();
    readonly Dictionary<string, int> remote = new();

    public ResultAdsTests()
    {
        kit = new GameKit(p => p.SetInt("CurrentLevel", 3), realAds: true) { FixtureLevels = true };
        // Put in place after the kit is built but before any test opens it, so that the ads are
        // loaded through the fake client.
        AdsPlatform.Client = ads;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Fills in the remote values and then initialises the controller. A key that is missing reads
    /// as 0, and the one boolean answers for whichever flag is asked about.
    /// </summary>
    void Policy(int resultAds, bool interAtLevelEnd = false)
    {
        remote[RemoteKeys.RESULT_ADS] = resultAds;
        remote[RemoteKeys.PLAY_ADS] = 0;
        // The result screen's collapsible forms fall due at counts 2, 4, 6...
        remote[RemoteKeys.START_NATIVE_RESULT] = 2;
        remote[RemoteKeys.RELOAD_NATIVE_COLLAP_RESULT] = 2;
        remote[RemoteKeys.START_COLLAP_RESULT] = 2;
        remote[RemoteKeys.RELOAD_BANNER_COLLAP_RESULT] = 2;
        // Every level end is due for the interstitial.
        remote[RemoteKeys.START_INTER] = remote[RemoteKeys.START_INTER_SS_2] = 0;
        remote[RemoteKeys.RELOAD_INTER_PLAY] = 1;
        AdsController.IntValue = k => remote.TryGetValue(k, out var v) ? v : 0;
        AdsController.BoolValue = _ => interAtLevelEnd;
        AdsController.OnInit();
    }

    /// <summary>
    /// The unit id is built from the placement name, so a test can script a load for it or
    /// recognise the shown ad by "id-" and the name.
    /// </summary>
    static NativeAdRequest Native(string name, bool collapsible) =>
        new(name, "", AdNetwork.Admob, "id-" + name, "id2-" + name, collapsible, true);

    static BannerAdRequest Banner(string name, bool collapsible) =>
        new(name, "", AdNetwork.Admob, "id-" + name, "id2-" + name, BannerPosition.Bottom, collapsible, true);

    void Units()
    {
        NativeAdManager.RequestAd(new List<NativeAdRequest> { Native(AdKeys.NATIVE_RESULT, true), Native(AdKeys.NATIVE_PLAY, true) });
        BannerAdManager.RequestAd(new List<BannerAdRequest> { Banner(AdKeys.BANNER_RESULT, false), Banner(AdKeys.BANNER_COLLAP_RESULT, true) });
        kit.Host.RunSeconds(1);
    }

    /// <summary>
    /// The most recently created banner that is still visible, or null when none is.
    /// </summary>
    StandInBannerView? Showing => ads.Banners.LastOrDefault(b => b.IsVisible);

    [Theory]
    [InlineData(1, 3, "normal")]
    [InlineData(1, 4, "collap")]
    [InlineData(2, 3, "BANNER_RESULT")]
    [InlineData(2, 4, "BANNER_COLLAP_RESULT")]
    [InlineData(0, 4, "none")]
    public void The_result_screen_shows_the_ad_the_policy_chose_for_the_level_count(int resultAds, int levelCount, string expected)
    {
        Policy(resultAds);
        kit.Open();
        Units();
        // Set after opening, because loading a level raises the count. With a start of 2 and a
        // step of 2, count 3 is not due and gives the plain form, while count 4 gives the
        // collapsible one.
        AdsController.LevelCount = levelCount;

        kit.Win();
        kit.Host.RunSeconds(0.5f);

        var ui = kit.Ui;
        Assert.True(ui.winPanel!.gameObject.activeSelf);
        var normal = ui.normalNative!;
        var collap = ui.collapNative!;
        Assert.Equal(expected == "normal", normal.gameObject.activeInHierarchy);
        Assert.Equal(expected == "collap", collap.gameObject.activeInHierarchy);
        // Stays null for the banner rows and for "none", which are checked through the fake client
        // instead of a native view.
        var shown = expected == "normal" ? normal : expected == "collap" ? collap : null;
        if (shown != null)
        {
            // Drawn with the ad's own texts, on top of the win popup.
            Assert.Equal(new NativeAssets().Headline, shown.adHeadline!.GetComponent<Erasewise.Engine.UI.Text>()!.text);
            Assert.Contains("Native register Call to Action success", kit.Host.Log.Lines());
            Assert.Null(Showing);
        }
        else if (expected == "none") Assert.Null(Showing);
        else Assert.Equal("id-" + expected, Showing!.AdUnitId);
        Assert.Empty(kit.Host.Errors);
    }

    [Fact]
    public void A_level_end_whose_full_screen_native_has_not_loaded_goes_on_at_once()
    {
        Policy(resultAds: 0, interAtLevelEnd: true);
        // The full-screen native is configured but its first ad is a minute away; no interstitial is configured.
        ads.Script("id-" + AdKeys.NATIVE_FULL_RESULT, LoadOutcome.Fill(TimeSpan.FromSeconds(60)));
        kit.Open();
        NativeAdManager.RequestAd(new List<NativeAdRequest> { Native(AdKeys.NATIVE_FULL_RESULT, false) });
        kit.Host.RunSeconds(1);
        // Proves that the placement is configured, so the level end goes on because the ad has not
        // loaded and not because there is none.
        Assert.True(NativeAdManager.Contain(AdKeys.NATIVE_FULL_RESULT));

        kit.Win();

        Assert.True(kit.Ui.winPanel!.gameObject.activeSelf);
        Assert.False(kit.Ui.nativeAdFull!.transform.parent!.gameObject.activeSelf);
        Assert.False(NativeAdManager.listNativeAd.Single().IsShowing);
    }

    [Fact]
    public void A_loaded_full_screen_native_holds_the_level_end_until_its_close_after_the_countdown()
    {
        Policy(resultAds: 0, interAtLevelEnd: true);
        kit.Open();
        NativeAdManager.RequestAd(new List<NativeAdRequest> { Native(AdKeys.NATIVE_FULL_RESULT, false) });
        // No load is scripted here, so the ad is ready within this second, unlike in the test
        // above.
        kit.Host.RunSeconds(1);

        kit.Win();

        var full = kit.Ui.nativeAdFull!;
        Assert.True(full.gameObject.activeInHierarchy);
        // The win popup waits behind the ad and appears only after the close button is tapped.
        Assert.False(kit.Ui.winPanel!.gameObject.activeSelf);
        var count = full.GetComponent<CountdownNativeAd>()!;
        Assert.False(count.btnClose!.activeSelf);
        // The close button is hidden at first and has to be there after 3.2 seconds, so the ad
        // cannot be dismissed straight away.
        kit.Host.RunSeconds(3.2f);
        Assert.True(count.btnClose.activeSelf);

        kit.Tap(count.btnClose.GetComponent<Erasewise.Engine.UI.Button>()!);
        kit.Host.RunFrames(2);
        Assert.False(full.gameObject.activeInHierarchy);
        Assert.True(kit.Ui.winPanel.gameObject.activeSelf);
    }

    [Fact]
    public void Each_screen_view_has_its_own_slot_so_hiding_one_native_leaves_the_others_up()
    {
        Policy(resultAds: 0);
        kit.Open();
        NativeAdManager.RequestAd(new List<NativeAdRequest> { Native(AdKeys.NATIVE_PLAY, false), Native(AdKeys.NATIVE_SETTING, false) });
        kit.Host.RunSeconds(1);
        var ui = kit.Ui;
        var views = new[] { kit.Map.normalNative!, kit.Map.collapNative!, ui.normalNative!, ui.collapNative!, ui.setting!.nativeAd!, ui.nativeAdFull! };
        Assert.Equal(new[] { NativeAdType.Small, NativeAdType.Collap, NativeAdType.Small, NativeAdType.Collap, NativeAdType.Medium, NativeAdType.FullScreen },
            views.Select(v => v.nativeType));
        // Hiding an ad can switch off the view's parent, so two views under one parent would
        // vanish together. Six views must therefore have six different parents.
        Assert.Equal(views.Length, views.Select(v => v.transform.parent).Distinct().Count());
        // The settings refer to the map's small view itself, not to a copy, so it is left out of
        // the list of separate slots.
        Assert.Same(kit.Map.normalNative, ui.setting.normalNative);

        NativeAdManager.ShowNative(AdKeys.NATIVE_PLAY, kit.Map.normalNative, null, null, null);
        NativeAdManager.ShowNative(AdKeys.NATIVE_SETTING, ui.setting.nativeAd, null, null, null);
        // Both natives are up at this point. Hiding the one in play must leave the one in the
        // settings active in the hierarchy.
        NativeAdManager.HideNative(AdKeys.NATIVE_PLAY);

        Assert.False(kit.Map.normalNative!.gameObject.activeInHierarchy);
        Assert.True(ui.setting.nativeAd!.gameObject.activeInHierarchy);
    }
}
