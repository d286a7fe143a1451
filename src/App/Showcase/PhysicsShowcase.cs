/*
 * Builds a scene from a static plank, a ball, a cup and an invisible cursor object, then leaves
 * the rest to two components. StrokeCutter turns pointer drags, or its own timed strokes, into
 * stamps along a line; after a stamp that cuts, it looks through the pieces under the container
 * and makes those without a Fixture dynamic. CupTrigger waits for the object named "ball" and
 * recolours the cup. The container, the cup parts and the object names set in Build are what tie
 * these steps together.
 */
using System.Numerics;
using Erasewise.Engine;

namespace Erasewise.App.Showcase;

/// <summary>
/// A physics test scene: drag across the plank to cut it. The plank is held at both ends; a part cut
/// loose from both falls, and the ball riding on it drops into the cup, whose trigger lights it up.
/// Left alone for two seconds, the scene makes the two cuts by itself.
/// </summary>
public static class PhysicsShowcase
{
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Physics", Build);

    public static void Build()
    {
        var cam = Camera.CreateMain(new Color(0.16f, 0.2f, 0.28f, 1), orthographicSize: 5f);

        Block("floor", new Vector2(0, -4.8f), new Vector2(5.6f, 0.3f), new Color(0.35f, 0.38f, 0.42f, 1));

        var container = new GameObject("pieces");
        var plank = new GameObject("plank");
        plank.transform.SetParent(container.transform, false);
        plank.transform.position = new Vector3(0, 1.5f, 0);
        // 400 by 50 pixels at 100 per unit gives a plank 4 by 0.5 units, so around y 1.5 its top
        // lies at 1.75. The positions of the ball, fixtures and timed cuts all depend on this
        // size.
        plank.AddComponent<SpriteRenderer>().sprite = Sprite.Create(WoodTexture(400, 50), new Rect(0, 0, 400, 50), new Vector2(0.5f, 0.5f), 100f);
        plank.AddComponent<DestructibleSprite>();
        plank.AddComponent<DestructibleSplitter>().minPixels = 40;
        plank.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        plank.AddComponent<DestructibleCollider>();
        // The fixtures sit 0.2 units in from each end as children of the plank. They mark the part
        // that must stay up, so a piece keeps its place as long as it still holds one of them.
        foreach (float x in new[] { -1.8f, 1.8f })
        {
            var holder = new GameObject("fixture");
            holder.transform.SetParent(plank.transform, false);
            holder.transform.localPosition = new Vector3(x, 0, 0);
            holder.AddComponent<Fixture>();
        }

        var ball = new GameObject("ball");
        // The disc is 64 pixels at 128 per unit, so its radius is 0.25 like the collider's. Its
        // lowest point starts at 1.80, just 0.05 above the plank, and its x matches the cup's
        // centre.
        ball.transform.position = new Vector3(0.9f, 2.05f, 0);
        var sr = ball.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(DiscTexture(64, new Color(0.95f, 0.45f, 0.2f, 1)), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 128f);
        sr.sortingOrder = 2;
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;

        var cupColor = new Color(0.55f, 0.58f, 0.62f, 1);
        // The inner wall faces lie at x 0.395 and 1.405, an opening of about 1.01 for a ball 0.5
        // wide. Moving the ball, the timed cuts or the cup alone would spoil the drop.
        var parts = new[]
        {
            Block("cup bottom", new Vector2(0.9f, -3.6f), new Vector2(1.3f, 0.15f), cupColor),
            Block("cup left", new Vector2(0.32f, -3.05f), new Vector2(0.15f, 1.0f), cupColor),
            Block("cup right", new Vector2(1.48f, -3.05f), new Vector2(0.15f, 1.0f), cupColor),
        };
        var inside = new GameObject("cup inside");
        inside.transform.position = new Vector3(0.9f, -3.0f, 0);
        inside.transform.localScale = new Vector3(0.9f, 1.0f, 1);
        inside.AddComponent<BoxCollider2D>().isTrigger = true;
        var cup = inside.AddComponent<CupTrigger>();
        cup.parts = parts.Select(p => p.GetComponent<SpriteRenderer>()!).ToArray();

        var cursor = new GameObject("cursor");
        var csr = cursor.AddComponent<SpriteRenderer>();
        // 32 pixels at 106 per unit is about 0.3 units, the width of a cut made with the stamp
        // radius of 0.15. Change both together, or the cursor no longer shows what will be
        // removed.
        csr.sprite = Sprite.Create(DiscTexture(32, new Color(1, 1, 1, 0.6f)), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 106f);
        csr.sortingOrder = 5;
        csr.enabled = false;
        // Added after the sprite renderer because its Awake looks that renderer up on the same
        // object.
        var cutter = cursor.AddComponent<StrokeCutter>();
        cutter.container = container.transform;
    }

    private static GameObject Block(string name, Vector2 at, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.transform.localScale = new Vector3(size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        // Four pixels at 4 per unit make a sprite exactly one unit wide, so the scale set above is
        // the block's size in world units.
        sr.sprite = Sprite.Create(Texture2D.Solid(4, 4, Color.white), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        sr.color = color;
        sr.sortingOrder = 1;
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    private static Texture2D WoodTexture(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "plank" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The inner sine bends the grain from row to row. The result stays within 0 to 1,
                // which keeps the brightness k between 0.8 and 1, while the three rows at each
                // long edge use a flat 0.55.
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.05f + MathF.Sin(y * 0.3f) * 2f);
                bool edge = y < 3 || y >= h - 3;
                float k = edge ? 0.55f : 0.8f + 0.2f * grain;
                t.SetPixel(x, y, new Color(0.62f * k, 0.42f * k, 0.22f * k, 1));
            }
        return t;
    }

    private static Texture2D DiscTexture(int size, Color c)
    {
        var t = new Texture2D(size, size) { name = "disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Shade falls from 1 to 0.65 along the diagonal: x equal to y gives 1 - 0.35 * 0.5
                // = 0.825. Distances are taken from pixel centres, and pixels beyond r - 0.5 are
                // left clear.
                float shade = 1f - 0.35f * Math.Clamp((x - y) / (float)size + 0.5f, 0, 1);
                t.SetPixel(x, y, d <= r - 0.5f ? new Color(c.r * shade, c.g * shade, c.b * shade, c.a) : Color.clear);
            }
        return t;
    }
}

/// <summary>Lights the cup when the ball lands inside.</summary>
public sealed class CupTrigger : MonoBehaviour
{
    public SpriteRenderer[] parts = Array.Empty<SpriteRenderer>();
    public bool active;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The match is by object name, so renaming the ball in Build would stop the cup from
        // lighting. The active flag makes this happen once; nothing here turns it off again.
        if (other.name != "ball" || active) return;
        active = true;
        foreach (var p in parts) p.color = new Color(0.3f, 0.85f, 0.4f, 1);
        Log.Info("Physics showcase: the ball is in the cup");
    }
}

/// <summary>Turns pointer drags into cuts along the stroke; pieces without a fixture start to fall.</summary>
public sealed class StrokeCutter : MonoBehaviour
{
    public Transform? container;
    public float autoCutAfter = 2f;
    private DestructibleStamp stamp = null!;
    private SpriteRenderer cursor = null!;
    /// <summary>
    /// End point of the previous stamp run, or null when the next call to CutTo should start a new
    /// stroke instead of joining up with the old one.
    /// </summary>
    private Vector2? last;
    private bool touched;
    private float idle;
    /// <summary>
    /// Progress of the timed cuts: -1 before they start, then 0 to 1 over 0.8 seconds. The first
    /// half is the left cut, the second half the right one.
    /// </summary>
    private float demo = -1;

    protected override void Awake()
    {
        stamp = gameObject.AddComponent<DestructibleStamp>();
        stamp.radius = 0.15f;
        cursor = GetComponent<SpriteRenderer>()!;
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(0) && Camera.main is { } cam)
        {
            // Set for good at the first press, so the timed cuts neither start nor go on after the
            // user has drawn.
            touched = true;
            var w = cam.ScreenToWorldPoint(Input.mousePosition);
            CutTo(new Vector2(w.X, w.Y));
        }
        else if (!touched && (idle += Time.deltaTime) >= autoCutAfter && demo < 1)
        {
            // Nobody has drawn yet: cut down through the plank on both sides of the ball.
            demo = Math.Min(1, demo < 0 ? 0 : demo + Time.deltaTime / 0.8f);
            if (demo < 0.5f) CutTo(Vector2.Lerp(new Vector2(0.45f, 2.3f), new Vector2(0.45f, 0.7f), demo * 2));
            else
            {
                // True only on the frame that crosses the halfway mark. Clearing the last point
                // there keeps the second stroke from being joined to the first by a cut running
                // across under the ball.
                if (demo - Time.deltaTime / 0.8f < 0.5f) last = null;
                CutTo(Vector2.Lerp(new Vector2(1.35f, 2.3f), new Vector2(1.35f, 0.7f), demo * 2 - 1));
            }
        }
        else
        {
            last = null;
            cursor.enabled = false;
        }
    }

    private void CutTo(Vector2 p)
    {
        cursor.enabled = true;
        transform.position = new Vector3(p, 0);
        var from = last ?? p;
        float len = Vector2.Distance(from, p);
        // Stamps lie at most half a radius apart, so a fast drag leaves no gaps: a length of 0.4
        // over 0.075 gives 6 steps. The minimum of 1 avoids dividing by zero when the pointer has
        // not moved.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (stamp.radius * 0.5f)));
        bool cut = false;
        // Starts at 1 because the previous call already stamped the from point. The |= operator
        // evaluates its right side each time, so later stamps still run after one has cut.
        for (int i = 1; i <= steps; i++) cut |= stamp.Stamp(Vector2.Lerp(from, p, i / (float)steps));
        if (last == null) cut |= stamp.Stamp(p);
        last = p;
        if (cut) ReleaseLoosePieces();
    }

    private void ReleaseLoosePieces()
    {
        if (container == null) return;
        foreach (var ds in container.GetComponentsInChildren<DestructibleSprite>())
        {
            // One fixture anywhere in the piece is enough to hold it. Only pieces under the
            // container are examined, and those already dynamic are left alone.
            if (ds.GetComponentInChildren<Fixture>() != null) continue;
            var rb = ds.GetComponent<Rigidbody2D>();
            if (rb != null && rb.bodyType != RigidbodyType2D.Dynamic) rb.bodyType = RigidbodyType2D.Dynamic;
        }
    }
}
