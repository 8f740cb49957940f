/*
 * Creates a uniquely named directory under the system's temporary folder and removes it with its
 * contents on Dispose; an IOException, such as from a file still open, leaves it behind without
 * failing the test.
 */
namespace Crowdscope.Game.Tests;

/// <summary>A fresh data directory per test, deleted afterwards.</summary>
public sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory() => Path = Directory.CreateTempSubdirectory("crowdscope-game-test-").FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
