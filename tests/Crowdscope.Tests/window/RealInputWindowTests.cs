namespace Crowdscope.Tests;

/// <summary>The window fed by a real X pointer and keyboard (xdotool under Xvfb), recorded and replayed.</summary>
public sealed class RealInputWindowTests
{
    /// <summary>
    /// Starts the game (its log in the file given first), waits for its window and its first frame, clicks (each shorter than a frame) and taps keys on
    /// it, then asks it to stop (SIGTERM ends a run cleanly), however fast its frames went.
    /// </summary>
    private const string Driver = """
        log=$1; shift
        "$@" &
        game=$!
        win=$(xdotool search --sync --name '^Crowdscope$' | head -1)
        wait_for_log "$log" "first frame after" || { kill -TERM $game; wait $game; exit 1; }
        sleep 0.5
        xdotool windowfocus --sync "$win" 2>/dev/null
        xdotool mousemove --window "$win" 640 360
        sleep 0.3
        xdotool click 1
        sleep 0.3
        xdotool click 3
        sleep 0.3
        xdotool key space
        sleep 0.3
        xdotool key d
        sleep 0.5
        kill -TERM $game
        wait $game
        """;

    [WindowFact]
    public void Clicks_shorter_than_a_frame_and_taps_are_recorded_and_the_recording_replays_headless()
    {
        using var dir = new TempDirectory();
        var script = dir.File("drive.sh");
        File.WriteAllText(script, CrowdscopeProcess.ScriptFunctions + Driver);
        var record = dir.File("window.input.jsonl");

        var log = dir.File("game.log");
        var run = CrowdscopeProcess.Drive(script, [log], ["--seconds", "600", "--seed", "3", "--record", record, "--data-dir", dir.File("data"), "--log", log]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("may be missed", run.Output);
        var recording = InputRecording.Load(record);
        var changes = recording.Entries
            .Where(e => e.Event is { Kind: not Engine.InputEventKind.PointerMove and not Engine.InputEventKind.FocusLost })
            .Select(e => (e.Frame, e.Event!.Value.Kind, e.Event!.Value.Key))
            .ToList();
        // xdotool presses and releases at once: both halves of each arrive, in the same frame, or in
        // the next one when the window's event poll fell between them.
        var expected = new (Engine.InputEventKind, Engine.Key)[]
        {
            (Engine.InputEventKind.PointerDown, Engine.Key.None), (Engine.InputEventKind.PointerUp, Engine.Key.None),
            (Engine.InputEventKind.KeyDown, Engine.Key.MouseRight), (Engine.InputEventKind.KeyUp, Engine.Key.MouseRight),
            (Engine.InputEventKind.KeyDown, Engine.Key.Space), (Engine.InputEventKind.KeyUp, Engine.Key.Space),
            (Engine.InputEventKind.KeyDown, Engine.Key.D), (Engine.InputEventKind.KeyUp, Engine.Key.D),
        };
        Assert.Equal(expected, changes.Select(c => (c.Kind, c.Key)));
        for (var i = 0; i < changes.Count; i += 2)
            Assert.InRange(changes[i + 1].Frame - changes[i].Frame, 0, 1);
        var down = recording.Entries.First(e => e.Event?.Kind == Engine.InputEventKind.PointerDown).Event!.Value;
        Assert.Equal(new System.Numerics.Vector2(640f, 360f), down.Position);
        Assert.NotNull(recording.EndFrame);

        var replay = CrowdscopeProcess.Run(["--headless", "--replay", record, "--data-dir", dir.File("replay")]);
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}\n{replay.Output}\n{replay.Error}");
        Assert.Contains("seed 3", replay.Output);
        Assert.Contains($"({recording.EndFrame} frames)", replay.Output);
    }
}
