using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>The plaza as shipped, its scenery baked, looks as the plaza generated without the bakes.</summary>
public sealed class BakedSceneryWindowTests
{
    [WindowFact]
    public void The_baked_plaza_looks_like_the_plaza_of_props_drawn_one_by_one_in_plain_sight_and_through_the_scope()
    {
        using var dir = new TempDirectory();
        var unbakedContent = dir.File("unbaked");
        new ContentBuilder { BakeScenery = false }.Write(unbakedContent);
        var unbakedScene = Path.Combine(unbakedContent, "scenes", ContentBuilder.LevelScene + DataFileNames.SceneSuffix);

        // Drawn the plain way, nothing merged at run time: the bakes and the props are what is drawn.
        var (baked, unbaked) = ShotCache.Both(() => Shot(dir, "baked", []), () => Shot(dir, "unbaked", ["--scene", unbakedScene]));

        var differing = 0;
        var sums = new double[6];
        for (var i = 0; i < baked.Rgb.Length; i += 3)
        {
            var d = 0;
            for (var c = 0; c < 3; c++)
            {
                d += Math.Abs(baked.Rgb[i + c] - unbaked.Rgb[i + c]);
                sums[c] += baked.Rgb[i + c];
                sums[c + 3] += unbaked.Rgb[i + c];
            }

            if (d > 24)
                differing++;
        }

        var pixels = baked.Width * baked.Height;
        for (var c = 0; c < 3; c++)
            Assert.True(Math.Abs(sums[c] - sums[c + 3]) / pixels < 0.5, $"channel {c}: mean {sums[c] / pixels:0.00} baked, {sums[c + 3] / pixels:0.00} unbaked");
        // The walkers' limbs swing in other phases (their animators' offsets follow the scene's size); the scenery is the same.
        Assert.True(differing < pixels / 500, $"{differing} of {pixels} pixels differ");
    }

    private static PngImage Shot(TempDirectory dir, string name, string[] scene)
    {
        var path = dir.File(name + ".png");
        // Hard edges: the smoothing would spread each pixel the walkers' phases change to its neighbours.
        var data = dir.File("data-" + name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "SmoothEdges": 0 }""");
        var result = CrowdscopeProcess.Run(
            ["author", "showcase", "--scope", "Item", "--post", "4", "--seed", "7", "--screenshot-at", "4", "--seconds", "4", "--screenshot", path, "--data-dir", data, .. scene],
            underXvfb: true, environment: new Dictionary<string, string> { [SceneDrawer.PlainDrawingVariable] = "1" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.DoesNotContain("could not be made", result.Output + result.Error);
        return PngImage.Read(path);
    }
}
