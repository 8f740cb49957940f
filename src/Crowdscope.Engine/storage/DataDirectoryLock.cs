namespace Crowdscope.Engine;

/// <summary>
/// The lock a running game holds on its data directory: an open, exclusively locked lock file.
/// Two games on one directory would overwrite each other's saves, so the second one is told the
/// directory is in use. The lock ends with the process, also when it crashes; the file stays.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    private FileStream? _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    // errno values of Linux: another process holds the lock; a circle of symbolic links.
    private const int WouldBlock = 11;
    private const int TooManyLinks = 40;

    /// <summary>
    /// Opens and locks the file. Throws <see cref="DataDirectoryInUseException"/> while another
    /// game holds it, and an IOException whose one line names the file and what to do when the
    /// lock file itself is at fault (another user's, a directory, a link to nothing or in a circle).
    /// </summary>
    internal static DataDirectoryLock Take(string lockFile)
    {
        try
        {
            // On Unix an exclusive share mode takes an advisory lock that every other opener of the file meets.
            return new DataDirectoryLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(Path.GetDirectoryName(lockFile)!, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var (wrong, remedy) = WhatIsWrong(lockFile, e);
            throw new IOException($"The lock file '{lockFile}' {wrong}; {remedy} and start again.", e);
        }
    }

    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (!OperatingSystem.IsLinux() || e.HResult == WouldBlock);

    /// <summary>What is wrong with the lock file, and what the player should do about it.</summary>
    private static (string Wrong, string Remedy) WhatIsWrong(string lockFile, Exception e)
    {
        const string remove = "remove it (it holds no game data)";
        if (Directory.Exists(lockFile) && new DirectoryInfo(lockFile).LinkTarget is null)
            return ("is a directory, not a file", "move it out of the way");
        if (e.HResult == TooManyLinks)
            return ("is a symbolic link that leads round in a circle", remove);
        // File.Exists is true for a link to nothing; only following the link tells.
        if (new FileInfo(lockFile).LinkTarget is { } link && OperatingSystem.IsLinux() && UnixFiles.KindOf(lockFile) is null)
            return ($"is a symbolic link to '{Excerpt.Of(link, 200)}', which cannot be made", remove);
        if (e is UnauthorizedAccessException && UnixFiles.OwnerOf(lockFile) is { } owner && owner != UnixFiles.CurrentUser())
            return ($"belongs to another user (uid {owner}; a run under sudo leaves one) and cannot be opened", remove);
        return ($"cannot be opened ({e.Message})", remove);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
