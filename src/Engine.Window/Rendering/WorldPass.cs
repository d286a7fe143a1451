using System.Numerics;
using Erasewise.Engine.Window.Masks;
using Erasewise.Engine.Window.Typography;
using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;
using VerticalAlign = Erasewise.Engine.Typography.VerticalAlign;
using ESprite = Erasewise.Engine.Sprite;
using ETexture = Erasewise.Engine.Texture2D;

/// <summary>Something the world camera draws, with its place in the sorting order.</summary>
internal struct WorldItem
{
    public int Layer, Order, Seq;
    public float Z;
    public Component Component;
    public Matrix3x2 World;
}

/// <summary>Collects the world's sprites, masks, 3D texts and particle bursts and draws them for a camera.</summary>
/// <remarks>
/// Order: sorting layer, sorting order, then farther z first, then hierarchy order. Sprites that interact
/// with masks are drawn through a shader that reads the camera's mask coverage texture.
/// </remarks>
internal sealed class WorldPass : IDisposable
{
    readonly TextureCache textures;
    readonly TextDrawer text;
    readonly Shader stampShader, spriteShader;
    readonly int maskLoc, rectLoc;
    readonly Dictionary<Camera, MaskLayer> layers = new(ReferenceEqualityComparer.Instance);
    readonly List<WorldItem> items = new();
    readonly Dictionary<Camera, Vector4> maskRects = new(ReferenceEqualityComparer.Instance);
    readonly List<(SpriteMask Mask, Matrix3x2 World)> masks = new();
    static readonly Comparison<WorldItem> ByOrder = Compare;
    MaskLayer? currentLayer;

    public WorldPass(TextureCache textures, TextDrawer text)
    {
        this.textures = textures;
        this.text = text;
        stampShader = Shaders.LoadMaskStamp();
        spriteShader = Shaders.LoadSprites();
        maskLoc = Raylib.GetShaderLocation(spriteShader, "maskTexture");
        rectLoc = Raylib.GetShaderLocation(spriteShader, "maskRect");
    }

    /// <summary>Size of a mask texture against the view it covers.</summary>
    public const float MaskResolution = 0.5f;

    /// <summary>Items drawn in the last collected frame.</summary>
    public int ItemCount => items.Count;

    /// <summary>Active masks in the last collected frame.</summary>
    public int MaskCount => masks.Count;

    /// <summary>The mask layer of a camera, once it has drawn.</summary>
    public MaskLayer? LayerOf(Camera cam) => layers.TryGetValue(cam, out var l) ? l : null;

    /// <summary>Walks the live object tree once per frame.</summary>
    public void Collect(GameEngine engine)
    {
        items.Clear();
        masks.Clear();
        int seq = 0;
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].transform, Matrix3x2.Identity, 0f, ref seq);
        items.Sort(ByOrder);

        // Cameras go with their scenes; so do their mask textures.
        if (layers.Count > 0 && engine.Clock.frameCount % 60 == 0)
            foreach (var cam in layers.Keys.Where(c => c == null).ToList())
            {
                layers[cam].Dispose();
                layers.Remove(cam);
                maskRects.Remove(cam);
            }
    }

    void Walk(Transform t, Matrix3x2 parentWorld, float parentZ, ref int seq)
    {
        var go = t.gameObject;
        if (t.destroyed || !go.activeInHierarchyFlag) return;
        var world = t.LocalMatrix() * parentWorld;
        float z = parentZ + t.localPosition.Z;
        var comps = go.components;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            switch (comp)
            {
                case SpriteRenderer sr when sr.enabledFlag && sr.sprite != null:
                    Add(sr, sr.sortingLayer, sr.sortingOrder, z, world, ref seq);
                    break;
                case SpriteMask m when m.enabledFlag && m.sprite != null:
                    masks.Add((m, world));
                    break;
                case TextMesh tm when tm.enabledFlag && !string.IsNullOrEmpty(tm.text) && go.GetComponent<MeshRenderer>() is not { enabledFlag: false }:
                    // A switched-off mesh renderer hides its text, as hint marks that blink by their renderer expect.
                    text.Require(text.FontFor(tm.font), tm.text);
                    var mr = go.GetComponent<MeshRenderer>();
                    Add(tm, mr?.sortingLayer ?? 0, mr?.sortingOrder ?? 0, z, world, ref seq);
                    break;
                case ParticleSystem ps when ps.enabledFlag && ps.isPlaying:
                    Add(ps, 0, ps.sortingOrder, z, world, ref seq);
                    break;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, z, ref seq);
    }

    void Add(Component c, int layer, int order, float z, Matrix3x2 world, ref int seq) =>
        items.Add(new WorldItem { Component = c, Layer = layer, Order = order, Z = z, Seq = seq++, World = world });

    static int Compare(WorldItem a, WorldItem b)
    {
        int d = a.Layer.CompareTo(b.Layer);
        if (d != 0) return d;
        d = a.Order.CompareTo(b.Order);
        if (d != 0) return d;
        d = b.Z.CompareTo(a.Z);
        return d != 0 ? d : a.Seq.CompareTo(b.Seq);
    }

    /// <summary>World units to logical pixels of the camera's target (top-left origin).</summary>
    public static Matrix3x2 WorldToView(Camera cam, float viewW, float viewH)
    {
        var p = cam.transform.position;
        float k = viewH / (2f * MathF.Max(1e-4f, cam.orthographicSize));
        return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(viewW / 2f, viewH / 2f);
    }

    /// <summary>Brings a camera's mask texture up to date; call outside any scissor (it would cut the masks).</summary>
    /// <param name="viewW">Width of the camera's view in logical pixels (the screen, or its render texture).</param>
    /// <param name="viewToTarget">View pixels to target pixels (the letter-box in the window).</param>
    /// <param name="targetHeight">Height of the target in pixels (to place the mask texture in GL coordinates).</param>
    public void UpdateMasks(Camera cam, float viewW, float viewH, Matrix3x2 viewToTarget, float targetHeight)
    {
        var worldToView = WorldToView(cam, viewW, viewH);
        float scale = MathF.Sqrt(MathF.Abs(viewToTarget.GetDeterminant()));
        var offset = viewToTarget.Translation;

        // Masks go into a texture at half the size of the view on the target: brush masks are soft, the
        // texture is read with filtering, and a quarter of the pixels keeps strokes cheap on software GL.
        float vpW = viewW * scale, vpH = viewH * scale;
        int mw = Math.Max(1, (int)MathF.Round(vpW * MaskResolution)), mh = Math.Max(1, (int)MathF.Round(vpH * MaskResolution));
        if (!layers.TryGetValue(cam, out var layer)) layers[cam] = layer = new MaskLayer(stampShader);
        var worldToMask = worldToView * Matrix3x2.CreateScale(mw / viewW, mh / viewH);
        layer.Begin();
        foreach (var (m, world) in masks)
        {
            var sp = m.sprite!;
            layer.Add(new MaskStamp(m, UnitToLocal(sp, false, false) * world * worldToMask, textures.Get(sp.texture).Id, Uv(sp), m.alphaCutoff));
        }
        bool anyMasked = false;
        foreach (var it in items)
            if (it.Component is SpriteRenderer { maskInteraction: not SpriteMaskInteraction.None }) { anyMasked = true; break; }
        if (anyMasked || layer.Count > 0 || masks.Count > 0) layer.End(mw, mh);
        maskRects[cam] = new Vector4(offset.X, targetHeight - offset.Y - vpH, vpW, vpH);
    }

    ETexture? opaqueTexture;
    int opaqueVersion = -1;
    Rect opaqueRect;
    bool opaque;

    /// <summary>
    /// True when the first thing the camera draws is an opaque sprite over its whole view (a background), so
    /// that clearing the view first would only be painted over.
    /// </summary>
    public bool Covered(Camera cam, float viewW, float viewH)
    {
        if (items.Count == 0 || items[0].Component is not SpriteRenderer { maskInteraction: SpriteMaskInteraction.None } sr) return false;
        if (sr.color.a < 1f || !Opaque(sr.sprite!)) return false;
        var toView = UnitToLocal(sr.sprite!, sr.flipX, sr.flipY) * items[0].World * WorldToView(cam, viewW, viewH);
        if (!Matrix3x2.Invert(toView, out var back)) return false;
        foreach (var corner in new[] { Vector2.Zero, new Vector2(viewW, 0), new Vector2(0, viewH), new Vector2(viewW, viewH) })
        {
            var u = Vector2.Transform(corner, back);
            if (u.X < -1e-4f || u.X > 1 + 1e-4f || u.Y < -1e-4f || u.Y > 1 + 1e-4f) return false;
        }
        return true;
    }

    bool Opaque(ESprite sp)
    {
        var t = sp.texture;
        if (ReferenceEquals(t, opaqueTexture) && t.version == opaqueVersion && sp.rect.Equals(opaqueRect)) return opaque;
        opaqueTexture = t;
        opaqueVersion = t.version;
        opaqueRect = sp.rect;
        opaque = true;
        int x0 = Math.Max(0, (int)sp.rect.x), w = Math.Min(t.width - x0, (int)sp.rect.width);
        int top = Math.Max(0, t.height - (int)sp.rect.y - (int)sp.rect.height), h = Math.Min(t.height - top, (int)sp.rect.height);
        var pixels = t.Rgba;
        for (int y = top; y < top + h && opaque; y++)
            for (int x = x0; x < x0 + w; x++)
                if (pixels[(y * t.width + x) * 4 + 3] != 255) { opaque = false; break; }
        return opaque;
    }

    /// <summary>Draws the collected world for a camera, after <see cref="UpdateMasks"/>.</summary>
    public void Draw(Camera cam, float viewW, float viewH, Matrix3x2 viewToTarget, double now)
    {
        var worldToView = WorldToView(cam, viewW, viewH);
        var worldToTarget = worldToView * viewToTarget;
        currentLayer = LayerOf(cam);
        var maskRect = maskRects.TryGetValue(cam, out var mr) ? mr : default;

        // One program for sprites, texts and particles alike: nothing in the pass changes the shader.
        Raylib.BeginShaderMode(spriteShader);
        Raylib.SetShaderValue(spriteShader, rectLoc, maskRect, ShaderUniformDataType.Vec4);
        float pixelsPerUnit = viewH / (2f * MathF.Max(1e-4f, cam.orthographicSize));
        foreach (var it in items)
        {
            switch (it.Component)
            {
                case SpriteRenderer sr:
                    DrawSprite(sr, it.World * worldToTarget);
                    break;
                case TextMesh tm:
                    DrawTextMesh(tm, it.World, worldToView, viewToTarget, pixelsPerUnit);
                    break;
                case ParticleSystem ps:
                    Particles.Draw(ps, it.World, worldToTarget, textures.Disc.Id, now);
                    break;
            }
        }
        Raylib.EndShaderMode();
    }

    void DrawSprite(SpriteRenderer sr, Matrix3x2 worldToTarget)
    {
        var sp = sr.sprite!;
        var tex = textures.Get(sp.texture);
        var mode = sr.maskInteraction;
        // The sampler binding is dropped whenever raylib flushes its batch, so set it for every masked quad.
        if (mode != SpriteMaskInteraction.None && currentLayer != null) Raylib.SetShaderValueTexture(spriteShader, maskLoc, currentLayer.Texture);
        Quads.Draw(tex.Id, UnitToLocal(sp, sr.flipX, sr.flipY) * worldToTarget, Shaders.WithMode(Uv(sp), mode), Colors.ToRl(sr.color));
    }

    /// <summary>The unit square to the sprite's local space (world units, pivot at the origin).</summary>
    public static Matrix3x2 UnitToLocal(ESprite sp, bool flipX, bool flipY)
    {
        float w = sp.rect.width / sp.pixelsPerUnit, h = sp.rect.height / sp.pixelsPerUnit;
        var m = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(-sp.pivot.X * w, -sp.pivot.Y * h);
        if (flipX || flipY) m *= Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1);
        return m;
    }

    /// <summary>Texture coordinates of a sprite (its rect counts y from the bottom; pixel rows run from the top).</summary>
    public static Vector4 Uv(ESprite sp)
    {
        float tw = sp.texture.width, th = sp.texture.height;
        var r = sp.rect;
        return new Vector4(r.x / tw, (th - r.y - r.height) / th, (r.x + r.width) / tw, (th - r.y) / th);
    }

    void DrawTextMesh(TextMesh tm, Matrix3x2 world, Matrix3x2 worldToView, Matrix3x2 viewToTarget, float pixelsPerUnit)
    {
        // A text mesh's em is characterSize x fontSize / 10 world units (font size 0 counts as 10).
        float fontSize = tm.fontSize > 0 ? tm.fontSize : 10f;
        float axis = new Vector2(world.M21, world.M22).Length();
        float em = tm.characterSize * fontSize / 10f * axis * pixelsPerUnit;
        if (em <= 0.01f) return;
        var font = text.FontFor(tm.font);
        var layout = text.Layout(font, tm.text, em, 0f);
        var pos = Vector2.Transform(Vector2.Transform(Vector2.Zero, world), worldToView);
        var (ah, av) = TextDrawer.Split(tm.anchor);
        var (lh, _) = TextDrawer.Split(tm.alignment);
        var size = new Vector2(layout.Width, layout.Height);
        var topLeft = pos - new Vector2((int)ah * size.X / 2f, (int)av * size.Y / 2f);
        text.Draw(font, layout, em, topLeft, size, lh, VerticalAlign.Top, Colors.ToRl(tm.color), viewToTarget);
    }

    public void Dispose()
    {
        foreach (var l in layers.Values) l.Dispose();
        layers.Clear();
        Raylib.UnloadShader(stampShader);
        Raylib.UnloadShader(spriteShader);
    }
}
