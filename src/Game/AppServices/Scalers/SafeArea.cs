/*
 * Turns the safe area's pixel rectangle into fractional anchors and, when the object has a UI
 * rectangle, applies them to it.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Anchors its UI rectangle to the screen's safe area, once, at creation.</summary>
public class SafeArea : MonoBehaviour
{
    public RectTransform? rect;
    public Rect safeArea;
    public Vector2 minAnchor, maxAnchor;

    protected override void Awake()
    {
        rect = transform as RectTransform;
        safeArea = ScreenMetrics.SafeArea;
        (minAnchor, maxAnchor) = Anchors(safeArea, ScreenMetrics.Width, ScreenMetrics.Height);
        if (rect == null)
        {
            Log.Error("SafeArea on '" + name + "' needs a UI rectangle");
            return;
        }
        rect.anchorMin = minAnchor;
        rect.anchorMax = maxAnchor;
    }

    /// <summary>
    /// Divides pixel edges by the screen size, which must not be zero: y 100 and height 1800 on a
    /// 2000-high screen give 0.05 and 0.95.
    /// </summary>
    public static (Vector2 min, Vector2 max) Anchors(Rect safe, float w, float h)
        => (new Vector2(safe.x / w, safe.y / h), new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h));
}
