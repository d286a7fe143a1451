namespace Erasewise.Engine.Typography;

/// <summary>Horizontal placement of lines in a box.</summary>
public enum HorizontalAlign { Left, Center, Right }

/// <summary>Vertical placement of the block of lines in a box.</summary>
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One laid-out line: its glyphs in display order (left to right), where each sits, and its width.</summary>
/// <remarks>
/// <see cref="X"/> is a glyph's pen position from the line's left edge; for a combining mark it is the
/// centre of the letter the mark sits on (marks take no room of their own).
/// </remarks>
public sealed record TextLine(int[] Glyphs, float[] X, float Width)
{
    /// <summary>True when the glyph at a display index is a combining mark drawn over or under its letter.</summary>
    public bool IsMark(int index) => Codepoints.IsMark(Glyphs[index]);
}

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

    /// <summary>True when a word wider than the wrap width had to be cut between its letters.</summary>
    public bool BrokeWord { get; }

    TextLayout(List<TextLine> lines, float lineHeight, bool brokeWord)
    {
        Lines = lines;
        LineHeight = lineHeight;
        BrokeWord = brokeWord;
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
        if (string.IsNullOrEmpty(text)) return new TextLayout(lines, lineHeight, false);
        string shaped = ArabicShaper.Shape(text);
        float Advance(int cp) => Codepoints.IsMark(cp) ? 0f : advance(cp);
        bool broke = false;
        foreach (string paragraph in shaped.Replace("\r\n", "\n").Split('\n'))
        {
            int[] cps = Codepoints.Of(paragraph);
            bool rtl = BidiLine.IsRtlParagraph(cps);
            foreach (var (start, length) in Wrap(cps, Advance, maxWidth, ref broke))
            {
                var logical = cps.AsSpan(start, length);
                while (logical.Length > 0 && IsSpace(logical[^1])) logical = logical[..^1];
                int[] visual = BidiLine.Reorder(logical, rtl);
                lines.Add(Place(visual, Advance));
            }
        }
        return new TextLayout(lines, lineHeight, broke);
    }

    /// <summary>Pen positions of a line in display order; each mark is centred on the letter it belongs to.</summary>
    static TextLine Place(int[] visual, Func<int, float> advance)
    {
        var x = new float[visual.Length];
        float pen = 0;
        for (int i = 0; i < visual.Length; i++)
        {
            x[i] = pen;
            pen += advance(visual[i]);
        }
        for (int i = 0; i < visual.Length; i++)
        {
            if (!Codepoints.IsMark(visual[i])) continue;
            int b = BaseOf(visual, i);
            x[i] = b < 0 ? x[i] : x[b] + advance(visual[b]) / 2f;
        }
        return new TextLine(visual, x, pen);
    }

    /// <summary>
    /// The letter a mark sits on, in display order: a right-to-left letter stands to the mark's right once the
    /// run is reversed, any other letter to its left.
    /// </summary>
    static int BaseOf(int[] visual, int mark)
    {
        int right = mark + 1;
        while (right < visual.Length && Codepoints.IsMark(visual[right])) right++;
        if (right < visual.Length && BidiLine.IsRtl(visual[right])) return right;
        int left = mark - 1;
        while (left >= 0 && Codepoints.IsMark(visual[left])) left--;
        if (left >= 0) return left;
        return right < visual.Length ? right : -1;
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
    static List<(int Start, int Length)> Wrap(int[] cps, Func<int, float> advance, float maxWidth, ref bool brokeWord)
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
                        brokeWord = true;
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
