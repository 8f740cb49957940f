using Crowdscope.Game;
using Raylib_cs;

namespace Crowdscope;

/// <summary>The game's icon handed to the window, or written as a PNG for a desktop menu.</summary>
public static class IconImage
{
    /// <summary>Sizes the window manager picks among for title bars and task switchers.</summary>
    private const int WindowSize = 64;

    public static unsafe void SetOnWindow()
    {
        var icon = new GameIcon(WindowSize);
        fixed (Engine.Color32* pixels = icon.Pixels)
            Raylib.SetWindowIcon(ImageOf(icon, pixels));
    }

    /// <summary>Writes the icon as a PNG; false with the reason when the file cannot be written.</summary>
    public static unsafe bool TryWritePng(string path, int size, out string error)
    {
        error = "";
        var icon = new GameIcon(size);
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write '{path}': {e.Message}";
            return false;
        }

        // Raylib would print its file notices on the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (Engine.Color32* pixels = icon.Pixels)
        {
            if (Raylib.ExportImage(ImageOf(icon, pixels), full))
                return true;
        }

        error = $"cannot write '{path}'";
        return false;
    }

    private static unsafe Image ImageOf(Engine.Texture2D texture, Engine.Color32* pixels) => new()
    {
        Data = pixels,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
