using Xunit.Abstractions;

namespace Crowdscope.Tests;

/// <summary>
/// The game killed with SIGKILL at random moments while it plays and saves loses nothing. A short
/// soak here; scripts/kill-soak.sh runs the long one (KILL_SOAK_KILLS, KILL_SOAK_CHAINS, and
/// KILL_SOAK_FIGURES names a file for the figures).
/// </summary>
public sealed class KillSoakTests
{
    private readonly ITestOutputHelper _output;

    public KillSoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Kills_at_random_moments_leave_every_store_readable_and_lose_no_acknowledged_write()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var kills = Setting("KILL_SOAK_KILLS", 20);
        var chains = Setting("KILL_SOAK_CHAINS", 4);
        var figures = KillSoak.Run(kills, chains, seed: Setting("KILL_SOAK_SEED", 1));
        _output.WriteLine(figures.ToString());
        if (Environment.GetEnvironmentVariable("KILL_SOAK_FIGURES") is { Length: > 0 } file)
            File.WriteAllText(file, figures + "\n");
        Assert.True(figures.Faults.Count == 0, figures.ToString());
        Assert.Equal(kills, figures.Kills);
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;
}
