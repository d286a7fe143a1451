/*
 * Measures what ads cost on screen in two ways: filling one native view with a loaded ad, and
 * drawing a whole play-screen frame with a banner and a native ad up. The first class needs no
 * window: its set-up loads an ad through a fake client, fills the view once and keeps the finished
 * texts, textures and scale, which the baseline then assigns directly. The second opens a real
 * window and loads the game scene, and its set-up runs for each value of WithAds, so the same
 * frame method yields both sides of the ratio. Both set-ups throw when the ads are not in place,
 * so a figure is never taken from an empty view.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Erasewise.Bench.Core;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Ads;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Game.Scenes;
using Erasewise.Platform.Ads;
using Orvane.Services.Advertisement;
using Raylib_cs;
using Transform = Erasewise.Engine.Transform;
using Texture2D = Erasewise.Engine.Texture2D;

namespace Erasewise.Bench.Ads;

/// <summary>
/// Filling the settings popup's native view with a loaded ad: cuts, body wrap, the layout fit (run each time),
/// image fit and the seven registrations. Target: the fill at most 0.2 ms. The baseline puts the same layout
/// back and assigns the finished texts, textures and image scale straight to the same objects.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class NativeViewFillBench
{
    GameEngine engine = null!;
    NativeAdContent view = null!;
    NativeAd unit = null!;
    /// <summary>
    /// Local position and scale of nine view objects as they stood before the first fill; both
    /// benchmarks start from this state.
    /// </summary>
    readonly List<(Transform t, Vector3 pos, Vector3 scale)> built = new();
    string headline = "", body = "", advertiser = "", cta = "";
    Texture2D icon = null!, choices = null!, image = null!;
    Vector3 imageScale;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.NewEngine();
        Log.Enabled = false;
        var assets = new NativeAssets
        {
            Headline = "Erasewise Puzzle Pack: fifty new levels to draw",
            Body = "Fifty new levels to draw, cut and solve, with a story chapter, a Christmas event and hints whenever you are stuck on one of them.",
        };
        AdsPlatform.Client = new FakeAdsClient { DefaultOutcome = LoadOutcome.Fill(TimeSpan.Zero, native: assets) };
        NativeAdManager.RequestAd(new List<NativeAdRequest> { new("NATIVE_SETTING", "", AdNetwork.Admob, "n/a", "n/b", false, false) });
        // The fill has zero delay but is delivered through the engine's frames, so some must run
        // before the unit is checked.
        for (int i = 0; i < 5; i++) engine.Frame(1f / 60f);
        unit = NativeAdManager.listNativeAd.Single();
        if (!unit.IsAvailable()) throw new InvalidOperationException("the native ad did not load");

        view = NativeViews.Medium(NativeViews.Layer("Natives", 0), "NativeSetting");
        view.transform.parent!.gameObject.SetActive(true);
        // This must come before the first Fill, or the saved layout would be one that SetData had
        // already worked on.
        foreach (var go in new[] { view.adBackground, view.adIcon, view.adHeadline, view.adBodyText, view.adImage, view.adLabel, view.adChoices, view.actionButton, view.adCallToAction })
            built.Add((go!.transform, go.transform.localPosition, go.transform.localScale));
        // Runs the measured path once, so that the values read below are exactly what SetData
        // produced and the baseline ends with the same content.
        Fill();
        headline = Text(view.adHeadline);
        body = Text(view.adBodyText);
        advertiser = Text(view.avtText);
        cta = Text(view.adCallToAction);
        icon = (Texture2D)view.adIcon!.GetComponent<RawImage>()!.texture!;
        choices = (Texture2D)view.adChoices!.GetComponent<RawImage>()!.texture!;
        image = (Texture2D)view.adImage!.GetComponent<RawImage>()!.texture!;
        imageScale = view.adImage.transform.localScale;
        // The sample texts are long on purpose: a line break in the body and a trailing "..." in
        // the headline prove that wrapping and cutting really ran.
        if (!body.Contains('\n') || !headline.EndsWith("...")) throw new InvalidOperationException("the fill did not cut and wrap");
    }

    static string Text(GameObject? go) => go!.GetComponent<Erasewise.Engine.UI.Text>()!.text;

    [GlobalCleanup]
    public void Cleanup()
    {
        // The flag is static and the check runs benchmarks in its own process, so it has to be
        // restored for the classes that follow.
        Log.Enabled = true;
        engine.Dispose();
    }

    /// <summary>
    /// Puts back only position and scale; texts, textures and the rating stay until the next
    /// assignment overwrites them.
    /// </summary>
    void PutLayoutBack()
    {
        foreach (var (t, pos, scale) in built)
        {
            t.localPosition = pos;
            t.localScale = scale;
        }
    }

    /// <summary>
    /// The check prints no row for this method, since it skips a baseline's own difference, but the
    /// MsOver unit makes HasBaseline true, so the class runs three times and Fill's figure is the
    /// median.
    /// </summary>
    [Benchmark(Baseline = true)]
    [Target(0, Unit.MsOver, Why = "the baseline of Fill")]
    public Vector3 AssignFinishedAssets()
    {
        PutLayoutBack();
        view.adHeadline!.GetComponent<Erasewise.Engine.UI.Text>()!.text = headline;
        view.adBodyText!.GetComponent<Erasewise.Engine.UI.Text>()!.text = body;
        view.avtText!.GetComponent<Erasewise.Engine.UI.Text>()!.text = advertiser;
        view.adCallToAction!.GetComponent<Erasewise.Engine.UI.Text>()!.text = cta;
        view.adIcon!.GetComponent<RawImage>()!.texture = icon;
        view.adChoices!.GetComponent<RawImage>()!.texture = choices;
        view.adImage!.GetComponent<RawImage>()!.texture = image;
        view.adImage.transform.localScale = imageScale;
        view.adRate!.SetRate(4.5f);
        return view.adImage.transform.localScale;
    }

    [Benchmark]
    [Target(0.2, Unit.Ms, Why = "filling the settings popup's native view with a loaded ad at most 0.2 ms")]
    public Vector3 Fill()
    {
        PutLayoutBack();
        // Both fields are set again before each SetData, so that every call starts with the same
        // values whatever the previous fill left in them.
        view.checkScale = true;
        view.dfScaleImage = Vector3.Zero;
        view.SetData(unit);
        // Returning a result keeps the work observable to BenchmarkDotNet.
        return view.adImage!.transform.localScale;
    }
}

/// <summary>
/// A whole frame of the play screen in a 540 x 960 window (run under xvfb-run): game update, renderer and the
/// ad stage, with a bottom banner showing and a native ad bound to the play view, against the same frame with
/// no ad. Target: the frame with ads at most 1.2x the baseline.
/// </summary>
[MinIterationCount(15), MaxIterationCount(40), MedianColumn]
public class PlayScreenAdsFrameBench
{
    HeadlessHost host = null!;
    FrameRenderer renderer = null!;
    AdPresenter presenter = null!;
    Letterbox box;

    [Params(false, true)]
    public bool WithAds;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The window comes first because raylib can create textures and fonts only once its
        // graphics context exists.
        Raylib.InitWindow(540, 960, "bench");
        host = new HeadlessHost(new DirectoryContentSource(ContentRoot.Find(AppContext.BaseDirectory)!));
        Log.Enabled = false;
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        // One stage is shared: the ads client is built on it, the check below reads its banners
        // and the presenter draws from it.
        var stage = new AdStage(unattended: true);
        AdsPlatform.Client = new DesktopAdsClient(new AdsServiceConfig(), stage);
        Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        GameScenes.Register(host.Engine.Scenes);
        host.LoadScene(GameScenes.GameScene);
        host.RunSeconds(1);
        var map = MapController.instance!;
        if (WithAds)
        {
            BannerAdManager.RequestAd(new List<BannerAdRequest> { new("BANNER_PLAY", "", AdNetwork.Admob, "b/a", "b/b", BannerPosition.Bottom, false, true) });
            NativeAdManager.RequestAd(new List<NativeAdRequest> { new("NATIVE_PLAY", "", AdNetwork.Admob, "n/a", "n/b", false, true) });
            host.RunSeconds(3);
            BannerAdManager.ShowBanner("BANNER_PLAY");
            NativeAdManager.ShowNative("NATIVE_PLAY", map.normalNative, null, null, null);
            host.RunFrames(2);
            // Without this check a failed load would compare two frames without ads, and the ratio
            // would pass at about 1.
            if (stage.Banners.Count(b => b.IsVisible) != 1 || map.normalNative!.gameObject.activeInHierarchy != true)
                throw new InvalidOperationException("the banner or the native is not up");
        }
        renderer = new FrameRenderer(host.Engine);
        presenter = new AdPresenter(stage);
        renderer.Cover = presenter; // as the window host puts them together
        box = Letterbox.For(540, 960);
        // Draws a few frames untimed, so first-use work in the renderer and presenter stays out of
        // the measurement.
        for (int i = 0; i < 5; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Enabled = true;
        renderer.Dispose();
        host.Dispose();
        // Closing the window ends the graphics context, so the renderer is disposed before it.
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The target compares the two WithAds cases by their "name=value" text, so the capital in True
    /// and False matters. For example, medians of 2.0 ms without and 2.3 ms with ads give 1.15,
    /// within 1.2.
    /// </summary>
    [Benchmark]
    [Target(1.2, Unit.Ratio, Params = "WithAds=True", Against = "WithAds=False", Why = "the play-screen frame with a banner and a native ad at most 1.2x the same frame without ads")]
    public void Frame()
    {
        host.Engine.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(box);
        presenter.Draw(box, renderer.Text);
        Raylib.EndDrawing();
    }
}
