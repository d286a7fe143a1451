using System.Text;

namespace Erasewise.Engine.Typography;

/// <summary>Reorders one line of text from logical to display order.</summary>
/// <remarks>
/// A compact form of the usual bidirectional rules, enough for game texts: the base direction comes from
/// the first strong letter; Arabic and Hebrew runs read right to left, numbers and Latin runs inside them
/// stay left to right, neutrals between runs of one direction take it, others take the base direction,
/// and brackets inside right-to-left runs are mirrored.
/// </remarks>
public static class BidiLine
{
    enum Kind : byte { L, R, Number, NumberSeparator, NumberTerminator, Space, Neutral, Mark }

    static Kind Classify(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.Number;
        if (cp is '.' or ',' or ':' or '/' or 0x060C or 0x066B or 0x066C) return Kind.NumberSeparator;
        if (cp is '%' or '$' or '#' or '+' or '-' or 0x066A or 0x20AC or 0x00B0) return Kind.NumberTerminator;
        if (cp is ' ' or '\t' or 0x00A0 or 0x3000) return Kind.Space;
        if (IsRtl(cp)) return Kind.R;
        if (cp < 0x10000)
        {
            var cat = char.GetUnicodeCategory((char)cp);
            if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
                return Kind.Mark;
            if (char.IsLetter((char)cp)) return Kind.L;
            return Kind.Neutral;
        }
        return Kind.L;
    }

    /// <summary>Right-to-left letters: Hebrew, Arabic and their presentation forms.</summary>
    public static bool IsRtl(int cp) =>
        cp is >= 0x0590 and <= 0x05FF
            or >= 0x0600 and <= 0x06FF and not (>= 0x0660 and <= 0x0669) and not (>= 0x06F0 and <= 0x06F9)
                and not (>= 0x064B and <= 0x065F) and not 0x0670 and not 0x060C
            or >= 0x0700 and <= 0x08FF
            or >= 0xFB1D and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFE;

    /// <summary>True when the first strong letter of the text reads right to left.</summary>
    public static bool IsRtlParagraph(ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
        {
            var k = Classify(cp);
            if (k == Kind.R) return true;
            if (k == Kind.L) return false;
        }
        return false;
    }

    /// <summary>Display order of a line given as code points; <paramref name="rtlBase"/> null picks it from the text.</summary>
    public static int[] Reorder(ReadOnlySpan<int> line, bool? rtlBase = null)
    {
        int n = line.Length;
        var result = line.ToArray();
        if (n == 0) return result;
        bool anyRtl = false;
        foreach (int cp in line) if (IsRtl(cp)) { anyRtl = true; break; }
        bool rtl = rtlBase ?? IsRtlParagraph(line);
        if (!anyRtl && !rtl) return result;

        int baseLevel = rtl ? 1 : 0;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = Classify(line[i]);

        // Marks take the kind of what they sit on.
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.Mark) kinds[i] = i > 0 ? kinds[i - 1] : (rtl ? Kind.R : Kind.L);

        // Separators between digits and terminators next to digits belong to the number.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NumberSeparator)
                kinds[i] = i > 0 && i < n - 1 && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number ? Kind.Number : Kind.Neutral;
        }
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.NumberTerminator) continue;
            int j = i;
            while (j < n && kinds[j] == Kind.NumberTerminator) j++;
            bool touchesNumber = (i > 0 && kinds[i - 1] == Kind.Number) || (j < n && kinds[j] == Kind.Number);
            for (int k = i; k < j; k++) kinds[k] = touchesNumber ? Kind.Number : Kind.Neutral;
            i = j - 1;
        }

        // Direction of each number: after a left-to-right letter (or at the start of a left-to-right line) it acts as L.
        var strong = new sbyte[n]; // 0 = L, 1 = R, -1 = neutral
        Kind lastStrong = rtl ? Kind.R : Kind.L;
        for (int i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.L: strong[i] = 0; lastStrong = Kind.L; break;
                case Kind.R: strong[i] = 1; lastStrong = Kind.R; break;
                case Kind.Number: strong[i] = (sbyte)(lastStrong == Kind.L ? 0 : 1); break;
                default: strong[i] = -1; break;
            }
        }

        // Neutrals between two sides of one direction take it, others the base direction.
        for (int i = 0; i < n; i++)
        {
            if (strong[i] != -1) continue;
            int j = i;
            while (j < n && strong[j] == -1) j++;
            int before = i > 0 ? strong[i - 1] : baseLevel;
            int after = j < n ? strong[j] : baseLevel;
            sbyte dir = (sbyte)(before == after ? before : baseLevel);
            for (int k = i; k < j; k++) strong[k] = dir;
            i = j - 1;
        }

        var levels = new byte[n];
        for (int i = 0; i < n; i++)
        {
            bool isNumber = kinds[i] == Kind.Number;
            if (baseLevel == 0)
                levels[i] = (byte)(strong[i] == 0 ? 0 : isNumber ? 2 : 1);
            else
                levels[i] = (byte)(strong[i] == 0 || isNumber ? 2 : 1);
        }
        // Trailing spaces go back to the base level.
        for (int i = n - 1; i >= 0 && kinds[i] == Kind.Space; i--) levels[i] = (byte)baseLevel;

        int maxLevel = 0, minOdd = int.MaxValue;
        foreach (byte l in levels)
        {
            maxLevel = Math.Max(maxLevel, l);
            if ((l & 1) == 1) minOdd = Math.Min(minOdd, l);
        }
        if (minOdd == int.MaxValue) minOdd = maxLevel + 1;
        var lv = (byte[])levels.Clone();
        for (int level = maxLevel; level >= minOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (lv[i] < level) continue;
                int j = i;
                while (j < n && lv[j] >= level) j++;
                Array.Reverse(result, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j;
            }
        }
        // Mirror brackets that read right to left.
        var displayedLevels = lv;
        for (int i = 0; i < n; i++)
            if ((displayedLevels[i] & 1) == 1) result[i] = Mirror(result[i]);
        return result;
    }

    /// <summary>Display order of a line given as a string.</summary>
    public static string Reorder(string line, bool? rtlBase = null)
    {
        var cps = Codepoints.Of(line);
        var visual = Reorder(cps, rtlBase);
        var sb = new StringBuilder(line.Length);
        foreach (int cp in visual) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{',
        '<' => '>', '>' => '<', '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        _ => cp,
    };
}

/// <summary>Code point helpers (texts are UTF-16; drawing works per code point).</summary>
public static class Codepoints
{
    /// <summary>True for a combining mark (Arabic harakat, superscript alef, accents): drawn on a letter, no advance.</summary>
    public static bool IsMark(int cp)
    {
        if (cp is < 0x0300 or >= 0x10000) return false;
        var cat = char.GetUnicodeCategory((char)cp);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;
    }

    /// <summary>The code points of a string; a lone surrogate becomes U+FFFD.</summary>
    public static int[] Of(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                list.Add(char.ConvertToUtf32(c, s[i + 1]));
                i++;
            }
            else list.Add(char.IsSurrogate(c) ? 0xFFFD : c);
        }
        return list.ToArray();
    }
}
