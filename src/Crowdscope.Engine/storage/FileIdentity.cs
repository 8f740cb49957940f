namespace Crowdscope.Engine;

/// <summary>Whether two names lead to one file: through symbolic links, and for hard links too, which no path comparison sees.</summary>
public static class FileIdentity
{
    /// <summary>
    /// True when both names reach the same file on the disk; for a name that reaches no file yet,
    /// when the two full paths are the same. Unreadable names compare as different.
    /// </summary>
    public static bool Same(string a, string b)
    {
        try
        {
            if (UnixFiles.IdentityOf(a) is { } first && UnixFiles.IdentityOf(b) is { } second)
                return first == second;
            return Path.GetFullPath(a) == Path.GetFullPath(b);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
