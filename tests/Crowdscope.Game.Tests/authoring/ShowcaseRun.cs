using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The showcase on the committed plaza content, headless: the game's services, a renderer stage
/// that keeps render textures at the screen's size, fixed 1/60 s steps and a fixed seed. The
/// scene loads in the first step.
/// </summary>
public sealed class ShowcaseRun : IDisposable
{
    private readonly TempDirectory _data = new();

    public ShowcaseRun(CrowdShowcaseSettings settings, int seed = 7)
    {
        Loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
        var content = GameServices.Install(Loop, _data.Path, GameContent.Root);
        Loop.Renderer = new RenderWorldStage();
        Loop.LoadScene(CrowdShowcaseScene.From(content, null, settings));
    }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.ActiveScene;

    public CrowdShowcase Showcase => Scene.FindComponent<CrowdShowcase>() ?? throw new InvalidOperationException("the showcase scene is not loaded yet");

    /// <summary>Steps until the showcase's own clock reads at least this many seconds.</summary>
    public void RunTo(float seconds) => Loop.RunUntil(() => Showcase.Elapsed >= seconds - 1e-4f, (int)(seconds * 60f) + 120);

    public void Dispose() => _data.Dispose();
}
