/*
 * Tests the frame bench at two levels. Bad options are tried in process, where the error text can
 * be read from a writer. Runs that depend on a display start a separate process, either without
 * one or under Xvfb. The window tests then read the printed table back with one regular expression
 * and check how its numbers relate, since the times themselves differ between machines.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Crowdscope.Tests;

public sealed class BenchCommandTests
{
    [Theory]
    [InlineData("--scope xray", "'xray' is not a vision scope: give Item, Alien, Color, Tattoo or all")]
    [InlineData("--post north", "'north' is not a post number")]
    [InlineData("--seconds 1", "--seconds must be at least 1.5")]
    [InlineData("--seconds 0", "--seconds must be more than zero")]
    [InlineData("--size 12", "is not a size")]
    [InlineData("--smooth-edges maybe", "--smooth-edges takes on or off, not 'maybe'")]
    public void A_bad_bench_option_exits_2_with_a_message_and_the_usage(string args, string message)
    {
        var error = new StringWriter();
        // The launcher returns 0, so the usage exit code can only come from the option check.
        var code = CrowdscopeCommand.Run(["bench", "frame", .. args.Split(' ')], _ => 0, new StringWriter(), error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, error.ToString());
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void Without_a_display_the_bench_says_so_and_fails()
    {
        var result = CrowdscopeProcess.Run(["bench", "frame", "--scope", "Item", "--seconds", "2"], withoutDisplay: true);
        Assert.Equal(ExitCodes.Failure, result.ExitCode);
        Assert.Contains("needs a display", result.Error);
    }
}

/// <summary>The frame bench in a real window under Xvfb.</summary>
public sealed partial class BenchWindowTests
{
    /// <summary>
    /// Matches one table row. Columns without a group name are stepped over, so a column added or
    /// moved in the bench's output must be changed here too. The draws look like "210 (120+90)":
    /// inside the brackets of the passes group the plus is a plain character. Multiline lets a row
    /// start at any line.
    /// </summary>
    [GeneratedRegex(@"^(?<scope>Item|Alien|Color|Tattoo)\s+(?<walkers>\d+)\s+(?<frames>\d+)\s+(?<game>[\d.]+)\s+[\d.]+\s+[\d.]+\s+(?<raw>[\d.]+)\s+[\d.]+\s+[\d.]+\s+(?<ratio>[\d.]+)\s+(?<draws>\d+) \((?<passes>[\d+]+)\)\s+(?<triangles>\d+)", RegexOptions.Multiline)]
    private static partial Regex Row();

    [WindowFact]
    public void The_frame_bench_prints_the_game_and_raw_frame_times_their_ratio_and_the_draws_of_each_vision()
    {
        var result = CrowdscopeProcess.Run(["bench", "frame", "--scope", "Color", "--seconds", "2", "--size", "640x360"], underXvfb: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        var row = Row().Match(result.Output);
        Assert.True(row.Success, result.Output);
        double Number(string name) => double.Parse(row.Groups[name].Value, CultureInfo.InvariantCulture);
        Assert.Equal("Color", row.Groups["scope"].Value);
        Assert.Equal(12, Number("walkers"));
        Assert.Equal(60, Number("frames"));
        Assert.True(Number("game") > 0 && Number("raw") > 0);
        // The ratio is printed as a rounded number, and so are the two times it is checked
        // against, so the test allows a difference of 0.011.
        Assert.Equal(Number("game") / Number("raw"), Number("ratio"), 0.011);
        // The main view and the scope view: each pass draws, and they add up.
        var passes = row.Groups["passes"].Value.Split('+').Select(int.Parse).ToArray();
        Assert.Equal(2, passes.Length);
        Assert.All(passes, p => Assert.True(p > 50));
        Assert.Equal(Number("draws"), passes.Sum());
        Assert.Matches(@"scenery: \d+ renderers at rest drawn as \d+ merged meshes", result.Output);
        Assert.Matches(@"peak resident memory \d+ MB", result.Output);
    }

    [WindowFact]
    public void Compared_with_the_unbaked_plaza_the_shipped_one_draws_far_fewer_meshes_without_the_run_time_merging()
    {
        // The variable turns off the merging done at run time. Left on, it could also merge the
        // unbaked scene's meshes and hide the gain from baking.
        var result = CrowdscopeProcess.Run(["bench", "frame", "--scope", "Item", "--seconds", "2", "--size", "640x360", "--compare-unbaked"], underXvfb: true,
            environment: new Dictionary<string, string> { [SceneDrawer.PlainDrawingVariable] = "1" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        var rows = Row().Matches(result.Output).ToList();
        Assert.Equal(2, rows.Count);
        var plazas = Regex.Matches(result.Output, @"\((?<plaza>\w+) plaza, (?<renderers>\d+) renderers drawn").ToList();
        // Fixes the order that the next checks rely on: row 0 is the unbaked plaza and row 1 the
        // baked one.
        Assert.Equal(["unbaked", "baked"], plazas.Select(m => m.Groups["plaza"].Value));
        int Draws(Match row) => int.Parse(row.Groups["draws"].Value, CultureInfo.InvariantCulture);
        // The baked plaza must save more than 30 percent: against 1000 unbaked draws, 699 pass and
        // 700 fail.
        Assert.True(Draws(rows[1]) < Draws(rows[0]) * 0.7, $"{Draws(rows[0])} draws unbaked, {Draws(rows[1])} baked");
        Assert.True(int.Parse(plazas[1].Groups["renderers"].Value) < int.Parse(plazas[0].Groups["renderers"].Value));
    }
}
