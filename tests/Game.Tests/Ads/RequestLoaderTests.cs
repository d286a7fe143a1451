/*
 * Exercises the pass that turns configured ad requests into loading units. Each test fills a
 * request list, sets up remote config, fetch state or test mode on an AdsHost, and hands the list
 * to a manager's RequestAd. The pass edits the records and the list in place, so the tests read
 * results from the request objects as well as from the manager's unit list and the recorded loads.
 * Settings must be in place before RequestAd, because the override, the network filter and the
 * test ids are applied during that call.
 */
using Erasewise.Engine;
using Erasewise.Platform.Firebase;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Ads;

public class RequestLoaderTests
{
    static AdRequestInfo Inter(string name, string id, AdNetwork network = AdNetwork.Admob, string rcKey = "", string id2 = "") =>
        new(name, rcKey, network, id, id2, true);

    /// <summary>
    /// The pass starts at the end of the list: C becomes the first unit, B is removed because its
    /// network is None, then A follows. Unit and load order are therefore the reverse of the
    /// configured order, while the surviving records keep theirs.
    /// </summary>
    [Fact]
    public void WalksFromLastToFirstAndDropsOtherNetworksWithOneNotice()
    {
        using var h = new AdsHost();
        var group = new LoadAdGroup();
        group.listInterOrder.AddRange(new[] { Inter("A", "a"), Inter("B", "b", AdNetwork.None), Inter("C", "c") });
        // RequestAd removes entries from the list it is given, so it gets the clone; the source
        // group must still hold three entries afterwards.
        var work = group.Clone();
        var countsAtNotice = new List<int>();
        // Reading the total inside the callback pins its timing: 2 out of 3 means that B was
        // already gone when the notice ran, and a single entry means one notice.
        AdRequestInfo.OnAdRequestRemoved = () => countsAtNotice.Add(work.TotalAdsCount);

        InterstitialAdManager.RequestAd(work.listInterOrder);

        Assert.Equal(new[] { "C", "A" }, InterstitialAdManager.listInterAd.Select(u => u.Name));
        Assert.Equal(new[] { 2 }, countsAtNotice);
        Assert.Equal(new[] { "A", "C" }, work.listInterOrder.Select(r => r.adName));
        Assert.Equal(3, group.listInterOrder.Count);
        Assert.Equal(new[] { "c", "a" }, h.Ads.Loads.Select(l => l.UnitId));
    }

    /// <summary>
    /// With an empty rcKey the value is looked up under the request's name, otherwise under rcKey.
    /// Each row publishes a value only under the key expected to be read, so a lookup under another
    /// key would leave the id at "a".
    /// </summary>
    [Theory]
    [InlineData("", "INTER_NEXT")]
    [InlineData("inter_next_rc", "inter_next_rc")]
    public void RemoteKeyIsTheRequestKeyOrElseItsName(string rcKey, string keyRead)
    {
        using var h = new AdsHost();
        h.Fetched((keyRead, "1,remote-a,remote-b"));
        var list = new List<AdRequestInfo> { Inter("INTER_NEXT", "a", rcKey: rcKey) };

        InterstitialAdManager.RequestAd(list);

        Assert.Equal("remote-a", list[0].adID);
        Assert.Equal("remote-b", list[0].adID2);
        Assert.Equal("remote-a", InterstitialAdManager.listInterAd[0].AdID);
    }

    /// <summary>
    /// The fields are network, first id, second id, then extras by format. "1,x" has two fields and
    /// changes nothing, but "1,x," has three, the last one empty, so it applies and clears adID2.
    /// The banner row moves from Bottom and not collapsible to Top and collapsible through fields 4
    /// and 5, and the native row shows that the flag is read without regard to case.
    /// </summary>
    public static TheoryData<string, string, Action<AdRequestInfo>> RemoteValues => new()
    {
        { "inter", "", r => Assert.Equal(("a", "a2", AdNetwork.Admob), (r.adID, r.adID2, r.adNetwork)) },
        { "inter", "1,x", r => Assert.Equal(("a", "a2"), (r.adID, r.adID2)) },
        { "inter", "1,x,", r => Assert.Equal(("x", ""), (r.adID, r.adID2)) },
        { "banner", "1,x,y,1,true", r => Assert.Equal((BannerPosition.Top, true), (((BannerAdRequest)r).adPosition, ((BannerAdRequest)r).isCollapsible)) },
        { "appopen", "1,x,y,0,true", r => Assert.Equal(("x", AppOpenPosition.OnResume), (r.adID, ((AppOpenAdRequest)r).position)) },
        { "native", "1,x,y,TRUE", r => Assert.True(((NativeAdRequest)r).isCollapsible) },
    };

    [Theory]
    [MemberData(nameof(RemoteValues))]
    public void RemoteValueIsAppliedOnlyWithThreeFields(string kind, string value, Action<AdRequestInfo> check)
    {
        using var h = new AdsHost();
        h.Fetched(("P", value));
        AdRequestInfo request = kind switch
        {
            "banner" => new BannerAdRequest("P", "", AdNetwork.Admob, "a", "a2", BannerPosition.Bottom, false, true),
            "appopen" => new AppOpenAdRequest("P", "", AdNetwork.Admob, "a", "a2", AppOpenPosition.OnResume, true),
            "native" => new NativeAdRequest("P", "", AdNetwork.Admob, "a", "a2", false, true),
            _ => Inter("P", "a", id2: "a2"),
        };
        // Each format has its own manager with its own list type, so the call is picked by the
        // runtime type. The plain interstitial record is the fallback and has to stay last.
        switch (request)
        {
            case BannerAdRequest b: BannerAdManager.RequestAd(new() { b }); break;
            case AppOpenAdRequest o: AppOpenAdManager.RequestAd(new() { o }); break;
            case NativeAdRequest n: NativeAdManager.RequestAd(new() { n }); break;
            default: InterstitialAdManager.RequestAd(new() { request }); break;
        }
        // The list held this same object, so changes made by the pass are visible here.
        check(request);
    }

    /// <summary>
    /// A remote value of "0,a,b" turns the configured Admob network off. The record is then removed
    /// with one notice and no unit is made, and test mode, which replaces ids, does not bring it
    /// back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NetworkZeroFromRemoteDropsTheRequestEvenInTestMode(bool testMode)
    {
        using var h = new AdsHost();
        h.Fetched(("P", "0,a,b"));
        AdsUtilities.IsTestMode = testMode;
        int notices = 0;
        AdRequestInfo.OnAdRequestRemoved = () => notices++;
        var list = new List<AdRequestInfo> { Inter("P", "a") };

        InterstitialAdManager.RequestAd(list);

        Assert.Empty(list);
        Assert.Empty(InterstitialAdManager.listInterAd);
        Assert.Equal(1, notices);
    }

    /// <summary>A remote-config client that must not be read.</summary>
    sealed class UnreadableRemoteConfig : IRemoteConfig
    {
        /// <summary>
        /// Counts lookups. GetValue returns a well-formed override, so a stray read would show both
        /// here and in the loaded id.
        /// </summary>
        public int Reads;
        public Task SetDefaultsAsync(IDictionary<string, object> defaults) => Task.CompletedTask;
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public Task<bool> ActivateAsync() => Task.FromResult(true);
        public ConfigInfo Info => ConfigInfo.NoFetchYet;
        public IEnumerable<string> Keys => Array.Empty<string>();
        public ConfigValue GetValue(string key) { Reads++; return new ConfigValue("1,remote,remote"); }
    }

    /// <summary>
    /// Only a successful fetch allows remote values. Otherwise the configured id is used, or the
    /// interstitial test id when test mode is on.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigFetchState.Waiting, false)]
    [InlineData(RemoteConfigFetchState.Failure, false)]
    [InlineData(RemoteConfigFetchState.Failure, true)]
    public void WithoutASuccessfulFetchTheRemoteClientIsNeverRead(RemoteConfigFetchState state, bool testMode)
    {
        using var h = new AdsHost();
        var remote = new UnreadableRemoteConfig();
        // Replaces the client after the host is built, and sets the fetch state by hand because no
        // fetch is run here.
        FirebasePlatform.RemoteConfig = remote;
        FirebaseManager.FetchState = state;
        AdsUtilities.IsTestMode = testMode;
        var list = new List<AdRequestInfo> { Inter("P", "configured") };

        InterstitialAdManager.RequestAd(list);

        Assert.Equal(0, remote.Reads);
        Assert.Equal(testMode ? AdRequestInfo.InterstitialTest : "configured", InterstitialAdManager.listInterAd[0].AdID);
    }

    /// <summary>
    /// The remote value first turns both ids into "X", then test mode overwrites both. In the
    /// opposite order "X" would be what gets loaded.
    /// </summary>
    [Fact]
    public void TestModeIsAppliedAfterTheRemoteOverride()
    {
        using var h = new AdsHost();
        h.Fetched(("P", "1,X,X"));
        AdsUtilities.IsTestMode = true;
        var list = new List<AdRequestInfo> { Inter("P", "configured") };

        InterstitialAdManager.RequestAd(list);

        Assert.Equal((AdRequestInfo.InterstitialTest, AdRequestInfo.InterstitialTest), (list[0].adID, list[0].adID2));
        // A recorded load call is split at spaces and its third piece is the unit id, so this
        // checks what was requested and not just what the record holds.
        Assert.Equal(AdRequestInfo.InterstitialTest, h.Ads.Calls.Single(c => c.StartsWith("Load ")).Split(' ')[2]);
    }

    /// <summary>
    /// Both requests become units. Because the list is walked backwards, "second" is added first,
    /// and a search from the front by name stops there.
    /// </summary>
    [Fact]
    public void OfTwoSameNameRequestsTheLaterConfiguredOneIsFound()
    {
        using var h = new AdsHost();
        var list = new List<AdRequestInfo> { Inter("INTER_SPLASH", "first"), Inter("INTER_SPLASH", "second") };

        InterstitialAdManager.RequestAd(list);

        Assert.Equal(2, InterstitialAdManager.listInterAd.Count);
        Assert.True(InterstitialAdManager.Contain("INTER_SPLASH"));
        Assert.Equal("second", InterstitialAdManager.listInterAd.First(u => u.Name == "INTER_SPLASH").AdID);
    }

    /// <summary>
    /// A value that cannot be parsed is refused as a whole and logged with the field counted from
    /// 1: "abc" is field 4 of the banner value, "x" is field 1 of the interstitial value and "yes"
    /// is field 4 of the native value. The record keeps its configured settings and still loads.
    /// </summary>
    [Fact]
    public void MalformedRemoteValueKeepsTheRecordAndTheRestOfThePassLoads()
    {
        using var h = new AdsHost();
        h.Fetched(("BANNER_PLAY", "1,new-a,new-b,abc"), ("INTER_NEXT", "x,a,b"), ("NATIVE_PLAY", "1,a,b,yes"));
        var banner = new BannerAdRequest("BANNER_PLAY", "", AdNetwork.Admob, "ba", "bb", BannerPosition.Top, true, true);
        // The banner with the bad value is last and so is handled first; BANNER_RESULT becoming a
        // unit proves that the pass went on after it.
        var banners = new List<BannerAdRequest> { new("BANNER_RESULT", "", AdNetwork.Admob, "r", "", BannerPosition.Bottom, false, true), banner };
        var inters = new List<AdRequestInfo> { Inter("INTER_NEXT", "ia") };
        var natives = new List<NativeAdRequest> { new("NATIVE_PLAY", "", AdNetwork.Admob, "na", "", false, true) };

        BannerAdManager.RequestAd(banners);
        InterstitialAdManager.RequestAd(inters);
        NativeAdManager.RequestAd(natives);

        // Nothing half-applied: the ids before the bad field stay as configured.
        Assert.Equal(("ba", "bb", BannerPosition.Top, true), (banner.adID, banner.adID2, banner.adPosition, banner.isCollapsible));
        Assert.Equal(("ia", AdNetwork.Admob), (inters[0].adID, inters[0].adNetwork));
        Assert.False(natives[0].isCollapsible);
        Assert.Equal(new[] { "BANNER_PLAY", "BANNER_RESULT" }, BannerAdManager.listBannerAd.Select(u => u.Name));
        Assert.Single(InterstitialAdManager.listInterAd);
        Assert.Single(NativeAdManager.listNativeAd);
        var warnings = h.Lines(LogLevel.Warning).Where(l => l.Contains("not applied")).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("BANNER_PLAY") && w.Contains("field 4"));
        Assert.Contains(warnings, w => w.Contains("INTER_NEXT") && w.Contains("field 1"));
        Assert.Contains(warnings, w => w.Contains("NATIVE_PLAY") && w.Contains("field 4"));
    }
}
