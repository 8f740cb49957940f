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
        // From a rooftop post, looking down across the whole field.
        _acrossTheField = new Ray(new Vector3(0, 20, -60), new Vector3(0.1f, -0.25f, 1f));
        _downOntoOne = new Ray(new Vector3(3, 30, 3), -Vector3.UnitY);
        _world.RaycastAll(_acrossTheField, _hits);
    }

    [Benchmark]
    public int RaycastAllAcrossTheField() => _world.RaycastAll(_acrossTheField, _hits);

    [Benchmark]
    public int RaycastAllStraightDown() => _world.RaycastAll(_downOntoOne, _hits);

    [Benchmark]
    public int RaycastAllReturningArray() => _world.RaycastAll(_acrossTheField).Length;
}
