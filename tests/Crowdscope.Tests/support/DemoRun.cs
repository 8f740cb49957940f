/*
 * Sets up a headless session over a temporary directory, with the demo scene as its first scene,
 * and steps it once so that tests start after a first frame. The properties look things up in the
 * active scene at each call instead of keeping references. Disposing ends with the temporary
 * directory, so the run must not be used afterwards.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>The demo scene in a headless session (fixed steps, fixed seed), with helpers to feed it input.</summary>
public sealed class DemoRun : IDisposable
{
    private readonly TempDirectory _dir = new();

    public DemoRun(int width = 1280, int height = 720)
    {
        Session = new GameSession(new RunOptions { Headless = true, Size = new ScreenSize(width, height), PrepareScene = (_, _) => new DemoScene() }, 7, _dir.Path, new GameLog());
        Loop.Renderer = new RenderWorldStage();
        Assert.True(Session.TryReadScene(out var error), error);
        Session.LoadFirstScene();
        Loop.Step();
    }

    public GameSession Session { get; }

    public GameLoop Loop => Session.Loop;

    public Scene Scene => Loop.ActiveScene;

    public RenderWorld World => RenderWorld.Of(Scene);

    public Camera MainCamera => World.MainCamera!;

    public Camera ScopeCamera => Scene.Find("Main Camera/Scope Camera")!.GetComponent<Camera>()!;

    public DemoControls Controls => Scene.FindComponent<DemoControls>()!;

    public Vector2 CenterOf(string path) => Scene.Find(path)!.GetComponent<UiRect>()!.ComputeScreenRect().Center;

    public void Steps(int frames) => Loop.Run(frames);

    /// <summary>
    /// Press and release get a step each, so a frame runs with the pointer down before it goes up;
    /// a tap therefore advances the game by two frames.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Session.Input.PointerDown(0, at);
        Loop.Step();
        Session.Input.PointerUp(0, at);
        Loop.Step();
    }

    public void Dispose() => _dir.Dispose();
}
