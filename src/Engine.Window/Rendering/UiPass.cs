using System.Numerics;
using Erasewise.Engine.UI;
using Erasewise.Engine.Window.Typography;
using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;
using EColor = Erasewise.Engine.Color;
using ETexture = Erasewise.Engine.Texture2D;
using HorizontalAlign = Erasewise.Engine.Typography.HorizontalAlign;
using UText = Erasewise.Engine.UI.Text;
using UImage = Erasewise.Engine.UI.Image;
using ESprite = Erasewise.Engine.Sprite;
using TextLayout = Erasewise.Engine.Typography.TextLayout;
using FittedText = Erasewise.Engine.Typography.FittedText;
using VerticalAlign = Erasewise.Engine.Typography.VerticalAlign;
using BidiLine = Erasewise.Engine.Typography.BidiLine;

/// <summary>Draws the canvases: graphics in canvas order then hierarchy order, with the looks of the controls.</summary>
internal sealed class UiPass
{
    const int RlTriangles = 0x0004;

    readonly TextureCache textures;
    readonly TextDrawer text;
    readonly List<Graphic> graphics = new();
    readonly Dictionary<Graphic, Selectable> tinted = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<UText, InputField> fieldTexts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<UText, InputField> placeholders = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, Rect?> clips = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Selectable> selectables = new(ReferenceEqualityComparer.Instance);

    public static readonly EColor PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly EColor DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public UiPass(TextureCache textures, TextDrawer text)
    {
        this.textures = textures;
        this.text = text;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicCount => graphics.Count;

    /// <summary>Graphics of the last frame left out because nothing of them could show (tests read it).</summary>
    internal int Skipped { get; private set; }

    /// <summary>Gathers the graphics and the controls that change how they look.</summary>
    public void Collect()
    {
        EventSystem.DrawOrder(graphics);
        tinted.Clear();
        fieldTexts.Clear();
        placeholders.Clear();
        clips.Clear();
        selectables.Clear();
        foreach (var g in graphics)
        {
            var s = g.GetComponentInParent<Selectable>();
            if (s != null) selectables.Add(s);
            if (g is UText t && !string.IsNullOrEmpty(t.text)) text.Require(text.FontFor(t.font), t.text);
        }
        foreach (var s in selectables)
        {
            var target = s.targetGraphic ?? s.GetComponent<Graphic>();
            if (target != null) tinted[target] = s;
            switch (s)
            {
                case InputField f:
                    if (f.textComponent != null) fieldTexts[f.textComponent] = f;
                    if (f.placeholder != null) placeholders[f.placeholder] = f;
                    break;
                case Slider sl when sl.fillRect != null:
                    // The fill follows the value, as the slider's fill rectangle does on a phone.
                    sl.fillRect.anchorMin = new Vector2(0, sl.fillRect.anchorMin.Y);
                    sl.fillRect.anchorMax = new Vector2(sl.normalizedValue, sl.fillRect.anchorMax.Y);
                    break;
            }
        }
    }

    /// <summary>The colour a control's state gives its graphic.</summary>
    public static EColor Tint(Selectable s) =>
        !s.IsInteractable() ? DisabledTint : s.isPressed ? PressedTint : EColor.white;

    /// <summary>Draws into a target whose logical screen is placed by <paramref name="logicalToTarget"/>; <paramref name="bounds"/> clips (target pixels).</summary>
    /// <remarks>
    /// On software GL every change of texture costs a draw call, which is dearer than the pixels of a small
    /// graphic: within one scissor, graphics that share a texture are drawn together wherever nothing of another
    /// texture between them overlaps them, so the picture is the one drawn in hierarchy order.
    /// </remarks>
    public void Draw(Matrix3x2 logicalToTarget, Rectangle bounds, double realTime)
    {
        Skipped = Moved = 0;
        entries.Clear();
        foreach (var g in graphics)
        {
            if (g.transform is not RectTransform rt) continue;
            var clip = ClipOf(rt.parent);
            var want = clip is { } c ? Intersect(bounds, ToTarget(c, logicalToTarget)) : bounds;
            var r = rt.GetScreenRect();
            if (r.width <= 0 || r.height <= 0) continue;
            var (area, key) = AreaAndKey(g, rt, r, logicalToTarget, entries.Count);
            // Nothing of a graphic wholly above or below the scissor could show.
            if (OutsideRows(area, want)) { Skipped++; continue; }
            entries.Add(new Entry(g, rt, r, want, area, key, entries.Count));
        }
        for (int start = 0; start < entries.Count;)
        {
            int end = start + 1;
            while (end < entries.Count && Same(entries[end].Scissor, entries[start].Scissor)) end++;
            Batch(start, end);
            var want = entries[start].Scissor;
            Raylib.BeginScissorMode((int)want.X, (int)want.Y, (int)MathF.Ceiling(want.Width), (int)MathF.Ceiling(want.Height));
            for (int i = start; i < end; i++) DrawEntry(entries[i], logicalToTarget, realTime);
            Raylib.EndScissorMode();
            start = end;
        }
    }

    readonly record struct Entry(Graphic G, RectTransform Rt, Rect R, Rectangle Scissor, Rectangle Area, long Key, int Index)
    {
        public int Depth { get; init; }
    }

    readonly List<Entry> entries = new();
    readonly Dictionary<ChainFont, long> fontKeys = new(ReferenceEqualityComparer.Instance);
    static readonly Comparer<Entry> DrawOrder = Comparer<Entry>.Create((a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));

    /// <summary>Graphics of the last frame drawn away from their place in the hierarchy order (tests read it).</summary>
    internal int Moved { get; private set; }

    /// <summary>Draws every graphic in hierarchy order, one after another (tests compare the two orders).</summary>
    internal bool InHierarchyOrder { get; set; }

    /// <summary>
    /// Puts entries start..end-1 in the order they are drawn: a graphic goes one layer above each earlier one it
    /// overlaps that has another texture, and the same layer as one with its own; layers draw in turn, each texture's
    /// graphics together in hierarchy order. Two that overlap so keep their order; others touch no pixel in common.
    /// </summary>
    void Batch(int start, int end)
    {
        if (end - start < 2 || InHierarchyOrder) return;
        for (int i = start; i < end; i++)
        {
            var e = entries[i];
            int depth = 0;
            for (int j = start; j < i; j++)
            {
                var o = entries[j];
                if (Overlap(e.Area, o.Area)) depth = Math.Max(depth, o.Depth + (o.Key == e.Key ? 0 : 1));
            }
            entries[i] = e with { Depth = depth };
        }
        entries.Sort(start, end - start, DrawOrder);
        for (int i = start; i < end; i++) if (entries[i].Index != i) Moved++;
    }

    // A pixel of slack: areas that come within a pixel of each other may share one at their edges.
    static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width + 1 && b.X < a.X + a.Width + 1 && a.Y < b.Y + b.Height + 1 && b.Y < a.Y + a.Height + 1;

    void DrawEntry(in Entry e, Matrix3x2 logicalToTarget, double realTime)
    {
        var g = e.G;
        var r = e.R;
        var color = g.color;
        if (tinted.TryGetValue(g, out var sel)) color *= Tint(sel);
        var topLeft = new Vector2(r.x, Screen.height - r.yMax);
        var size = new Vector2(r.width, r.height);
        switch (g)
        {
            case UImage img: DrawImage(img, topLeft, size, color, logicalToTarget); break;
            case RawImage raw: DrawRaw(raw, topLeft, size, color, logicalToTarget); break;
            case UText t: DrawText(t, e.Rt, topLeft, size, color, logicalToTarget, realTime); break;
        }
    }

    const long TriangleKey = 1L << 40, FontKey = 2L << 40, OwnKey = 3L << 40;
    static readonly Rectangle Everywhere = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>
    /// Where a graphic can put pixels (target pixels, padded) and what it draws with: its texture, its font's
    /// atlases, or a key of its own when it mixes them (an input field's text and caret).
    /// </summary>
    (Rectangle Area, long Key) AreaAndKey(Graphic g, RectTransform rt, Rect r, Matrix3x2 toTarget, int index)
    {
        var box = ToTarget(r, toTarget);
        switch (g)
        {
            case UImage img:
                // Pictures stay inside their rectangles.
                long tex = img.sprite != null ? textures.Get(img.sprite.texture).Id : TextureCache.White;
                return (box, img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 ? tex | TriangleKey : tex);
            case RawImage raw:
                long id = raw.texture switch
                {
                    ETexture t => textures.Get(t).Id,
                    RenderTexture target => textures.Target(target).Texture.Id,
                    _ => TextureCache.White,
                };
                return (box, id);
            case UText t when !fieldTexts.ContainsKey(t) && !placeholders.ContainsKey(t):
                return TextArea(t, rt, r, toTarget, index);
            default:
                return (Everywhere, OwnKey + index);
        }
    }

    /// <summary>A text's lines may spill out of its rectangle: the block they fill, padded by a line for ink beyond
    /// the line boxes and by its outline's offset.</summary>
    (Rectangle Area, long Key) TextArea(UText t, RectTransform rt, Rect r, Matrix3x2 toTarget, int index)
    {
        string s = t.text ?? "";
        if (s.Length == 0) return (default, OwnKey + index);
        var local = rt.rect;
        float uiScale = local.height > 0 ? r.height / local.height : 1f;
        var font = text.FontFor(t.font);
        var layout = text.Fit(font, s, Math.Max(1, t.fontSize), t.MinFontSize, local.width, local.height, t.wrap, t.lineSpacing).Layout;
        if (layout.Lines.Count == 0) return (default, OwnKey + index);
        var (h, v) = TextDrawer.Split(t.alignment);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float x = layout.LineX(i, local.width, h);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + layout.Lines[i].Width);
        }
        float pad = layout.LineHeight;
        if (t.GetComponent<Outline>() is { enabled: true } o) pad += MathF.Max(MathF.Abs(o.effectDistance.X), MathF.Abs(o.effectDistance.Y));
        float y0 = layout.BlockY(local.height, v), y1 = y0 + layout.Lines.Count * layout.LineHeight;
        var localToTarget = Matrix3x2.CreateScale(uiScale) * Matrix3x2.CreateTranslation(r.x, Screen.height - r.yMax) * toTarget;
        var a = Vector2.Transform(new Vector2(x0 - pad, y0 - pad), localToTarget);
        var b = Vector2.Transform(new Vector2(x1 + pad, y1 + pad), localToTarget);
        if (!fontKeys.TryGetValue(font, out long key)) fontKeys[font] = key = FontKey + fontKeys.Count;
        return (new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), key);
    }

    /// <summary>True when <paramref name="area"/> lies wholly above or below the rows the scissor lets through
    /// (set from <paramref name="scissor"/> as in <see cref="Draw"/>).</summary>
    static bool OutsideRows(Rectangle area, Rectangle scissor)
    {
        int first = (int)scissor.Y, end = first + (int)MathF.Ceiling(scissor.Height);
        // A pixel's worth of slack either way: a shape is only dropped when no pixel centre of it can show.
        return area.Y + area.Height < first - 1 || area.Y > end + 1;
    }

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A logical rect (bottom-left origin) in target pixels.</summary>
    static Rectangle ToTarget(Rect r, Matrix3x2 logicalToTarget)
    {
        var a = Vector2.Transform(new Vector2(r.x, Screen.height - r.yMax), logicalToTarget);
        var b = Vector2.Transform(new Vector2(r.xMax, Screen.height - r.y), logicalToTarget);
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The area a scroll list's content is cut to (the lists around a transform, intersected), in logical pixels.</summary>
    Rect? ClipOf(Transform? t)
    {
        if (t == null) return null;
        if (clips.TryGetValue(t, out var cached)) return cached;
        Rect? result = ClipOf(t.parent);
        if (t is RectTransform rt && t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled)
        {
            var own = rt.GetScreenRect();
            if (result is { } outer)
            {
                float x0 = MathF.Max(own.x, outer.x), y0 = MathF.Max(own.y, outer.y);
                float x1 = MathF.Min(own.xMax, outer.xMax), y1 = MathF.Min(own.yMax, outer.yMax);
                own = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
            }
            result = own;
        }
        clips[t] = result;
        return result;
    }

    void DrawImage(UImage img, Vector2 topLeft, Vector2 size, EColor color, Matrix3x2 toTarget)
    {
        uint tex = TextureCache.White;
        var uv = new Vector4(0, 0, 1, 1);
        if (img.sprite != null)
        {
            tex = textures.Get(img.sprite.texture).Id;
            uv = WorldPass.Uv(img.sprite);
            if (img.preserveAspect && img.sprite.rect.height > 0)
            {
                float aspect = img.sprite.rect.width / img.sprite.rect.height;
                var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                topLeft += (size - fit) / 2f;
                size = fit;
            }
        }
        var c = Colors.ToRl(color);
        if (img.type == ImageType.Sliced && img.sprite is { } sliced && sliced.border != Vector4.Zero)
        {
            DrawSliced(tex, sliced, img.pixelsPerUnitMultiplier, topLeft, size, uv, c, toTarget);
            return;
        }
        if (img.type == ImageType.Filled)
        {
            float fill = Math.Clamp(img.fillAmount, 0f, 1f);
            if (fill <= 0) return;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    uv.Z = uv.X + (uv.Z - uv.X) * fill;
                    size.X *= fill;
                    break;
                case FillMethod.Vertical:
                    // Fills from the bottom up.
                    float cut = size.Y * (1 - fill);
                    uv.Y += (uv.W - uv.Y) * (1 - fill);
                    topLeft.Y += cut;
                    size.Y -= cut;
                    break;
                case FillMethod.Radial360:
                    DrawRadial(tex, topLeft, size, uv, fill, c, toTarget);
                    return;
            }
        }
        Quads.Draw(tex, RectToTarget(topLeft, size, toTarget), uv, c);
    }

    /// <summary>Nine-slice: corners keep the sprite's proportions and are scaled alike both ways (a corner squashed
    /// one way shows its anti-aliased curve as steps), edges stretch along their length, the middle both ways.</summary>
    static void DrawSliced(uint tex, ESprite sp, float ppuMultiplier, Vector2 topLeft, Vector2 size, Vector4 uv, Color c, Matrix3x2 toTarget)
    {
        var b = sp.border;                          // left, bottom, right, top in sprite pixels
        float unit = 1f / MathF.Max(1e-3f, ppuMultiplier);
        // One factor for both axes, shrunk only when the rectangle is smaller than its two corners.
        float k = unit * MathF.Min(1f, MathF.Min(size.X / MathF.Max(1e-3f, (b.X + b.Z) * unit), size.Y / MathF.Max(1e-3f, (b.W + b.Y) * unit)));
        float[] xs = { topLeft.X, topLeft.X + b.X * k, topLeft.X + size.X - b.Z * k, topLeft.X + size.X };
        float[] ys = { topLeft.Y, topLeft.Y + b.W * k, topLeft.Y + size.Y - b.Y * k, topLeft.Y + size.Y };
        float du = (uv.Z - uv.X) / sp.rect.width, dv = (uv.W - uv.Y) / sp.rect.height;
        float[] us = { uv.X, uv.X + b.X * du, uv.Z - b.Z * du, uv.Z };
        float[] vs = { uv.Y, uv.Y + b.W * dv, uv.W - b.Y * dv, uv.W };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0 || h <= 0) continue;
                Quads.Draw(tex, RectToTarget(new Vector2(xs[col], ys[row]), new Vector2(w, h), toTarget),
                    new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), c);
            }
    }

    /// <summary>The unit square (y up) onto a logical rect (top-left origin), then into the target.</summary>
    static Matrix3x2 RectToTarget(Vector2 topLeft, Vector2 size, Matrix3x2 toTarget) =>
        Matrix3x2.CreateScale(size.X, -size.Y) * Matrix3x2.CreateTranslation(topLeft.X, topLeft.Y + size.Y) * toTarget;

    /// <summary>A pie fill from the bottom, clockwise, cut to the rectangle.</summary>
    static void DrawRadial(uint tex, Vector2 topLeft, Vector2 size, Vector4 uv, float fill, Color c, Matrix3x2 toTarget)
    {
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        var center = topLeft + size / 2f;
        Vector2 Edge(float a)
        {
            // Angle 0 points down (screen y grows downward); clockwise on screen.
            var d = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X) / (size.X / 2f), MathF.Abs(d.Y) / (size.Y / 2f));
            return center + d * k;
        }
        Vector2 Uv(Vector2 p)
        {
            var t = (p - topLeft) / size;
            return new Vector2(uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y);
        }
        var cT = Vector2.Transform(center, toTarget);
        var cUv = Uv(center);
        Rlgl.SetTexture(tex);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * fill * i / segments, a1 = MathF.Tau * fill * (i + 1) / segments;
            var p0 = Edge(a0); var p1 = Edge(a1);
            var t0 = Vector2.Transform(p0, toTarget); var t1 = Vector2.Transform(p1, toTarget);
            var u0 = Uv(p0); var u1 = Uv(p1);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(RlTriangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(cUv.X, cUv.Y); Rlgl.Vertex2f(cT.X, cT.Y);
            Rlgl.TexCoord2f(u0.X, u0.Y); Rlgl.Vertex2f(t0.X, t0.Y);
            Rlgl.TexCoord2f(u1.X, u1.Y); Rlgl.Vertex2f(t1.X, t1.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void DrawRaw(RawImage raw, Vector2 topLeft, Vector2 size, EColor color, Matrix3x2 toTarget)
    {
        switch (raw.texture)
        {
            case ETexture t:
                Quads.Draw(textures.Get(t).Id, RectToTarget(topLeft, size, toTarget), new Vector4(0, 0, 1, 1), Colors.ToRl(color));
                break;
            case RenderTexture rt:
                // Render targets are stored bottom row first.
                Quads.Draw(textures.Target(rt).Texture.Id, RectToTarget(topLeft, size, toTarget), new Vector4(0, 1, 1, 0), Colors.ToRl(color));
                break;
            default:
                Quads.Draw(TextureCache.White, RectToTarget(topLeft, size, toTarget), new Vector4(0, 0, 1, 1), Colors.ToRl(color));
                break;
        }
    }

    void DrawText(UText t, RectTransform rt, Vector2 topLeft, Vector2 size, EColor color, Matrix3x2 toTarget, double realTime)
    {
        if (placeholders.TryGetValue(t, out var owner) && owner.text.Length > 0) return;
        fieldTexts.TryGetValue(t, out var field);
        string s = t.text ?? "";
        if (s.Length == 0 && field is not { isFocused: true }) return;
        // Fitted in the rectangle's own units, so the window breaks lines exactly as headless layout does.
        var local = rt.rect;
        float uiScale = local.height > 0 ? size.Y / local.height : 1f;
        var font = text.FontFor(t.font);
        text.Require(font, s);
        var fitted = s.Length == 0
            ? new FittedText(text.Layout(font, s, Math.Max(1, t.fontSize), 0f, t.lineSpacing), Math.Max(1, t.fontSize), true)
            : text.Fit(font, s, Math.Max(1, t.fontSize), t.MinFontSize, local.width, local.height, t.wrap, t.lineSpacing);
        var layout = fitted.Layout;
        float fontSize = fitted.Size;
        var localToTarget = Matrix3x2.CreateScale(uiScale) * Matrix3x2.CreateTranslation(topLeft) * toTarget;
        var localBox = new Vector2(local.width, local.height);
        var (h, v) = TextDrawer.Split(t.alignment);
        Color? outline = null;
        var outlineDistance = Vector2.Zero;
        if (t.GetComponent<Outline>() is { enabled: true } o)
        {
            outline = Colors.ToRl(o.effectColor * new EColor(1, 1, 1, color.a));
            outlineDistance = o.effectDistance;
        }
        text.Draw(font, layout, fontSize, Vector2.Zero, localBox, h, v, Colors.ToRl(color), localToTarget, outline, outlineDistance);

        if (field is { isFocused: true } && (long)(realTime * 2) % 2 == 0)
            DrawCaret(field, font, layout, fontSize, Vector2.Zero, localBox, h, v, color, localToTarget);
    }

    void DrawCaret(InputField field, ChainFont font, TextLayout layout, float fontSize, Vector2 topLeft, Vector2 size,
        HorizontalAlign h, VerticalAlign v, EColor color, Matrix3x2 toTarget)
    {
        string value = field.text;
        int caret = Math.Clamp(field.caretPosition, 0, value.Length);
        var prefix = text.Layout(font, value[..caret], fontSize, 0f);
        float lineX = layout.Lines.Count > 0 ? layout.LineX(0, size.X, h) : h switch
        {
            HorizontalAlign.Center => size.X / 2f,
            HorizontalAlign.Right => size.X,
            _ => 0f,
        };
        bool rtl = layout.Lines.Count > 0 && value.Length > 0 && BidiLine.IsRtl(value[0]);
        float x = rtl ? lineX + (layout.Lines.Count > 0 ? layout.Lines[0].Width : 0) - prefix.Width : lineX + prefix.Width;
        float lineH = font.LineHeight(fontSize);
        float y = v switch
        {
            VerticalAlign.Middle => (size.Y - lineH) / 2f,
            VerticalAlign.Bottom => size.Y - lineH,
            _ => 0f,
        };
        var caretTopLeft = topLeft + new Vector2(x, y);
        Quads.Draw(TextureCache.White, RectToTarget(caretTopLeft, new Vector2(MathF.Max(2f, fontSize * 0.06f), lineH), toTarget),
            new Vector4(0, 0, 1, 1), Colors.ToRl(color));
    }
}
