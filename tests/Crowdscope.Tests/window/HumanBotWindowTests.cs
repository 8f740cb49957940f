using System.Numerics;
using System.Text.Json;
using Crowdscope.Game;

namespace Crowdscope.Tests;

[Collection("window")]
public sealed class HumanBotWindowTests
{
    private static string[] HumanRun(string data, string report) =>
        ["--autoplay-human", "--levels", "2", "--seed", "8", "--data-dir", data, "--report", report, "--seconds", "300"];

    private static List<string> Results(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("levels").EnumerateArray()
            .Select(l => string.Join(" ", new[] { "level", "result", "shots", "wrongShots", "firstTargetSeconds", "levelSeconds" }.Select(f => l.GetProperty(f).GetRawText())))
            .ToList();
    }

    /// <summary>The x-ray vision tints what it shows blue.</summary>
    private static bool IsXrayBlue(byte r, byte g, byte b) => b > r + 25 && b > g + 10;

    [WindowFact]
    public void The_human_bot_plays_the_window_as_it_plays_headless_looking_through_the_scope()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("zoomed.png");
        var window = CrowdscopeProcess.Run([.. HumanRun(dir.File("w"), dir.File("w.json")), "--screenshot", shot, "--screenshot-at", "12.5"], underXvfb: true, timeoutSeconds: 300);
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}\n{window.Output}\n{window.Error}");
        var headless = CrowdscopeProcess.Run(["--headless", .. HumanRun(dir.File("h"), dir.File("h.json"))], withoutDisplay: true);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.Output}\n{headless.Error}");

        // The same seed and fixed frames: the same mouse, the same shots, the same times.
        var results = Results(dir.File("w.json"));
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Contains("\"win\" ", r));
        Assert.Equal(results, Results(dir.File("h.json")));

        // Halfway through level 2 it holds the scope on the crowd: the vision inside the circle only.
        var image = PngImage.Read(shot);
        var center = new Vector2(image.Width / 2f, image.Height / 2f);
        var radius = ShowcaseInterface.ScopeDiameter / 2f * image.Height / ShowcaseInterface.ReferenceHeight;
        var inside = PixelStats.Inside(image, center, radius - 12, IsXrayBlue);
        var outside = PixelStats.Outside(image, center, radius + 16, IsXrayBlue);
        Assert.True(inside.Count > inside.Total * 0.3, $"{inside.Count} of {inside.Total} pixels in the scope show the vision");
        // Outside, only the interface's blue-grey panels and the evening light come near the tint.
        Assert.True(outside.Count / (double)outside.Total < inside.Count / (double)inside.Total / 4, $"{outside.Count} of {outside.Total} pixels outside the scope show the vision, {inside.Count} of {inside.Total} inside");
    }
}
