/*
 * Runs the game as a separate process on a virtual X display and judges it from outside, by its
 * exit code, its output and error text, and the pixels of the screenshot it saves. The level tests
 * read pictures through the shared shots object, and two of them use the same first-level run. The
 * failure tests start the process themselves, because they need a broken display or a full disk.
 * Nearly all check the exit code before the picture or messages, so a failed start shows the
 * game's own output. The attribute at the end decides whether the disk test can run on this
 * machine.
 */
namespace Crowdscope.Tests;

/// <summary>
/// xUnit does not run classes with the same collection name in parallel, and it supplies the
/// constructor argument.
/// </summary>
[Collection("window")]
public sealed class WindowTests(LevelScreenshots shots)
{
    [WindowFact]
    public void The_game_opens_on_the_plaza_level_and_draws_a_lit_town()
    {
        var (result, path) = shots.FirstLevel;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = PngImage.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Shading and textures give many tones; a flat or empty picture has a handful.
        Assert.True(PixelStats.DistinctColours(image) > 800, $"only {PixelStats.DistinctColours(image)} colours");
        Assert.True(PixelStats.LuminanceDeviation(image) > 15, "the picture is nearly flat");
        Assert.Contains("FindCharactersNTargets: ", result.Output);
        Assert.Contains("screenshot at 6 s", result.Output);
    }

    [WindowFact]
    public void A_color_level_turns_the_main_view_black_and_white()
    {
        var colour = PngImage.Read(shots.FirstLevel.Path);
        var (result, path) = shots.ColorLevel;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var grey = PngImage.Read(path);
        var centre = new System.Numerics.Vector2(grey.Width / 2f, grey.Height / 2f);
        // The middle of the screen may show the scope; the rest is the main view.
        var before = PixelStats.Outside(colour, centre, grey.Height * 0.45f, PixelStats.IsColoured);
        // Both counts leave out the same circle, sized from the grey picture, so the two pictures
        // must have equal dimensions. At 1280 x 720 its radius is 324 pixels around (640, 360).
        var after = PixelStats.Outside(grey, centre, grey.Height * 0.45f, PixelStats.IsColoured);
        // The baseline must be clearly coloured first, or the quarter limit below would prove
        // little. With 400,000 coloured pixels before, fewer than 100,000 may remain.
        Assert.True(before.Count > before.Total * 0.3, $"the item level has only {before.Count} of {before.Total} coloured pixels");
        Assert.True(after.Count < before.Count / 4, $"{after.Count} of {after.Total} pixels of the colour level's main view are coloured");
    }

    [WindowFact]
    public void The_window_size_option_sizes_the_picture()
    {
        var (result, path) = shots.Take(null, "--screenshot-at", "3", "--seconds", "3", "--size", "800x450");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var image = PngImage.Read(path);
        Assert.Equal((800, 450), (image.Width, image.Height));
        Assert.True(PixelStats.DistinctColours(image) > 500, $"only {PixelStats.DistinctColours(image)} colours");
    }

    [WindowFact]
    public void A_scene_file_is_drawn_instead_of_the_level()
    {
        var scene = Path.Combine(AppContext.BaseDirectory, "scenes", "red-box.scene.json");
        var (result, path) = shots.Take(null, "--scene", scene, "--seconds", "0.5");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var image = PngImage.Read(path);
        // Samples 40 pixels left of the centre, at mid-height.
        var (r, g, b) = image.AtFromBottom(image.Width / 2 - 40, image.Height / 2);
        Assert.True(r > 120 && g < 60 && b < 60, $"the box's lit face is not red: {(r, g, b)}");
        // The corner is compared exactly, without the tolerance the shaded box gets, so nothing
        // may be drawn over it.
        Assert.Equal(((byte)0x20, (byte)0x20, (byte)0x20), image.AtFromBottom(5, 5));
        Assert.DoesNotContain("FindCharactersNTargets", result.Output);
    }

    [WindowFact]
    public void A_display_without_opengl_exits_1_with_the_clear_message_instead_of_crashing()
    {
        using var dir = new TempDirectory();
        // Turning off GLX leaves a display that accepts connections but offers no OpenGL through
        // it.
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
        // The 120 seconds far exceed the 30-second wait below, so running out of time cannot pass
        // for a reaction to the lost display.
        using var game = CrowdscopeProcess.Start(["--seconds", "120", "--data-dir", dir.Path], server.Display);
        string? line;
        // Waits until the window is reported, so the display is lost under a running game and not
        // during start-up. A null line means the output closed first, which the assertion after
        // the loop catches.
        while ((line = game.StandardOutput.ReadLine()) is not null && !line.Contains("info: window "))
        {
        }

        Assert.NotNull(line);
        // Both streams are drained in the background before the display goes, since a full pipe
        // could block the game and keep it from exiting.
        var rest = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        server.Dispose();

        Assert.True(game.WaitForExit(30_000), "the game did not end when its display went away");
        Assert.Equal(ExitCodes.Failure, game.ExitCode);
        Assert.Contains("the connection to the X display", error.Result);
        Assert.DoesNotContain("ended after", rest.Result);
    }

    [SmallDiskWindowFact]
    public void A_screenshot_on_a_full_disk_exits_1_with_the_reason_and_leaves_no_file()
    {
        using var disk = new Engine.Tests.SmallDisk(kilobytes: 64);
        // The disk is filled before the game starts, while the data directory lies outside it, so
        // the screenshot is what meets the lack of space.
        disk.Fill();
        using var dir = new TempDirectory();
        var shot = disk.File("shot.png");

        var result = CrowdscopeProcess.Run(["--seconds", "1", "--data-dir", dir.Path, "--screenshot", shot], underXvfb: true);

        Assert.True(result.ExitCode == ExitCodes.Failure, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains($"crowdscope: screenshot failed: cannot write '{shot}': No space left on device", result.Error);
        // Listing the whole disk also catches a partial picture left under another name.
        Assert.Equal(["filler"], Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName));
    }
}

/// <summary>A window test on a small disk that fills up: it needs Xvfb and root (to mount the disk), as the CI has.</summary>
public sealed class SmallDiskWindowFactAttribute : FactAttribute
{
    public SmallDiskWindowFactAttribute()
    {
        // The first missing requirement gives the reason. When both are met, Skip stays null and
        // xUnit runs the test.
        if (Xvfb.ShouldSkip)
            Skip = "Xvfb is not installed (install xvfb, or set CI=true to make this fail).";
        else if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "mounting a small tmpfs needs root on Linux.";
    }
}
