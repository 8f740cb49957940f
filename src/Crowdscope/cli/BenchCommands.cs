/*
 * Declares "bench frame" and turns its command line into the settings of a FrameBench run. The
 * custom parsers convert the text of an option, or record an error and return a filler value that
 * is not used, because a command line with errors does not reach the action. The action gathers
 * the values into FrameBenchSettings, and what FrameBench.Run returns becomes the exit code.
 * Seconds, size and seed are borrowed from a RunCommandOptions made for this command alone.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Crowdscope.Game;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope;

/// <summary>
/// <c>crowdscope bench frame [--post N] [--scope S|all] [--seconds S] [--size WxH] [--seed N] [--compare-unbaked] [--smooth-edges on|off]</c>:
/// the game's frame against a raw Raylib loop issuing the same draws (see <see cref="FrameBench"/>).
/// </summary>
public static class BenchCommands
{
    public static Command Build()
    {
        var bench = new Command("bench", "Measure the game on this machine.");
        bench.Subcommands.Add(Frame());
        return bench;
    }

    private static Command Frame()
    {
        // The factory supplies 4 when the option is absent, so the value needs no null case in the
        // action.
        var post = new Option<int>("--post")
        {
            HelpName = "N",
            Description = "Sniper post whose crowd is shown, counted from 0 (default: 4, the plaza's tower balcony with 12 walkers).",
            DefaultValueFactory = _ => 4,
            CustomParser = ParsePost,
        };
        var scope = new Option<IReadOnlyList<ScopeType>>("--scope")
        {
            HelpName = "SCOPE",
            Description = "Vision scope: Item, Alien, Color, Tattoo, or all (default) for each in turn.",
            DefaultValueFactory = _ => ScopeIndex.All,
            CustomParser = ParseScopes,
        };
        var unbaked = new Option<bool>("--compare-unbaked")
        {
            Description = "Before each vision on the plaza as shipped, play it on the plaza generated without its scenery bakes (every prop drawn on its own).",
        };
        var smooth = new Option<string>("--smooth-edges")
        {
            HelpName = "on|off",
            Description = "Smooth the picture's edges, as the game does unless its setting is off (default: on).",
            DefaultValueFactory = _ => "on",
            CustomParser = ParseOnOff,
        };
        // Only three options of this instance are added, and its AddTo is not called, so the
        // checks on combinations of run options do not apply here. The descriptions are replaced
        // because the defaults differ from a game run's; changing them touches this instance only.
        var run = new RunCommandOptions();
        run.Seconds.Description = "Game time each vision plays, in seconds (default: 10; the first second is not timed).";
        run.Size.Description = "Window size in pixels (default: 1280x720).";
        run.Seed.Description = "Seed of the crowd (default: 7).";
        var command = new Command("frame", "Time the game's frame with a post's crowd and an open scope, and a raw Raylib loop replaying the same draws.")
        {
            post, scope, run.Seconds, run.Size, run.Seed, unbaked, smooth,
        };
        // The limit leaves at least half a second to time after the warm-up: 1.5 passes and 1.4 is
        // refused. An omitted value is null and passes, since the action then uses 10.
        command.Validators.Add(result =>
        {
            if (SecondsOrNull(result, run.Seconds) is { } s && s < 1.5)
                result.AddError("--seconds must be at least 1.5: the first second is warm-up.");
        });
        // The fallbacks after ?? are the defaults that the descriptions above promise, so the two
        // must change together.
        command.SetAction(result => FrameBench.Run(
            new FrameBenchSettings
            {
                PostIndex = result.GetValue(post),
                Scopes = result.GetValue(scope)!,
                Seconds = result.GetValue(run.Seconds) ?? 10,
                Size = result.GetValue(run.Size) ?? ScreenSize.Default,
                Seed = result.GetValue(run.Seed) ?? 7,
                CompareUnbaked = result.GetValue(unbaked),
                SmoothEdges = result.GetValue(smooth) == "on",
            },
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// Lower-casing first means "ON" is returned as "on", which the exact comparison in the action
    /// relies on.
    /// </summary>
    private static string ParseOnOff(ArgumentResult result)
    {
        var text = OptionParsers.Text(result).ToLowerInvariant();
        if (text is "on" or "off")
            return text;
        result.AddError($"--smooth-edges takes on or off, not '{text}'.");
        return "on";
    }

    /// <summary>The value, or null when the option's own value was bad (that error is reported already).</summary>
    private static double? SecondsOrNull(CommandResult command, Option<double?> option)
    {
        // GetValue throws when the option's own text failed to parse; null then makes the
        // validator skip its limit, so one mistake gives one message.
        try
        {
            return command.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "4" parses but "-1", "+4" and " 4" are refused.
    /// There is no upper limit here: whether the post exists is not checked while parsing.
    /// </summary>
    private static int ParsePost(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            return v;
        r.AddError($"'{text}' is not a post number (0, 1, 2 ...).");
        return 0;
    }

    private static IReadOnlyList<ScopeType> ParseScopes(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.Equals(text, "all", StringComparison.OrdinalIgnoreCase))
            return ScopeIndex.All;
        // Comparing names, rather than using Enum.TryParse, keeps out numeric text such as "2",
        // which that method would accept. A match gives a list of one, so the bench receives a
        // list in either case.
        foreach (var vision in ScopeIndex.All)
        {
            if (string.Equals(text, vision.ToString(), StringComparison.OrdinalIgnoreCase))
                return [vision];
        }

        r.AddError($"'{text}' is not a vision scope: give Item, Alien, Color, Tattoo or all.");
        return ScopeIndex.All;
    }
}
