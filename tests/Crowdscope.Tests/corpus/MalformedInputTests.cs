using System.Text.RegularExpressions;

namespace Crowdscope.Tests;

/// <summary>
/// Every malformed input the game can be handed gives a clear error or a warning and a default,
/// never a crash, and leaves every file as it was (or, for a store, kept aside whole).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class MalformedInputTests
{
    public static TheoryData<string> Cases => new(MalformedInputCases.Names);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_input_gets_a_clear_error_or_a_warning_and_nothing_is_lost(string name)
    {
        var c = MalformedInputCases.Find(name);
        using var bench = new CorpusBench(c.Kind);
        c.Plant(bench);
        var args = bench.ArgumentsFor(c.Arguments);

        var run = c.InProcess ? bench.Execute(args) : RunThroughShell(args);
        var said = run.Output + run.Error;

        Assert.False(StackTrace().IsMatch(said), $"a stack trace:\n{said}");
        Assert.DoesNotContain("the run failed", said);
        Assert.Equal(ExpectedCode(c.Outcome), run.ExitCode);
        switch (c.Outcome)
        {
            case Outcome.Runs:
                Assert.Empty(Problems(run.Output));
                break;
            case Outcome.Warns:
                Assert.Contains(Problems(run.Output), line => line.Contains(c.Says, StringComparison.Ordinal));
                break;
            default:
                Assert.Contains(c.Says, run.Error, StringComparison.Ordinal);
                break;
        }

        Assert.Empty(bench.Lost());
        Assert.Empty(bench.UnreadableStores());
    }

    private static int ExpectedCode(Outcome outcome) => outcome switch
    {
        Outcome.Usage => ExitCodes.Usage,
        Outcome.Fails => ExitCodes.Failure,
        _ => ExitCodes.Ok,
    };

    private static IEnumerable<string> Problems(string log) =>
        log.Split('\n').Where(l => l.Contains("] warning: ", StringComparison.Ordinal) || l.Contains("] error: ", StringComparison.Ordinal));

    /// <summary>The arguments go through the shell's printf, so that escapes such as \0377 become the raw bytes.</summary>
    private static ProcessResult RunThroughShell(string[] args)
    {
        var script = "exec \"$1\" \"$2\" " + string.Join(' ', args.Select(a => a.Contains('\\') ? $"\"$(printf '%b' '{a}')\"" : $"'{a}'"));
        var result = CrowdscopeProcess.Run([], wrapper: ["sh", "-c", script, "sh"], timeoutSeconds: 60);
        Assert.NotInRange(result.ExitCode, 128, 255);
        return result;
    }

    [GeneratedRegex(@"^\s+at \S+", RegexOptions.Multiline)]
    private static partial Regex StackTrace();
}
