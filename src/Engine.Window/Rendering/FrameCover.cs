using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

/// <summary>Something drawn over each frame after the game (the ad stage) that hides parts of it under opaque fills.</summary>
internal interface IFrameCover
{
    /// <summary>Adds the rectangles (logical pixels, origin top-left) it will paint fully opaque over this frame.</summary>
    void AddOpaque(List<Rectangle> into);
}

/// <summary>Which rows of the screen a cover hides, so the game leaves them undrawn.</summary>
internal static class FrameCover
{
    // GL snaps vertices to a sub-pixel grid: a pixel centre counts as covered only this far inside a fill.
    const float Margin = 1f / 16f;

    /// <summary>
    /// The part of <paramref name="bounds"/> (whole window pixels) still to draw when <paramref name="opaque"/>
    /// (window pixels) is painted over it afterwards: rows at its top or bottom edge are dropped when every pixel
    /// centre in them lies inside an opaque rectangle. Only whole edge strips go, so one scissor keeps the rest.
    /// </summary>
    public static Rectangle Uncovered(Rectangle bounds, IReadOnlyList<Rectangle> opaque)
    {
        float left = bounds.X + 0.5f, right = bounds.X + bounds.Width - 0.5f;
        float top = bounds.Y, bottom = bounds.Y + bounds.Height;
        bool changed = opaque.Count > 0;
        while (changed && bottom > top)
        {
            changed = false;
            foreach (var r in opaque)
            {
                if (r.X + Margin > left || r.X + r.Width - Margin < right) continue; // leaves a column of the screen showing
                // Rows first..end-1 have their centres inside the fill.
                float first = MathF.Ceiling(r.Y + Margin - 0.5f);
                float end = MathF.Floor(r.Y + r.Height - Margin - 0.5f) + 1;
                if (end <= first) continue;
                if (first <= top && end > top) { top = end; changed = true; }
                if (end >= bottom && first < bottom) { bottom = first; changed = true; }
            }
        }
        return bottom > top ? new Rectangle(bounds.X, top, bounds.Width, bottom - top) : new Rectangle(bounds.X, bounds.Y, bounds.Width, 0);
    }
}
