using BenchmarkDotNet.Attributes;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Bench;

/// <summary>
/// One headless frame of an eight-character level: the showcase of post 2 on the plaza (its eight
/// slots loaded and walking, the vision camera following the main one), as `crowdscope author
/// showcase --post 2 --headless` runs it. The goal: at least 5,000 frames a second, 200 µs a frame.
/// </summary>
[MemoryDiagnoser]
public class ShowcasePostBenchmark
{
    private DirectoryInfo _data = null!;
    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("crowdscope-bench-");
        _loop = new GameLoop(new LoopOptions { Seed = 1, FixedStep = 1f / 60f });
        var root = ContentFolder.FindSource(AppContext.BaseDirectory) ?? ContentFolder.Installed;
        var content = GameServices.Install(_loop, _data.FullName, root);
        _loop.Renderer = new RenderWorldStage();
        // No shot and no death: the frames measured are all of the walking crowd.
        var settings = new CrowdShowcaseSettings { PostIndex = 2, ShotAt = -1f, DeathAt = -1f };
        _loop.LoadScene(CrowdShowcaseScene.From(content, null, settings));
        _loop.RunSeconds(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _data.Delete(recursive: true);

    [Benchmark]
    public void StepOneFrame() => _loop.Step();
}
