/*
 * Runs the ads start-up end to end with the shipped content: Start builds the game on a preference
 * store, loads the splash and calls the ads, network and Firebase initialisers in that order. The
 * tests then run engine time until the game scene is active and check consent, ad loads and the
 * moment the splash ended. Calling Start twice in one test stands for two launches on one device,
 * because the store survives while the host and the fakes are new.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Platform;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Integration;

/// <summary>The ads layer's start as the program runs it: shipped content, the real splash, the fake ads and consent clients.</summary>
public sealed class AdsFirstStartTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-ads-");
    /// <summary>
    /// Lives as long as the test and not the host, so saved answers such as the consent flag carry
    /// over to a second Start.
    /// </summary>
    readonly MemoryPreferenceStore store = new();
    HeadlessHost? host;
    FakeAdsClient ads = null!;
    FakeConsentClient consent = null!;
    readonly List<double> completions = new();
    double splashStart;

    public void Dispose()
    {
        host?.Dispose();
        data.Delete(true);
    }

    /// <summary>Starts the program on the same preference store: splash, then the three start-up routines.</summary>
    void Start(string fetchFailure = "", Action<FakeConsentClient>? script = null)
    {
        host?.Dispose();
        host = GameStart.Host(store, data.FullName, adjust: s => s with { RemoteConfig = s.RemoteConfig with { Failure = fetchFailure } });
        ads = new FakeAdsClient();
        consent = new FakeConsentClient();
        // The script has to run before the initialisers below, because they set off the consent
        // request that it prepares.
        script?.Invoke(consent);
        AdsPlatform.Client = ads;
        AdsPlatform.Consent = consent;
        completions.Clear();

        host.LoadScene(GameScenes.Splash);
        var splash = EngineObject.FindObjectOfType<LoadingUI>()!;
        // Records engine time and not wall time, so the splash length is the difference from
        // splashStart, and a second completion would show up as a second entry.
        splash.loadingCompleteEvent.AddListener(() => completions.Add(host.Engine.Clock.time));
        splashStart = host.Engine.Clock.time;
        AdsUtilities.Initialize();
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
    }

    bool InGame() => SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene;

    IEnumerable<string> Lines() => host!.Log.Lines();

    [Fact]
    public void First_start_with_the_form_accepted_ends_the_splash_early_and_loads_the_normal_group_once()
    {
        Start();
        Assert.True(host!.RunUntil(InGame, 10));

        Assert.True(AdsUtilities.CMP_ACCEPT);
        Assert.Contains("CMP: START 03", Lines());
        Assert.Contains("Orvane: All priority ads loaded", Lines());
        // Both priority units loaded well before the bar's 5 s: the splash ended early.
        Assert.Single(completions);
        Assert.True(completions[0] - splashStart < 4, $"the splash ended at {completions[0] - splashStart:0.00} s");
        // The splash app-open ad was shown and closed before the completion; the interstitial was not tried.
        Assert.Contains(ads.Calls, c => c == "Show AppOpen stub/app-open/AOA_SPLASH/a");
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("Show Interstitial"));
        Assert.Single(Lines(), l => l == "Orvane: Load normal ads");
        // Waits on in the game scene to catch a second trigger that would load the normal group
        // again.
        host.RunSeconds(5);
        Assert.Single(Lines(), l => l == "Orvane: Load normal ads");
        Assert.Contains(ads.Loads, l => l.UnitId.Contains("INTER_NEXT"));
        // A missing key counts as 0, so the check fails both when nothing was stored and when
        // another value was.
        Assert.Equal(1, store.TryGetInt("first_open", out var f) ? f : 0);
    }

    [Fact]
    public void Failed_fetch_loads_no_unit_and_the_splash_runs_its_full_time()
    {
        Start(fetchFailure: "error");
        Assert.True(host!.RunUntil(InGame, 10));
        Assert.Single(completions);
        // The bar takes 5 s without ads to cut it short; the extra 0.6 s leaves room for the
        // frames around it.
        Assert.InRange(completions[0] - splashStart, 5, 5.6);
        Assert.Empty(ads.Loads);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("Show"));
        Assert.False(AdsUtilities.loadAdsIsStarted);
        Assert.DoesNotContain("Orvane: Load normal ads", Lines());
    }

    [Fact]
    public void Consent_error_opens_the_gate_for_this_run_only_and_the_next_start_asks_again()
    {
        Start(script: c => c.UpdateErrorValue = new FormError(7, "offline"));
        Assert.True(host!.RunUntil(InGame, 10));
        Assert.True(AdsUtilities.loadAdsIsStarted);
        Assert.NotEmpty(ads.Loads);
        // The error lets ads load in this run but is not saved as an answer, which is why the next
        // start must ask again.
        Assert.False(store.HasKey("cmp_accept"));

        Start();
        host!.RunSeconds(1);
        Assert.Contains(consent.Calls, c => c.StartsWith("Update"));
        Assert.True(host.RunUntil(InGame, 10));
        Assert.True(AdsUtilities.CMP_ACCEPT);
        Assert.False(AdsUtilities.FirstOpen);
    }

    [Fact]
    public void Second_start_after_an_answer_does_not_ask_again()
    {
        Start();
        Assert.True(host!.RunUntil(InGame, 10));
        Start();
        Assert.True(host!.RunUntil(InGame, 10));
        // Start made a new consent fake, so this list covers the second launch alone; the saved
        // answer must open the gate without any consent call.
        Assert.Empty(consent.Calls);
        Assert.True(AdsUtilities.loadAdsIsStarted);
    }
}
