using System.Numerics;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Window.Masks;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>One mask as the layer draws it: the unit square placed in target pixels, its texture and alpha cutoff.</summary>
internal readonly record struct MaskStamp(object Key, Matrix3x2 Placement, uint TextureId, Vector4 Uv, float Cutoff)
{
    public bool SameAs(in MaskStamp o) =>
        ReferenceEquals(Key, o.Key) && Placement == o.Placement && TextureId == o.TextureId && Uv == o.Uv && Cutoff == o.Cutoff;
}

/// <summary>The active masks of one view drawn into a coverage texture that masked sprites read.</summary>
/// <remarks>
/// Coverage is combined with max blending, so the order of masks does not matter and a frame that only
/// adds masks (a brush stroke) draws just the new ones; anything else (a mask moved, removed or changed,
/// a new size) redraws all of them.
/// </remarks>
internal sealed class MaskLayer : IDisposable
{
    const int GlOne = 1, GlMax = 0x8008;

    readonly Shader stampShader;
    RenderTexture2D target;
    List<MaskStamp> drawn = new();
    List<MaskStamp> next = new();
    readonly Dictionary<object, int> drawnIndex = new(ReferenceEqualityComparer.Instance);
    bool indexValid;

    public MaskLayer(Shader stampShader) => this.stampShader = stampShader;

    /// <summary>The coverage texture (red = how much a mask covers the pixel).</summary>
    public Texture2D Texture => target.Texture;
    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Masks drawn by the last update (0 when nothing changed).</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Whether the last update cleared and redrew every mask.</summary>
    public bool LastWasFullRedraw { get; private set; }

    /// <summary>Masks now held by the texture.</summary>
    public int Count => drawn.Count;

    /// <summary>Starts collecting this frame's masks.</summary>
    public void Begin() => next.Clear();

    public void Add(in MaskStamp stamp) => next.Add(stamp);

    /// <summary>Brings the texture up to date with the collected masks.</summary>
    public void End(int width, int height)
    {
        bool resized = false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            resized = true;
        }

        int firstNew = resized ? -1 : FirstNewIfOnlyAdded();
        LastWasFullRedraw = firstNew < 0;
        int from = LastWasFullRedraw ? 0 : firstNew;
        LastDrawnCount = next.Count - from;
        if (LastWasFullRedraw || LastDrawnCount > 0) Draw(from, clear: LastWasFullRedraw);

        (drawn, next) = (next, drawn);
        indexValid = false;
    }

    /// <summary>Index in <see cref="next"/> from which masks are new, when every drawn mask is still there unchanged; else -1.</summary>
    int FirstNewIfOnlyAdded()
    {
        if (next.Count < drawn.Count) return -1;
        int i = 0;
        while (i < drawn.Count && drawn[i].SameAs(next[i])) i++;
        if (i == drawn.Count) return i;

        // Same masks in another order (a new mask parented in the middle of the tree): match by key.
        if (!indexValid)
        {
            drawnIndex.Clear();
            for (int k = 0; k < drawn.Count; k++) drawnIndex[drawn[k].Key] = k;
            indexValid = true;
        }
        int kept = 0;
        var reordered = new List<MaskStamp>(next.Count);
        var added = new List<MaskStamp>();
        foreach (var m in next)
        {
            if (drawnIndex.TryGetValue(m.Key, out int at))
            {
                if (!drawn[at].SameAs(m)) return -1;
                kept++;
                reordered.Add(m);
            }
            else added.Add(m);
        }
        if (kept != drawn.Count) return -1;
        int first = reordered.Count;
        reordered.AddRange(added);
        next.Clear();
        next.AddRange(reordered);
        return first;
    }

    void Draw(int from, bool clear)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // New masks only touch their own area: telling the GPU so keeps a stroke's frame cheap on software GL.
        Rectangle area = default;
        bool scissor = !clear && Bounds(from, out area);
        if (scissor) Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        Raylib.BeginShaderMode(stampShader);
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMax);
        Raylib.BeginBlendMode(BlendMode.Custom);
        for (int i = from; i < next.Count; i++)
        {
            var m = next[i];
            byte cutoff = (byte)Math.Clamp((int)MathF.Round(m.Cutoff * 255f), 0, 254);
            Quads.Draw(m.TextureId, m.Placement, m.Uv, new Color((byte)255, (byte)255, (byte)255, cutoff));
        }
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        if (scissor) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Pixel bounds of the masks from <paramref name="from"/> on, clamped to the texture; false when they cover nothing.</summary>
    bool Bounds(int from, out Rectangle area)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = from; i < next.Count; i++)
        {
            var m = next[i].Placement;
            foreach (var c in Corners)
            {
                var p = Vector2.Transform(c, m);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        x0 = MathF.Max(0, MathF.Floor(x0) - 1); y0 = MathF.Max(0, MathF.Floor(y0) - 1);
        x1 = MathF.Min(Width, MathF.Ceiling(x1) + 1); y1 = MathF.Min(Height, MathF.Ceiling(y1) + 1);
        area = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        return area.Width > 0 && area.Height > 0;
    }

    static readonly Vector2[] Corners = { new(0, 0), new(1, 0), new(0, 1), new(1, 1) };

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
