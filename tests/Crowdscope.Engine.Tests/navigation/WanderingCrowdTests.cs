/*
 * Simulates eight kinematic capsule characters on a 30 by 30 ground with four buildings, and
 * checks navigation and physics queries against each other. Build assembles the scene, and each
 * Wanderer then picks its own goals from the loop's seeded random source. The first test steps
 * frame by frame and, after each step, checks clearance from the buildings, a downward ray and a
 * sphere query for every character. The second runs two separately built crowds with one seed and
 * compares their final positions.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>Capsule characters wander between buildings while rays and sphere queries look for them.</summary>
public class WanderingCrowdTests
{
    private const int CrowdLayer = 9;
    private const int GroundLayer = 20;

    /// <summary>
    /// Every centre is at y = 2 with height 4, so the boxes stand on y = 0. The nearest wall to the
    /// starting row is at z = -5 + 3 = -2, which leaves the characters' start at z = ±0.5 clear.
    /// </summary>
    private static readonly (Vector3 Center, Vector3 Size)[] Buildings =
    {
        (new Vector3(-6, 2, -6), new Vector3(5, 4, 3)),
        (new Vector3(6, 2, -5), new Vector3(3, 4, 6)),
        (new Vector3(-5, 2, 6), new Vector3(6, 4, 2)),
        (new Vector3(6, 2, 6), new Vector3(4, 4, 4)),
    };

    /// <summary>Picks a random reachable point within 10 units whenever it has arrived, as a crowd character does.</summary>
    private sealed class Wanderer : Component
    {
        public int Destinations;

        private NavAgent? _agent;

        protected internal override void Start() => _agent = GetComponent<NavAgent>();

        protected internal override void Update()
        {
            // A path still being computed counts as not arrived, so a new goal is not chosen on
            // top of a pending one.
            if (_agent is null || _agent.PathPending || _agent.RemainingDistance >= 0.5f)
                return;
            var area = NavArea.Of(Scene);
            Vector3 candidate;
            // Draws again until the navigation area has a point within 5 units of the candidate.
            // The raw candidate, not the sampled point, goes to SetDestination.
            do
                candidate = Transform.Position + Loop.Random.InsideUnitSphere() * 10f;
            while (!area.SamplePosition(candidate, 5f, out _));
            // Only accepted destinations are counted; after a refusal the next Update can try
            // again.
            if (_agent.SetDestination(candidate))
                Destinations++;
        }
    }

    private sealed record Crowd(GameLoop Loop, List<GameObject> Characters);

    private static Crowd Build(int seed)
    {
        // The seed must reach the loop here, because Wanderer draws from Loop.Random and the
        // repeatability test depends on it.
        var loop = TestLoop.Create(seed: seed);
        var scene = loop.ActiveScene;
        var ground = scene.CreateObject("ground");
        ground.Layer = GroundLayer;
        ground.AddComponent<NavSurface>().Size = new Vector2(30, 30);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(30, 0.2f, 30);
        // Half the 0.2 thickness below zero puts the top face at y = 0, level with the characters'
        // feet.
        groundCollider.Center = new Vector3(0, -0.1f, 0);

        foreach (var (center, size) in Buildings)
        {
            var building = scene.CreateObject("building");
            building.Transform.Position = center;
            // Obstacle and collider share one size, so the walkable area and the physics shapes
            // agree on where the building is.
            building.AddComponent<NavObstacle>().Size = size;
            building.AddComponent<BoxCollider>().Size = size;
        }

        var characters = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            var character = scene.CreateObject($"character{i}");
            character.Layer = CrowdLayer;
            // x runs from -12 to -12 + 7 * 3.2 = 10.4, inside the ground's ±15, and z alternates
            // sides.
            character.Transform.Position = new Vector3(-12 + i * 3.2f, 0, i % 2 == 0 ? -0.5f : 0.5f);
            // The body makes hits on the child head report the character's transform, which the
            // ray checks rely on.
            character.AddComponent<Rigidbody>().IsKinematic = true;
            var body = character.AddComponent<CapsuleCollider>();
            // With height 2, a centre at y = 1 puts the capsule's bottom at the character's
            // position.
            body.Center = new Vector3(0, 1, 0);
            body.Radius = 0.3f;
            body.Height = 2f;
            body.IsTrigger = true;
            var head = scene.CreateObject("head", character.Transform);
            head.Layer = CrowdLayer;
            // The head's top is at 1.8 + 0.2 = 2.0, level with the capsule's top. A ray straight
            // down meets both at the same distance, so the test asks only that the first two hits
            // belong to the character.
            head.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
            head.AddComponent<SphereCollider>().Radius = 0.2f;
            var agent = character.AddComponent<NavAgent>();
            agent.Speed = 1.5f;
            character.AddComponent<Wanderer>();
            characters.Add(character);
        }

        return new Crowd(loop, characters);
    }

    [Fact]
    public void Characters_wander_round_buildings_and_queries_find_them_every_frame()
    {
        var crowd = Build(seed: 7);
        var world = PhysicsWorld.Of(crowd.Loop.ActiveScene);
        var starts = crowd.Characters.Select(c => c.Transform.Position).ToList();
        var travelled = new float[crowd.Characters.Count];

        for (var frame = 0; frame < 1200; frame++)
        {
            // ToArray copies the positions before the step; a lazy query would read them
            // afterwards and each distance would come out as zero.
            var before = crowd.Characters.Select(c => c.Transform.Position).ToArray();
            crowd.Loop.Step();
            for (var i = 0; i < crowd.Characters.Count; i++)
            {
                var character = crowd.Characters[i];
                var p = character.Transform.Position;
                // Sums path length, so a character that walks back to its start still counts as
                // having moved.
                travelled[i] += Vector3.Distance(before[i], p);
                foreach (var (center, size) in Buildings)
                    Assert.True(NavTestScene.FlatDistanceToBox(p, center, size) >= 0.4f - 1e-3f, $"frame {frame}: {character.Name} at {p} is in a building");

                // A shot from straight above meets the head, then the body (both the character's), then the ground.
                var down = world.RaycastAll(new Ray(p + new Vector3(0, 10, 0), -Vector3.UnitY));
                Assert.True(down.Length >= 3, $"frame {frame}: {down.Length} hits over {character.Name}");
                Assert.Same(character.Transform, down[0].Transform);
                Assert.Same(character.Transform, down[1].Transform);
                Assert.Equal(GroundLayer, down[^1].GameObject.Layer);

                // The capsule's lowest point is at p, so the body is within reach, while the
                // head's underside is 1.6 above. The mask keeps out the ground, which the sphere
                // also touches.
                var near = world.OverlapSphere(p, 0.5f, 1 << CrowdLayer);
                Assert.Contains(near, c => c.GameObject == character);
            }
        }

        var agents = crowd.Characters.Select(c => c.GetComponent<Wanderer>()!).ToList();
        Assert.All(agents, w => Assert.True(w.Destinations >= 3, $"{w.Name} chose {w.Destinations} destinations"));
        Assert.All(travelled, t => Assert.True(t > 15f, $"travelled {t}"));
        // One character more than 3 units from its start is enough, since a wanderer may end near
        // where it began.
        Assert.Contains(crowd.Characters, c => Vector3.Distance(c.Transform.Position, starts[crowd.Characters.IndexOf(c)]) > 3f);
    }

    [Fact]
    public void The_same_seed_walks_the_same_crowd()
    {
        var first = Build(seed: 99);
        var second = Build(seed: 99);
        // The first crowd finishes before the second starts, so state leaking between loops would
        // show as a difference. The positions are then compared without a tolerance.
        first.Loop.Run(600);
        second.Loop.Run(600);
        Assert.Equal(
            first.Characters.Select(c => c.Transform.Position),
            second.Characters.Select(c => c.Transform.Position));
    }
}
