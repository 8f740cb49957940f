using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A level scene without its level flow: every root object but those carrying a
/// <see cref="LevelManager"/>. Tools that drive the crowd themselves (the showcase) load this.
/// </summary>
public sealed class WithoutLevelFlow(ISceneSource level) : ISceneSource
{
    public string Name => level.Name;

    public void Populate(Scene scene)
    {
        if (level is not SceneFile file)
        {
            level.Populate(scene);
            return;
        }

        foreach (var root in file.Build())
        {
            if (root.GetComponentInChildren<LevelManager>(includeInactive: true) is null)
                scene.Add(root);
        }
    }
}
