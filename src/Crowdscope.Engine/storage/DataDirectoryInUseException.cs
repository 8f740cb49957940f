/*
 * Thrown by DataDirectoryLock.Take when opening the lock file fails with a plain IOException,
 * which is kept as the inner exception.
 */
namespace Crowdscope.Engine;

/// <summary>Another game holds the data directory's lock.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException(string directory, Exception inner)
        : base($"The data directory '{directory}' is in use by another Crowdscope game.", inner) => Directory = directory;

    public string Directory { get; }
}
