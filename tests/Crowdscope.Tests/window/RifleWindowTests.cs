/*
 * Checks that holding the shoot control fills the scope circle with colour while the rest of the
 * picture stays nearly colourless. A shell script drives the game with a real pointer and leaves
 * two window grabs and a log in the temporary directory; the test reads them once the game has
 * exited.
 */
using System.Numerics;
using Crowdscope.Game;

namespace Crowdscope.Tests;

public sealed class RifleWindowTests
{
    /// <summary>
    /// Waits for the window and its first frame, grabs it at rest, then presses the shoot control with the mouse,
    /// drags left and grabs it while the button is held, then lets go.
    /// </summary>
    private const string Script = """
        out=$1; shift
        "$@" > "$out/run.log" 2>&1 &
        pid=$!
        w=$(xdotool search --sync --name Crowdscope | head -1)
        wait_for_log "$out/run.log" "first frame after" || { kill -TERM $pid; wait $pid; exit 1; }
        sleep 2
        xdotool mousemove --window "$w" 640 200
        sleep 0.5
        import -window "$w" "PNG24:$out/rest.png"
        xdotool mousemove --window "$w" {X} {Y}
        sleep 0.3
        xdotool mousedown 1
        sleep 0.5
        for i in 1 2 3 4 5; do xdotool mousemove_relative -- -8 0; sleep 0.1; done
        sleep 2
        import -window "$w" "PNG24:$out/held.png"
        xdotool mouseup 1
        wait $pid
        """;

    [WindowFact]
    public void Pressing_and_dragging_the_shoot_control_with_the_mouse_zooms_into_the_colour_vision_inside_the_circle_only()
    {
        using var dir = new TempDirectory();
        // The insets count from the right and bottom edges, while xdotool counts from the
        // top-left, hence the subtraction from 1280 x 720.
        var button = new Vector2(1280f - SniperInterfaceBuilder.ShootButtonInset.X, 720f - SniperInterfaceBuilder.ShootButtonInset.Y);
        var script = dir.File("drive.sh");
        File.WriteAllText(script, CrowdscopeProcess.ScriptFunctions + Script.Replace("{X}", $"{button.X:0}").Replace("{Y}", $"{button.Y:0}"));
        // The script takes the directory as $1 and runs what follows. Only --seconds 10 ends a
        // normal run, and the script's pauses after the first frame add up to about 5.8 s, so
        // lengthening them needs a longer run.
        var result = CrowdscopeProcess.Drive(script, [dir.Path],
            ["author", "showcase", "--scope", "Color", "--post", "1", "--play", "--seed", "7", "--seconds", "10", "--data-dir", dir.File("data")]);
        // The script sends both of the game's output streams here.
        var log = File.ReadAllText(dir.File("run.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}\n{log}");
        Assert.DoesNotContain("error:", log);

        var rest = PngImage.Read(dir.File("rest.png"));
        var held = PngImage.Read(dir.File("held.png"));
        var center = new Vector2(held.Width / 2f, held.Height / 2f);
        // Scales the diameter from interface units to pixels of the grab.
        var radius = SniperInterfaceBuilder.ScopeDiameter / 2f * held.Height / SniperInterfaceBuilder.ReferenceHeight;

        // The same circle at rest is the baseline: colour found later comes from the press.
        var before = PixelStats.Inside(rest, center, radius - 6, PixelStats.IsColoured);
        Assert.True(before.Count < before.Total * 0.03, $"before the press {before.Count} of {before.Total} pixels in the middle are coloured");
        var inside = PixelStats.Inside(held, center, radius - 6, PixelStats.IsColoured);
        // Margins of 6 and 16 pixels leave the circle's rim out of both counts.
        var outside = PixelStats.Outside(held, center, radius + 16, PixelStats.IsColoured);
        Assert.True(inside.Count > inside.Total * 0.3, $"the held scope has only {inside.Count} of {inside.Total} coloured pixels");
        Assert.True(outside.Count < outside.Total * 0.03, $"{outside.Count} of {outside.Total} pixels outside the scope are coloured");
    }
}
