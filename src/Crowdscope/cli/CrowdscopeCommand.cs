using System.CommandLine;
using System.CommandLine.Invocation;

namespace Crowdscope;

/// <summary>The command line of the executable: the root command runs the game, subcommands do the rest.</summary>
public static class CrowdscopeCommand
{
    public static RootCommand Create(Func<RunOptions, int> run)
    {
        var root = new RootCommand("Crowdscope: find the hidden clues in the crowd through your vision scopes.");
        var options = new RunCommandOptions();
        options.AddTo(root);
        root.SetAction(result => run(options.Read(result)));
        foreach (var version in root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();
        Subcommands.AddTo(root, run);
        return root;
    }

    /// <summary>Parses and runs; a bad option or value prints the message and the usage on stderr and gives 2.</summary>
    public static int Run(string[] args, Func<RunOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Create(run);
        var result = root.Parse(args);
        if (result.Action is ParseErrorAction)
        {
            // The default error action prints the errors and the usage of the command that failed.
            result.Invoke(new InvocationConfiguration { Output = error, Error = error });
            return ExitCodes.Usage;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Banner);
            return ExitCodes.Ok;
        }
    }
}
