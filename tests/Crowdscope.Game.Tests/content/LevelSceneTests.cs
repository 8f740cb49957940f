/*
 * Checks the level scene as the game loads it: its sniper posts, the character slots under them,
 * the walkable area and the sight lines between them. The scene is played once and shared, and the
 * tests only read from it, so they can run in any order. Slot checks go through the posts' child
 * transforms, ground checks through NavArea and PhysicsWorld, and view checks through PostAim,
 * which turns a post and a target into an aim and that aim into a camera position. A change to the
 * scene that breaks a limit fails with the path or name of the object concerned.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class LevelSceneTests
{
    /// <summary>
    /// Playing the level is put off until a test first asks for the scene, and the same loop then
    /// serves the whole class. A test that moved or destroyed objects here would change what the
    /// others see.
    /// </summary>
    private static readonly Lazy<GameLoop> Level = new(() => GameContent.Play());

    private static Scene Scene => Level.Value.ActiveScene;

    /// <summary>
    /// The search runs again on each access and its order matters: the slot count test reads the
    /// first three posts as the ones with 4, 6 and 8 slots.
    /// </summary>
    private static List<SniperPos> Posts => Scene.FindComponents<SniperPos>(true).ToList();

    [Fact]
    public void Posts_have_four_six_and_eight_slots_then_ten_to_twelve()
    {
        var counts = Posts.Select(p => p.Transform.ChildCount).ToList();
        Assert.True(counts.Count >= 4);
        Assert.Equal([4, 6, 8], counts.Take(3));
        Assert.All(counts.Skip(3), n => Assert.InRange(n, 10, 12));
    }

    [Fact]
    public void Every_child_of_a_post_is_a_slot_on_the_character_label()
    {
        // A child without a CharacterHolder, or one with children of its own, fails here. The
        // slots must also be empty, because in this scene no character is placed before a crowd is
        // made.
        foreach (var post in Posts)
        {
            foreach (var child in post.Transform.Children)
            {
                var holder = child.GameObject.GetComponent<CharacterHolder>();
                Assert.True(holder is not null, $"{child.GameObject.Path} is no spawn slot");
                Assert.Equal(ContentLabels.Characters, holder.m_charRef);
                Assert.Equal(0, child.ChildCount);
                Assert.Null(holder.CurrentCharacter);
            }
        }
    }

    [Fact]
    public void Posts_carry_two_limits_each_and_a_zoom()
    {
        foreach (var post in Posts)
        {
            Assert.Equal(2, post.ClampX.Length);
            Assert.Equal(2, post.ClampY.Length);
            // Index 0 must be the lower limit and index 1 the upper. The camera test below takes
            // the same two entries as the ends of the range and their mean as its middle.
            Assert.True(post.ClampX[0] < post.ClampX[1] && post.ClampY[0] < post.ClampY[1], post.GameObject.Name);
            Assert.InRange(post.ZoomInFOV, 5, 20);
            Assert.Equal(0f, post.Transform.EulerAngles.X, 3);
        }

        Assert.Contains(Posts, p => p.UseYDelta);
        Assert.Contains(Posts, p => !p.UseYDelta);
    }

    [Fact]
    public void Every_slot_stands_on_the_navigation_area()
    {
        var area = NavArea.Of(Scene);
        Assert.True(area.HasWalkableArea);
        foreach (var slot in Scene.FindComponents<CharacterHolder>(true))
        {
            var at = slot.Transform.Position;
            Assert.True(area.IsWalkable(at), $"{slot.GameObject.Path} at {at} is off the walkable area");
            // Being walkable is not enough: the nearest sampled ground must also lie within 0.1 of
            // the slot's height, or a character placed there would hover or sink.
            Assert.True(area.SamplePosition(at, 0.1f, out var hit) && MathF.Abs(hit.Position.Y - at.Y) < 0.1f, $"{slot.GameObject.Path} floats above the ground");
        }
    }

    [Fact]
    public void The_walkable_area_avoids_every_obstacle()
    {
        var area = NavArea.Of(Scene);
        var obstacles = Scene.FindComponents<NavObstacle>(true).ToList();
        // The count keeps the loop below from passing on a scene that has lost its obstacles.
        Assert.True(obstacles.Count > 20);
        foreach (var o in obstacles)
            Assert.False(area.IsWalkable(o.Transform.TransformPoint(o.Center)), $"{o.GameObject.Path} stands on walkable ground");
        // The open ground between the obstacles is walkable: a grid of points clear of them all.
        var open = new List<Vector3>();
        // Steps of 4 from -28 to 28 give 15 values on each axis, so 225 points are tried and those
        // near an obstacle are dropped.
        for (var x = -28f; x <= 28f; x += 4f)
        {
            for (var z = -28f; z <= 28f; z += 4f)
            {
                if (Clear(new Vector3(x, 0, z), obstacles))
                    open.Add(new Vector3(x, 0, z));
            }
        }

        Assert.True(open.Count > 30, $"only {open.Count} points of the plaza are clear of obstacles");
        Assert.All(open, p => Assert.True(area.IsWalkable(p), $"{p} is clear of obstacles but not walkable"));
    }

    [Fact]
    public void Shots_at_the_plaza_meet_the_ground_layer()
    {
        var physics = PhysicsWorld.Of(Scene);
        foreach (var (x, z) in new[] { (10f, 10f), (-20f, 5f), (0f, -25f), (25f, 25f) })
        {
            Assert.True(physics.Raycast(new Ray(new Vector3(x, 30, z), -Vector3.UnitY), out var hit));
            Assert.Equal(Layers.Ground, hit.Collider.GameObject.Layer);
        }
    }

    [Fact]
    public void Every_slot_can_be_aimed_at_and_seen_from_its_post()
    {
        var physics = PhysicsWorld.Of(Scene);
        foreach (var post in Posts)
        {
            foreach (var slot in post.Transform.Children)
            {
                var target = slot.Position;
                // The slot has to be within the post's clamps first. The aim found here then
                // decides where the eye is, since the camera's position depends on the aim and not
                // on the post alone.
                Assert.True(PostAim.TryAim(post.Transform.Position, post.ClampX, post.ClampY, post.UseYDelta, target, 1.5f, out var aim),
                    $"{slot.GameObject.Path} is out of {post.GameObject.Name}'s limits");
                var eye = PostAim.CameraPosition(post.Transform.Position, aim);
                var chest = target + new Vector3(0, 1.2f, 0);
                // The ray ends at the chest, so a wall behind the character does not count. Only
                // the three named house parts are looked for; other things in the way are let
                // through by this test.
                var blocked = physics.RaycastAll(new Ray(eye, Vector3.Normalize(chest - eye)), Vector3.Distance(eye, chest))
                    .Where(h => h.Collider.GameObject.Name is "Block" or "Balcony" or "Cornice");
                // Turning the hits into text makes a failure list which slot is hidden and by
                // what.
                Assert.Empty(blocked.Select(h => $"{slot.GameObject.Path} hidden by {h.Collider.GameObject.Path}"));
            }
        }
    }

    [Fact]
    public void The_camera_stays_out_of_the_houses_at_every_aim()
    {
        var walls = PhysicsWorld.Of(Scene).Colliders.Where(c => c.GameObject.Name is "Block" or "Balcony").ToList();
        foreach (var post in Posts)
        {
            foreach (var pitch in post.ClampX)
            {
                // Two pitches and three yaws give six aims per post. With yaw limits of -30 and
                // 30, for example, the yaws tried are -30, 30 and 0.
                foreach (var yaw in post.ClampY.Append((post.ClampY[0] + post.ClampY[1]) / 2))
                {
                    var eye = PostAim.CameraPosition(post.Transform.Position, new Vector3(pitch, yaw, 0));
                    Assert.False(walls.Any(w => w.Bounds.Contains(eye)), $"{post.GameObject.Name} aimed at ({pitch}, {yaw}) puts the camera in a house");
                }
            }
        }
    }

    [Fact]
    public void Posts_face_the_plaza()
    {
        foreach (var post in Posts)
        {
            var toCentre = -post.Transform.Position;
            var forward = post.Transform.Forward;
            // The plaza's centre is the world origin, so the negated position points towards it.
            // Height is left out, and a dot product above 0.7 allows roughly 45 degrees to either
            // side.
            Assert.True(Vector2.Dot(Vector2.Normalize(new(toCentre.X, toCentre.Z)), new(forward.X, forward.Z)) > 0.7f, post.GameObject.Name);
            Assert.True(post.Transform.Position.Y > 5f, $"{post.GameObject.Name} is not up high");
        }
    }

    /// <summary>
    /// Distances are measured on the ground plane from the obstacle's own position. A circle of
    /// radius 2 keeps points within 3.2 out of the list, while any other shape uses a fixed 2.6
    /// whatever its size.
    /// </summary>
    private static bool Clear(Vector3 p, List<NavObstacle> obstacles) =>
        obstacles.All(o => Vector2.Distance(new(p.X, p.Z), new(o.Transform.Position.X, o.Transform.Position.Z)) > (o.Shape == NavObstacleShape.Circle ? o.Radius + 1.2f : 2.6f));
}
