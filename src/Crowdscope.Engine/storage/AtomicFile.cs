namespace Crowdscope.Engine;

/// <summary>
/// Whole-file writes that leave either the old or the new file on disk, never a mix: the bytes
/// go to a temporary file in the same directory, are flushed to the disk, and the temporary file
/// is renamed over the old one (a rename within one directory is atomic).
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Writes the file atomically; throws IOException (or UnauthorizedAccessException) on failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes bytes to a new file, failing if it exists (used to keep a copy that must never
    /// replace another); flushed to the disk before it returns.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Deletes the temporary file a crash left between writing and renaming. It is never read:
    /// the old file is still whole, and the temporary one may be cut short. True if one was found.
    /// </summary>
    public static bool DeleteLeftoverTemp(string path)
    {
        var temp = TempPathFor(path);
        if (!File.Exists(temp))
            return false;
        TryDelete(temp);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temp file that cannot go is harmless: it is never read and the next write replaces it.
        }
    }
}
