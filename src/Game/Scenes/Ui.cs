using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Scenes;

/// <summary>Small builders for the screens: rectangles, images, texts and buttons, laid out for 1080 x 1920 and anchored to fit taller screens.</summary>
public static class Ui
{
    public static readonly Color Ink = new(0.23f, 0.21f, 0.31f);
    public static readonly Color Soft = new(0.45f, 0.43f, 0.55f);

    public static Sprite? Art(string name) => Resources.LoadFile<Sprite>("Art/UI/" + name + ".png");

    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = rt.anchorMax = a;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Img(Transform parent, string name, string? art, Vector2 pos, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var img = Rect(parent, name, pos, size, anchor).gameObject.AddComponent<Image>();
        img.sprite = art != null ? Art(art) : null;
        img.color = color ?? Color.white;
        img.raycastTarget = false;
        // The strip is stretched far beyond its picture (the HUD's top bar): its round ends are drawn sliced.
        if (art == "strip") Slice(img, new Vector4(36, 36, 36, 36), 0.4f);
        return img;
    }

    /// <summary>Draws an image nine-sliced: its corners keep their shape however the image is stretched.</summary>
    /// <param name="border">Left, bottom, right and top borders in the picture's pixels.</param>
    /// <param name="pixelsPerUnit">Below 1 the corners are drawn larger than the picture's own pixels.</param>
    public static void Slice(Image image, Vector4 border, float pixelsPerUnit)
    {
        if (image.sprite == null) return;
        image.sprite.border = border;
        image.type = ImageType.Sliced;
        image.pixelsPerUnitMultiplier = pixelsPerUnit;
    }

    /// <summary>Share of its size a screen text may shrink to on one line before it wraps.</summary>
    public const float LeastShare = 0.7f;

    public static Text Txt(Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color? color = null, Vector2? anchor = null)
    {
        var t = Rect(parent, name, pos, box, anchor).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.minFontSize = MathF.Round(size * LeastShare);
        t.color = color ?? Ink;
        return t;
    }

    public static Button Btn(Transform parent, string name, string art, Vector2 pos, Vector2 size, string? label = null,
        int labelSize = 56, string? icon = null, Vector2? anchor = null)
    {
        var img = Img(parent, name, art, pos, size, null, anchor);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The label takes the room beside the icon, so a long word shrinks instead of running under it.
        // Rounded ends: the label keeps clear of them too.
        float margin = Math.Max(20, size.Y * 0.2f);
        float left = -size.X / 2 + margin, right = size.X / 2 - margin;
        if (icon != null)
        {
            float s = Math.Min(size.X, size.Y) * 0.62f;
            var ipos = label == null ? new Vector2(0, 4) : new Vector2(-size.X / 2 + size.Y * 0.55f, 4);
            Img(img.transform, "Icon", "Icons/" + icon, ipos, new Vector2(s, s));
            left = ipos.X + s / 2 + 10;
        }
        if (label != null)
            Txt(img.transform, "Label", label, labelSize, new Vector2((left + right) / 2, 4), new Vector2(right - left, size.Y), Color.white);
        return b;
    }

    /// <summary>A badge on a button's edge (ad mark, x2); the label gives up the side the badge sits on.</summary>
    public static Image Badge(Button button, string name, string art, Vector2 pos, Vector2 size)
    {
        var badge = Img(button.transform, name, art, pos, size);
        if (button.transform.Find("Label") is RectTransform label)
        {
            float l = label.anchoredPosition.X - label.sizeDelta.X / 2, r = label.anchoredPosition.X + label.sizeDelta.X / 2;
            if (pos.X < label.anchoredPosition.X) l = Math.Max(l, pos.X + size.X / 2 + 6);
            else r = Math.Min(r, pos.X - size.X / 2 - 6);
            label.anchoredPosition = new Vector2((l + r) / 2, label.anchoredPosition.Y);
            label.sizeDelta = new Vector2(Math.Max(0, r - l), label.sizeDelta.Y);
        }
        return badge;
    }

    /// <summary>Binds a label to an interface word, so it shows in the player's language.</summary>
    public static T Word<T>(T owner, languageNames word) where T : Component
    {
        var t = owner as Text ?? owner.GetComponentInChildren<Text>(true);
        if (t == null) return owner;
        var lu = t.gameObject.AddComponent<LanguageUpdate>();
        lu.language = word;
        lu.languageData = LanguageData.LangUI;
        lu.autoLoad = true;
        // Made at run time the binding has already been enabled, before it knew its word.
        if (lu.isActiveAndEnabled && PrefManager.instance != null) lu.OnChanged();
        return owner;
    }

    /// <summary>A full-screen tinted layer that takes every press: the popup above it is modal.</summary>
    public static Image Blocker(Transform parent, float alpha = 0.55f)
    {
        var img = Stretch(parent, "Blocker").gameObject.AddComponent<Image>();
        img.color = new Color(0.08f, 0.08f, 0.16f, alpha);
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A slider drawn as a bar with a fill that follows its value.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var bg = Img(parent, name, "bar_bg", pos, size);
        var fill = Img(bg.transform, "Fill", "bar_fill", Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var s = bg.gameObject.AddComponent<Slider>();
        s.interactable = false;
        s.onValueChanged.AddListener(v => fill.fillAmount = s.normalizedValue);
        s.value = 0;
        fill.fillAmount = 0;
        return s;
    }

    /// <summary>A root canvas whose scaler matches the screen's width or height as its shape calls for.</summary>
    public static Canvas Layer(string name, int order = 0)
    {
        Canvas c = null!;
        // Held back so the fitter knows its scaler when it runs.
        GameEngine.Current!.Batch(() =>
        {
            c = Canvas.Create(name, order);
            c.gameObject.AddComponent<ScalerUI>().scaler = c.GetComponent<CanvasScaler>();
        });
        return c;
    }

    /// <summary>A full-screen rectangle kept inside the screen's safe area (clear of cut-outs).</summary>
    public static RectTransform SafeStretch(Transform parent, string name)
    {
        var rt = Stretch(parent, name);
        rt.gameObject.AddComponent<SafeArea>();
        return rt;
    }
}
