using System.Numerics;
using Erasewise.Engine.Destructible;
using Erasewise.Engine.Hosting;
using static Erasewise.Engine.Tests.Destructible.BitmapFixtures;

namespace Erasewise.Engine.Tests.Destructible;

/// <summary>What a cut may skip: the search for pieces when its disc cannot split one, and the upload of untouched pixels.</summary>
public class CutCostTests
{
    public static TheoryData<string, float, float, float, bool> Bites => new()
    {
        // name, centre x, centre y, radius, may split
        { "bite from the top edge", 20, 0, 5, false },
        { "hole in the middle", 20, 10, 4, false },
        { "through the bar", 20, 10, 12, true },
        { "outside the picture", 80, 80, 5, false },
    };

    [Theory]
    [MemberData(nameof(Bites))]
    public void Split_check_sees_a_split_in_the_window_of_the_disc(string name, float x, float y, float r, bool split)
    {
        var bm = Solid(40, 20);
        var rect = bm.ClearDisc(x, y, r, 127, out _);
        Assert.Equal(split, !rect.IsEmpty && new SplitCheck().MaySplit(bm, 127, rect));
        Assert.True(split || new PieceFinder().Find(bm, 127).Count <= 1, name);
    }

    [Fact]
    public void A_disc_that_closes_a_channel_or_cuts_off_an_island_in_its_window_may_split()
    {
        // The channel is open to the last row; the bite closes it from the left edge of the window.
        var channel = FromRows(
            "####.####",
            "####.####",
            "####.####",
            "#########",
            "#########");
        var rect = channel.ClearDisc(4.5f, 4f, 1.2f, 127, out _);
        Assert.True(new SplitCheck().MaySplit(channel, 127, rect));
        Assert.Equal(2, new PieceFinder().Find(channel, 127).Count);

        // An island left inside the window, joined to the rest only through the cleared pixels.
        var ring = Solid(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(15));
                if (d is > 3 and < 6) ring[x, y] = 0;
            }
        for (int y = 9; y <= 11; y++) ring[15, y] = 255; // the bridge from the island to the rest
        rect = ring.ClearDisc(15.5f, 10.5f, 0.6f, 127, out _);
        Assert.True(new SplitCheck().MaySplit(ring, 127, rect));
        Assert.Equal(2, new PieceFinder().Find(ring, 127).Count);
    }

    [Fact]
    public void Random_bites_the_check_lets_through_never_split_a_piece()
    {
        var rng = new Random(5);
        var finder = new PieceFinder();
        var check = new SplitCheck();
        int skipped = 0, trials = 0;
        for (int round = 0; round < 40; round++)
        {
            var bm = Solid(64, 24);
            for (int cut = 0; cut < 60 && finder.Find(bm, 127).Count == 1; cut++)
            {
                var rect = bm.ClearDisc(rng.NextSingle() * 64, rng.NextSingle() * 24, 1 + rng.NextSingle() * 5, 127, out int cleared);
                if (cleared == 0) continue;
                trials++;
                if (check.MaySplit(bm, 127, rect)) continue;
                skipped++;
                Assert.True(finder.Find(bm, 127).Count <= 1, $"round {round}, cut {cut}: the check missed a split");
            }
        }
        Assert.True(skipped > trials / 2, $"most bites of one piece cannot split it ({skipped} of {trials})");
    }

    [Fact]
    public void Bites_that_cannot_split_keep_the_pixel_count_and_the_collider_in_step_with_the_picture()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("plank");
        var tex = Texture2D.Solid(200, 40, Color.white);
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, 200, 40), new Vector2(0.5f, 0.5f), 50f);
        var ds = go.AddComponent<DestructibleSprite>();
        go.AddComponent<DestructibleSplitter>();
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var col = go.AddComponent<DestructibleCollider>();
        // A first cut splits nothing but lets the splitter learn the picture is one piece.
        ds.Cut(new Vector2(-2f, 0.4f), 0.1f);
        for (int i = 0; i < 12; i++)
        {
            ds.Cut(new Vector2(-1.5f + i * 0.25f, 0.4f), 0.15f);
            Assert.Equal(ds.Alpha!.CountAbove(ds.alphaThreshold), ds.SolidPixelCount);
        }
        // Points under the bites are free, the rest of the plank still collides.
        Assert.False(col.OverlapPoint(new Vector2(0f, 0.38f)));
        Assert.True(col.OverlapPoint(new Vector2(0f, -0.3f)));
        // A cut right through still splits.
        for (float y = -0.4f; y <= 0.4f; y += 0.1f) ds.Cut(new Vector2(1f, y), 0.08f);
        Assert.Equal(2, EngineObject.FindObjectsOfType<DestructibleSprite>().Count(d => d));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Split_pieces_get_cropped_pictures_whose_alpha_holds_their_own_pixels_only(bool antiDiagonal)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sheet");
        var tex = new Texture2D(60, 60);
        for (int y = 0; y < 60; y++) for (int x = 0; x < 60; x++) tex.SetPixel(x, y, new Color(x / 60f, y / 60f, 0.5f, 1));
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, 60, 60), new Vector2(0.5f, 0.5f), 10f);
        var ds = go.AddComponent<DestructibleSprite>();
        go.AddComponent<DestructibleSplitter>();
        go.AddComponent<DestructibleCollider>();
        // A diagonal channel corner to corner: the two triangles' boxes overlap, so each crop holds pixels of the other.
        for (int i = -2; i <= 62; i += 2) ds.Cut(ds.PixelToWorld(new Vector2(antiDiagonal ? 60 - i : i, i)), 0.35f);
        var pieces = EngineObject.FindObjectsOfType<DestructibleSprite>().Where(d => d).ToList();
        Assert.Equal(2, pieces.Count);
        foreach (var p in pieces)
        {
            var bm = p.Alpha!;
            var pic = p.sprite!.texture;
            Assert.Single(new PieceFinder().Find(bm, 127));
            for (int y = 0; y < bm.Height; y++)
                for (int x = 0; x < bm.Width; x++)
                {
                    Assert.Equal(bm[x, y], pic.GetAlpha(x, y));
                    if (bm[x, y] == 0) continue;
                    // A kept pixel shows the colour it had, at the same place in the world.
                    var src = ds.WorldToPixel(p.PixelToWorld(new Vector2(x + 0.5f, y + 0.5f)));
                    Assert.Equal((int)src.X, (int)MathF.Round(pic.GetPixel(x, y).r * 60f));
                }
        }
        Assert.Contains(pieces, p => p.Alpha!.Width < 60);
    }

    public static TheoryData<string, int, bool, bool, bool> Layouts => new()
    {
        // name, gap between the blocks' boxes, a faint pixel, flipped, pieces share the picture
        { "apart", 1, false, false, true },
        { "far apart", 6, false, false, true },
        { "corner to corner", 0, false, false, false },
        { "apart, with a faint pixel", 3, true, false, false },
        { "apart, flipped", 3, false, true, false },
    };

    /// <summary>
    /// A 40 x 24 picture of two blocks (the left one 16 x 10 at the top, the right one below it and
    /// <paramref name="gap"/> px to the right of its box), each pixel coloured by where it is.
    /// </summary>
    private static (DestructibleSprite ds, Texture2D source) Blocks(int gap, bool faint, bool flip)
    {
        var tex = new Texture2D(40, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 40; x++)
            {
                bool left = x < 16 && y < 10, right = x >= 16 + gap && x < 36 && y >= 10 + gap && y < 22;
                tex.SetPixel(x, y, new Color(x / 40f, y / 24f, 0.5f, left || right ? 1 : 0));
            }
        if (faint) tex.SetPixel(38, 1, new Color(1, 1, 1, 0.2f));
        var go = new GameObject("blocks");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 40, 24), new Vector2(0.5f, 0.5f), 10f);
        sr.flipX = flip;
        var ds = go.AddComponent<DestructibleSprite>();
        go.AddComponent<DestructibleSplitter>().minPixels = 5;
        go.AddComponent<DestructibleCollider>();
        return (ds, tex);
    }

    private static int CountBitten(Dictionary<(int, int), Color> before, List<DestructibleSprite> pieces)
    {
        var after = Shown(pieces);
        return before.Count(kv => kv.Value.a == 1 && !after.ContainsKey(kv.Key));
    }

    /// <summary>What each pixel shows: world point of its centre, rounded to a tenth of a pixel, to its colour.</summary>
    private static Dictionary<(int, int), Color> Shown(IEnumerable<DestructibleSprite> pieces)
    {
        var shown = new Dictionary<(int, int), Color>();
        foreach (var p in pieces)
        {
            var bm = p.Alpha!;
            var sp = p.sprite!;
            int tx = (int)sp.rect.x, ty = sp.texture.height - (int)sp.rect.y - (int)sp.rect.height;
            for (int y = 0; y < bm.Height; y++)
                for (int x = 0; x < bm.Width; x++)
                {
                    var c = sp.texture.GetPixel(tx + x, ty + y);
                    Assert.Equal(bm[x, y], (byte)MathF.Round(c.a * 255)); // the picture shows the bitmap, nothing more
                    if (c.a == 0) continue;
                    var w = p.PixelToWorld(new Vector2(x + 0.5f, y + 0.5f)) * 100;
                    Assert.True(shown.TryAdd(((int)MathF.Round(w.X), (int)MathF.Round(w.Y)), c), $"{p.name}: two pieces show ({x},{y})");
                }
        }
        return shown;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_apart_share_the_cut_picture_and_show_what_it_showed(string name, int gap, bool faint, bool flip, bool share)
    {
        using var host = new HeadlessHost();
        var (ds, _) = Blocks(gap, faint, flip);
        var before = Shown(new[] { ds });
        var tex = ds.sprite!.texture;
        int version = tex.version;
        tex.MarkUploaded();
        // A bite out of the right block: the first cut looks for pieces and finds the two blocks.
        var bite = ds.PixelToWorld(new Vector2(30.5f, 20.5f));
        Assert.True(ds.Cut(bite, 0.15f));
        var pieces = EngineObject.FindObjectsOfType<DestructibleSprite>().Where(d => d).ToList();
        Assert.Equal(2, pieces.Count);
        Assert.Equal(share, ReferenceEquals(pieces[0].sprite!.texture, pieces[1].sprite!.texture));
        // Sharing crops the cut object too; otherwise it keeps its picture with the other piece cleared from it
        // (and flipped pieces are never cropped: a flip mirrors about the middle of the picture).
        Assert.Equal(share ? 2 : flip ? 0 : 1, pieces.Count(p => p.Alpha!.Width < 40 && p.Alpha.Height < 24));
        var after = Shown(pieces);
        Assert.All(pieces, p => Assert.Equal(p.Alpha!.CountAbove(127), p.SolidPixelCount));
        Assert.Equal(before.Count, pieces.Sum(p => p.SolidPixelCount) + (faint ? 1 : 0) + CountBitten(before, pieces));
        // Every pixel still shows where and as it did, but the bitten ones.
        int bitten = 0;
        foreach (var (at, c) in before)
        {
            if (after.TryGetValue(at, out var now)) Assert.Equal(c, now);
            else
            {
                Assert.True(c.a == 1, $"{name}: a faint pixel is gone");
                bitten++;
            }
        }
        Assert.Equal(before.Count - bitten, after.Count);
        Assert.InRange(bitten, 1, 12);
        if (!share) return;
        // Shared: the split redrew nothing but the bite, so the window uploads only that.
        Assert.True(tex.ChangedSince(version, out var r));
        Assert.True(r.X <= 30 && r.Y <= 20 && r.X + r.Width > 30 && r.Y + r.Height > 20 && r.Width <= 4 && r.Height <= 4, $"changed {r}");
        // A later bite of the right block, at the corner of its box next to the other, changes only its own part of the picture.
        var rightBlock = pieces.Single(p => p.PixelToWorld(Vector2.Zero).X > -1.5f);
        var other = pieces.Single(p => p != rightBlock);
        var otherBefore = Shown(new[] { other });
        tex.MarkUploaded();
        version = tex.version;
        Assert.True(rightBlock.Cut(rightBlock.PixelToWorld(new Vector2(0.5f, 0.5f)), 0.25f));
        Assert.Equal(otherBefore, Shown(new[] { other }));
        Shown(new[] { rightBlock }); // the bite shows in the picture
        Assert.True(tex.ChangedSince(version, out r));
        var box = rightBlock.sprite!.rect;
        int top = tex.height - (int)box.y - (int)box.height;
        Assert.True(r.X >= box.x && r.X + r.Width <= box.x + box.width && r.Y >= top && r.Y + r.Height <= top + box.height, $"changed {r} outside {box}");
        // A diagonal cut through the right block: boxes that overlap take copies of the shared picture.
        var stamp = new GameObject("stamp").AddComponent<DestructibleStamp>();
        stamp.radius = 0.12f;
        var (w, h) = (rightBlock.Alpha!.Width, rightBlock.Alpha.Height);
        var (from, to) = (rightBlock.PixelToWorld(Vector2.Zero), rightBlock.PixelToWorld(new Vector2(w, h)));
        for (int i = 0; i <= 20; i++) stamp.Stamp(Vector2.Lerp(from, to, i / 20f));
        var last = EngineObject.FindObjectsOfType<DestructibleSprite>().Where(d => d).ToList();
        Assert.Equal(3, last.Count);
        foreach (var (at, c) in Shown(last)) Assert.Equal(before[at], c);
    }

    [Fact]
    public void A_cut_marks_only_its_disc_changed_and_a_texture_counts_changes_from_its_last_upload()
    {
        var t = new Texture2D(100, 50);
        t.MarkUploaded();
        t.Apply(10, 5, 4, 4);
        t.Apply(30, 20, 2, 3);
        Assert.True(t.ChangedSince(t.version - 2, out var r));
        Assert.Equal((10, 5, 22, 18), r);
        Assert.False(t.ChangedSince(t.version - 3, out _)); // an older copy must take it all
        t.MarkUploaded();
        Assert.False(t.ChangedSince(t.version, out _));
        t.Apply(98, 48, 10, 10); // clipped to the picture
        Assert.True(t.ChangedSince(t.version - 1, out r));
        Assert.Equal((98, 48, 2, 2), r);
        t.Apply();
        Assert.True(t.ChangedSince(t.version - 2, out r));
        Assert.Equal((0, 0, 100, 50), r);
    }
}
