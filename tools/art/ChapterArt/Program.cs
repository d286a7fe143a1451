/*
 * Renders three scenes and three square icons, each on its own Canvas, and saves them as PNG
 * files, replacing files of the same name. The methods of Pictures and Icons paint from back to
 * front, borrow motifs from Paint and return the finished canvas to Save. Scattered details come
 * from Random with fixed seeds, so repeated runs place them alike; adding, removing or reordering
 * a NextDouble call moves whatever is drawn from that generator afterwards. Pictures uses mostly
 * literal pixel positions, while Icons places its parts as fractions of the side.
 */
using ChapterArt;
using static ChapterArt.Sdf;

// Draws the chapter pictures and icons: dotnet run --project tools/art/ChapterArt [output folder]
var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "content", "Art", "Chapters");
// Must run before the first Save, because File.Create does not make missing folders; an existing
// folder is left as it is.
Directory.CreateDirectory(outDir);
// Changing the picture size does not rescale the scenes: the garden's sun, for one, stays at x =
// 590. New sizes need the literals in Pictures reworked too.
const int PW = 720, PH = 450, IS = 256;

Save(Pictures.Garden(PW, PH), "Garden.png");
Save(Pictures.Story(PW, PH), "Story.png");
Save(Pictures.Christmas(PW, PH), "Christmas.png");
Save(Icons.Garden(IS), "Garden_icon.png");
Save(Icons.Story(IS), "Story_icon.png");
Save(Icons.Christmas(IS), "Christmas_icon.png");

void Save(Canvas c, string name)
{
    var path = Path.Combine(outDir, name);
    c.SavePng(path);
    Console.WriteLine($"{path} {c.W}x{c.H}");
}

static string FindRepo()
{
    // Starts at the folder of the built program, not the current one, so the default output folder
    // does not depend on where the command is run.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Erasewise.sln"))) return d.FullName;
    // With no solution file in any parent folder, the default output tree is created under the
    // current directory.
    return Directory.GetCurrentDirectory();
}

/// <summary>Shared motifs.</summary>
static class Paint
{
    /// <summary>
    /// Rgba.Lerp clamps, so the fill stays top above y0 and bottom below y1. Callers can therefore
    /// give a range shorter than the shape.
    /// </summary>
    public static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1)
        => (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0));

    /// <summary>
    /// Beyond r the colour stays outer. Callers often move the centre up and left of the shape's
    /// own centre to make it look lit from there.
    /// </summary>
    public static Func<float, float, Rgba> Radial(Rgba inner, Rgba outer, float cx, float cy, float r)
        => (x, y) => Rgba.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    /// <summary>
    /// Bounds for Canvas.Fill around a shape reaching at most r from its centre. The margin holds
    /// the anti-aliased edge, and is one larger on the far side because that end is exclusive:
    /// centre (540, 165) with r = 10 gives (528, 153, 553, 178).
    /// </summary>
    public static (int, int, int, int) Box(float cx, float cy, float r) => ((int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 3), (int)(cy + r + 3));

    /// <summary>A soft drop shadow under a shape.</summary>
    public static void Shadow(Canvas c, Func<float, float, float> shape, float dx, float dy, float blur, float alpha)
        => c.Fill((x, y) => shape(x - dx, y - dy), new Rgba(0.1f, 0.08f, 0.15f, alpha), null, blur);

    public static void Flower(Canvas c, float cx, float cy, float r, Rgba petal, Rgba heart, int petals = 5, float turn = 0)
    {
        // Petals are circles of radius 0.48r set 0.62r out, so they reach 1.1r from the centre
        // and, with five or six, overlap their neighbours. Later ones lie on top of earlier ones.
        for (int i = 0; i < petals; i++)
        {
            float a = turn + i * MathF.Tau / petals;
            float px = cx + MathF.Cos(a) * r * 0.62f, py = cy + MathF.Sin(a) * r * 0.62f;
            c.Fill(Ellipse(px, py, r * 0.48f, r * 0.48f), Radial(Rgba.Lerp(petal, new Rgba(1, 1, 1), 0.35f), petal, px, py, r * 0.5f), Box(px, py, r * 0.5f));
        }
        // Painted last to cover the gap the petals leave in the middle, which is 0.14r in radius.
        c.Fill(Circle(cx, cy, r * 0.32f), Radial(new Rgba(1f, 0.95f, 0.6f), heart, cx - r * 0.1f, cy - r * 0.1f, r * 0.35f), Box(cx, cy, r * 0.33f));
    }

    public static void Cloud(Canvas c, float cx, float cy, float s, float alpha = 1f)
    {
        // One union rather than four fills: with alpha below 1, separate fills would show denser
        // patches where the parts overlap.
        var shape = Union(Circle(cx - s * 0.9f, cy + s * 0.15f, s * 0.55f), Circle(cx, cy - s * 0.2f, s * 0.75f),
            Circle(cx + s * 0.85f, cy + s * 0.1f, s * 0.6f), RoundRect(cx - s * 1.4f, cy + s * 0.05f, cx + s * 1.4f, cy + s * 0.7f, s * 0.32f));
        // The outer circles reach 1.45s to either side, so a box of 1.6s holds the whole cloud.
        // Widening a puff means checking this number.
        c.Fill(shape, Vertical(new Rgba(1, 1, 1, alpha), new Rgba(0.86f, 0.92f, 1f, alpha), cy - s, cy + s * 0.7f), Box(cx, cy, s * 1.6f));
    }

    public static void Sparkle(Canvas c, float cx, float cy, float r, Rgba color)
        => c.Fill(Star(cx, cy, r, r * 0.28f, 4), color, Box(cx, cy, r));

    public static void Gift(Canvas c, float x0, float y0, float w, float h, Rgba box, Rgba ribbon)
    {
        // The body starts at 22% of the height and the lid ends at 32%, so they overlap without a
        // gap. The lid juts 6% of the width past each side, and the bow rises above y0, so a gift
        // takes more room than w by h.
        var body = RoundRect(x0, y0 + h * 0.22f, x0 + w, y0 + h, w * 0.06f);
        var lid = RoundRect(x0 - w * 0.06f, y0 + h * 0.08f, x0 + w * 1.06f, y0 + h * 0.32f, w * 0.06f);
        // A single shadow for the joined outline, laid before both parts; shadowing them one by
        // one would darken the overlap twice.
        Shadow(c, Union(body, lid), 4, 6, 6, 0.25f);
        c.Fill(body, Vertical(box, Rgba.Lerp(box, new Rgba(0, 0, 0), 0.25f), y0, y0 + h));
        c.Fill(lid, Vertical(Rgba.Lerp(box, new Rgba(1, 1, 1), 0.2f), box, y0, y0 + h * 0.32f));
        float cx = x0 + w / 2, rw = w * 0.09f;
        // Clipping to the box outline keeps the ribbon from spilling over its edges.
        c.Fill(Intersect(RoundRect(cx - rw, y0 + h * 0.08f, cx + rw, y0 + h, 1), Union(body, lid)), ribbon);
        // The band is drawn far wider than the box and then cut by the body, so its own rounded
        // ends never show.
        c.Fill(Intersect(RoundRect(x0 - w, y0 + h * 0.55f, x0 + w * 2, y0 + h * 0.55f + rw * 1.6f, 1), body), ribbon);
        c.Fill(Ellipse(cx - w * 0.16f, y0 + h * 0.02f, w * 0.17f, h * 0.1f), ribbon);
        c.Fill(Ellipse(cx + w * 0.16f, y0 + h * 0.02f, w * 0.17f, h * 0.1f), ribbon);
        // Smaller, darker ellipses on the same centres turn the two bow halves into loops; the
        // knot afterwards hides where they meet.
        c.Fill(Ellipse(cx - w * 0.16f, y0 + h * 0.02f, w * 0.08f, h * 0.045f), Rgba.Lerp(ribbon, new Rgba(0, 0, 0), 0.3f));
        c.Fill(Ellipse(cx + w * 0.16f, y0 + h * 0.02f, w * 0.08f, h * 0.045f), Rgba.Lerp(ribbon, new Rgba(0, 0, 0), 0.3f));
        c.Fill(Circle(cx, y0 + h * 0.05f, w * 0.07f), Rgba.Lerp(ribbon, new Rgba(1, 1, 1), 0.2f));
    }

    public static void Tree(Canvas c, float cx, float top, float h, bool lights)
    {
        var green = Rgba.Hex("2e9e5b");
        var dark = Rgba.Hex("1c6b3d");
        c.Fill(RoundRect(cx - h * 0.06f, top + h * 0.82f, cx + h * 0.06f, top + h, 3), Rgba.Hex("7a4a2a"));
        // Tiers go from top to bottom, each wider than the last and starting above the previous
        // one's lower edge, so each shadow falls on the tier above it. The first spans 0.08h to
        // 0.42h, the third 0.52h to 0.82h, where the trunk begins.
        for (int i = 0; i < 3; i++)
        {
            float ty = top + h * (0.08f + i * 0.22f), by = top + h * (0.42f + i * 0.2f), half = h * (0.2f + i * 0.08f);
            var tier = Polygon((cx, ty), (cx + half, by), (cx - half, by));
            Shadow(c, tier, 0, 5, 5, 0.2f);
            c.Fill(tier, Paint.Vertical(green, dark, ty, by));
        }
        if (lights)
        {
            var colors = new[] { Rgba.Hex("ff4d4d"), Rgba.Hex("ffd54a"), Rgba.Hex("4db8ff"), Rgba.Hex("ff8ad8") };
            // The fixed seed hangs the lights in the same places on each run.
            var rnd = new Random(7);
            for (int i = 0; i < 16; i++)
            {
                // Lights step evenly down from 0.2h to 0.82h, and the sideways spread grows with
                // t: for h = 300 the first may sit up to about 33 pixels from the middle, the last
                // up to about 84.
                float t = 0.2f + 0.62f * (i / 15f);
                float half = h * (0.07f + 0.34f * t);
                float bx = cx + (float)(rnd.NextDouble() * 2 - 1) * half * 0.8f, by = top + h * t;
                var col = colors[i % colors.Length];
                // The faint halo goes first so that the bright bulb stays on top of it.
                c.Fill(Circle(bx, by, h * 0.045f), col.WithAlpha(0.25f), Box(bx, by, h * 0.05f));
                c.Fill(Circle(bx, by, h * 0.022f), Radial(new Rgba(1, 1, 1), col, bx - 2, by - 2, h * 0.025f), Box(bx, by, h * 0.025f));
            }
        }
        c.Fill(Star(cx, top + h * 0.06f, h * 0.08f, h * 0.035f), Rgba.Hex("ffd54a"), Box(cx, top + h * 0.06f, h * 0.09f));
    }

    public static void Book(Canvas c, float cx, float cy, float w, float h, Rgba cover)
    {
        // The middle points lie 0.08h lower than the outer ones, which gives the bend of an open
        // book. The cover reaches 0.52w to each side and the pages 0.48w, leaving a rim of cover
        // visible.
        var back = Polygon((cx - w * 0.52f, cy - h * 0.38f), (cx, cy - h * 0.3f), (cx + w * 0.52f, cy - h * 0.38f), (cx + w * 0.52f, cy + h * 0.5f), (cx, cy + h * 0.58f), (cx - w * 0.52f, cy + h * 0.5f));
        Shadow(c, back, 0, 10, 12, 0.3f);
        c.Fill(back, cover);
        // Each page stops 0.02w short of the centre, so a strip of cover shows between them until
        // the spine stroke is drawn down its middle.
        var left = Polygon((cx - w * 0.48f, cy - h * 0.44f), (cx - w * 0.02f, cy - h * 0.36f), (cx - w * 0.02f, cy + h * 0.48f), (cx - w * 0.48f, cy + h * 0.4f));
        var right = Polygon((cx + w * 0.48f, cy - h * 0.44f), (cx + w * 0.02f, cy - h * 0.36f), (cx + w * 0.02f, cy + h * 0.48f), (cx + w * 0.48f, cy + h * 0.4f));
        c.Fill(left, Paint.Vertical(Rgba.Hex("fffaf0"), Rgba.Hex("f1e4c8"), cy - h * 0.44f, cy + h * 0.48f));
        c.Fill(right, Paint.Vertical(Rgba.Hex("fffaf0"), Rgba.Hex("efe0c0"), cy - h * 0.44f, cy + h * 0.48f));
        var lineColor = Rgba.Hex("c9b48c");
        for (int i = 0; i < 5; i++)
        {
            // Five text lines from -0.2h to 0.28h around cy, each dipping 0.02h towards the spine
            // to follow the pages. Their 2-pixel radius does not scale with the book, so they look
            // heavier on a small one.
            float y = cy - h * 0.2f + i * h * 0.12f;
            c.Fill(Capsule(cx - w * 0.4f, y, cx - w * 0.1f, y + h * 0.02f, 2f), lineColor);
            c.Fill(Capsule(cx + w * 0.1f, y + h * 0.02f, cx + w * 0.4f, y, 2f), lineColor);
        }
        c.Fill(Capsule(cx, cy - h * 0.34f, cx, cy + h * 0.5f, 2f), Rgba.Hex("b89f73"));
    }
}

static class Pictures
{
    public static Canvas Garden(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Everywhere, Paint.Vertical(Rgba.Hex("74c6ff"), Rgba.Hex("e8f8ff"), 0, h * 0.7f));
        // The glow's alpha falls to 0 exactly at the circle's radius, so no rim shows; the two 95s
        // must change together.
        c.Fill(Circle(590, 92, 95), Paint.Radial(Rgba.Hex("fff3b0", 0.7f), Rgba.Hex("fff3b0", 0f), 590, 92, 95));
        c.Fill(Circle(590, 92, 48), Paint.Radial(Rgba.Hex("fff6c4"), Rgba.Hex("ffc83d"), 580, 82, 52));
        Paint.Cloud(c, 150, 90, 40);
        Paint.Cloud(c, 400, 60, 28, 0.9f);
        // The hill's centre lies below the bottom edge, so only its top shows. Its crest is at 470
        // - 190 = 280, where the gradient starts.
        c.Fill(Ellipse(170, 470, 430, 190), Paint.Vertical(Rgba.Hex("9bd97e"), Rgba.Hex("6fbf5f"), 280, 470));
        c.Fill(Ellipse(600, 490, 430, 175), Paint.Vertical(Rgba.Hex("7fcf68"), Rgba.Hex("4fa64c"), 310, 490));
        // A winding path to the gate.
        c.Fill(Polygon((300, 450), (420, 450), (395, 400), (350, 360), (362, 330), (340, 330), (318, 362), (318, 400)), Paint.Vertical(Rgba.Hex("f4deb0"), Rgba.Hex("e6c68a"), 330, 450));
        // Fence.
        for (int i = 0; i < 9; i++)
        {
            // Pickets start at x = 20, 50 and so on up to 260 and are 16 wide, so the last ends at
            // 276, inside the rails that run from 12 to 290.
            float x = 20 + i * 30;
            c.Fill(Union(RoundRect(x, 300, x + 16, 352, 4), Polygon((x, 302), (x + 8, 290), (x + 16, 302))), Rgba.Hex("fff4e0"));
        }
        c.Fill(RoundRect(12, 312, 290, 320, 3), Rgba.Hex("f1e2c6"));
        c.Fill(RoundRect(12, 334, 290, 342, 3), Rgba.Hex("f1e2c6"));
        // Tree.
        c.Fill(RoundRect(552, 210, 582, 345, 10), Paint.Vertical(Rgba.Hex("9a6336"), Rgba.Hex("6e4424"), 210, 345));
        // Kept as one shape so that the shadow and the gradient run across the whole crown without
        // seams between its circles.
        var crown = Union(Circle(567, 175, 72), Circle(515, 205, 52), Circle(620, 205, 55), Circle(567, 225, 58));
        Paint.Shadow(c, crown, 0, 8, 10, 0.2f);
        c.Fill(crown, Paint.Radial(Rgba.Hex("7fd36b"), Rgba.Hex("2f8f45"), 545, 150, 130));
        foreach (var (ax, ay) in new[] { (540f, 165f), (600f, 190f), (530f, 220f), (585f, 235f), (565f, 140f) })
            c.Fill(Circle(ax, ay, 9), Paint.Radial(Rgba.Hex("ff9a8a"), Rgba.Hex("e0453a"), ax - 3, ay - 3, 10), Paint.Box(ax, ay, 10));
        // Flower beds.
        var rnd = new Random(3);
        var petals = new[] { Rgba.Hex("ff6f91"), Rgba.Hex("ffc93c"), Rgba.Hex("a46bff"), Rgba.Hex("ff8c42"), Rgba.Hex("5ec8ff") };
        for (int i = 0; i < 22; i++)
        {
            float fx = 20 + (float)rnd.NextDouble() * (w - 40);
            float fy = 370 + (float)rnd.NextDouble() * 70;
            // Keeps flowers off the path, whose widest part runs from 300 to 420. A skipped flower
            // uses two random numbers instead of four, yet i still advances, so moving these
            // limits changes the flowers after it as well.
            if (fx > 290 && fx < 430) continue;
            float r = 11 + (float)rnd.NextDouble() * 8;
            // The stem starts at the flower's centre and is painted first, so the bloom covers its
            // upper end.
            c.Fill(Capsule(fx, fy, fx + 2, fy + 30, 2.2f), Rgba.Hex("3a8f3a"));
            c.Fill(Ellipse(fx + 8, fy + 18, 8, 4), Rgba.Hex("4caf50"), Paint.Box(fx + 8, fy + 18, 9));
            Paint.Flower(c, fx, fy, r, petals[i % petals.Length], Rgba.Hex("ffb300"), 5, (float)rnd.NextDouble());
        }
        // Butterfly.
        c.Fill(Ellipse(220, 220, 14, 10), Rgba.Hex("ff8ad8"), Paint.Box(220, 220, 15));
        c.Fill(Ellipse(244, 220, 14, 10), Rgba.Hex("ff8ad8"), Paint.Box(244, 220, 15));
        c.Fill(Ellipse(223, 236, 10, 7), Rgba.Hex("c86bff"), Paint.Box(223, 236, 11));
        c.Fill(Ellipse(241, 236, 10, 7), Rgba.Hex("c86bff"), Paint.Box(241, 236, 11));
        // The body comes last because the wings reach in under it from both sides.
        c.Fill(Capsule(232, 214, 232, 242, 3), Rgba.Hex("4a3350"));
        return c;
    }

    public static Canvas Story(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Everywhere, Paint.Vertical(Rgba.Hex("5b4a9e"), Rgba.Hex("ffb38a"), 0, h));
        var rnd = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            float sx = (float)rnd.NextDouble() * w, sy = (float)rnd.NextDouble() * h * 0.5f;
            // Arguments are evaluated left to right, so the radius draws its random number before
            // the alpha does. The radius stays below 3, within the box of 4.
            c.Fill(Circle(sx, sy, 1.2f + (float)rnd.NextDouble() * 1.8f), new Rgba(1, 1, 0.9f, 0.6f + (float)rnd.NextDouble() * 0.4f), Paint.Box(sx, sy, 4));
        }
        // Crescent moon.
        c.Fill(Subtract(Circle(600, 80, 42), Circle(620, 68, 38)), Rgba.Hex("fff1b8"));
        // Table top.
        c.Fill(RoundRect(-20, 380, w + 20, h + 40, 20), Paint.Vertical(Rgba.Hex("a86a43"), Rgba.Hex("7a4527"), 380, h));
        Paint.Book(c, w / 2f, 330, 420, 170, Rgba.Hex("b2323a"));
        // The story rising from the pages: a little house with a glowing window, a tree and a path of stars.
        float hx = 310, hy = 170;
        // Used only for the shadow. Walls and roof are filled separately below because each has
        // its own gradient, so a change of outline must be made in both places.
        var house = Union(RoundRect(hx - 55, hy, hx + 55, hy + 90, 6), Polygon((hx - 72, hy + 8), (hx, hy - 55), (hx + 72, hy + 8)));
        Paint.Shadow(c, house, 0, 6, 8, 0.25f);
        c.Fill(RoundRect(hx - 55, hy, hx + 55, hy + 90, 6), Paint.Vertical(Rgba.Hex("ffe7c2"), Rgba.Hex("f3c892"), hy, hy + 90));
        c.Fill(Polygon((hx - 72, hy + 8), (hx, hy - 55), (hx + 72, hy + 8)), Paint.Vertical(Rgba.Hex("4d7ad6"), Rgba.Hex("2f4f9e"), hy - 55, hy + 8));
        c.Fill(RoundRect(hx + 25, hy - 48, hx + 42, hy - 10, 3), Rgba.Hex("8a5a3c"));
        c.Fill(RoundRect(hx - 38, hy + 22, hx - 8, hy + 52, 4), Paint.Radial(Rgba.Hex("fff7c2"), Rgba.Hex("ffb300"), hx - 23, hy + 37, 22));
        c.Fill(RoundRect(hx + 10, hy + 38, hx + 38, hy + 90, 6), Rgba.Hex("8a5a3c"));
        c.Fill(Circle(hx + 32, hy + 66, 2.5f), Rgba.Hex("ffd54a"), Paint.Box(hx + 32, hy + 66, 3));
        float tx = 440, ty = 190;
        c.Fill(RoundRect(tx - 7, ty + 30, tx + 7, ty + 80, 4), Rgba.Hex("7a4a2a"));
        var crown = Union(Circle(tx, ty, 38), Circle(tx - 26, ty + 22, 26), Circle(tx + 26, ty + 22, 26));
        Paint.Shadow(c, crown, 0, 6, 8, 0.25f);
        c.Fill(crown, Paint.Radial(Rgba.Hex("8fe08a"), Rgba.Hex("2f8f45"), tx - 12, ty - 12, 60));
        for (int i = 0; i < 7; i++)
        {
            // Runs from 0 to 1 over seven sparkles, and the sine lifts the middle: y goes from 110
            // up to 50 and back, while the size grows from 7 to 12.
            float t = i / 6f;
            float sx = 250 + t * 230, sy = 110 - MathF.Sin(t * MathF.PI) * 60;
            Paint.Sparkle(c, sx, sy, 7 + 5 * MathF.Sin(t * MathF.PI), Rgba.Hex("fff1b8"));
        }
        // A candle beside the book.
        c.Fill(RoundRect(610, 300, 640, 390, 5), Paint.Vertical(Rgba.Hex("fffaf0"), Rgba.Hex("eadfcf"), 300, 390));
        // Glow before flame, or it would tint the flame; like the sun's glow it fades to nothing
        // at its radius.
        c.Fill(Circle(625, 275, 40), Paint.Radial(Rgba.Hex("ffd27a", 0.55f), Rgba.Hex("ffd27a", 0), 625, 275, 40));
        c.Fill(Ellipse(625, 282, 8, 16), Paint.Vertical(Rgba.Hex("fff7c2"), Rgba.Hex("ff8c42"), 266, 298), Paint.Box(625, 282, 17));
        return c;
    }

    public static Canvas Christmas(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Everywhere, Paint.Vertical(Rgba.Hex("0b1f4d"), Rgba.Hex("3565b8"), 0, h * 0.8f));
        var rnd = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            float sx = (float)rnd.NextDouble() * w, sy = (float)rnd.NextDouble() * h * 0.55f;
            c.Fill(Circle(sx, sy, 1f + (float)rnd.NextDouble() * 1.5f), new Rgba(1, 1, 1, 0.5f + (float)rnd.NextDouble() * 0.5f), Paint.Box(sx, sy, 3));
        }
        c.Fill(Circle(110, 85, 70), Paint.Radial(Rgba.Hex("fff6d8", 0.4f), Rgba.Hex("fff6d8", 0), 110, 85, 70));
        c.Fill(Circle(110, 85, 36), Paint.Radial(Rgba.Hex("ffffff"), Rgba.Hex("ffeeb0"), 100, 75, 40));
        // Snowy hills.
        c.Fill(Ellipse(150, 480, 420, 150), Paint.Vertical(Rgba.Hex("ffffff"), Rgba.Hex("cfe0f7"), 330, 480));
        c.Fill(Ellipse(600, 500, 420, 140), Paint.Vertical(Rgba.Hex("f4f8ff"), Rgba.Hex("c2d6f2"), 360, 500));
        Paint.Tree(c, 360, 95, 300, true);
        // A snow drift spanning y 384 to 412, painted after the tree to bury the trunk's foot at
        // 395 and before the gifts so that they stand on it.
        c.Fill(Ellipse(360, 398, 120, 14), Rgba.Hex("dfe9f8"), Paint.Box(360, 398, 121));
        Paint.Gift(c, 250, 340, 70, 62, Rgba.Hex("e53935"), Rgba.Hex("ffd54a"));
        Paint.Gift(c, 418, 350, 60, 52, Rgba.Hex("1e88e5"), Rgba.Hex("ffffff"));
        Paint.Gift(c, 330, 362, 48, 42, Rgba.Hex("8e24aa"), Rgba.Hex("ffd54a"));
        // Snowman.
        float mx = 585;
        // The three balls overlap a little so the outline has no gaps. The shape serves for the
        // shadow and the fill, and again below to keep snowflakes away.
        var body = Union(Circle(mx, 360, 46), Circle(mx, 290, 34), Circle(mx, 238, 25));
        Paint.Shadow(c, body, 4, 6, 8, 0.2f);
        c.Fill(body, Paint.Radial(Rgba.Hex("ffffff"), Rgba.Hex("cddcf2"), mx - 15, 260, 130));
        // Sits over the join of head and middle ball, which overlap from 256 to 263.
        c.Fill(RoundRect(mx - 30, 256, mx + 30, 270, 7), Rgba.Hex("e53935"));
        c.Fill(RoundRect(mx + 10, 262, mx + 24, 300, 6), Rgba.Hex("c62828"));
        c.Fill(Polygon((mx, 238), (mx + 28, 243), (mx, 246)), Rgba.Hex("ff8c1a"));
        c.Fill(Circle(mx - 9, 230, 3.5f), Rgba.Hex("222a3a"), Paint.Box(mx - 9, 230, 4));
        c.Fill(Circle(mx + 9, 230, 3.5f), Rgba.Hex("222a3a"), Paint.Box(mx + 9, 230, 4));
        c.Fill(RoundRect(mx - 22, 200, mx + 22, 214, 3), Rgba.Hex("263238"));
        c.Fill(RoundRect(mx - 15, 170, mx + 15, 206, 4), Rgba.Hex("263238"));
        foreach (var by in new[] { 284f, 300f, 340f, 362f })
            c.Fill(Circle(mx, by, 3.5f), Rgba.Hex("37474f"), Paint.Box(mx, by, 4));
        // Falling snow.
        for (int i = 0; i < 70; i++)
        {
            // Continues the generator already used for the stars, so changing the number of stars
            // also moves the snow.
            float sx = (float)rnd.NextDouble() * w, sy = (float)rnd.NextDouble() * h;
            float r = 1.5f + (float)rnd.NextDouble() * 3f;
            // The distance is negative inside the body, so this drops flakes on it and those
            // within 2 pixels of touching it: r = 3 needs a distance of at least 5. The hat is not
            // part of the shape.
            if (body(sx, sy) < r + 2) continue; // flakes on the snowman read as extra buttons
            c.Fill(Circle(sx, sy, r), new Rgba(1, 1, 1, 0.85f), Paint.Box(sx, sy, r + 1));
        }
        return c;
    }
}

static class Icons
{
    /// <summary>
    /// Common background of the icons, to be painted on by the caller. Outside the rounded square
    /// only the shadow is drawn, so the corners stay transparent.
    /// </summary>
    static Canvas Badge(int s, Rgba top, Rgba bottom)
    {
        var c = new Canvas(s, s);
        var badge = RoundRect(s * 0.06f, s * 0.06f, s * 0.94f, s * 0.94f, s * 0.2f);
        Paint.Shadow(c, badge, 0, s * 0.02f, s * 0.04f, 0.35f);
        c.Fill(badge, Paint.Vertical(top, bottom, s * 0.06f, s * 0.94f));
        // Subtracting the inner panel leaves a frame 4% of the side wide, about 10 pixels at 256.
        c.Fill(Subtract(badge, RoundRect(s * 0.1f, s * 0.1f, s * 0.9f, s * 0.9f, s * 0.17f)), new Rgba(1, 1, 1, 0.55f));
        // A pale sheen: the ellipse reaches down to 0.35s, and the intersection keeps it inside
        // the frame.
        c.Fill(Intersect(RoundRect(s * 0.1f, s * 0.1f, s * 0.9f, s * 0.9f, s * 0.17f), Ellipse(s * 0.5f, s * 0.05f, s * 0.6f, s * 0.3f)), new Rgba(1, 1, 1, 0.18f));
        return c;
    }

    public static Canvas Garden(int s)
    {
        var c = Badge(s, Rgba.Hex("8fe08a"), Rgba.Hex("2f9e55"));
        c.Fill(Capsule(s * 0.5f, s * 0.45f, s * 0.5f, s * 0.84f, s * 0.028f), Rgba.Hex("1f6b2a"));
        foreach (var (lx, ly, dir) in new[] { (0.63f, 0.7f, 1f), (0.37f, 0.76f, -1f) })
        {
            // The overlap of two equal circles is a pointed leaf. dir mirrors their sideways
            // offset, so the left and right leaves lean opposite ways.
            var leaf = Intersect(Circle(s * (lx - dir * 0.05f), s * (ly + 0.06f), s * 0.12f), Circle(s * (lx + dir * 0.05f), s * (ly - 0.06f), s * 0.12f));
            c.Fill(leaf, Paint.Vertical(Rgba.Hex("b9f6a8"), Rgba.Hex("3c9b3f"), s * (ly - 0.08f), s * (ly + 0.08f)));
        }
        // After the stem and leaves, so the blossom hides the stem's upper end.
        Paint.Flower(c, s * 0.5f, s * 0.38f, s * 0.23f, Rgba.Hex("ff6f91"), Rgba.Hex("ffb300"), 6, 0.3f);
        return c;
    }

    public static Canvas Story(int s)
    {
        var c = Badge(s, Rgba.Hex("b39bff"), Rgba.Hex("5b4a9e"));
        Paint.Book(c, s * 0.5f, s * 0.58f, s * 0.66f, s * 0.42f, Rgba.Hex("b2323a"));
        Paint.Sparkle(c, s * 0.5f, s * 0.24f, s * 0.1f, Rgba.Hex("fff1b8"));
        Paint.Sparkle(c, s * 0.3f, s * 0.3f, s * 0.05f, Rgba.Hex("fff1b8"));
        Paint.Sparkle(c, s * 0.7f, s * 0.3f, s * 0.05f, Rgba.Hex("fff1b8"));
        return c;
    }

    public static Canvas Christmas(int s)
    {
        var c = Badge(s, Rgba.Hex("5a8de0"), Rgba.Hex("173a7a"));
        Paint.Gift(c, s * 0.27f, s * 0.3f, s * 0.46f, s * 0.48f, Rgba.Hex("e53935"), Rgba.Hex("ffd54a"));
        var rnd = new Random(2);
        for (int i = 0; i < 14; i++)
        {
            float x = s * (0.15f + 0.7f * (float)rnd.NextDouble()), y = s * (0.14f + 0.72f * (float)rnd.NextDouble());
            // Leaves the gift and a small margin free of snow. The skip comes before the size is
            // drawn, so a dropped flake uses two random numbers and a painted one three.
            if (x > s * 0.24f && x < s * 0.76f && y > s * 0.24f && y < s * 0.8f) continue;
            c.Fill(Circle(x, y, s * 0.012f + s * 0.01f * (float)rnd.NextDouble()), new Rgba(1, 1, 1, 0.9f), Paint.Box(x, y, s * 0.03f));
        }
        return c;
    }
}
