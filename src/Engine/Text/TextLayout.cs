namespace Erasewise.Engine.Typography;

/// <summary>Horizontal placement of lines in a box.</summary>
public enum HorizontalAlign { Left, Center, Right }

/// <summary>Vertical placement of the block of lines in a box.</summary>
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One laid-out line: its glyphs in display order (left to right) and its width.</summary>
public sealed record TextLine(int[] Glyphs, float Width);

/// <summary>Shapes, wraps and orders a text for drawing; knows nothing of the renderer.</summary>
/// <remarks>
/// Arabic is shaped first, the paragraph is wrapped in logical order (so the first words of a
/// right-to-left paragraph stay on the first line), then each line is put in display order with the
/// paragraph's direction.
/// </remarks>
public sealed class TextLayout
{
    /// <summary>Lines from top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of one line.</summary>
    public float LineHeight { get; }

    /// <summary>Height of the block of lines.</summary>
    public float Height => Lines.Count * LineHeight;

    TextLayout(List<TextLine> lines, float lineHeight)
    {
        Lines = lines;
        LineHeight = lineHeight;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
    }

    /// <summary>Lays out a text.</summary>
    /// <param name="text">The text in logical order, as stored.</param>
    /// <param name="advance">Advance width of a character at the drawing size.</param>
    /// <param name="lineHeight">Distance between line tops.</param>
    /// <param name="maxWidth">Wrap width; 0 or less keeps each paragraph on one line.</param>
    public static TextLayout Build(string? text, Func<int, float> advance, float lineHeight, float maxWidth)
    {
        var lines = new List<TextLine>();
        if (string.IsNullOrEmpty(text)) return new TextLayout(lines, lineHeight);
        string shaped = ArabicShaper.Shape(text);
        foreach (string paragraph in shaped.Replace("\r\n", "\n").Split('\n'))
        {
            int[] cps = Codepoints.Of(paragraph);
            bool rtl = BidiLine.IsRtlParagraph(cps);
            foreach (var (start, length) in Wrap(cps, advance, maxWidth))
            {
                var logical = cps.AsSpan(start, length);
                while (logical.Length > 0 && IsSpace(logical[^1])) logical = logical[..^1];
                int[] visual = BidiLine.Reorder(logical, rtl);
                float w = 0;
                foreach (int cp in visual) w += advance(cp);
                lines.Add(new TextLine(visual, w));
            }
        }
        return new TextLayout(lines, lineHeight);
    }

    /// <summary>Left edge of a line inside a box of the given width.</summary>
    public float LineX(int line, float boxWidth, HorizontalAlign align) => align switch
    {
        HorizontalAlign.Center => (boxWidth - Lines[line].Width) / 2f,
        HorizontalAlign.Right => boxWidth - Lines[line].Width,
        _ => 0f,
    };

    /// <summary>Top edge of the block inside a box of the given height.</summary>
    public float BlockY(float boxHeight, VerticalAlign align) => align switch
    {
        VerticalAlign.Middle => (boxHeight - Height) / 2f,
        VerticalAlign.Bottom => boxHeight - Height,
        _ => 0f,
    };

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Characters after which a line may break without a space (CJK writes no spaces).</summary>
    static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Punctuation that must not start a line.</summary>
    static bool NoBreakBefore(int cp) =>
        cp is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or 0x3001 or 0x3002 or 0xFF0C or 0xFF01
            or 0xFF1F or 0xFF1A or 0xFF1B or 0xFF09 or 0x300D or 0x300F or 0x30FC or 0x060C or 0x061F;

    /// <summary>Greedy wrap: (start, length) of each line in logical order.</summary>
    static List<(int Start, int Length)> Wrap(int[] cps, Func<int, float> advance, float maxWidth)
    {
        var result = new List<(int, int)>();
        if (maxWidth <= 0 || cps.Length == 0) { result.Add((0, cps.Length)); return result; }
        int lineStart = 0;
        float lineWidth = 0; // width up to the end of the last placed segment, without its trailing spaces
        float pendingSpaces = 0;
        bool lineHasSegment = false;
        int i = 0;
        while (i < cps.Length)
        {
            // A segment: one ideograph, or a word; plus the spaces after it.
            int segStart = i;
            if (IsSpace(cps[i]))
            {
                while (i < cps.Length && IsSpace(cps[i])) { pendingSpaces += advance(cps[i]); i++; }
                continue;
            }
            if (IsIdeographic(cps[i])) i++;
            else while (i < cps.Length && !IsSpace(cps[i]) && !IsIdeographic(cps[i])) i++;
            while (i < cps.Length && NoBreakBefore(cps[i]) && !IsSpace(cps[i])) i++;
            float segWidth = 0;
            for (int k = segStart; k < i; k++) segWidth += advance(cps[k]);

            if (lineHasSegment && lineWidth + pendingSpaces + segWidth > maxWidth)
            {
                result.Add((lineStart, segStart - lineStart));
                lineStart = segStart;
                lineWidth = 0;
                pendingSpaces = 0;
                lineHasSegment = false;
            }
            lineHasSegment = true;
            if (segWidth > maxWidth && lineWidth == 0)
            {
                // A word wider than the box: cut it by characters.
                float w = 0;
                for (int k = segStart; k < i; k++)
                {
                    float a = advance(cps[k]);
                    if (w > 0 && w + a > maxWidth)
                    {
                        result.Add((lineStart, k - lineStart));
                        lineStart = k;
                        w = 0;
                    }
                    w += a;
                }
                lineWidth = w;
                pendingSpaces = 0;
                continue;
            }
            lineWidth += pendingSpaces + segWidth;
            pendingSpaces = 0;
        }
        result.Add((lineStart, cps.Length - lineStart));
        return result;
    }
}
