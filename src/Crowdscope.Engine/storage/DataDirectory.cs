namespace Crowdscope.Engine;

/// <summary>
/// The directory that holds the stores and the SDK's event log. Chosen in this order: the
/// explicit value (the --data-dir option), the CROWDSCOPE_DATA environment variable, then
/// $XDG_DATA_HOME/crowdscope, then ~/.local/share/crowdscope. It is created if missing.
/// </summary>
public sealed class DataDirectory
{
    public const string EnvironmentVariable = "CROWDSCOPE_DATA";
    public const string AppFolder = "crowdscope";

    private DataDirectory(string path) => Path = path;

    public string Path { get; }

    /// <summary>The full path of a file in this directory.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Resolves and creates the directory. <paramref name="environment"/> reads an environment
    /// variable (the process environment when null). Throws IOException with a clear message when
    /// the directory cannot be created: the host reports it and stops rather than play without saving.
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

        return new DataDirectory(path);
    }

    /// <summary>The directory the rules above pick, without touching the disk.</summary>
    public static string ChoosePath(string? explicitPath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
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
}
