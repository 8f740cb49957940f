using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>Shots fired faster than the recoil takes to settle, on the plaza level as the game runs it.</summary>
[Collection("plaza shots")]
public sealed class RapidShotTests
{
    [Fact]
    public void Shots_faster_than_the_recoil_never_lift_the_view_beyond_one_kick_and_it_settles_at_its_tilt()
    {
        using var dir = new TempDirectory();
        var session = new GameSession(new RunOptions { Headless = true, Seed = 5 }, 5, dir.Path, new GameLog());
        session.Loop.Renderer = new RenderWorldStage();
        Assert.True(session.TryReadScene(out var sceneError), sceneError);
        session.LoadFirstScene();
        session.Loop.Run(200);
        var camera = session.Loop.ActiveScene.FindComponents<Camera>().First(c => c.IsMain).Transform;
        var rest = EulerMath.ToEuler(camera.LocalRotation).X;

        // A tap hides the main menu; then forty shots, one every five frames (a recoil lasts 36).
        session.Input.PointerDown(0, new Vector2(600, 300));
        session.Loop.Run(2);
        session.Input.PointerUp(0, new Vector2(600, 300));
        session.Loop.Run(60);
        var highest = 0f;
        for (var i = 0; i < 40; i++)
        {
            session.Input.KeyDown(Key.Space);
            session.Loop.Run(3);
            session.Input.KeyUp(Key.Space);
            session.Loop.Run(2);
            highest = Math.Max(highest, Lift(rest, camera));
        }

        Assert.InRange(highest, 0f, 1.01f);
        session.Loop.Run(120);
        Assert.Equal(0f, Lift(rest, camera), 0.01f);
    }

    /// <summary>How far the camera is turned up from its rest tilt, degrees.</summary>
    private static float Lift(float rest, Transform camera)
    {
        var d = rest - EulerMath.ToEuler(camera.LocalRotation).X;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
