namespace Crowdscope.Engine;

/// <summary>
/// Reads a file the game takes as data (scenes, templates, meshes, the stores). Only a regular
/// file is read, and only up to a size far above any real one: a FIFO would hang the read and a
/// device such as /dev/zero would fill the memory. Faults are IOExceptions with a plain reason.
/// </summary>
public static class DataFile
{
    /// <summary>The largest data file read: 256 MB.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        RequireRegularFile(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes)
            throw TooLarge(maxBytes);

        // Read in pieces up to the cap, whatever the length said: the file may grow, or not be what it seems.
        using var buffer = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>True when the path names a regular file (through symbolic links), or its kind cannot be told.</summary>
    public static bool IsRegularFile(string path) => UnixFiles.KindOf(path) is null or UnixFileKind.Regular;

    /// <summary>Throws unless the path names a regular file (through symbolic links) or its kind cannot be told.</summary>
    public static void RequireRegularFile(string path)
    {
        if (UnixFiles.KindOf(path) is { } kind and not UnixFileKind.Regular)
            throw new IOException($"it is {Describe(kind)}, not a regular file");
    }

    private static IOException TooLarge(long maxBytes) =>
        new($"it is larger than {maxBytes / (1024 * 1024)} MB, far more than any data file holds");

    internal static string Describe(UnixFileKind kind) => kind switch
    {
        UnixFileKind.Fifo => "a FIFO (named pipe)",
        UnixFileKind.CharacterDevice => "a character device",
        UnixFileKind.BlockDevice => "a block device",
        UnixFileKind.Directory => "a directory",
        UnixFileKind.Socket => "a socket",
        _ => "not a plain file",
    };
}
