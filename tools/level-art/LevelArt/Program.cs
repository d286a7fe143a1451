/*
 * Draws the level icons from distance-function shapes and saves each as a PNG. The top-level code
 * picks the output folder and calls Save once per picture; Save makes a blank canvas, passes it to
 * a method of Icons and writes the result under the given name. The Icons methods combine Sdf
 * shapes and paint them with Shape, which adds an outline, or with a plain Fill for details. Later
 * paint covers earlier paint, so the order of calls in a method decides what lies in front.
 * Coordinates are canvas pixels with y growing downwards.
 */
using ChapterArt;
using static ChapterArt.Sdf;

// Draws the level pictures (tutorial hand, hint marks, lose emojis, win stars, story choices):
// dotnet run --project tools/level-art/LevelArt [output folder]
var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "content", "Art", "Levels");
Directory.CreateDirectory(outDir);
// The shapes use literal coordinates made for 128 pixels, so another size would crop them or leave
// a margin, not scale them.
const int S = 128;

// The name becomes the file name. Renaming one writes a new PNG and leaves the old one in the
// folder.
Save("hand", Icons.Hand);
Save("hint_arrow", Icons.HintArrow);
Save("hint_ring", Icons.HintRing);
Save("emoji_sad", Icons.EmojiSad);
Save("emoji_dizzy", Icons.EmojiDizzy);
Save("win_star", Icons.WinStar);
Save("win_heart", Icons.Heart);
Save("choice_fish", Icons.Fish);
Save("choice_pepper", Icons.Pepper);
Save("choice_house", Icons.House);
Save("choice_cave", Icons.Cave);
Save("choice_scarf", Icons.Scarf);
Save("choice_icecream", Icons.IceCream);
Save("choice_turtle", Icons.Turtle);
Save("choice_hare", Icons.Hare);
Save("choice_sunglasses", Icons.Sunglasses);
Save("choice_umbrella", Icons.Umbrella);

void Save(string name, Action<Canvas> draw)
{
    var c = new Canvas(S, S);
    draw(c);
    var path = Path.Combine(outDir, name + ".png");
    c.SavePng(path);
    Console.WriteLine($"{path} {c.W}x{c.H}");
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Erasewise.sln"))) return d.FullName;
    // With no solution file above the binary, the working directory serves as root and the
    // pictures land in content/Art/Levels below it.
    return Directory.GetCurrentDirectory();
}

/// <summary>Flat shapes with a dark outline, so each reads at a glance on any background.</summary>
static class Icons
{
    static readonly Rgba Ink = Rgba.Hex("#3B2F2F");

    /// <summary>
    /// A shape gives the distance to its edge, negative inside, so subtracting moves the edge
    /// outwards. For a circle of radius 56 grown by 4, a point 58 from the centre goes from 2 to -2
    /// and is now inside.
    /// </summary>
    static Func<float, float, float> Grow(Func<float, float, float> s, float by) => (x, y) => s(x, y) - by;

    /// <summary>Paints a shape with its outline.</summary>
    static void Shape(Canvas c, Func<float, float, float> s, string color, float outline = 4f)
    {
        // The grown shape goes down first; the colour then covers its middle and leaves a rim as
        // wide as outline.
        c.Fill(Grow(s, outline), Ink);
        c.Fill(s, Rgba.Hex(color));
    }

    public static void Hand(Canvas c)
    {
        // A pointing hand, finger up-left, as a finger on the glass.
        var palm = RoundRect(44, 58, 100, 112, 18);
        var finger = Capsule(50, 66, 30, 16, 10);
        var thumb = Capsule(50, 88, 30, 74, 9);
        var knuckles = Union(Capsule(66, 60, 66, 46, 9), Capsule(82, 62, 84, 50, 9), Capsule(96, 68, 100, 58, 8));
        // The parts are joined before painting, so one outline runs round the whole hand; painted
        // one by one, they would show ink lines at the joints.
        Shape(c, Union(palm, finger, thumb, knuckles), "#FFD9B8");
        c.Fill(Capsule(52, 100, 92, 100, 3), Rgba.Hex("#E8B690"));
    }

    public static void HintArrow(Canvas c)
    {
        var arrow = Polygon((44, 8), (84, 8), (84, 62), (108, 62), (64, 118), (20, 62), (44, 62));
        Shape(c, arrow, "#FFD23F", 5);
    }

    public static void HintRing(Canvas c)
    {
        // Growing the 14 pixel band widens it on both sides, from radii 44 and 58 to 41 and 61, so
        // the hole gets an outline too.
        var ring = Subtract(Circle(64, 64, 58), Circle(64, 64, 44));
        c.Fill(Grow(ring, 3), Ink);
        c.Fill(ring, Rgba.Hex("#FFD23F"));
    }

    static void Face(Canvas c, string color)
    {
        // Radius 56 plus the outline of 4 reaches 60, which leaves 4 pixels to the canvas edge.
        Shape(c, Circle(64, 64, 56), color);
    }

    public static void EmojiSad(Canvas c)
    {
        Face(c, "#FFCC4D");
        c.Fill(Ellipse(44, 54, 7, 10), Ink);
        c.Fill(Ellipse(84, 54, 7, 10), Ink);
        // Cutting out a circle that is smaller and sits 4 pixels lower leaves an arch, 10 pixels
        // thick at its top from y 82 to 92, which reads as a downturned mouth.
        c.Fill(Subtract(Circle(64, 112, 30), Circle(64, 116, 24)), Ink);
        // A tear: the triangle's base is as wide as the circle, x 33 to 47, so the sides meet
        // without a step.
        c.Fill(Union(Circle(40, 76, 7), Polygon((33, 76), (40, 62), (47, 76))), Rgba.Hex("#5DADEC"));
    }

    public static void EmojiDizzy(Canvas c)
    {
        Face(c, "#FFCC4D");
        foreach (var cx in new[] { 44f, 84f })
        {
            c.Fill(Capsule(cx - 9, 45, cx + 9, 63, 3.5f), Ink);
            c.Fill(Capsule(cx - 9, 63, cx + 9, 45, 3.5f), Ink);
        }
        c.Fill(Ellipse(64, 92, 12, 14), Ink);
    }

    public static void WinStar(Canvas c) => Shape(c, Star(64, 68, 58, 26), "#FFD23F");

    public static void Heart(Canvas c)
        => Shape(c, Union(Circle(44, 48, 26), Circle(84, 48, 26), Polygon((20, 60), (108, 60), (64, 116))), "#FF5A7A");

    public static void Fish(Canvas c)
    {
        // The body reaches x 96 and the tail starts at 88, and this overlap joins them under one
        // outline.
        Shape(c, Union(Ellipse(56, 64, 40, 26), Polygon((88, 64), (120, 36), (120, 92))), "#4FC3F7");
        c.Fill(Circle(36, 58, 6), Ink);
        c.Fill(Capsule(62, 44, 62, 84, 2.5f), Rgba.Hex("#0288D1"));
    }

    public static void Pepper(Canvas c)
    {
        Shape(c, Polygon((30, 40), (70, 34), (100, 56), (112, 112), (80, 78), (36, 62)), "#E53935");
        // Painted after the flesh, so the stem's thinner outline shows on top of it.
        Shape(c, Union(Capsule(26, 44, 14, 20, 6), Ellipse(34, 48, 12, 10)), "#43A047", 3);
    }

    public static void House(Canvas c)
    {
        Shape(c, RoundRect(26, 58, 102, 116, 4), "#FFE0B2");
        // The roof's lower edge at y 62 lies over the wall's top at 58, which hides the wall's
        // upper outline.
        Shape(c, Polygon((14, 62), (64, 16), (114, 62)), "#E57373");
        Shape(c, RoundRect(54, 82, 74, 116, 3), "#8D6E63", 3);
        Shape(c, RoundRect(82, 70, 96, 84, 2), "#FFF176", 3);
    }

    public static void Cave(Canvas c)
    {
        Shape(c, Union(Ellipse(64, 84, 56, 40), RoundRect(8, 84, 120, 118, 6)), "#90A4AE");
        c.Fill(Union(Ellipse(64, 100, 26, 30), RoundRect(38, 100, 90, 118, 0)), Rgba.Hex("#263238"));
        c.Fill(Circle(56, 96, 4), Rgba.Hex("#FFEB3B"));
        c.Fill(Circle(72, 96, 4), Rgba.Hex("#FFEB3B"));
    }

    public static void Scarf(Canvas c)
    {
        Shape(c, Union(Capsule(20, 40, 108, 40, 14), Capsule(84, 44, 92, 112, 12)), "#E53935");
        foreach (var y in new[] { 60f, 80f, 100f }) c.Fill(Capsule(78, y, 98, y, 3), Rgba.Hex("#FFFFFF"));
        foreach (var x in new[] { 40f, 64f }) c.Fill(Capsule(x, 30, x, 50, 3), Rgba.Hex("#FFFFFF"));
    }

    public static void IceCream(Canvas c)
    {
        Shape(c, Polygon((36, 60), (92, 60), (64, 122)), "#E0A060");
        // The scoops reach down to y 72, past the cone's top edge at 60, so they must be painted
        // after it.
        Shape(c, Union(Circle(50, 50, 22), Circle(78, 50, 22), Circle(64, 32, 22)), "#F8BBD0");
        c.Fill(Circle(64, 12, 7), Rgba.Hex("#E53935"));
    }

    public static void Turtle(Canvas c)
    {
        Shape(c, Union(Circle(108, 78, 13), Ellipse(34, 100, 10, 8), Ellipse(90, 100, 10, 8), Polygon((14, 86), (26, 80), (26, 92))), "#8BC34A");
        // The rectangle removes the ellipse from y 88 down and leaves a flat-bottomed dome. It
        // goes over the body, hiding where the head and legs join.
        Shape(c, Subtract(Ellipse(62, 84, 44, 36), RoundRect(0, 88, 128, 128, 0)), "#6D4C41");
        c.Fill(Circle(112, 74, 3), Ink);
    }

    public static void Sunglasses(Canvas c)
    {
        // Two dark lenses on a bridge, with a glint: a sunny day's pick.
        Shape(c, Union(RoundRect(12, 48, 58, 84, 14), RoundRect(70, 48, 116, 84, 14), Capsule(52, 54, 76, 54, 5),
            Capsule(16, 52, 6, 40, 4), Capsule(112, 52, 122, 40, 4)), "#263238");
        c.Fill(Capsule(22, 60, 32, 56, 3), Rgba.Hex("#90A4AE"));
        // The same glint moved 58 pixels right, the distance between the two lenses; move them
        // together.
        c.Fill(Capsule(80, 60, 90, 56, 3), Rgba.Hex("#90A4AE"));
    }

    public static void Umbrella(Canvas c)
    {
        // An open canopy over a hooked handle, with a raindrop beside it.
        var canopy = Subtract(Circle(64, 66, 54), RoundRect(0, 66, 128, 128, 0));
        // Three circles of diameter 36 set 36 apart span x 10 to 118, just the canopy's width, so
        // they cut even arches into its lower edge.
        var scallops = Union(Circle(28, 66, 18), Circle(64, 66, 18), Circle(100, 66, 18));
        // The handle goes first so that the canopy covers its upper end.
        Shape(c, Union(Capsule(64, 60, 64, 108, 4), Subtract(Circle(54, 108, 10), Circle(54, 108, 4))), "#6D4C41", 3);
        Shape(c, Subtract(canopy, scallops), "#3F51B5");
        c.Fill(Capsule(64, 14, 64, 60, 2.5f), Rgba.Hex("#7986CB"));
        c.Fill(Union(Circle(108, 106, 7), Polygon((101, 106), (108, 92), (115, 106))), Rgba.Hex("#5DADEC"));
    }

    public static void Hare(Canvas c)
    {
        // One union again, so ears, head, body and tail share an outline without inner lines.
        Shape(c, Union(Ellipse(56, 90, 38, 26), Circle(94, 66, 18), Capsule(88, 50, 78, 10, 8), Capsule(100, 50, 106, 10, 8), Circle(18, 86, 10)), "#D7CCC8");
        c.Fill(Capsule(84, 58, 88, 66, 2), Ink); // closed eye: the hare naps
    }
}
