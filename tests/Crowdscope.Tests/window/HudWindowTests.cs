namespace Crowdscope.Tests;

/// <summary>
/// The heads-up display as a new player meets it on mission 1, driven with a real X pointer:
/// a button under the mouse, the controls hint, the zoomed scope with the HUD around it, a shot.
/// </summary>
[Collection("window")]
public sealed class HudWindowTests
{
    /// <summary>
    /// Waits for the level, rests the mouse on the reload button and away from it, holds the
    /// right button to zoom and lets go to shoot; an F12 screenshot after each step.
    /// </summary>
    private const string Driver = """
        "$@" &
        game=$!
        win=$(xdotool search --sync --name '^Crowdscope$' | head -1)
        sleep 6
        xdotool windowfocus --sync "$win" 2>/dev/null
        xdotool mousemove --window "$win" 1152 52
        sleep 1
        xdotool key F12
        sleep 1
        xdotool mousemove --window "$win" 640 300
        sleep 1
        xdotool key F12
        sleep 1
        xdotool mousedown 3
        sleep 2
        xdotool key F12
        sleep 1
        xdotool mouseup 3
        sleep 0.5
        xdotool key F12
        sleep 1
        kill -TERM $game
        wait $game
        """;

    private static bool IsWhite(byte r, byte g, byte b) => r > 215 && g > 215 && b > 215;

    /// <summary>Pixels of a rectangle given from the top-left, as xdotool and a viewer count.</summary>
    private static IEnumerable<(int X, int Y, (byte R, byte G, byte B) C)> Area(PngImage image, int x, int top, int w, int h)
    {
        for (var y = top; y < top + h; y++)
        {
            for (var px = x; px < x + w; px++)
                yield return (px, y, image.AtFromBottom(px, image.Height - 1 - y));
        }
    }

    [WindowFact]
    public void Hover_the_controls_hint_and_a_zoomed_scope_free_of_the_hud_show_in_the_window()
    {
        using var dir = new TempDirectory();
        var script = dir.File("drive.sh");
        File.WriteAllText(script, Driver);
        var data = dir.File("data");

        var run = CrowdscopeProcess.Drive(script, [], ["--seconds", "600", "--seed", "3", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var shots = Enumerable.Range(1, 4).Select(i => Path.Combine(data, $"screenshot-{i:000}.png")).ToList();
        Assert.All(shots, s => Assert.True(File.Exists(s), $"{s} was not taken\n{run.Output}"));
        var (hovered, resting, zoomed, shot) = (PngImage.Read(shots[0]), PngImage.Read(shots[1]), PngImage.Read(shots[2]), PngImage.Read(shots[3]));

        // The reload button's face under the mouse is drawn brighter than without it.
        var (on, off) = (hovered.AtFromBottom(1128, 720 - 1 - 52), resting.AtFromBottom(1128, 720 - 1 - 52));
        Assert.True(on.R + on.G + on.B >= off.R + off.G + off.B + 15, $"hovered {on}, not hovered {off}");

        // Mission 1 teaches the controls along the bottom until the first shot.
        int HintInk(PngImage image) => Area(image, 470, 668, 560, 20).Count(p => IsWhite(p.C.R, p.C.G, p.C.B));
        Assert.True(HintInk(resting) > 300, $"the hint draws {HintInk(resting)} light pixels");
        Assert.True(HintInk(shot) < 30, $"after the shot the hint still draws {HintInk(shot)} light pixels");

        // The mission banner lies across the top of the scope circle: its letters show in plain
        // view and are gone while zoomed (the banner fades; the circle there shows the scope view).
        int BannerInk(PngImage image) => Area(image, 380, 116, 520, 30).Count(p => IsWhite(p.C.R, p.C.G, p.C.B));
        Assert.True(BannerInk(resting) > 300, $"plain view: {BannerInk(resting)} banner pixels");
        Assert.True(BannerInk(zoomed) < 30, $"zoomed: {BannerInk(zoomed)} banner pixels over the scope");
    }
}
