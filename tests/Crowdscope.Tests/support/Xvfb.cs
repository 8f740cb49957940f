namespace Crowdscope.Tests;

/// <summary>Whether window tests can run: a virtual X server is needed for them.</summary>
public static class Xvfb
{
    public static bool IsInstalled { get; } = FindOnPath("Xvfb");

    /// <summary>On CI (CI=true) the window tests always run, so a missing X server fails them instead of hiding them.</summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool ShouldSkip => !IsInstalled && !IsCi;

    private static bool FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test that opens the game's window under Xvfb; skipped only off CI on a machine without Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb.ShouldSkip)
            Skip = "Xvfb is not installed (install xvfb, or set CI=true to make this fail).";
    }
}

/// <summary>A table of window tests; skipped only off CI on a machine without xvfb-run.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Xvfb.ShouldSkip)
            Skip = "xvfb-run is not installed (install xvfb and xauth, or set CI=true to make this fail).";
    }
}
