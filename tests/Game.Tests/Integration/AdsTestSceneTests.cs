/*
 * Presses the buttons of the ads test bench with the pointer and checks the ad calls, the bench's
 * log lines and the views that result. The constructor opens the bench as scene 0, starts the ads,
 * network and Firebase layers, and waits until the placements used by the tests are loaded, so a
 * test can tap at once. Objects are found by name, so renaming one in the bench breaks these
 * helpers. Log lines are filtered to the bench's own wording, which keeps other layers' messages
 * out of the comparisons.
 */
using System.Text.RegularExpressions;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Integration;

/// <summary>
/// The ads test bench as the program opens it: shipped content and ad configuration, the three start-up routines,
/// the fake ads client; every button is pressed with the pointer.
/// </summary>
public sealed class AdsTestSceneTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-adstest-");
    readonly HeadlessHost host;
    readonly FakeAdsClient ads = new();

    /// <summary>
    /// Anchored at both ends, so a longer line that merely contains one of these phrases is left
    /// out. A new bench message must be added here, or the tests will not see it.
    /// </summary>
    static readonly Regex BenchLine = new("^(inter show success!|inter closed: .*|earned reward|reward fail|native show success!|native closed: .*|native not found: .*)$");

    public AdsTestSceneTests()
    {
        host = GameStart.Host(new MemoryPreferenceStore(), data.FullName, scenes: TestShowAds.Register);
        AdsPlatform.Client = ads;
        AdsPlatform.Consent = new FakeConsentClient();
        host.LoadScene(0);
        AdsUtilities.Initialize();
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
        // No splash before the bench: both groups load once the gate opens.
        Assert.True(host.RunUntil(() => Ready(AdKeys.INTER_NEXT) && Ready(AdKeys.REWARD_HINT) && NativeAdManager.IsAdReady(AdKeys.NATIVE_SETTING)
            && BannerAdManager.CheckAdReadyToShow(AdKeys.BANNER_PLAY), 20), "the bench's start-up never loaded the placements it names");
    }

    public void Dispose()
    {
        host.Dispose();
        data.Delete(true);
    }

    /// <summary>
    /// Looks in both the interstitial and the rewarded list, so one helper serves both formats; the
    /// name must be found with an ad that is available now.
    /// </summary>
    static bool Ready(string name) =>
        InterstitialAdManager.listInterAd.Exists(u => u.Name == name && u.IsAvailable())
        || RewardedAdManager.listRewardedAd.Exists(u => u.Name == name && u.IsAvailable());

    /// <summary>
    /// Includes inactive objects, since the native view is looked up while hidden as well. Single
    /// makes a missing or doubled name fail here.
    /// </summary>
    static T Named<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.gameObject.name == name);

    /// <summary>
    /// Taps the centre of the button's screen rectangle instead of calling Click, so a button that
    /// is covered or laid out wrongly fails the test too.
    /// </summary>
    void Tap(string caption)
    {
        var b = Named<Button>(caption);
        Assert.True(b.isActiveAndEnabled, caption + " is not shown");
        var r = ((RectTransform)b.transform).GetScreenRect();
        host.Tap(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    static void Type(string field, string text) => Named<InputField>(field + "Name").text = text;

    List<string> Said() => host.Log.Lines().Where(l => BenchLine.IsMatch(l)).ToList();

    /// <summary>
    /// The slashes around the placement make it match a whole path part, so a name that is just the
    /// beginning of a longer one is not counted.
    /// </summary>
    int Shows(string format, string placement) => ads.Calls.Count(c => c.StartsWith("Show " + format + " ") && c.Contains("/" + placement + "/"));

    /// <summary>
    /// A null placement on the successful native row is intended: a native ad is drawn into the
    /// bench's view, without a Show call on the client. The combined rows type into one input and
    /// leave the other at the bench's preset, which is how INTER_NEXT gets shown when just the
    /// native name is typed.
    /// </summary>
    public static TheoryData<string, string, string, string, string?, string[]> Buttons => new()
    {
        // button, input, its text, shown format, shown placement (none: no show), the bench's lines in order
        { "Show interstitial", "Interstitial", AdKeys.INTER_NEXT, "Interstitial", AdKeys.INTER_NEXT, ["inter show success!", "inter closed: show success"] },
        { "Show interstitial", "Interstitial", "NOPE", "Interstitial", null, ["inter closed: show fail"] },
        { "Show interstitial", "Interstitial", "", "Interstitial", null, ["inter closed: show fail"] },
        { "Show rewarded", "Rewarded", AdKeys.REWARD_HINT, "Rewarded", AdKeys.REWARD_HINT, ["earned reward"] },
        { "Show rewarded", "Rewarded", "NOPE", "Rewarded", null, ["reward fail"] },
        { "Show native", "Native", AdKeys.NATIVE_SETTING, "Native", null, ["native show success!"] },
        { "Show native", "Native", "NOPE", "Native", null, ["native closed: show fail"] },
        { "Interstitial + native", "Native", AdKeys.NATIVE_SETTING, "Interstitial", AdKeys.INTER_NEXT, ["native show success!", "inter closed: show success"] },
        { "Interstitial + native", "Native", "NOPE", "Interstitial", AdKeys.INTER_NEXT, ["native not found: NOPE", "inter closed: show success"] },
        { "Interstitial + native", "Interstitial", "NOPE", "Interstitial", null, ["inter closed: show fail"] },
    };

    [Theory, MemberData(nameof(Buttons))]
    public void Each_button_reads_its_input_at_the_tap_makes_its_call_and_logs_its_lines(
        string button, string input, string text, string format, string? placement, string[] lines)
    {
        // Typed after start: the listener must read the input when it runs, not when it was bound.
        Type(input, text);
        Tap(button);
        host.RunSeconds(3);

        // Compares the whole list, so order and repeats count: in the combined case the native
        // line must come before the interstitial's closing line.
        Assert.Equal(lines, Said());
        if (placement != null) Assert.Equal(1, Shows(format, placement));
        else Assert.DoesNotContain(ads.Calls, c => c.StartsWith("Show " + format + " "));
        var view = Named<NativeAdContent>("NativeView");
        // The view must be open exactly when the success line was expected, so a failed show may
        // not leave an empty view on screen.
        Assert.Equal(lines.Contains("native show success!"), view.gameObject.activeSelf);
    }

    [Fact]
    public void Show_banner_loads_a_fresh_banner_of_the_typed_placement_and_hide_banner_takes_it_off()
    {
        Type("Banner", AdKeys.BANNER_RESULT);
        // Loads made before the tap are counted first, so the check for one more holds whatever
        // start-up has loaded.
        int before = ads.Calls.Count(c => c.StartsWith("Load Banner stub/banner/BANNER_RESULT/"));
        Tap("Show banner");
        host.RunSeconds(1);
        Assert.Equal(before + 1, ads.Calls.Count(c => c.StartsWith("Load Banner stub/banner/BANNER_RESULT/")));
        Assert.Equal(AdKeys.BANNER_RESULT, BannerAdManager.CurrentBanner?.Name);
        // The start-up has already loaded another banner, so this also proves that two banners are
        // not visible together.
        Assert.Single(ads.Banners, b => b.IsVisible);
        Assert.Contains("/BANNER_RESULT/", ads.Banners.Single(b => b.IsVisible).AdUnitId);

        Tap("Hide banner");
        host.RunSeconds(0.5f);
        Assert.Null(BannerAdManager.CurrentBanner);
        Assert.DoesNotContain(ads.Banners, b => b.IsVisible);
        // The banner buttons write none of the bench's lines, so the filtered log stays empty.
        Assert.Empty(Said());
    }

    [Fact]
    public void The_native_views_close_button_logs_the_closed_line_and_lets_the_unit_reload()
    {
        Tap("Show native");
        host.RunFrames(2);
        var view = Named<NativeAdContent>("NativeView");
        Assert.True(view.gameObject.activeSelf);
        // The unit's ad is drawn in the bench's view.
        Assert.Same(NativeAdManager.listNativeAd.Single(u => u.Name == AdKeys.NATIVE_SETTING), view.currentNative);
        Assert.NotEqual("", view.adHeadline!.GetComponent<Text>()!.text);
        Assert.Contains("Native register Headline success", host.Log.Lines());
        // Taken while the ad is open, so any increase after the close is the unit fetching its
        // next ad.
        int loads = ads.Calls.Count(c => c.StartsWith("Load Native stub/native/NATIVE_SETTING/"));

        Tap("Close");
        host.RunSeconds(1);
        Assert.Equal(["native show success!", "native closed: show success"], Said());
        Assert.False(view.gameObject.activeSelf);
        Assert.Null(view.currentNative);
        // The bench's frame stays; only the slot the unit opened goes.
        Assert.True(Named<Image>("NativeFrame").gameObject.activeInHierarchy);
        // The view's parent is the slot that the unit opened, and it is switched off with the
        // view, while the frame checked above remains.
        Assert.False(view.transform.parent!.gameObject.activeSelf);
        Assert.True(ads.Calls.Count(c => c.StartsWith("Load Native stub/native/NATIVE_SETTING/")) > loads, "the auto-reload unit did not fetch its next ad");
    }

    [Fact]
    public void Toast_and_rate_prompt_open_from_the_bench_and_the_toast_goes_after_its_second()
    {
        var services = ServicesManager.instance!;
        Tap("Toast");
        host.RunFrames(2);
        Assert.Equal(1, Toasts(services));
        // The toast lasts one second, so 1.2 s is just enough to see it gone.
        host.RunSeconds(1.2f);
        Assert.Equal(0, Toasts(services));

        // The prompt is modal, so it comes last.
        Tap("Rate prompt");
        host.RunFrames(2);
        Assert.True(services.rateUI != null && services.rateUI.gameObject.activeInHierarchy, "the rate prompt did not open");
        Assert.Empty(Said());
    }

    /// <summary>
    /// Matches on the toast's text as well as the active state, because other overlays are children
    /// of the same services object.
    /// </summary>
    static int Toasts(ServicesManager services) =>
        services.transform.Cast<Transform>().Count(t => t.gameObject.activeSelf && t.GetComponentsInChildren<Text>().Any(x => x.text == "This is a test toast message!"));
}
