/*
 * Checks the log files by their effect on disk: one test runs the game headless several times over
 * one data directory, another writes straight to RotatingLogFile with a tiny limit, and both then
 * read the files back. A last test checks the version text that the first one expects at the head
 * of a log. The tests share no state, as each that needs files makes its own temporary directory.
 */
namespace Crowdscope.Tests;

/// <summary>The log a run leaves in its data directory: one file per run, a few kept, each of bounded size.</summary>
public sealed class KeptLogTests
{
    [Fact]
    public void A_run_leaves_its_log_in_the_data_directory_starting_with_the_version_and_keeps_the_previous_runs()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        // All five runs get this same path, so matching it to the last run's log also shows that a
        // run does not append to it.
        var extra = dir.File("extra.log");
        // Five runs against four files kept: seeds 4, 3, 2 and 1 remain, and seed 0 must have
        // dropped out.
        for (var run = 0; run < 5; run++)
        {
            var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.2, Seed = run, DataDir = data, LogFile = extra }, new StringWriter(), new StringWriter());
            Assert.Equal(ExitCodes.Ok, code);
        }

        var current = File.ReadAllLines(Path.Combine(data, RotatingLogFile.FileName));
        Assert.StartsWith($"[0] info: crowdscope {GameVersion.Text}: seed 4", current[0]);
        // --log still gets the same lines.
        Assert.Equal(current, File.ReadAllLines(extra));
        var kept = Directory.GetFiles(data, "crowdscope*.log").Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["crowdscope.1.log", "crowdscope.2.log", "crowdscope.3.log", "crowdscope.log"], kept);
        Assert.Contains(": seed 3", File.ReadLines(Path.Combine(data, "crowdscope.1.log")).First());
        Assert.Contains(": seed 1", File.ReadLines(Path.Combine(data, "crowdscope.3.log")).First());
    }

    [Fact]
    public void A_long_log_moves_on_at_its_size_limit_and_the_files_stay_bounded()
    {
        using var dir = new TempDirectory();
        var line = new string('x', 99);
        using (var log = RotatingLogFile.Open(dir.Path, maxBytes: 4096, keep: 2))
        {
            // Each line is 4 + 1 + 99 = 104 characters, so 1000 of them far exceed the 3 × 4096
            // bytes that three files may hold.
            for (var i = 0; i < 1000; i++)
                log.WriteLine($"{i:D4} {line}");
        }

        var files = Directory.GetFiles(dir.Path).Order().ToArray();
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        // The newest lines are in the current file, nothing cut in half.
        var current = File.ReadAllLines(Path.Combine(dir.Path, RotatingLogFile.FileName));
        Assert.EndsWith($"0999 {line}", current[^1]);
        Assert.All(current, l => Assert.Equal(104, l.Length));
    }

    [Fact]
    public void The_version_option_prints_the_version_and_exits_0()
    {
        var output = new StringWriter();
        // The run callback throws, so the option must be answered without starting a game.
        var code = CrowdscopeCommand.Run(["--version"], _ => throw new InvalidOperationException("no run"), output, new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal($"crowdscope {GameVersion.Text}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }
}
