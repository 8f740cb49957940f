namespace Crowdscope.Engine;

/// <summary>The tweens of a scene, advanced in frame step 4 and ended with the scene.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;

    internal TweenManager(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    internal void Advance(float deltaTime)
    {
    }

    /// <summary>Kills, without completing, every tween that moves this object.</summary>
    internal void KillFor(GameObject obj)
    {
    }

    internal void Clear()
    {
    }
}
