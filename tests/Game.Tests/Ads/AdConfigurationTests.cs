/*
 * Checks the ad configuration records: how they take comma-separated updates, how the test
 * factories overwrite them, how a group is cloned, and how the settings asset is read when it is
 * sparse, missing or malformed. Most cases build records in memory and compare their fields. The
 * last one passes a group to the request loader and runs the host's clock to see which ad units
 * are asked for.
 */
using System.Reflection;
using Erasewise.Engine;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public class AdConfigurationTests
{
    /// <summary>
    /// Builds a new record at each call because UpdateInfo changes the record in place; a shared
    /// one would carry one row's values into the next.
    /// </summary>
    static BannerAdRequest Banner() => new("BANNER_PLAY", "", AdNetwork.Admob, "a", "b", BannerPosition.Bottom, false, true);

    /// <summary>
    /// The network field may hold spaces or a plus sign, and numbers such as 5 and 7 are kept as
    /// cast values, while ids are stored exactly as written, leading space included. The fourth
    /// field depends on the kind: a position for banners and overlays, a flag for native ads. One
    /// unreadable field rejects the whole update: "1,x,y,1,yes" leaves the id "a", the position
    /// Bottom and the flag false.
    /// </summary>
    public static TheoryData<AdRequestInfo, string, Action<AdRequestInfo>> Updates => new()
    {
        { Banner(), "5,x,y", r => Assert.Equal(((AdNetwork)5, "x", "y", BannerPosition.Bottom, false), (r.adNetwork, r.adID, r.adID2, ((BannerAdRequest)r).adPosition, ((BannerAdRequest)r).isCollapsible)) },
        { Banner(), " 1 ,x,y", r => Assert.Equal(AdNetwork.Admob, r.adNetwork) },
        { Banner(), "+1,x,y", r => Assert.Equal(AdNetwork.Admob, r.adNetwork) },
        { Banner(), "7,x,y", r => Assert.Equal((AdNetwork)7, r.adNetwork) },
        { Banner(), "1, x,y", r => Assert.Equal(" x", r.adID) },
        { Banner(), "1,,y", r => Assert.Equal("", r.adID) },
        { Banner(), "1,x,y,1, True ", r => Assert.Equal((BannerPosition.Top, true), (((BannerAdRequest)r).adPosition, ((BannerAdRequest)r).isCollapsible)) },
        { Banner(), "1,x,y,1,yes", r => Assert.Equal(("a", BannerPosition.Bottom, false), (r.adID, ((BannerAdRequest)r).adPosition, ((BannerAdRequest)r).isCollapsible)) },
        { Banner(), "one,x,y", r => Assert.Equal(("a", "b", AdNetwork.Admob), (r.adID, r.adID2, r.adNetwork)) },
        { new NativeAdRequest("N", "", AdNetwork.Admob, "a", "b", false, true), "1,x,y,TRUE", r => Assert.True(((NativeAdRequest)r).isCollapsible) },
        { new NativeOverlaysAdRequest("O", "", AdNetwork.Admob, "a", "b", BannerPosition.Top, new NativeStyle(), true), "1,x,y,2", r => Assert.Equal(BannerPosition.Center, ((NativeOverlaysAdRequest)r).adPosition) },
        { new AppOpenAdRequest("AO", "k", AdNetwork.Admob, "a", "b", AppOpenPosition.OnResume, false), "1,x,y,0,false", r => Assert.Equal(("x", "y", AppOpenPosition.OnResume, "AO", "k", false), (r.adID, r.adID2, ((AppOpenAdRequest)r).position, r.adName, r.adRCKey, r.autoReload)) },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void UpdateInfoAppliesTheKindsFields(AdRequestInfo request, string value, Action<AdRequestInfo> check)
    {
        using var h = new AdsHost();
        // Split keeps empty entries, so "1,,y" arrives as three fields and the empty middle one
        // overwrites the id.
        request.UpdateInfo(value.Split(','));
        check(request);
    }

    /// <summary>
    /// A configured None stays None, while 5 is replaced by Admob, so the factories may change the
    /// network as well as the ids.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.None, AdNetwork.None)]
    [InlineData(AdNetwork.Admob, AdNetwork.Admob)]
    [InlineData((AdNetwork)5, AdNetwork.Admob)]
    public void TestFactoriesSetTheNetworkAndBothIds(AdNetwork configured, AdNetwork expected)
    {
        var factories = new (Action<AdRequestInfo> make, string id)[]
        {
            (r => r.CreateBannerTestAd(), AdRequestInfo.AdaptiveBanner),
            (r => r.CreateInterstitialTestAd(), AdRequestInfo.InterstitialTest),
            (r => r.CreateRewardedTestAd(), AdRequestInfo.RewardedTest),
            (r => r.CreateAppOpenTestAd(), AdRequestInfo.AppOpenTest),
            (r => r.CreateNativeTestAd(), AdRequestInfo.NativeAdvancedTest),
            (r => r.CreateNativeVideoTestAd(), AdRequestInfo.NativeAdvancedVideoTest),
        };
        // With six distinct ids, a factory that used another format's id is bound to fail the
        // comparison in the loop.
        Assert.Equal(6, factories.Select(f => f.id).Distinct().Count());
        foreach (var (make, id) in factories)
        {
            // The remote ids differ from the test ids, so both fields must really have been
            // overwritten for the check to pass.
            var r = new AdRequestInfo("P", "", configured, "remote-x", "remote-y", true);
            make(r);
            Assert.Equal((expected, id, id), (r.adNetwork, r.adID, r.adID2));
        }
    }

    [Fact]
    public void CloneHasNewListsOverTheSameRecords()
    {
        var group = new LoadAdGroup();
        group.listInterOrder.Add(new AdRequestInfo("I", "", AdNetwork.Admob, "a", "", true));
        group.listBannerOrder.Add(Banner());
        var clone = group.Clone();

        // The removal must stay in the clone, while the new id must show in the group, because the
        // two lists are separate but point at the same banner record. The totals end at 2 for the
        // group and 1 for the clone.
        clone.listInterOrder.RemoveAt(0);
        clone.listBannerOrder[0].adID = "changed";

        Assert.Single(group.listInterOrder);
        Assert.Equal(group.TotalAdsCount - 1, clone.TotalAdsCount);
        Assert.Equal("changed", group.listBannerOrder[0].adID);
    }

    [Fact]
    public void EveryAdKeyHoldsItsOwnName()
    {
        var fields = typeof(AdKeys).GetFields(BindingFlags.Public | BindingFlags.Static);
        // The count makes a new key a deliberate change here, and keeps the check below from
        // passing on an empty array.
        Assert.Equal(15, fields.Length);
        Assert.All(fields, f => Assert.Equal(f.Name, f.GetValue(null)));
    }

    [Fact]
    public void EmptyAssetReadsAsEmptyGroupsAndFlagsOff()
    {
        // The empty object names no groups, yet after Repaired both totals can be read and are 0.
        var s = JsonRecords.Read<AdvertisementSettings>("{}")!.Repaired();
        Assert.Equal((0, 0), (s.adsOrderPriority.TotalAdsCount, s.adsOrderNormal.TotalAdsCount));
        Assert.False(s.isTestMode || s.noAds || s.freeReward || s.waitingInBackgroundShowOnresume || s.checkTestDevice);
        // Repair also reaches into the listed records: the key and second id left out of this JSON
        // come back as empty strings, not null.
        var partial = JsonRecords.Read<AdvertisementSettings>("""{"adsOrderNormal":{"listInterOrder":[{"adName":"INTER_NEXT","adNetwork":1,"adID":"a"}]}}""")!.Repaired();
        Assert.Equal(("INTER_NEXT", "", ""), (partial.adsOrderNormal.listInterOrder[0].adName, partial.adsOrderNormal.listInterOrder[0].adRCKey, partial.adsOrderNormal.listInterOrder[0].adID2));
    }

    /// <summary>
    /// A null argument means no file is added, whereas the text "null" is a file that parses to
    /// nothing. The malformed case expects only the text up to the opening bracket, so the wording
    /// of the reason is left open.
    /// </summary>
    [Theory]
    [InlineData(null, "Orvane SDK: Advertisement settings not found. Please select taskbar Orvane/Advertisement Settings to create one")]
    [InlineData("{\"adsOrderNormal\": [1, 2]", "Orvane SDK: Advertisement settings could not be read (")]
    [InlineData("null", "Orvane SDK: Advertisement settings could not be read (the file holds null); ads are off")]
    public void MissingOrMalformedSettingsLogAnErrorAndGiveNone(string? json, string error)
    {
        var content = new MemoryContentSource();
        if (json != null) content.Add("Resources/AdvertisementSettings.json", json);
        using var host = new Erasewise.Engine.Hosting.HeadlessHost(content);
        Assert.Null(AdvertisementSettings.Load());
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.StartsWith(error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequestGroupLoadsOnlyRewardedWithNoAds(bool noAds)
    {
        using var h = new AdsHost();
        var group = new LoadAdGroup();
        group.listBannerOrder.Add(Banner());
        group.listInterOrder.Add(new AdRequestInfo("INTER_NEXT", "", AdNetwork.Admob, "i", "", true));
        group.listRewardedOrder.Add(new AdRequestInfo("REWARD_HINT", "", AdNetwork.Admob, "r", "", true));
        group.listAOAOrder.Add(new AppOpenAdRequest("AOA_SPLASH", "", AdNetwork.Admob, "o", "", AppOpenPosition.AppOpen, true));
        group.listNativeOrder.Add(new NativeAdRequest("NATIVE_PLAY", "", AdNetwork.Admob, "n", "", false, true));

        AdRequestLoader.RequestGroup(group, noAds);
        // Gives queued loads time to reach the fake client before they are read.
        h.Run(2);

        var loaded = h.Ads.Loads.Select(l => l.UnitId).ToList();
        // Compares sequences, so the order of the requests counts as well: banner, interstitial,
        // app-open, native, rewarded.
        Assert.Equal(noAds ? new[] { "r" } : new[] { "a", "i", "o", "n", "r" }, loaded);
        Assert.Equal(noAds ? 0 : 1, BannerAdManager.listBannerAd.Count);
        Assert.Single(RewardedAdManager.listRewardedAd);
    }
}
