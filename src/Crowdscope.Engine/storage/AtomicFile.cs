namespace Crowdscope.Engine;

/// <summary>
/// Whole-file writes that leave either the old or the new file on disk, never a mix: the bytes
/// go to a temporary file in the same directory, are flushed to the disk, and the temporary file
/// is renamed over the old one (a rename within one directory is atomic); the directory is then
/// flushed too, so the rename itself survives a power cut.
///
/// The new file takes the old one's mode (and owner, where that may be set); a read-only file is
/// refused rather than replaced; a symbolic link is written through, so its target gets the bytes
/// and the link stays. Every write has a temporary name of its own, so two writers never share one.
///
/// Only a regular file is ever replaced. A character device or a FIFO (also behind links) is
/// written into as it stands, so /dev/null discards the bytes and a pipe's reader gets them; a
/// directory, a socket or a block device is refused. None of them is ever renamed over.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static long _tempCounter;

    /// <summary>Writes the file atomically; throws IOException (or UnauthorizedAccessException) on failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = FinalTarget(path);
        var mode = ExistingMode(target, path);
        if (UnixFiles.KindOf(target) is { } kind and not UnixFileKind.Regular)
        {
            WriteInto(target, kind, path, bytes);
            return;
        }

        var temp = NewTempPath(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (mode is { } kept && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, kept);
                UnixFiles.TryCopyOwner(target, temp);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        UnixFiles.SyncDirectory(DirectoryOf(target));
    }

    /// <summary>A node that is no regular file gets the bytes through an ordinary open: nothing is created, truncated or renamed.</summary>
    private static void WriteInto(string target, UnixFileKind kind, string asked, ReadOnlySpan<byte> bytes)
    {
        if (kind is not (UnixFileKind.CharacterDevice or UnixFileKind.Fifo))
            throw new IOException($"'{Excerpt.Of(asked, 200)}' is {DataFile.Describe(kind)}, not a file; it is left as it is (give the name of a file).");
        using var stream = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        stream.Write(bytes);
    }

    /// <summary>
    /// Writes bytes to a new file, flushed to the disk, and never over another one (used to keep a
    /// copy that must not replace anything). False when the name is taken; on any other failure
    /// the file it began is removed and the exception is thrown.
    /// </summary>
    public static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            return false;
        }

        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(path);
            throw;
        }

        UnixFiles.SyncDirectory(DirectoryOf(Path.GetFullPath(path)));
        return true;
    }

    /// <summary>
    /// Deletes the temporary files a crash left between writing and renaming. They are never
    /// read: the old file is still whole, and a temporary one may be cut short. Only for a file
    /// that no other process writes (the stores, under the data directory's lock). True if any was found.
    /// </summary>
    public static bool DeleteLeftoverTemp(string path)
    {
        var target = FinalTarget(path);
        var directory = DirectoryOf(target);
        if (!Directory.Exists(directory))
            return false;
        var name = Path.GetFileName(target);
        var found = false;
        foreach (var temp in Directory.EnumerateFiles(directory, name + ".*" + TempSuffix).Append(Path.Combine(directory, name + TempSuffix)))
        {
            if (!File.Exists(temp))
                continue;
            found = true;
            TryDelete(temp);
        }

        return found;
    }

    /// <summary>True when the file exists and its mode (or attributes) forbid writing it.</summary>
    public static bool IsReadOnly(string path)
    {
        if (!File.Exists(path))
            return false;
        if (OperatingSystem.IsWindows())
            return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);

        // The owner's write bit decides, also for a user (root) whom the system would let through.
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

    /// <summary>Throws UnauthorizedAccessException, naming <paramref name="asked"/>, when the file at <paramref name="path"/> is read-only.</summary>
    public static void RefuseReadOnly(string path, string? asked = null)
    {
        if (IsReadOnly(path))
            throw new UnauthorizedAccessException($"'{Excerpt.Of(asked ?? path, 200)}' is read-only; it is left as it is (make it writable to change it).");
    }

    /// <summary>The file a symbolic link finally points to (the path itself when it is no link).</summary>
    private static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        var link = new FileInfo(full).LinkTarget;
        if (link is null)
            return full;
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (FileNotFoundException)
        {
            // A link to a file not made yet: the write makes it where the link points.
            return Path.GetFullPath(link, DirectoryOf(full));
        }
    }

    private static UnixFileMode? ExistingMode(string target, string asked)
    {
        if (!File.Exists(target))
            return null;
        RefuseReadOnly(target, asked);
        return OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(target);
    }

    private static string NewTempPath(string target)
    {
        var n = Interlocked.Increment(ref _tempCounter);
        return $"{target}.{Environment.ProcessId}-{n}{TempSuffix}";
    }

    private static string DirectoryOf(string fullPath) => Path.GetDirectoryName(fullPath) ?? ".";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temp file that cannot go is harmless: it is never read.
        }
    }
}
