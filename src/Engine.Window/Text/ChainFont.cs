using System.Numerics;
using Erasewise.Engine.Typography;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Window.Typography;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>A font chain turned into raylib atlases: one per file, holding only the characters used so far.</summary>
/// <remarks>
/// Every file is loaded at the size that gives it the same em as the first file, and its glyphs are
/// shifted onto the first file's baseline, so mixed scripts on one line sit together.
/// </remarks>
internal sealed class ChainFont : IDisposable
{
    /// <summary>Em size of the atlases in pixels; drawing scales from it.</summary>
    public const int BaseEm = 64;
    const int Replacement = FontChain.Replacement;

    readonly string name;
    readonly FontChain chain;
    readonly Func<string, byte[]?> bytesOf;
    readonly FontCoverage?[] metrics;
    readonly Raylib_cs.Font[] atlases;
    readonly float[] loadSize, shift;
    readonly GlyphSet glyphs = new();
    readonly Dictionary<int, (int File, int Glyph)> map = new();
    readonly HashSet<int> reportedMissing = new();
    readonly Action<string> logError;
    readonly int primary;
    readonly float ascentUnits; // in base pixels
    bool dirty;
    Raylib_cs.Font fallback;
    bool useFallback;

    public ChainFont(string name, FontChain chain, Func<string, byte[]?> bytesOf, Action<string> logError)
    {
        this.name = name;
        this.logError = logError;
        this.chain = chain;
        var files = chain.Files;
        this.bytesOf = bytesOf;
        foreach (var problem in chain.Problems) logError($"Font {name}: {problem}");
        metrics = new FontCoverage?[files.Count];
        atlases = new Raylib_cs.Font[files.Count];
        loadSize = new float[files.Count];
        shift = new float[files.Count];
        primary = -1;
        for (int i = 0; i < files.Count; i++)
        {
            // A file's bytes are fetched when its first glyph is drawn.
            if (!chain.IsLoaded(i)) continue;
            metrics[i] = chain.Coverage(i);
            if (primary < 0) primary = i;
        }
        if (primary < 0)
        {
            useFallback = true;
            fallback = Raylib.GetFontDefault();
            ascentUnits = BaseEm;
            return;
        }
        var p = metrics[primary]!;
        ascentUnits = BaseEm * p.Ascent / (float)p.UnitsPerEm;
        for (int i = 0; i < files.Count; i++)
        {
            var m = metrics[i];
            if (m == null) continue;
            loadSize[i] = BaseEm * (m.Ascent - m.Descent) / (float)m.UnitsPerEm;
            shift[i] = ascentUnits - BaseEm * m.Ascent / (float)m.UnitsPerEm;
        }
        glyphs.Add(Replacement);
        glyphs.Add('?');
        dirty = true;
    }

    /// <summary>True when no file of the chain could be read and raylib's built-in font draws instead.</summary>
    public bool UsesFallback => useFallback;

    /// <summary>Characters loaded so far.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>The chain whose metrics lay texts out, shared with headless layout.</summary>
    public FontChain Chain => chain;

    /// <summary>Line height for a font size (pixels per em).</summary>
    public float LineHeight(float size) => chain.LineHeight(size);

    /// <summary>Makes sure the characters of an already shaped text will be in the atlases; true when some are not there yet.</summary>
    public bool Require(string shaped)
    {
        if (!useFallback && glyphs.Add(shaped)) dirty = true;
        return dirty;
    }

    /// <summary>Rebuilds the atlases of files that got new characters; call before drawing.</summary>
    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        var fresh = glyphs.TakeNew();
        var touched = new HashSet<int>();
        foreach (int cp in fresh)
        {
            int src = chain.SourceOf(cp);
            if (src >= 0) touched.Add(src);
            else if (reportedMissing.Add(cp))
                logError($"Font {name}: no font file has U+{cp:X4}; it is drawn as a box");
        }
        if (touched.Count == 0) return;
        // Quads already queued still point at the old atlases.
        Rlgl.DrawRenderBatchActive();
        var groups = chain.Assign(glyphs.All());
        foreach (int file in touched)
        {
            var data = bytesOf(chain.Files[file]);
            if (data == null) continue; // read when the chain was built, gone since: its characters draw as boxes
            if (atlases[file].Texture.Id != 0) Raylib.UnloadFont(atlases[file]);
            int[] cps = groups[file].ToArray();
            atlases[file] = LoadAtlas(data, (int)MathF.Round(loadSize[file]), cps);
            if (atlases[file].Texture.Id != 0) Raylib.SetTextureFilter(atlases[file].Texture, TextureFilter.Bilinear);
        }
        map.Clear();
        for (int f = 0; f < atlases.Length; f++)
        {
            var font = atlases[f];
            if (font.Texture.Id == 0) continue;
            unsafe
            {
                for (int g = 0; g < font.GlyphCount; g++)
                {
                    int cp = font.Glyphs[g].Value;
                    if (chain.SourceOf(cp) == f) map[cp] = (f, g);
                }
            }
        }
    }

    /// <summary>Rasterises the characters of one file and packs them (skyline packing: raylib's row packing overruns small atlases).</summary>
    static unsafe Raylib_cs.Font LoadAtlas(byte[] data, int size, int[] cps)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        // The size argument only sizes the atlas; twice the em leaves room for tall glyphs.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size * 2, padding, 1);
        var font = new Raylib_cs.Font
        {
            BaseSize = size,
            GlyphCount = cps.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    bool Lookup(int cp, out Raylib_cs.Font font, out int glyph, out int file)
    {
        if (map.TryGetValue(cp, out var at) || map.TryGetValue(Replacement, out at) || map.TryGetValue('?', out at))
        {
            font = atlases[at.File];
            glyph = at.Glyph;
            file = at.File;
            return true;
        }
        font = default;
        glyph = file = -1;
        return false;
    }

    /// <summary>Advance width of a character at a size: the chain's metrics, or raylib's built-in font when no file was read.</summary>
    public unsafe float Advance(int cp, float size)
    {
        if (!useFallback) return chain.Advance(cp, size);
        if (cp == '\t') return Advance(' ', size) * 4;
        if (Codepoints.IsMark(cp)) return 0f;
        int gi = Raylib.GetGlyphIndex(fallback, cp);
        var gl = fallback.Glyphs[gi];
        float adv = gl.AdvanceX != 0 ? gl.AdvanceX : fallback.Recs[gi].Width;
        return (adv + 1) * size / fallback.BaseSize * 0.75f;
    }

    /// <summary>Draws one character with its line box's top-left at (x, top), in the current target's pixels.</summary>
    /// <param name="centred">A combining mark: <paramref name="x"/> is the centre of its letter and the mark's ink is centred on it.</param>
    public unsafe void DrawGlyph(int cp, float x, float top, float size, Color color, bool centred = false)
    {
        if (cp is ' ' or '\t' or 0x3000 or 0x00A0) return;
        if (useFallback)
        {
            Raylib.DrawTextCodepoint(fallback, cp, new Vector2(x, top + size * 0.1f), size * 0.75f, color);
            return;
        }
        if (!Lookup(cp, out var font, out int g, out int file)) return;
        var info = font.Glyphs[g];
        var rec = font.Recs[g];
        float s = size / BaseEm;
        float pad = font.GlyphPadding;
        float dx = centred ? x - (rec.Width / 2f + pad) * s : x + (info.OffsetX - pad) * s;
        float dy = top + (info.OffsetY + shift[file] - pad) * s;
        float w = (rec.Width + 2 * pad) * s, h = (rec.Height + 2 * pad) * s;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var uv = new Vector4((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        Quads.DrawRect(font.Texture.Id, dx, dy, w, h, uv, color);
    }

    public void Dispose()
    {
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i].Texture.Id != 0) Raylib.UnloadFont(atlases[i]);
    }
}
