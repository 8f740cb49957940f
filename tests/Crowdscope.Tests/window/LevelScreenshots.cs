namespace Crowdscope.Tests;

/// <summary>
/// Screenshots of the game as it runs, each taken once per test run by the real executable under
/// Xvfb (fixed steps and a fixed seed, so the picture at a game time is always the same). A run
/// may start from stores written beforehand (the contents of prefs.json).
/// </summary>
public sealed class LevelScreenshots : IDisposable
{
    private readonly ShotCache _shots = new();

    /// <summary>Level 1 from empty stores, playable by 6 s.</summary>
    public (ProcessResult Result, string Path) FirstLevel => Take(null, "--screenshot-at", "6", "--seconds", "6");

    /// <summary>A Color level (level 4, the colour scope chosen): the main view is black and white.</summary>
    public (ProcessResult Result, string Path) ColorLevel =>
        Take("""{ "Level": 4, "SelectedScopesIndex": 2, "UnlockedScopesIndex": 2 }""", "--screenshot-at", "6", "--seconds", "6");

    public (ProcessResult Result, string Path) Take(string? prefs, params string[] extra) =>
        _shots.Take(prefs + "|" + string.Join(' ', extra), "shot", (path, data) =>
        {
            if (prefs is not null)
                File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            var args = new List<string> { "--screenshot", path, "--seed", "7", "--data-dir", data };
            args.AddRange(extra);
            return CrowdscopeProcess.Run(args, underXvfb: true);
        });

    public void Dispose() => _shots.Dispose();
}

/// <summary>
/// The group of window tests that share <see cref="LevelScreenshots"/>. Window test groups run in
/// parallel with each other and with the headless tests; the tests of one group run in turn. A
/// window test class without a collection is a group of its own; one marked "window" joins this
/// group. However many groups there are, only <see cref="WindowSlots.Count"/> games draw at once.
/// </summary>
[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<LevelScreenshots>
{
}
