namespace Crowdscope.Tests;

/// <summary>Screens of the level interface drawn by the real executable under Xvfb, over the plaza.</summary>
public sealed class InterfaceWindowTests
{
    private static PngImage Shoot(TempDirectory dir, string screen, string size)
    {
        var path = dir.File($"{screen}-{size}.png");
        var result = CrowdscopeProcess.Run(
            ["author", "interface", "--screen", screen, "--size", size, "--seconds", "1", "--screenshot", path, "--seed", "3", "--data-dir", dir.File("data")],
            underXvfb: true);
        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        return PngImage.Read(path);
    }

    /// <summary>Pixels of a rectangle given in units of the 1280 x 720 design (origin bottom-left).</summary>
    private static IEnumerable<(byte R, byte G, byte B)> Area(PngImage image, float x, float y, float w, float h)
    {
        var s = image.Height / 720f;
        for (var py = (int)(y * s); py < (int)((y + h) * s); py++)
        {
            for (var px = (int)(x * s); px < (int)((x + w) * s); px++)
                yield return image.AtFromBottom(px, py);
        }
    }

    [WindowFact]
    public void The_settings_panel_is_drawn_with_its_title_in_the_true_type_font_at_1280x720() => SettingsPanel("1280x720");

    [WindowFact]
    public void The_settings_panel_is_drawn_with_its_title_in_the_true_type_font_at_1920x1080() => SettingsPanel("1920x1080");

    private static void SettingsPanel(string size)
    {
        using var dir = new TempDirectory();
        var image = Shoot(dir, "settings", size);

        // The card's dark face behind the rows, and the title's white letters with their smooth edges.
        var face = Area(image, 420, 170, 40, 40).Count(p => p.B > p.R && p.B < 90 && p.R < 60);
        Assert.True(face > 0.9 * 40 * 40 * image.Height / 720f * image.Height / 720f, $"card face pixels: {face}");
        var title = Area(image, 480, 620, 320, 56).ToList();
        var white = title.Count(p => p.R > 220 && p.G > 220 && p.B > 220);
        var edges = title.Count(p => p.R is > 90 and < 200 && Math.Abs(p.R - p.G) < 30);
        Assert.True(white > 150, $"white title pixels: {white}");
        Assert.True(edges > white / 8, $"anti-aliased edge pixels: {edges} of {white}");
    }

    [WindowFact]
    public void The_scopes_menu_shows_locked_unlocked_and_selected_buttons()
    {
        using var dir = new TempDirectory();
        var image = Shoot(dir, "scopes", "1920x1080");

        // Four cards 180 wide, 16 apart, centred: the alien card (selected) is green, the tattoo card (locked) grey.
        static float Left(int i) => 640 - 384 + i * 196;
        var green = Area(image, Left(1) + 6, 380, 16, 16).Count(p => p.G > p.R + 40 && p.G > p.B + 20);
        var grey = Area(image, Left(3) + 6, 380, 16, 16).Count(p => Math.Abs(p.R - p.B) < 20 && p.R is > 40 and < 110);
        var blue = Area(image, Left(0) + 6, 380, 16, 16).Count(p => p.B > p.R + 50);
        var all = Area(image, 0, 0, 16, 16).Count();
        Assert.Equal((all, all, all), (green, grey, blue));
    }
}
