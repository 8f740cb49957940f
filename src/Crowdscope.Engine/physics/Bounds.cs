using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>An axis-aligned box in world space, the broad phase of the physics queries.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Whether a sphere meets the box.</summary>
    public bool IntersectsSphere(Vector3 center, float radius)
    {
        var closest = Vector3.Clamp(center, Min, Max);
        return Vector3.DistanceSquared(center, closest) <= radius * radius;
    }

    /// <summary>Whether the ray meets the box within [0, maxDistance] (slab test).</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        // NaN (a zero direction component with the origin on a slab face) must not reject the box.
        var enter = MaxNumber(MaxNumber(tMin.X, tMin.Y), MaxNumber(tMin.Z, 0f));
        var exit = MinNumber(MinNumber(tMax.X, tMax.Y), MinNumber(tMax.Z, maxDistance));
        return enter <= exit;
    }

    private static float MaxNumber(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Max(a, b);

    private static float MinNumber(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Min(a, b);
}
