/*
 * Refers to a texture and a rectangle fixed at construction, copying no pixels; only the name can
 * change later.
 */
namespace Crowdscope.Engine;

/// <summary>A picture for the interface: a rectangle of a texture (pixels, origin top-left).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string? name = null)
        : this(texture, 0, 0, texture.Width, texture.Height, name)
    {
    }

    public Sprite(Texture2D texture, int x, int y, int width, int height, string? name = null)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        // A null name takes the texture's current one, once: renaming the texture later does not
        // rename the sprite.
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }
}
