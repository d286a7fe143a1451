/*
 * Checks the native ad view from its pure helpers up to whole shows. Text cutting, wrapping,
 * tablet detection and size fitting are called directly with tables of inputs. Layout and fill
 * tests use ViewKit, which binds a built view to a HeldNative unit carrying a ScriptedNativeAd, so
 * no load takes place. The tests of binding, closing and choosing a view go through
 * NativeAdManager on an AdsHost instead. In both setups the screen and view must exist before the
 * show, since the first fill fits the layout.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

/// <summary>A native ad whose texts, textures and registration answers a test sets.</summary>
sealed class ScriptedNativeAd : INativeAd
{
    /// <summary>
    /// The defaults are shorter than the cut and wrap limits, so they show unchanged; a test alters
    /// these fields before the fill that reads them.
    /// </summary>
    public string Headline = "Puzzle Pack", Body = "Fifty new levels.", Advertiser = "Stand-in Games", Cta = "Install";
    public double Rating = 4.5;
    public Texture2D? Icon = new(8, 8), Choices = new(4, 4);
    public List<Texture2D> Images = new() { new Texture2D(1200, 628) };
    /// <summary>
    /// One answer for all registrations: false makes the bool methods refuse and the image method
    /// report 0 objects.
    /// </summary>
    public bool Accept = true;
    /// <summary>
    /// Asset names in the order the view registered them, refused ones included.
    /// </summary>
    public List<string> Registered { get; } = new();

#pragma warning disable CS0067
    /// <summary>
    /// The interface demands this event but nothing here raises it, hence the silenced unused-event
    /// warning.
    /// </summary>
    public event Action<AdValue>? OnPaidEvent;
#pragma warning restore CS0067
    public string GetHeadlineText() => Headline;
    public string GetBodyText() => Body;
    public string GetAdvertiserText() => Advertiser;
    public string GetCallToActionText() => Cta;
    public string GetStore() => "";
    public string GetPrice() => "";
    public double GetStarRating() => Rating;
    public Texture2D? GetIconTexture() => Icon;
    public Texture2D? GetAdChoicesLogoTexture() => Choices;
    public List<Texture2D> GetImageTextures() => Images;
    /// <summary>
    /// Records before answering, so a refusal still leaves its trace in the list.
    /// </summary>
    bool Reg(string what) { Registered.Add(what); return Accept; }
    public bool RegisterHeadlineTextGameObject(GameObject gameObject) => Reg("Headline");
    public bool RegisterBodyTextGameObject(GameObject gameObject) => Reg("Body");
    public bool RegisterAdvertiserTextGameObject(GameObject gameObject) => Reg("Advertiser");
    public bool RegisterCallToActionGameObject(GameObject gameObject) => Reg("CallToAction");
    public bool RegisterIconImageGameObject(GameObject gameObject) => Reg("Icon");
    public bool RegisterAdChoicesLogoGameObject(GameObject gameObject) => Reg("AdChoices");
    /// <summary>
    /// The answer is a count, not a bool: all the objects given, or 0 on refusal. One "Image" entry
    /// is recorded however many objects come in.
    /// </summary>
    public int RegisterImageGameObjects(List<GameObject> gameObjects) { Registered.Add("Image"); return Accept ? gameObjects.Count : 0; }
    public int Clicks;
    public void ClickAsset(GameObject gameObject) => Clicks++;
    public ResponseInfo GetResponseInfo() => new("scripted", "", false);
    public void Destroy() { }
}

/// <summary>A native unit holding a given ad, counting the loads its view starts.</summary>
sealed class HeldNative : NativeAdAdmob
{
    public int Loads;
    public HeldNative(INativeAd ad, bool autoReload = false)
    {
        name = "HELD";
        this.autoReload = autoReload;
        Hold(ad);
    }
    /// <summary>
    /// Puts an ad in place as if a load had just ended. The previous ad is not destroyed, so a test
    /// can still compare against its textures.
    /// </summary>
    public void Hold(INativeAd ad) { nativeAd = ad; isLoaded = true; }
    /// <summary>
    /// Counts the request and leaves the held ad and loaded flag alone, so the view can be filled
    /// again after a reload was asked for.
    /// </summary>
    public override void LoadAd() => Loads++;
}

/// <summary>The native ad view: cuts, wrap, widths, tablet rule, layout fit, image fit, stars, fill, countdown.</summary>
public class NativeViewTests
{
    static string A(int n) => new('a', n);

    /// <summary>
    /// The limit counts the units kept, not the result: 26 units cut at 25 give 28 with the dots.
    /// In the first emoji row the pair occupies indexes 24 and 25, so a cut at 25 would split it
    /// and only 24 units stay. In the second it occupies 23 and 24, so the cut at 25 falls just
    /// after it.
    /// </summary>
    public static TheoryData<string, int, string> Cuts => new()
    {
        { A(25), 25, A(25) },
        { A(26), 25, A(25) + "..." },
        { A(116), 116, A(116) },
        { A(117), 116, A(116) + "..." },
        // The cut would fall between the halves of an emoji: it steps back before the pair.
        { A(24) + "\U0001F600" + "b", 25, A(24) + "..." },
        { A(23) + "\U0001F600" + "bc", 25, A(23) + "\U0001F600" + "..." },
        { "", 25, "" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Texts_are_cut_at_their_length_and_never_inside_a_surrogate_pair(string text, int keep, string expected)
    {
        var cut = NativeAdContent.Cut(text, keep);
        Assert.Equal(expected, cut);
        // Looks at both halves, since a bad cut could leave a high surrogate without its low one,
        // or the reverse.
        for (int i = 0; i < cut.Length; i++)
        {
            if (char.IsHighSurrogate(cut[i])) Assert.True(i + 1 < cut.Length && char.IsLowSurrogate(cut[i + 1]), "lone high surrogate at " + i);
            if (char.IsLowSurrogate(cut[i])) Assert.True(i > 0 && char.IsHighSurrogate(cut[i - 1]), "lone low surrogate at " + i);
        }
    }

    [Fact]
    public void A_body_of_117_units_becomes_119()
    {
        // 116 units are kept and three dots added, so a text one unit over the limit comes out
        // longer than it went in.
        Assert.Equal(119, NativeAdContent.Cut(A(117), NativeAdContent.BodyCut).Length);
    }

    /// <summary>
    /// The blank stays in front of the line break, so removing the breaks gives back the input. The
    /// second row is exactly 55 units long and needs no break. In the last row the window of 30
    /// starts afresh on each line: the first line breaks after the blank at index 27, and "seven"
    /// then begins a new count.
    /// </summary>
    public static TheoryData<string, int, string> Wraps => new()
    {
        // Index 55 falls inside the second word: the break goes after the last blank before it.
        { A(50) + " " + new string('b', 10), 55, A(50) + " \n" + new string('b', 10) },
        { A(30) + " " + A(24), 55, A(30) + " " + A(24) },
        // The second line has no blank in its window: wrapping stops, the rest stays on that line.
        { A(10) + " " + new string('b', 70), 55, A(10) + " \n" + new string('b', 70) },
        // A blank at 60 is beyond a width of 55 but within 66.
        { A(60) + " " + new string('b', 10), 55, A(60) + " " + new string('b', 10) },
        { A(60) + " " + new string('b', 10), 66, A(60) + " \n" + new string('b', 10) },
        // A blank at index 0 never breaks the first line.
        { " " + A(60), 55, " " + A(60) },
        { "one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen", 30,
          "one two three four five six \nseven eight nine ten eleven \ntwelve thirteen fourteen \nfifteen" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Bodies_wrap_after_the_last_blank_within_the_width(string text, int width, string expected)
    {
        Assert.Equal(expected, NativeAdContent.Wrap(text, width));
    }

    /// <summary>
    /// Medium and full screen views are wide even on a phone; the small and collapsible ones go
    /// from 55 to 66 on a tablet.
    /// </summary>
    [Theory]
    [InlineData(false, NativeAdType.Small, 55)]
    [InlineData(false, NativeAdType.Collap, 55)]
    [InlineData(false, NativeAdType.Medium, 66)]
    [InlineData(false, NativeAdType.FullScreen, 66)]
    [InlineData(true, NativeAdType.Small, 66)]
    [InlineData(true, NativeAdType.Collap, 66)]
    public void The_body_width_is_wide_on_a_tablet_and_in_the_medium_and_full_screen_views(bool tablet, NativeAdType type, int width)
    {
        Assert.Equal(width, NativeAdContent.BodyWidthFor(tablet, type));
    }

    /// <summary>
    /// The size is the pixel diagonal divided by the dpi, with 7 itself included: 700 / 100 passes
    /// and 699 / 100 does not. A 1080 x 2400 screen has a diagonal of about 2632, which at 420 dpi
    /// is about 6.3 inches. A dpi of zero, below zero or NaN must be caught separately, because
    /// dividing by zero would give an endless diagonal and so a tablet.
    /// </summary>
    [Theory]
    [InlineData(0, 700, 100, true)]
    [InlineData(0, 699, 100, false)]
    [InlineData(1080, 2400, 420, false)]
    [InlineData(1080, 1920, 96, true)]
    [InlineData(1600, 2560, 320, true)]
    [InlineData(1080, 1920, 0, false)]
    [InlineData(1080, 1920, -5, false)]
    [InlineData(1080, 1920, float.NaN, false)]
    public void A_diagonal_of_seven_inches_is_a_tablet_and_an_unknown_dpi_is_not(float w, float h, float dpi, bool tablet)
    {
        Assert.Equal(tablet, NativeAdContent.IsTablet(w, h, dpi));
    }

    [Theory]
    [InlineData(420f, false)]
    [InlineData(96f, true)]
    [InlineData(0f, false)]
    public void The_desktop_counts_as_a_phone_through_its_dpi_setting(float dpi, bool tablet)
    {
        using var host = new HeadlessHost();
        // The overload without arguments takes its dpi from the engine options, so they are set
        // before the call.
        host.Engine.Options.Dpi = dpi;
        Assert.Equal(tablet, NativeAdContent.IsTablet());
    }

    /// <summary>
    /// The expected vector holds the canvas width and height, then what each adds to the 1080 x
    /// 1920 reference. On 1440 x 1920 the smaller ratio is the height's, 1, so the canvas keeps
    /// 1920 and gains 360 in width. A screen of 0 x 0 falls back to the reference with nothing
    /// added.
    /// </summary>
    public static TheoryData<ScreenMatchMode, float, float, Vector4> Fits => new()
    {
        { ScreenMatchMode.Expand, 1080, 2400, new Vector4(1080, 2400, 0, 480) },
        { ScreenMatchMode.Expand, 1080, 1920, new Vector4(1080, 1920, 0, 0) },
        { ScreenMatchMode.Expand, 1440, 1920, new Vector4(1440, 1920, 360, 0) },
        { ScreenMatchMode.MatchWidthOrHeight, 1080, 2400, new Vector4(1080, 1920, 0, 0) },
        { ScreenMatchMode.Shrink, 1440, 1920, new Vector4(1080, 1920, 0, 0) },
        { ScreenMatchMode.Expand, 0, 0, new Vector4(1080, 1920, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_screen_adds_to_the_reference_only_in_expand_mode(ScreenMatchMode mode, float w, float h, Vector4 expected)
    {
        var (W, H, dW, dH) = NativeAdContent.ScreenFit(new Vector2(1080, 1920), mode, w, h);
        Assert.Equal(expected, new Vector4(W, H, dW, dH));
    }

    /// <summary>
    /// The frame's x and y are its size and z passes through unchanged. A 500 x 1000 picture in a
    /// 1000 x 500 frame takes the full height, and its width is 500 * 0.5 = 250. A 1200 x 600
    /// picture in a 300 x 600 frame takes the full width and is 150 high. Null means there is no
    /// usable fit, and the caller leaves the image alone.
    /// </summary>
    public static TheoryData<Vector3, int, int, Vector3?> ImageFits => new()
    {
        // Wider frame than the picture: the height fills, the width follows the picture.
        { new Vector3(1000, 500, 1), 500, 1000, new Vector3(250, 500, 1) },
        { new Vector3(1000, 500, 1), 1000, 500, new Vector3(1000, 500, 1) },
        // Wider picture than the frame: the width fills.
        { new Vector3(1000, 500, 1), 3000, 500, new Vector3(1000, 1000f / 6, 1) },
        { new Vector3(300, 600, 2), 1200, 600, new Vector3(300, 150, 2) },
        { new Vector3(1000, 500, 1), 0, 500, null },
        { new Vector3(1000, 500, 1), 500, 0, null },
        { new Vector3(0, 500, 1), 500, 500, null },
        { new Vector3(1000, 0, 1), 500, 500, null },
    };

    [Theory]
    [MemberData(nameof(ImageFits))]
    public void The_main_image_fits_its_frame_at_its_own_proportions_and_zero_sizes_are_skipped(Vector3 frame, int w, int h, Vector3? expected)
    {
        var fit = NativeAdContent.FitImage(frame, w, h);
        Assert.Equal(expected.HasValue, fit.HasValue);
        // Compared by distance because sizes such as 1000 / 6 are not exact in floating point.
        if (expected is { } e) Assert.True(Vector3.Distance(e, fit!.Value) < 1e-3f, $"{fit} != {e}");
    }

    /// <summary>
    /// Each expected fill is the rating minus the star's index, held between 0 and 1: for 3.5 the
    /// fourth star gets 3.5 - 3 = 0.5 and the fifth gets 0.
    /// </summary>
    [Theory]
    [InlineData(3.5f, new[] { 1f, 1f, 1f, 0.5f, 0f })]
    [InlineData(5f, new[] { 1f, 1f, 1f, 1f, 1f })]
    [InlineData(0.25f, new[] { 0.25f, 0f, 0f, 0f, 0f })]
    [InlineData(4f, new[] { 1f, 1f, 1f, 1f, 0f })]
    public void Stars_fill_whole_then_by_the_fraction_where_the_rating_ends(float rating, float[] fills)
    {
        using var host = new HeadlessHost();
        var rate = new GameObject("Stars").AddComponent<AdRate>();
        rate.star = Enumerable.Range(0, 5).Select(i => (Image?)new GameObject("S" + i, typeof(RectTransform)).AddComponent<Image>()).ToArray();
        rate.SetRate(rating);
        Assert.Equal(fills, rate.star.Select(s => s!.fillAmount).ToArray());
    }

    /// <summary>A game-scene view on a host whose screen is 1080 x height.</summary>
    sealed class ViewKit : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public NativeAdContent View { get; }
        public ScriptedNativeAd Ad { get; } = new();
        public HeldNative Unit { get; }

        /// <summary>
        /// The order matters: the screen is sized and the scaler's mode set before the view is
        /// built and filled. Nothing is filled here, so a test can still change the ad or the
        /// view's transforms before calling Show.
        /// </summary>
        public ViewKit(Func<Transform, NativeAdContent> build, int height = 1920, ScreenMatchMode mode = ScreenMatchMode.Expand, bool autoReload = false)
        {
            Host.Engine.FitScreenTo(1080, height);
            var layer = NativeViews.Layer("Natives", 0);
            layer.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
            View = build(layer);
            Unit = new HeldNative(Ad, autoReload);
        }

        /// <summary>
        /// The parent is switched on first, then the unit is bound directly with SetData. This
        /// skips the unit's own ShowAd, so no shown or closed callbacks are involved.
        /// </summary>
        public void Show()
        {
            View.transform.parent!.gameObject.SetActive(true);
            View.SetData(Unit);
        }

        /// <summary>
        /// The log is read again on each enumeration, so lines from repeated shows add up.
        /// </summary>
        public IEnumerable<string> Registers => Host.Log.Lines().Where(l => l.StartsWith("Native register "));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_full_screen_view_on_a_taller_screen_grows_its_image_and_moves_the_rest_once()
    {
        using var kit = new ViewKit(l => NativeViews.FullScreen(l, "Full"), height: 2400);
        var v = kit.View;
        var image = v.adImage!.transform;
        // These values are taken before the show, because the first fill moves and scales the very
        // same transforms.
        var frameBefore = image.localScale;
        float imageY = image.localPosition.Y, iconY = v.adIcon!.transform.localPosition.Y, buttonY = v.actionButton!.transform.localPosition.Y;
        var choices = v.adChoices!.transform.localPosition;
        kit.Ad.Images = new() { new Texture2D(1, 1) };

        kit.Show();

        // The flag drops once the layout has been fitted, which keeps later fills from fitting it
        // again.
        Assert.False(v.checkScale);
        Assert.Equal(new Vector3(1080, 2400, 1), v.adBackground!.transform.localScale);
        // The screen is 2400 - 1920 = 480 taller than the reference. The frame takes all of it,
        // while positions shift by half, 240: image and AdChoices mark up, icon and button down.
        // The frame is read from dfScaleImage because the image's own scale is refitted to the
        // picture.
        Assert.Equal(frameBefore + new Vector3(0, 480, 0), v.dfScaleImage);
        Assert.Equal(imageY + 240, image.localPosition.Y, 3);
        Assert.Equal(iconY - 240, v.adIcon.transform.localPosition.Y, 3);
        Assert.Equal(buttonY - 240, v.actionButton.transform.localPosition.Y, 3);
        Assert.Equal(new Vector3(1020, v.actionButton.transform.localScale.Y, 1), v.actionButton.transform.localScale);
        Assert.Equal(v.actionButton.transform.localPosition.Y, v.adCallToAction!.transform.localPosition.Y, 3);
        Assert.Equal(choices.Y + 240, v.adChoices.transform.localPosition.Y, 3);

        // A second fill keeps the fitted layout: nothing moves again.
        kit.Show();
        // Fitting twice would put the icon at iconY - 480 and add 960 to the frame's height.
        Assert.Equal(iconY - 240, v.adIcon.transform.localPosition.Y, 3);
        Assert.Equal(frameBefore + new Vector3(0, 480, 0), v.dfScaleImage);
    }

    [Fact]
    public void Outside_expand_mode_the_layout_keeps_the_reference_size()
    {
        using var kit = new ViewKit(l => NativeViews.FullScreen(l, "Full"), height: 2400, mode: ScreenMatchMode.MatchWidthOrHeight);
        float iconY = kit.View.adIcon!.transform.localPosition.Y;
        kit.Show();
        // The screen is again 2400 high, but in this mode the extra height counts as 0, so the
        // panel stays at 1920 and the icon does not move.
        Assert.Equal(new Vector3(1080, 1920, 1), kit.View.adBackground!.transform.localScale);
        Assert.Equal(iconY, kit.View.adIcon.transform.localPosition.Y, 3);
    }

    [Fact]
    public void The_AdChoices_mark_keeps_one_size_on_the_panel()
    {
        using var kit = new ViewKit(l => NativeViews.Small(l, "Small"));
        // An odd panel size is set before the fill so that the mark's scale has to be worked out
        // from the panel rather than happen to match.
        kit.View.adBackground!.transform.localScale = new Vector3(500, 200, 1);
        kit.Show();
        // The panel is widened to the canvas (1080); the mark's scale undoes it.
        var s = kit.View.adChoices!.transform.localScale;
        // Multiplied by the panel's 1080 and 200, these leave 0.25 on both axes, which is why the
        // mark measures 40 by 40 although the panel is not square.
        Assert.Equal(new Vector3(0.25f / 1080, 0.25f / 200, 1.24f), s);
        var size = ((RectTransform)kit.View.adChoices.transform).GetScreenRect();
        Assert.Equal(40, size.width, 2);
        Assert.Equal(40, size.height, 2);
    }

    [Fact]
    public void A_fill_sets_every_asset_registers_each_and_logs_the_answer()
    {
        using var kit = new ViewKit(l => NativeViews.Small(l, "Small"));
        kit.Ad.Headline = A(30);
        // The body has 50 + 1 + 70 = 121 units. It is cut to 116 first, leaving 65 letters after
        // the blank, and wrapped afterwards. Wrapping first would let the line break use up one of
        // the 116 units and leave 64. The second line has no blank and so stays whole.
        kit.Ad.Body = A(50) + " " + A(70);
        kit.Ad.Rating = 3.5;
        kit.Show();
        var v = kit.View;

        Assert.True(v.gameObject.activeSelf);
        Assert.Same(kit.Unit, v.currentNative);
        Assert.Equal(A(25) + "...", v.adHeadline!.GetComponent<Text>()!.text);
        Assert.Equal(A(50) + " \n" + A(65) + "...", v.adBodyText!.GetComponent<Text>()!.text);
        Assert.Equal("Stand-in Games", v.avtText!.GetComponent<Text>()!.text);
        Assert.Equal("Install", v.adCallToAction!.GetComponent<Text>()!.text);
        Assert.Same(kit.Ad.Icon, v.adIcon!.GetComponent<RawImage>()!.texture);
        Assert.Same(kit.Ad.Choices, v.adChoices!.GetComponent<RawImage>()!.texture);
        Assert.Same(kit.Ad.Images[0], v.adImage!.GetComponent<RawImage>()!.texture);
        Assert.Equal(new[] { 1f, 1f, 1f, 0.5f, 0f }, v.adRate!.star.Select(s => s!.fillAmount));
        // The small view's image keeps its frame's width and takes the picture's proportions.
        Assert.Equal(v.dfScaleImage.X, v.adImage.transform.localScale.X, 2);
        Assert.Equal(v.dfScaleImage.X * 628f / 1200f, v.adImage.transform.localScale.Y, 2);
        // The order is part of the check. The log and the ad name the assets differently, so both
        // lists are compared, and they must run in step.
        Assert.Equal(new[]
        {
            "Native register Headline success", "Native register Icon Image success", "Native register BodyText success",
            "Native register Adchoice success", "Native register Image success", "Native register Advertist text success",
            "Native register Call to Action success",
        }, kit.Registers);
        Assert.Equal(new[] { "Headline", "Icon", "Body", "AdChoices", "Image", "Advertiser", "CallToAction" }, kit.Ad.Registered);
    }

    [Fact]
    public void A_refused_registration_logs_fail_and_the_asset_still_shows()
    {
        using var kit = new ViewKit(l => NativeViews.Medium(l, "Medium"));
        kit.Ad.Accept = false;
        kit.Show();
        Assert.All(kit.Registers, l => Assert.EndsWith(" fail", l));
        // Needed beside the check above, which would also pass if no registration had been logged
        // at all.
        Assert.Equal(7, kit.Registers.Count());
        Assert.Equal("Puzzle Pack", kit.View.adHeadline!.GetComponent<Text>()!.text);
        Assert.True(kit.View.gameObject.activeSelf);
    }

    [Fact]
    public void Refills_add_no_collider_and_missing_assets_keep_what_the_last_ad_showed()
    {
        using var kit = new ViewKit(l => NativeViews.Collap(l, "Collap", NativeViews.PlayMedia));
        kit.Show();
        // Everything but the call to action is empty, null or zero, so whatever else the view
        // shows must come from the first ad.
        var next = new ScriptedNativeAd
        {
            Headline = "", Body = null!, Advertiser = "", Rating = 0, Icon = null, Choices = null, Images = new(), Cta = "Play",
        };
        kit.Unit.Hold(next);
        // With the first show this makes four fills, so a fill that added a collider without
        // looking for one would leave four on each object.
        for (int i = 0; i < 3; i++) kit.Show();

        var v = kit.View;
        foreach (var go in new[] { v.adHeadline, v.adIcon, v.adBodyText, v.adChoices, v.adImage, v.avtText, v.actionButton })
            Assert.Single(go!.GetComponents<BoxCollider>());
        Assert.Equal("Puzzle Pack", v.adHeadline!.GetComponent<Text>()!.text);
        Assert.Equal("Fifty new levels.", v.adBodyText!.GetComponent<Text>()!.text);
        Assert.Equal("Stand-in Games", v.avtText!.GetComponent<Text>()!.text);
        Assert.Same(kit.Ad.Icon, v.adIcon!.GetComponent<RawImage>()!.texture);
        // The new rating of 0 counts as missing, so the 4.5 of the first ad stays instead of five
        // empty stars.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 0.5f }, v.adRate!.star.Select(s => s!.fillAmount));
        Assert.Equal("Play", v.adCallToAction!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_frame_of_zero_width_leaves_the_image_as_it_is()
    {
        using var kit = new ViewKit(l => NativeViews.Small(l, "Small"));
        // No fit exists for a frame without width, so the scale has to survive the fill unchanged;
        // the image is still registered.
        kit.View.adImage!.transform.localScale = new Vector3(0, 150, 1);
        kit.Show();
        Assert.Equal(new Vector3(0, 150, 1), kit.View.adImage.transform.localScale);
        // Index 4 is the image's place in the fixed registration order: headline, icon, body,
        // AdChoices, image.
        Assert.Equal("Native register Image success", kit.Registers.ElementAt(4));
    }

    [Fact]
    public void A_collapsible_view_opens_expanded_and_its_button_folds_the_image_away()
    {
        using var kit = new ViewKit(l => NativeViews.Collap(l, "Collap", NativeViews.PlayMedia));
        kit.Show();
        var anim = kit.View.transform.parent!.GetComponent<Animator>()!;
        // The animator sits on the view's parent, and the fill puts it in the expanded state at
        // once, before any frame has run.
        Assert.Equal(NativeAdContent.CollapseOnState, anim.CurrentStateName);
        var media = kit.View.transform.Find("Media")!.gameObject;
        Assert.True(media.activeSelf);
        kit.View.collapButton!.GetComponent<Button>()!.Click();
        // The fold is checked after one frame, unlike the opening, which is visible straight after
        // the show.
        kit.Host.RunFrames(1);
        Assert.False(media.activeSelf);
        Assert.False(kit.View.collapButton.activeSelf);
        // The next ad opens it again.
        kit.Show();
        Assert.True(media.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_registered_asset_is_a_click_on_the_ad()
    {
        using var kit = new ViewKit(l => NativeViews.Small(l, "Small"));
        kit.Show();
        kit.Host.RunFrames(1);
        // The tap position is computed from the button's laid-out rectangle, so the test does not
        // depend on where the view places it.
        var r = ((RectTransform)kit.View.actionButton!.transform).GetScreenRect();
        kit.Host.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.Equal(1, kit.Ad.Clicks);
        // The panel around the assets is not an asset.
        var bg = ((RectTransform)kit.View.adBackground!.transform).GetScreenRect();
        // Four units in from the panel's corner is on the panel but off the assets, so the count
        // must stay at 1.
        kit.Host.Tap(new Vector2(bg.x + 4, bg.y + 4));
        Assert.Equal(1, kit.Ad.Clicks);
    }

    /// <summary>A real unit "N" on the fake client, loaded.</summary>
    static void Unit(AdsHost h, bool collapsible, bool autoReload)
    {
        NativeAdManager.RequestAd(new List<NativeAdRequest> { new("N", "", AdNetwork.Admob, "id-N", "id2-N", collapsible, autoReload) });
        h.Run(1);
    }

    [Fact]
    public void Deactivating_a_filled_view_of_an_auto_reload_unit_hides_it_reloads_it_and_unbinds()
    {
        using var h = new AdsHost();
        Unit(h, collapsible: false, autoReload: true);
        var unit = NativeAdManager.listNativeAd.Single();
        var layer = NativeViews.Layer("Natives", 0);
        var view = NativeViews.Small(layer, "Small");
        NativeAdManager.ShowNative("N", view, null, null, null);
        Assert.True(view.gameObject.activeSelf);
        // Taken after the show, so that the comparison below isolates the one load started by the
        // deactivation.
        int loads = h.Ads.Loads.Count;

        // The screen that holds the view goes away.
        view.transform.parent!.gameObject.SetActive(false);

        Assert.False(unit.IsShowing);
        Assert.Null(view.currentNative);
        Assert.Equal(loads + 1, h.Ads.Loads.Count);
        h.Run(1);
        Assert.True(unit.IsLoaded);
        // The view's own flag is off too, and the ad that has just arrived does not bring it back:
        // it was unbound and needs a new show.
        Assert.False(view.gameObject.activeSelf);
    }

    /// <summary>
    /// Two conditions must both hold for the collapsible view: the unit was requested as
    /// collapsible and such a view was passed in. Otherwise the normal one is used.
    /// </summary>
    [Theory]
    [InlineData(true, true, "collap")]
    [InlineData(true, false, "normal")]
    [InlineData(false, true, "normal")]
    [InlineData(false, false, "normal")]
    public void A_collapsible_placement_shows_in_the_collapsible_view_when_one_is_given(bool collapsible, bool withCollap, string expected)
    {
        using var h = new AdsHost();
        Unit(h, collapsible: collapsible, autoReload: false);
        var layer = NativeViews.Layer("Natives", 0);
        var normal = NativeViews.Small(layer, "Normal");
        var collap = NativeViews.Collap(layer, "Collap", NativeViews.PlayMedia);

        NativeAdManager.ShowNative("N", normal, withCollap ? collap : null, null, null);

        // Tested through the hierarchy, since a view whose own flag is on remains invisible while
        // its parent is off.
        Assert.Equal(expected == "normal", normal.gameObject.activeInHierarchy);
        Assert.Equal(expected == "collap", collap.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_close_hides_the_unit_before_it_reports_closed_and_a_hide_by_name_reports_nothing()
    {
        using var h = new AdsHost();
        Unit(h, collapsible: false, autoReload: false);
        var unit = NativeAdManager.listNativeAd.Single();
        var view = NativeViews.FullScreen(NativeViews.Layer("Natives", 0), "Full");
        var seen = new List<string>();
        // The callback writes down IsShowing at the moment it runs, which is how the test proves
        // that hiding comes before reporting.
        NativeAdManager.ShowNative("N", view, null, () => seen.Add("shown"), ok => seen.Add("closed " + ok + " showing " + unit.IsShowing));
        // Long enough for the countdown from 3 to end and bring up the close button clicked next.
        h.Run(3.5f);

        view.GetComponent<CountdownNativeAd>()!.btnClose!.GetComponent<Button>()!.Click();
        Assert.Equal(new[] { "shown", "closed True showing False" }, seen);
        Assert.False(view.transform.parent!.gameObject.activeSelf);

        NativeAdManager.ShowNative("N", view, null, null, ok => seen.Add("closed again"));
        NativeAdManager.HideNative("N");
        Assert.False(unit.IsShowing);
        // Still the two entries from the first show: hiding by name ended the second one without
        // running its closed callback.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Deactivating_a_view_of_a_unit_without_auto_reload_only_hides_it()
    {
        using var kit = new ViewKit(l => NativeViews.Small(l, "Small"));
        // Shown through the unit rather than the kit's Show, so the unit counts as showing and the
        // deactivation has something to hide.
        kit.Unit.ShowAd(kit.View, null, null);
        Assert.True(kit.View.gameObject.activeSelf);
        kit.View.gameObject.SetActive(false);
        Assert.False(kit.Unit.IsShowing);
        Assert.Equal(0, kit.Unit.Loads);
        Assert.Null(kit.View.currentNative);
    }

    [Fact]
    public void The_full_screen_countdown_runs_in_real_seconds_under_time_scale_0_then_shows_the_close()
    {
        using var kit = new ViewKit(l => NativeViews.FullScreen(l, "Full"));
        // Set before the show, so the countdown has no scaled time to run on from its very first
        // frame.
        Time.timeScale = 0;
        var count = kit.View.GetComponent<CountdownNativeAd>()!;
        var seen = new List<(double at, string text)>();
        double start = kit.Host.Engine.Clock.realtimeSinceStartup;
        kit.Show();
        bool closeShown = false;
        // The limit of 240 frames ends the loop if the close button does not appear; the check
        // after it then fails instead of hanging.
        for (int i = 0; i < 60 * 4 && !closeShown; i++)
        {
            var text = count.txtCountdown!.text;
            // A text is recorded when it changes while the label is visible, which leaves one
            // entry with its first time for each number.
            if (count.labelCountdown!.activeSelf && (seen.Count == 0 || seen[^1].text != text))
                seen.Add((kit.Host.Engine.Clock.realtimeSinceStartup - start, text));
            closeShown = count.btnClose!.activeSelf;
            // Until the close button appears the label must stay on, so the viewer is not left
            // with neither of them.
            if (!closeShown) Assert.True(count.labelCountdown.activeSelf);
            kit.Host.RunFrames(1);
        }
        double shownAt = kit.Host.Engine.Clock.realtimeSinceStartup - start;
        Assert.Equal(new[] { "3", "2", "1" }, seen.Select(s => s.text));
        Assert.Equal(1.0, seen[1].at - seen[0].at, 1);
        Assert.Equal(1.0, seen[2].at - seen[1].at, 1);
        Assert.True(closeShown);
        // Three steps of about a second each, with some room for the frame in which the change is
        // noticed.
        Assert.InRange(shownAt, 2.9, 3.2);
        Assert.False(count.labelCountdown!.activeSelf);
        // Scaled time has not moved, so the countdown must have run on the real clock.
        Assert.Equal(0, kit.Host.Engine.Clock.time, 3);

        // The close button runs the unit's close.
        int closes = 0;
        // The kit bound the unit without callbacks, so a counter is put in place here to see the
        // click reach the view's close action exactly once.
        kit.View.OnClickCloseAd = () => closes++;
        count.btnClose!.GetComponent<Button>()!.Click();
        Assert.Equal(1, closes);
    }
}
