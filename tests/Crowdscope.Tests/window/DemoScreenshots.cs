namespace Crowdscope.Tests;

/// <summary>
/// Screenshots of the demo scene, each taken once per test run by the real executable under
/// Xvfb (fixed steps and a fixed seed, so the picture at a game time is always the same).
/// </summary>
public sealed class DemoScreenshots : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Dictionary<string, (ProcessResult Result, string Path)> _runs = new();

    /// <summary>Colour view: the greyscale effect is off at 3 s.</summary>
    public (ProcessResult Result, string Path) AtThreeSeconds => Take("--screenshot-at", "3", "--seconds", "4");

    /// <summary>The demo turns greyscale on from 4 s to 6 s.</summary>
    public (ProcessResult Result, string Path) AtFiveSeconds => Take("--screenshot-at", "5", "--seconds", "5");

    public (ProcessResult Result, string Path) Take(params string[] extra)
    {
        var key = string.Join(' ', extra);
        lock (_runs)
        {
            if (_runs.TryGetValue(key, out var run))
                return run;
            var path = _dir.File($"shot-{_runs.Count}.png");
            var args = new List<string> { "--screenshot", path, "--seed", "7", "--data-dir", _dir.File("data") };
            args.AddRange(extra);
            run = (CrowdscopeProcess.Run(args, underXvfb: true), path);
            _runs[key] = run;
            return run;
        }
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>Window tests run one at a time: each run draws with software GL, which takes the machine's cores.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DemoScreenshots>
{
}
