/*
 * Checks what PhysicsWorld.RaycastAll and Raycast report: order, distance, point, normal, owning
 * body, and which colliders are left out. Most tests fire PhysicsScene.AlongZ, which starts at z =
 * -10, so an expected distance is the z of the shape's front plus 10. Several tests query, change
 * the scene and query again, to show that changes to layer, position or active state reach the
 * next query.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// Tolerance for distances, points and normals, which are computed in single precision.
    /// </summary>
    private const float Eps = 1e-3f;

    [Fact]
    public void Every_hit_is_reported_nearest_first_with_point_normal_and_distance()
    {
        var p = new PhysicsScene();
        // Created far to near, so the order cannot come from creation.
        var box = p.Box("box", new Vector3(0, 0, 6), new Vector3(2, 2, 2));
        var capsule = p.Capsule("capsule", new Vector3(0, 0, 0), radius: 0.5f);
        var sphere = p.Sphere("sphere", new Vector3(0, 0, -5), radius: 1f);
        // Lies 3 units to the side with radius 0.5, so the ray passes it; its absence shows that
        // hits are tested against the shape.
        p.Sphere("aside", new Vector3(3, 0, 0));

        var hits = p.World.RaycastAll(PhysicsScene.AlongZ());

        Assert.Equal(new Collider[] { sphere, capsule, box }, hits.Select(h => h.Collider));
        // The fronts are at z = -6, -0.5 and 5, which gives 4, 9.5 and 15 from the start at -10.
        Assert.Equal(new[] { 4f, 9.5f, 15f }, hits.Select(h => h.Distance), new FloatComparer(Eps));
        Assert.All(hits, h => Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitZ) < Eps, $"normal {h.Normal}"));
        Assert.True(Vector3.Distance(hits[1].Point, new Vector3(0, 0, -0.5f)) < Eps);
        Assert.True(p.World.Raycast(PhysicsScene.AlongZ(), out var nearest));
        Assert.Same(sphere, nearest.Collider);
    }

    [Fact]
    public void Max_distance_limits_hits_and_a_ray_starting_inside_a_shape_does_not_meet_it()
    {
        var p = new PhysicsScene();
        var near = p.Sphere("near", new Vector3(0, 0, 0));
        p.Sphere("far", new Vector3(0, 0, 10));
        // The near sphere is met at 9.5 and the far one would be at 19.5, so a limit of 12 keeps
        // one and a limit of 9 keeps none.
        Assert.Equal(new Collider[] { near }, p.World.RaycastAll(PhysicsScene.AlongZ(), maxDistance: 12f).Select(h => h.Collider));
        Assert.Empty(p.World.RaycastAll(PhysicsScene.AlongZ(), maxDistance: 9f));

        // Starts at the centre of the near sphere. Leaving through its far side is not a hit
        // either, so only the far sphere remains.
        var inside = new Ray(new Vector3(0, 0, 0), Vector3.UnitZ);
        Assert.Equal(new[] { "far" }, p.World.RaycastAll(inside).Select(h => h.GameObject.Name));
    }

    /// <summary>
    /// Layer 2 stays unmet even when the mask names it alone, so the exclusion applies on top of
    /// the mask. The other rows show a bit set, a bit cleared and a different bit.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(9, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(20, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(2, PhysicsWorld.AllLayers, false)]
    [InlineData(2, 1 << 2, false)]
    [InlineData(9, 1 << 9, true)]
    [InlineData(9, ~(1 << 9), false)]
    [InlineData(20, 1 << 9, false)]
    public void Layer_mask_selects_hits_and_layer_two_is_never_met_by_rays(int layer, int mask, bool hit)
    {
        var p = new PhysicsScene();
        p.Sphere("s", Vector3.Zero, layer: layer);
        Assert.Equal(hit, p.World.RaycastAll(PhysicsScene.AlongZ(), layerMask: mask).Length == 1);
    }

    [Fact]
    public void A_layer_change_takes_effect_at_the_next_query()
    {
        var p = new PhysicsScene();
        var s = p.Sphere("s", Vector3.Zero, layer: 9);
        Assert.Single(p.World.RaycastAll(PhysicsScene.AlongZ(), layerMask: 1 << 9));
        // The first query has already seen the sphere on layer 9, so a layer remembered from then
        // would make the next assertion fail.
        s.GameObject.Layer = 0;
        Assert.Empty(p.World.RaycastAll(PhysicsScene.AlongZ(), layerMask: 1 << 9));
    }

    [Fact]
    public void A_hit_reports_the_nearest_rigid_body_up_the_hierarchy_and_its_transform()
    {
        var p = new PhysicsScene();
        var outer = p.Make("outer", Vector3.Zero);
        // A second body higher up, so the test can tell the nearest one from the topmost.
        outer.AddComponent<Rigidbody>();
        var character = p.Make("character", Vector3.Zero, parent: outer.Transform);
        var body = character.AddComponent<Rigidbody>();
        // Has no body of its own, so the search from the head must go on past its direct parent.
        var spine = p.Make("spine", Vector3.Zero, parent: character.Transform);
        var head = p.Sphere("head", new Vector3(0, 0, 2), parent: spine.Transform);
        var loose = p.Sphere("loose", new Vector3(0, 0, 5));

        var hits = p.World.RaycastAll(PhysicsScene.AlongZ());

        Assert.Same(head, hits[0].Collider);
        Assert.Same(head.GameObject, hits[0].GameObject);
        Assert.Same(body, hits[0].Rigidbody);
        Assert.Same(character.Transform, hits[0].Transform);
        Assert.Same(loose, hits[1].Collider);
        // With no body above it, the hit falls back to the collider's own transform.
        Assert.Null(hits[1].Rigidbody);
        Assert.Same(loose.Transform, hits[1].Transform);
    }

    /// <summary>
    /// Each row pairs a case name, matched by the switch in the test, with the expected distance
    /// from z = -10. A name without a case there would create no collider and fail on the
    /// single-hit assertion.
    /// </summary>
    public static TheoryData<string, float> TransformedShapes => new()
    {
        // A unit cube turned 45 degrees about y shows its edge to the ray: sqrt(0.5) in front of its centre.
        { "box turned 45 degrees", 10f - MathF.Sqrt(0.5f) },
        // Scale 3 makes a 0.5 sphere 1.5.
        { "sphere scaled 3", 8.5f },
        // Radius 0.5 scales with the larger side scale (2): 1.0.
        { "capsule scaled (2, 1, 1)", 9f },
        // A capsule lying along z (direction 2), height 4: its end is 2 in front of its centre.
        { "capsule along z", 8f },
        // The child's sphere follows a parent turned 90 degrees about y: local +x becomes world -z.
        { "child of turned parent", 7.5f },
    };

    [Theory]
    [MemberData(nameof(TransformedShapes))]
    public void Shapes_follow_the_rotation_and_scale_of_their_transform(string shape, float expected)
    {
        var p = new PhysicsScene();
        switch (shape)
        {
            case "box turned 45 degrees":
                p.Box("b", Vector3.Zero, Vector3.One).Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case "sphere scaled 3":
                // Only x is scaled, yet the ray along z meets the sphere at 10 - 1.5 = 8.5: the
                // largest axis scale applies to the whole radius and the shape stays round.
                p.Sphere("s", Vector3.Zero).Transform.LocalScale = new Vector3(3, 1, 1);
                break;
            case "capsule scaled (2, 1, 1)":
                p.Capsule("c", Vector3.Zero, radius: 0.5f, height: 2f).Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case "capsule along z":
                p.Capsule("c", Vector3.Zero, radius: 0.5f, height: 4f, direction: 2);
                break;
            case "child of turned parent":
                var parent = p.Make("parent", Vector3.Zero);
                parent.Transform.EulerAngles = new Vector3(0, 90, 0);
                var child = p.Sphere("child", Vector3.Zero, parent: parent.Transform);
                // Set after creation because Sphere assigns a world position. Local (2, 0, 0)
                // lands at world z = -2, so the front is at -2.5 and the distance is 7.5.
                child.Transform.LocalPosition = new Vector3(2, 0, 0);
                break;
        }

        var hits = p.World.RaycastAll(PhysicsScene.AlongZ());
        Assert.Single(hits);
        Assert.Equal(expected, hits[0].Distance, Eps);
    }

    [Fact]
    public void A_moved_parent_moves_the_cached_shapes_of_its_children()
    {
        var p = new PhysicsScene();
        var parent = p.Make("parent", Vector3.Zero);
        p.Sphere("child", Vector3.Zero, parent: parent.Transform);
        // This query comes before the move on purpose: it has the child's shape computed at the
        // old place, so the later queries show that it is refreshed.
        Assert.Single(p.World.RaycastAll(PhysicsScene.AlongZ()));
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.Empty(p.World.RaycastAll(PhysicsScene.AlongZ()));
        Assert.Single(p.World.RaycastAll(PhysicsScene.AlongZ(x: 5)));
    }

    [Fact]
    public void A_rotated_box_reports_the_normal_of_the_face_hit()
    {
        var p = new PhysicsScene();
        // The long x side turns to lie along z, so the front is 2 before the centre and the
        // distance is 8. Without the turn it would be 9.5.
        p.Box("b", Vector3.Zero, new Vector3(4, 1, 1)).Transform.EulerAngles = new Vector3(0, 90, 0);
        var hit = p.World.RaycastAll(PhysicsScene.AlongZ())[0];
        Assert.Equal(8f, hit.Distance, Eps);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < Eps, $"normal {hit.Normal}");
    }

    [Fact]
    public void Disabled_colliders_inactive_and_destroyed_objects_are_not_met()
    {
        var p = new PhysicsScene();
        var disabled = p.Sphere("disabled", new Vector3(0, 0, 0));
        var inactiveParent = p.Make("inactive", Vector3.Zero);
        p.Sphere("under inactive", new Vector3(0, 0, 2), parent: inactiveParent.Transform);
        var destroyed = p.Sphere("destroyed", new Vector3(0, 0, 4));
        p.Sphere("live", new Vector3(0, 0, 6));

        disabled.Enabled = false;
        inactiveParent.SetActive(false);
        destroyed.GameObject.Destroy();
        // The step runs between Destroy and the query, so the test does not cover a query made in
        // the same frame as the Destroy call.
        p.Loop.Step();

        Assert.Equal(new[] { "live" }, p.World.RaycastAll(PhysicsScene.AlongZ()).Select(h => h.GameObject.Name));
        // Enabling and activating take effect without another step, and the hits come back in
        // order of distance. The destroyed sphere does not return.
        disabled.Enabled = true;
        inactiveParent.SetActive(true);
        Assert.Equal(new[] { "disabled", "under inactive", "live" }, p.World.RaycastAll(PhysicsScene.AlongZ()).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Triggers_are_met_unless_the_query_excludes_them()
    {
        var p = new PhysicsScene();
        p.Sphere("trigger", new Vector3(0, 0, 0)).IsTrigger = true;
        p.Sphere("solid", new Vector3(0, 0, 3));
        Assert.Equal(new[] { "trigger", "solid" }, p.World.RaycastAll(PhysicsScene.AlongZ()).Select(h => h.GameObject.Name));
        Assert.Equal(new[] { "solid" }, p.World.RaycastAll(PhysicsScene.AlongZ(), includeTriggers: false).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Template_colliders_are_not_met_until_instantiated()
    {
        var p = new PhysicsScene();
        // Made with the constructor and not through the scene, so its collider is not part of the
        // physics world until Instantiate makes a copy there.
        var template = new GameObject("template");
        template.AddComponent<SphereCollider>();
        Assert.Empty(p.World.RaycastAll(PhysicsScene.AlongZ()));
        var copy = p.Scene.Instantiate(template);
        Assert.Same(copy, Assert.Single(p.World.RaycastAll(PhysicsScene.AlongZ())).GameObject);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void A_ray_from_a_non_finite_origin_meets_nothing(float x, float y, float z)
    {
        var p = new PhysicsScene();
        p.Sphere("s", Vector3.Zero);
        Assert.Empty(p.World.RaycastAll(new Ray(new Vector3(x, y, z), Vector3.UnitZ)));
    }

    /// <summary>
    /// Lets sequences of floats be compared within a tolerance, with a difference of exactly eps
    /// still counting as equal.
    /// </summary>
    private sealed class FloatComparer(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance no finer hash can
        /// guarantee that, so one constant serves all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
