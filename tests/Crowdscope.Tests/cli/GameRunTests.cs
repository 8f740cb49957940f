namespace Crowdscope.Tests;

/// <summary>The run's set-up before any frame: bad files and folders are usage errors, never a crash.</summary>
public sealed class GameRunTests
{
    [Fact]
    public void A_log_file_that_cannot_be_written_exits_2_with_the_reason()
    {
        using var dir = new TempDirectory();
        var error = new StringWriter();
        // A directory stands where the file should go.
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, LogFile = dir.Path, DataDir = dir.File("data") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("Cannot write the log file", error.ToString());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_exits_2_with_the_reason()
    {
        using var dir = new TempDirectory();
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
        File.WriteAllText(scene, "{ \"objects\": [ { \"name\": 5 } ] }");
        var error = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, Scene = scene, DataDir = dir.File("data") }, new StringWriter(), error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("Cannot load the scene", error.ToString());
        Assert.Contains("objects[0]", error.ToString());
    }

    [Fact]
    public void A_headless_run_of_a_scene_file_plays_that_scene()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var scene = Path.Combine(AppContext.BaseDirectory, "scenes", "red-box.scene.json");
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.5, Scene = scene, DataDir = dir.Path }, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.DoesNotContain("error:", output.ToString());
        Assert.DoesNotContain("warning:", output.ToString());
    }

    [Fact]
    public void A_headless_run_logs_its_seed_and_runs_its_game_time_in_fixed_steps()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.5, Seed = 31, DataDir = dir.Path, LogFile = dir.File("logs/run.log") }, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains("seed 31", output.ToString());
        Assert.Contains("ended after 0.5 s of game time (30 frames)", output.ToString());
        Assert.Equal(output.ToString().Trim(), File.ReadAllText(dir.File("logs/run.log")).Trim());
    }
}
