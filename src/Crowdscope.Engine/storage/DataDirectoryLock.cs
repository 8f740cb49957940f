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

    internal static DataDirectoryLock Take(string lockFile)
    {
        try
        {
            // On Unix an exclusive share mode takes an advisory lock that every other opener of the file meets.
            return new DataDirectoryLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            throw new DataDirectoryInUseException(Path.GetDirectoryName(lockFile)!, e);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
