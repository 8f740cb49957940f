using System.Numerics;

namespace Crowdscope.Tests;

[Collection("window")]
public sealed class WindowTests(DemoScreenshots shots)
{
    [WindowFact]
    public void Opens_a_window_and_writes_a_screenshot_of_a_lit_3d_scene()
    {
        var (result, path) = shots.AtThreeSeconds;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = PngImage.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Shading and textures give many tones; a flat or empty picture has a handful.
        Assert.True(PixelStats.DistinctColours(image) > 1500, $"only {PixelStats.DistinctColours(image)} colours");
        Assert.True(PixelStats.LuminanceDeviation(image) > 15, "the picture is nearly flat");
        var sky = PixelStats.MeanColour(image, 0.85f, 0.95f);
        var ground = PixelStats.MeanColour(image, 0.05f, 0.2f);
        Assert.True(sky.Z > sky.X + 30, $"the top is not sky blue: {sky}");
        Assert.True(ground.Y > ground.Z, $"the bottom is not the green ground: {ground}");
        Assert.Contains("screenshot at 3 s", result.Output);
    }

    [WindowFact]
    public void Vision_layer_object_shows_inside_the_scope_circle_and_nowhere_else()
    {
        var image = PngImage.Read(shots.AtThreeSeconds.Path);
        var (center, radius) = DemoInterface.ScopeCircle(image.Width, image.Height);
        AssertHiddenBarOnlyInScope(image, center, radius);
    }

    [WindowFact]
    public void Greyscale_turns_the_main_view_grey_while_the_scope_keeps_its_colours()
    {
        var colour = PngImage.Read(shots.AtThreeSeconds.Path);
        var (result, path) = shots.AtFiveSeconds;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var grey = PngImage.Read(path);
        var (center, radius) = DemoInterface.ScopeCircle(grey.Width, grey.Height);

        var before = PixelStats.Outside(colour, center, radius + 16, PixelStats.IsColoured);
        var after = PixelStats.Outside(grey, center, radius + 16, PixelStats.IsColoured);
        Assert.True(before.Count > before.Total * 0.3, $"the colour view has only {before.Count} of {before.Total} coloured pixels");
        // The interface (picture, reload bar and dial) keeps its colours over the grey view: a sliver of the screen.
        Assert.True(after.Count < after.Total * 0.03, $"{after.Count} of {after.Total} pixels outside the scope are still coloured");

        var inside = PixelStats.Inside(grey, center, radius - 3, PixelStats.IsColoured);
        Assert.True(inside.Count > inside.Total * 0.3, $"the scope lost its colours: {inside.Count} of {inside.Total}");
        Assert.True(PixelStats.Inside(grey, center, radius - 3, PixelStats.IsMagenta).Count > 1000);
    }

    [WindowFact]
    public void The_window_size_option_sizes_the_picture_and_the_scope_follows_it()
    {
        var (result, path) = shots.Take("--screenshot-at", "1", "--seconds", "1", "--size", "800x450");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var image = PngImage.Read(path);
        Assert.Equal((800, 450), (image.Width, image.Height));
        var (center, radius) = DemoInterface.ScopeCircle(image.Width, image.Height);
        AssertHiddenBarOnlyInScope(image, center, radius);
    }

    [WindowFact]
    public void A_scene_file_is_drawn_instead_of_the_demo()
    {
        var scene = Path.Combine(AppContext.BaseDirectory, "scenes", "red-box.scene.json");
        var (result, path) = shots.Take("--scene", scene, "--seconds", "0.5");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var image = PngImage.Read(path);
        var (r, g, b) = image.AtFromBottom(image.Width / 2 - 40, image.Height / 2);
        Assert.True(r > 120 && g < 60 && b < 60, $"the box's lit face is not red: {(r, g, b)}");
        Assert.Equal(((byte)0x20, (byte)0x20, (byte)0x20), image.AtFromBottom(5, 5));
        Assert.Empty(PixelStats.Where(image, PixelStats.IsMagenta));
    }

    [WindowFact]
    public void A_display_without_opengl_exits_1_with_the_clear_message_instead_of_crashing()
    {
        using var dir = new TempDirectory();
        var result = CrowdscopeProcess.Run(["--seconds", "1", "--data-dir", dir.Path], underXvfb: true, xvfbArgs: ["-extension", "GLX"]);

        Assert.True(result.ExitCode == ExitCodes.Failure, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("cannot open a window", result.Error);
        Assert.Contains("OpenGL", result.Error);
    }

    [WindowFact]
    public void A_display_that_goes_away_under_the_window_ends_the_run_with_exit_1_and_the_clear_message()
    {
        using var dir = new TempDirectory();
        var server = XvfbServer.Start();
        using var game = CrowdscopeProcess.Start(["--seconds", "120", "--data-dir", dir.Path], server.Display);
        string? line;
        while ((line = game.StandardOutput.ReadLine()) is not null && !line.Contains("info: window "))
        {
        }

        Assert.NotNull(line);
        var rest = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        server.Dispose();

        Assert.True(game.WaitForExit(30_000), "the game did not end when its display went away");
        Assert.Equal(ExitCodes.Failure, game.ExitCode);
        Assert.Contains("the connection to the X display", error.Result);
        Assert.DoesNotContain("ended after", rest.Result);
    }

    private static void AssertHiddenBarOnlyInScope(PngImage image, Vector2 center, float radius)
    {
        var inside = PixelStats.Inside(image, center, radius - 3, PixelStats.IsMagenta);
        var outside = PixelStats.Outside(image, center, radius + 3, PixelStats.IsMagenta);
        Assert.True(inside.Count > 500, $"the hidden bar is not in the scope ({inside.Count} magenta pixels)");
        Assert.Equal(0, outside.Count);
        // The bar is longer than the scope is wide: it must reach the circle's edge on both sides, cut by the circle.
        var xs = PixelStats.Where(image, PixelStats.IsMagenta).Select(p => p.X).ToArray();
        Assert.True(xs.Min() < center.X - radius * 0.9f && xs.Max() > center.X + radius * 0.9f,
            $"the bar spans {xs.Min()}..{xs.Max()}, the circle {center.X - radius}..{center.X + radius}");
    }
}
