using System.CommandLine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// <c>crowdscope author interface --screen hud|play|settings|scopes|win|unlock|lose|loading|hit|wrong</c>
/// with the options of a game run: the level scene with its interface over the plaza and one
/// screen opened. It sets the stored progress it shows, so without --data-dir it runs in a fresh
/// directory of its own and leaves the player's progress alone.
/// </summary>
public static class InterfaceCommand
{
    public static Command Build(Func<RunOptions, int> run)
    {
        var screen = new Option<InterfaceScreen>("--screen")
        {
            HelpName = "SCREEN",
            Description = "Screen to open: hud, play, settings, scopes, win, unlock, lose, loading, hit or wrong.",
            DefaultValueFactory = _ => InterfaceScreen.Hud,
        };
        var command = new Command("interface", "Show the level interface over the plaza with one of its screens open.") { screen };
        var runOptions = new RunCommandOptions();
        runOptions.Scene.Description = "Level scene file to show (default: the game's plaza).";
        runOptions.AddTo(command);
        command.SetAction(result =>
        {
            var options = runOptions.Read(result);
            var chosen = result.GetValue(screen);
            return run(options with
            {
                DataDir = options.DataDir ?? Directory.CreateTempSubdirectory("crowdscope-interface-").FullName,
                PrepareScene = (content, sceneFile) => InterfaceShowcaseScene.From(content, sceneFile, chosen),
            });
        });
        return command;
    }
}
