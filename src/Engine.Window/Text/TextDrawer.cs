using System.Numerics;
using Erasewise.Engine.Typography;

namespace Erasewise.Engine.Window.Typography;

using Color = Raylib_cs.Color;
using EFont = Erasewise.Engine.Font;

/// <summary>Draws texts with font chains: shapes, wraps and orders them (cached), then places glyphs.</summary>
internal sealed class TextDrawer : IDisposable
{
    /// <summary>The chain every text falls back to: Latin, Greek, Cyrillic, Arabic, then Korean and kana, then CJK.</summary>
    public static string[] DefaultFiles => FontLibrary.DefaultFiles;

    readonly FontLibrary library;
    readonly Dictionary<string, ChainFont> fonts = new();
    readonly Dictionary<(ChainFont, string, float, float, float), TextLayout> layouts = new();
    readonly Dictionary<string, string> shaped = new();
    readonly Dictionary<(ChainFont, string, float, float, float, float, bool, float), FittedText> fits = new();

    public TextDrawer(Func<string, byte[]?> load) => library = new FontLibrary(load);

    /// <summary>Draws with the chains of a library read beforehand (see <see cref="WindowHost.ReadFonts"/>).</summary>
    public TextDrawer(FontLibrary library) => this.library = library;

    /// <summary>The chain for an engine font: its own files, then the default chain for anything they lack.</summary>
    public ChainFont FontFor(EFont? font)
    {
        // A font's files never change, so each font (with the default it falls back to) keeps its chain.
        var key = (font, EFont.Default);
        if (chains.TryGetValue(key, out var known)) return known;
        return chains[key] = BuildChain(font);
    }

    readonly Dictionary<(EFont?, EFont), ChainFont> chains = new();

    ChainFont BuildChain(EFont? font)
    {
        var files = FontLibrary.FilesFor(font);
        string key = string.Join("|", files);
        if (!fonts.TryGetValue(key, out var chain))
        {
            chain = new ChainFont(font?.name ?? "Default", library.ChainFor(files), library.Bytes, msg => Log.Error(msg));
            fonts[key] = chain;
        }
        return chain;
    }

    /// <summary>Registers the characters of a text so the next <see cref="Flush"/> loads them.</summary>
    public void Require(ChainFont font, string text) => font.Require(Shaped(text));

    /// <summary>Loads characters that appeared since the last call (atlases are rebuilt once per frame at most).</summary>
    public void Flush()
    {
        foreach (var f in fonts.Values) f.Flush();
    }

    string Shaped(string text)
    {
        if (!ArabicShaper.NeedsShaping(text)) return text;
        if (!shaped.TryGetValue(text, out var s))
        {
            if (shaped.Count > 4096) shaped.Clear();
            shaped[text] = s = ArabicShaper.Shape(text);
        }
        return s;
    }

    /// <summary>Layout of a text at a size (logical pixels per em) wrapped to a width (0: no wrap).</summary>
    public TextLayout Layout(ChainFont font, string text, float size, float wrapWidth, float lineSpacing = 1f)
    {
        var key = (font, text, size, wrapWidth, lineSpacing);
        if (layouts.TryGetValue(key, out var layout)) return layout;
        if (layouts.Count > 4096) layouts.Clear();
        // Measured from the font files, not the atlases: a text seen for the first time measures the same
        // before its glyphs are rasterised (atlases are only rebuilt between frames).
        font.Require(Shaped(text));
        layout = TextLayout.Build(text, cp => font.Advance(cp, size), font.LineHeight(size) * lineSpacing, wrapWidth);
        layouts[key] = layout;
        return layout;
    }

    /// <summary>A text fitted into a box (shrunk, then wrapped), remembered: a text that does not change is fitted once.</summary>
    public FittedText Fit(ChainFont font, string text, float size, float minSize, float boxWidth, float boxHeight, bool wrap, float lineSpacing)
    {
        var key = (font, text, size, minSize, boxWidth, boxHeight, wrap, lineSpacing);
        if (fits.TryGetValue(key, out var fitted)) return fitted;
        if (fits.Count > 4096) fits.Clear();
        return fits[key] = FitNow(font, text, size, minSize, boxWidth, boxHeight, wrap, lineSpacing);
    }

    // Apart from the lookup, so a remembered fit allocates no closure.
    FittedText FitNow(ChainFont font, string text, float size, float minSize, float boxWidth, float boxHeight, bool wrap, float lineSpacing) =>
        TextFit.Fit((s, w) => Layout(font, text, s, w, lineSpacing), size, minSize, boxWidth, boxHeight, wrap);

    /// <summary>Draws a laid-out text in a box (logical pixels, top-left origin) placed into the target by <paramref name="toTarget"/>.</summary>
    public void Draw(ChainFont font, TextLayout layout, float size, Vector2 boxTopLeft, Vector2 boxSize,
        HorizontalAlign h, VerticalAlign v, Color color, Matrix3x2 toTarget, Color? outline = null, Vector2 outlineDistance = default)
    {
        float scale = MathF.Sqrt(MathF.Abs(toTarget.GetDeterminant()));
        var origin = Vector2.Transform(boxTopLeft, toTarget);
        float targetSize = size * scale;
        if (outline is { } oc)
        {
            var d = outlineDistance * scale;
            foreach (var off in new[] { new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y), new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y) })
                DrawLines(font, layout, boxSize, h, v, oc, origin + off, scale, targetSize);
        }
        DrawLines(font, layout, boxSize, h, v, color, origin, scale, targetSize);
    }

    static void DrawLines(ChainFont font, TextLayout layout, Vector2 boxSize, HorizontalAlign h, VerticalAlign v,
        Color color, Vector2 origin, float scale, float targetSize)
    {
        float y = origin.Y + layout.BlockY(boxSize.Y, v) * scale;
        float lineH = layout.LineHeight * scale;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = origin.X + layout.LineX(i, boxSize.X, h) * scale;
            for (int g = 0; g < line.Glyphs.Length; g++)
                font.DrawGlyph(line.Glyphs[g], x + line.X[g] * scale, y, targetSize, color, line.IsMark(g));
            y += lineH;
        }
    }

    public static (HorizontalAlign, VerticalAlign) Split(TextAnchor a)
    {
        int i = (int)a;
        return ((HorizontalAlign)(i % 3), (VerticalAlign)(i / 3));
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) f.Dispose();
        fonts.Clear();
        layouts.Clear();
        fits.Clear();
    }
}
