/*
 * Times one sphere query in two forms, filling a reused list and returning an array, against a
 * world that is built once in Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crowdscope.Engine;

namespace Crowdscope.Bench;

/// <summary>The panic query: every collider within 10 units of a point among 1,000 colliders.</summary>
[MemoryDiagnoser]
public class OverlapSphereBenchmark
{
    private readonly List<Collider> _found = new();
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var loop = BenchScenes.ThousandColliders();
        _world = PhysicsWorld.Of(loop.ActiveScene);
        // One untimed query keeps first-call costs, such as growth of the list, out of the
        // measurements.
        _world.OverlapSphere(Vector3.Zero, 10f, _found);
    }

    [Benchmark]
    public int OverlapSphereRadius10() => _world.OverlapSphere(new Vector3(5, 0, -5), 10f, _found);

    [Benchmark]
    public int OverlapSphereReturningArray() => _world.OverlapSphere(new Vector3(5, 0, -5), 10f).Length;
}
