/*
 * Builds the "showcase" command, which joins its own options to those of a game run and starts the
 * run through the function it is given. Its own values become a CrowdShowcaseSettings. The
 * PrepareScene callback captures these and hands them to CrowdShowcaseScene.From, together with
 * the content and the scene file, when the run makes its first scene. Bad text adds an error in
 * the parsers, and the action is then not reached.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Crowdscope.Game;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope;

/// <summary>
/// <c>crowdscope author showcase --scope Item [--post N] [--follow SLOT] [--shot-at S] [--death-at S] [--fov DEG] [--play]</c>
/// with the options of a game run: the level scene (or --scene FILE) with the crowd of one post
/// seen through one vision scope, walking, panicking at a shot and losing one of its own.
/// </summary>
public static class ShowcaseCommand
{
    public static Command Build(Func<RunOptions, int> run)
    {
        var scope = new Option<ScopeType>("--scope")
        {
            HelpName = "SCOPE",
            Description = "Vision scope: Item, Alien, Color or Tattoo.",
            CustomParser = ParseScope,
            DefaultValueFactory = _ => ScopeType.Item,
        };
        var post = new Option<int>("--post")
        {
            HelpName = "N",
            Description = "Sniper post, counted from 0 in the scene's order.",
            DefaultValueFactory = _ => 0,
            CustomParser = r => ParseIndex(r, "post"),
        };
        // By default the death comes three seconds after the shot, at 9 and 6. The two times are
        // parsed independently, and their order is not checked here.
        var shotAt = SecondsOption("--shot-at", "Game time of the shot at the ground near the crowd", 6f);
        var deathAt = SecondsOption("--death-at", "Game time when the followed character, else the one nearest the middle of the view, dies", 9f);
        // There is no default factory, so the settings receive 0 when the option is missing. The
        // parser accepts only 1 to 120, so a typed value cannot be confused with that.
        var fov = new Option<float>("--fov")
        {
            HelpName = "DEG",
            Description = "Field of view of the main camera in degrees (default: framed to the post's slots; following, the post's zoom).",
            CustomParser = ParseFieldOfView,
        };
        // The default of -1 means no slot is followed. It cannot be typed, because ParseIndex
        // takes digits only.
        var follow = new Option<int>("--follow")
        {
            HelpName = "SLOT",
            Description = "Keep the aim on the character of this slot (counted from 0); it takes the shot's fright and the death. Default: look at the middle of the slots.",
            CustomParser = r => ParseIndex(r, "slot"),
            DefaultValueFactory = _ => -1,
        };
        var play = new Option<bool>("--play")
        {
            Description = "Play the post with the rig's rifle: drag to aim, hold the shoot control (or the right mouse button) to zoom, release to shoot. Nothing is scripted.",
        };
        var command = new Command("showcase", "Show the crowd of a post through a vision scope: walking, a shot that scares it, a death.")
        {
            scope, post, follow, shotAt, deathAt, fov, play,
        };
        var runOptions = new RunCommandOptions();
        runOptions.Scene.Description = "Level scene file to show (default: the game's plaza).";
        runOptions.AddTo(command);
        command.SetAction(result =>
        {
            var settings = new CrowdShowcaseSettings
            {
                Scope = result.GetValue(scope),
                PostIndex = result.GetValue(post),
                ShotAt = result.GetValue(shotAt),
                DeathAt = result.GetValue(deathAt),
                FieldOfView = result.GetValue(fov),
                FollowSlot = result.GetValue(follow),
                Play = result.GetValue(play),
            };
            // The copy changes PrepareScene alone, so the other run options, such as --seconds or
            // --screenshot, work as in a normal game. The callback is only stored here; the run
            // calls it later.
            return run(runOptions.Read(result) with
            {
                PrepareScene = (content, sceneFile) => CrowdShowcaseScene.From(content, sceneFile, settings),
            });
        });
        return command;
    }

    /// <summary>
    /// ParseSeconds returns null only after adding an error, so the 0 used then never reaches a
    /// run. A typed 0 is valid and means the very start.
    /// </summary>
    private static Option<float> SecondsOption(string name, string what, float fallback) => new(name)
    {
        HelpName = "S",
        Description = $"{what}, in seconds.",
        CustomParser = r => (float)(OptionParsers.ParseSeconds(r, allowZero: true) ?? 0),
        DefaultValueFactory = _ => fallback,
    };

    /// <summary>
    /// Matches one name, ignoring case: "alien" gives Alien. Unlike the bench command, "all" is
    /// refused, since the showcase has a single scope.
    /// </summary>
    private static ScopeType ParseScope(ArgumentResult r)
    {
        var text = OptionParsers.Text(r);
        foreach (var vision in ScopeIndex.All)
        {
            if (string.Equals(text, vision.ToString(), StringComparison.OrdinalIgnoreCase))
                return vision;
        }

        r.AddError($"'{OptionParsers.Quoted(r)}' is not a vision scope: give Item, Alien, Color or Tattoo.");
        return ScopeType.Item;
    }

    /// <summary>
    /// The word in "what" only shapes the message. Signs, spaces and numbers beyond int are
    /// refused; whether the post or slot exists in the scene is not checked here.
    /// </summary>
    private static int ParseIndex(ArgumentResult r, string what)
    {
        if (int.TryParse(OptionParsers.Text(r), NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            return v;
        r.AddError($"'{OptionParsers.Quoted(r)}' is not a {what} number (0, 1, 2 ...).");
        return 0;
    }

    /// <summary>
    /// Both ends are included, and fractions such as 45.5 pass. NaN fails both comparisons and
    /// infinity the upper one, so they are refused as well.
    /// </summary>
    private static float ParseFieldOfView(ArgumentResult r)
    {
        if (float.TryParse(OptionParsers.Text(r), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 1f && v <= 120f)
            return v;
        r.AddError($"'{OptionParsers.Quoted(r)}' is not a field of view between 1 and 120 degrees.");
        return 0f;
    }
}
