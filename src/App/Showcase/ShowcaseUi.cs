/*
 * Builds the text and buttons of the test scenes from code. Both helpers create an object with a
 * RectTransform, parent it, then size and place it before adding graphics. A button is a
 * translucent white image that also serves as its click target, with its caption made by the same
 * helper as free-standing text.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.App.Showcase;

/// <summary>The labels and buttons the test scenes are made of.</summary>
internal static class ShowcaseUi
{
    public static Text Label(Transform parent, string text, int size, Vector2 pos, Color color)
    {
        var go = new GameObject(text.Length > 0 ? text : "Status", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        // The height follows the font, 1.6 times its size: 46 gives 73.6 units.
        rt.sizeDelta = new Vector2(1000, size * 1.6f);
        rt.anchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    public static void Button(Transform parent, string caption, Vector2 pos, Action act, Vector2? size = null, int fontSize = 46)
    {
        var go = new GameObject(caption, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size ?? new Vector2(640, 100);
        rt.anchoredPosition = pos;
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0.9f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(act);
        Label(go.transform, caption, fontSize, Vector2.Zero, new Color(0.15f, 0.15f, 0.2f));
    }
}
