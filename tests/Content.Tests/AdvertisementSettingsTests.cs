/*
 * Checks the shipped ad settings against the names the game uses, and the ads and consent sections
 * of services.json against those settings. xUnit builds the class anew for each test, so each has
 * its own host, disposed afterwards. Tests reach the asset through Settings, which also fails on
 * logged errors, and walk its two groups, priority and normal, with All.
 */
using System.Reflection;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Content.Tests;

/// <summary>The shipped "AdvertisementSettings" asset and the ads and consent sections of services.json.</summary>
public sealed class AdvertisementSettingsTests : IDisposable
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
    readonly HeadlessHost host = new(new DirectoryContentSource(Root));

    public void Dispose() => host.Dispose();

    AdvertisementSettings Settings()
    {
        var s = AdvertisementSettings.Load();
        Assert.NotNull(s);
        // A load can return an object and still have logged a problem, so the host's log must hold
        // no error lines either.
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        return s!;
    }

    /// <summary>
    /// Joins the six format lists of one group. The Cast on the first list fixes the element type
    /// to the shared base, which lets the other lists, each of its own request type, be
    /// concatenated. A new format list must be added here or the checks skip it.
    /// </summary>
    static IEnumerable<AdRequestInfo> All(LoadAdGroup g) =>
        g.listBannerOrder.Cast<AdRequestInfo>().Concat(g.listInterOrder).Concat(g.listRewardedOrder)
            .Concat(g.listAOAOrder).Concat(g.listNativeOrder).Concat(g.listNativeOverlayOrder);

    [Fact]
    public void Every_placement_the_game_asks_for_is_configured_once_in_its_format()
    {
        var s = Settings();
        var g = new[] { s.adsOrderPriority, s.adsOrderNormal };
        // Merges one format's names from both groups without removing duplicates, so a placement
        // configured twice, even once in each group, makes the sorted list too long and fails the
        // comparison.
        string[] Names(Func<LoadAdGroup, IEnumerable<AdRequestInfo>> list) => g.SelectMany(list).Select(r => r.adName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "BANNER_COLLAP_PLAY", "BANNER_COLLAP_RESULT", "BANNER_PLAY", "BANNER_RESULT" }, Names(x => x.listBannerOrder));
        Assert.Equal(new[] { "INTER_NEXT", "INTER_SPLASH" }, Names(x => x.listInterOrder));
        Assert.Equal(new[] { "REWARD_CHAPTER", "REWARD_HINT", "REWARD_REVIVE", "REWARD_X2HINT" }, Names(x => x.listRewardedOrder));
        Assert.Equal(new[] { "AOA_SPLASH", "ONRESUME" }, Names(x => x.listAOAOrder));
        Assert.Equal(new[] { "NATIVE_FULL_RESULT", "NATIVE_PLAY", "NATIVE_RESULT", "NATIVE_SETTING" }, Names(x => x.listNativeOrder));
        // Reflection picks up each public static field of AdKeys, constants included, so a newly
        // added key fails here until a request carries its name. The cast requires all those
        // fields to be strings.
        var keys = typeof(AdKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!);
        Assert.All(keys, k => Assert.Contains(k, g.SelectMany(All).Select(r => r.adName)));
    }

    [Fact]
    public void Priority_group_holds_the_splash_ads_and_app_open_positions_are_set()
    {
        var s = Settings();
        Assert.Equal(new[] { "AOA_SPLASH", "INTER_SPLASH" }, All(s.adsOrderPriority).Select(r => r.adName).OrderBy(n => n));
        Assert.Equal(AppOpenPosition.AppOpen, s.adsOrderPriority.listAOAOrder.Single().position);
        Assert.Equal(AppOpenPosition.OnResume, s.adsOrderNormal.listAOAOrder.Single(r => r.adName == "ONRESUME").position);
        // Checks both directions: a banner with COLLAP in its name must be collapsible, and one
        // without must not be.
        Assert.All(s.adsOrderNormal.listBannerOrder, b => Assert.Equal(b.adName.Contains("COLLAP"), b.isCollapsible));
    }

    [Fact]
    public void Every_request_has_two_stand_in_unit_ids_and_the_shipped_flags()
    {
        var s = Settings();
        foreach (var r in All(s.adsOrderPriority).Concat(All(s.adsOrderNormal)))
        {
            Assert.Equal(AdNetwork.Admob, r.adNetwork);
            Assert.False(string.IsNullOrWhiteSpace(r.adID) || string.IsNullOrWhiteSpace(r.adID2), r.adName);
            // The second id serves as the retry after a failed fill, so it has to be a different
            // unit.
            Assert.NotEqual(r.adID, r.adID2);
            Assert.StartsWith("stub/", r.adID);
            Assert.DoesNotContain(r.adID, StandInAdsClient.TestUnitIds);
            Assert.True(r.autoReload, r.adName);
        }
        // Compared as one tuple, so a failure shows all four flags together.
        Assert.Equal((false, false, false, true), (s.isTestMode, s.noAds, s.freeReward, s.checkTestDevice));
    }

    [Fact]
    public void Services_ads_and_consent_sections_read_without_errors()
    {
        var config = ServicesConfig.Load(Path.Combine(Root, ServicesConfig.DefaultFileName), e => Assert.Fail(e));
        Assert.Empty(config.Ads.Errors);
        Assert.Empty(config.Consent.Errors);
        // The scripted no-fill unit belongs to a configured request, so a run shows its retry on the other id.
        var ids = All(Settings().adsOrderNormal).SelectMany(r => new[] { r.adID, r.adID2 }).ToHashSet();
        // Only ids of the normal group count, so scripting a unit that belongs to the priority
        // group alone fails here.
        Assert.All(config.Ads.Units.Keys, id => Assert.Contains(id, ids));
        Assert.Contains(config.Ads.Units, u => u.Value.FillRate == 0);
    }
}
