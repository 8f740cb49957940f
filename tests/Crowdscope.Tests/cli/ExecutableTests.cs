/*
 * Starts the program as a separate process and judges it by its exit code, output and error
 * streams. Runs with a set length go through CrowdscopeProcess.Run, which returns once they are
 * over. Runs without an end use CrowdscopeProcess.Start, and there the test must read the first
 * output line before acting, so that the game is known to be under way.
 */
namespace Crowdscope.Tests;

/// <summary>The built executable as a user starts it, without any display.</summary>
public sealed class ExecutableTests
{
    [Fact]
    public void Headless_for_five_seconds_exits_0_without_any_display()
    {
        using var dir = new TempDirectory();
        var result = CrowdscopeProcess.Run(["--headless", "--seconds", "5", "--data-dir", dir.Path], withoutDisplay: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // Game time advances 60 frames a second, so 5 s makes 300 frames however fast the machine
        // is.
        Assert.Contains("ended after 5 s of game time (300 frames)", result.Output);
        Assert.Contains("(fresh; pass --seed to repeat this run)", result.Output);
        Assert.DoesNotContain("error:", result.Output);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_headless_run_without_an_end_stops_cleanly_on_ctrl_c()
    {
        // The test relies on the `kill` command to send the interrupt, so it does nothing on other
        // systems.
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempDirectory();
        using var process = CrowdscopeProcess.Start(["--headless", "--data-dir", dir.Path]);
        var firstLine = process.StandardOutput.ReadLine();
        Assert.Contains("seed", firstLine);
        Assert.Contains("until stopped", process.StandardOutput.ReadLine());
        // Sent only after both opening lines have been read, when the run has already announced
        // that it goes on until stopped.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-INT", process.Id.ToString()]))
            kill.WaitForExit();
        // Reads until the process closes its output, which also keeps the child from blocking on a
        // full pipe while it shuts down.
        var rest = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the run did not stop");
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("ended after", rest);
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_is_told_it_is_in_use_and_the_first_plays_on()
    {
        using var dir = new TempDirectory();
        using var first = CrowdscopeProcess.Start(["--headless", "--data-dir", dir.Path]);
        // Waits for the first game's opening line, so that it has the directory before the second
        // game asks for it.
        Assert.Contains("seed", first.StandardOutput.ReadLine());

        var second = CrowdscopeProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path], withoutDisplay: true);

        Assert.Equal(ExitCodes.Failure, second.ExitCode);
        Assert.Contains("is in use by another Crowdscope game", second.Error);
        Assert.False(first.HasExited, "the first game stopped");
        // This run has no end of its own. It is killed and waited for before the temporary
        // directory is disposed.
        first.Kill();
        first.WaitForExit(30_000);
    }

    [Fact]
    public void A_bad_option_exits_2_with_a_message_on_stderr()
    {
        var result = CrowdscopeProcess.Run(["--seconds", "soon"], withoutDisplay: true);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("'soon' is not a number of seconds", result.Error);
        Assert.Contains("Usage:", result.Error);
        // Errors go to the error stream only, so output piped elsewhere stays empty.
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_a_clear_message_instead_of_crashing()
    {
        using var dir = new TempDirectory();
        var result = CrowdscopeProcess.Run(["--seconds", "1", "--data-dir", dir.Path], withoutDisplay: true);
        Assert.Equal(ExitCodes.Failure, result.ExitCode);
        Assert.Contains("cannot open a window", result.Error);
        Assert.Contains("--headless", result.Error);
    }
}
