/*
 * Swaps Arabic letters for joined glyph forms by looking at each letter's neighbours in the
 * original string. Shape walks the text once, takes a letter's forms from a table built at type
 * initialisation, and asks the joining tests whether the nearest non-mark character on either side
 * connects. Lam plus alef is handled first, since two letters become one character there. The
 * result can therefore be shorter than the input, so indexes into one don't carry over to the
 * other.
 */
using System.Text;

namespace Erasewise.Engine.Typography;

/// <summary>Turns Arabic letters into their joined presentation forms (isolated, initial, medial, final, lam-alef).</summary>
/// <remarks>Works in logical order; reordering for display is <see cref="BidiLine"/>'s job.</remarks>
public static class ArabicShaper
{
    /// <summary>
    /// Right letters connect only to the letter before them, Dual to both sides. Causing characters
    /// make neighbours connect but stay unchanged themselves, and Transparent marks are skipped
    /// when looking for neighbours.
    /// </summary>
    enum Joining : byte { None, Right, Dual, Causing, Transparent }

    // Forms per letter: isolated, final, initial, medial (0 where the letter has none).
    readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        /// <summary>
        /// Only meaningful when Final is set: hamza (U+0621) has no joined form at all, yet would
        /// come out as Right here, so TypeOf checks Final first.
        /// </summary>
        public Joining Type => Initial == '\0' ? Joining.Right : Joining.Dual;
    }

    static readonly Dictionary<char, Forms> Letters = BuildTable();

    static Dictionary<char, Forms> BuildTable()
    {
        // R and D rely on a letter's forms being consecutive code points in the order isolated,
        // final, initial, medial: beh (U+0628) starts at FE8F, so its medial form is FE92. Letters
        // that break this run are entered by hand.
        var t = new Dictionary<char, Forms>();
        void R(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), '\0', '\0');
        void D(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        t['\u0621'] = new Forms('\uFE80', '\0', '\0', '\0');
        R('\u0622', 0xFE81); R('\u0623', 0xFE83); R('\u0624', 0xFE85); R('\u0625', 0xFE87);
        D('\u0626', 0xFE89); R('\u0627', 0xFE8D); D('\u0628', 0xFE8F); R('\u0629', 0xFE93);
        D('\u062A', 0xFE95); D('\u062B', 0xFE99); D('\u062C', 0xFE9D); D('\u062D', 0xFEA1);
        D('\u062E', 0xFEA5); R('\u062F', 0xFEA9); R('\u0630', 0xFEAB); R('\u0631', 0xFEAD);
        R('\u0632', 0xFEAF); D('\u0633', 0xFEB1); D('\u0634', 0xFEB5); D('\u0635', 0xFEB9);
        D('\u0636', 0xFEBD); D('\u0637', 0xFEC1); D('\u0638', 0xFEC5); D('\u0639', 0xFEC9);
        D('\u063A', 0xFECD); D('\u0641', 0xFED1); D('\u0642', 0xFED5); D('\u0643', 0xFED9);
        D('\u0644', 0xFEDD); D('\u0645', 0xFEE1); D('\u0646', 0xFEE5); D('\u0647', 0xFEE9);
        R('\u0648', 0xFEED); D('\u064A', 0xFEF1);
        // Alef maksura joins on both sides; its initial and medial forms live in the FB block.
        t['\u0649'] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        R('\u0671', 0xFB50); D('\u067E', 0xFB56); D('\u0686', 0xFB7A); R('\u0698', 0xFB8A);
        D('\u06A9', 0xFB8E); D('\u06AF', 0xFB92); D('\u06CC', 0xFBFC);
        return t;
    }

    const char Lam = '\u0644';

    /// <summary>Lam followed by an alef variant: (isolated, final) ligature.</summary>
    static bool LamAlef(char alef, out char isolated, out char final)
    {
        (isolated, final) = alef switch
        {
            '\u0622' => ('\uFEF5', '\uFEF6'),
            '\u0623' => ('\uFEF7', '\uFEF8'),
            '\u0625' => ('\uFEF9', '\uFEFA'),
            '\u0627' => ('\uFEFB', '\uFEFC'),
            _ => ('\0', '\0'),
        };
        return isolated != '\0';
    }

    static Joining TypeOf(char c)
    {
        if (Letters.TryGetValue(c, out var f)) return f.Final == '\0' ? Joining.None : f.Type;
        if (c == '\u0640' || c == '\u200D') return Joining.Causing; // tatweel, zero-width joiner
        if (IsTransparent(c)) return Joining.Transparent;
        return Joining.None;
    }

    static bool IsTransparent(char c) =>
        c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC'
            or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    /// <summary>True when the text holds a letter this shaper changes.</summary>
    public static bool NeedsShaping(string text)
    {
        // The range test only spares a table lookup; a key added to the table outside it would
        // never trigger shaping.
        foreach (char c in text)
            if (c >= '\u0621' && c <= '\u06FF' && Letters.ContainsKey(c)) return true;
        return false;
    }

    /// <summary>Returns the text with every Arabic letter replaced by the form its neighbours call for.</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsShaping(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!Letters.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            // Neighbours are read from the input, not from the shaped output, whose presentation
            // forms are not table keys. For beh, alef, beh this gives initial FE91, final FE8E,
            // then isolated FE8F, because alef doesn't connect forward.
            bool joinsBefore = JoinsToNext(PrevNonTransparent(text, i));
            int next = NextNonTransparent(text, i);
            if (c == Lam && next >= 0 && LamAlef(text[next], out char iso, out char fin))
            {
                sb.Append(joinsBefore ? fin : iso);
                // Marks between lam and alef stay, after the ligature.
                for (int k = i + 1; k < next; k++) sb.Append(text[k]);
                // Skips the alef already drawn in the ligature; the following letter still sees it
                // as its predecessor and so starts unjoined.
                i = next;
                continue;
            }
            var type = TypeOf(c);
            bool joinsAfter = type == Joining.Dual && next >= 0 && JoinsToPrevious(text[next]);
            // Keeps hamza after a joining letter from picking its empty final form and writing a
            // NUL.
            if (type == Joining.None) joinsBefore = false;
            char shaped = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            sb.Append(shaped);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gives the character itself, or -1 at the start of the text.
    /// </summary>
    static int PrevNonTransparent(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (TypeOf(s[k]) != Joining.Transparent) return k >= 0 ? s[k] : -1;
        return -1;
    }

    /// <summary>
    /// Gives an index, unlike its counterpart, because Shape needs the position to copy marks and
    /// jump past the alef.
    /// </summary>
    static int NextNonTransparent(string s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
            if (TypeOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }

    static bool JoinsToNext(int c) => c >= 0 && TypeOf((char)c) is Joining.Dual or Joining.Causing;

    static bool JoinsToPrevious(char c) => TypeOf(c) is Joining.Dual or Joining.Right or Joining.Causing;
}
