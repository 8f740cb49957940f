using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A flat piece of walkable ground on the object's local x-z plane, at the height of its centre.
/// Pieces may overlap or touch; where they overlap, the highest counts. The area is baked for the
/// largest AgentRadius and the smallest CellSize among the enabled pieces.
/// </summary>
public sealed class NavSurface : Component
{
    private NavSurfaceShape _shape;
    private Vector3 _center;
    private Vector2 _size = new(10f, 10f);
    private List<Vector2> _points = new();
    private float _agentRadius = 0.4f;
    private float _cellSize = 0.25f;

    [NonSerialized]
    private long _bakedVersion = -1;

    [NonSerialized]
    private Transform? _bakedParent;

    public NavSurfaceShape Shape
    {
        get => _shape;
        set => Change(ref _shape, value);
    }

    /// <summary>Centre of the piece in local space; its height is the ground's height.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Width (x) and depth (z) of a rectangle.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    /// <summary>Corners of a polygon in local x, z (relative to the centre); set a new list to change them.</summary>
    public List<Vector2> Points
    {
        get => _points;
        set => Change(ref _points, value ?? new List<Vector2>());
    }

    /// <summary>How far the walkable area stays from ground edges and obstacles.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => Change(ref _agentRadius, value);
    }

    /// <summary>Resolution of the baked area (world units per cell).</summary>
    public float CellSize
    {
        get => _cellSize;
        set => Change(ref _cellSize, value);
    }

    protected internal override void OnEnable() => NavArea.Of(Scene).Register(this);

    protected internal override void OnDisable() => NavArea.Of(Scene).Unregister(this);

    /// <summary>The outline in world x, z and the ground height; fewer than three corners means no ground.</summary>
    internal (Vector2[] Outline, float Height) WorldFootprint()
    {
        var t = Transform;
        var height = t.TransformPoint(_center).Y;
        IEnumerable<Vector2> local = _shape == NavSurfaceShape.Polygon
            ? _points
            : new[]
            {
                new Vector2(-_size.X, -_size.Y) * 0.5f, new Vector2(_size.X, -_size.Y) * 0.5f,
                new Vector2(_size.X, _size.Y) * 0.5f, new Vector2(-_size.X, _size.Y) * 0.5f,
            };
        var outline = local
            .Select(p => PlanarGeometry.Flatten(t.TransformPoint(new Vector3(_center.X + p.X, _center.Y, _center.Z + p.Y))))
            .ToArray();
        return (outline, height);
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
