using System.CommandLine;

namespace Crowdscope;

/// <summary>
/// The executable's subcommands. Without one the root command runs the game; each subcommand
/// (authoring tools, for instance) is added here and shares the root's usage and exit codes.
/// </summary>
public static class Subcommands
{
    public static void AddTo(RootCommand root)
    {
        root.Subcommands.Add(AuthorCommands.Build());
    }
}
