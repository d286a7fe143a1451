/*
 * Checks what is left of a sprite once parts of it are erased: its pixels, colliders, bodies,
 * hinges, children and trigger messages. Most tests build a plank under a container with Plank,
 * erase a disc through DestructibleSprite.Cut or a DestructibleStamp, and then gather the
 * survivors with Pieces. The search starts at the container because the plank itself may be
 * destroyed or end up as one piece among several. A HeadlessHost is opened before the first object
 * is made and disposed when the test ends; the tests run frames and read logged errors through it.
 */
using System.Numerics;
using Erasewise.Engine.Destructible;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Tests.Physics;

namespace Erasewise.Engine.Tests.Destructible;

public class DestructibleSpriteTests
{
    /// <summary>
    /// Pixels per world unit. It ties the two scales used below together: a cut of radius 0.5 units
    /// is 25 px, and the plank's 40 px are 0.8 units.
    /// </summary>
    private const float Ppu = 50f;

    /// <summary>A 200 x 40 px plank (4 x 0.8 units) under a container, with the kit's parts.</summary>
    private static (GameObject container, GameObject plank) Plank(Vector2 at, RigidbodyType2D? body = null, bool trigger = false)
        => Plank(at, out _, body, trigger);

    /// <summary>
    /// Hands back the source texture as well, so that a test can show that cutting leaves it alone.
    /// With body left null no Rigidbody2D is added; otherwise the body goes on before the collider.
    /// </summary>
    private static (GameObject container, GameObject plank) Plank(Vector2 at, out Texture2D picture, RigidbodyType2D? body = null, bool trigger = false)
    {
        var container = new GameObject("objContain");
        var plank = new GameObject("plank");
        plank.transform.SetParent(container.transform, false);
        plank.transform.position = new Vector3(at, 0);
        var tex = picture = Texture2D.Solid(200, 40, Color.white);
        plank.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, 200, 40), new Vector2(0.5f, 0.5f), Ppu);
        plank.AddComponent<DestructibleSprite>();
        plank.AddComponent<DestructibleSplitter>();
        if (body is { } b) plank.AddComponent<Rigidbody2D>().bodyType = b;
        plank.AddComponent<DestructibleCollider>().isTrigger = trigger;
        return (container, plank);
    }

    /// <summary>
    /// The filter uses the engine's conversion to bool, which drops components that have been
    /// destroyed. The list is a snapshot, so call this again after each further cut.
    /// </summary>
    private static List<DestructibleSprite> Pieces(GameObject container)
        => container.GetComponentsInChildren<DestructibleSprite>().Where(d => d).ToList();

    /// <summary>
    /// Every pixel of a piece that lies deeper than the outline error is inside that piece's collider,
    /// and no point inside the collider is farther than the error from one of the piece's pixels.
    /// </summary>
    private static void AssertCollidersMatchPixels(IEnumerable<DestructibleSprite> pieces)
    {
        // The allowed error comes from default OutlineSettings, so the check follows that default.
        // The search reaches two pixels past the rounded-up error: an error of 1.5 would give a
        // reach of 4.
        float err = new OutlineSettings().MaxError;
        int reach = (int)MathF.Ceiling(err) + 2;
        foreach (var ds in pieces)
        {
            var bm = ds.Alpha!;
            var col = ds.GetComponent<DestructibleCollider>()!;
            // The loops below also ask for pixels beyond the bitmap's borders, so this relies on
            // IsSolid accepting such coordinates and calling them clear.
            bool Solid(int x, int y) => bm.IsSolid(x, y, ds.alphaThreshold);
            for (int y = 0; y < bm.Height; y += 3)
                for (int x = 0; x < bm.Width; x += 3)
                {
                    // Slightly off the pixel centre: centres can fall exactly on an edge shared by two pieces.
                    var world = ds.PixelToWorld(new Vector2(x + 0.5137f, y + 0.5071f));
                    // Deep means that the whole square of pixels within reach is solid, so even an
                    // outline that strays by the full error cannot exclude this sample. The loops
                    // stop at the first clear pixel.
                    bool deep = true;
                    for (int dy = -reach; dy <= reach && deep; dy++)
                        for (int dx = -reach; dx <= reach && deep; dx++)
                            deep = Solid(x + dx, y + dy);
                    if (deep) Assert.True(col.OverlapPoint(world), $"{ds.name}: pixel ({x},{y}) has no collider");
                    // A sample near the outline may fall on either side of it, so being outside
                    // the collider is no failure here.
                    if (!col.OverlapPoint(world))
                        continue;
                    // Inside the collider: some pixel of this piece within the error.
                    bool near = false;
                    // Distance is measured between the nearest sides of two pixel cells, which is
                    // one less than their offset on each axis and not below zero. An offset of (3,
                    // 1) gives 2 and 0, so 4 is compared with the squared error; the small
                    // addition absorbs rounding.
                    for (int dy = -reach; dy <= reach && !near; dy++)
                        for (int dx = -reach; dx <= reach && !near; dx++)
                            near = Solid(x + dx, y + dy) && MathF.Max(0, MathF.Abs(dx) - 1) * MathF.Max(0, MathF.Abs(dx) - 1) + MathF.Max(0, MathF.Abs(dy) - 1) * MathF.Max(0, MathF.Abs(dy) - 1) <= err * err + 1e-3f;
                    Assert.True(near, $"{ds.name}: collider at pixel ({x},{y}) where no pixel is");
                }
        }
    }

    /// <summary>
    /// Each row is x, y, width and height of a rectangle on a 6 x 5 picture.
    /// </summary>
    public static TheoryData<int, int, int, int> SpriteRects => new()
    {
        { 0, 0, 6, 5 },   // the whole picture
        { 1, 1, 3, 2 },   // a part inside it
        { 4, 3, 4, 4 },   // over the right and top edges
        { -2, -1, 4, 3 }, // over the left and bottom edges
        { 7, 0, 2, 2 },   // wholly outside
    };

    // The destructible copy of a sprite's rectangle (y up from the picture's bottom, rows stored from the top):
    // what lies in the picture is copied pixel for pixel with its alpha, what lies outside is clear.
    [Theory, MemberData(nameof(SpriteRects))]
    public void The_destructible_copy_holds_the_sprites_rectangle_of_the_picture(int rx, int ry, int rw, int rh)
    {
        using var host = new HeadlessHost();
        const int tw = 6, th = 5;
        var rgba = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                // Each pixel gets its own colour, so a shifted or flipped copy shows up. Alpha
                // runs from 1 at (0, 0) to 55 at (5, 4) and is never 0, which leaves 0 to mean
                // outside the picture.
                int i = (y * tw + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, 7, (byte)(10 * x + y + 1));
            }
        var go = new GameObject("picture");
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(tw, th, rgba), new Rect(rx, ry, rw, rh), new Vector2(0.5f, 0.5f), Ppu);
        var ds = go.AddComponent<DestructibleSprite>();
        var alpha = ds.Alpha!;
        var copy = ds.sprite!.texture;
        Assert.Equal((rw, rh), (alpha.Width, alpha.Height));
        // Turns the rectangle's bottom-up y into a stored row counted from the top. For the
        // rectangle (1, 1, 3, 2) it is 5 - 1 - 2 = 2; for (4, 3, 4, 4) it is -2, so the first two
        // rows of the copy lie above the picture.
        int top = th - ry - rh;
        for (int y = 0; y < rh; y++)
            for (int x = 0; x < rw; x++)
            {
                int sx = rx + x, sy = top + y;
                bool inside = sx >= 0 && sx < tw && sy >= 0 && sy < th;
                // Outside the picture all four bytes must be zero, colour as well as alpha.
                byte[] want = inside ? rgba[((sy * tw + sx) * 4)..((sy * tw + sx) * 4 + 4)] : new byte[4];
                Assert.Equal(want, copy.pixels[((y * rw + x) * 4)..((y * rw + x) * 4 + 4)]);
                Assert.Equal(want[3], alpha[x, y]);
            }
    }

    /// <summary>
    /// The disc has a radius of 25 px and the plank is only 20 px high on either side of its
    /// centre, so the cut goes right through. At the plank's top and bottom edges the gap is still
    /// 15 px wide to each side, since 25² - 20² = 15².
    /// </summary>
    [Fact]
    public void Cut_through_the_middle_gives_two_pieces_whose_colliders_cover_their_pixels()
    {
        using var host = new HeadlessHost();
        var (container, _) = Plank(new Vector2(1, 2), out var original);
        var stamp = new GameObject("stamp").AddComponent<DestructibleStamp>();
        stamp.radius = 0.5f;
        Assert.True(stamp.Stamp(new Vector2(1, 2)));
        var pieces = Pieces(container);
        Assert.Equal(2, pieces.Count);
        // Pieces must end up side by side under the container, not nested in one another.
        Assert.All(pieces, p => Assert.Same(container.transform, p.transform.parent));
        AssertCollidersMatchPixels(pieces);
        // Sample points: each arm inside one piece only, the gap and the outside in none.
        var left = Physics2D.OverlapPoint(new Vector2(0, 2));
        var right = Physics2D.OverlapPoint(new Vector2(2, 2));
        Assert.NotNull(left);
        Assert.NotNull(right);
        // Two different colliders prove a real split; one collider with two separate outlines
        // would give the same object for both points.
        Assert.NotSame(left, right);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 2)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.3f, 2.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2.6f)));
        // Both pieces keep the plank's world placement (each is cropped to its own pixels):
        // the plank's top-left corner is (-1, 2.4) and its top-right corner (3, 2.4).
        var leftPiece = pieces.Single(p => p.PixelToWorld(Vector2.Zero).X < 0);
        // The left piece's bitmap starts at x = -1 and the right one's at about 1.3, so the sign
        // of the first corner tells them apart.
        var rightPiece = pieces.Single(p => p != leftPiece);
        AssertNear(new Vector2(-1, 2.4f), leftPiece.PixelToWorld(Vector2.Zero));
        // PixelToWorld takes pixel edges here, so x = Width is the right border of the last
        // column.
        AssertNear(new Vector2(3, 2.4f), rightPiece.PixelToWorld(new Vector2(rightPiece.Alpha!.Width, 0)));
        // The pieces lie apart, so both are cropped to their own pixels over the one picture the cut made.
        Assert.All(pieces, p => Assert.True(p.Alpha!.Width < 100));
        Assert.Same(leftPiece.sprite!.texture, rightPiece.sprite!.texture);
        // The cut shows in the destructible picture, not in the sprite's own.
        var edge = leftPiece.WorldToPixel(new Vector2(0.55f, 2));
        // The point (0.55, 2) is 0.45 from the cut's centre, so it is erased. It still lies within
        // the left piece's bitmap, which reaches to about x = 0.7 along the plank's edges.
        Assert.Equal(0, AlphaShown(leftPiece, (int)edge.X, (int)edge.Y));
        Assert.Equal(255, AlphaShown(leftPiece, 5, 5));
        Assert.NotSame(original, leftPiece.sprite!.texture);
        Assert.Equal(255, original.GetAlpha(100, 20));
        // The plank had 200 x 40 = 8000 pixels. What remains plus what the disc took must add up
        // to that, so the split neither loses a pixel nor gives one to both pieces.
        Assert.Equal(8000, pieces.Sum(p => p.SolidPixelCount) + CountCut(25));
        Assert.Empty(host.Errors);
    }

    /// <summary>The alpha the piece's sprite shows at a pixel of its bitmap (rows from the top).</summary>
    internal static byte AlphaShown(DestructibleSprite ds, int x, int y)
    {
        var sp = ds.sprite!;
        // The sprite's rectangle counts y from the bottom while GetAlpha counts rows from the top.
        // In a texture 40 high, a rectangle at y = 10 with height 20 has its first row at 40 - 10
        // - 20 = 10.
        return sp.texture.GetAlpha((int)sp.rect.x + x, sp.texture.height - (int)sp.rect.y - (int)sp.rect.height + y);
    }

    /// <summary>
    /// The tolerance is in world units; at 50 px per unit it is 0.005 px.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Pixels of a plank column band 40 px high removed by a disc of radius r px centred on it.
    private static int CountCut(float r)
    {
        // Counts by running the bitmap's own disc erase on a fresh plank, not by an area formula,
        // so that the rounding at the rim agrees with the real cut.
        var bm = BitmapFixtures.Solid(200, 40);
        bm.ClearDisc(100, 20, r, 127, out int cleared);
        return cleared;
    }

    [Fact]
    public void Cut_at_the_edge_leaves_one_piece_and_a_cut_outside_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (container, plank) = Plank(Vector2.Zero);
        var ds = plank.GetComponent<DestructibleSprite>()!;
        // (2, 0.4) is the plank's top right corner, so the disc removes only a corner and cannot
        // split it.
        Assert.True(ds.Cut(new Vector2(2, 0.4f), 0.3f));
        Assert.Single(Pieces(container));
        Assert.True(ds.SolidPixelCount < 8000);
        // The texture's version stands for any write to the picture. A cut that misses and a cut
        // of radius 0 must both return false and leave it unchanged.
        var version = ds.sprite!.texture.version;
        Assert.False(ds.Cut(new Vector2(10, 10), 0.3f));
        Assert.False(ds.Cut(new Vector2(0, 0), 0f));
        Assert.Equal(version, ds.sprite.texture.version);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Repeated_cuts_never_leave_a_collider_where_no_pixel_is()
    {
        using var host = new HeadlessHost();
        var (container, _) = Plank(Vector2.Zero, RigidbodyType2D.Static);
        // The fixed seed gives the same thirty bites on each run. Radius, x and y are drawn in
        // that order, so an added draw would change the bites after it.
        var rng = new Random(11);
        var stamp = new GameObject("stamp").AddComponent<DestructibleStamp>();
        for (int i = 0; i < 30; i++)
        {
            stamp.radius = 0.05f + (float)rng.NextDouble() * 0.25f;
            // Centres range over ±2.2 by ±0.5 units, slightly beyond the plank's ±2 by ±0.4, so
            // bites can also hang over an edge.
            stamp.Stamp(new Vector2(-2.2f + (float)rng.NextDouble() * 4.4f, -0.5f + (float)rng.NextDouble()));
            host.RunFrames(1);
            AssertCollidersMatchPixels(Pieces(container));
        }
        Assert.True(Pieces(container).Count >= 2, "thirty bites split the plank");
        // No minPixels is set in this test, so the splitter's default has to remove anything under
        // 30 pixels.
        Assert.All(Pieces(container), p => Assert.True(p.SolidPixelCount >= 30));
    }

    [Fact]
    public void Slivers_below_the_minimum_vanish_and_a_fully_erased_sprite_is_destroyed()
    {
        using var host = new HeadlessHost();
        var (container, plank) = Plank(Vector2.Zero);
        plank.GetComponent<DestructibleSplitter>()!.minPixels = 200;
        var ds = plank.GetComponent<DestructibleSprite>()!;
        // Cut off the last 4 columns (4 x 40 = 160 px < 200): the sliver goes, one piece stays.
        for (float y = -0.4f; y <= 0.4f; y += 0.1f) ds.Cut(new Vector2(1.86f, y), 0.06f);
        Assert.Single(Pieces(container));
        var bm = ds.Alpha!;
        for (int y = 0; y < 40; y++) Assert.False(bm.IsSolid(199, y, 127));
        var stamp = new GameObject("stamp").AddComponent<DestructibleStamp>();
        // The plank's corners are about 2.04 units from its centre, so a radius of 3 erases all of
        // it.
        stamp.radius = 3f;
        stamp.Stamp(Vector2.Zero);
        Assert.Empty(Pieces(container));
        // The variable still holds a reference; the comparison is true because the engine's ==
        // treats a destroyed object as null.
        Assert.True(plank == null);
    }

    [Fact]
    public void Children_go_to_the_piece_under_them_keeping_their_world_place()
    {
        using var host = new HeadlessHost();
        var (container, plank) = Plank(Vector2.Zero);
        var leftFix = new GameObject("left fixture");
        leftFix.transform.SetParent(plank.transform, false);
        // Set as a world position after parenting, so it can be compared directly with the place
        // the child has after the cut.
        leftFix.transform.position = new Vector3(-1.5f, 0, 0);
        leftFix.AddComponent<Fixture>();
        var rightFix = new GameObject("right fixture");
        rightFix.transform.SetParent(plank.transform, false);
        rightFix.transform.position = new Vector3(1.2f, 0.1f, 0);
        rightFix.AddComponent<Fixture>();
        plank.GetComponent<DestructibleSprite>()!.Cut(new Vector2(0, 0), 0.5f);
        var pieces = Pieces(container);
        Assert.Equal(2, pieces.Count);
        // Picks the piece that has a solid pixel under the left fixture, which is the rule the
        // children themselves are expected to follow.
        var leftPiece = pieces.Single(p => p.WorldToPixel(new Vector2(-1.5f, 0)) is var px && p.Alpha!.IsSolid((int)px.X, (int)px.Y, 127));
        var rightPiece = pieces.Single(p => p != leftPiece);
        Assert.Same(leftPiece.transform, leftFix.transform.parent);
        Assert.Same(rightPiece.transform, rightFix.transform.parent);
        Assert.Equal(new Vector3(1.2f, 0.1f, 0), rightFix.transform.position);
        Assert.Single(rightPiece.GetComponentsInChildren<Fixture>());
        Assert.Single(leftPiece.GetComponentsInChildren<Fixture>());
        // Counted again over the whole container after two frames, so that a duplicate removed
        // late does not count but one that stays does.
        host.RunFrames(2);
        Assert.Equal(2, container.GetComponentsInChildren<Fixture>().Length); // copies of children are gone
    }

    [Fact]
    public void A_rope_hung_at_both_ends_and_cut_hangs_each_half_from_its_own_hook()
    {
        using var host = new HeadlessHost();
        var (container, rope) = Plank(new Vector2(0, 3), RigidbodyType2D.Dynamic);
        // The rope is centred at x = 0 without rotation, so each x serves both as the hook's world
        // position and as the hinge's local anchor. The joints therefore start without any
        // stretch.
        var hooks = new[] { -1.9f, 1.9f }.Select(x =>
        {
            var hook = new GameObject("hook");
            hook.transform.position = new Vector3(x, 3, 0);
            hook.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
            var hinge = rope.AddComponent<HingeJoint2D>();
            hinge.anchor = new Vector2(x, 0);
            hinge.connectedBody = hook.GetComponent<Rigidbody2D>();
            return hook;
        }).ToList();
        host.RunSeconds(0.5f);
        Assert.InRange(rope.transform.position.Y, 2.95f, 3.05f); // held at both ends, it stays up

        // Off centre on purpose of the numbers alone: the gap runs from -0.2 to 0.8 at mid height,
        // well clear of both hooks.
        rope.GetComponent<DestructibleSprite>()!.Cut(new Vector2(0.3f, 3), 0.5f);
        var pieces = Pieces(container);
        Assert.Equal(2, pieces.Count);
        // A point a unit in from each hook, on its half: it swings down (the lowest it reaches over two seconds).
        var lowest = pieces.ToDictionary(p => p, _ => float.MaxValue);
        for (int f = 0; f < 120; f++)
        {
            host.RunFrames(1);
            foreach (var p in pieces)
            {
                var h = p.GetComponent<HingeJoint2D>();
                if (h == null) continue;
                // Steps one unit from the anchor towards the rope's middle: an anchor at -1.9
                // gives -0.9, and one at 1.9 gives 0.9.
                var point = p.transform.TransformPoint(new Vector3(h.anchor.X - MathF.Sign(h.anchor.X), 0, 0));
                lowest[p] = MathF.Min(lowest[p], point.Y);
            }
        }
        foreach (var p in pieces)
        {
            // Each half keeps the one hinge under its own pixels and hangs from that hook.
            var hinge = Assert.Single(p.GetComponents<HingeJoint2D>());
            var hook = hinge.connectedBody!.transform.position;
            var anchor = p.transform.TransformPoint(new Vector3(hinge.anchor, 0));
            Assert.True(Vector3.Distance(anchor, hook) < 0.05f, $"{p.name} came off its hook: {anchor} vs {hook}");
            // The point starts level with the hook at y = 3 and hangs at y = 2 when the half is
            // upright, so 2.2 asks for most of the swing.
            Assert.True(lowest[p] < 2.2f, $"{p.name} did not swing down: lowest {lowest[p]}");
        }
    }

    [Fact]
    public void Dynamic_plank_split_in_two_falls_as_two_bodies()
    {
        using var host = new HeadlessHost();
        var (container, plank) = Plank(new Vector2(0, 3), RigidbodyType2D.Dynamic);
        // Without gravity the plank stays at y = 3 during the first frames, so the cut meets its
        // centre. Gravity is switched on for each piece afterwards.
        plank.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        host.RunFrames(2);
        plank.GetComponent<DestructibleSprite>()!.Cut(new Vector2(0, 3), 0.5f);
        var pieces = Pieces(container);
        Assert.Equal(2, pieces.Count);
        foreach (var p in pieces)
        {
            var rb = p.GetComponent<Rigidbody2D>()!;
            rb.gravityScale = 1;
        }
        host.RunSeconds(0.5f);
        Assert.All(pieces, p => Assert.True(p.transform.position.Y < 2.5f, $"{p.name} at {p.transform.position}"));
        // Each collider must belong to its own piece's body, or the two halves would move as one.
        Assert.All(pieces, p => Assert.Same(p.GetComponent<Rigidbody2D>(), p.GetComponent<DestructibleCollider>()!.attachedRigidbody));
    }

    [Fact]
    public void Holding_zone_cut_away_around_a_body_reports_trigger_exit()
    {
        using var host = new HeadlessHost();
        // The ball has to rest where it is placed; if it fell out of the zone, an exit would be
        // reported without any cut.
        Physics2D.gravity = Vector2.Zero;
        var (_, zone) = Plank(Vector2.Zero, trigger: true);
        zone.tag = "ObjectDel";
        var ball = PhysicsScene.Ball("movable", new Vector2(1, 0), 0.1f);
        var rec = ball.AddComponent<HookRecorder>();
        host.RunFrames(3);
        Assert.Equal(new[] { "trigger enter plank" }, rec.Lines);
        // A bite elsewhere re-cuts the zone but it still holds the ball: no exit.
        zone.GetComponent<DestructibleSprite>()!.Cut(new Vector2(-1.5f, 0.4f), 0.2f);
        host.RunFrames(3);
        Assert.Equal(new[] { "trigger enter plank" }, rec.Lines);
        // The radius 0.45 exceeds the plank's half height of 0.4, so the zone is cut right through
        // around the ball. Exactly one exit is expected although the zone is now in two parts.
        zone.GetComponent<DestructibleSprite>()!.Cut(new Vector2(1, 0), 0.45f);
        host.RunFrames(3);
        Assert.Equal(new[] { "trigger enter plank", "trigger exit plank" }, rec.Lines);
    }

    [Fact]
    public void Sprite_without_a_picture_logs_an_error_and_cuts_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("blank");
        go.AddComponent<SpriteRenderer>();
        var ds = go.AddComponent<DestructibleSprite>();
        go.AddComponent<DestructibleCollider>();
        Assert.False(ds.Cut(Vector2.Zero, 1));
        Assert.Null(ds.Alpha);
        host.RunFrames(2);
        // One error in all, although a cut was tried, two components depend on the picture and two
        // frames ran.
        Assert.Single(host.Errors);
        // A collider with no DestructibleSprite beside it must add one error of its own, which
        // brings the total to two.
        var bare = new GameObject("bare").AddComponent<DestructibleCollider>();
        host.RunFrames(2);
        Assert.Equal(2, host.Errors.Count());
        GC.KeepAlive(bare);
    }
}
