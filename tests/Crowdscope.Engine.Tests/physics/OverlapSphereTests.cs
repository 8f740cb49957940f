/*
 * Checks which colliders PhysicsWorld.OverlapSphere returns for touching shapes, layers, moved
 * objects, triggers and bad radii. Each test builds its own PhysicsScene, places colliders near
 * the origin and queries around it. Where several colliders are expected, their order is compared
 * too, and it matches the order of creation.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class OverlapSphereTests
{
    [Theory]
    // A sphere of radius 1 at x = 3 meets a query of radius 2 around the origin exactly at x = 2.
    [InlineData("sphere", 3.0f, true)]
    [InlineData("sphere", 3.05f, false)]
    // A capsule's side lies its radius (0.5) from its axis.
    [InlineData("capsule", 2.5f, true)]
    [InlineData("capsule", 2.55f, false)]
    // A box turned 45 degrees about y puts a corner sqrt(0.5) nearer than its centre.
    [InlineData("turned box", 2.7f, true)]
    [InlineData("turned box", 2.75f, false)]
    public void Shapes_are_met_when_they_touch_the_sphere(string shape, float x, bool met)
    {
        var p = new PhysicsScene();
        var position = new Vector3(x, 0, 0);
        Collider c = shape switch
        {
            "sphere" => p.Sphere("s", position, radius: 1f),
            "capsule" => p.Capsule("c", position, radius: 0.5f, height: 4f),
            _ => p.Box("b", position, Vector3.One),
        };
        // The edge comes to 2.7 - 0.707 = 1.993, inside the radius of 2, or to 2.75 - 0.707 =
        // 2.043, outside it. Unturned, the face would be at 2.2 and the first case would miss.
        if (shape == "turned box")
            c.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(met, p.World.OverlapSphere(Vector3.Zero, 2f).Contains(c));
    }

    [Fact]
    public void Every_layer_is_met_by_default_and_a_mask_narrows_it()
    {
        var p = new PhysicsScene();
        p.Sphere("ground", new Vector3(1, 0, 0), layer: 20);
        p.Sphere("ignored by rays", new Vector3(0, 1, 0), layer: 2);
        p.Sphere("crowd", new Vector3(0, 0, 1), layer: 9);
        p.Sphere("far", new Vector3(50, 0, 0), layer: 9);

        // The three met spheres are equally far from the origin, so distance cannot explain their
        // order. Layer 2, which rays skip, is included here.
        Assert.Equal(new[] { "ground", "ignored by rays", "crowd" }, p.World.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name));
        Assert.Equal(new[] { "crowd" }, p.World.OverlapSphere(Vector3.Zero, 1f, layerMask: 1 << 9).Select(c => c.Name));
    }

    [Fact]
    public void Colliders_of_a_moving_object_are_met_where_it_is_now()
    {
        var p = new PhysicsScene();
        var walker = p.Capsule("walker", new Vector3(20, 1, 0), layer: 9);
        Assert.Empty(p.World.OverlapSphere(Vector3.Zero, 10f));
        for (var x = 19; x >= 0; x--)
        {
            // No loop step follows the move, so the query itself has to notice the new position.
            walker.Transform.Position = new Vector3(x, 1, 0);
            // The capsule's axis starts at y = 0.5, so it is met while sqrt(x² + 0.25) - 0.5 <=
            // 10, that is up to x of about 10.49. With whole steps, 10 is met and 11 is not.
            Assert.Equal(x <= 10.5f, p.World.OverlapSphere(Vector3.Zero, 10f).Length == 1);
        }
    }

    [Fact]
    public void Triggers_can_be_excluded_and_a_shape_containing_the_sphere_is_met()
    {
        var p = new PhysicsScene();
        var trigger = p.Sphere("trigger", Vector3.Zero, radius: 5f);
        trigger.IsTrigger = true;
        // The walls are 10 units from the centre, so the 0.1 sphere touches none of them and is
        // met only because the box counts as solid.
        var room = p.Box("room", Vector3.Zero, new Vector3(20, 20, 20));
        Assert.Equal(new Collider[] { trigger, room }, p.World.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal(new Collider[] { room }, p.World.OverlapSphere(Vector3.Zero, 0.1f, includeTriggers: false));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_sphere_with_a_bad_radius_meets_nothing(float radius)
    {
        var p = new PhysicsScene();
        // The collider sits at the query's centre, so an empty result can only come from the
        // radius.
        p.Sphere("s", Vector3.Zero);
        Assert.Empty(p.World.OverlapSphere(Vector3.Zero, radius));
    }
}
