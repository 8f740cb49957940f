/*
 * Calls GameRun.Execute with short headless runs, each in a temporary directory of its own, and
 * checks the exit code and the text on the output and error writers. A log file, data directory or
 * scene that cannot be used must give ExitCodes.Usage, while a lock that cannot be taken or a
 * report that cannot be written gives ExitCodes.Failure. Other tests let the run finish and
 * compare what went to the console with what went to the log file. The test of another user's lock
 * file starts a separate process, because it needs a different user.
 */
namespace Crowdscope.Tests;

/// <summary>The run's set-up before any frame: bad files and folders are usage errors, never a crash.</summary>
public sealed class GameRunTests
{
    [Fact]
    public void A_log_file_that_cannot_be_written_exits_2_with_the_reason()
    {
        // The data directory is a usable path in the same folder, so the log file is what stops
        // the run.
        using var dir = new TempDirectory();
        var error = new StringWriter();
        // A directory stands where the file should go.
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, LogFile = dir.Path, DataDir = dir.File("data") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("Cannot write the log file", error.ToString());
    }

    [Fact]
    public void The_target_line_goes_to_the_log_file_and_never_to_the_console()
    {
        using var dir = new TempDirectory();
        var console = new StringWriter();
        var logFile = dir.File("run.log");
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 6, Seed = 7, LogFile = logFile, DataDir = dir.File("data") }, console, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        var file = File.ReadAllText(logFile);
        Assert.Contains("FindCharactersNTargets: ", file);
        // The name is searched without its colon, so the console check also fails if the line
        // appears there in a slightly different form.
        Assert.DoesNotContain("FindCharactersNTargets", console.ToString());
        // The other lines still reach both.
        Assert.Contains(": seed 7, data", console.ToString());
        Assert.Contains(": seed 7, data", file);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_exits_2_with_the_reason()
    {
        using var dir = new TempDirectory();
        // A regular file stands where a parent directory is needed, so "file/data" cannot be
        // created whatever rights the test's user has.
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var error = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = Path.Combine(blocker, "data") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("cannot be created", error.ToString());
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_exits_2_with_where_it_is_wrong()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("broken.scene.json");
        // This is well-formed JSON with a number where the name should be text, so the fault is
        // found in the scene's structure and not by the JSON parser. It sits in the first object,
        // hence the "objects[0]" in the message.
        File.WriteAllText(scene, "{ \"objects\": [ { \"name\": 5 } ] }");
        var error = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, Scene = scene, DataDir = dir.File("data") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("Cannot load the scene", error.ToString());
        Assert.Contains("objects[0]", error.ToString());
    }

    [Fact]
    public void A_scene_file_that_is_not_utf8_exits_2_naming_the_file_and_the_place()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("latin.scene.json");
        File.WriteAllBytes(scene, [.. "{ \"name\": \"Caf"u8, 0xE9, .. "\", \"objects\": [] }"u8]);
        var error = new StringWriter();

        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, Scene = scene, DataDir = dir.File("data") }, new StringWriter(), error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"{scene}: the file is not UTF-8 text: invalid byte 0xE9 at line 1, column 15", error.ToString());
    }

    [Theory]
    [InlineData("/dev/zero", "character device")]
    [InlineData("fifo", "FIFO")]
    public async Task A_scene_path_that_is_no_regular_file_exits_2_at_once(string scene, string reason)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempDirectory();
        // An attribute can hold only constants, so "fifo" is a marker that is swapped for the path
        // of a real FIFO in the temporary directory.
        if (scene == "fifo")
        {
            scene = dir.File("level.scene.json");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [scene]);
            // The FIFO must exist before the run starts, or the run would meet a missing file
            // instead.
            mkfifo.WaitForExit();
        }

        var error = new StringWriter();
        // Reading /dev/zero never ends and opening a FIFO without a writer blocks, so the run goes
        // to another thread where the test can stop waiting for it.
        var run = Task.Run(() => GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, Scene = scene, DataDir = dir.File("data") }, new StringWriter(), error));

        // A hang on the file ends the test with a timeout.
        Assert.Equal(ExitCodes.Usage, await run.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains($"cannot read the file (it is a {reason}", error.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_data_directory_that_exists_but_cannot_be_written_stops_the_run_naming_the_option()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Read and execute let the directory be listed and entered, but without the write bit no
        // file can be made in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = data }, output, error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"'{data}' cannot be written", error.ToString());
        Assert.Contains("--data-dir", error.ToString());
        // "ended after" belongs to the line that a finished run logs, so its absence shows that
        // the game was not played.
        Assert.DoesNotContain("ended after", output.ToString());
    }

    [Fact]
    public void A_data_directory_in_use_by_another_game_stops_the_run_with_exit_1()
    {
        using var dir = new TempDirectory();
        // Holds the lock as a second game would until the test ends. It is declared after the
        // directory and so released before that is deleted.
        using var otherGame = Engine.DataDirectory.Resolve(dir.Path).Lock();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = dir.Path }, output, error);

        // The arguments are sound and the same command could work later, so this is a failure and
        // not a usage error.
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"The data directory '{dir.Path}' is in use by another Crowdscope game", error.ToString());
        Assert.DoesNotContain("ended after", output.ToString());
    }

    [Fact]
    public void A_lock_path_that_is_a_directory_stops_the_run_with_one_line_and_exit_1()
    {
        using var dir = new TempDirectory();
        var lockFile = dir.File(Engine.DataDirectory.LockFileName);
        Directory.CreateDirectory(lockFile);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = dir.Path }, output, error);

        Assert.Equal(ExitCodes.Failure, code);
        // The whole error text is compared, so a stack trace or a second line would fail the test;
        // Trim only drops the line ending.
        Assert.Equal($"crowdscope: The lock file '{lockFile}' is a directory, not a file; move it out of the way and start again.", error.ToString().Trim());
        Assert.DoesNotContain("ended after", output.ToString());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_lock_file_left_by_another_user_stops_the_run_with_one_line_and_exit_1()
    {
        // Only root can leave a file that another user may not open.
        if (!OtherUser.IsRoot)
            return;
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The other user needs full use of the directory, so that the lock file alone stands in
        // the way.
        OtherUser.OpenToAll(data);
        var lockFile = Path.Combine(data, Engine.DataDirectory.LockFileName);
        File.WriteAllText(lockFile, "");

        // The user is a property of the process, so the executable is started through a wrapper
        // instead of calling GameRun here.
        var run = CrowdscopeProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", data], wrapper: OtherUser.Wrapper(dir.Path), timeoutSeconds: 60);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // The uid is 0 because the test got this far only as root and wrote the lock file itself.
        Assert.Equal($"crowdscope: The lock file '{lockFile}' belongs to another user (uid 0; a run under sudo leaves one) and cannot be opened; remove it (it holds no game data) and start again.", run.Error.Trim());
    }

    [Fact]
    public void A_headless_run_of_a_scene_file_plays_that_scene()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var scene = Path.Combine(AppContext.BaseDirectory, "scenes", "red-box.scene.json");
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.5, Scene = scene, DataDir = dir.Path }, output, new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        // A run can exit with 0 and still log problems with its input, so the exit code alone does
        // not show that the scene loaded cleanly.
        Assert.DoesNotContain("error:", output.ToString());
        Assert.DoesNotContain("warning:", output.ToString());
    }

    [Fact]
    public void A_headless_run_logs_its_seed_and_runs_its_game_time_in_fixed_steps()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.5, Seed = 31, DataDir = dir.Path, LogFile = dir.File("logs/run.log") }, output, new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("seed 31", output.ToString());
        // At 60 steps a second, 0.5 s of game time is 30 frames, however fast the machine is.
        Assert.Contains("ended after 0.5 s of game time (30 frames)", output.ToString());
        // This run logs nothing that is meant for the file alone, so console and file must match
        // apart from the outer whitespace.
        Assert.Equal(output.ToString().Trim(), File.ReadAllText(dir.File("logs/run.log")).Trim());
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run_with_the_reason_and_leaves_no_file()
    {
        using var dir = new TempDirectory();
        // The report's parent is a regular file, so no report can be created beneath it.
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var error = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = dir.File("data"), Report = Path.Combine(blocker, "r.json") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("Cannot write the report", error.ToString());
        // The file in the way must still be empty, neither replaced nor written to.
        Assert.Equal("", File.ReadAllText(blocker));
    }
}
