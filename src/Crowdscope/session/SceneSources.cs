using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>The scene a run starts with: the file given by --scene, else the built-in demo.</summary>
public static class SceneSources
{
    public static ISceneSource For(RunOptions options) =>
        options.Scene is null ? new DemoScene() : new SceneFileSource(Path.GetFullPath(options.Scene));
}
