using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A capsule along a local axis (Direction 0 = x, 1 = y, 2 = z); Height is end to end, so a
/// height below twice the radius gives a sphere. The radius scales with the larger of the two
/// other axis scales, the height with the scale of its own axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [NonSerialized]
    private Vector3 _worldA;

    [NonSerialized]
    private Vector3 _worldB;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z; any other value counts as y.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    /// <summary>World-space ends of the capsule's inner segment and its radius.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            RefreshWorldShape();
            return (_worldA, _worldB, _worldRadius);
        }
    }

    protected override Bounds ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var (axis, axisScale, sideScale) = _direction switch
        {
            0 => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        _worldRadius = NonNegative(_radius) * sideScale;
        var halfHeight = NonNegative(_height) * 0.5f * axisScale;
        var inner = MathF.Max(0f, halfHeight - _worldRadius);
        var center = transform.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, transform.Rotation);
        _worldA = center - worldAxis * inner;
        _worldB = center + worldAxis * inner;
        var r = new Vector3(_worldRadius);
        return new Bounds(Vector3.Min(_worldA, _worldB) - r, Vector3.Max(_worldA, _worldB) + r);
    }

    protected override bool RaycastWorldShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RayCapsule(ray, _worldA, _worldB, _worldRadius, maxDistance, out distance, out normal);

    protected override bool OverlapsSphereWorldShape(Vector3 center, float radius)
    {
        var reach = radius + _worldRadius;
        return ShapeMath.DistanceSquaredToSegment(center, _worldA, _worldB) <= reach * reach;
    }
}
