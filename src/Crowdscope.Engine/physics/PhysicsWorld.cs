using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The colliders of one scene and the queries over them: rays (every hit, nearest first) and
/// spheres, and the tap notice. Layer 2 holds objects that rays ignore: no ray query meets it,
/// whatever the mask; sphere queries do meet it when their mask has it. Triggers are met by every
/// query unless it passes includeTriggers: false. The broad phase is a bounds test over cached
/// world shapes, refreshed only when a collider's transform changed.
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly List<RaycastHit> _scratchHits = new();
    private readonly List<Collider> _scratchColliders = new();

    private PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>The physics world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrCreateService(s => new PhysicsWorld(s));

    /// <summary>Colliders that queries can meet, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    /// <summary>Every collider the ray meets within maxDistance, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        RaycastAll(ray, _scratchHits, maxDistance, layerMask, includeTriggers);
        return _scratchHits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int, bool)"/>, filling a caller's list (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(maxDistance >= 0f) || !IsFinite(ray.Origin))
            return 0;
        var mask = layerMask & DefaultRaycastLayers;
        var inverseDirection = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        foreach (var collider in _colliders)
        {
            if (!Passes(collider, mask, includeTriggers))
                continue;
            collider.RefreshWorldShape();
            if (!collider.CachedBounds.IntersectsRay(ray.Origin, inverseDirection, maxDistance))
                continue;
            if (collider.RaycastShape(ray, maxDistance, out var distance, out var normal))
                InsertByDistance(results, new RaycastHit(collider, collider.AttachedRigidbody, ray.GetPoint(distance), normal, distance));
        }

        return results.Count;
    }

    /// <summary>The nearest collider the ray meets within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        RaycastAll(ray, _scratchHits, maxDistance, layerMask, includeTriggers);
        hit = _scratchHits.Count > 0 ? _scratchHits[0] : default;
        return _scratchHits.Count > 0;
    }

    /// <summary>Every collider that meets (touches or lies within) the sphere, in the order they were enabled.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        OverlapSphere(center, radius, _scratchColliders, layerMask, includeTriggers);
        return _scratchColliders.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, filling a caller's list (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center))
            return 0;
        foreach (var collider in _colliders)
        {
            if (!Passes(collider, layerMask, includeTriggers))
                continue;
            collider.RefreshWorldShape();
            if (collider.CachedBounds.IntersectsSphere(center, radius) && collider.OverlapsSphereShape(center, radius))
                results.Add(collider);
        }

        return results.Count;
    }

    /// <summary>
    /// A tap along the ray: the nearest collider it meets (default layers, triggers included) is
    /// tapped. Every enabled <see cref="IColliderTapHandler"/> on the collider's object is told,
    /// then those on its rigid body's object when that is another object. True when a collider
    /// was tapped, whether or not anything handled it.
    /// </summary>
    public bool NotifyTap(Ray ray)
    {
        if (!Raycast(ray, out var hit))
            return false;
        var handlers = new List<IColliderTapHandler>();
        CollectTapHandlers(hit.GameObject, handlers);
        if (hit.Rigidbody is { } body && body.GameObject != hit.GameObject)
            CollectTapHandlers(body.GameObject, handlers);
        foreach (var handler in handlers)
            TellTapped(handler);
        return true;
    }

    private static void CollectTapHandlers(GameObject obj, List<IColliderTapHandler> into)
    {
        foreach (var c in obj.Components)
        {
            if (c is IColliderTapHandler handler && c.IsActiveAndEnabled && !c.IsDestroyed)
                into.Add(handler);
        }
    }

    private void TellTapped(IColliderTapHandler handler)
    {
        try
        {
            handler.OnTapped();
        }
        catch (Exception e)
        {
            _scene.Loop.ReportException($"OnTapped of {handler}", e);
        }
    }

    private static bool Passes(Collider collider, int layerMask, bool includeTriggers)
    {
        if (!includeTriggers && collider.IsTrigger)
            return false;
        var layer = collider.GameObject.Layer;
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    /// <summary>Keeps hits nearest first; equal distances stay in collider order.</summary>
    private static void InsertByDistance(List<RaycastHit> hits, RaycastHit hit)
    {
        var i = hits.Count;
        while (i > 0 && hits[i - 1].Distance > hit.Distance)
            i--;
        hits.Insert(i, hit);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
