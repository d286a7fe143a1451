using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Erasewise.Engine.Physics;

/// <summary>
/// Whether two placed shapes meet, as Aether's distance test decides it (cores closer than their radii plus
/// its tolerance). Pairs with a circle are worked out directly: Aether's test builds two vertex arrays per
/// call and runs the general distance search, which the trigger pass and circle queries pay every step.
/// </summary>
internal static class ShapeOverlap
{
    // What Aether's test allows past touching.
    private const float Tolerance = 10f * nkast.Aether.Physics2D.Settings.Epsilon;

    internal static bool Test(Shape a, int childA, Shape b, int childB, ref ATransform xfA, ref ATransform xfB)
    {
        if (a is CircleShape ca)
        {
            var centerA = ATransform.Multiply(ca.Position, ref xfA);
            if (b is CircleShape cb) return CirclesMeet(centerA, ca.Radius, ATransform.Multiply(cb.Position, ref xfB), cb.Radius);
            if (b is PolygonShape pb) return CircleMeetsPolygon(centerA, ca.Radius, pb, ref xfB);
        }
        else if (b is CircleShape cb && a is PolygonShape pa)
            return CircleMeetsPolygon(ATransform.Multiply(cb.Position, ref xfB), cb.Radius, pa, ref xfA);
        return Collision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB);
    }

    /// <summary>A circle given by its centre and radius against a placed shape.</summary>
    internal static bool TestCircle(AVec center, float radius, Shape b, int childB, ref ATransform xfB)
    {
        if (b is CircleShape cb) return CirclesMeet(center, radius, ATransform.Multiply(cb.Position, ref xfB), cb.Radius);
        if (b is PolygonShape pb) return CircleMeetsPolygon(center, radius, pb, ref xfB);
        var circle = new CircleShape(radius, 1f);
        var xf = new ATransform(center, 0f);
        return Collision.TestOverlap(circle, 0, b, childB, ref xf, ref xfB);
    }

    private static bool CirclesMeet(AVec a, float ra, AVec b, float rb)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, reach = ra + rb + Tolerance;
        return dx * dx + dy * dy < reach * reach;
    }

    /// <summary>A circle against a convex polygon: inside it, or nearer its outline than the two radii.</summary>
    private static bool CircleMeetsPolygon(AVec center, float radius, PolygonShape polygon, ref ATransform xf)
    {
        var p = ATransform.Divide(center, ref xf);
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        int n = vertices.Count;
        float reach = radius + polygon.Radius + Tolerance;
        bool inside = true;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            var normal = normals[i];
            float separation = normal.X * (p.X - v.X) + normal.Y * (p.Y - v.Y);
            if (separation >= reach) return false; // beyond one side's line: farther from the polygon than that
            if (separation > 0) inside = false;
        }
        if (inside) return true;
        float nearest = float.MaxValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
            nearest = MathF.Min(nearest, SegmentDistanceSquared(p, vertices[j], vertices[i]));
        return nearest < reach * reach;
    }

    private static float SegmentDistanceSquared(AVec p, AVec a, AVec b)
    {
        float ex = b.X - a.X, ey = b.Y - a.Y, px = p.X - a.X, py = p.Y - a.Y;
        float length = ex * ex + ey * ey;
        float t = length > 0 ? Math.Clamp((px * ex + py * ey) / length, 0f, 1f) : 0f;
        float dx = px - t * ex, dy = py - t * ey;
        return dx * dx + dy * dy;
    }
}
