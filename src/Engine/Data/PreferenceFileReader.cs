/*
 * Recovers as many preferences as it can from a possibly damaged file. Read walks the bytes with
 * one position: TryMember tries to read a key and value there, Take stores it in the dictionary of
 * the current section, and Drop reports what does not fit. Where nothing reads, SkipToQuote moves
 * to the next quote and the loop tries again. Entries whose section header was lost go to the
 * section after the last one seen, so the order of Sections matters. The result sums up the
 * damage, and problems holds the messages.
 */
using System.Text;
using System.Text.Json;

namespace Erasewise.Engine;

/// <summary>
/// Reads prefs.json entry by entry, so one bad entry costs only itself: entries of the wrong type are
/// dropped, and after text that does not parse the reader picks up again at the next entry that does.
/// The file is {"ints":{..},"floats":{..},"strings":{..}}; a UTF-8 byte-order mark is allowed.
/// </summary>
internal static class PreferenceFileReader
{
    public enum Verdict
    {
        /// <summary>Every entry read.</summary>
        Clean,
        /// <summary>Some entries or text could not be read; the rest was kept.</summary>
        Damaged,
        /// <summary>Nothing in it reads as preferences: not JSON, not an object, or all of it broken.</summary>
        Unreadable,
    }

    /// <summary>
    /// The index is the section number used by Has and Take, and the order is the one NextSection
    /// guesses by.
    /// </summary>
    private static readonly string[] Sections = { "ints", "floats", "strings" };
    /// <summary>
    /// One past the last section: entries here are read over but not stored.
    /// </summary>
    private const int Ignored = 3;
    private const int SnippetBytes = 60;

    private enum Kind { String, Number, True, False, Null, Object, Array }

    private struct Member
    {
        public string Key;
        public Kind Kind;
        /// <summary>
        /// Byte positions in the whole file. ValueEnd stays 0 for objects and lists until TrySkip
        /// fills it.
        /// </summary>
        public int ValueStart, ValueEnd;
        public string? Text;
        /// <summary>
        /// The three number forms are filled separately and stay null when the value does not fit,
        /// since the section that decides the type is not known yet.
        /// </summary>
        public int? Int;
        public double? Double;
        public float? Single;
    }

    /// <summary>
    /// Adds to the caller's dictionaries without clearing them; in undamaged text a repeated key
    /// replaces the earlier value.
    /// </summary>
    public static Verdict Read(ReadOnlySpan<byte> b, Dictionary<string, int> ints, Dictionary<string, float> floats,
        Dictionary<string, string> strings, List<string> problems)
    {
        int pos = 0;
        // The byte-order mark takes three bytes in UTF-8, and the JSON reader would reject it.
        if (b.StartsWith("\uFEFF"u8)) pos = 3;
        pos = SkipWs(b, pos);
        if (pos >= b.Length)
        {
            problems.Add("the file is empty");
            return Verdict.Unreadable;
        }

        // lastSection is kept when a section closes, as the base for guessing the next one.
        // inError is true from unreadable text until something reads again.
        int section = -1, lastSection = -1, kept = 0;
        bool inSection = false, damaged = false, dropped = false, closed = false, inError = false;
        if (b[pos] == (byte)'{') pos++;
        else
        {
            // Not an object from its first byte: whatever entries follow are still worth reading.
            damaged = inError = true;
            problems.Add("it does not begin as a JSON object: " + Snippet(b, pos));
            // A quote may already start an entry, as when only the opening brace was lost, so it
            // is tried where it stands.
            if (b[pos] != (byte)'"') pos = SkipToQuote(b, pos);
        }
        while (true)
        {
            pos = SkipWs(b, pos);
            if (pos >= b.Length)
            {
                // Only said when no damage was reported before, as a missing end is then the sole
                // finding.
                if (!damaged) problems.Add("it ends before its last }");
                damaged = true;
                break;
            }
            byte c = b[pos];
            // Commas are skipped wherever they stand, so a doubled or trailing one is no damage.
            if (c == (byte)',')
            {
                pos++;
                continue;
            }
            if (c == (byte)'}')
            {
                pos++;
                inError = false;
                // The first brace closes the section, the next one the file. In {"ints":{"a":1}}
                // the last brace sets closed.
                if (inSection)
                {
                    inSection = false;
                    continue;
                }
                closed = true;
                int rest = SkipWs(b, pos);
                if (rest < b.Length)
                {
                    damaged = true;
                    problems.Add("text after its end ignored: " + Snippet(b, rest));
                }
                break;
            }
            if (c == (byte)'"' && TryMember(b, pos, out var m))
            {
                // Tested even inside an open section, so when the brace before "floats" is lost,
                // its entries still do not land in "ints".
                if (m.Kind == Kind.Object && Array.IndexOf(Sections, m.Key) is var known and >= 0)
                {
                    section = lastSection = known;
                    inSection = true;
                    inError = false;
                    // Steps just past the brace, so the entries are read one at a time and a bad
                    // one does not cost the section.
                    pos = m.ValueStart + 1;
                    continue;
                }
                if (m.Kind == Kind.Object && !inSection)
                {
                    // A section name that is not known is taken for a damaged one: the section that comes next.
                    section = NextSection(ref lastSection);
                    // After "ints", a header "flots" is read as "floats"; after "strings" no
                    // section is left, so the entries are ignored.
                    problems.Add(section == Ignored
                        ? $"section \"{m.Key}\" is not known; its entries are ignored"
                        : $"section \"{m.Key}\" is not known; read as \"{Sections[section]}\"");
                    // An unknown section after all the known ones is reported but does not by
                    // itself count as damage.
                    if (section != Ignored) damaged = true;
                    inSection = true;
                    inError = false;
                    pos = m.ValueStart + 1;
                    continue;
                }
                if (m.Kind is Kind.Object or Kind.Array)
                {
                    // A nested value that parses is dropped as one entry. One that does not falls
                    // through to the unreadable text below, and the entries inside it are then
                    // tried singly.
                    if (TrySkip(b, ref m) && Terminated(b, m.ValueEnd))
                    {
                        // Only a list can get here outside a section, as objects there were taken
                        // as section headers above.
                        if (!inSection) section = NextSection(ref lastSection);
                        inSection = true;
                        Drop(problems, section, m.Key, m.Kind == Kind.Object ? "an object" : "a list", b, m, ref dropped);
                        inError = false;
                        pos = m.ValueEnd;
                        continue;
                    }
                }
                else if (Terminated(b, m.ValueEnd))
                {
                    if (!inSection)
                    {
                        // Entries outside any section: their header was damaged; they belong to the one after the last.
                        section = NextSection(ref lastSection);
                        inSection = true;
                        damaged = true;
                    }
                    if (section != Ignored)
                    {
                        // Just after damage an entry may be the tail of a broken one ("Current" + "Chapter"):
                        // it does not replace an entry already read.
                        if (inError && Has(section, m.Key, ints, floats, strings)) Drop(problems, section, m.Key, "a piece of a damaged entry", b, m, ref dropped);
                        else if (Take(section, m, ints, floats, strings, out var why)) kept++;
                        else Drop(problems, section, m.Key, why, b, m, ref dropped);
                    }
                    // Cleared even when the entry was dropped: it was readable, so the next one
                    // can be trusted to replace older values.
                    inError = false;
                    pos = m.ValueEnd;
                    continue;
                }
            }
            // Unreadable text: say it once, then try again at every later quote until an entry reads.
            damaged = true;
            // One message covers the whole stretch, however many quotes are tried in it.
            if (!inError) problems.Add($"unreadable text at byte {pos} skipped: {Snippet(b, pos)}");
            inError = true;
            // Moves at least one byte on, which guarantees that the loop ends.
            pos = SkipToQuote(b, pos);
        }
        // Needs all three: damage, no closing brace and nothing kept. A damaged file that is
        // properly closed counts as Damaged even with no entry kept.
        if (damaged && !closed && kept == 0) return Verdict.Unreadable;
        return damaged || dropped ? Verdict.Damaged : Verdict.Clean;
    }

    private static int SkipToQuote(ReadOnlySpan<byte> b, int pos)
    {
        if (pos >= b.Length) return b.Length;
        // Searches from the byte after pos, so a quote at pos itself is not found again.
        int next = b[(pos + 1)..].IndexOf((byte)'"');
        return next < 0 ? b.Length : pos + 1 + next;
    }

    /// <summary>
    /// The last case stands for "strings"; the caller rules out Ignored first.
    /// </summary>
    private static bool Has(int section, string key, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
        => section switch { 0 => ints.ContainsKey(key), 1 => floats.ContainsKey(key), _ => strings.ContainsKey(key) };

    private static int NextSection(ref int lastSection)
    {
        // Goes from -1 to 0, 1, 2 and then stays at 3, which is Ignored.
        int next = Math.Min(lastSection + 1, Ignored);
        lastSection = next;
        return next;
    }

    private static bool Take(int section, Member m, Dictionary<string, int> ints, Dictionary<string, float> floats,
        Dictionary<string, string> strings, out string why)
    {
        why = "";
        switch (section)
        {
            case 0:
                // Numbers only: a quoted "8" has no Int and is refused. The range test below keeps
                // a value such as 3e9 from overflowing in the cast.
                if (m.Int is int i) { ints[m.Key] = i; return true; }
                // 8.0 is still a whole number; 8.5 is not.
                if (m.Double is double d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) { ints[m.Key] = (int)d; return true; }
                why = "not a whole number";
                return false;
            case 1:
                // A number too large for a float is refused here and does not become infinity.
                if (m.Single is float f && float.IsFinite(f)) { floats[m.Key] = f; return true; }
                if (m.Kind == Kind.String)
                {
                    // JSON has no number form for these three, so they are accepted as text,
                    // spelled exactly like this.
                    float? named = m.Text switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => null };
                    if (named is float n) { floats[m.Key] = n; return true; }
                }
                why = "not a number";
                return false;
            default:
                // Numbers and true or false are not turned into text; such an entry is dropped.
                if (m.Kind == Kind.String) { strings[m.Key] = m.Text!; return true; }
                why = "not a text";
                return false;
        }
    }

    private static void Drop(List<string> problems, int section, string key, string why, ReadOnlySpan<byte> b, Member m, ref bool dropped)
    {
        // Set before the return, so a nested value in an ignored section still makes the verdict
        // Damaged. The return itself keeps Sections[section] within its bounds.
        dropped = true;
        if (section == Ignored) return;
        // Shows at most 60 bytes. A cut inside a character only yields a replacement sign, as the
        // decoder does not throw.
        var shown = Encoding.UTF8.GetString(b[m.ValueStart..Math.Min(m.ValueEnd, m.ValueStart + SnippetBytes)]);
        problems.Add($"entry \"{key}\" of \"{Sections[section]}\" dropped, {why}: {shown}");
    }

    // "key" : value — a string key, a colon and one JSON value (objects and lists only opened).
    private static bool TryMember(ReadOnlySpan<byte> b, int start, out Member m)
    {
        m = default;
        try
        {
            // The bytes given are all there is, so an unclosed string fails at once. Only one
            // token is read, so what follows the key is not judged here.
            var key = new Utf8JsonReader(b[start..], isFinalBlock: true, state: default);
            if (!key.Read() || key.TokenType != JsonTokenType.String) return false;
            m.Key = key.GetString()!;
            // The reader counts from its own slice, hence the added start.
            int p = SkipWs(b, start + (int)key.BytesConsumed);
            if (p >= b.Length || b[p] != (byte)':') return false;
            p = SkipWs(b, p + 1);
            if (p >= b.Length) return false;
            m.ValueStart = p;
            // ValueStart is the bracket itself: Read steps inside it for a section, and TrySkip
            // starts from it to pass over the whole value.
            if (b[p] == (byte)'{') { m.Kind = Kind.Object; return true; }
            if (b[p] == (byte)'[') { m.Kind = Kind.Array; return true; }
            var value = new Utf8JsonReader(b[p..], isFinalBlock: true, state: default);
            if (!value.Read()) return false;
            switch (value.TokenType)
            {
                case JsonTokenType.String: m.Kind = Kind.String; m.Text = value.GetString(); break;
                case JsonTokenType.Number:
                    m.Kind = Kind.Number;
                    // 8.5 leaves Int null but fills Double and Single; 8 fills all three.
                    if (value.TryGetInt32(out var i)) m.Int = i;
                    if (value.TryGetDouble(out var d)) m.Double = d;
                    if (value.TryGetSingle(out var f)) m.Single = f;
                    break;
                case JsonTokenType.True: m.Kind = Kind.True; break;
                case JsonTokenType.False: m.Kind = Kind.False; break;
                case JsonTokenType.Null: m.Kind = Kind.Null; break;
                default: return false;
            }
            m.ValueEnd = p + (int)value.BytesConsumed;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Broken text shows up as an exception from the reader; here it means only that no
            // entry starts at this place.
            return false;
        }
    }

    private static bool TrySkip(ReadOnlySpan<byte> b, ref Member m)
    {
        try
        {
            var r = new Utf8JsonReader(b[m.ValueStart..], isFinalBlock: true, state: default);
            if (!r.Read()) return false;
            // Runs to the matching closing bracket and throws when it is missing or the nesting is
            // too deep, which gives false.
            r.Skip();
            m.ValueEnd = m.ValueStart + (int)r.BytesConsumed;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    // A value counts only when the entry ends there: a cut or run-on value is not taken for a shorter one.
    private static bool Terminated(ReadOnlySpan<byte> b, int end)
    {
        // The end of the data does not count: a file that stops after "a":12 may have lost further
        // digits, so the entry is not kept.
        int p = SkipWs(b, end);
        return p < b.Length && (b[p] == (byte)',' || b[p] == (byte)'}');
    }

    /// <summary>
    /// Passes the four whitespace bytes of JSON and may return the length, so callers test the
    /// position before they read.
    /// </summary>
    private static int SkipWs(ReadOnlySpan<byte> b, int p)
    {
        while (p < b.Length && b[p] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') p++;
        return p;
    }

    private static string Snippet(ReadOnlySpan<byte> b, int from)
    {
        var part = b[from..Math.Min(b.Length, from + SnippetBytes)];
        var text = Encoding.UTF8.GetString(part);
        var sb = new StringBuilder(text.Length);
        // Control characters become question marks, so line breaks in the damaged text cannot
        // split the message.
        foreach (var ch in text) sb.Append(char.IsControl(ch) ? '?' : ch);
        return sb.ToString();
    }
}
