/*
 * Tests native overlay units from load to render, click, close and show by name, against the
 * scripted ads client. Overlay registers a unit with NativeOverlayAdManager and sets it up, which
 * starts the load; after a short run a filled ad has been rendered with its style and position.
 * The tests then inspect the client's ad object through Ad() or the recorded calls in h.Ads.Calls.
 * NoAds and IsAdClicked are static, so they are not tied to a single unit.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public sealed class NativeOverlayTests : IDisposable
{
    readonly AdsHost h = new();

    public void Dispose() => h.Dispose();

    const string Label = "Orvane SDK: Native Overlay Ads Admob ";

    /// <summary>
    /// The unit is added to the manager's list because showing by name goes through the manager.
    /// Auto-reload is off by default here, unlike in the interstitial tests.
    /// </summary>
    NativeOverlayAdAdmob Overlay(BannerPosition position, NativeStyle? style = null, bool autoReload = false, string name = "OVERLAY", string id = "ov/a")
    {
        var unit = new NativeOverlayAdAdmob();
        NativeOverlayAdManager.listNativeOverlayAd.Add(unit);
        unit.Setup(new NativeOverlaysAdRequest(name, "", AdNetwork.Admob, id, "", position, style ?? new NativeStyle(), autoReload));
        return unit;
    }

    /// <summary>
    /// Takes the newest ad, since a reload creates another object under the same id.
    /// </summary>
    StandInNativeOverlayAd Ad(string id = "ov/a") => h.Ads.Ads.OfType<StandInNativeOverlayAd>().Last(a => a.AdUnitId == id);

    [Fact]
    public void The_call_to_action_renders_with_its_own_style_and_defaults_are_transparent_white_10_normal()
    {
        // Only the call to action is styled; the other three texts stay unset so that their
        // defaults show up in the rendered style.
        var style = new NativeStyle
        {
            TemplateId = NativeTemplateStyle.Small,
            CallToActionText = new NativeStyle.NativeTextStyle
            {
                BackgroundColor = new Color(0, 0.5f, 0, 1), TextColor = new Color(1, 1, 0, 1), FontSize = 14,
                Style = NativeStyle.NativeFontStyle.Bold,
            },
        };
        Overlay(BannerPosition.Bottom, style);
        h.Run(0.3f);
        var rendered = Ad().Style!;
        Assert.Equal("small", rendered.TemplateId);
        Assert.Equal(new NativeTemplateTextStyle(new Color(0, 0.5f, 0, 1), new Color(1, 1, 0, 1), 14, NativeTemplateFontStyle.Bold), rendered.CallToActionText);
        var plain = new NativeTemplateTextStyle(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1), 10, NativeTemplateFontStyle.Normal);
        Assert.Equal(new[] { plain, plain, plain }, new[] { rendered.PrimaryText, rendered.SecondaryText, rendered.TertiaryText });
        Assert.Single(h.Ads.Calls, c => c.StartsWith("RenderTemplate"));
        Assert.Contains(Label + "Rendering Native Overlay ad OVERLAY", h.Lines());
    }

    [Theory]
    [InlineData(0, AdPosition.Bottom)]
    [InlineData(1, AdPosition.Top)]
    [InlineData(2, AdPosition.Center)]
    [InlineData(7, AdPosition.Center)]
    public void Anchors_map_bottom_top_and_anything_else_to_the_centre(int position, AdPosition anchor)
    {
        // The number is cast without a range check, so 7 tests the same fallback to the centre as
        // 2.
        Overlay((BannerPosition)position);
        h.Run(0.3f);
        Assert.Equal(anchor, Ad().Position);
    }

    [Theory]
    [InlineData("ad and error")]
    [InlineData("neither")]
    [InlineData("fill")]
    public void Load_outcomes(string outcome)
    {
        h.Ads.Script("ov/a", outcome switch
        {
            "ad and error" => LoadOutcome.AdAndError(TimeSpan.FromMilliseconds(50), 3, "odd"),
            "neither" => LoadOutcome.NoAdNoError(TimeSpan.FromMilliseconds(50)),
            _ => LoadOutcome.Fill(TimeSpan.FromMilliseconds(50)),
        });
        var unit = Overlay(BannerPosition.Top);
        h.Run(0.3f);
        Assert.Equal(outcome == "fill", unit.IsAvailable());
        // Rendering is part of a successful load and happens once. A load that brings an error
        // must not render, even if an ad came with it.
        Assert.Equal(outcome == "fill" ? 1 : 0, h.Ads.Calls.Count(c => c.StartsWith("RenderTemplate")));
        if (outcome == "neither") Assert.Contains(Label + "loaded null ad and null error.", h.Lines(LogLevel.Error));
        // An ad that came with an error is let go, not dropped.
        if (outcome == "ad and error") Assert.True(h.Ads.Ads.OfType<StandInNativeOverlayAd>().Single().IsDestroyed);
        if (outcome == "fill")
        {
            Ad().SimulateClick();
            // The click reaches the unit in a later frame, so the flag can only be read after
            // stepping.
            h.Frames(2);
            Assert.True(NativeOverlayAd.IsAdClicked);
        }
    }

    [Fact]
    public void After_three_failures_and_a_success_the_next_failure_waits_16_seconds()
    {
        var fail = LoadOutcome.Fail(TimeSpan.FromMilliseconds(10), 2, "x");
        h.Ads.Script("ov/a", fail, fail, fail, LoadOutcome.Fill(TimeSpan.FromMilliseconds(10)), fail, fail);
        var unit = Overlay(BannerPosition.Bottom);
        // The failures fall at about 0, 2 and 6 s and the fill at about 14 s, so this run ends
        // just after it.
        h.Run(2 + 4 + 8 + 1);
        Assert.True(unit.IsAvailable());
        Ad().SimulateClosed(); // closed content reloads whatever its auto-reload says
        h.Frames(3);
        double reloadAt = h.Ads.Loads[^1].At;
        h.Run(20);
        // The fill does not reset the retry count here, unlike for interstitials: the fourth
        // failure waits 2^4 = 16 s instead of 2 s. The 20 s run holds just that one retry, so the
        // last load is the one to measure.
        Assert.Equal(16, Math.Round(h.Ads.Loads[^1].At - reloadAt));
    }

    [Fact]
    public void Show_by_name_does_nothing_for_unknown_names_no_ads_or_nothing_loaded()
    {
        // Keeps OVERLAY_B registered but without an ad, which separates "nothing loaded" from
        // "unknown name".
        h.Ads.Script("ov/b", LoadOutcome.Hang());
        Overlay(BannerPosition.Bottom);
        Overlay(BannerPosition.Bottom, name: "OVERLAY_B", id: "ov/b");
        h.Run(0.3f);
        NativeOverlayAdManager.ShowNativeOverlay("NONE");
        NativeOverlayAdManager.ShowNativeOverlay("OVERLAY_B");
        // OVERLAY is loaded at this point, so only the flag can stop it. The same call succeeds
        // once the flag is cleared.
        AdsUtilities.NoAds = true;
        NativeOverlayAdManager.ShowNativeOverlay("OVERLAY");
        Assert.DoesNotContain(h.Ads.Calls, c => c.StartsWith("Show NativeOverlay"));
        AdsUtilities.NoAds = false;
        NativeOverlayAdManager.ShowNativeOverlay("OVERLAY");
        Assert.Single(h.Ads.Calls, c => c.StartsWith("Show NativeOverlay"));
        Assert.Contains("Showing Native Overlay ad.", h.Lines());
    }
}
