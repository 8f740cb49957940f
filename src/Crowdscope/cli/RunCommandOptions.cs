/*
 * Holds one set of option objects for a game run, with the rules they must meet and the step that
 * turns them into RunOptions. Call AddTo before parsing, then Read on the same instance, because a
 * parsed value is looked up by its option object. Mistakes within one option are found by its
 * parser or validator, and conflicts between options by CheckCombinations; both add errors to the
 * parse result instead of throwing. A command may also take single options and change their
 * descriptions, but then it does without the validators that AddTo attaches. Omitted options
 * without a default stay null, which leaves the choice of default to the receiver.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Crowdscope;

/// <summary>The options of a game run (the root command) and how they become <see cref="RunOptions"/>.</summary>
public sealed class RunCommandOptions
{
    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        HelpName = "DIR",
        Description = "Directory of prefs.json, save.json, events.jsonl, the logs and screenshots (default: $CROWDSCOPE_DATA, else the user data directory).",
    };

    /// <summary>
    /// Null means that no seed was given, which differs from the valid seed 0. The parser allows a
    /// leading sign, so negative seeds are accepted.
    /// </summary>
    public Option<int?> Seed { get; } = new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the run's random numbers (default: a fresh seed, printed in the log).",
        CustomParser = OptionParsers.ParseInt,
    };

    public Option<bool> Headless { get; } = new("--headless")
    {
        Description = "No window and no audio; fixed 1/60 s steps as fast as possible.",
    };

    /// <summary>
    /// Zero is refused because a run must have some length; null means that no time limit was
    /// given.
    /// </summary>
    public Option<double?> Seconds { get; } = new("--seconds")
    {
        HelpName = "S",
        Description = "Quit after S seconds of game time.",
        CustomParser = r => OptionParsers.ParseSeconds(r, allowZero: false),
    };

    public Option<string?> Screenshot { get; } = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save a PNG of the window at --screenshot-at (window mode only).",
    };

    /// <summary>
    /// Zero is allowed here, unlike in --seconds, because a picture may be asked for at the very
    /// start.
    /// </summary>
    public Option<double?> ScreenshotAt { get; } = new("--screenshot-at")
    {
        HelpName = "S",
        Description = "Game time of the screenshot in seconds (default: the end of --seconds, else 1).",
        CustomParser = r => OptionParsers.ParseSeconds(r, allowZero: true),
    };

    public Option<ScreenSize?> Size { get; } = new("--size")
    {
        HelpName = "WxH",
        Description = "Window (or headless screen) size in pixels (default: 1280x720).",
        CustomParser = ParseSize,
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen")
    {
        Description = "Start in fullscreen (F11 toggles).",
    };

    public Option<bool> DebugOverlay { get; } = new("--debug-overlay")
    {
        Description = "Start with the debug overlay shown: colliders, walkable area, paths, aim limits, last shot, draw counts (F3 toggles).",
    };

    /// <summary>
    /// The test that the file exists is attached by AddTo, not here.
    /// </summary>
    public Option<string?> Scene { get; } = new("--scene")
    {
        HelpName = "FILE",
        Description = "Scene file to play (default: the plaza level of the content).",
    };

    public Option<string?> Log { get; } = new("--log")
    {
        HelpName = "FILE",
        Description = "Also write the log to FILE.",
    };

    public Option<bool> Autoplay { get; } = new("--autoplay")
    {
        Description = "A bot plays: it aims, shoots and presses the result buttons with the pointer.",
    };

    public Option<bool> AutoplayHuman { get; } = new("--autoplay-human")
    {
        Description = "A bot with a person's limits plays through the desktop mouse: it sees only what the window shows and learns a clue only through the scope.",
    };

    /// <summary>
    /// Nullable so that CheckCombinations can tell an explicit 0 from an omitted option.
    /// </summary>
    public Option<double?> AutoplayMistakes { get; } = new("--autoplay-mistakes")
    {
        HelpName = "P",
        Description = "Share (0 to 1) of the bot's shots fired at characters without a target clue (default: 0).",
        CustomParser = OptionParsers.ParseShare,
    };

    public Option<int?> Levels { get; } = new("--levels")
    {
        HelpName = "N",
        Description = "Quit after N level results, wins and losses alike, once the last result screen is up.",
        CustomParser = OptionParsers.ParseCount,
    };

    public Option<string?> Report { get; } = new("--report")
    {
        HelpName = "FILE",
        Description = "Write a JSON report at the end: every level result and the run's frame times and memory.",
    };

    public Option<string?> Record { get; } = new("--record")
    {
        HelpName = "FILE",
        Description = "Write every input event of the run, with its frame, to FILE (frames are fixed 1/60 s steps then).",
    };

    public Option<string?> Replay { get; } = new("--replay")
    {
        HelpName = "FILE",
        Description = "Play the input of a --record FILE back at the same frames, with its seed and size; the run ends where the recording does.",
    };

    /// <summary>
    /// AddTo registers exactly what is listed here, so a new option must be added to this list to
    /// be accepted on the command line, and to Read to reach the run.
    /// </summary>
    public IEnumerable<Option> All =>
        [DataDir, Seed, Headless, Seconds, Screenshot, ScreenshotAt, Size, Fullscreen, DebugOverlay, Scene, Log, Record, Replay, Autoplay, AutoplayHuman, AutoplayMistakes, Levels, Report];

    /// <summary>
    /// Call this once per instance: a second call would attach the validators of Scene and DataDir
    /// again, and each of their errors would appear twice.
    /// </summary>
    public void AddTo(Command command)
    {
        foreach (var option in All)
            command.Options.Add(option);
        Scene.Validators.Add(RequireExistingFile);
        DataDir.Validators.Add(RequireNonEmpty);
        // This one belongs to the command, not to an option, because it needs to see several
        // values together.
        command.Validators.Add(CheckCombinations);
    }

    /// <summary>
    /// Checks nothing itself and expects a result without errors, since GetValue throws for an
    /// option whose value could not be parsed.
    /// </summary>
    public RunOptions Read(ParseResult result) => new()
    {
        DataDir = result.GetValue(DataDir),
        Seed = result.GetValue(Seed),
        Headless = result.GetValue(Headless),
        Seconds = result.GetValue(Seconds),
        Screenshot = result.GetValue(Screenshot),
        ScreenshotAt = result.GetValue(ScreenshotAt),
        Size = result.GetValue(Size),
        Fullscreen = result.GetValue(Fullscreen),
        DebugOverlay = result.GetValue(DebugOverlay),
        Scene = result.GetValue(Scene),
        LogFile = result.GetValue(Log),
        Autoplay = result.GetValue(Autoplay),
        AutoplayHuman = result.GetValue(AutoplayHuman),
        AutoplayMistakes = result.GetValue(AutoplayMistakes),
        Levels = result.GetValue(Levels),
        Report = result.GetValue(Report),
        Record = result.GetValue(Record),
        Replay = result.GetValue(Replay),
    };

    /// <summary>
    /// The tests are separate, so one command line can collect several messages. Values are read
    /// through ValueOrNull, which makes an option with a bad value count as absent and avoids
    /// follow-on errors about it.
    /// </summary>
    private void CheckCombinations(CommandResult command)
    {
        var screenshot = ValueOrNull(command, Screenshot);
        var at = ValueOrNull(command, ScreenshotAt);
        var seconds = ValueOrNull(command, Seconds);
        // An empty argument arrives as empty text, not as null, so a given but blank name has to
        // be tested apart from a missing one.
        if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot))
            command.AddError("--screenshot needs a file name.");
        if (at is not null && screenshot is null)
            command.AddError("--screenshot-at needs --screenshot FILE.");
        // For a bool option the fallback is false, so this fires only when --headless was really
        // set.
        if (screenshot is not null && ValueOrNull(command, Headless))
            command.AddError("--screenshot needs a window; it cannot be used with --headless.");
        var record = ValueOrNull(command, Record);
        var replay = ValueOrNull(command, Replay);
        if (record is not null && string.IsNullOrWhiteSpace(record))
            command.AddError("--record needs a file name.");
        if (replay is not null && string.IsNullOrWhiteSpace(replay))
            command.AddError("--replay needs a file name.");
        // Two different spellings can lead to one file, so the question goes to FileIdentity
        // instead of a comparison of the two texts.
        if (record is not null && replay is not null && Engine.FileIdentity.Same(record, replay))
            command.AddError("--record and --replay name the same file; the recording would be overwritten.");
        var autoplay = ValueOrNull(command, Autoplay);
        var human = ValueOrNull(command, AutoplayHuman);
        // With both bots given, this message names --autoplay only, and the next test adds its own
        // error about the pair.
        if (replay is not null && (autoplay || human))
            command.AddError($"{(autoplay ? "--autoplay" : "--autoplay-human")} cannot be used with --replay: the replay plays the recorded input (a recorded autoplay run included).");
        if (autoplay && human)
            command.AddError("--autoplay and --autoplay-human are two bots; choose one.");
        // Equal times pass: a screenshot at 5 with --seconds 5 is accepted, at 5.5 it is refused.
        // Without --seconds there is no end to compare with.
        if (at is not null && seconds is not null && at > seconds)
            command.AddError($"--screenshot-at {Format(at.Value)} is after the end of the run (--seconds {Format(seconds.Value)}).");
        // What counts is that the option was given, not its value, so --autoplay-mistakes 0
        // without a bot is refused too.
        if (ValueOrNull(command, AutoplayMistakes) is not null && !autoplay && !human)
            command.AddError("--autoplay-mistakes needs --autoplay or --autoplay-human.");
        var report = ValueOrNull(command, Report);
        // The else keeps a blank name to one message. A path that is already a directory is caught
        // now, before the run, as the report is written only at the end; an existing file is let
        // through.
        if (report is not null && string.IsNullOrWhiteSpace(report))
            command.AddError("--report needs a file name.");
        else if (report is not null && Directory.Exists(report))
            command.AddError($"--report '{report}' is a directory; it needs a file name.");
    }

    /// <summary>The option's value, or the default when its own value was bad (that error is reported already).</summary>
    private static T? ValueOrNull<T>(CommandResult command, Option<T> option)
    {
        // GetValue throws for an option that failed to parse. The default is null for the nullable
        // types and false for bool, so with "--seconds abc" the comparison against --screenshot-at
        // is simply skipped.
        try
        {
            return command.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static void RequireExistingFile(OptionResult result)
    {
        // Without a token there is no path to test, so the check has nothing to say.
        if (result.Tokens.Count == 0)
            return;
        var path = result.Tokens[0].Value;
        // File.Exists is also false for a directory, so naming a folder gives this same message.
        // The path is passed through Excerpt with a limit of 200 to keep the message short.
        if (!File.Exists(path))
            result.AddError($"Scene file '{Engine.Excerpt.Of(path, 200)}' does not exist.");
    }

    // An empty value (often an unset shell variable) must not quietly mean the default directory.
    private static void RequireNonEmpty(OptionResult result)
    {
        // Whitespace alone counts as empty here. An omitted option has no token and passes, which
        // leaves DataDir null.
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            result.AddError($"{result.Option.Name} needs a directory, not an empty value.");
    }

    /// <summary>
    /// A missing token is parsed as empty text. ScreenSize.TryParse supplies the wording of the
    /// error, and the null returned after it only satisfies the signature.
    /// </summary>
    private static ScreenSize? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (ScreenSize.TryParse(text, out var size, out var error))
            return size;
        r.AddError(error);
        return null;
    }

    /// <summary>
    /// The invariant culture prints 1.5 with a point on every machine, which is the form the parser
    /// of these options reads.
    /// </summary>
    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
