using System.Numerics;

namespace Erasewise.Engine.UI;

/// <summary>A UI placement: anchors in the parent's rectangle, pivot, anchored position and size delta.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal void CopyRectFrom(RectTransform s)
    {
        anchorMin = s.anchorMin; anchorMax = s.anchorMax; pivot = s.pivot;
        anchoredPosition = s.anchoredPosition; sizeDelta = s.sizeDelta;
    }

    private Canvas? RootCanvasHere => parent is null ? gameObject.GetComponent<Canvas>() : null;

    /// <summary>A root canvas is scaled by its scaler, so its children lay out in reference units.</summary>
    internal override Vector3 LayoutScale
        => RootCanvasHere is { } c ? new Vector3(c.scaleFactor, c.scaleFactor, 1f) : base.LayoutScale;

    /// <summary>The parent's rectangle in its own space (relative to its pivot); the screen for a root.</summary>
    private Rect ParentRect()
    {
        if (parent is RectTransform pr) return pr.rect;
        // Without a parent, local space is screen space: the screen's rectangle starts at the origin.
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    /// <summary>Own rectangle relative to the own pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    private Vector2 Size
    {
        get
        {
            if (RootCanvasHere is { } c)
            {
                float f = c.scaleFactor;
                return new Vector2(Screen.width / f, Screen.height / f);
            }
            var pr = ParentRect();
            return new Vector2((anchorMax.X - anchorMin.X) * pr.width, (anchorMax.Y - anchorMin.Y) * pr.height) + sizeDelta;
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (RootCanvasHere != null) return new Vector3(Screen.width / 2f, Screen.height / 2f, localPos.Z);
            var pr = ParentRect();
            var aMin = new Vector2(pr.x + anchorMin.X * pr.width, pr.y + anchorMin.Y * pr.height);
            var aMax = new Vector2(pr.x + anchorMax.X * pr.width, pr.y + anchorMax.Y * pr.height);
            var p = aMin + (aMax - aMin) * pivot + anchoredPosition;
            return new Vector3(p, localPos.Z);
        }
        set
        {
            localPos = value;
            Touch();
            if (RootCanvasHere != null) return;
            var pr = ParentRect();
            var aMin = new Vector2(pr.x + anchorMin.X * pr.width, pr.y + anchorMin.Y * pr.height);
            var aMax = new Vector2(pr.x + anchorMax.X * pr.width, pr.y + anchorMax.Y * pr.height);
            anchoredPosition = new Vector2(value.X, value.Y) - (aMin + (aMax - aMin) * pivot);
        }
    }

    /// <summary>Sets the size for the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect();
        if (horizontal) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * pr.width;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * pr.height;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Screen-space rectangle (logical pixels, origin bottom-left), including scale; rotation is ignored.</summary>
    public Rect GetScreenRect()
    {
        var m = localToWorldMatrix;
        var r = rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public Vector2[] GetWorldCorners()
    {
        var m = localToWorldMatrix;
        var r = rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        };
    }
}
