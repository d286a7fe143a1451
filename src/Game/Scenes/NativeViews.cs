using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Scenes;

/// <summary>
/// The native ad views of the screens, each in its own slot (the container the native unit shows and hides).
/// Laid out for 1080 x 1920 on canvases that expand to the screen; the views fit themselves to taller screens.
/// Panels, the image and the button are unit rectangles scaled to their size, so the view's fit can stretch them.
/// </summary>
public static class NativeViews
{
    public const string CollapseOffState = "btn_collapse_off";
    public const float SmallHeight = 270, MediumHeight = 390;
    /// <summary>Image area of the collapsible views: large on the play screen, short on the result screen, where the popup's button sits above it.</summary>
    public const float PlayMedia = 390, ResultMedia = 150;

    static readonly Color Paper = new(0.99f, 0.98f, 0.95f), Ink = new(0.13f, 0.13f, 0.16f), Muted = new(0.38f, 0.39f, 0.42f);
    static readonly Color Accent = new(0.1f, 0.45f, 0.91f), Badge = new(0.98f, 0.74f, 0.02f), Backdrop = new(0.9f, 0.91f, 0.93f);

    /// <summary>A root canvas for native views: reference 1080 x 1920, expanded to the screen.</summary>
    public static Transform Layer(string name, int order)
    {
        var c = Canvas.Create(name, order);
        var s = c.GetComponent<CanvasScaler>()!;
        s.referenceResolution = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        s.screenMatchMode = ScreenMatchMode.Expand;
        return c.transform;
    }

    /// <summary>A strip at the bottom of the screen: icon, texts, stars, a small image and the button.</summary>
    public static NativeAdContent Small(Transform layer, string name, float bottom = 0)
    {
        var (view, rt) = View(layer, name, NativeAdType.Small, new Vector2(1080, SmallHeight), bottom);
        Row(view, rt, 0, SmallHeight, bg: true);
        return Done(view);
    }

    /// <summary>The collapsible strip: opens with a large image above the row and a button that folds it away.</summary>
    public static NativeAdContent Collap(Transform layer, string name, float mediaHeight, float bottom = 0)
    {
        float height = SmallHeight + mediaHeight;
        var (view, rt) = View(layer, name, NativeAdType.Collap, new Vector2(1080, height), bottom);
        float rowY = -height / 2 + SmallHeight / 2;
        var media = Ui.Rect(rt, "Media", new Vector2(0, SmallHeight / 2), new Vector2(1080, mediaHeight));
        Quad(media, "MediaPanel", Vector2.Zero, new Vector2(1080, mediaHeight), Backdrop);
        Row(view, rt, rowY, SmallHeight, bg: true, image: false);
        view.adImage = Quad(media, "Image", Vector2.Zero, new Vector2(1040, mediaHeight - 20), Color.white, raw: true);

        var collapse = Ui.Btn(rt, "Collapse", "round_gray", new Vector2(480, height / 2 + 45), new Vector2(90, 90), icon: "close");
        view.collapButton = collapse.gameObject;
        // The slot's animator opens the view expanded; the button folds the image away.
        var anim = rt.parent!.gameObject.AddComponent<Animator>();
        string media0 = name + "/Media", button0 = name + "/Collapse";
        anim.controller = new AnimatorController
        {
            defaultState = NativeAdContent.CollapseOnState,
            states =
            {
                new AnimState { name = NativeAdContent.CollapseOnState, duration = 0, keys = { Active(media0, true), Active(button0, true) } },
                new AnimState { name = CollapseOffState, duration = 0, keys = { Active(media0, false), Active(button0, false) } },
            },
        };
        collapse.onClick.AddListener(() => anim.Play(CollapseOffState));
        return Done(view);
    }

    /// <summary>The settings popup's view: wider body, a picture beside the texts and a button across the panel.</summary>
    public static NativeAdContent Medium(Transform layer, string name, float bottom = 0)
    {
        var (view, rt) = View(layer, name, NativeAdType.Medium, new Vector2(1080, MediumHeight), bottom);
        view.adBackground = Quad(rt, "Background", Vector2.Zero, new Vector2(1080, MediumHeight), Paper);
        view.adChoices = Choices(view.adBackground.transform);
        view.adLabel = Label(rt, new Vector2(-498, 165));
        view.adIcon = Icon(rt, new Vector2(-440, 85), 130);
        view.adHeadline = Headline(view, rt, new Vector2(-140, 118), new Vector2(460, 56), 40).gameObject;
        view.adImage = Quad(rt, "Image", new Vector2(355, 80), new Vector2(310, 170), Color.white, raw: true);
        view.adBodyText = Body(rt, new Vector2(-20, -45), new Vector2(1000, 84), 31).gameObject;
        Button(view, rt, new Vector2(0, -138), new Vector2(1020, 92));
        return Done(view);
    }

    /// <summary>The full-screen result view: a large image, the texts and button below, and the close that waits out a countdown.</summary>
    public static NativeAdContent FullScreen(Transform layer, string name)
    {
        var slot = Ui.Stretch(layer, name + "Slot");
        var rt = Ui.Stretch(slot, name);
        var view = rt.gameObject.AddComponent<NativeAdContent>();
        view.nativeType = NativeAdType.FullScreen;
        view.adBackground = Quad(rt, "Background", Vector2.Zero, new Vector2(1080, 1920), Paper, raycast: true);
        // Hangs from the top, so growing with a taller screen extends it downward to the moved texts.
        var frame = new Vector2(1080, 760);
        Quad(rt, "MediaPanel", new Vector2(0, 820 - frame.Y / 2), frame, Backdrop);
        view.adImage = Quad(rt, "Image", new Vector2(0, 820), frame, Color.white, raw: true, pivot: new Vector2(0.5f, 1f));
        view.adChoices = Quad(rt, "AdChoices", new Vector2(505, 895), new Vector2(50, 50), Color.white, raw: true);
        view.adLabel = Label(rt, new Vector2(-475, -5), 80, 48);
        view.adIcon = Icon(rt, new Vector2(-390, -130), 190);
        view.adHeadline = Headline(view, rt, new Vector2(110, -75), new Vector2(760, 72), 54).gameObject;
        view.adBodyText = Body(rt, new Vector2(0, -360), new Vector2(980, 200), 42).gameObject;
        Button(view, rt, new Vector2(0, -620), new Vector2(1020, 150), 60);

        var top = Ui.Rect(rt, "TopBar", new Vector2(0, -70), new Vector2(1080, 140), new Vector2(0.5f, 1f));
        var count = rt.gameObject.AddComponent<CountdownNativeAd>();
        var label = Ui.Img(top, "Countdown", "round_gray", new Vector2(-465, 0), new Vector2(100, 100));
        count.labelCountdown = label.gameObject;
        count.txtCountdown = Ui.Txt(label.transform, "Number", "3", 56, new Vector2(0, 3), new Vector2(90, 90), Color.white);
        var close = Ui.Btn(top, "Close", "round_red", new Vector2(-465, 0), new Vector2(100, 100), icon: "close");
        close.onClick.AddListener(view.OnClickCloseNative);
        count.btnClose = close.gameObject;
        close.gameObject.SetActive(false);
        rt.gameObject.SetActive(false);
        slot.gameObject.SetActive(false);
        return view;
    }

    static (NativeAdContent view, RectTransform rt) View(Transform layer, string name, NativeAdType type, Vector2 size, float bottom)
    {
        var slot = Ui.Stretch(layer, name + "Slot");
        var rt = Ui.Rect(slot, name, new Vector2(0, bottom + size.Y / 2), size, new Vector2(0.5f, 0f));
        var view = rt.gameObject.AddComponent<NativeAdContent>();
        view.nativeType = type;
        return (view, rt);
    }

    static NativeAdContent Done(NativeAdContent view)
    {
        view.gameObject.SetActive(false);
        view.transform.parent!.gameObject.SetActive(false);
        return view;
    }

    /// <summary>The strip's row: panel, AdChoices, "Ad", icon, headline with advertiser and stars, body, image and button.</summary>
    static void Row(NativeAdContent view, RectTransform rt, float y, float h, bool bg, bool image = true)
    {
        if (bg)
        {
            view.adBackground = Quad(rt, "Background", new Vector2(0, y), new Vector2(1080, h), Paper);
            view.adChoices = Choices(view.adBackground.transform);
        }
        view.adLabel = Label(rt, new Vector2(-498, y + h / 2 - 24));
        view.adIcon = Icon(rt, new Vector2(-440, y - 5), 140);
        view.adHeadline = Headline(view, rt, new Vector2(-145, y + 78), new Vector2(430, 54), 38).gameObject;
        view.adBodyText = Body(rt, new Vector2(-145, y - 62), new Vector2(430, 100), 30).gameObject;
        if (image) view.adImage = Quad(rt, "Image", new Vector2(165, y), new Vector2(160, 150), Color.white, raw: true);
        Button(view, rt, new Vector2(390, y - 10), new Vector2(250, 120));
    }

    static GameObject Quad(Transform parent, string name, Vector2 pos, Vector2 size, Color color, bool raw = false,
        Vector2? pivot = null, bool raycast = true)
    {
        var rt = Ui.Rect(parent, name, pos, Vector2.One);
        if (pivot is { } p) rt.pivot = p;
        rt.localScale = new Vector3(size.X, size.Y, 1);
        Graphic g = raw ? rt.gameObject.AddComponent<RawImage>() : rt.gameObject.AddComponent<Image>();
        g.color = color;
        g.raycastTarget = raycast;
        return rt.gameObject;
    }

    /// <summary>The AdChoices mark in the panel's top-right corner; the view's fit keeps it one size on any panel.</summary>
    static GameObject Choices(Transform background)
    {
        var rt = Ui.Rect(background, "AdChoices", Vector2.Zero, new Vector2(160, 160), Vector2.One);
        rt.pivot = Vector2.One;
        var s = background.localScale;
        rt.localScale = new Vector3(0.25f / s.X, 0.25f / s.Y, 1.24f / s.Z);
        rt.gameObject.AddComponent<RawImage>().raycastTarget = true;
        return rt.gameObject;
    }

    static GameObject Label(Transform parent, Vector2 pos, float w = 64, float h = 38)
    {
        var badge = Ui.Img(parent, "AdLabel", null, pos, new Vector2(w, h), Badge);
        Ui.Txt(badge.transform, "Text", "Ad", (int)(h * 0.72f), Vector2.Zero, new Vector2(w, h), Ink);
        return badge.gameObject;
    }

    static GameObject Icon(Transform parent, Vector2 pos, float size)
    {
        var rt = Ui.Rect(parent, "Icon", pos, new Vector2(size, size));
        rt.gameObject.AddComponent<RawImage>().raycastTarget = true;
        return rt.gameObject;
    }

    /// <summary>The headline, with the advertiser line and the stars under it, so they move together.</summary>
    static Text Headline(NativeAdContent view, Transform parent, Vector2 pos, Vector2 box, int size)
    {
        var t = LeftText(parent, "Headline", pos, box, size, Ink);
        t.wrap = false;
        var line = box.Y * 0.85f;
        var avt = LeftText(t.transform, "Advertiser", new Vector2(-box.X * 0.22f, -line), new Vector2(box.X * 0.56f, box.Y * 0.8f), (int)(size * 0.72f), Muted);
        avt.wrap = false;
        view.avtText = avt.gameObject;
        view.adRate = Stars(t.transform, new Vector2(box.X * 0.29f, -line), box.Y * 0.62f);
        return t;
    }

    static Text Body(Transform parent, Vector2 pos, Vector2 box, int size) => LeftText(parent, "Body", pos, box, size, Muted);

    static Text LeftText(Transform parent, string name, Vector2 pos, Vector2 box, int size, Color color)
    {
        var t = Ui.Txt(parent, name, "", size, pos, box, color);
        t.alignment = TextAnchor.MiddleLeft;
        t.raycastTarget = true;
        return t;
    }

    static AdRate Stars(Transform parent, Vector2 pos, float size)
    {
        var row = Ui.Rect(parent, "Stars", pos, new Vector2(size * 5.4f, size));
        var rate = row.gameObject.AddComponent<AdRate>();
        var stars = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = Ui.Img(row, "Star" + i, "star_off", new Vector2((i - 2) * size * 1.08f, 0), new Vector2(size, size));
            var fill = Ui.Img(slot.transform, "Fill", "star_on", Vector2.Zero, new Vector2(size, size));
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0;
            stars[i] = fill;
        }
        rate.star = stars;
        return rate;
    }

    static void Button(NativeAdContent view, Transform parent, Vector2 pos, Vector2 size, int text = 42)
    {
        var button = Quad(parent, "ActionButton", pos, size, Accent);
        view.actionButton = button;
        var cta = Ui.Txt(parent, "CallToAction", "", text, pos, new Vector2(size.X - 30, size.Y - 16), Color.white);
        cta.wrap = false;
        view.adCallToAction = cta.gameObject;
    }

    static AnimKey Active(string path, bool on) => new() { path = path, property = AnimProperty.Active, active = on };
}
