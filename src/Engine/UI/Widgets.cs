/*
 * Holds the state and input behaviour of the canvas widgets: graphics carry what is to be shown,
 * and controls turn pointer and key input into value changes. Pointer input reaches a control
 * through the virtual methods of Selectable, which do nothing unless overridden; the control
 * updates its own state first and then raises its UIEvent. The value setters of Toggle, Slider and
 * InputField return early when nothing changed, so a listener that writes the same value back does
 * not start a loop. InputField also takes key input through TypeFrame, which does nothing until
 * the field has focus.
 */
using System.Numerics;

namespace Erasewise.Engine.UI;

/// <summary>A listener list, called in the order added.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Removes the first equal entry, so an action added twice is still called once per Invoke
    /// after one removal.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke()
    {
        // Walks a copy, because a listener may add or remove listeners while it runs, which would
        // break enumeration of the live list. A listener removed during the call is still called
        // this time; one added waits for the next.
        foreach (var l in listeners.ToArray())
        {
            // Caught per listener, so one that throws is logged and the ones after it still run.
            try { l(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>
/// Follows the same rules as UIEvent, with one argument handed to the listeners.
/// </summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke(T v)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(v); } catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>Anything drawn on a canvas; a raycast target takes the pointer and blocks what lies beneath.</summary>
public abstract class Graphic : MonoBehaviour, IColored
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget = true;
    /// <summary>
    /// The cast throws when the object carries a plain Transform, so a graphic needs a
    /// RectTransform.
    /// </summary>
    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => GetComponentInParent<Canvas>();
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Sliced: sprite pixels per canvas unit at the edges (below 1 draws the corners larger).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        // Closes the anchor span, since RectTransform adds span times parent size to sizeDelta.
        // With both anchors equal, a 64 by 32 sprite gives a size of exactly 64 by 32, whatever
        // the parent measures. A stretched image loses its stretch.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}

/// <summary>Shows a texture, e.g. a render texture a camera draws into.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 40;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public float lineSpacing = 1f;
    /// <summary>Least size the text shrinks to on one line before it wraps; 0 leaves it at seven tenths of <see cref="fontSize"/>.</summary>
    public float minFontSize;
    /// <summary>
    /// Text starts out letting the pointer through, so a label lying on a button does not take the
    /// button's clicks.
    /// </summary>
    public Text() { raycastTarget = false; }

    /// <summary>The least size in force: <see cref="minFontSize"/> when set (never above the font size), else seven tenths of it.</summary>
    public float MinFontSize => minFontSize > 0 ? Math.Min(minFontSize, Math.Max(1, fontSize)) : Math.Max(1, fontSize) * 0.7f;
}

/// <summary>An outline around a text; only switched on and off.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.6f);
    public Vector2 effectDistance = new(2, -2);
}

/// <summary>Base of controls that take the pointer.</summary>
public abstract class Selectable : MonoBehaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public bool isPressed { get; internal set; }
    /// <summary>
    /// Both the control's own switch and its active, enabled state in the scene must hold.
    /// </summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled;
    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool inside) { }
    internal virtual void Scroll(float delta) { }
}

public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    /// <summary>Clicks the button as the player would; refused when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>
    /// The click happens on release, and only over the button; sliding off before letting go
    /// cancels it. Click does the interactable check.
    /// </summary>
    internal override void PointerUp(Vector2 p, bool inside) { if (inside) Click(); }
}

public sealed class Toggle : Selectable
{
    private bool on;
    public readonly UIEvent<bool> onValueChanged = new();
    public Graphic? graphic;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            // Stored before the event is raised, so a listener that reads isOn sees the new state.
            on = value;
            if (graphic != null) graphic.enabled = on;
            onValueChanged.Invoke(on);
        }
    }

    /// <summary>
    /// Updates the mark like isOn but raises no event, for showing a stored setting without running
    /// its listeners.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) { on = value; if (graphic != null) graphic.enabled = on; }

    internal override void PointerUp(Vector2 p, bool inside) { if (inside && IsInteractable()) isOn = !isOn; }
}

public sealed class Slider : Selectable
{
    private float v;
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public readonly UIEvent<float> onValueChanged = new();

    public float value
    {
        get => v;
        set
        {
            // Math.Clamp throws when its lower bound exceeds the upper, so the limits are put in
            // order first; a slider may run backwards from 10 to 0.
            var nv = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) nv = MathF.Round(nv);
            // Compared after rounding: with whole numbers, dragging from 3.1 to 3.4 stays at 3 and
            // raises nothing.
            if (nv == v) return;
            v = nv;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Equal limits would divide by zero, so they read as 0. Reversed limits work: from 10 to 0, a
    /// value of 4 gives -6 / -10 = 0.6.
    /// </summary>
    public float normalizedValue => maxValue == minValue ? 0 : (v - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float value) => v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));

    /// <summary>
    /// A press counts as a drag to that point, so the value jumps there at once.
    /// </summary>
    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!IsInteractable()) return;
        var r = ((RectTransform)transform).GetScreenRect();
        if (r.width <= 0) return;
        // The pointer's share of the width picks the value, and positions beyond the ends are held
        // at them. With x 100, width 200 and limits 0 to 10, a pointer at 150 gives 0.25 and so
        // 2.5.
        value = minValue + Math.Clamp((p.X - r.x) / r.width, 0, 1) * (maxValue - minValue);
    }
}

/// <summary>A vertical scrolling list: content moves inside the viewport by drag and wheel.</summary>
public sealed class ScrollRect : Selectable
{
    public RectTransform? content;
    public bool vertical = true, horizontal;
    public float scrollSensitivity = 60f;
    private Vector2 lastDrag;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange();
            // Content moves up as its Y grows from 0 (top) to the range (bottom). Content 1000
            // high in a 400 viewport has a range of 600, so Y 150 reads 0.75. Missing content
            // gives range 0 and returns 1 before content is touched.
            return range <= 0 ? 1f : 1f - Math.Clamp(content!.anchoredPosition.Y / range, 0, 1);
        }
        set
        {
            float range = ScrollRange();
            if (content == null) return;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - Math.Clamp(value, 0, 1)) * Math.Max(0, range));
        }
    }

    private float ScrollRange()
    {
        if (content == null) return 0;
        // Negative when the content is shorter than the viewport; callers treat that as nothing to
        // scroll.
        return content.rect.height - ((RectTransform)transform).rect.height;
    }

    public void ScrollBy(float dy)
    {
        if (content == null || !vertical) return;
        float range = Math.Max(0, ScrollRange());
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(content.anchoredPosition.Y + dy, 0, range));
    }

    internal override void PointerDown(Vector2 p) => lastDrag = p;
    /// <summary>
    /// Moves by the distance since the previous pointer position, so lastDrag must be refreshed on
    /// each call; PointerDown sets the starting point.
    /// </summary>
    internal override void PointerDrag(Vector2 p) { ScrollBy(p.Y - lastDrag.Y); lastDrag = p; }
    /// <summary>
    /// The sign is flipped: a positive delta lowers Y and brings the top of the list back into
    /// view.
    /// </summary>
    internal override void Scroll(float delta) => ScrollBy(-delta * scrollSensitivity);
}

/// <summary>A one-line text entry.</summary>
public sealed class InputField : Selectable
{
    private string value = "";
    public Text? textComponent;
    public Text? placeholder;
    public int characterLimit;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public bool isFocused { get; internal set; }
    public int caretPosition { get; set; }

    public string text
    {
        get => value;
        set
        {
            var nv = value ?? "";
            if (characterLimit > 0 && nv.Length > characterLimit) nv = nv[..characterLimit];
            if (nv == this.value) return;
            this.value = nv;
            // Shorter text may leave the caret past the end, so it is pulled back before listeners
            // run.
            caretPosition = Math.Min(caretPosition, nv.Length);
            if (textComponent != null) textComponent.text = nv;
            onValueChanged.Invoke(nv);
        }
    }

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && IsInteractable()) { isFocused = true; caretPosition = value.Length; EventSystem.Focused = this; }
    }

    internal void TypeFrame(InputState input)
    {
        if (!isFocused) return;
        // Edits collect in a local copy and are committed once through the text setter, so a frame
        // with several keys raises onValueChanged at most once.
        var s = value;
        int caret = Math.Clamp(caretPosition, 0, s.Length);
        foreach (var ch in input.typed)
        {
            // Control characters in the typed input are not text; editing keys are handled
            // separately below.
            if (char.IsControl(ch)) continue;
            s = s.Insert(caret, ch.ToString());
            caret++;
        }
        if (input.KeyDown(Key.Paste))
        {
            // Line breaks become spaces to keep the entry on one line: a pasted "a\r\nb" arrives
            // as "a b".
            var clip = (Application.Clipboard ?? "").Replace("\r", "").Replace("\n", " ");
            s = s.Insert(caret, clip);
            caret += clip.Length;
        }
        if (input.KeyDown(Key.Backspace) && caret > 0) { s = s.Remove(caret - 1, 1); caret--; }
        if (input.KeyDown(Key.Delete) && caret < s.Length) s = s.Remove(caret, 1);
        if (input.KeyDown(Key.Left)) caret = Math.Max(0, caret - 1);
        if (input.KeyDown(Key.Right)) caret = Math.Min(s.Length, caret + 1);
        if (input.KeyDown(Key.Home)) caret = 0;
        if (input.KeyDown(Key.End)) caret = s.Length;
        text = s;
        // Set after the commit, because the setter may cut the text. With a limit of 5, typing
        // "xy" at caret 2 in "abcd" makes "abxycd", which is cut to "abxyc" with the caret at 4.
        caretPosition = Math.Min(caret, value.Length);
        // Focus is released before the event, so an onEndEdit listener can give focus to a field
        // without it being cleared afterwards.
        if (input.KeyDown(Key.Enter)) { isFocused = false; EventSystem.Focused = null; onEndEdit.Invoke(value); }
    }
}
