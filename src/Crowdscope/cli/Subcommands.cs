using System.CommandLine;

namespace Crowdscope;

/// <summary>
/// The executable's subcommands. Without one the root command runs the game; each subcommand
/// (authoring tools, for instance) is added here and shares the root's usage and exit codes.
/// Subcommands that start a run use the root's run action.
/// </summary>
public static class Subcommands
{
    public static void AddTo(RootCommand root, Func<RunOptions, int> run)
    {
        var author = AuthorCommands.Build();
        author.Subcommands.Add(ShowcaseCommand.Build(run));
        author.Subcommands.Add(InterfaceCommand.Build(run));
        root.Subcommands.Add(author);
        root.Subcommands.Add(BenchCommands.Build());
    }
}
