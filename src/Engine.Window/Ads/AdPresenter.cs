/*
 * Puts the ad stage on screen and turns pointer presses into calls on the ads. Each frame's state
 * is read afresh from the shared stage, and the boxes come from AdLayout in logical pixels, so
 * what is drawn and what can be pressed agree. Drawing runs from banners through overlays and the
 * full-screen panel to the consent dialog, while presses are tested the other way round, topmost
 * first. Pointer keeps one piece of state between frames, whether the current press belongs to the
 * ads.
 */
using System.Globalization;
using System.Numerics;
using Erasewise.Engine.Typography;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Engine.Window.Typography;
using Erasewise.Platform.Ads;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Erasewise.Engine.Window.Ads;

using Color = Raylib_cs.Color;

/// <summary>
/// Draws the stand-in ad network's stage over the game (full-screen test ads, banners, overlays, the consent
/// dialog) and takes the pointer where they are: a modal panel swallows every press.
/// </summary>
internal sealed class AdPresenter : IFrameCover
{
    readonly AdStage stage;
    /// <summary>
    /// Set by the last press: true when it landed on an ad, until the pointer is no longer down.
    /// </summary>
    bool capturing;

    public AdPresenter(AdStage stage) => this.stage = stage;

    /// <summary>A full-screen ad is up: the app stays paused until it closes.</summary>
    public bool Modal => stage.Modal != null;

    /// <summary>
    /// Feeds the pointer (logical pixels, origin top-left); true when the ads take it, so the game must see no press.
    /// A press that began on an ad stays with the ads until it is released.
    /// </summary>
    public bool Pointer(Vector2 p, bool pressed, bool down)
    {
        if (pressed) capturing = Press(p);
        // Worked out before the flag is cleared, so the frame of the release is still taken and
        // the game doesn't see the end of a press it never saw begin. A modal stage takes the
        // pointer even with no press.
        bool taken = capturing || stage.IsModal;
        if (!down) capturing = false;
        return taken;
    }

    /// <summary>
    /// Returns true when an ad swallows the press. The order of the tests mirrors Draw in reverse;
    /// a change to one needs the same change in the other.
    /// </summary>
    bool Press(Vector2 p)
    {
        if (stage.Dialog is { } dialog)
        {
            if (AdLayout.AcceptButton.Contains(p)) dialog.AcceptAll();
            else if (AdLayout.RejectButton.Contains(p)) dialog.RejectAll();
            // A press beside both buttons is swallowed too, so nothing beneath the dialog reacts.
            return true;
        }
        if (stage.Modal is { } panel)
        {
            if (AdLayout.CloseButton.Contains(p)) panel.Close();
            else if (AdLayout.FullScreenCard.Contains(p)) panel.Click();
            return true;
        }
        // Later overlays are drawn over earlier ones, so the search runs from the end. It returns
        // right after the click, so the loop no longer depends on the list if the click changes
        // it.
        for (int i = stage.Overlays.Count - 1; i >= 0; i--)
        {
            var o = stage.Overlays[i];
            if (!AdLayout.Overlay(o).Contains(p)) continue;
            o.SimulateClick();
            return true;
        }
        for (int i = stage.Banners.Count - 1; i >= 0; i--)
        {
            var b = stage.Banners[i];
            // The tab lies outside the strip, so it must be tested before the strip's own test
            // skips this banner. It counts only while expanded, as it is drawn only then.
            if (b.Expanded && AdLayout.CollapseButton(b).Contains(p)) { b.Collapse(); return true; }
            if (!AdLayout.Banner(b).Contains(p)) continue;
            b.SimulateClick();
            return true;
        }
        return false;
    }

    /// <summary>The banner strips: each is filled with opaque paper before anything else of the stage is drawn.</summary>
    public void AddOpaque(List<Rectangle> into)
    {
        // Appends to the list without clearing it, in logical pixels. The collapse tab is left out
        // because its fill is translucent.
        foreach (var b in stage.Banners)
        {
            var s = AdLayout.Banner(b);
            into.Add(new Rectangle(s.X, s.Y, s.W, s.H));
        }
    }

    public void Draw(Letterbox box, TextDrawer text)
    {
        var font = text.FontFor(null);
        var m = box.LogicalToWindow;
        // Back to front: whatever comes later covers what came before, so the dialog ends up above
        // a full-screen ad.
        foreach (var b in stage.Banners) DrawBanner(b, font, text, m);
        foreach (var o in stage.Overlays) DrawOverlay(o, font, text, m);
        if (stage.Modal is { } panel) DrawFullScreen(panel, font, text, m, box);
        if (stage.Dialog != null) DrawConsent(font, text, m, box);
    }

    /// <summary>
    /// Alpha must stay 255: AddOpaque reports the banner strips filled with this colour as opaque.
    /// </summary>
    static readonly Color Paper = new(250, 250, 247, 255);
    static readonly Color Ink = new(32, 33, 36, 255);
    static readonly Color Muted = new(95, 99, 104, 255);
    static readonly Color Accent = new(26, 115, 232, 255);
    static readonly Color Badge = new(251, 188, 4, 255);

    /// <summary>
    /// Maps two opposite corners, which holds for a matrix that scales and moves but doesn't
    /// rotate. At scale 0.5 and offset (100, 0), a box at (10, 20) of 200x40 lands at (105, 10) as
    /// 100x20.
    /// </summary>
    static void Fill(AdLayout.Box b, Color c, Matrix3x2 m, float round = 0)
    {
        var tl = Vector2.Transform(b.TopLeft, m);
        var br = Vector2.Transform(b.TopLeft + b.Size, m);
        var r = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        if (round > 0) RL.DrawRectangleRounded(r, round, 8, c);
        else RL.DrawRectangleRec(r, c);
    }

    static void Outline(AdLayout.Box b, Color c, Matrix3x2 m, float thick)
    {
        var tl = Vector2.Transform(b.TopLeft, m);
        var br = Vector2.Transform(b.TopLeft + b.Size, m);
        // The thickness scales with the picture but stays at least one pixel: 3 at scale 0.25
        // would be 0.75 and is drawn as 1.
        RL.DrawRectangleLinesEx(new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), MathF.Max(1, thick * m.M11), c);
    }

    static void Label(TextDrawer text, ChainFont font, string s, float size, AdLayout.Box b, Color c, Matrix3x2 m,
        HorizontalAlign h = HorizontalAlign.Center, VerticalAlign v = VerticalAlign.Middle)
    {
        var layout = text.Layout(font, s, size, b.W);
        text.Draw(font, layout, size, b.TopLeft, b.Size, h, v, c, m);
    }

    static void AdBadge(TextDrawer text, ChainFont font, float x, float y, Matrix3x2 m)
    {
        var b = new AdLayout.Box(x, y, 70, 44);
        Fill(b, Badge, m, 0.3f);
        Label(text, font, "Ad", 30, b, Ink, m);
    }

    void DrawBanner(StandInBannerView banner, ChainFont font, TextDrawer text, Matrix3x2 m)
    {
        var s = AdLayout.Banner(banner);
        Fill(s, Paper, m);
        Outline(s, new Color(60, 64, 67, 255), m, 3);
        AdBadge(text, font, s.X + 14, s.Y + 12, m);
        var (title, detail) = BannerTexts(banner);
        // Text shrinks with a low strip: a height of 100 gives a title of 30 and a detail of 21,
        // and from about 154 up the title stays at 46.
        float line = MathF.Min(46, s.H * 0.3f);
        // The 100 pixels left free on each side clear the badge, which ends 84 from the left edge.
        Label(text, font, title, line, new AdLayout.Box(s.X + 100, s.Y + s.H * 0.12f, s.W - 200, s.H * 0.45f), Ink, m);
        Label(text, font, detail, line * 0.7f, new AdLayout.Box(s.X + 100, s.Y + s.H * 0.55f, s.W - 200, s.H * 0.35f), Muted, m);
        if (banner.Expanded)
        {
            var c = AdLayout.CollapseButton(banner);
            Fill(c, new Color(60, 64, 67, 235), m, 0.4f);
            Label(text, font, banner.Position == AdPosition.Top ? "^" : "v", 70, c, Color.White, m);
        }
    }

    // A banner's two lines, kept while what they say stays the same: built anew they cost a few strings a frame.
    readonly Dictionary<StandInBannerView, (string? Collapsible, bool Expanded, string Title, string Detail)> bannerTexts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The title line ("Test ad · " and the kind) and the detail line (unit and size) of a banner.</summary>
    internal (string Title, string Detail) BannerTexts(StandInBannerView banner)
    {
        string? collapsible = banner.Collapsible;
        // A hit needs the same banner object with both states unchanged. The unit id and size are
        // not compared, so the kept text relies on them staying the same for a banner.
        if (bannerTexts.TryGetValue(banner, out var known) && known.Collapsible == collapsible && known.Expanded == banner.Expanded)
            return (known.Title, known.Detail);
        string kind = collapsible != null ? (banner.Expanded ? "Collapsible banner (expanded)" : "Collapsible banner") : "Banner";
        if (StandInAdsClient.PlacementOf(banner.AdUnitId) is { } placement) kind += " · " + placement;
        string title = "Test ad · " + kind;
        string detail = banner.AdUnitId + " · " + banner.Size.Width + "x" + banner.Size.Height + " dp";
        // Banners come and go with the screens: the ones no longer up are forgotten.
        if (bannerTexts.Count >= 8) bannerTexts.Clear();
        // Clearing comes before this insert, so at most 8 entries are held; a banner still up that
        // was dropped is simply built again on its next draw.
        bannerTexts[banner] = (collapsible, banner.Expanded, title, detail);
        return (title, detail);
    }

    void DrawOverlay(StandInNativeOverlayAd o, ChainFont font, TextDrawer text, Matrix3x2 m)
    {
        var s = AdLayout.Overlay(o);
        var bg = o.Style?.MainBackgroundColor ?? Erasewise.Engine.Color.white;
        // The style's alpha is ignored and the panel is always filled solid; without a style it is
        // white.
        Fill(s, new Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255), m, 0.05f);
        Outline(s, Muted, m, 3);
        var a = o.Assets;
        var icon = new AdLayout.Box(s.X + 30, s.Y + 30, 150, 150);
        Fill(icon, Rgba(a.IconColor), m, 0.2f);
        AdBadge(text, font, s.X + s.W - 100, s.Y + 20, m);
        // The text starts right of the icon and ends 30 pixels before the badge.
        Label(text, font, a.Headline, 48, new AdLayout.Box(icon.X + 180, s.Y + 30, s.W - 340, 70), Ink, m, HorizontalAlign.Left);
        Label(text, font, a.Advertiser + "  " + Stars(a.StarRating), 34, new AdLayout.Box(icon.X + 180, s.Y + 105, s.W - 340, 60), Muted, m, HorizontalAlign.Left);
        bool small = o.Style?.TemplateId == NativeTemplateStyle.Small;
        // The picture and body reach 690 pixels down, which fits the 820 panel but not the small
        // one of 320. An overlay without a style counts as large, as in AdLayout.
        if (!small)
        {
            Fill(new AdLayout.Box(s.X + 30, s.Y + 210, s.W - 60, 380), Rgba(a.ImageColor), m);
            Label(text, font, a.Body, 36, new AdLayout.Box(s.X + 30, s.Y + 600, s.W - 60, 90), Ink, m, HorizontalAlign.Left);
        }
        var cta = new AdLayout.Box(s.X + s.W - 330, s.Y + s.H - 120, 300, 95);
        Fill(cta, Accent, m, 0.3f);
        Label(text, font, a.CallToAction, 40, cta, Color.White, m);
        Label(text, font, "Test native overlay · " + o.AdUnitId, 28, new AdLayout.Box(s.X + 30, s.Y + s.H - 110, s.W - 400, 80), Muted, m, HorizontalAlign.Left);
    }

    void DrawFullScreen(FullScreenPanel panel, ChainFont font, TextDrawer text, Matrix3x2 m, Letterbox box)
    {
        FillWindow(box, new Color(10, 10, 14, 238));
        var card = AdLayout.FullScreenCard;
        Fill(card, Paper, m, 0.04f);
        AdBadge(text, font, card.X + 30, card.Y + 30, m);
        Label(text, font, "Test ad", 110, new AdLayout.Box(card.X, card.Y + 160, card.W, 160), Ink, m);
        Label(text, font, FormatName(panel.Format), 64, new AdLayout.Box(card.X, card.Y + 330, card.W, 100), Accent, m);
        var placement = StandInAdsClient.PlacementOf(panel.AdUnitId);
        Label(text, font, placement != null ? "Placement " + placement : "Test unit", 46, new AdLayout.Box(card.X + 40, card.Y + 430, card.W - 80, 70), Ink, m);
        Label(text, font, panel.AdUnitId, 36, new AdLayout.Box(card.X + 40, card.Y + 495, card.W - 80, 60), Muted, m);
        Label(text, font, "This is a test ad of the stand-in network. Tap it to visit the advertiser.", 40,
            new AdLayout.Box(card.X + 60, card.Y + 560, card.W - 120, 200), Ink, m);

        // The ad's own progress, as a video ad shows it.
        float progress = (float)Math.Clamp(panel.Elapsed / panel.AdLength, 0, 1);
        var bar = new AdLayout.Box(card.X + 60, card.Y + card.H - 120, card.W - 120, 24);
        Fill(bar, new Color(218, 220, 224, 255), m, 0.5f);
        // Covers the left part of the track: 7.5 seconds of a 30 second ad fill a quarter of it.
        Fill(bar with { W = bar.W * progress }, Accent, m, 0.5f);

        if (panel.Rewarded)
        {
            string reward = panel.RewardGranted ? "Reward granted" : "Reward in " + Seconds(panel.RewardLeft) + " s";
            Label(text, font, reward, 60, new AdLayout.Box(card.X, card.Y + card.H - 300, card.W, 120), panel.RewardGranted ? new Color(24, 128, 56, 255) : Ink, m);
        }

        var close = AdLayout.CloseButton;
        if (panel.CloseVisible)
        {
            Fill(close, new Color(255, 255, 255, 235), m, 0.5f);
            Label(text, font, "X", 70, close, Ink, m);
        }
        else
        {
            // The box grows 260 to the left while its right edge stays on the close button's, so
            // the right-aligned countdown ends where the X will appear.
            Label(text, font, "Close in " + Seconds(panel.CloseDelay - panel.Elapsed), 40,
                new AdLayout.Box(close.X - 260, close.Y, close.W + 260, close.H), new Color(232, 234, 237, 255), m, HorizontalAlign.Right);
        }
    }

    void DrawConsent(ChainFont font, TextDrawer text, Matrix3x2 m, Letterbox box)
    {
        FillWindow(box, new Color(0, 0, 0, 170));
        var card = AdLayout.ConsentCard;
        Fill(card, Paper, m, 0.05f);
        Label(text, font, "Your privacy", 72, new AdLayout.Box(card.X, card.Y + 50, card.W, 110), Ink, m);
        Label(text, font, "Erasewise and its ad partners use data from this device to show ads and to measure them. " +
            "You can accept all or reject all purposes. (Stand-in consent form)", 42,
            new AdLayout.Box(card.X + 70, card.Y + 190, card.W - 140, 420), Ink, m);
        // The same boxes that Press tests; the text above ends 90 pixels before the accept button.
        Fill(AdLayout.AcceptButton, Accent, m, 0.3f);
        Label(text, font, "Accept all", 54, AdLayout.AcceptButton, Color.White, m);
        Outline(AdLayout.RejectButton, Accent, m, 4);
        Label(text, font, "Reject all", 50, AdLayout.RejectButton, Accent, m);
    }

    /// <summary>
    /// The letterbox's offset and size go to raylib without the matrix, as they are already window
    /// pixels.
    /// </summary>
    static void FillWindow(Letterbox box, Color c)
    {
        var size = box.Size;
        RL.DrawRectangleRec(new Rectangle(box.Offset.X, box.Offset.Y, size.X, size.Y), c);
    }

    /// <summary>
    /// Red sits in the highest byte and alpha in the lowest: 0xFF8000FF gives 255, 128, 0, 255.
    /// </summary>
    static Color Rgba(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    static string Stars(double rating)
    {
        // Halves round to the even number, so 4.5 gives "****- 4.5" and 3.5 also gives four stars.
        // The clamp keeps both string lengths from going negative.
        int full = (int)Math.Round(Math.Clamp(rating, 0, 5));
        return new string('*', full) + new string('-', 5 - full) + " " + rating.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rounds up, so 0.2 still reads 1 and 0 shows only once no time is left; negative values read
    /// 0.
    /// </summary>
    static string Seconds(double s) => ((int)Math.Ceiling(Math.Max(0, s))).ToString(CultureInfo.InvariantCulture);

    static string FormatName(AdFormat f) => f switch
    {
        AdFormat.AppOpen => "App open",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        _ => f.ToString(),
    };
}
