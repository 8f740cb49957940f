using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// PNG pictures of the finished frame: on F12 into the data directory, and the one --screenshot
/// asks for. The raylib build also saves "screenshotNNN.png" into the working directory on F12,
/// which cannot be switched off; the window runs with the data directory as working directory
/// and that copy is removed, so one press leaves one picture.
/// </summary>
public sealed class Screenshots(string dataDir)
{
    private int _raylibCounter;

    /// <summary>
    /// Removes the picture raylib saved for this F12 press. It numbers them from 000 per run and
    /// misses a tap too short for its key state; then there is no file and its count stays.
    /// </summary>
    public void DiscardRaylibCopy()
    {
        var path = Path.Combine(dataDir, $"screenshot{_raylibCounter:000}.png");
        try
        {
            if (!File.Exists(path))
                return;
            File.Delete(path);
            _raylibCounter++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the duplicate stays.
        }
    }

    /// <summary>The first free name screenshot-NNN.png in the data directory, so earlier pictures are never overwritten.</summary>
    public string NextFreePath()
    {
        for (var i = 1; ; i++)
        {
            var path = Path.Combine(dataDir, $"screenshot-{i:000}.png");
            if (!File.Exists(path))
                return path;
        }
    }

    /// <summary>Writes what the drawer drew this frame (call before the frame is shown); false with the reason when it cannot.</summary>
    public static bool TryWrite(SceneDrawer drawer, string path, out string error) =>
        drawer.DrewOffscreen ? TryWrite(drawer.Frame, path, out error) : TryWriteScreen(path, out error);

    /// <summary>Writes the window's back buffer as drawn so far this frame.</summary>
    public static bool TryWriteScreen(string path, out string error)
    {
        if (!TryMakeFolder(path, out error))
            return false;
        // raylib reads the screen upright and opaque.
        var image = Raylib.LoadImageFromScreen();
        return TryExport(image, path, flip: false, out error);
    }

    /// <summary>Writes the frame as an opaque RGB PNG; false with the reason when it cannot.</summary>
    public static bool TryWrite(RenderTexture2D frame, string path, out string error)
    {
        if (!TryMakeFolder(path, out error))
            return false;
        return TryExport(Raylib.LoadImageFromTexture(frame.Texture), path, flip: true, out error);
    }

    private static bool TryMakeFolder(string path, out string error)
    {
        error = "";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot create the folder of '{path}': {e.Message}";
            return false;
        }

        return true;
    }

    private static bool TryExport(Image image, string path, bool flip, out string error)
    {
        error = "";
        byte[]? png;
        try
        {
            if (flip)
                Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            png = EncodePng(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (png is null)
        {
            error = $"cannot encode the picture for '{path}'";
            return false;
        }

        return TryWriteFile(png, path, out error);
    }

    /// <summary>
    /// The picture goes to the disk through our own atomic write, which sees every failed write
    /// (raylib's file export reports success on a full disk and leaves an empty file): on failure
    /// nothing is left behind, and a device such as /dev/null takes the bytes as it stands.
    /// </summary>
    internal static bool TryWriteFile(byte[] png, string path, out string error)
    {
        error = "";
        try
        {
            Engine.AtomicFile.Write(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write '{path}': {e.Message}";
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null)
                return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }
}
