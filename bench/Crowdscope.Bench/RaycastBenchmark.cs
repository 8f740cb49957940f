using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crowdscope.Engine;

namespace Crowdscope.Bench;

/// <summary>A shot-like ray across a field of 1,000 colliders (every hit, nearest first).</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private readonly List<RaycastHit> _hits = new();
    private PhysicsWorld _world = null!;
    private Ray _acrossTheField;
    private Ray _downOntoOne;

    [GlobalSetup]
    public void Setup()
    {
        var loop = BenchScenes.ThousandColliders();
        _world = PhysicsWorld.Of(loop.ActiveScene);
        // Low across the whole field, through the crowd's height, so that it meets several colliders.
        _acrossTheField = new Ray(new Vector3(0, 1, -60), new Vector3(0.05f, 0f, 1f));
        // Straight down onto one of them, as a shot from a rooftop at a character.
        var target = _world.Colliders[1].Transform.Position;
        _downOntoOne = new Ray(target + new Vector3(0, 30, 0), -Vector3.UnitY);
        if (_world.RaycastAll(_acrossTheField, _hits) == 0 || _world.RaycastAll(_downOntoOne, _hits) == 0)
            throw new InvalidOperationException("The benchmark rays should meet colliders.");
    }

    [Benchmark]
    public int RaycastAllAcrossTheField() => _world.RaycastAll(_acrossTheField, _hits);

    [Benchmark]
    public int RaycastAllStraightDown() => _world.RaycastAll(_downOntoOne, _hits);

    [Benchmark]
    public int RaycastAllReturningArray() => _world.RaycastAll(_acrossTheField).Length;
}
