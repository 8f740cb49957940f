namespace Crowdscope.Engine;

/// <summary>Writes a scene or template file atomically; a failure becomes a scene-data fault naming the file.</summary>
internal static class SceneFileWriting
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.Write(full, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(path, null, null, $"cannot write the file ({e.Message})", e);
        }
    }
}
