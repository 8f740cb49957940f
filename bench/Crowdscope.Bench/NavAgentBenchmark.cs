using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crowdscope.Engine;

namespace Crowdscope.Bench;

/// <summary>
/// 200 wandering agents on a 60 x 60 ground with buildings: one frame of the loop, which moves
/// them all and plans the paths of those that chose a new destination.
/// </summary>
[MemoryDiagnoser]
public class NavAgentBenchmark
{
    private GameLoop _loop = null!;

    /// <summary>Chooses a random reachable point within 10 units on arrival, as a crowd character does.</summary>
    private sealed class Wanderer : Component
    {
        private NavAgent? _agent;

        protected override void Start() => _agent = GetComponent<NavAgent>();

        protected override void Update()
        {
            if (_agent is null || _agent.PathPending || _agent.RemainingDistance >= 0.5f)
                return;
            var area = NavArea.Of(Scene);
            Vector3 candidate;
            do
                candidate = Transform.Position + Loop.Random.InsideUnitSphere() * 10f;
            while (!area.SamplePosition(candidate, 5f, out _));
            _agent.SetDestination(candidate);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _loop = BenchScenes.EmptyLoop();
        var scene = _loop.ActiveScene;
        scene.CreateObject("ground").AddComponent<NavSurface>().Size = new Vector2(60, 60);
        for (var x = -20; x <= 20; x += 10)
        {
            for (var z = -20; z <= 20; z += 10)
            {
                var building = scene.CreateObject("building");
                building.Transform.Position = new Vector3(x, 0, z);
                building.AddComponent<NavObstacle>().Size = new Vector3(4, 5, 3);
            }
        }

        var random = _loop.Random;
        var area = NavArea.Of(scene);
        for (var i = 0; i < 200; i++)
        {
            area.SamplePosition(new Vector3(random.Range(-28f, 28f), 0, random.Range(-28f, 28f)), 5f, out var spot);
            var character = scene.CreateObject($"character{i}");
            character.Transform.Position = spot.Position;
            character.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
            character.AddComponent<NavAgent>().Speed = 1.5f;
            character.AddComponent<Wanderer>();
        }

        _loop.Run(120);
    }

    [Benchmark]
    public void StepOneFrame() => _loop.Step();
}
