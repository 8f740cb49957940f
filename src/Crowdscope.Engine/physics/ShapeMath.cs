/*
 * Solves ray and distance queries in closed form, with no state of its own, on shapes already in
 * world space. Ray tests first reject an origin in or on the shape, then solve for the entry
 * distance and accept it only between 0 and maxDistance; on a miss, distance is not meaningful.
 * RayCapsule combines RaySphere at both ends with RayCylinderBody for the side, while RayBox works
 * in the box's own frame. RaySphere omits the squared length of the direction from its quadratic,
 * so ray.Direction must have unit length.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>Ray and sphere tests against world-space shapes. A ray that starts inside a shape does not meet it.</summary>
internal static class ShapeMath
{
    public static bool RaySphere(in Ray ray, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = ray.Origin - center;
        var c = m.LengthSquared() - radius * radius;
        // From here on c is positive, so the origin is strictly outside; with b above 0 the ray
        // points away and cannot enter.
        if (c <= 0f)
            return false;
        var b = Vector3.Dot(m, ray.Direction);
        if (b > 0f)
            return false;
        var disc = b * b - c;
        if (disc < 0f)
            return false;
        // The smaller root is the entry point. From (0, 0, -5) along +z at a radius 1 sphere on
        // the origin, b = -5, c = 24, disc = 1 and t = 4.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
            return false;
        distance = t;
        // A zero radius would divide by zero, so the normal then faces back along the ray.
        normal = radius > 0f ? (ray.GetPoint(t) - center) / radius : -ray.Direction;
        return true;
    }

    /// <summary>Ray against the capsule around segment a-b; the nearest of the body and both end spheres.</summary>
    public static bool RayCapsule(in Ray ray, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // Tests the whole capsule first: an origin inside the side but outside both end spheres
        // would otherwise report an end sphere met from within.
        if (DistanceSquaredToSegment(ray.Origin, a, b) <= radius * radius)
            return false;
        // Infinity stands for no hit so far; the strict comparisons below keep the earlier
        // candidate on a tie.
        var best = float.PositiveInfinity;
        if (RaySphere(ray, a, radius, maxDistance, out var ta, out var na))
        {
            best = ta;
            normal = na;
        }

        if (RaySphere(ray, b, radius, maxDistance, out var tb, out var nb) && tb < best)
        {
            best = tb;
            normal = nb;
        }

        if (RayCylinderBody(ray, a, b, radius, maxDistance, out var tc, out var nc) && tc < best)
        {
            best = tc;
            normal = nc;
        }

        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        return true;
    }

    /// <summary>Ray against the open side of the cylinder between a and b (no caps).</summary>
    private static bool RayCylinderBody(in Ray ray, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var axis = b - a;
        var length = axis.Length();
        // With the ends this close there is no usable axis to divide by, and the end spheres cover
        // the shape.
        if (length < 1e-6f)
            return false;
        axis /= length;
        var m = ray.Origin - a;
        // Removing the part along the axis leaves a circle test in the plane across it. The
        // remaining d can be shorter than 1, so qa stays in the quadratic.
        var d = ray.Direction - axis * Vector3.Dot(ray.Direction, axis);
        var mp = m - axis * Vector3.Dot(m, axis);
        var qa = d.LengthSquared();
        // A ray parallel to the axis can enter only through an end sphere.
        if (qa < 1e-12f)
            return false;
        var qb = Vector3.Dot(mp, d);
        var qc = mp.LengthSquared() - radius * radius;
        var disc = qb * qb - qa * qc;
        if (disc < 0f)
            return false;
        var t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f || t > maxDistance)
            return false;
        var p = ray.GetPoint(t);
        var along = Vector3.Dot(p - a, axis);
        // The quadratic describes an endless cylinder; hits beyond either end are left to the end
        // spheres.
        if (along < 0f || along > length)
            return false;
        distance = t;
        normal = radius > 0f ? (p - (a + axis * along)) / radius : -ray.Direction;
        return true;
    }

    /// <summary>Ray against an oriented box given by centre, rotation and half extents.</summary>
    public static bool RayBox(in Ray ray, Vector3 center, Quaternion rotation, Vector3 halfExtents, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The conjugate undoes the rotation only for a unit quaternion. Lengths are kept, so
        // distances found in the box's frame hold in the world.
        var inverse = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(ray.Origin - center, inverse);
        var d = Vector3.Transform(ray.Direction, inverse);
        if (MathF.Abs(o.X) <= halfExtents.X && MathF.Abs(o.Y) <= halfExtents.Y && MathF.Abs(o.Z) <= halfExtents.Z)
            return false;
        var enter = 0f;
        // Starting at maxDistance makes a box that is entered farther away fail the enter > exit
        // test.
        var exit = maxDistance;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = Component(o, axis);
            var da = Component(d, axis);
            var h = Component(halfExtents, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this pair of faces either misses outright or is not limited by
                // them.
                if (oa < -h || oa > h)
                    return false;
                continue;
            }

            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            // The ray enters by the -h face unless the swap shows it travels the other way. With
            // oa = -5, da = 1 and h = 1, t1 = 4, t2 = 6 and the normal points to -1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            // The ray is inside the box only while it is between all three face pairs: from the
            // latest entry to the earliest exit. A box behind gives a negative exit, below enter.
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }

        if (enterAxis < 0)
            return false;
        var localNormal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        distance = enter;
        normal = Vector3.Transform(localNormal, rotation);
        return true;
    }

    public static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
            return a;
        // Clamping keeps the point on the segment: for a = (0, 0, 0), b = (4, 0, 0), p = (6, 3,
        // 0), 24 / 16 = 1.5 becomes 1, which gives b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of an oriented box nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -halfExtents, halfExtents);
        return center + Vector3.Transform(clamped, rotation);
    }

    /// <summary>Half extents of the world box around an oriented box.</summary>
    public static Vector3 RotatedExtents(Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Absolute values pick the farthest corner on each world axis. A unit-half-extent cube
        // turned 45 degrees about z gives about (1.41, 1.41, 1).
        return new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
