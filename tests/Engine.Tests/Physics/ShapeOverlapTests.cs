/*
 * Compares the engine's `ShapeOverlap` with Aether's `Collision.TestOverlap` on thousands of
 * random placements. `RandomShape` and `RandomPlace` make the cases, and `Gap` measures how far
 * apart or how deep they are, so near ties can be skipped and the mix of cases counted. Random
 * seeds come from the kind names, so a failing case number can be found again on the same runtime.
 * A last test fixes the exact touching case that the random ones leave out.
 */
using Erasewise.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Erasewise.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Circles are moved off their local origin by up to 0.5 on both axes, so a test that ignored
    /// `Position` would give wrong answers.
    /// </summary>
    private static Shape RandomShape(Random r, string kind)
    {
        if (kind == "circle") return new CircleShape(0.05f + (float)r.NextDouble(), 1f) { Position = new AVec(Next(r, 0.5f), Next(r, 0.5f)) };
        var points = new Vertices();
        if (kind == "box")
        {
            float hw = 0.05f + (float)r.NextDouble(), hh = 0.05f + (float)r.NextDouble();
            points.AddRange(new[] { new AVec(-hw, -hh), new AVec(hw, -hh), new AVec(hw, hh), new AVec(-hw, hh) });
        }
        else
        {
            // A convex polygon of 3 to 8 corners on a wobbly circle, in order.
            int n = r.Next(3, 9);
            for (int i = 0; i < n; i++)
            {
                // A corner stays within the first 80% of its own sector, so corners keep
                // counter-clockwise order and never share an angle. With n = 4, corner 1 lies
                // between 90 and 162 degrees.
                float angle = (i + 0.8f * (float)r.NextDouble()) * MathF.Tau / n, radius = 0.2f + (float)r.NextDouble();
                points.Add(new AVec(radius * MathF.Cos(angle), radius * MathF.Sin(angle)));
            }
        }
        return new PolygonShape(points, 1f);
    }

    private static float Next(Random r, float range) => (float)(r.NextDouble() * 2 - 1) * range;

    private static ATransform RandomPlace(Random r, float range) => new(new AVec(Next(r, range), Next(r, range)), Next(r, MathF.PI));

    /// <summary>Distance between the shapes' cores less the radii, by Aether's own search.</summary>
    private static float Gap(Shape a, ATransform xfA, Shape b, ATransform xfB)
    {
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a, 0), ProxyB = new DistanceProxy(b, 0),
            TransformA = xfA, TransformB = xfB, UseRadii = false,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        // Crossing cores have distance 0, so the result never goes below minus the two radii,
        // however deep the overlap. The caller uses that floor to recognise touching cores.
        return output.Distance - a.Radius - b.Radius;
    }

    [Theory]
    [InlineData("circle", "circle")]
    [InlineData("circle", "box")]
    [InlineData("box", "circle")]
    [InlineData("circle", "polygon")]
    [InlineData("polygon", "circle")]
    [InlineData("polygon", "box")]
    public void Decides_as_the_distance_search_does(string kindA, string kindB)
    {
        // Weighting the first length by 31 gives swapped pairs different cases: circle and box
        // seed with 189, box and circle with 99.
        var r = new Random(kindA.Length * 31 + kindB.Length);
        int meets = 0, misses = 0, inside = 0;
        for (int i = 0; i < 4000; i++)
        {
            Shape a = RandomShape(r, kindA), b = RandomShape(r, kindB);
            ATransform xfA = RandomPlace(r, 1.5f), xfB = RandomPlace(r, 1.5f);
            float gap = Gap(a, xfA, b, xfB);
            if (MathF.Abs(gap) < 1e-4f) continue; // on the edge, rounding decides
            bool expected = Collision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
            Assert.True(expected == ShapeOverlap.Test(a, 0, b, 0, ref xfA, ref xfB), $"case {i}: gap {gap}, Aether says {expected}");
            if (expected) meets++; else misses++;
            // True when the core distance came out as 0. Two circles have single points as cores,
            // which practically never coincide, so the check below excuses that pair.
            if (gap <= -a.Radius - b.Radius) inside++;
        }
        // Both answers, and (with a polygon) cores that touch or cross, came up often enough to mean something.
        bool points = kindA == "circle" && kindB == "circle";
        Assert.True(meets > 500 && misses > 500 && (points || inside > 100), $"{meets} meet, {misses} miss, {inside} with touching cores");
    }

    /// <summary>
    /// `TestCircle` takes a bare centre and radius where `Test` needs a shape and a transform. A
    /// circle at its local origin, moved to the same centre without rotation, must therefore get
    /// the same answer.
    /// </summary>
    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("polygon")]
    public void A_query_circle_decides_as_a_circle_shape_would(string kind)
    {
        var r = new Random(kind.Length);
        int meets = 0, misses = 0;
        for (int i = 0; i < 4000; i++)
        {
            var b = RandomShape(r, kind);
            var xfB = RandomPlace(r, 1.5f);
            var center = new AVec(Next(r, 1.5f), Next(r, 1.5f));
            float radius = 0.01f + (float)r.NextDouble();
            var circle = new CircleShape(radius, 1f);
            var xfA = new ATransform(center, 0f);
            if (MathF.Abs(Gap(circle, xfA, b, xfB)) < 1e-4f) continue;
            bool expected = Collision.TestOverlap(circle, 0, b, 0, ref xfA, ref xfB);
            Assert.Equal(expected, ShapeOverlap.TestCircle(center, radius, b, 0, ref xfB));
            if (expected) meets++; else misses++;
        }
        Assert.True(meets > 500 && misses > 500, $"{meets} meet, {misses} miss");
    }

    /// <summary>
    /// Touching counts as meeting. Polygons carry a small `Radius` around their corners, so the
    /// circle's centre belongs at 0.5 + 0.5 + `box.Radius` for contact; raising it by 0.02 opens a
    /// gap that must be a miss.
    /// </summary>
    [Fact]
    public void Shapes_exactly_touching_meet()
    {
        // Two unit boxes side by side share an edge; a circle resting on a box touches it.
        var box = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        var circle = new CircleShape(0.5f, 1f);
        var left = new ATransform(new AVec(0, 0), 0f);
        var right = new ATransform(new AVec(1, 0), 0f);
        var above = new ATransform(new AVec(0, 1 + box.Radius), 0f);
        Assert.True(ShapeOverlap.Test(box, 0, box, 0, ref left, ref right));
        Assert.True(ShapeOverlap.Test(circle, 0, box, 0, ref above, ref left));
        Assert.True(ShapeOverlap.TestCircle(new AVec(0, 1 + box.Radius), 0.5f, box, 0, ref left));
        Assert.False(ShapeOverlap.TestCircle(new AVec(0, 1.02f + box.Radius), 0.5f, box, 0, ref left));
    }
}
