using System.Numerics;
using Erasewise.Engine.Destructible;

namespace Erasewise.Engine;

/// <summary>
/// A sprite that cuts can erase. It keeps its own copy of the sprite's pixels and alpha, so cutting one
/// object never changes another that shares the picture.
/// </summary>
public sealed class DestructibleSprite : MonoBehaviour
{
    /// <summary>Pixels with alpha above this count as solid for pieces and colliders.</summary>
    public byte alphaThreshold = 127;

    [NonSerialized] private AlphaBitmap? bitmap;
    [NonSerialized] private Texture2D? texture;
    [NonSerialized] private Sprite? ownSprite;
    [NonSerialized] private bool failed;
    [NonSerialized] internal bool awaitingPiece;
    [NonSerialized] private int solidCount = -1;
    // Where pixel (0, 0) of the bitmap sits in the texture (x right, y down): split pieces can share one picture.
    [NonSerialized] private int texX, texY;
    // Whether the picture holds faint pixels (visible, yet at or below the threshold), for the threshold it was found at.
    [NonSerialized] private bool faint;
    [NonSerialized] private int faintThreshold = -1;
    // The picture is known to hold exactly one piece of solidCount pixels (the splitter found it so).
    [NonSerialized] internal bool onePiece;

    private static readonly List<DestructibleSprite> live = new();

    static DestructibleSprite() { GameEngine.RegisterStaticReset(live.Clear); }

    /// <summary>Every enabled destructible sprite, in the order they were enabled.</summary>
    internal static IReadOnlyList<DestructibleSprite> Live => live;

    /// <summary>The alpha copy (row 0 at the top), or null when the object has no usable sprite.</summary>
    public AlphaBitmap? Alpha => EnsureReady() ? bitmap : null;

    public Sprite? sprite => EnsureReady() ? ownSprite : null;

    /// <summary>Number of pixels above the threshold.</summary>
    public int SolidPixelCount
    {
        get
        {
            if (!EnsureReady()) return 0;
            if (solidCount < 0) solidCount = bitmap!.CountAbove(alphaThreshold);
            return solidCount;
        }
    }

    protected override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected override void OnDisable() => live.Remove(this);
    protected override void OnDestroy() => live.Remove(this);

    private bool EnsureReady()
    {
        if (bitmap != null) return true;
        if (failed || awaitingPiece) return false;
        var sr = GetComponent<SpriteRenderer>();
        var src = sr != null ? sr.sprite : null;
        if (src == null || src.texture == null)
        {
            failed = true;
            Log.Error($"DestructibleSprite on {name}: no sprite to take the alpha from");
            return false;
        }
        int w = Math.Max(1, (int)src.rect.width), h = Math.Max(1, (int)src.rect.height);
        int x0 = (int)src.rect.x, top = src.texture.height - (int)src.rect.y - h;
        var rgba = new byte[w * h * 4];
        var alpha = new byte[w * h];
        // Row by row, the part of the rectangle inside the texture; what lies outside stays clear.
        int tw = src.texture.width;
        int from = Math.Max(0, x0), to = Math.Min(tw, x0 + w);
        for (int y = 0; y < h && from < to; y++)
        {
            int sy = top + y;
            if (sy < 0 || sy >= src.texture.height) continue;
            int di = y * w + (from - x0);
            Buffer.BlockCopy(src.texture.pixels, (sy * tw + from) * 4, rgba, di * 4, (to - from) * 4);
            for (int i = di, end = di + (to - from); i < end; i++) alpha[i] = rgba[i * 4 + 3];
        }
        Adopt(new AlphaBitmap(w, h, alpha), new Texture2D(w, h, rgba) { name = src.texture.name }, 0, 0, src.pivot, src.pixelsPerUnit, sr!);
        return true;
    }

    /// <summary>Takes a bitmap and the part of a texture it shows, from (x, y) down and right.</summary>
    private void Adopt(AlphaBitmap alpha, Texture2D tex, int x, int y, Vector2 pivot, float ppu, SpriteRenderer? sr)
    {
        bitmap = alpha;
        texture = tex;
        texX = x;
        texY = y;
        ownSprite = new Sprite(tex, new Rect(x, tex.height - y - alpha.Height, alpha.Width, alpha.Height), pivot, ppu) { name = tex.name };
        solidCount = -1;
        onePiece = false;
        awaitingPiece = false;
        faintThreshold = -1;
        if (sr != null) sr.sprite = ownSprite;
    }

    /// <summary>True when some visible pixel is at or below the threshold (so it belongs to no piece).</summary>
    private bool HasFaintPixels()
    {
        if (faintThreshold != alphaThreshold)
        {
            faint = alphaThreshold > 0 && bitmap!.Data.AsSpan(0, bitmap.Length).IndexOfAnyInRange((byte)1, alphaThreshold) >= 0;
            faintThreshold = alphaThreshold;
        }
        return faint;
    }

    /// <summary>World point to bitmap pixel coordinates (x right, y down from the top row).</summary>
    public Vector2 WorldToPixel(Vector2 world)
    {
        if (!EnsureReady()) return new Vector2(float.NaN);
        var l = transform.InverseTransformPoint(new Vector3(world, 0));
        return LocalToPixel(new Vector2(l.X, l.Y));
    }

    public Vector2 PixelToWorld(Vector2 pixel)
    {
        if (!EnsureReady()) return new Vector2(float.NaN);
        var local = PixelToLocal(pixel.X, bitmap!.Height - pixel.Y);
        var w = transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    internal Vector2 LocalToPixel(Vector2 l)
    {
        var sp = ownSprite!;
        float px = l.X * sp.pixelsPerUnit + sp.pivot.X * bitmap!.Width;
        float pyUp = l.Y * sp.pixelsPerUnit + sp.pivot.Y * bitmap.Height;
        if (GetComponent<SpriteRenderer>() is { flipX: true }) px = bitmap.Width - px;
        if (GetComponent<SpriteRenderer>() is { flipY: true }) pyUp = bitmap.Height - pyUp;
        return new Vector2(px, bitmap.Height - pyUp);
    }

    /// <summary>Pixel units with y up from the bottom edge to the object's local space.</summary>
    internal Vector2 PixelToLocal(float x, float yUp) => LocalMap().Map(x, yUp);

    /// <summary>The mapping of <see cref="PixelToLocal"/>, looked up once for many points.</summary>
    internal PixelMap LocalMap()
    {
        var sr = GetComponent<SpriteRenderer>();
        return new PixelMap(ownSprite!, bitmap!.Width, bitmap.Height, sr is { flipX: true }, sr is { flipY: true });
    }

    internal readonly struct PixelMap(Sprite sp, int width, int height, bool flipX, bool flipY)
    {
        private readonly Vector2 pivot = sp.pivot;
        private readonly float ppu = sp.pixelsPerUnit;

        public Vector2 Map(float x, float yUp)
        {
            if (flipX) x = width - x;
            if (flipY) yUp = height - yUp;
            return new Vector2((x - pivot.X * width) / ppu, (yUp - pivot.Y * height) / ppu);
        }
    }

    /// <summary>
    /// Clears a disc of the picture around a world point and redraws the texture; then splits the
    /// sprite (with a <see cref="DestructibleSplitter"/>) or rebuilds its kit collider.
    /// Returns false when the disc misses every visible pixel.
    /// </summary>
    public bool Cut(Vector2 worldPoint, float worldRadius)
    {
        if (!EnsureReady() || !(worldRadius > 0) || !float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Y)) return false;
        var p = WorldToPixel(worldPoint);
        var s = transform.lossyScale;
        float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
        if (!(scale > 0)) return false;
        float r = worldRadius * ownSprite!.pixelsPerUnit / scale;
        var rect = bitmap!.ClearDisc(p.X, p.Y, r, alphaThreshold, out int cleared);
        if (rect.IsEmpty) return false;
        CopyAlphaToTexture(rect);
        if (cleared == 0) return false;
        var splitter = GetComponent<DestructibleSplitter>();
        bool stillOne = onePiece && solidCount - cleared >= (splitter != null ? splitter.minPixels : 0) &&
                        !DestructibleKit.Check.MaySplit(bitmap, alphaThreshold, rect);
        if (stillOne)
        {
            // A bite out of one piece that cannot have cut it in two: no search for pieces.
            solidCount -= cleared;
            RebuildColliders(DestructibleKit.Finder.AllRuns(bitmap, alphaThreshold));
            return true;
        }
        solidCount = -1;
        onePiece = false;
        if (splitter != null && splitter.isActiveAndEnabled) splitter.Split(this);
        else RebuildColliders();
        return true;
    }

    /// <summary>
    /// Rebuilds the kit colliders; <paramref name="onePiece"/> gives the runs of the single piece the
    /// picture now holds when the splitter has already found them.
    /// </summary>
    internal void RebuildColliders(PixelRun[]? onePiece = null)
    {
        foreach (var c in GetComponents<DestructibleCollider>())
        {
            c.knownRuns = onePiece;
            c.Rebuild();
        }
    }

    internal void CopyAlphaToTexture(PixelRect rect)
    {
        var px = texture!.pixels;
        int w = bitmap!.Width, tw = texture.width;
        for (int y = rect.Y; y < rect.Y + rect.Height; y++)
            for (int x = rect.X; x < rect.X + rect.Width; x++)
                px[((y + texY) * tw + x + texX) * 4 + 3] = bitmap.Data[y * w + x];
        texture.Apply(rect.X + texX, rect.Y + texY, rect.Width, rect.Height);
    }

    /// <summary>After a split: the picture now holds the one piece of <paramref name="pixels"/> pixels.</summary>
    internal void KnowOnePiece(int pixels)
    {
        solidCount = pixels;
        onePiece = true;
    }

    /// <summary>Gives a copied object the pixels of one piece of the source sprite.</summary>
    internal void TakePiece(DestructibleSprite source, ReadOnlySpan<PixelRun> runs, PixelRect bounds)
    {
        alphaThreshold = source.alphaThreshold;
        failed = false;
        var r = SetPiece(source, runs, bounds, GetComponent<SpriteRenderer>());
        KnowRuns(runs, r);
    }

    /// <summary>
    /// Gives this object (the cut one or a copy of it) one piece of <paramref name="source"/> that shows through
    /// the source's own picture: a bitmap cropped to the piece over the same texture, no pixels copied or redrawn.
    /// Only for pieces whose boxes keep apart, in a picture without faint pixels (see <see cref="CanShare"/>).
    /// </summary>
    internal void SharePiece(DestructibleSprite source, AlphaBitmap srcAlpha, ReadOnlySpan<PixelRun> runs, PixelRect r)
    {
        alphaThreshold = source.alphaThreshold;
        failed = false;
        // The cut object moves its piece to the front of its own buffer: its box holds nothing else (see CanShare).
        var alpha = ReferenceEquals(source, this) ? srcAlpha.CropInPlace(r) : CropRuns(srcAlpha, runs, r);
        var srcSprite = source.ownSprite!;
        int sw = srcAlpha.Width, sh = srcAlpha.Height;
        var pivotPx = new Vector2(srcSprite.pivot.X * sw - r.X, srcSprite.pivot.Y * sh - (sh - r.Y - r.Height));
        Adopt(alpha, source.texture!, source.texX + r.X, source.texY + r.Y, pivotPx / new Vector2(r.Width, r.Height), srcSprite.pixelsPerUnit, GetComponent<SpriteRenderer>());
        // Crops hold the piece's runs and nothing else.
        faint = false;
        faintThreshold = alphaThreshold;
        KnowRuns(runs, r);
    }

    /// <summary>
    /// True when the kept pieces can share this sprite's picture: unflipped, no faint pixels (whose alpha would
    /// show in another piece's box), and the boxes of the pieces at least one pixel apart, so no piece's box,
    /// nor the texels its edges blend with, holds a pixel of another.
    /// </summary>
    internal bool CanShare(IReadOnlyList<Piece> pieces, List<int> keep)
    {
        if (GetComponent<SpriteRenderer>() is { flipX: true } or { flipY: true } || HasFaintPixels()) return false;
        for (int a = 0; a < keep.Count; a++)
        {
            var p = pieces[keep[a]].Bounds;
            for (int b = a + 1; b < keep.Count; b++)
            {
                var q = pieces[keep[b]].Bounds;
                if (p.X <= q.X + q.Width && q.X <= p.X + p.Width && p.Y <= q.Y + q.Height && q.Y <= p.Y + p.Height) return false;
            }
        }
        return true;
    }

    private static AlphaBitmap CropRuns(AlphaBitmap src, ReadOnlySpan<PixelRun> runs, PixelRect r)
    {
        var alpha = new AlphaBitmap(r.Width, r.Height);
        foreach (var run in runs)
            Buffer.BlockCopy(src.Data, run.Y * src.Width + run.X0, alpha.Data, (run.Y - r.Y) * r.Width + run.X0 - r.X, run.X1 - run.X0);
        return alpha;
    }

    /// <summary>The picture now holds exactly these runs (in the source's pixels; <paramref name="r"/> is where this bitmap starts).</summary>
    private void KnowRuns(ReadOnlySpan<PixelRun> runs, PixelRect r)
    {
        var local = new PixelRun[runs.Length];
        int pixels = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            local[i] = new PixelRun(runs[i].Y - r.Y, runs[i].X0 - r.X, runs[i].X1 - r.X);
            pixels += runs[i].X1 - runs[i].X0;
        }
        KnowOnePiece(pixels);
        RebuildColliders(local);
    }

    /// <summary>
    /// Takes one piece's pixels into a new picture cropped to the piece, with the pivot moved so that
    /// every pixel stays where it was in the world. Flipped sprites keep the full size (a flip mirrors
    /// about the middle of the picture, which a crop would move).
    /// </summary>
    private PixelRect SetPiece(DestructibleSprite source, ReadOnlySpan<PixelRun> runs, PixelRect bounds, SpriteRenderer? sr)
    {
        AlphaBitmap srcAlpha = source.bitmap!;
        Texture2D srcTex = source.texture!;
        Sprite srcSprite = source.ownSprite!;
        int sw = srcAlpha.Width, sh = srcAlpha.Height, stw = srcTex.width;
        bool crop = sr is not { flipX: true } && sr is not { flipY: true };
        var r = crop ? bounds : new PixelRect(0, 0, sw, sh);
        var alpha = new AlphaBitmap(r.Width, r.Height);
        // Every byte is copied over below, so the buffer skips the zeroing.
        var rgba = GC.AllocateUninitializedArray<byte>(r.Width * r.Height * 4);
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(srcTex.pixels, ((source.texY + r.Y + y) * stw + source.texX + r.X) * 4, rgba, y * r.Width * 4, r.Width * 4);
        // The picture's alpha equals the bitmap's, so only the gaps between the piece's runs (other pieces,
        // or nothing) need clearing in the copy; the runs (ordered by row, then x) are copied into the new bitmap.
        int row = r.Y - 1, x = 0;
        foreach (var run in runs)
        {
            if (run.Y != row)
            {
                if (row >= r.Y) ClearAlpha(rgba, (row - r.Y) * r.Width + x, r.Width - x);
                for (int y = Math.Max(row + 1, r.Y); y < run.Y; y++) ClearAlpha(rgba, (y - r.Y) * r.Width, r.Width);
                row = run.Y;
                x = 0;
            }
            int x0 = run.X0 - r.X;
            ClearAlpha(rgba, (row - r.Y) * r.Width + x, x0 - x);
            Buffer.BlockCopy(srcAlpha.Data, run.Y * sw + run.X0, alpha.Data, (run.Y - r.Y) * r.Width + x0, run.X1 - run.X0);
            x = run.X1 - r.X;
        }
        if (row >= r.Y) ClearAlpha(rgba, (row - r.Y) * r.Width + x, r.Width - x);
        for (int y = Math.Max(row + 1, r.Y); y < r.Y + r.Height; y++) ClearAlpha(rgba, (y - r.Y) * r.Width, r.Width);
        var pivotPx = new Vector2(srcSprite.pivot.X * sw - r.X, srcSprite.pivot.Y * sh - (sh - r.Y - r.Height));
        Adopt(alpha, new Texture2D(r.Width, r.Height, rgba) { name = srcTex.name }, 0, 0, pivotPx / new Vector2(r.Width, r.Height), srcSprite.pixelsPerUnit, sr);
        faint = false; // the gaps between the runs were cleared
        faintThreshold = alphaThreshold;
        return r;
    }

    internal void ClearRuns(ReadOnlySpan<PixelRun> runs)
    {
        var px = texture!.pixels;
        int w = bitmap!.Width, tw = texture.width;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0;
        foreach (var run in runs)
        {
            Array.Clear(bitmap.Data, run.Y * w + run.X0, run.X1 - run.X0);
            ClearAlpha(px, (run.Y + texY) * tw + run.X0 + texX, run.X1 - run.X0);
            x0 = Math.Min(x0, run.X0); x1 = Math.Max(x1, run.X1);
            y0 = Math.Min(y0, run.Y); y1 = Math.Max(y1, run.Y + 1);
        }
        solidCount = -1;
        onePiece = false;
        if (x1 > x0) texture.Apply(x0 + texX, y0 + texY, x1 - x0, y1 - y0);
    }

    /// <summary>Sets the alpha of <paramref name="count"/> RGBA pixels from pixel <paramref name="first"/> on to 0.</summary>
    private static void ClearAlpha(byte[] rgba, int first, int count)
    {
        if (count <= 0) return;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(first * 4, count * 4));
        // Alpha is the last byte of each pixel: the high byte of a little-endian word.
        uint keep = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<uint>(keep);
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(words);
            for (int v = 0; v < vectors.Length; v++) vectors[v] &= mask;
            i = vectors.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < words.Length; i++) words[i] &= keep;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A copy takes its own pixels: from the picture on first use, or from the splitter.
        bitmap = null;
        texture = null;
        ownSprite = null;
        texX = texY = 0;
        faintThreshold = -1;
        failed = false;
        solidCount = -1;
        onePiece = false;
        awaitingPiece = DestructibleKit.Splitting;
    }
}

/// <summary>After a cut, breaks a destructible sprite into one object per separate piece.</summary>
public sealed class DestructibleSplitter : MonoBehaviour
{
    /// <summary>Where new pieces go; by default beside the cut object.</summary>
    public Transform? piecesParent;

    /// <summary>Pieces with fewer solid pixels than this vanish.</summary>
    public int minPixels = 30;

    internal void Split(DestructibleSprite ds)
    {
        var bitmap = ds.Alpha!;
        var finder = DestructibleKit.Finder;
        var pieces = finder.Find(bitmap, ds.alphaThreshold);
        var keep = new List<int>();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].PixelCount >= minPixels) keep.Add(i);
            else ds.ClearRuns(finder.RunsOf(pieces[i]));
        }
        if (keep.Count == 0)
        {
            Destroy(ds.gameObject);
            return;
        }
        if (keep.Count == 1)
        {
            ds.KnowOnePiece(pieces[keep[0]].PixelCount);
            ds.RebuildColliders(finder.RunsOf(pieces[keep[0]]).ToArray());
            return;
        }
        var go = ds.gameObject;
        var t = go.transform;
        // Pieces apart from each other keep showing through the cut sprite's picture: nothing is copied or uploaded.
        bool share = ds.CanShare(pieces, keep);
        var parent = piecesParent ? piecesParent : t.parent;
        // Plain loops: generic query code over engine types is not precompiled and costs the first split milliseconds.
        // (A list of vectors too: its code would be compiled at the first split.)
        var children = new List<Transform>(t.children.Count);
        var placed = new Vector2[t.children.Count];
        foreach (var c in t.children)
        {
            if (!c) continue;
            var p = c.position;
            placed[children.Count] = ds.WorldToPixel(new Vector2(p.X, p.Y));
            children.Add(c);
        }
        var objects = new List<GameObject> { go };
        for (int k = 1; k < keep.Count; k++)
        {
            GameObject copy;
            DestructibleKit.Splitting = true;
            try { copy = Instantiate(go, parent); }
            finally { DestructibleKit.Splitting = false; }
            copy.name = go.name;
            copy.transform.position = t.position;
            copy.transform.rotationZ = t.rotationZ;
            var ps = copy.transform.parent?.lossyScale ?? Vector3.One;
            var ls = t.lossyScale;
            copy.transform.localScale = new Vector3(ls.X / (ps.X == 0 ? 1 : ps.X), ls.Y / (ps.Y == 0 ? 1 : ps.Y), ls.Z / (ps.Z == 0 ? 1 : ps.Z));
            // Children are handed out below; drop the copies of them.
            foreach (var c in copy.transform.children.ToArray())
            {
                c.gameObject.SetActive(false);
                Destroy(c.gameObject);
            }
            var piece = copy.GetComponent<DestructibleSprite>()!;
            if (share) piece.SharePiece(ds, bitmap, finder.RunsOf(pieces[keep[k]]), pieces[keep[k]].Bounds);
            else piece.TakePiece(ds, finder.RunsOf(pieces[keep[k]]), pieces[keep[k]].Bounds);
            objects.Add(copy);
        }
        // Children (fixtures) go to the piece under them; off every piece they stay.
        for (int i = 0; i < children.Count; i++)
        {
            var px = placed[i];
            int piece = float.IsFinite(px.X) ? finder.PieceAt((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y)) : -1;
            int k = keep.IndexOf(piece);
            if (k > 0) children[i].SetParent(objects[k].transform, true);
        }
        // Like fixtures, an anchored joint (a rope's hinge on its hook) holds only the piece under its anchor:
        // every copy carries the joints of the original, and the pieces away from an anchor let go of it.
        for (int k = 0; k < objects.Count; k++)
            foreach (var j in objects[k].GetComponents<AnchoredJoint2D>())
            {
                var at = j.transform.TransformPoint(new Vector3(j.anchor, 0));
                var px = ds.WorldToPixel(new Vector2(at.X, at.Y));
                int piece = float.IsFinite(px.X) ? finder.PieceAt((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y)) : -1;
                if (keep.IndexOf(piece) == k) continue;
                j.enabled = false;
                Destroy(j);
            }
        // The cut object keeps the largest piece: cropped over the shared picture, or with the others cleared from its own.
        if (share)
        {
            ds.SharePiece(ds, bitmap, finder.RunsOf(pieces[keep[0]]), pieces[keep[0]].Bounds);
            return;
        }
        for (int k = 1; k < keep.Count; k++) ds.ClearRuns(finder.RunsOf(pieces[keep[k]]));
        ds.KnowOnePiece(pieces[keep[0]].PixelCount);
        ds.RebuildColliders(finder.RunsOf(pieces[keep[0]]).ToArray());
    }
}

/// <summary>
/// The kit's polygon collider: built from the destructible sprite's alpha (traced, simplified to a
/// few dozen corners, split into convex pieces) and rebuilt after every cut.
/// </summary>
public sealed class DestructibleCollider : Collider2D
{
    [NonSerialized] private bool reported;

    // Runs of the single piece the sprite holds, when the splitter already found them; used once.
    [NonSerialized] internal PixelRun[]? knownRuns;

    internal void Rebuild()
    {
        MarkGeometryDirty();
        if (registered) system?.SyncCollider(this);
    }

    internal override void BuildLocalGeometry(List<Erasewise.Engine.Physics.ShapeGeometry> into)
    {
        var ds = GetComponent<DestructibleSprite>();
        if (ds == null)
        {
            if (!reported) { Log.Error($"DestructibleCollider on {name} needs a DestructibleSprite"); reported = true; }
            return;
        }
        if (ds.awaitingPiece) return;
        var bm = ds.Alpha;
        if (bm == null) return;
        var polys = DestructibleKit.Polygons;
        polys.Clear();
        var known = knownRuns;
        knownRuns = null;
        if (known != null) DestructibleKit.Builder.Build(bm, ds.alphaThreshold, known, DestructibleKit.Settings, polys);
        else
        {
            var finder = DestructibleKit.ColliderFinder;
            foreach (var piece in finder.Find(bm, ds.alphaThreshold))
                DestructibleKit.Builder.Build(bm, ds.alphaThreshold, finder.RunsOf(piece), DestructibleKit.Settings, polys);
        }
        var map = ds.LocalMap();
        foreach (var poly in polys)
        {
            var pts = new Vector2[poly.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = map.Map(poly[i].X, poly[i].Y) + offset;
            into.Add(new Erasewise.Engine.Physics.PolygonGeometry(pts));
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        reported = false;
        knownRuns = null;
    }
}

/// <summary>Shared work buffers of the kit (main thread only).</summary>
internal static class DestructibleKit
{
    internal static readonly PieceFinder Finder = new();
    internal static readonly PieceFinder ColliderFinder = new();
    internal static readonly SplitCheck Check = new();
    internal static readonly OutlineBuilder Builder = new();
    internal static readonly OutlineSettings Settings = new();
    internal static readonly List<Vector2[]> Polygons = new();

    /// <summary>Set while the splitter copies an object, so the copy waits for its piece.</summary>
    internal static bool Splitting;
}

/// <summary>Cuts its disc into every destructible sprite it covers, at a world point (the brush's stamp).</summary>
public sealed class DestructibleStamp : MonoBehaviour
{
    public float radius = 0.3f;

    /// <summary>Layers of the sprites it cuts.</summary>
    public int layerMask = Physics2D.AllLayers;

    /// <summary>Returns true when some sprite lost pixels.</summary>
    public bool Stamp(Vector2 worldPoint)
    {
        if (!(radius > 0) || !float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Y)) return false;
        bool any = false;
        foreach (var ds in DestructibleSprite.Live.ToArray())
        {
            if (!ds || !ds.isActiveAndEnabled || (layerMask & (1 << (ds.gameObject.layer & 31))) == 0) continue;
            any |= ds.Cut(worldPoint, radius);
        }
        return any;
    }

    public bool Stamp(Vector3 worldPoint) => Stamp(new Vector2(worldPoint.X, worldPoint.Y));
}
