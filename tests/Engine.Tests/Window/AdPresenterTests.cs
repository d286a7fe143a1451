/*
 * Drives the desktop ad and consent panels without a real ad network: clients put ads and dialogs
 * on a shared AdStage, and AdPresenter turns pointer presses into actions on them and draws them.
 * Tests load through a client, run the headless host so that latency and delays elapse, then tap
 * points taken from AdLayout. The flag returned by the presenter tells whether a panel took the
 * press, which would otherwise go to the game. The last test needs a window, as it renders the
 * panels and samples pixels.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Window.Ads;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using Image = Raylib_cs.Image;

/// <summary>The desktop ad stage in the window: what takes the pointer, and what the panels look like.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdPresenterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so host, stage and client start fresh and
    /// Dispose ends the host.
    /// </summary>
    readonly HeadlessHost host = new(new DirectoryContentSource(ContentRoot.Find(AppContext.BaseDirectory)!));
    readonly AdStage stage = new(unattended: false);
    readonly DesktopAdsClient client;
    readonly AdPresenter presenter;
    readonly SharedWindow window;

    public AdPresenterTests(SharedWindow window)
    {
        this.window = window;
        // The waits below depend on these numbers: 50 ms until an ad is loaded, and 1 s before a
        // full-screen ad may be closed.
        client = new DesktopAdsClient(new AdsServiceConfig { CloseDelaySeconds = 1, Defaults = new FillSettings { LatencyMs = 50 } }, stage);
        AdsPlatform.Client = client;
        presenter = new AdPresenter(stage);
    }

    public void Dispose() => host.Dispose();

    static Vector2 Centre(AdLayout.Box b) => b.TopLeft + b.Size / 2;

    void Tap(Vector2 p, out bool taken)
    {
        // Only the answer to the press is reported; the release completes the tap, and the frame
        // lets its effects run.
        taken = presenter.Pointer(p, pressed: true, down: true);
        presenter.Pointer(p, pressed: false, down: false);
        host.RunFrames(1);
    }

    StandInFullScreenAd ShowInterstitial()
    {
        IInterstitialAd? ad = null;
        client.LoadInterstitial("u", new AdRequest(), (a, _) => ad = a);
        // 0.2 s outlasts the 50 ms latency, so the callback has set ad; before that it is null and
        // Show would throw.
        host.RunSeconds(0.2f);
        ad!.Show();
        // Long enough for the ad to be on show, yet short of the 1 s close delay, which the
        // early-close check relies on.
        host.RunSeconds(0.4f);
        return (StandInFullScreenAd)ad;
    }

    [Fact]
    public void ModalAdTakesEveryPressAndClosesOnlyFromItsButtonOnceShown()
    {
        var ad = ShowInterstitial();
        int clicks = 0, closes = 0;
        ad.OnAdClicked += () => clicks++;
        ad.OnAdFullScreenContentClosed += () => closes++;

        Tap(new Vector2(540, 1900), out var takenOutside);
        // About 0.4 s after Show the close button is not active yet: the press is taken but the ad
        // stays.
        Tap(Centre(AdLayout.CloseButton), out var takenEarly);
        Assert.True(takenOutside && takenEarly);
        Assert.NotNull(stage.Modal);

        Tap(Centre(AdLayout.FullScreenCard), out _);
        host.RunFrames(2);
        Assert.Equal(1, clicks);

        // Together with the time already run, this passes the 1 s delay, so the same button now
        // closes the ad.
        host.RunSeconds(1);
        Tap(Centre(AdLayout.CloseButton), out _);
        host.RunFrames(2);
        Assert.Null(stage.Modal);
        Assert.Equal(1, closes);
        // With no modal left, a press in the middle of the screen is no longer taken.
        Tap(new Vector2(540, 900), out var takenAfter);
        Assert.False(takenAfter);
    }

    [Fact]
    public void BannerStripTakesItsOwnPressesOnlyAndCollapses()
    {
        var view = (StandInBannerView)client.CreateBannerView("b", client.GetAnchoredAdaptiveBannerSize(AdSize.FullWidth, AdOrientation.Portrait), AdPosition.Bottom);
        var request = new AdRequest();
        // This extra makes the banner start expanded, taller than its 64-unit collapsed height.
        request.Extras["collapsible"] = "bottom";
        view.LoadAd(request);
        host.RunSeconds(0.3f);
        int clicks = 0;
        view.OnAdClicked += () => clicks++;

        var strip = AdLayout.Banner(view);
        // Ad layout measures Y downwards from the top, so Y + H equal to the screen height means
        // the strip touches the bottom edge.
        Assert.Equal(Screen.height, strip.Y + strip.H, 1);
        Assert.True(strip.H > 64 * StandInAdsClient.Density);
        Tap(new Vector2(540, 300), out var takenAbove);
        Assert.False(takenAbove);

        Tap(Centre(AdLayout.CollapseButton(view)), out var takenCollapse);
        Assert.True(takenCollapse);
        Assert.False(view.Expanded);
        var collapsed = AdLayout.Banner(view);
        Assert.Equal(64 * StandInAdsClient.Density, collapsed.H, 1);

        Tap(Centre(collapsed), out var takenStrip);
        host.RunFrames(2);
        Assert.True(takenStrip);
        // The click handler was attached before the collapse tap, so a count of 1 also proves that
        // collapsing is not a click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ConsentDialogAnswersFromItsTwoButtons()
    {
        var consent = new DesktopConsentClient(new ConsentServiceConfig { LatencyMs = 10 }, stage);
        bool done = false;
        // The form is requested from inside the update callback, as consent information must
        // arrive first; done turns true only when the form has finished.
        consent.Update(new ConsentRequestParameters(), _ => consent.LoadAndShowConsentFormIfRequired(_ => done = true));
        host.RunSeconds(0.3f);
        Assert.NotNull(stage.Dialog);

        Tap(new Vector2(540, 100), out var takenOutside);
        Assert.True(takenOutside);
        // A press outside the buttons is swallowed but doesn't dismiss the dialog; the player has
        // to answer.
        Assert.NotNull(stage.Dialog);
        Tap(Centre(AdLayout.RejectButton), out _);
        host.RunFrames(2);
        Assert.Null(stage.Dialog);
        Assert.True(done);
        // Rejecting must leave a stored answer of eleven '0' characters, not an absent key.
        Assert.True(host.Prefs.TryGetString(ConsentStrings.PurposeConsents, out var purposes) && purposes == new string('0', 11));
    }

    [WindowFact]
    public void PanelsDrawAboveTheGame()
    {
        window.EnsureOpen();
        var renderer = new FrameRenderer(host.Engine);
        try
        {
            Font.Default = Erasewise.Engine.Window.WindowHost.DefaultFont();
            // The interstitial is put up first and the consent dialog after it, so both are on the
            // stage when the frame is rendered.
            ShowInterstitial();
            var consent = new DesktopConsentClient(new ConsentServiceConfig { LatencyMs = 10 }, stage);
            consent.Update(new ConsentRequestParameters(), _ => consent.LoadAndShowConsentFormIfRequired(_ => { }));
            host.RunSeconds(0.3f);

            var box = Letterbox.For(540, 960);
            var img = OffscreenFrame.Render(renderer, presenter, 540, 960);
            // Setting this variable to a folder saves the frame for viewing; unset or empty,
            // nothing is written.
            if (Environment.GetEnvironmentVariable("ERASEWISE_SHOT_DIR") is { Length: > 0 } dir)
                Raylib.ExportImage(img, Path.Combine(dir, "ad-stage.png"));

            Raylib_cs.Color At(Vector2 topLeft)
            {
                // Turns a layout point into an image pixel. At 540 x 960 the scale is 0.5 with no
                // bars, so (20, 40) reads pixel (10, 20).
                var p = Vector2.Transform(topLeft, box.LogicalToWindow);
                return Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
            }
            var accept = At(Centre(AdLayout.AcceptButton) + new Vector2(-300, 0));
            Assert.True(accept.B > 200 && accept.R < 60, $"accept button is {accept.R},{accept.G},{accept.B}");
            var card = At(new Vector2(120, AdLayout.ConsentCard.Y + 30));
            Assert.True(card.R > 200 && card.G > 200, $"dialog card is {card.R},{card.G},{card.B}");
            // Near the top-left corner no panel is drawn, so a dark pixel shows the backdrop over
            // the game.
            var dimmed = At(new Vector2(20, 40));
            Assert.True(dimmed.R < 40 && dimmed.G < 40, $"outside the panels is {dimmed.R},{dimmed.G},{dimmed.B}");
            Raylib.UnloadImage(img);
        }
        finally { renderer.Dispose(); }
    }
}
