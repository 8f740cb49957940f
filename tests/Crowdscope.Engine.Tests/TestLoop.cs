using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>A headless loop with a fixed step and seed, and an empty scene (or one built by the test).</summary>
public static class TestLoop
{
    public static GameLoop Create(Action<Scene>? populate = null, int seed = 1234)
    {
        var loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
        loop.LoadScene(new DelegateSceneSource("test", populate ?? (_ => { })));
        return loop;
    }
}
