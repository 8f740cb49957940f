namespace Crowdscope.Engine;

/// <summary>
/// The directory that holds the stores and the SDK's event log. Chosen in this order: the
/// explicit value (the --data-dir option), the CROWDSCOPE_DATA environment variable, then
/// $XDG_DATA_HOME/crowdscope, then ~/.local/share/crowdscope. It is created if missing, and it
/// must be writable: a game that cannot save stops at the start instead of losing the player's progress.
/// </summary>
public sealed class DataDirectory
{
    public const string EnvironmentVariable = "CROWDSCOPE_DATA";
    public const string AppFolder = "crowdscope";

    /// <summary>The file a running game holds locked, so that a second game on the same directory is turned away.</summary>
    public const string LockFileName = "crowdscope.lock";

    private DataDirectory(string path) => Path = path;

    public string Path { get; }

    /// <summary>The full path of a file in this directory.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Resolves and creates the directory. <paramref name="environment"/> reads an environment
    /// variable (the process environment when null). Throws IOException with a clear message when
    /// the directory cannot be created or written: the host reports it and stops rather than play
    /// without saving; ArgumentException for an explicit value that is empty.
    /// </summary>
    public static DataDirectory Resolve(string? explicitPath = null, Func<string, string?>? environment = null)
    {
        var path = ChoosePath(explicitPath, environment ?? Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data directory '{path}' cannot be created: {e.Message}", e);
        }

        RequireWritable(path);
        RequireStoresAreFiles(path);
        return new DataDirectory(path);
    }

    /// <summary>
    /// Takes the directory's lock for as long as the result is not disposed. Throws
    /// <see cref="DataDirectoryInUseException"/> while another game holds it.
    /// </summary>
    public DataDirectoryLock Lock() => DataDirectoryLock.Take(FilePath(LockFileName));

    /// <summary>The directory the rules above pick, without touching the disk.</summary>
    public static string ChoosePath(string? explicitPath, Func<string, string?> environment)
    {
        // Given but empty is a mistake (an unset variable in a script), not a wish for the default.
        if (explicitPath is not null && string.IsNullOrWhiteSpace(explicitPath))
            throw new ArgumentException("The data directory given is empty.", nameof(explicitPath));
        if (explicitPath is not null)
            return System.IO.Path.GetFullPath(explicitPath);
        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
            return System.IO.Path.GetFullPath(fromVariable);

        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolder);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// A directory in the place of a store cannot be set aside as a bad file is, nor written: the
    /// game would play on without saving, so it stops here as for a directory it cannot write.
    /// </summary>
    private static void RequireStoresAreFiles(string path)
    {
        foreach (var (name, holds) in new[] { (PreferenceStore.FileName, "preferences and progress"), (SaveStore.FileName, "level") })
        {
            var store = System.IO.Path.Combine(path, name);
            if (Directory.Exists(store))
                throw new IOException($"The data directory '{path}' cannot be used: '{name}' in it is a directory, where the game saves its {holds}; move it away.");
        }
    }

    /// <summary>
    /// The directory's mode must let its owner write (checked also for root, whom the system lets
    /// through anyway), and a probe file must be creatable in it (a read-only disk, a foreign directory).
    /// </summary>
    private static void RequireWritable(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0)
            throw new IOException($"The data directory '{path}' cannot be written: it is read-only.");
        var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data directory '{path}' cannot be written: {e.Message}", e);
        }
    }
}
