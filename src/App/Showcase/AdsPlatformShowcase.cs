/*
 * Builds a scene for trying out the ad client by hand or from an environment variable. One table
 * of keys, captions and actions feeds both the buttons and the Driver component, so a click and a
 * start action run the same code. The actions load an ad through the client and show it from the
 * load callback, while banners and overlays go into static lists that Clear empties. Driver
 * meanwhile asks for the normal ad group, runs the wanted actions in order and writes the load
 * queue's figures into the status label.
 */
using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Orvane.Services.Advertisement;

namespace Erasewise.App.Showcase;

/// <summary>
/// A test scene of the desktop ad network: the ads start-up loads both request groups of the ad configuration
/// through the load queue, and its buttons show each kind of test ad and the consent form.
/// ERASEWISE_SHOWCASE="interstitial,rewarded,appopen,banner,collapsible,overlay,consent" runs those at start.
/// </summary>
public static class AdsPlatformShowcase
{
    /// <summary>
    /// Only hands Build over; the scene is built when Program loads index 0, the same index the
    /// other showcases use.
    /// </summary>
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Ads platform showcase", Build);

    /// <summary>
    /// Read anew at each use, so the actions work with whichever client is installed at that
    /// moment.
    /// </summary>
    static IAdsClient Client => AdsPlatform.Client;

    static void Build()
    {
        Camera.CreateMain(new Color(0.93f, 0.88f, 0.78f));
        // The services host answers the remote-config activation's update check, as in the game.
        Orvane.Services.AppServicesSetup.CreateServicesHost();
        var canvas = Canvas.Create("Canvas");
        ShowcaseUi.Label(canvas.transform, "Ads platform", 96, new Vector2(0, 820), new Color(0.15f, 0.15f, 0.2f));
        // A row added here gets both a button and a start key. Keys must be unique, or
        // ToDictionary below throws.
        var actions = new (string key, string caption, Action act)[]
        {
            ("interstitial", "Test interstitial", () => ShowFullScreen(AdFormat.Interstitial)),
            ("rewarded", "Test rewarded", () => ShowFullScreen(AdFormat.Rewarded)),
            ("appopen", "Test app-open", () => ShowFullScreen(AdFormat.AppOpen)),
            ("banner", "Banner at the bottom", () => Banner(AdPosition.Bottom, null)),
            ("collapsible", "Collapsible banner at the top", () => Banner(AdPosition.Top, "top")),
            ("overlay", "Native overlay", Overlay),
            ("consent", "Consent form", Consent),
            ("clear", "Remove banners and overlays", Clear),
        };
        // Rows are 130 apart and 104 high, which leaves gaps of 26. The eight rows run from y =
        // 600 down to 600 - 7 * 130 = -310, clear of the status label at -560.
        for (int i = 0; i < actions.Length; i++)
            ShowcaseUi.Button(canvas.transform, actions[i].caption, new Vector2(0, 600 - i * 130), actions[i].act, new Vector2(760, 104), 44);
        var status = ShowcaseUi.Label(canvas.transform, "", 38, new Vector2(0, -560), new Color(0.15f, 0.15f, 0.2f));
        // The fields are filled only after AddComponent returns, so code of Driver that ran inside
        // that call would still see a null label and an empty table.
        var driver = canvas.gameObject.AddComponent<Driver>();
        driver.status = status;
        driver.actions = actions.ToDictionary(a => a.key, a => a.act);
    }

    /// <summary>
    /// Keeps the views reachable after their action has returned, since Clear needs them to take
    /// them down.
    /// </summary>
    static readonly List<IBannerView> banners = new();
    static readonly List<INativeOverlayAd> overlays = new();

    static void ShowFullScreen(AdFormat format)
    {
        // Shared end of the three loads. The caller passes the show step as a delegate because
        // each ad type has its own Show; it runs only after the null check, which is what makes
        // the "ad!" in the callers hold.
        void Shown(IFullScreenAd? ad, LoadAdError? error, Action show)
        {
            if (ad == null) { Log.Warning("Ads showcase: no " + format + " ad (" + error + ")"); return; }
            ad.OnAdFullScreenContentClosed += () => Log.Info("Ads showcase: " + format + " closed");
            show();
        }
        switch (format)
        {
            case AdFormat.Rewarded:
                Client.LoadRewarded(TestUnits.Rewarded, new AdRequest(), (ad, e) => Shown(ad, e, () => ad!.Show(r => Log.Info("Ads showcase: reward earned"))));
                break;
            case AdFormat.AppOpen:
                Client.LoadAppOpen(TestUnits.AppOpen, new AdRequest(), (ad, e) => Shown(ad, e, () => ad!.Show()));
                break;
            // Takes interstitials and also any format without a case of its own.
            default:
                Client.LoadInterstitial(TestUnits.Interstitial, new AdRequest(), (ad, e) => Shown(ad, e, () => ad!.Show()));
                break;
        }
    }

    static void Banner(AdPosition position, string? collapsible)
    {
        var view = Client.CreateBannerView(TestUnits.Banner, Client.GetAnchoredAdaptiveBannerSize(AdSize.FullWidth, AdOrientation.Portrait), position);
        var request = new AdRequest();
        // The extra is set only for the collapsible variant, where "top" matches the position
        // passed along with it; a plain banner sends no such key.
        if (collapsible != null) request.Extras["collapsible"] = collapsible;
        view.OnAdClicked += () => Log.Info("Ads showcase: banner clicked");
        view.LoadAd(request);
        // Added without waiting for the load, so Clear also reaches a banner that is still
        // loading. Pressing the button again adds a second view beside the first.
        banners.Add(view);
    }

    static void Overlay()
    {
        Client.LoadNativeOverlay(TestUnits.NativeVideo, new AdRequest(), new NativeAdOptions(), (ad, e) =>
        {
            if (ad == null) return;
            ad.RenderTemplate(new NativeTemplateStyle { TemplateId = NativeTemplateStyle.Small }, AdPosition.Center);
            // Unlike a banner, an overlay exists only once its load has succeeded, so it is
            // recorded here in the callback.
            overlays.Add(ad);
        });
    }

    static void Consent()
    {
        var consent = AdsPlatform.Consent;
        // The order matters: reset first, then update, and only from the update's callback ask for
        // the form, so a failed update ends with a warning and no form.
        consent.Reset();
        consent.Update(new ConsentRequestParameters(), error =>
        {
            if (error != null) { Log.Warning("Ads showcase: consent update failed: " + error); return; }
            consent.LoadAndShowConsentFormIfRequired(e => Log.Info("Ads showcase: consent form done (" + (e?.ToString() ?? "no error") + "), can request ads: " + consent.CanRequestAds()));
        });
    }

    /// <summary>
    /// Emptying the lists after the Destroy calls keeps a second press from destroying the same
    /// objects again.
    /// </summary>
    static void Clear()
    {
        foreach (var b in banners) b.Destroy();
        foreach (var o in overlays) o.Destroy();
        banners.Clear();
        overlays.Clear();
    }

    /// <summary>Requests the normal group once the gate is open, runs the start actions and shows the queue.</summary>
    sealed class Driver : MonoBehaviour
    {
        public Text? status;
        public Dictionary<string, Action> actions = new();

        protected override void Start() => StartCoroutine(Run());

        /// <summary>
        /// The wait ends at the first app-open or interstitial unit, or after 600 frames, so the
        /// start actions run even when nothing loads.
        /// </summary>
        IEnumerator Run()
        {
            // The ads start-up opens the gate and loads the priority group; wait for its first units.
            for (int i = 0; i < 600 && AppOpenAdManager.listAppOpenAd.Count == 0 && InterstitialAdManager.listInterAd.Count == 0; i++)
                yield return null;
            // An unset variable gives no actions. "banner, overlay," gives two: blanks around
            // names are trimmed and empty entries dropped. Names are matched case-sensitively.
            var wanted = (Environment.GetEnvironmentVariable("ERASEWISE_SHOWCASE") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            foreach (var w in wanted)
            {
                if (actions.TryGetValue(w, out var act)) act();
                else Log.Warning("Ads showcase: unknown start action \"" + w + "\"");
                // Spaces the actions out by a tenth of a second, after an unknown name too.
                yield return new WaitForSecondsRealtime(0.1f);
            }
        }

        /// <summary>
        /// The request comes before the label check, so loading does not depend on there being a
        /// label.
        /// </summary>
        protected override void Update()
        {
            // No splash here: once the gate is open the normal group is requested at once (it runs once).
            AdsUtilities.LoadAdNormal();
            if (status == null) return;
            int units = BannerAdManager.listBannerAd.Count + InterstitialAdManager.listInterAd.Count + AppOpenAdManager.listAppOpenAd.Count
                + NativeAdManager.listNativeAd.Count + NativeOverlayAdManager.listNativeOverlayAd.Count + RewardedAdManager.listRewardedAd.Count;
            var peak = AdsPlatform.Client is StandInAdsClient c ? c.PeakLoadsInFlight : 0;
            status.text = $"{units} units · loading {LoadAdController.LoadingCount} · waiting {LoadAdController.WaitingCount} · peak {peak}";
        }
    }

}
