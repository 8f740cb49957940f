using Xunit.Abstractions;

namespace Crowdscope.Tests;

/// <summary>
/// The aim as a hand feels it in the real window: an X pointer (xdotool under Xvfb) drags in
/// plain view and moves while the right button holds the zoom, and the screenshots before and
/// after show how far the world moved against the pointer.
/// </summary>
[Collection("window")]
public sealed class AimFeelWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Arguments: the folder for the pictures, the window's width and height, then the game's
    /// command line. A left drag of W/6.4 pixels in ten moves, then the right button held and
    /// the mouse moved W/12.8 pixels; each between two screenshots, and the pointer's place
    /// noted before the hold and after its release.
    /// </summary>
    private const string Driver = """
        out=$1; w=$2; h=$3; shift 3
        "$@" &
        game=$!
        win=$(xdotool search --sync --name '^Crowdscope$' | head -1)
        sleep 6
        xdotool windowfocus --sync "$win" 2>/dev/null
        xdotool mousemove --window "$win" $((w * 39 / 100)) $((h * 42 / 100))
        sleep 0.5
        import -window "$win" -depth 8 "png24:$out/plain0.png"
        xdotool mousedown 1
        for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove_relative -- $((w / 64)) 0; sleep 0.03; done
        sleep 0.5
        import -window "$win" -depth 8 "png24:$out/plain1.png"
        xdotool mouseup 1
        sleep 0.5
        xdotool getmouselocation --shell > "$out/before-hold.txt"
        xdotool mousedown 3
        sleep 0.8
        import -window "$win" -depth 8 "png24:$out/zoom0.png"
        for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove_relative -- $((w / 128)) 0; sleep 0.03; done
        sleep 0.5
        import -window "$win" -depth 8 "png24:$out/zoom1.png"
        xdotool mouseup 3
        sleep 0.5
        xdotool getmouselocation --shell > "$out/after-hold.txt"
        kill -TERM $game
        wait $game
        """;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_world_moves_about_as_far_as_the_pointer_in_plain_view_and_zoomed_and_the_cursor_comes_back(int width, int height)
    {
        using var dir = new TempDirectory();
        var script = dir.File("drive.sh");
        File.WriteAllText(script, Driver);
        var pictures = Directory.CreateDirectory(dir.File("pictures")).FullName;

        var run = CrowdscopeProcess.Drive(script, [pictures, $"{width}", $"{height}"], ["--seconds", "600", "--seed", "1", "--size", $"{width}x{height}", "--data-dir", dir.File("data")], timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        PngImage Picture(string name) => PngImage.Read(Path.Combine(pictures, name));
        float W(float share) => width * share;
        float H(float share) => height * share;

        // Plain view: a strip of the town in the middle of the view; dragging right turns the aim right, so the town goes left.
        var plainMove = 10 * (width / 64);
        var plain = ImageShift.Horizontal(Picture("plain0.png"), Picture("plain1.png"), (int)W(0.39f), (int)W(0.62f), (int)H(0.28f), (int)H(0.46f), -(int)W(0.35f), (int)W(0.05f));
        var plainRatio = -plain.Shift / (float)plainMove;
        Assert.True(plainRatio is >= 0.6f and <= 1.5f, $"plain view: the world moved {plain.Shift} px for a {plainMove} px drag (ratio {plainRatio:0.00}, difference {plain.Difference:0.0})");

        // Zoomed: a strip left of the scope circle, where the magnified main view shows.
        var zoomMove = 10 * (width / 128);
        var zoom = ImageShift.Horizontal(Picture("zoom0.png"), Picture("zoom1.png"), (int)W(0.12f), (int)W(0.29f), (int)H(0.24f), (int)H(0.46f), -(int)W(0.12f), (int)W(0.02f));
        var zoomRatio = -zoom.Shift / (float)zoomMove;
        Assert.True(zoomRatio is >= 0.5f and <= 1.5f, $"zoomed: the world moved {zoom.Shift} px for {zoomMove} px of mouse motion (ratio {zoomRatio:0.00}, difference {zoom.Difference:0.0})");

        output.WriteLine($"{width}x{height}: plain {plain.Shift} px for {plainMove} px ({plainRatio:0.00}), zoomed {zoom.Shift} px for {zoomMove} px ({zoomRatio:0.00})");

        // The hold captured the cursor and gave it back where it was.
        Assert.Equal(Location("before-hold.txt"), Location("after-hold.txt"));

        (string X, string Y) Location(string name)
        {
            var lines = File.ReadAllLines(Path.Combine(pictures, name));
            return (lines.First(l => l.StartsWith("X=", StringComparison.Ordinal)), lines.First(l => l.StartsWith("Y=", StringComparison.Ordinal)));
        }
    }
}
