/*
 * Bakes one walkable area in Setup, then times two path plans, which share a corner list, and one
 * position sample on it. The path benchmarks return the corner count, or -1 when the path is not
 * complete.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crowdscope.Engine;

namespace Crowdscope.Bench;

/// <summary>Planning one path: a short crowd stroll, and corner to corner across a 100 x 100 level with buildings.</summary>
[MemoryDiagnoser]
public class PathfindingBenchmark
{
    private readonly List<Vector3> _corners = new();
    private NavArea _area = null!;

    [GlobalSetup]
    public void Setup()
    {
        var loop = BenchScenes.EmptyLoop();
        var scene = loop.ActiveScene;
        scene.CreateObject("ground").AddComponent<NavSurface>().Size = new Vector2(100, 100);
        for (var x = -40; x <= 40; x += 10)
        {
            for (var z = -40; z <= 40; z += 10)
            {
                var building = scene.CreateObject("building");
                building.Transform.Position = new Vector3(x + 5, 0, z + 5);
                // The remainder keeps the sign of x + z: -80 gives -20 and 50 gives 20, so
                // buildings turn by -20 to 20 degrees in steps of ten.
                building.Transform.EulerAngles = new Vector3(0, (x + z) % 30, 0);
                building.AddComponent<NavObstacle>().Size = new Vector3(6, 5, 4);
            }
        }

        // Baked last, once the ground and all 81 buildings are in the scene.
        _area = NavArea.Bake(scene);
    }

    [Benchmark]
    public int StrollOfTenUnits() => _area.CalculatePath(new Vector3(-2, 0, -2), new Vector3(6, 0, 3), _corners) == NavPathStatus.Complete ? _corners.Count : -1;

    [Benchmark]
    public int AcrossTheLevel() => _area.CalculatePath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), _corners) == NavPathStatus.Complete ? _corners.Count : -1;

    [Benchmark]
    public bool SampleNearTheArea() => _area.SamplePosition(new Vector3(3, 4, -7), 5f, out _);
}
