namespace Erasewise.Engine.Typography;

/// <summary>A font as an ordered list of font files: each character comes from the first file that has it.</summary>
public sealed class FontChain
{
    readonly FontCoverage?[] coverage;
    readonly Dictionary<int, int> sourceCache = new();

    /// <summary>Builds the chain; <paramref name="load"/> returns a file's bytes, or null when it is missing.</summary>
    /// <remarks>A missing or unreadable file is left out of the chain and named in <see cref="Problems"/>.</remarks>
    public FontChain(IReadOnlyList<string> files, Func<string, byte[]?> load) : this(files, file => ReadFile(file, load)) { }

    /// <summary>Builds the chain with each file's coverage, or the problem that kept it out, from <paramref name="read"/>.</summary>
    internal FontChain(IReadOnlyList<string> files, Func<string, (FontCoverage? Coverage, string? Problem)> read)
    {
        Files = files.ToArray();
        coverage = new FontCoverage?[Files.Count];
        var problems = new List<string>();
        for (int i = 0; i < Files.Count; i++)
        {
            var (c, problem) = read(Files[i]);
            coverage[i] = c;
            if (problem != null) problems.Add(problem);
        }
        Problems = problems;
        Primary = Array.FindIndex(coverage, c => c != null);
    }

    /// <summary>A file's coverage read from its bytes, or the problem that keeps it out of a chain.</summary>
    internal static (FontCoverage? Coverage, string? Problem) ReadFile(string file, Func<string, byte[]?> load)
    {
        byte[]? bytes;
        try { bytes = load(file); }
        catch (IOException e) { return (null, $"font file {file} could not be read: {e.Message}"); }
        if (bytes == null) return (null, $"font file {file} is missing");
        try { return (FontCoverage.Read(bytes), null); }
        catch (InvalidDataException e) { return (null, $"font file {file} is not usable: {e.Message}"); }
    }

    /// <summary>Drawn for characters no file has.</summary>
    public const int Replacement = 0x25A1;

    /// <summary>Index of the first file that was read (its line metrics set the line), or -1 when none was.</summary>
    public int Primary { get; }

    /// <summary>Line ascent of the first file, as a fraction of the em.</summary>
    public float AscentEm => Primary < 0 ? 1f : coverage[Primary]!.Ascent / (float)coverage[Primary]!.UnitsPerEm;

    /// <summary>Line height for a size in pixels per em: the first file's ascent to descent.</summary>
    public float LineHeight(float size)
    {
        if (Primary < 0) return size * 1.2f;
        var p = coverage[Primary]!;
        return size * (p.Ascent - p.Descent) / p.UnitsPerEm;
    }

    /// <summary>Advance width of a character at a size: combining marks take none, a tab four spaces, an unknown character the box's.</summary>
    public float Advance(int codepoint, float size)
    {
        if (Codepoints.IsMark(codepoint)) return 0f;
        if (codepoint == '\t') return Advance(' ', size) * 4;
        int src = SourceOf(codepoint);
        if (src < 0)
        {
            if (codepoint == Replacement) return size * 0.5f;
            return Advance(Replacement, size);
        }
        var c = coverage[src]!;
        return size * c.AdvanceUnits(codepoint) / c.UnitsPerEm;
    }

    /// <summary>Lays a text out with this chain's own metrics.</summary>
    public TextLayout Layout(string? text, float size, float wrapWidth, float lineSpacing = 1f) =>
        TextLayout.Build(text, cp => Advance(cp, size), LineHeight(size) * lineSpacing, wrapWidth);

    /// <summary>The files of the chain, in order.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>What went wrong while reading the files (one line per file).</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>True when the file at <paramref name="index"/> was read.</summary>
    public bool IsLoaded(int index) => coverage[index] != null;

    /// <summary>What the file at a place in the chain covers and its metrics; null when it was not read.</summary>
    public FontCoverage? Coverage(int index) => coverage[index];

    /// <summary>Index of the first file that has the character, or -1 when none has it.</summary>
    public int SourceOf(int codepoint)
    {
        if (sourceCache.TryGetValue(codepoint, out int cached)) return cached;
        int found = -1;
        for (int i = 0; i < coverage.Length; i++)
            if (coverage[i]?.Contains(codepoint) == true) { found = i; break; }
        sourceCache[codepoint] = found;
        return found;
    }

    /// <summary>Groups characters by the file that draws them; characters no file has go under -1.</summary>
    public Dictionary<int, List<int>> Assign(IEnumerable<int> codepoints)
    {
        var result = new Dictionary<int, List<int>>();
        foreach (int cp in codepoints)
        {
            int src = SourceOf(cp);
            if (!result.TryGetValue(src, out var list)) result[src] = list = new List<int>();
            list.Add(cp);
        }
        return result;
    }
}

/// <summary>The characters a font has been asked to draw so far; grows as new text appears.</summary>
public sealed class GlyphSet
{
    readonly HashSet<int> seen = new();
    readonly List<int> pending = new();

    /// <summary>Characters known so far.</summary>
    public int Count => seen.Count;

    /// <summary>Bumped whenever a new character is added.</summary>
    public int Version { get; private set; }

    /// <summary>True when the character is in the set.</summary>
    public bool Contains(int codepoint) => seen.Contains(codepoint);

    /// <summary>Adds the characters of a text (controls and spaces are not glyphs); returns true when any was new.</summary>
    public bool Add(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            added |= Add(cp);
        }
        return added;
    }

    /// <summary>Adds one character; returns true when it was new.</summary>
    public bool Add(int codepoint)
    {
        if (codepoint < 0x20 || !seen.Add(codepoint)) return false;
        pending.Add(codepoint);
        Version++;
        return true;
    }

    /// <summary>The characters added since the last call.</summary>
    public List<int> TakeNew()
    {
        var list = new List<int>(pending);
        pending.Clear();
        return list;
    }

    /// <summary>All characters, sorted.</summary>
    public int[] All()
    {
        var a = seen.ToArray();
        Array.Sort(a);
        return a;
    }
}
