namespace Erasewise.Engine.Typography;

/// <summary>The font chains of the engine's fonts, read once from content: the same metrics for window and headless layout.</summary>
public sealed class FontLibrary
{
    /// <summary>The chain every text falls back to: Latin, Greek, Cyrillic, Arabic, then Korean and kana, then CJK.</summary>
    public static readonly string[] DefaultFiles = { "Fonts/DejaVuSans.ttf", "Fonts/NanumSquareRoundR.ttf", "Fonts/DroidSansFallbackFull.ttf" };

    readonly Func<string, byte[]?> load;
    readonly Dictionary<string, FontChain> chains = new();
    readonly Dictionary<string, byte[]?> bytes = new();
    readonly Dictionary<string, (FontCoverage? Coverage, string? Problem)> files = new();

    public FontLibrary(Func<string, byte[]?> load) => this.load = load;

    /// <summary>A file's bytes for drawing its glyphs (null when missing); read once, when first drawn from.</summary>
    public byte[]? Bytes(string file)
    {
        if (!bytes.TryGetValue(file, out var b))
        {
            try { b = load(file); }
            catch (IOException) { b = null; }
            bytes[file] = b;
        }
        return b;
    }

    /// <summary>The files of an engine font's chain: its own, then the game's default font's, then the default chain.</summary>
    public static List<string> FilesFor(Font? font)
    {
        var files = new List<string>();
        if (font != null) files.AddRange(font.files);
        if (font == null || !ReferenceEquals(font, Font.Default)) files.AddRange(Font.Default.files);
        foreach (var f in DefaultFiles) if (!files.Contains(f)) files.Add(f);
        return files;
    }

    /// <summary>The chain for an engine font.</summary>
    public FontChain ChainFor(Font? font) => ChainFor(FilesFor(font));

    public FontChain ChainFor(IReadOnlyList<string> files)
    {
        string key = string.Join("|", files);
        if (!chains.TryGetValue(key, out var chain))
        {
            // The chain's first readable file draws nearly all its text, so its bytes are kept from this read.
            bool primaryFound = false;
            chains[key] = chain = new FontChain(files, file =>
            {
                var read = Read(file, keepBytes: !primaryFound);
                primaryFound |= read.Coverage != null;
                return read;
            });
        }
        return chain;
    }

    // Chains share their files (every one ends in the default chain), so each file's character map is read once.
    // The bytes read for it are not kept: the fallback files are large and most players never draw from them.
    (FontCoverage? Coverage, string? Problem) Read(string file, bool keepBytes)
    {
        if (!files.TryGetValue(file, out var read))
            files[file] = read = FontChain.ReadFile(file, f => keepBytes ? Bytes(f) : bytes.TryGetValue(f, out var b) ? b : load(f));
        else if (keepBytes && read.Coverage != null) Bytes(file);
        return read;
    }
}
