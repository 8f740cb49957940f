using System.Text.Json;

namespace Crowdscope.Tests;

/// <summary>The bot plays the real game headless through the pointer; the report tells what it played.</summary>
public sealed class AutoplayTests
{
    private static (ProcessResult Result, JsonElement Report) Play(int seed, params string[] extra)
    {
        using var dir = new TempDirectory();
        var report = dir.File("report.json");
        var args = new List<string> { "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.File("data"), "--report", report, "--seconds", "400" };
        args.AddRange(extra);
        var result = CrowdscopeProcess.Run(args, withoutDisplay: true, timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return (result, doc.RootElement.Clone());
    }

    [Fact]
    public void The_bot_wins_the_onboarding_levels_and_reports_each_one()
    {
        var (result, report) = Play(1, "--levels", "3");
        var levels = report.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal([1, 2, 3], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal([0, 1, 2], levels.Select(l => l.GetProperty("post").GetInt32()));
        Assert.All(levels, l => Assert.Equal("win", l.GetProperty("result").GetString()));
        Assert.All(levels, l => Assert.Equal("Item", l.GetProperty("scope").GetString()));
        Assert.Equal([1, 2, 2], levels.Select(l => l.GetProperty("targets").GetInt32()));
        Assert.All(levels, l => Assert.True(l.GetProperty("shots").GetInt32() >= l.GetProperty("targets").GetInt32()));
        Assert.All(levels, l => Assert.InRange(l.GetProperty("loadSeconds").GetDouble(), 1.0, 4.0));
        Assert.All(levels, l => Assert.InRange(l.GetProperty("loadWallMs").GetDouble(), 1.0, 60_000.0));
        var run = report.GetProperty("run");
        Assert.True(run.GetProperty("frames").GetInt32() > 100);
        Assert.True(run.GetProperty("frameMs").GetProperty("p99").GetDouble() >= run.GetProperty("frameMs").GetProperty("p50").GetDouble());
        Assert.True(run.GetProperty("peakManagedBytes").GetInt64() > 0);
        Assert.Contains("level 3 win", result.Output);
    }

    [Fact]
    public void With_mistakes_the_bot_loses_and_then_retries_the_same_level()
    {
        var (_, report) = Play(2, "--autoplay-mistakes", "0.5", "--levels", "6");
        var levels = report.GetProperty("levels").EnumerateArray().ToList();
        Assert.Contains(levels, l => l.GetProperty("wrongShots").GetInt32() > 0);
        var lost = levels.FindIndex(l => l.GetProperty("result").GetString() == "lose");
        Assert.True(lost >= 0 && lost + 1 < levels.Count, "no loss followed by another attempt");
        var again = levels[lost + 1];
        foreach (var field in new[] { "level", "post", "scope", "targets" })
            Assert.Equal(levels[lost].GetProperty(field).ToString(), again.GetProperty(field).ToString());
    }

    [Theory]
    [InlineData("--autoplay-mistakes 2", "not a share from 0 to 1")]
    [InlineData("--levels 0", "1 or more")]
    [InlineData("--autoplay-mistakes 0.5", "needs --autoplay")]
    public void Bad_autoplay_values_exit_2_with_the_reason(string option, string reason)
    {
        var result = CrowdscopeProcess.Run(["--headless", .. option.Split(' ')], withoutDisplay: true);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Error);
    }
}
