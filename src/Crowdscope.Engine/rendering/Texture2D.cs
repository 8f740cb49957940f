namespace Crowdscope.Engine;

/// <summary>
/// A picture in memory (RGBA, row 0 at the top). The game draws its own textures and icons;
/// the backend uploads a texture again whenever its <see cref="Version"/> changes.
/// Open to subclasses that paint themselves when made, from fields of their own.
/// </summary>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    public long Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c)
    {
        Array.Fill(Pixels, c);
        MarkChanged();
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;
}
