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
        Description = "Directory of prefs.json, save.json, events.jsonl and screenshots (default: $CROWDSCOPE_DATA, else the user data directory).",
    };

    public Option<int?> Seed { get; } = new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the run's random numbers (default: a fresh seed, printed in the log).",
        CustomParser = ParseInt,
    };

    public Option<bool> Headless { get; } = new("--headless")
    {
        Description = "No window and no audio; fixed 1/60 s steps as fast as possible.",
    };

    public Option<double?> Seconds { get; } = new("--seconds")
    {
        HelpName = "S",
        Description = "Quit after S seconds of game time.",
        CustomParser = r => ParseSeconds(r, allowZero: false),
    };

    public Option<string?> Screenshot { get; } = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save a PNG of the window at --screenshot-at (window mode only).",
    };

    public Option<double?> ScreenshotAt { get; } = new("--screenshot-at")
    {
        HelpName = "S",
        Description = "Game time of the screenshot in seconds (default: the end of --seconds, else 1).",
        CustomParser = r => ParseSeconds(r, allowZero: true),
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

    public Option<string?> Scene { get; } = new("--scene")
    {
        HelpName = "FILE",
        Description = "Scene file to load (default: the built-in demo scene).",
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

    public Option<double?> AutoplayMistakes { get; } = new("--autoplay-mistakes")
    {
        HelpName = "P",
        Description = "Share (0 to 1) of the bot's shots fired at characters without a target clue (default: 0).",
        CustomParser = ParseShare,
    };

    public Option<int?> Levels { get; } = new("--levels")
    {
        HelpName = "N",
        Description = "Quit after N level results, wins and losses alike, once the last result screen is up.",
        CustomParser = ParseCount,
    };

    public Option<string?> Report { get; } = new("--report")
    {
        HelpName = "FILE",
        Description = "Write a JSON report at the end: every level result and the run's frame times and memory.",
    };

    public IEnumerable<Option> All =>
        [DataDir, Seed, Headless, Seconds, Screenshot, ScreenshotAt, Size, Fullscreen, Scene, Log, Autoplay, AutoplayMistakes, Levels, Report];

    public void AddTo(Command command)
    {
        foreach (var option in All)
            command.Options.Add(option);
        Scene.Validators.Add(RequireExistingFile);
        command.Validators.Add(CheckCombinations);
    }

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
        Scene = result.GetValue(Scene),
        LogFile = result.GetValue(Log),
        Autoplay = result.GetValue(Autoplay),
        AutoplayMistakes = result.GetValue(AutoplayMistakes),
        Levels = result.GetValue(Levels),
        Report = result.GetValue(Report),
    };

    private void CheckCombinations(CommandResult command)
    {
        var screenshot = ValueOrNull(command, Screenshot);
        var at = ValueOrNull(command, ScreenshotAt);
        var seconds = ValueOrNull(command, Seconds);
        if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot))
            command.AddError("--screenshot needs a file name.");
        if (at is not null && screenshot is null)
            command.AddError("--screenshot-at needs --screenshot FILE.");
        if (screenshot is not null && ValueOrNull(command, Headless))
            command.AddError("--screenshot needs a window; it cannot be used with --headless.");
        if (at is not null && seconds is not null && at > seconds)
            command.AddError($"--screenshot-at {Format(at.Value)} is after the end of the run (--seconds {Format(seconds.Value)}).");
        if (ValueOrNull(command, AutoplayMistakes) is not null && !ValueOrNull(command, Autoplay))
            command.AddError("--autoplay-mistakes needs --autoplay.");
        var report = ValueOrNull(command, Report);
        if (report is not null && string.IsNullOrWhiteSpace(report))
            command.AddError("--report needs a file name.");
        else if (report is not null && Directory.Exists(report))
            command.AddError($"--report '{report}' is a directory; it needs a file name.");
    }

    /// <summary>The option's value, or the default when its own value was bad (that error is reported already).</summary>
    private static T? ValueOrNull<T>(CommandResult command, Option<T> option)
    {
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
        if (result.Tokens.Count == 0)
            return;
        var path = result.Tokens[0].Value;
        if (!File.Exists(path))
            result.AddError($"Scene file '{path}' does not exist.");
    }

    private static int? ParseInt(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            return v;
        r.AddError($"'{text}' is not a whole number (for {OptionName(r)}).");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r, bool allowZero)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            r.AddError($"'{text}' is not a number of seconds (for {OptionName(r)}).");
            return null;
        }

        if (v < 0 || (!allowZero && v == 0))
        {
            r.AddError($"{OptionName(r)} must be {(allowZero ? "zero or more" : "more than zero")} seconds, not {text}.");
            return null;
        }

        return v;
    }

    private static double? ParseShare(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= 1)
            return v;
        r.AddError($"{OptionName(r)} must be a share from 0 to 1, not '{text}'.");
        return null;
    }

    private static int? ParseCount(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1)
            return v;
        r.AddError($"{OptionName(r)} must be a whole number of 1 or more, not '{text}'.");
        return null;
    }

    private static ScreenSize? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (ScreenSize.TryParse(text, out var size, out var error))
            return size;
        r.AddError(error);
        return null;
    }

    private static string OptionName(ArgumentResult r) =>
        r.Parent is OptionResult o ? o.Option.Name : "the option";

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
