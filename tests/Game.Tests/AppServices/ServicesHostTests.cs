/*
 * Checks the services host from outside: the install referrer and the test device mark, network
 * status, the overlay screens, toasts, the Wi-Fi button, pause events and the single-instance
 * rule. Tests take a fresh fixture, usually start the host through it, call the host's methods and
 * then read its child objects, the log, the template load counts and static marks such as
 * AdsUtilities.IsTestDevice. Those marks outlive a test, so a test that depends on one sets it
 * first.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.JavaBridge;
using Erasewise.Platform.Referrer;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.AppServices;

/// <summary>
/// Shares its collection name with UpdateFlowTests, so xUnit does not run the two classes side by
/// side; both write to the same static platform slots.
/// </summary>
[Collection("services")]
public sealed class ServicesHostTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Rows where checking is off or the referrer is null, empty or blank must leave the mark as it
    /// was, so before equals after. The organic text turns the mark on, and the ad-click texts turn
    /// it off, in upper case too; those rows start from the opposite value, so an unchanged mark
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(true, null, true, true)]
    [InlineData(true, "", false, false)]
    [InlineData(true, "   ", true, true)]
    [InlineData(false, "utm_source=google-play&utm_medium=organic", false, false)]
    [InlineData(false, "gclid=abc", true, true)]
    [InlineData(true, "utm_source=google-play&utm_medium=organic", false, true)]
    [InlineData(true, "GCLID=x", true, false)]
    [InlineData(true, "utm_source=google&gclid=Cj0KCQ", true, false)]
    [InlineData(true, "gbraid=0AAAAA", true, false)]
    [InlineData(true, "gad_source=1&utm_medium=cpc", true, false)]
    [InlineData(true, "utm_source=apps.facebook.com&utm_campaign=fb4a", true, false)]
    [InlineData(true, "utm_source=APPS.INSTAGRAM.COM&utm_medium=social", true, false)]
    public void The_referrer_rule_sets_the_test_device_mark(bool checkTestDevice, string? referrer, bool before, bool after)
    {
        var host = f.StartHost();
        AdsUtilities.CheckTestDevice = checkTestDevice;
        AdsUtilities.IsTestDevice = before;

        host.OnReceiveReferrer(referrer!);

        Assert.Equal(after, AdsUtilities.IsTestDevice);
        var logged = f.Lines().Where(l => l.StartsWith("Referrer: ", StringComparison.Ordinal)).ToArray();
        // The log line follows the same gate as the mark: with checking on, "GCLID=x" gives one
        // "Referrer: GCLID=x" line, while "   " or checking turned off gives none.
        bool accepted = checkTestDevice && !string.IsNullOrWhiteSpace(referrer);
        Assert.Equal(accepted ? new[] { "Referrer: " + referrer } : Array.Empty<string>(), logged);
    }

    [Fact]
    public void The_referrer_is_requested_at_start_and_its_answer_arrives_on_a_frame()
    {
        // Replaces the fixture's fake before the host is created, because the host's start step is
        // what asks the source. The mark is still false after creation and turns true within the
        // first frame.
        ReferrerPlatform.Source = new DesktopInstallReferrer(new ReferrerServiceConfig { Referrer = "utm_source=google-play&utm_medium=organic" });
        AdsUtilities.CheckTestDevice = true;
        var host = AppServicesSetup.CreateServicesHost();
        Assert.False(AdsUtilities.IsTestDevice);
        f.Host.RunFrames(1);
        Assert.True(AdsUtilities.IsTestDevice);
        Assert.NotNull(host._appUpdateManager);
    }

    [Fact]
    public void A_failing_referrer_request_is_logged_and_the_host_keeps_working()
    {
        // The fake throws inside the host's start step. The update manager must still exist and an
        // overlay must still open afterwards, which shows that the exception did not cut the start
        // short.
        f.Referrer.Throw = true;
        var host = f.StartHost();
        Assert.Equal(1, f.Referrer.Requests);
        Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("install-referrer plug-in not found"));
        Assert.NotNull(host._appUpdateManager);
        host.ShowLoadingAd(true);
        Assert.True(host.loadingAd != null);
    }

    [Theory]
    [InlineData("Connected", true)]
    [InlineData("connected", false)]
    [InlineData("CONNECTED", false)]
    [InlineData("", false)]
    [InlineData("Disconnected", false)]
    public void Only_the_exact_word_Connected_counts_as_connected(string status, bool connected)
    {
        var host = f.StartHost();
        // Starts from the opposite value, so the assertion proves that the call wrote the flag:
        // "connected" must turn true into false, and "Connected" must turn false into true.
        NetworkManager.isConnected = !connected;
        host.OnNetworkConnectedChanged(status);
        Assert.Equal(connected, NetworkManager.isConnected);
    }

    [Fact]
    public void Hide_requests_before_any_showing_create_nothing_and_load_nothing()
    {
        var host = f.StartHost();
        host.ShowNoInternetUI(false);
        host.ShowLoadingAd(false);
        // Hiding must not build a screen just to switch it off, so there is neither a child object
        // nor a template load.
        Assert.Equal(0, host.transform.childCount);
        Assert.Empty(f.Loads);
    }

    public static TheoryData<string> ScreenPaths => new() { ServicesManager.NO_INTERNET_UI_PATH, ServicesManager.LOADING_AD_PATH };

    [Theory]
    [MemberData(nameof(ScreenPaths))]
    public void A_screen_is_made_once_then_only_shown_and_hidden(string path)
    {
        var host = f.StartHost();
        // Both screens keep the same contract, so one body serves both. The field is read through
        // a delegate, because the host fills it during the first show and it has to be read again
        // after later ones.
        Action<bool> show = path == ServicesManager.NO_INTERNET_UI_PATH ? host.ShowNoInternetUI : host.ShowLoadingAd;
        Func<GameObject?> field = path == ServicesManager.NO_INTERNET_UI_PATH ? () => host.noInternet : () => host.loadingAd;

        show(true);
        var screen = field()!;
        Assert.True(screen.activeSelf);
        Assert.Same(host.transform, screen.transform.parent);
        show(false);
        // Gives the engine a frame to carry out a pending destroy, so the next check can tell a
        // hidden screen from a destroyed one.
        f.Host.RunFrames(1);
        Assert.True(screen != null && !screen.activeSelf);
        show(true);
        show(true);
        Assert.Same(screen, field());
        Assert.True(screen.activeSelf);
        Assert.Equal(1, host.transform.childCount);
        // Four shows and hides, one of them a repeated show, still cost one load and one child.
        Assert.Equal(1, f.Loads[path]);
    }

    [Fact]
    public void The_rate_prompt_is_made_once_with_the_contact_address_then_reactivated_in_front()
    {
        var host = f.StartHost();
        host.emailRate = "help@example.org";
        host.ShowRateUI();
        var rating = host.rateUI!;
        Assert.Equal("help@example.org", rating.contactEmail);
        Assert.True(rating.gameObject.activeSelf);
        f.Host.RunFrames(1);

        rating.btnClose!.Click();
        Assert.False(rating.gameObject.activeSelf);
        host.ShowLoadingAd(true);
        // The loading screen was created after the prompt, so the prompt has dropped to index 0
        // and is drawn behind it. Showing the prompt again must move it to the last index, which
        // is the front.
        Assert.Equal(0, rating.transform.GetSiblingIndex());

        host.emailRate = "changed@example.org";
        host.ShowRateUI();
        Assert.Same(rating, host.rateUI);
        Assert.True(rating.gameObject.activeSelf);
        Assert.Equal(host.transform.childCount - 1, rating.transform.GetSiblingIndex());
        // The address is handed over when the prompt is created, so changing emailRate later does
        // not reach a prompt that already exists.
        Assert.Equal("help@example.org", rating.contactEmail);
        Assert.Equal(1, f.Loads[ServicesManager.RATE_UI_PATH]);
    }

    [Theory]
    [InlineData("UI/Rate", "RateUI prefab not found at path: UI/Rate")]
    [InlineData("UI/Toast", "Toast prefab not found at path: UI/Toast")]
    [InlineData("UI/NoInternet", "NoInternet prefab not found at path: UI/NoInternet")]
    [InlineData("UI/LoadingAd", "LoadingAd prefab not found at path: UI/LoadingAd")]
    public void A_missing_template_is_logged_creates_nothing_and_is_tried_again(string path, string message)
    {
        var host = f.StartHost();
        Action show = path switch
        {
            "UI/Rate" => host.ShowRateUI,
            "UI/Toast" => () => host.ShowToastOnUI("hello", 1f),
            "UI/NoInternet" => () => host.ShowNoInternetUI(true),
            _ => () => host.ShowLoadingAd(true),
        };
        f.Missing.Add(path);
        show();
        show();
        // A failed load is not remembered: two calls log two errors and make two loads. Once the
        // template is back, the third call loads again, making 3, and creates the one child.
        Assert.Equal(new[] { message, message }, f.Lines(LogLevel.Error));
        Assert.Equal(0, host.transform.childCount);
        Assert.Equal(2, f.Loads[path]);

        f.Missing.Remove(path);
        show();
        Assert.Equal(1, host.transform.childCount);
        Assert.Equal(3, f.Loads[path]);
    }

    [Fact]
    public void Each_toast_is_its_own_copy_with_the_text_and_camera_and_goes_after_its_own_time()
    {
        var host = f.StartHost();
        // The first toast lives from 0 to 1 s and the second from 0.5 to 1.5 s. The checks fall at
        // about 1.1 s, when just the second is left, and at about 1.6 s, when both are gone.
        host.ShowToastOnUI("first", 1f);
        f.Host.RunSeconds(0.5f);
        Toast.ShowToastUI("second", 1f);

        var toasts = host.transform.Cast<Transform>().Select(t => t.gameObject).ToArray();
        Assert.Equal(new[] { "first", "second" }, toasts.Select(t => t.GetComponent<Text>()!.text));
        Assert.All(toasts, t => Assert.Same(f.Camera, t.GetComponent<Canvas>()!.worldCamera));
        // The host's field keeps the loaded template and not a copy on screen, which is why two
        // toasts cost one load and why the field outlives them.
        Assert.True(host.toastUI != null && host.toastUI.IsTemplate);

        f.Host.RunSeconds(0.6f);
        // The array still holds the reference; the engine's equality reports a destroyed object as
        // null.
        Assert.True(toasts[0] == null);
        Assert.True(toasts[1] != null);
        f.Host.RunSeconds(0.5f);
        Assert.True(toasts[1] == null);
        Assert.Equal(0, host.transform.childCount);
        Assert.Equal(1, f.Loads[ServicesManager.TOAST_UI_PATH]);
    }

    [Fact]
    public void The_screens_cover_the_screen_and_the_toast_sits_inside_its_lower_part()
    {
        var host = f.StartHost();
        host.ShowRateUI();
        host.ShowNoInternetUI(true);
        host.ShowLoadingAd(true);
        host.ShowToastOnUI("hello", 1f);
        f.Host.RunFrames(1);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var overlay in new[] { host.rateUI!.gameObject, host.noInternet!, host.loadingAd! })
            Assert.Equal(screen, ((RectTransform)overlay.transform).GetScreenRect());
        // The toast was shown last, so it is the last child of the host. Showing another overlay
        // after it would make this line measure the wrong object.
        var toast = ((RectTransform)host.transform.GetChild(host.transform.childCount - 1)).GetScreenRect();
        Assert.True(toast.xMin >= 0 && toast.xMax <= Screen.width && toast.yMin >= 0 && toast.yMax < Screen.height / 2f, $"toast at {toast.x},{toast.y} {toast.width}x{toast.height}");
        // The screens block the pointer: the topmost raycast target at the centre belongs to an overlay.
        var hit = EventSystem.HitTest(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(hit != null && hit.transform.IsChildOf(host.transform));
    }

    [Fact]
    public void Toasts_without_a_host_are_logged_and_dropped()
    {
        // StartHost is deliberately not called here, so the static entry point finds no host. It
        // has to log the text and return without throwing.
        Toast.ShowToastUI("No ads avaiable!", 1f);
        Assert.Contains("No services host to show the toast: No ads avaiable!", f.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_native_toast_shows_only_with_a_current_activity()
    {
        var native = new FakeNativeToast();
        JavaBridgePlatform.Toast = native;
        // The activity flag is still off at this point, so "a" is dropped; it is not queued, since
        // turning the flag on later shows "b" alone.
        Toast.ShowToastNativeAndroid("a");
        native.HasCurrentActivity = true;
        Toast.ShowToastNativeAndroid("b");
        Assert.Equal(new[] { "b" }, native.Shown);
    }

    /// <summary>
    /// Notes the value of Rating.OutFromRate at the moment of the call and then throws, which lets
    /// the test check both the order of the steps and the handling of the failure.
    /// </summary>
    private sealed class ThrowingSettings : ISystemSettings
    {
        public bool? outFromRateAtCall;
        public void OpenWifiSettings()
        {
            outFromRateAtCall = Rating.OutFromRate;
            throw new InvalidOperationException("No activity found to handle the Wi-Fi settings");
        }
    }

    [Fact]
    public void The_wifi_button_marks_the_player_out_before_the_call_and_a_failure_stays_inside()
    {
        var host = f.StartHost();
        host.ShowNoInternetUI(true);
        f.Host.RunFrames(1);
        var button = host.noInternet!.GetComponentInChildren<Button>()!;
        button.Click();
        Assert.Equal(1, f.Settings.Requests);
        Assert.True(Rating.OutFromRate);

        // Clears the mark left by the button click; otherwise the second half would pass without
        // OpenWifiSetting setting it again.
        Rating.OutFromRate = false;
        var throwing = new ThrowingSettings();
        JavaBridgePlatform.Settings = throwing;
        host.OpenWifiSetting();
        Assert.True(throwing.outFromRateAtCall);
        Assert.True(Rating.OutFromRate);
        Assert.Contains(f.Lines(LogLevel.Error), l => l.StartsWith("InvalidOperationException: No activity found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pause_state_reaches_every_handler_once_per_event_in_subscription_order()
    {
        f.StartHost();
        // Sent before any of this test's handlers subscribe, so it leaves nothing in the list, and
        // the recorded calls begin with the resume.
        f.Host.Engine.SetApplicationPaused(true);
        var calls = new List<string>();
        ServicesManager.OnApplicationPauseEvent += p => calls.Add("banner:" + p);
        ServicesManager.OnApplicationPauseEvent += p => calls.Add("appopen:" + p);
        ServicesManager.OnApplicationPauseEvent += p => calls.Add("native:" + p);
        f.Host.Engine.SetApplicationPaused(false);
        f.Host.Engine.SetApplicationPaused(true);
        Assert.Equal(new[] { "banner:False", "appopen:False", "native:False", "banner:True", "appopen:True", "native:True" }, calls);
    }

    [Fact]
    public void A_second_host_is_refused_and_the_first_survives_the_scene_change()
    {
        var first = f.StartHost();
        f.Host.RegisterScene(1, "Game", () => new GameObject("scene object"));
        // The refused host is destroyed, so the returned reference compares equal to null while
        // the static instance still points to the first. Loading another scene must then leave
        // that first host alive.
        var second = AppServicesSetup.CreateServicesHost();
        Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("An instance of this singleton already exists."));
        Assert.Same(first, ServicesManager.instance);
        Assert.True(second == null);

        f.Host.LoadScene(1);
        Assert.True(first != null);
        Assert.Same(first, ServicesManager.instance);
    }
}
