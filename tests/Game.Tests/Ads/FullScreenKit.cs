using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

/// <summary>
/// The ads host with a real services host (loading-ad screen, toasts), the full-screen managers initialised and
/// every loading-ad screen switch recorded in order.
/// </summary>
sealed class FullScreenKit : IDisposable
{
    public AdsHost H { get; } = new();
    public ServicesManager Services { get; }
    /// <summary>Every loading-ad screen switch, in order.</summary>
    public List<bool> Panel { get; } = new();
    /// <summary>What the game heard, in order ("showed", "closed True", "reward False"…).</summary>
    public List<string> Heard { get; } = new();

    public FullScreenKit()
    {
        OverlayTemplates.Register();
        ReferrerPlatform.Source = new FakeInstallReferrer();
        AppUpdatePlatform.CreateClient = () => new FakeAppUpdateClient();
        Services = AppServicesSetup.CreateServicesHost();
        H.Frames(1);
        AdsUtilities.LoadingPanel = v =>
        {
            Panel.Add(v);
            Services.ShowLoadingAd(v);
        };
        InterstitialAdManager.Initialize();
        RewardedAdManager.Initialize();
        AppOpenAdManager.Initialize();
    }

    public FakeAdsClient Ads => H.Ads;

    public static AdRequestInfo Request(string name, string id, bool autoReload = true) => new(name, "", AdNetwork.Admob, id, "", autoReload);

    public InterstitialAdAdmob Inter(string name = "INTER_NEXT", string id = "inter/a", bool autoReload = true)
    {
        var unit = new InterstitialAdAdmob();
        InterstitialAdManager.listInterAd.Add(unit);
        unit.Setup(Request(name, id, autoReload));
        return unit;
    }

    public RewardedAdAdmob Rewarded(string name = "REWARD_HINT", string id = "reward/a", bool autoReload = true)
    {
        var unit = new RewardedAdAdmob();
        RewardedAdManager.listRewardedAd.Add(unit);
        unit.Setup(Request(name, id, autoReload));
        return unit;
    }

    public AppOpenAdAdmob AppOpen(AppOpenPosition position, string name, string id, bool autoReload = true)
    {
        var unit = new AppOpenAdAdmob();
        AppOpenAdManager.listAppOpenAd.Add(unit);
        unit.Setup(new AppOpenAdRequest(name, "", AdNetwork.Admob, id, "", position, autoReload));
        return unit;
    }

    public void ShowInter(string name = "INTER_NEXT", string tag = "") =>
        InterstitialAdManager.ShowInterstitial(name, () => Heard.Add(tag + "showed"), ok => Heard.Add(tag + "closed " + ok));

    public void ShowRewarded(string name = "REWARD_HINT", string tag = "") =>
        RewardedAdManager.ShowRewarded(name, ok => Heard.Add(tag + "reward " + ok));

    /// <summary>The newest ad object of a unit id.</summary>
    public StandInFullScreenAd Ad(string id) => Ads.FullScreenAds(id).Last();

    /// <summary>Toasts up now with that text.</summary>
    public int Toasts(string text) =>
        Services.transform.Cast<Transform>().Count(t => t.gameObject.activeSelf && t.GetComponent<Text>()?.text == text);

    public bool LoadingScreenUp => Services.loadingAd != null && Services.loadingAd.activeSelf;

    public List<string> Events => H.Lines(LogLevel.Warning).Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^[A-Z0-9_]+$")).ToList();

    /// <summary>Runs frames until the condition holds (at most the given seconds); the time it took.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds = 10)
    {
        double start = H.Now;
        Assert.True(H.Host.RunUntil(condition, maxSeconds), "condition not reached in " + maxSeconds + " s");
        return H.Now - start;
    }

    public void Dispose() => H.Dispose();
}
