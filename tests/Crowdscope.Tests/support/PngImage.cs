namespace Crowdscope.Tests;

/// <summary>The RGB pixels of a picture the game wrote, row 0 at the top, for tests to count colours in.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Three bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgb { get; }

    /// <summary>The pixel at x, y with y counted from the bottom (the engine's screen coordinates).</summary>
    public (byte R, byte G, byte B) AtFromBottom(int x, int y)
    {
        // Rows are stored from the top, so y is flipped: in an image 720 high, y 0 reads row 719.
        var i = ((Height - 1 - y) * Width + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>Reads the picture with the window library's own image loader.</summary>
    public static PngImage Read(string path)
    {
        var (width, height, rgb) = Screenshots.ReadRgb(path);
        return new PngImage(width, height, rgb);
    }
}
