namespace Erasewise.Engine.Typography;

/// <summary>A text fitted into a box: the layout to draw, the size it is drawn at, and whether it truly fits.</summary>
/// <param name="Fits">False when even the least size overflows the box or cuts a word.</param>
public sealed record FittedText(TextLayout Layout, float Size, bool Fits);

/// <summary>
/// Fits a text into its box: kept on one line and shrunk as far as its least size first, then wrapped between
/// words (between characters in Chinese and Japanese) at the largest size that fits without cutting a word.
/// </summary>
public static class TextFit
{
    const float Slack = 0.5f; // half a pixel: rounding, not overflow
    const float Step = 0.95f;

    /// <summary>Fits with a layout function (size, wrap width; 0 keeps lines whole).</summary>
    /// <param name="size">The size the text asks for.</param>
    /// <param name="minSize">The least size it may shrink to before it wraps (clamped to at most <paramref name="size"/>).</param>
    /// <param name="wrap">False: the text never wraps, it only shrinks.</param>
    public static FittedText Fit(Func<float, float, TextLayout> layoutAt, float size, float minSize, float boxWidth, float boxHeight, bool wrap)
    {
        minSize = Math.Clamp(minSize, 1f, size);
        var whole = layoutAt(size, 0f);
        if (Inside(whole, boxWidth, boxHeight)) return new FittedText(whole, size, true);

        // One line, shrunk: widths and heights grow with the size, so the fitting size follows directly.
        float ratio = MathF.Min(whole.Width > 0 ? boxWidth / whole.Width : 1f, whole.Height > 0 ? boxHeight / whole.Height : 1f);
        float single = size * ratio * 0.999f;
        if (single >= minSize)
        {
            var shrunk = layoutAt(single, 0f);
            if (Inside(shrunk, boxWidth, boxHeight)) return new FittedText(shrunk, single, true);
        }

        if (wrap)
        {
            for (float s = size; s >= minSize * 0.5f; s *= Step)
            {
                var wrapped = layoutAt(s, boxWidth);
                if (!wrapped.BrokeWord && Inside(wrapped, boxWidth, boxHeight)) return new FittedText(wrapped, s, s >= minSize);
                // Below the least size, one shrunk line beats a smaller wrapped block.
                if (s < minSize && single >= s) break;
            }
        }
        float last = MathF.Max(1f, single);
        return new FittedText(layoutAt(last, 0f), last, false);
    }

    /// <summary>Fits with a font chain's own metrics (what the window draws with).</summary>
    public static FittedText Fit(FontChain font, string? text, float size, float minSize, float boxWidth, float boxHeight, bool wrap, float lineSpacing = 1f) =>
        Fit((s, w) => font.Layout(text, s, w, lineSpacing), size, minSize, boxWidth, boxHeight, wrap);

    /// <summary>Fits a UI text into its box (its rectangle's own units) with the chain it draws with.</summary>
    public static FittedText Fit(FontChain font, UI.Text text, float boxWidth, float boxHeight) =>
        Fit(font, text.text, Math.Max(1, text.fontSize), text.MinFontSize, boxWidth, boxHeight, text.wrap, text.lineSpacing);

    static bool Inside(TextLayout l, float w, float h) => l.Width <= w + Slack && l.Height <= h + Slack;
}
