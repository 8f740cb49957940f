using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>A small scene built in code that shows what the backend draws, until the game's content exists.</summary>
public sealed class DemoScene : ISceneSource
{
    public string Name => "demo";

    public void Populate(Scene scene)
    {
        scene.CreateObject("Ground");
    }
}
