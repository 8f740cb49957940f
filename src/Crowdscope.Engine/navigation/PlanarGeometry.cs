/*
 * Supplies the plane geometry behind the footprints and the grid: point tests, distances, hulls
 * and bounds. DistanceToPolygon builds on Contains and DistanceToSegment, and ConvexHull on Cross.
 * The methods hold no state, and a vector's Y here is the world z.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>Geometry on the ground plane (x, z as a Vector2) for baking the walkable area.</summary>
internal static class PlanarGeometry
{
    public static Vector2 Flatten(Vector3 v) => new(v.X, v.Z);

    /// <summary>Even-odd test; works for any simple polygon, convex or not, either winding.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray towards +x. The strict comparison on one end counts a
            // shared corner once and skips horizontal edges, so the division never meets a zero.
            // In a square from 0 to 2, point (1, 1) crosses only the edge at x = 2 and is inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }

        return inside;
    }

    /// <summary>Distance from p to the polygon's area: zero inside.</summary>
    public static float DistanceToPolygon(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        if (Contains(polygon, p))
            return 0f;
        var best = float.PositiveInfinity;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            best = MathF.Min(best, DistanceToSegment(p, polygon[j], polygon[i]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0, 0) to (4, 0), point (6, 0)
        // gives t = 1.5, cut to 1, and distance 2. A segment of almost no length is treated as the
        // point a.
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Convex hull (counter-clockwise, monotone chain) of a small set of points.</summary>
    public static Vector2[] ConvexHull(IEnumerable<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3)
            return sorted;
        var hull = new Vector2[sorted.Length * 2];
        var k = 0;
        foreach (var p in sorted)
        {
            // Popping on zero also drops collinear points, so points all on one line come out as
            // just their two ends.
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p) <= 0f)
                k--;
            hull[k++] = p;
        }

        // Keeps the return chain from popping the finished lower chain.
        var lower = k + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            var p = sorted[i];
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p) <= 0f)
                k--;
            hull[k++] = p;
        }

        // The last entry repeats the first point, so it is left off.
        return hull[..(k - 1)];
    }

    public static (Vector2 Min, Vector2 Max) BoundsOf(ReadOnlySpan<Vector2> points)
    {
        // With no points the result stays inverted and infinite, which callers can detect as not
        // finite.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
