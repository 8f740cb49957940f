/*
 * Answers ray and sphere queries against an oriented box. ComputeWorldShape stores the box's world
 * centre, rotation and half extents and returns the axis-aligned bounds around it. Both queries
 * read only those stored values, so it must have run for the current pose and size before they are
 * called.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>A box of Size around Center in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [NonSerialized]
    private Vector3 _worldCenter;

    [NonSerialized]
    private Quaternion _worldRotation;

    [NonSerialized]
    private Vector3 _worldHalfExtents;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    protected override Bounds ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        _worldCenter = transform.TransformPoint(Center);
        _worldRotation = transform.Rotation;
        // Scale goes into the extents because the rotation carries none. Absolute values make a
        // mirrored object the same box: size 2 at scale -3 gives a half extent of 3.
        _worldHalfExtents = new Vector3(
            NonNegative(MathF.Abs(_size.X * scale.X)),
            NonNegative(MathF.Abs(_size.Y * scale.Y)),
            NonNegative(MathF.Abs(_size.Z * scale.Z))) * 0.5f;
        return Bounds.FromCenterExtents(_worldCenter, ShapeMath.RotatedExtents(_worldRotation, _worldHalfExtents));
    }

    protected override bool RaycastWorldShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RayBox(ray, _worldCenter, _worldRotation, _worldHalfExtents, maxDistance, out distance, out normal);

    protected override bool OverlapsSphereWorldShape(Vector3 center, float radius)
    {
        var closest = ShapeMath.ClosestPointOnBox(center, _worldCenter, _worldRotation, _worldHalfExtents);
        // Comparing squares avoids a root, and a sphere that just touches the box counts as
        // overlapping.
        return Vector3.DistanceSquared(center, closest) <= radius * radius;
    }
}
