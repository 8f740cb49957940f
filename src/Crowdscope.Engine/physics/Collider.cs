using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A shape that physics queries can meet. Its world shape follows the object's transform
/// (position, rotation, lossy scale); it takes part in queries while it is enabled on an active
/// object in a scene.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    [NonSerialized]
    private PhysicsWorld? _world;

    [NonSerialized]
    private bool _shapeDirty = true;

    [NonSerialized]
    private long _cachedVersion = -1;

    [NonSerialized]
    private Transform? _cachedParent;

    [NonSerialized]
    private Bounds _bounds;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>A trigger reacts to nothing here but is still met by queries unless they exclude triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The nearest rigid body on this object or up its hierarchy, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshWorldShape();
            return _bounds;
        }
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(Scene);
        _world.Register(this);
        MarkShapeDirty();
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }

    /// <summary>The bounds as last refreshed (the world refreshes before it reads them).</summary>
    internal Bounds CachedBounds => _bounds;

    /// <summary>Ray against the refreshed world shape; a ray starting inside the shape does not meet it.</summary>
    internal bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        RaycastWorldShape(ray, maxDistance, out distance, out normal);

    /// <summary>Sphere against the refreshed world shape.</summary>
    internal bool OverlapsSphereShape(Vector3 center, float radius) => OverlapsSphereWorldShape(center, radius);

    /// <summary>Recomputes the cached world shape when the transform or a shape value changed.</summary>
    internal void RefreshWorldShape()
    {
        var t = Transform;
        var version = t.Version;
        if (!_shapeDirty && version == _cachedVersion && ReferenceEquals(t.Parent, _cachedParent))
            return;
        _bounds = ComputeWorldShape(t);
        _cachedVersion = version;
        _cachedParent = t.Parent;
        _shapeDirty = false;
    }

    protected void MarkShapeDirty() => _shapeDirty = true;

    /// <summary>Caches the shape in world space from the transform and returns its bounds.</summary>
    protected abstract Bounds ComputeWorldShape(Transform transform);

    protected abstract bool RaycastWorldShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    protected abstract bool OverlapsSphereWorldShape(Vector3 center, float radius);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A size read from scene data: negative or non-finite values count as zero.</summary>
    protected static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
