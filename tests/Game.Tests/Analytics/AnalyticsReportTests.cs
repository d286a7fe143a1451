/*
 * Checks what FirebaseManager sends to analytics, app events and Solar Engine, and what it writes
 * to the log while doing so. Each test builds a FirebaseTestHost, which plugs in recording
 * clients, then calls the static manager and reads back the recorders and the log. The manager's
 * state is static and the host's constructor resets it, so the host has to come before any manager
 * call. Plain events and the Firebase revenue event need a finished start-up, while the Solar
 * Engine path depends on AdsUtilities.SolarEngigneInitialized.
 */
using System.Globalization;
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Firebase;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class AnalyticsReportTests
{
    [Fact]
    public void Events_before_firebase_is_ready_are_logged_and_never_sent()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        // Hold keeps the dependency check open, so the first event is tracked while Firebase is
        // still starting. It has to be set before Initialize, which begins the check.
        t.Dependencies.Hold = true;
        FirebaseManager.Initialize();
        FirebaseManager.TrackEvent("LEVEL_START_001");
        t.Dependencies.Complete();
        t.Settle();
        FirebaseManager.TrackEvent("WIN_LEVEL_001");

        // Both names are logged as warnings, but only the second reaches the client: an early
        // event is dropped, not queued and replayed once the check completes.
        Assert.Equal(new[] { "LEVEL_START_001", "WIN_LEVEL_001" }, t.Lines(LogLevel.Warning));
        var sent = Assert.Single(t.Analytics.Events);
        Assert.Equal("WIN_LEVEL_001", sent.Name);
        Assert.Empty(sent.Parameters);
    }

    [Fact]
    public void Events_are_dropped_for_the_whole_run_when_the_dependency_check_fails()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        t.Dependencies.Status = DependencyStatus.UnavailableOther;
        t.StartAndSettle();
        FirebaseManager.TrackEvent("WIN_LEVEL_002");
        Assert.Empty(t.Analytics.Events);
        Assert.Contains("WIN_LEVEL_002", t.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The amount comes in millionths: 1,500 / 1,000,000 = 0.0015 units for app events and the log,
    /// and 0.0015 * 1,000 = 1.5 as the per-thousand figure for Solar Engine. An empty currency is
    /// reported as USD to both.
    /// </summary>
    [Theory]
    [InlineData(1_500L, "USD", 0.0015f, "USD", 1.5, "0.0015")]
    [InlineData(1_500L, "EUR", 0.0015f, "EUR", 1.5, "0.0015")]
    [InlineData(1_500L, "", 0.0015f, "USD", 1.5, "0.0015")]
    [InlineData(2_000_000L, "JPY", 2f, "JPY", 2000.0, "2")]
    [InlineData(0L, "USD", 0f, "USD", 0.0, "0")]
    public void Revenue_goes_to_app_events_and_solar_engine_in_currency_units_with_the_ad_currency(
        long micros, string currency, float facebookValue, string reportedCurrency, double ecpm, string logged)
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        AdsUtilities.SolarEngigneInitialized = true;
        var saved = CultureInfo.CurrentCulture;
        // German formatting would log "0,0015". The expected "0.0015" therefore holds only if the
        // amount is written with the invariant culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var ad = new AdValue { Value = micros, CurrencyCode = currency };
            FirebaseManager.SendRevAdjust(ad, "AdMob Network");
            FirebaseManager.SendRevFacebook(ad);
            FirebaseManager.SendRevSolarEngine(ad, "ca-app-pub-test/123", 3, new AdapterResponseInfo { AdSourceName = "AppLovin" });
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even after an
            // exception; otherwise later tests on that thread would format in German.
            CultureInfo.CurrentCulture = saved;
        }

        var fb = Assert.Single(t.AppEvents.Events);
        Assert.Equal("AdImpression", fb.Name);
        Assert.Equal(facebookValue, fb.ValueToSum);
        Assert.Equal(new Dictionary<string, object> { ["fb_currency"] = reportedCurrency }, fb.Parameters);

        var se = Assert.Single(t.SolarEngine.Impressions);
        Assert.Equal(("AppLovin", "admob", null, "ca-app-pub-test/123", 3), (se.ad_platform, se.mediation_platform, se.ad_appid, se.ad_id, se.ad_type));
        // Compared to six decimals, because the double comes out of arithmetic and may differ in
        // its last bits.
        Assert.Equal(ecpm, se.ad_ecpm, 6);
        Assert.Equal(reportedCurrency, se.currency_type);
        Assert.True(se.is_rendered);
        Assert.Null(se.customProperties);

        // The Solar Engine line is the one error-level entry, so the Adjust and app-events calls
        // above may not log at that level.
        Assert.Equal(new[] { "Orvane SDK: Send revenue Admob to Solar Engine: " + logged }, t.Lines(LogLevel.Error));
        Assert.Empty(t.Analytics.Events);
    }

    /// <summary>
    /// The type code and unit id pass through unchanged. The platform is the adapter's source name,
    /// and without an adapter it becomes "Admob", spelled differently from the "admob" sent as
    /// mediation platform.
    /// </summary>
    [Theory]
    [InlineData("rewarded", 1, "AppLovin", "AppLovin")]
    [InlineData("app-open", 2, "ironSource", "ironSource")]
    [InlineData("interstitial", 3, "Chartboost", "Chartboost")]
    [InlineData("banner", 5, "AdMob Network", "AdMob Network")]
    [InlineData("native", 0, null, "Admob")]
    [InlineData("native overlay", 0, "Liftoff Monetize", "Liftoff Monetize")]
    public void Each_format_reports_its_type_code_and_the_network_that_served_it(string format, int code, string? adapterSource, string platform)
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        AdsUtilities.SolarEngigneInitialized = true;
        var adapter = adapterSource == null ? null : new AdapterResponseInfo { AdSourceName = adapterSource };
        FirebaseManager.SendRevSolarEngine(new AdValue { Value = 1_500, CurrencyCode = "USD" }, format + "-unit", code, adapter);
        var se = Assert.Single(t.SolarEngine.Impressions);
        Assert.Equal((platform, code, format + "-unit"), (se.ad_platform, se.ad_type, se.ad_id));
    }

    [Fact]
    public void Before_solar_engine_has_started_only_app_events_get_the_revenue()
    {
        // The Solar Engine flag is left alone here although other tests in this class turn it on,
        // so this test relies on a new host starting with it off.
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var ad = new AdValue { Value = 1_500, CurrencyCode = "USD" };
        FirebaseManager.SendRevFacebook(ad);
        FirebaseManager.SendRevSolarEngine(ad, "unit", 3, null);
        Assert.Single(t.AppEvents.Events);
        Assert.Empty(t.SolarEngine.Impressions);
        Assert.Empty(t.Lines());
    }

    [Fact]
    public void The_firebase_revenue_event_is_sent_only_once_firebase_is_ready()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings());
        var ad = new AdValue { Value = 1_500, CurrencyCode = "GBP" };
        // Sent too early, the revenue is neither logged nor kept for later: after start-up the
        // recorder holds just the event from the second call.
        FirebaseManager.SendRevFirebase(ad, "AdMob Network");
        Assert.Empty(t.Analytics.Events);
        Assert.Empty(t.Lines());

        t.StartAndSettle();
        FirebaseManager.SendRevFirebase(ad, "AdMob Network");
        var e = Assert.Single(t.Analytics.Events);
        Assert.Equal("ad_impression", e.Name);
        // Sequences are compared, so the order of the parameters counts as well as their types:
        // the value has to be a double, not a float or a text.
        Assert.Equal(
            new (string, object)[] { ("ad_platform", "AdMob"), ("ad_source", "AdMob Network"), ("value", 0.0015), ("currency", "GBP") },
            e.Parameters.Select(p => (p.Name, p.Value)));
        Assert.Contains("Orvane SDK: Send revenue Admob to Firebase: 0.0015", t.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_received_token_never_reaches_the_log(bool getTokenFirebase)
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings(getTokenFirebase));
        t.StartAndSettle();
        // Start-up writes lines of its own. Counting them first lets Skip isolate what the token
        // and the message add.
        var before = t.Lines().Count();
        t.Messaging.RaiseToken("fcm-token-5f2b9c");
        // The token text is repeated in the message data, so logging the payload would fail the
        // test just as logging the token itself would.
        t.Messaging.RaiseMessage(new FirebaseMessage("sender-42", new Dictionary<string, string> { ["k"] = "fcm-token-5f2b9c" }));

        var added = t.Lines().Skip(before).ToArray();
        Assert.DoesNotContain(added, l => l.Contains("fcm-token-5f2b9c"));
        Assert.Equal(getTokenFirebase ? new[] { "Firebase messaging token received", "Received a new message from: sender-42" } : new[] { "Received a new message from: sender-42" }, added);
        Assert.Equal("", t.Host.App.Clipboard);
    }
}
