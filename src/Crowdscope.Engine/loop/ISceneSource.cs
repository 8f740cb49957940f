namespace Crowdscope.Engine;

/// <summary>Something that fills a fresh scene with its objects: a scene file, or code in tests.</summary>
public interface ISceneSource
{
    string Name { get; }

    void Populate(Scene scene);
}

/// <summary>A scene source made from a delegate.</summary>
public sealed class DelegateSceneSource(string name, Action<Scene> populate) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => populate(scene);
}

/// <summary>Frame step 1 (input) or step 5 (rendering), provided by the world services or the backend.</summary>
public interface IFrameStage
{
    void Run(Scene scene);
}
