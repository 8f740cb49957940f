/*
 * Keeps a world centre and radius that ComputeWorldShape fills and both query tests read as they
 * stand. The base class's RefreshWorldShape must therefore run before a test, as PhysicsWorld
 * does; setting Radius only marks the cache stale.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>A sphere; under non-uniform scale its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [NonSerialized]
    private Vector3 _worldCenter;

    [NonSerialized]
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    protected override Bounds ComputeWorldShape(Transform transform)
    {
        _worldCenter = transform.TransformPoint(Center);
        // Mirrored axes count by size: radius 0.5 under scale (1, -3, 2) gives 1.5.
        _worldRadius = NonNegative(_radius) * MaxAbs(transform.LossyScale);
        return Bounds.FromCenterExtents(_worldCenter, new Vector3(_worldRadius));
    }

    protected override bool RaycastWorldShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RaySphere(ray, _worldCenter, _worldRadius, maxDistance, out distance, out normal);

    protected override bool OverlapsSphereWorldShape(Vector3 center, float radius)
    {
        var reach = radius + _worldRadius;
        // Comparing squares avoids a root, and equality counts touching as overlap.
        return Vector3.DistanceSquared(center, _worldCenter) <= reach * reach;
    }
}
