using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>The suspects' scene in the window: a replayed tap on a suspect draws the laser beam to it.</summary>
public sealed class SuspectsWindowTests
{
    private static readonly string Scene = Path.Combine(ContentFolder.FindSource(AppContext.BaseDirectory)!, "scenes", ContentBuilder.SuspectsScene + DataFileNames.SceneSuffix);

    [WindowFact]
    public void A_tap_on_a_suspect_draws_the_red_beam_from_the_gun_to_it_a_second_later()
    {
        using var dir = new TempDirectory();
        var (gun, suspect, tap) = ScreenPoints();
        var recording = dir.File("tap.jsonl");
        File.WriteAllLines(recording,
        [
            InputRecording.HeaderLine(3, ScreenSize.Default, Path.GetFullPath(Scene)),
            $$"""{"frame":60,"event":"PointerDown","pointer":0,"x":{{tap.X:0}},"y":{{tap.Y:0}}}""",
            $$"""{"frame":62,"event":"PointerUp","pointer":0,"x":{{tap.X:0}},"y":{{tap.Y:0}}}""",
            """{"frame":180,"event":"End"}""",
        ]);

        var (before, beam) = ShotCache.Both(() => Shot(dir, recording, "0.9"), () => Shot(dir, recording, "2.4"));

        // The pixels along the line from the gun to the suspect's chest.
        int RedOnTheLine(PngImage image)
        {
            var count = 0;
            for (var t = 0.15f; t <= 0.85f; t += 0.01f)
            {
                var p = Vector2.Lerp(gun, suspect, t);
                for (var dx = -3; dx <= 3; dx++)
                {
                    var (r, g, b) = image.AtFromBottom((int)p.X + dx, (int)p.Y);
                    if (r > 180 && g < 110 && b < 110)
                        count++;
                }
            }

            return count;
        }

        Assert.True(RedOnTheLine(before) < 15, $"{RedOnTheLine(before)} red pixels on the line before the tap");
        Assert.True(RedOnTheLine(beam) > 60, $"only {RedOnTheLine(beam)} red pixels on the line with the beam");
    }

    private static PngImage Shot(TempDirectory dir, string recording, string at)
    {
        var path = dir.File($"shot-{at}.png");
        var result = CrowdscopeProcess.Run(
            ["--scene", Scene, "--replay", recording, "--screenshot", path, "--screenshot-at", at, "--data-dir", dir.File("data-" + at)], underXvfb: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return PngImage.Read(path);
    }

    /// <summary>Where the laser gun, the nearest suspect's chest and its middle show on a 1280 x 720 screen (origin bottom-left).</summary>
    private static (Vector2 Gun, Vector2 Suspect, Vector2 Tap) ScreenPoints()
    {
        using var data = new TempDirectory();
        var session = new GameSession(new RunOptions { Headless = true, Scene = Scene }, 3, data.Path, new GameLog());
        Assert.True(session.TryReadScene(out var error), error);
        session.LoadFirstScene();
        session.Loop.Step();
        var sniper = session.Loop.ActiveScene.FindComponent<Sniper>()!;
        var camera = RenderWorld.Of(session.Loop.ActiveScene).MainCamera!;
        var rig = sniper.Transform.Position;
        var nearest = session.Loop.ActiveScene.FindComponents<SusCharacter>().MinBy(s => Vector3.Distance(s.Transform.Position, rig))!;
        var gun = camera.WorldToScreenPoint(session.Loop.ActiveScene.Find("SniperRig/LaserGun")!.Transform.Position);
        var chest = camera.WorldToScreenPoint(nearest.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var middle = camera.WorldToScreenPoint(nearest.Transform.Position + new Vector3(0f, 1f, 0f));
        sniper.Enabled = false;
        return (new Vector2(gun.X, gun.Y), new Vector2(chest.X, chest.Y), new Vector2(middle.X, middle.Y));
    }
}
