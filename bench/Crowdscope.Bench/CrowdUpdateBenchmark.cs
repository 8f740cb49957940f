using BenchmarkDotNet.Attributes;

namespace Crowdscope.Bench;

/// <summary>
/// One headless frame of the plaza with a crowd of walking characters: every component's update
/// (characters, navigation agents, animators moving the rigid body parts), timed work and the
/// transforms they change. The goal: a thousand walkers within 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class CrowdUpdateBenchmark
{
    private PlazaCrowd _crowd = null!;

    [Params(12, 100, 1000)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup() => _crowd = new PlazaCrowd(Walkers);

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark]
    public void StepOneFrame() => _crowd.Loop.Step();
}
