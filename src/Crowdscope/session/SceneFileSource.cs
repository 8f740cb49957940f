/*
 * Holds a scene file's path and the name derived from it; Populate throws instead of filling the
 * scene.
 */
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>A scene read from a scene file.</summary>
public sealed class SceneFileSource(string path) : ISceneSource
{
    /// <summary>
    /// Qualified because the Path property hides System.IO.Path here; "maps/a.b.json" gives "a.b".
    /// </summary>
    public string Name { get; } = System.IO.Path.GetFileNameWithoutExtension(path);

    public string Path { get; } = path;

    public void Populate(Scene scene) =>
        throw new NotSupportedException($"Scene files cannot be read yet ('{Path}').");
}
