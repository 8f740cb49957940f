using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Scenery that agents walk around (a building, a pillar): its footprint on the ground, grown by
/// the agent radius, is cut out of the walkable area. Its height plays no part. Moving it, or
/// changing it, re-bakes the whole area, so it is meant for scenery that rarely moves.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape _shape;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;

    [NonSerialized]
    private long _bakedVersion = -1;

    [NonSerialized]
    private Transform? _bakedParent;

    public NavObstacleShape Shape
    {
        get => _shape;
        set => Change(ref _shape, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Size of a box obstacle in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    /// <summary>Radius of a circle obstacle; it scales with the larger of the x and z scales.</summary>
    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    protected internal override void OnEnable() => NavArea.Of(Scene).Register(this);

    protected internal override void OnDisable() => NavArea.Of(Scene).Unregister(this);

    /// <summary>Distance on the ground plane from a point to the footprint (zero inside).</summary>
    internal Func<Vector2, float> WorldFootprint(out Vector2 min, out Vector2 max)
    {
        var t = Transform;
        var center = PlanarGeometry.Flatten(t.TransformPoint(_center));
        if (_shape == NavObstacleShape.Circle)
        {
            var scale = t.LossyScale;
            var r = (float.IsFinite(_radius) ? MathF.Max(0f, _radius) : 0f) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            min = center - new Vector2(r);
            max = center + new Vector2(r);
            return p => MathF.Max(0f, Vector2.Distance(p, center) - r);
        }

        var half = Vector3.Abs(_size) * 0.5f;
        var corners = new List<Vector2>(8);
        for (var i = 0; i < 8; i++)
        {
            var local = _center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners.Add(PlanarGeometry.Flatten(t.TransformPoint(local)));
        }

        var hull = PlanarGeometry.ConvexHull(corners);
        (min, max) = PlanarGeometry.BoundsOf(hull);
        if (hull.Length < 3)
        {
            // A box with no footprint (zero width or depth) blocks along its line or at its point.
            var a = hull.Length > 0 ? hull[0] : center;
            var b = hull.Length > 1 ? hull[1] : a;
            return p => PlanarGeometry.DistanceToSegment(p, a, b);
        }

        return p => PlanarGeometry.DistanceToPolygon(hull, p);
    }

    internal void RememberBakedPose()
    {
        _bakedVersion = Transform.Version;
        _bakedParent = Transform.Parent;
    }

    internal bool MovedSinceBake() => Transform.Version != _bakedVersion || !ReferenceEquals(Transform.Parent, _bakedParent);

    private void Change<T>(ref T field, T value)
    {
        field = value;
        if (GameObjectOrNull?.Scene is { } scene && IsEnabledLive)
            NavArea.Of(scene).MarkDirty();
    }
}
