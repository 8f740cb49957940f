using System.Text.Json.Nodes;

namespace Crowdscope.Tests;

/// <summary>What a desktop window is expected to do: quit from the settings with 0, remember its size and place.</summary>
[Collection("window")]
public sealed class DesktopWindowTests
{
    /// <summary>
    /// Waits until the level is playable (its targets are in the log the game keeps), opens the
    /// settings with Esc and clicks Quit (lower middle of the settings card at 1280 x 720).
    /// </summary>
    private const string QuitDriver = """
        log=$1/crowdscope.log
        shift
        "$@" &
        game=$!
        win=$(xdotool search --sync --name '^Crowdscope$' | head -1)
        wait_for_log "$log" FindCharactersNTargets || { kill -TERM $game; wait $game; exit 1; }
        sleep 2
        xdotool windowfocus --sync "$win" 2>/dev/null
        xdotool key Escape
        sleep 0.5
        xdotool mousemove --window "$win" 420 628
        sleep 0.3
        xdotool click 1
        wait $game
        """;

    [WindowFact]
    public void Quit_in_the_settings_ends_the_game_with_0_and_keeps_the_progress_and_the_window()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "Level": 5, "Coins": 120 }""");
        var script = dir.File("quit.sh");
        File.WriteAllText(script, CrowdscopeProcess.ScriptFunctions + QuitDriver);

        var run = CrowdscopeProcess.Drive(script, [data], ["--seed", "2", "--data-dir", data], timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("quit from the settings", run.Output);
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();
        Assert.Equal(5, (int)prefs["Level"]!);
        Assert.Equal(120, (int)prefs["Coins"]!);
        Assert.Equal(1280, (int)prefs["WindowWidth"]!);
        Assert.Equal(720, (int)prefs["WindowHeight"]!);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [WindowFact]
    public void The_window_opens_at_the_stored_size_unless_the_run_sets_one()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "WindowWidth": 1000, "WindowHeight": 640, "WindowX": 20, "WindowY": 30 }""");

        var restored = CrowdscopeProcess.Run(["--seconds", "0.5", "--data-dir", data], underXvfb: true);
        var given = CrowdscopeProcess.Run(["--seconds", "0.5", "--size", "800x600", "--data-dir", data], underXvfb: true);

        Assert.True(restored.ExitCode == 0, restored.Error);
        Assert.Contains("window 1000x640", restored.Output);
        Assert.True(given.ExitCode == 0, given.Error);
        Assert.Contains("window 800x600", given.Output);
        // The run that set its own size left the stored one alone.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();
        Assert.Equal((1000, 640), ((int)prefs["WindowWidth"]!, (int)prefs["WindowHeight"]!));
    }
}
