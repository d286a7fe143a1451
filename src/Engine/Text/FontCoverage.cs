/*
 * Parses a TrueType/OpenType file straight from its bytes and keeps what text layout asks for:
 * covered ranges, a character-to-glyph map, glyph advances and line metrics. Read turns
 * out-of-range reads inside ReadCore into InvalidDataException. ReadCore locates the tables, picks
 * one cmap subtable and passes it to Format12 or Format4, which fill the glyph map and return
 * ranges for it to sort and merge. Contains then searches those ranges, while AdvanceUnits goes
 * from character to glyph to width.
 */
using System.Buffers.Binary;

namespace Erasewise.Engine.Typography;

/// <summary>The characters a TrueType/OpenType font file maps to glyphs (cmap) and their advance widths (hmtx).</summary>
public sealed class FontCoverage
{
    readonly (int First, int Last)[] ranges; // sorted, not overlapping
    readonly Dictionary<int, int> glyphOf;
    /// <summary>
    /// Empty when the hhea or hmtx table is missing; AdvanceUnits then gives 0 for every character.
    /// </summary>
    readonly ushort[] advances; // per glyph, font units

    FontCoverage((int, int)[] ranges, Dictionary<int, int> glyphOf, ushort[] advances)
    {
        this.ranges = ranges;
        this.glyphOf = glyphOf;
        this.advances = advances;
    }

    /// <summary>Advance width of a character in font units; 0 for a character the font lacks.</summary>
    public int AdvanceUnits(int codepoint)
    {
        if (advances.Length == 0 || !glyphOf.TryGetValue(codepoint, out int g)) return 0;
        // A glyph index past the table takes the last advance instead of failing.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>Number of characters covered.</summary>
    public int Count { get; private init; }

    /// <summary>Font units per em (from the head table).</summary>
    public int UnitsPerEm { get; private init; } = 1000;

    /// <summary>Line ascent and descent in font units (from the hhea table; descent is negative).</summary>
    public int Ascent { get; private init; } = 800;
    public int Descent { get; private init; } = -200;

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool Contains(int codepoint)
    {
        // Binary search, so it relies on the ranges being sorted and disjoint. With no ranges hi
        // starts at -1 and the answer is false.
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = ranges[mid];
            if (codepoint < r.First) hi = mid - 1;
            else if (codepoint > r.Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the character map of a font file; throws <see cref="InvalidDataException"/> on a file that is not a font.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        // The parser makes few bounds checks of its own: U16 and U32 slice the span, and a slice
        // outside the file throws, which ends up here.
        try
        {
            return ReadCore(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated");
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated");
        }
    }

    static FontCoverage ReadCore(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("not a font file");
        uint tag = U32(font, 0);
        int offset = 0;
        if (tag == 0x74746366) offset = (int)U32(font, 12); // 'ttcf': first face of a collection
        else if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a font file");
        int numTables = U16(font, offset + 4);
        // -1 marks a table not found. Only cmap is required; the others have fallbacks below.
        int cmap = -1, head = -1, hhea = -1, hmtx = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records are 16 bytes each, after a 12-byte header. The table position at rec +
            // 8 counts from the start of the file, so a collection's face offset is not added to
            // it.
            int rec = offset + 12 + i * 16;
            uint t = U32(font, rec);
            int at = (int)U32(font, rec + 8);
            if (t == 0x636D6170) cmap = at;
            else if (t == 0x68656164) head = at;
            else if (t == 0x68686561) hhea = at;
            else if (t == 0x686D7478) hmtx = at;
            else if (t == 0x6D617870) maxp = at;
        }
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");
        int subtables = U16(font, cmap + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int sub = cmap + (int)U32(font, rec + 4);
            int format = U16(font, sub);
            // Format 12 can map characters beyond 0xFFFF, so a Unicode subtable in that format
            // beats one in format 4. A score of -1 can never be chosen.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                (_, _, 12) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equally scored subtables wins.
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var glyphOf = new Dictionary<int, int>();
        // Scoring lets only formats 4 and 12 through, so anything but 12 is 4 here.
        var list = U16(font, best) == 12 ? Format12(font, best, glyphOf) : Format4(font, best, glyphOf);
        // The merge compares each range only with the last merged one, which needs them ordered by
        // start.
        list.Sort();
        var merged = new List<(int, int)>();
        int count = 0;
        foreach (var (a, b) in list)
        {
            // The + 1 also joins ranges that merely touch: (65, 70) and (71, 80) become (65, 80).
            if (merged.Count > 0 && a <= merged[^1].Item2 + 1)
                merged[^1] = (merged[^1].Item1, Math.Max(merged[^1].Item2, b));
            else merged.Add((a, b));
        }
        foreach (var (a, b) in merged) count += b - a + 1;
        int upm = head >= 0 ? U16(font, head + 18) : 1000;
        int ascent = hhea >= 0 ? (short)U16(font, hhea + 4) : 800;
        int descent = hhea >= 0 ? (short)U16(font, hhea + 6) : -200;
        if (upm <= 0) upm = 1000;
        // Unusable line metrics are replaced in proportion to the em: 2048 units give 1638 and
        // -409.
        if (ascent - descent <= 0) (ascent, descent) = (upm * 4 / 5, -upm / 5);
        var advances = Array.Empty<ushort>();
        if (hhea >= 0 && hmtx >= 0)
        {
            int metrics = U16(font, hhea + 34);
            int glyphs = maxp >= 0 ? U16(font, maxp + 4) : metrics;
            advances = new ushort[Math.Max(metrics, glyphs)];
            // The first entries hold an advance and a side bearing, 4 bytes together; later glyphs
            // share the last advance. With 3 metrics and 5 glyphs, glyphs 3 and 4 read entry 2.
            for (int g = 0; g < advances.Length; g++)
                advances[g] = (ushort)U16(font, hmtx + Math.Min(g, metrics - 1) * 4);
        }
        return new FontCoverage(merged.ToArray(), glyphOf, advances) { Count = count, UnitsPerEm = upm, Ascent = ascent, Descent = descent };
    }

    static List<(int, int)> Format12(ReadOnlySpan<byte> f, int sub, Dictionary<int, int> glyphOf)
    {
        int groups = (int)U32(f, sub + 12);
        var list = new List<(int, int)>(groups);
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + i * 12;
            int start = (int)U32(f, g), end = (int)U32(f, g + 4), glyph = (int)U32(f, g + 8);
            // A group starting at 32 with glyph 0 becomes 33 with glyph 1; a group of that single
            // character ends up empty and is skipped.
            if (glyph == 0) { start++; glyph++; } // glyph 0 is the missing-glyph box
            if (start > end) continue;
            list.Add((start, end));
            for (int c = start; c <= end; c++) glyphOf[c] = glyph + (c - start);
        }
        return list;
    }

    static List<(int, int)> Format4(ReadOnlySpan<byte> f, int sub, Dictionary<int, int> glyphOf)
    {
        int segX2 = U16(f, sub + 6);
        int segs = segX2 / 2;
        // segX2 is twice the segment count, hence the byte length of each parallel array; the
        // extra 2 steps over a padding word.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        var list = new List<(int, int)>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int roAt = offsets + s * 2, ro = U16(f, roAt);
            if (start == 0xFFFF) continue;
            // Start of the current run of mapped characters, or -1. If 68 has no glyph in 65 to
            // 70, the runs are (65, 67) and (69, 70).
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // Glyph numbers wrap at 16 bits: character 65 with delta -29 is glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry: entry at 100, offset 8 and
                    // third character read at 112.
                    int at = roAt + ro + (c - start) * 2;
                    glyph = U16(f, at);
                    // Zero means missing and must stay zero; adding the delta would make it look
                    // like a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) { glyphOf[c] = glyph; if (runStart < 0) runStart = c; }
                else if (runStart >= 0) { list.Add((runStart, c - 1)); runStart = -1; }
            }
            if (runStart >= 0) list.Add((runStart, end));
        }
        return list;
    }

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
