/*
 * Gives physics tests a fresh loop and scene with short methods for placing colliders. Sphere, Box
 * and Capsule go through Make, which creates the object and sets its layer and position, and then
 * add and size the collider. Scene and World are looked up from Loop on each access, so they
 * follow its active scene.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>Builds colliders in a headless scene for physics tests.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene() => Loop = TestLoop.Create();

    public GameLoop Loop { get; }

    public Scene Scene => Loop.ActiveScene;

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, Transform? parent = null)
    {
        var c = Make(name, position, layer, parent).AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Transform? parent = null)
    {
        var c = Make(name, position, layer, parent).AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>
    /// Height is the full length including the round ends: height 4 reaches 2 from the centre.
    /// Direction 1, the default, stands along y, and 2 lies along z.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, int direction = 1, int layer = 0, Transform? parent = null)
    {
        var c = Make(name, position, layer, parent).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    public GameObject Make(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Layer = layer;
        // This is the world position, even under a parent. A test that needs an offset from the
        // parent sets LocalPosition afterwards.
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>A ray along +z from z = -10 at the given x, y.</summary>
    public static Ray AlongZ(float x = 0f, float y = 0f) => new(new Vector3(x, y, -10f), Vector3.UnitZ);
}
