using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A texture that paints itself, on first use, from fields of its own. Data files keep those
/// fields and leave out the pixels and the change count, which follow from them: a stored
/// member of a subclass hides the base class's member of the same name, and these two are not
/// stored. (A plain texture keeps its pixels.)
/// </summary>
public abstract class DrawnTexture : Texture2D
{
    protected DrawnTexture(int width, int height, string name)
        : base(Math.Max(1, width), Math.Max(1, height), name, paintsItself: true)
    {
    }

    [field: NonSerialized]
    private new Color32[]? Pixels { get; }

    [field: NonSerialized]
    private new long Version { get; }
}
