using System.Numerics;

namespace Erasewise.Engine.UI;

/// <summary>Routes the pointer to the topmost UI element under it; anything a raycast target covers gets nothing.</summary>
public static class EventSystem
{
    private static Selectable? pressed;
    private static ScrollRect? dragList;   // the list a press on one of its rows may turn into a scroll
    private static bool scrolling;
    private static Vector2 pressedAt;
    private static readonly List<Graphic> scratch = new();
    internal static InputField? Focused;

    /// <summary>How far (logical pixels) a press on a list row moves before it scrolls the list instead of clicking.</summary>
    public const float DragThreshold = 20f;

    static EventSystem() { GameEngine.RegisterStaticReset(() => { pressed = null; dragList = null; scrolling = false; Focused = null; }); }

    /// <summary>True when the pointer is over a UI raycast target (the world beneath should ignore it).</summary>
    public static bool IsPointerOverGameObject() => GameEngine.Current is { } e && HitTest(e.Input.position) != null;

    /// <summary>Canvases in draw order: sort order, overlays last; then graphics in hierarchy order.</summary>
    public static List<Graphic> DrawOrder(List<Graphic> into)
    {
        // The window asks for this every frame: reuse the scratch lists instead of allocating.
        into.Clear();
        var engine = GameEngine.Require();
        var canvases = canvasScratch;
        canvases.Clear();
        int i = 0;
        var roots = engine.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.activeInHierarchy) continue;
            foundCanvases.Clear();
            root.CollectInChildren(foundCanvases, false);
            foreach (var c in foundCanvases)
                if (c.isRootCanvas && c.isActiveAndEnabled) canvases.Add((c, i++));
        }
        foundCanvases.Clear();
        canvases.Sort(CanvasOrder);
        foreach (var (c, _) in canvases) c.gameObject.CollectInChildren(into, false);
        canvases.Clear();
        into.RemoveAll(NotShown);
        return into;
    }

    private static readonly List<(Canvas c, int order)> canvasScratch = new();
    private static readonly List<Canvas> foundCanvases = new();
    private static readonly Predicate<Graphic> NotShown = static g => !g.isActiveAndEnabled;
    private static readonly Comparison<(Canvas c, int order)> CanvasOrder = static (a, b) =>
    {
        int o = a.c.overlay.CompareTo(b.c.overlay);
        if (o != 0) return o;
        o = a.c.sortingOrder.CompareTo(b.c.sortingOrder);
        return o != 0 ? o : a.order.CompareTo(b.order);
    };

    /// <summary>The topmost raycast target under a screen point.</summary>
    public static Graphic? HitTest(Vector2 p)
    {
        DrawOrder(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (!g.raycastTarget || g.color.a <= 0 && g is not Image) continue;
            if (g.transform is RectTransform rt && rt.GetScreenRect().Contains(p)) return g;
        }
        return null;
    }

    internal static void Process(GameEngine engine)
    {
        var input = engine.Input;
        Focused?.TypeFrame(input);
        if (!input.down && !input.held && !input.up && input.scroll == 0) return;
        var p = input.position;
        if (input.scroll != 0)
            HitTest(p)?.GetComponentInParent<ScrollRect>()?.Scroll(input.scroll);
        if (input.down)
        {
            var hit = HitTest(p);
            pressed = hit?.GetComponentInParent<Selectable>();
            if (pressed != null && !pressed.IsInteractable()) pressed = null;
            if (Focused != null && !ReferenceEquals(pressed, Focused))
            {
                var f = Focused; Focused = null; f.isFocused = false; f.onEndEdit.Invoke(f.text);
            }
            // Buttons and toggles in a scrolling list do not take drags: moving far enough scrolls the list.
            scrolling = false;
            pressedAt = p;
            dragList = pressed is Button or Toggle or InputField
                ? pressed.transform.parent?.GetComponentInParent<ScrollRect>() : null;
            if (dragList != null && !dragList.IsInteractable()) dragList = null;
            if (pressed != null) { pressed.isPressed = true; pressed.PointerDown(p); }
        }
        else if (input.held)
        {
            if (!scrolling && dragList != null && dragList && Vector2.Distance(p, pressedAt) > DragThreshold)
            {
                scrolling = true;
                if (pressed != null) pressed.isPressed = false;
                dragList.PointerDown(pressedAt);
            }
            if (scrolling) { if (dragList != null && dragList) dragList.PointerDrag(p); }
            else if (pressed != null && pressed) pressed.PointerDrag(p);
        }
        if (input.up)
        {
            var sel = pressed;
            bool wasScrolling = scrolling;
            pressed = null;
            dragList = null;
            scrolling = false;
            if (sel is null) return;
            sel.isPressed = false;
            if (sel && !wasScrolling)
            {
                var hit = HitTest(p);
                bool inside = hit != null && ReferenceEquals(hit.GetComponentInParent<Selectable>(), sel);
                sel.PointerUp(p, inside);
            }
        }
    }
}
