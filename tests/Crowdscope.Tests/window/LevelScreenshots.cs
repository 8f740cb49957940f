namespace Crowdscope.Tests;

/// <summary>
/// Screenshots of the game as it runs, each taken once per test run by the real executable under
/// Xvfb (fixed steps and a fixed seed, so the picture at a game time is always the same). A run
/// may start from stores written beforehand (the contents of prefs.json).
/// </summary>
public sealed class LevelScreenshots : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Dictionary<string, (ProcessResult Result, string Path)> _runs = new();

    /// <summary>Level 1 from empty stores, playable by 6 s.</summary>
    public (ProcessResult Result, string Path) FirstLevel => Take(null, "--screenshot-at", "6", "--seconds", "6");

    /// <summary>A Color level (level 4, the colour scope chosen): the main view is black and white.</summary>
    public (ProcessResult Result, string Path) ColorLevel =>
        Take("""{ "Level": 4, "SelectedScopesIndex": 2, "UnlockedScopesIndex": 2 }""", "--screenshot-at", "6", "--seconds", "6");

    public (ProcessResult Result, string Path) Take(string? prefs, params string[] extra)
    {
        var key = prefs + "|" + string.Join(' ', extra);
        lock (_runs)
        {
            if (_runs.TryGetValue(key, out var run))
                return run;
            var path = _dir.File($"shot-{_runs.Count}.png");
            var data = _dir.File($"data-{_runs.Count}");
            Directory.CreateDirectory(data);
            if (prefs is not null)
                File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            var args = new List<string> { "--screenshot", path, "--seed", "7", "--data-dir", data };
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
public sealed class WindowCollection : ICollectionFixture<LevelScreenshots>
{
}
