using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>The suspects' scene in the window: a replayed tap on a suspect draws the laser beam to it.</summary>
[Collection("window")]
public sealed class SuspectsWindowTests
{
    /// <summary>
    /// Should no content folder be found, Path.Combine throws on the null and the failure surfaces
    /// as a type initialisation error rather than a failed assertion.
    /// </summary>
    private static readonly string Scene = Path.Combine(ContentFolder.FindSource(AppContext.BaseDirectory)!, "scenes", ContentBuilder.SuspectsScene + DataFileNames.SceneSuffix);

    [WindowFact]
    public void A_tap_on_a_suspect_draws_the_red_beam_from_the_gun_to_it_a_second_later()
    {
        using var dir = new TempDirectory();
        var (gun, suspect, tap) = ScreenPoints(Nearest);
        var recording = TapRecording(dir, tap);

        var before = Shot(dir, recording, "0.9");
        var beam = Shot(dir, recording, "2.4");

        Assert.True(RedOnTheLine(before, gun, suspect) < 15, $"{RedOnTheLine(before, gun, suspect)} red pixels on the line before the tap");
        Assert.True(RedOnTheLine(beam, gun, suspect) > 60, $"only {RedOnTheLine(beam, gun, suspect)} red pixels on the line with the beam");
    }

    /// <summary>
    /// The tap lands at 1 s, the gun turns until 2 s, the beam shows until 3 s: drawn from the
    /// first moments of that second to its last, to a far suspect as to a near one, and gone after.
    /// </summary>
    [WindowFact]
    public void The_beam_stays_drawn_through_its_second_to_near_and_far_suspects_and_is_gone_after_it()
    {
        using var dir = new TempDirectory();
        var cases = new (string Name, Func<IEnumerable<SusCharacter>, Vector3, SusCharacter> Pick, string At, bool Drawn)[]
        {
            ("near", Nearest, "2.1", true),
            ("near", Nearest, "2.85", true),
            ("near", Nearest, "3.3", false),
            ("far", FarToTheSide, "2.5", true),
        };
        foreach (var (name, pick, at, drawn) in cases)
        {
            var (gun, suspect, tap) = ScreenPoints(pick);
            var image = Shot(dir, TapRecording(dir, tap, name), at, name);
            var red = RedOnTheLine(image, gun, suspect);
            if (drawn)
                Assert.True(red > 150, $"{name} suspect at {at} s: only {red} red pixels on the line from the gun");
            else
                Assert.True(red < 15, $"{name} suspect at {at} s: {red} red pixels on the line after the beam's second");
        }
    }

    private static SusCharacter Nearest(IEnumerable<SusCharacter> suspects, Vector3 rig) =>
        suspects.MinBy(s => Vector3.Distance(s.Transform.Position, rig))!;

    /// <summary>Of the suspects beyond 10 of the rig, the one standing farthest to the side, where no nearer one hides it.</summary>
    private static SusCharacter FarToTheSide(IEnumerable<SusCharacter> suspects, Vector3 rig) =>
        suspects.Where(s => Vector3.Distance(s.Transform.Position, rig) > 10f).MaxBy(s => MathF.Abs(s.Transform.Position.X - rig.X))!;

    /// <summary>A replay of one tap at frame 60 (1 s), ending at 4 s.</summary>
    private static string TapRecording(TempDirectory dir, Vector2 tap, string name = "tap")
    {
        var recording = dir.File(name + ".jsonl");
        File.WriteAllLines(recording,
        [
            InputRecording.HeaderLine(3, ScreenSize.Default, Path.GetFullPath(Scene)),
            $$"""{"frame":60,"event":"PointerDown","pointer":0,"x":{{tap.X:0}},"y":{{tap.Y:0}}}""",
            $$"""{"frame":62,"event":"PointerUp","pointer":0,"x":{{tap.X:0}},"y":{{tap.Y:0}}}""",
            """{"frame":240,"event":"End"}""",
        ]);
        return recording;
    }

    /// <summary>The red pixels along the line from the gun to the suspect's chest.</summary>
    private static int RedOnTheLine(PngImage image, Vector2 gun, Vector2 suspect)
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

    private static PngImage Shot(TempDirectory dir, string recording, string at, string name = "tap")
    {
        var path = dir.File($"shot-{name}-{at}.png");
        var result = CrowdscopeProcess.Run(
            ["--scene", Scene, "--replay", recording, "--screenshot", path, "--screenshot-at", at, "--data-dir", dir.File($"data-{name}-{at}")], underXvfb: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return PngImage.Read(path);
    }

    /// <summary>Where the laser gun, the picked suspect's chest and its middle show on a 1280 x 720 screen (origin bottom-left).</summary>
    private static (Vector2 Gun, Vector2 Suspect, Vector2 Tap) ScreenPoints(Func<IEnumerable<SusCharacter>, Vector3, SusCharacter> pick)
    {
        using var data = new TempDirectory();
        var session = new GameSession(new RunOptions { Headless = true, Scene = Scene }, 3, data.Path, new GameLog());
        Assert.True(session.TryReadScene(out var error), error);
        session.LoadFirstScene();
        session.Loop.Step();
        var sniper = session.Loop.ActiveScene.FindComponent<Sniper>()!;
        var camera = RenderWorld.Of(session.Loop.ActiveScene).MainCamera!;
        var rig = sniper.Transform.Position;
        var picked = pick(session.Loop.ActiveScene.FindComponents<SusCharacter>(), rig);
        var gun = camera.WorldToScreenPoint(session.Loop.ActiveScene.Find("SniperRig/LaserGun")!.Transform.Position);
        var chest = camera.WorldToScreenPoint(picked.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var middle = camera.WorldToScreenPoint(picked.Transform.Position + new Vector3(0f, 1f, 0f));
        sniper.Enabled = false;
        return (new Vector2(gun.X, gun.Y), new Vector2(chest.X, chest.Y), new Vector2(middle.X, middle.Y));
    }
}
