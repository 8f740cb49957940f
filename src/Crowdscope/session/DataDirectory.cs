/*
 * Works out the data directory's path from the first source that is set, and only computes it:
 * nothing is created or checked on disk.
 */
namespace Crowdscope;

/// <summary>Where the stores, the event log and the screenshots live.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CROWDSCOPE_DATA";

    /// <summary>--data-dir, else $CROWDSCOPE_DATA, else (XDG data home)/crowdscope; as a full path.</summary>
    public static string Resolve(string? option)
    {
        // A blank option or variable counts as unset; a relative path is resolved against the
        // current directory.
        if (!string.IsNullOrWhiteSpace(option))
            return Path.GetFullPath(option);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        return Path.Combine(UserDataHome(), "crowdscope");
    }

    private static string UserDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored and the platform's folder is used.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath gives an empty string when the folder does not exist, hence the fallback
        // under the user's profile.
        return string.IsNullOrEmpty(local)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : local;
    }
}
