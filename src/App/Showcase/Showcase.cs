/*
 * Builds a scene by hand in two halves: BuildWorld makes the sprites, masks, 3D text, particles
 * and a second camera, and BuildUi lays out the widgets over them. The render texture of the
 * second camera is the one thing passed from the first half to the second, where a thumbnail shows
 * it. Pictures are painted pixel by pixel in code, and small helpers create the rects, labels,
 * panels and buttons. After Build returns, ScriptedStroke uncovers the picture over many frames
 * and BurstRepeater replays the particles.
 */
using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.App.Showcase;

/// <summary>A scene for checking the window by eye: every widget, a picture erased along a stroke, text in every language, a burst, a render texture.</summary>
public static class Showcase
{
    /// <summary>One sample line per language of the game.</summary>
    public static readonly (string Language, string Text)[] Samples =
    {
        ("English", "Erase to reveal the picture!"),
        ("中文", "擦除以显示图片！"),
        ("Русский", "Сотрите, чтобы открыть картинку!"),
        ("Português", "Apague para revelar a imagem!"),
        ("العربية", "امسح لتكشف الصورة!"),
        ("Ελληνικά", "Σβήστε για να δείτε την εικόνα!"),
        ("Español", "¡Borra para descubrir la imagen!"),
        ("한국어", "지워서 그림을 찾아보세요!"),
        ("日本語", "消して絵を見つけよう！"),
        ("Français", "Effacez pour révéler l'image !"),
        ("Tiếng Việt", "Xóa để hiện bức tranh nhé!"),
    };

    public const string ArabicParagraph =
        "هذه فقرة عربية طويلة تلتف على عدة أسطر وتقرأ من اليمين إلى اليسار. المستوى 12 من 200 فيه كلمة English داخل النص، ثم يكمل السطر.";

    /// <summary>Builds the scene into the active engine.</summary>
    public static void Build()
    {
        var cam = Camera.CreateMain(new Color(0.16f, 0.2f, 0.3f));

        // The world comes first because the UI needs the render texture it returns.
        var picture = BuildWorld();
        BuildUi(picture);
    }

    /// <summary>
    /// Paints in layers, later tests overwriting earlier ones: sky, sun, hills, house wall, roof.
    /// Coordinates are fractions of the size, with fy growing from sky to ground, so the drawing
    /// stretches with w and h.
    /// </summary>
    static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "picture" };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float fy = y / (float)h, fx = x / (float)w;
            var c = Color.Lerp(new Color(0.35f, 0.65f, 1f), new Color(1f, 0.75f, 0.45f), fy);
            float sunD = Vector2.Distance(new Vector2(fx, fy), new Vector2(0.72f, 0.35f));
            // The distance is measured in fractions, so the sun is round only in a square texture:
            // at 400 by 250 it reaches 48 pixels sideways but 30 up and down.
            if (sunD < 0.12f) c = new Color(1f, 0.92f, 0.3f);
            // The two waves move the skyline by at most 0.13 around 0.72, so it stays between 0.59
            // and 0.85. The green below it reaches its darkest a quarter of the height further
            // down.
            float hill = 0.72f + 0.08f * MathF.Sin(fx * 9f) + 0.05f * MathF.Sin(fx * 23f + 1f);
            if (fy > hill) c = Color.Lerp(new Color(0.3f, 0.75f, 0.3f), new Color(0.1f, 0.45f, 0.2f), (fy - hill) * 4f);
            float house = MathF.Abs(fx - 0.3f);
            if (house < 0.08f && fy > 0.55f && fy < 0.75f) c = new Color(0.85f, 0.3f, 0.25f);
            // The allowed half-width shrinks as fy gets smaller: 0.1 at the eaves, where fy is
            // 0.55, and 0.0025 near 0.42. That makes a triangle whose base overhangs the wall by
            // 0.02 on each side.
            if (fy > 0.42f && fy <= 0.55f && house < 0.1f - (0.55f - fy) * 0.75f) c = new Color(0.45f, 0.2f, 0.15f);
            t.SetPixel(x, y, c);
        }
        return t;
    }

    static Texture2D Cover(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "cover" };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // A repeating pattern of 17 steps adds up to about 0.075 of brightness as grain.
            // Integer division below groups x + y into diagonal bands 24 pixels wide: a sum of 30
            // gives 1, which is odd and so the darker band.
            float n = ((x * 7 + y * 13) % 17) / 17f * 0.08f;
            bool stripe = ((x + y) / 24) % 2 == 0;
            float g = (stripe ? 0.72f : 0.66f) + n;
            t.SetPixel(x, y, new Color(g, g, g + 0.03f));
        }
        return t;
    }

    static Texture2D SoftDisc(int size)
    {
        var t = new Texture2D(size, size) { name = "brush" };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            // With d running from 0 at the centre to 1 at the rim, alpha stays full up to about
            // 0.55 and then falls evenly: d of 0.75 gives 0.55. The clamp makes the corners, where
            // d exceeds 1, fully clear.
            t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp((1f - d) * 2.2f, 0f, 1f)));
        }
        return t;
    }

    static RenderTexture BuildWorld()
    {
        // The picture: hidden under a cover, shown where the stroke's masks are.
        var picture = new GameObject("Picture");
        picture.transform.position = new Vector3(0, PictureY, 0);
        var pic = picture.AddComponent<SpriteRenderer>();
        pic.sprite = Sprite.FromTexture(Picture(400, 250), 62.5f); // 6.4 x 4 units
        // Picture and cover share size and position but have opposite mask settings, so each spot
        // shows one where the stroke has passed and the other elsewhere. Changing only one of the
        // two would show both or neither.
        pic.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        pic.sortingOrder = 1;

        var cover = new GameObject("Cover");
        cover.transform.position = new Vector3(0, PictureY, 0);
        var cov = cover.AddComponent<SpriteRenderer>();
        cov.sprite = Sprite.FromTexture(Cover(400, 250), 62.5f);
        cov.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        cov.sortingOrder = 0;

        var frame = new GameObject("Frame");
        frame.transform.position = new Vector3(0, PictureY, 0);
        var fr = frame.AddComponent<SpriteRenderer>();
        // Four pixels at 4 / 6.6 per unit make a 6.6 unit square, and the y scale brings its
        // height to 4.2. Behind the 6.4 by 4 picture this leaves a border of 0.1 all round.
        fr.sprite = Sprite.FromTexture(Texture2D.Solid(4, 4, Color.white), 4f / 6.6f);
        fr.transform.localScale = new Vector3(1f, 4.2f / 6.6f, 1f);
        fr.color = new Color(0.95f, 0.85f, 0.5f);
        fr.sortingOrder = -1;

        var strokeGo = new GameObject("Stroke");
        // The brush and centre are filled in after the component is added. Until the brush is set
        // its Update places nothing, and the count of masks does not advance.
        var stroke = strokeGo.AddComponent<ScriptedStroke>();
        stroke.brush = Sprite.FromTexture(SoftDisc(64), 100f);
        stroke.center = new Vector2(0, PictureY);

        var title = new GameObject("Title3D");
        title.transform.position = new Vector3(0, 3.85f, 0);
        var tm = title.AddComponent<TextMesh>();
        tm.text = "Erasewise 3D text";
        tm.fontSize = 52;
        tm.characterSize = 0.1f;
        tm.color = new Color(1f, 0.95f, 0.6f);
        title.AddComponent<MeshRenderer>().sortingOrder = 5;

        var burst = new GameObject("Burst");
        burst.transform.position = new Vector3(2.4f, 7.4f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.burstCount = 60;
        // Shorter than the two seconds BurstRepeater waits between plays; a longer duration would
        // run into the next play.
        ps.duration = 1.6f;
        ps.startSpeed = 3.5f;
        ps.startSize = 0.28f;
        burst.AddComponent<BurstRepeater>();

        // A second camera draws the world into a texture of the logical screen's size (the win picture).
        var rtCam = new GameObject("Picture Camera");
        rtCam.transform.position = new Vector3(0, 0, -10);
        var c2 = rtCam.AddComponent<Camera>();
        c2.backgroundColor = new Color(0.1f, 0.12f, 0.2f);
        // The size is read from the screen once, here; the texture is not resized by this class if
        // the screen changes later.
        c2.targetTexture = new RenderTexture(Screen.width, Screen.height) { name = "win picture" };
        return c2.targetTexture;
    }

    /// <summary>World height of the picture's centre (logical y 330 from the top).</summary>
    const float PictureY = 6.3f;

    /// <summary>
    /// Base of all the UI helpers. When both anchors are equal, size is the element's own size;
    /// when they span the parent, it is added to the parent's size, so -40 in a 1040 wide panel
    /// gives 1000. The pivot defaults to the centre, and pos places that pivot relative to the
    /// anchors.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        // Asking for a RectTransform at creation is what makes the cast on the next line valid.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    static Text Label(Transform parent, string s, int size, TextAnchor align, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 sizeDelta)
    {
        var rt = Rect("Text", parent, anchorMin, anchorMax, pos, sizeDelta);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        return t;
    }

    static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Color color, Vector2? pivot = null)
    {
        var rt = Rect(name, parent, anchorMin, anchorMax, pos, size, pivot);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>
    /// Puts the Button on the same object as its background image, which becomes its target
    /// graphic. The caption is a child stretched over the whole button, so it follows any size
    /// given.
    /// </summary>
    static Button MakeButton(Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = Panel(parent, "Button " + label, anchor, anchor, pos, size, color);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Label(img.transform, label, 40, TextAnchor.MiddleCenter, Color.white, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        t.gameObject.AddComponent<Outline>();
        return b;
    }

    static void BuildUi(RenderTexture picture)
    {
        var canvas = Canvas.Create("Showcase Canvas", 0);
        var root = canvas.transform;
        // Elements on this anchor hang from the top edge and take negative y to go down; those on
        // the bottom-left anchor further on take positive y to go up.
        var top = new Vector2(0.5f, 1f);
        var white = Color.white;
        var title = Label(root, "Erasewise window showcase", 60, TextAnchor.MiddleCenter, white, top, top, new Vector2(0, -55), new Vector2(1040, 90));
        title.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3, -3);

        // Every language, one line each.
        var langs = Panel(root, "Languages", top, top, new Vector2(0, -625), new Vector2(1040, 530), new Color(0, 0, 0, 0.45f), new Vector2(0.5f, 1f));
        for (int i = 0; i < Samples.Length; i++)
        {
            var (lang, text) = Samples[i];
            bool rtl = lang == "العربية";
            // Lines are 46 high at a step of 46.5. The eleventh is centred at -33 - 465 = -498 and
            // ends at -521, just inside the 530 high panel, so another language needs a taller
            // panel or a tighter step.
            var line = Label(langs.transform, $"{lang}: {text}", 36,
                rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, white,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -33 - i * 46.5f), new Vector2(-40, 46));
            line.wrap = false;
        }

        var para = Panel(root, "Arabic paragraph", top, top, new Vector2(0, -1165), new Vector2(1040, 180), new Color(0.1f, 0.1f, 0.15f, 0.75f), new Vector2(0.5f, 1f));
        var pt = Label(para.transform, ArabicParagraph, 36, TextAnchor.UpperRight, new Color(1f, 0.95f, 0.85f), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -20));
        pt.wrap = true;

        // Widgets along the bottom.
        var bottom = new Vector2(0, 0);
        MakeButton(root, "Play", bottom, new Vector2(140, 440), new Vector2(220, 90), new Color(0.2f, 0.6f, 0.3f));
        var off = MakeButton(root, "Locked", bottom, new Vector2(380, 440), new Vector2(220, 90), new Color(0.2f, 0.6f, 0.3f));
        // Same colour as the Play button, so any difference between them comes from the disabled
        // state.
        off.interactable = false;

        var toggleBg = Panel(root, "Toggle", bottom, bottom, new Vector2(560, 440), new Vector2(70, 70), new Color(0.95f, 0.95f, 0.95f));
        // Stretched over the toggle and reduced by 20, which leaves a 50 by 50 mark inside the 70
        // by 70 box.
        var check = Panel(toggleBg.transform, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20), new Color(0.2f, 0.5f, 0.95f));
        var toggle = toggleBg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = toggleBg;
        toggle.graphic = check;
        // In the toggle, slider and input field alike, the parts are wired before the value is
        // set, so a setter that refreshes its part at once has one to work on. Keep that order.
        toggle.isOn = true;
        Label(root, "Sound", 36, TextAnchor.MiddleLeft, white, bottom, bottom, new Vector2(685, 440), new Vector2(150, 60));

        var sliderBg = Panel(root, "Slider", bottom, bottom, new Vector2(915, 440), new Vector2(270, 30), new Color(0.3f, 0.3f, 0.35f));
        var fill = Panel(sliderBg.transform, "Fill", Vector2.Zero, new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Color(1f, 0.7f, 0.2f));
        var slider = sliderBg.gameObject.AddComponent<Slider>();
        slider.targetGraphic = sliderBg;
        slider.fillRect = fill.rectTransform;
        slider.value = 0.65f;

        var fieldBg = Panel(root, "Input", bottom, bottom, new Vector2(270, 320), new Vector2(500, 80), new Color(1f, 1f, 1f));
        var fieldText = Label(fieldBg.transform, "", 38, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.1f), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -10));
        var placeholder = Label(fieldBg.transform, "Your name…", 38, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.5f), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -10));
        var field = fieldBg.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.placeholder = placeholder;
        field.text = "Player 1";

        // Fill images: horizontal and radial.
        var barBg = Panel(root, "Bar", bottom, bottom, new Vector2(700, 320), new Vector2(260, 40), new Color(0.25f, 0.25f, 0.3f));
        var bar = Panel(barBg.transform, "Bar fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.85f, 0.4f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Filled images draw only a share of their rect: here 0.7 of 260, or 182 units of the bar,
        // and for the pie below 0.62 of a full turn, about 223 degrees.
        bar.fillAmount = 0.7f;
        var pie = Panel(root, "Pie", bottom, bottom, new Vector2(940, 320), new Vector2(100, 100), new Color(0.95f, 0.4f, 0.6f));
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        pie.fillAmount = 0.62f;

        // A scroll list, its content cut to the view.
        var view = Panel(root, "Scroll list", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-115, -290), new Vector2(190, 320), new Color(0, 0, 0, 0.5f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Twelve rows of 60 make the content 720 high in a view of 320, so 400 can be scrolled.
        // The row count and step are repeated in the loop below and must change with this height.
        var content = Rect("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 12 * 60), new Vector2(0.5f, 1f));
        for (int i = 0; i < 12; i++)
        {
            // Offset by half a row because items are centred on their pivot: the first sits at -30
            // and the last at -690. A height of 54 in a step of 60 leaves gaps of 6.
            var item = Panel(content, $"Item {i}", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30 - i * 60), new Vector2(-16, 54),
                i % 2 == 0 ? new Color(0.25f, 0.45f, 0.7f) : new Color(0.3f, 0.55f, 0.8f));
            Label(item.transform, $"Level {i + 1}", 32, TextAnchor.MiddleCenter, white, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        }
        scroll.content = content;
        // Set after the content is assigned, since the position is relative to it. With 1 meaning
        // the top, 0.8 starts the list a fifth of the way down, 80 units.
        scroll.verticalNormalizedPosition = 0.8f;

        // A modal popup: its full-screen backdrop takes every touch, so nothing beneath reacts.
        var popupRoot = Canvas.Create("Popup Canvas", 10);
        var backdrop = Panel(popupRoot.transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f));
        var box = Panel(backdrop.transform, "Popup", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420), new Color(0.97f, 0.95f, 0.9f));
        Label(box.transform, "A modal popup blocks the buttons beneath it.", 40, TextAnchor.UpperCenter, new Color(0.15f, 0.15f, 0.2f),
            Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(-60, -80)).wrap = true;
        var close = MakeButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(240, 90), new Color(0.8f, 0.3f, 0.3f));
        close.onClick.AddListener(() => backdrop.gameObject.SetActive(false));
        // Hidden once its children are built, so the scene opens without the popup and the Popup
        // button below brings it up.
        backdrop.gameObject.SetActive(false);
        var open = MakeButton(root, "Popup", bottom, new Vector2(140, 200), new Vector2(220, 90), new Color(0.25f, 0.4f, 0.75f));
        open.onClick.AddListener(() => backdrop.gameObject.SetActive(true));
        Label(root, "Hold a button to see it pressed. F12 saves a screenshot.", 30, TextAnchor.MiddleLeft, new Color(0.85f, 0.85f, 0.9f),
            bottom, bottom, new Vector2(690, 200), new Vector2(820, 60));

        // The render texture, shown small at the top left.
        var thumbFrame = Panel(root, "Picture frame", new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -290), new Vector2(190, 330), new Color(1, 1, 1, 0.9f));
        var thumb = Rect("Picture", thumbFrame.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        var raw = thumb.gameObject.AddComponent<RawImage>();
        raw.texture = picture;
        // Anchored to the frame's lower edge and centred 22 below it; at 40 high its top is 2
        // below the frame, so the caption does not cover the picture.
        Label(thumbFrame.transform, "render texture", 24, TextAnchor.LowerCenter, new Color(0.1f, 0.1f, 0.1f), Vector2.Zero, new Vector2(1, 0), new Vector2(0, -22), new Vector2(0, 40));
        raw.raycastTarget = false;
    }
}

/// <summary>Stamps soft masks along a zigzag over the picture, as a fast finger would, a few per frame.</summary>
public sealed class ScriptedStroke : MonoBehaviour
{
    public Sprite? brush;
    public Vector2 center;
    /// <summary>
    /// Counted per frame, not per second: 2400 masks at 24 a frame take 100 frames, so the stroke's
    /// speed follows the frame rate.
    /// </summary>
    public int perFrame = 24;
    public int total = 2400;
    /// <summary>
    /// Kept between frames, so each update goes on where the last one stopped. Once it reaches
    /// total, the component places nothing more, and the masks stay as children of this object.
    /// </summary>
    int placed;

    protected override void Update()
    {
        if (brush == null) return;
        for (int i = 0; i < perFrame && placed < total; i++, placed++)
        {
            // Stays below 1 because placed is below total here, so the pass number k runs from 0
            // to 4.
            float t = placed / (float)total;
            // Five passes left and right, stepping down the picture.
            float pass = t * 5f;
            int k = (int)pass;
            float f = pass - k;
            // Even passes go right and odd ones left, so each begins where the last ended. Mask
            // 600 has t 0.25, pass 1.25, k 1 and f 0.25, which gives x = 0.75 * 5.6 - 2.8 = 1.4
            // and y = 1.6 - 0.8 + 0.2 = 1.0.
            float x = (k % 2 == 0 ? f : 1 - f) * 5.6f - 2.8f;
            float y = 1.6f - t * 3.2f + 0.2f * MathF.Sin(f * MathF.PI * 2);
            var go = new GameObject("Mask");
            go.transform.SetParent(transform, false);
            // A world position, set after parenting, so the masks land around center wherever the
            // stroke object itself stands.
            go.transform.position = new Vector3(center.X + x, center.Y + y, 0);
            go.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
            var m = go.AddComponent<SpriteMask>();
            m.sprite = brush;
        }
    }
}

/// <summary>Plays its burst shortly after the start and then every two seconds.</summary>
public sealed class BurstRepeater : MonoBehaviour
{
    protected override void Start() => StartCoroutine(Loop());

    IEnumerator Loop()
    {
        // Needs a ParticleSystem on the same object; BuildWorld adds it there before this
        // component.
        var ps = GetComponent<ParticleSystem>()!;
        yield return new WaitForSeconds(1.2f);
        // Has no exit of its own, and the wait inside is what hands control back to the engine;
        // without it the loop would hang the frame.
        while (true)
        {
            ps.Play();
            yield return new WaitForSeconds(2f);
        }
    }
}
