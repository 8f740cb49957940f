using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>How the window draws what the player aims with: smoothed edges (and the setting that turns them off), and a crosshair that reads on any background.</summary>
[Collection("window")]
public sealed class DrawingWindowTests(LevelScreenshots shots)
{
    private static readonly string RedBox = Path.Combine(AppContext.BaseDirectory, "scenes", "red-box.scene.json");

    private static readonly string Suspects = Path.Combine(ContentFolder.FindSource(AppContext.BaseDirectory)!, "scenes", ContentBuilder.SuspectsScene + DataFileNames.SceneSuffix);

    [WindowFact]
    public void Edges_are_smoothed_by_default_and_the_stored_setting_turns_it_off()
    {
        var smooth = Read(shots.Take(null, "--scene", RedBox, "--seconds", "0.5"));
        var hard = Read(shots.Take("""{ "SmoothEdges": 0 }""", "--scene", RedBox, "--seconds", "0.5"));

        // The box's front face meets the dark background along its slanted top edge: smoothed, the
        // edge has tones between the two; drawn hard, every pixel is one or the other.
        var between = BetweenFaceAndBackground(smooth);
        var hardBetween = BetweenFaceAndBackground(hard);
        Assert.True(between > 150, $"only {between} pixels on the box's top edge are in between");
        Assert.True(hardBetween < 20, $"{hardBetween} pixels in between with smoothing off");
    }

    public static TheoryData<string, string[]> Crosshairs => new()
    {
        // Pale paving in plain daylight, the suspects' rig at eye level.
        { "paving", ["--scene", Suspects, "--seconds", "4"] },
        // The first level's view: a dark facade behind the aim.
        { "facade", ["--screenshot-at", "6", "--seconds", "6"] },
    };

    [WindowTheory]
    [MemberData(nameof(Crosshairs))]
    public void The_plain_view_crosshair_stands_out_at_least_three_to_one(string background, string[] run)
    {
        var image = Read(shots.Take(null, run));
        var centre = new Vector2(image.Width / 2f, image.Height / 2f);
        // Along each horizontal arm: its light core on the axis, its rim just off it, and the view
        // well clear of it. One of core and rim must stand out from the view.
        foreach (var side in new[] { -1, 1 })
        {
            var core = MeanLuminance(image, centre, side, 0f, 1f);
            var rim = MeanLuminance(image, centre, side, 2f, 3f);
            var view = MeanLuminance(image, centre, side, 7f, 9f);
            var best = Math.Max(Contrast(core, view), Contrast(rim, view));
            Assert.True(best >= 3.0, $"on {background}: core {core:0.00}, rim {rim:0.00}, view {view:0.00}, best {best:0.00}:1");
        }
    }

    /// <summary>Pixels of the box's top edge neither background grey nor the lit red face.</summary>
    private static int BetweenFaceAndBackground(PngImage image)
    {
        var n = 0;
        for (var x = 470; x < 690; x++)
        {
            for (var y = image.Height - 260; y < image.Height - 150; y++)
            {
                var (r, g, b) = image.AtFromBottom(x, y);
                var background = r is > 28 and < 36 && g < 36 && b < 36;
                if (!background && r <= 165)
                    n++;
            }
        }

        return n;
    }

    /// <summary>The mean relative luminance of the pixels 10 to 17 from the centre along one horizontal arm, this far above or below its axis.</summary>
    private static double MeanLuminance(PngImage image, Vector2 centre, int side, float from, float to)
    {
        double sum = 0;
        var n = 0;
        for (var along = 10; along < 18; along++)
        {
            var x = (int)(centre.X + side * along - (side < 0 ? 1 : 0));
            for (var y = 0; y < image.Height; y++)
            {
                var off = MathF.Abs(y + 0.5f - centre.Y);
                if (off < from || off >= to)
                    continue;
                var (r, g, b) = image.AtFromBottom(x, y);
                sum += 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
                n++;
            }
        }

        return sum / Math.Max(1, n);
    }

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static PngImage Read((ProcessResult Result, string Path) shot)
    {
        var (result, path) = shot;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return PngImage.Read(path);
    }
}
