namespace Crowdscope.Tests;

/// <summary>
/// Runs the executable as a user who is not root: as root through setpriv as "nobody" (the files
/// it needs are made readable and writable for it), otherwise as the test's own user.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class OtherUser
{
    public const int Nobody = 65534;

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>The wrapper that drops root, with a home of its own; null when the tests do not run as root.</summary>
    public static IReadOnlyList<string>? Wrapper(string home)
    {
        if (!IsRoot)
            return null;
        OpenToAll(home);
        return ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", $"HOME={home}", $"DOTNET_CLI_HOME={home}"];
    }

    /// <summary>Lets every user write the directory (a test's data directory made by root).</summary>
    public static void OpenToAll(string directory) => File.SetUnixFileMode(directory, (UnixFileMode)0x1FF);
}
