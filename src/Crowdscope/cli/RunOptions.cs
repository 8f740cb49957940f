using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>What the command line asked of one run of the game; null means "not given".</summary>
public sealed record RunOptions
{
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this much game time.</summary>
    public double? Seconds { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Game time at which <see cref="Screenshot"/> is taken.</summary>
    public double? ScreenshotAt { get; init; }

    public ScreenSize? Size { get; init; }

    public bool Fullscreen { get; init; }

    public string? Scene { get; init; }

    public string? LogFile { get; init; }

    /// <summary>A bot plays through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A bot with a person's limits plays through the desktop mouse, knowing only what the window shows.</summary>
    public bool AutoplayHuman { get; init; }

    /// <summary>True when either bot plays: the window's own mouse is left out then.</summary>
    public bool BotPlays => Autoplay || AutoplayHuman;

    /// <summary>Share (0 to 1) of the bot's shots fired at characters without a target clue.</summary>
    public double? AutoplayMistakes { get; init; }

    /// <summary>Quit after this many level results (wins and losses alike).</summary>
    public int? Levels { get; init; }

    /// <summary>JSON file written at the end of the run: the level results and the run's figures.</summary>
    public string? Report { get; init; }
    /// <summary>Write every input event the run receives to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Feed the input of this recording back instead of the player's.</summary>
    public string? Replay { get; init; }

    /// <summary>Recording and replaying need frames of the same length: every frame is a fixed step then.</summary>
    public bool FixedFrames => Screenshot is not null || Record is not null || Replay is not null;

    /// <summary>
    /// Makes the first scene from the content and the --scene file (null when none was given);
    /// subcommands that start a prepared scene set it. Without it the run starts the file, else the plaza level.
    /// </summary>
    public Func<ContentLibrary, ISceneSource?, ISceneSource>? PrepareScene { get; init; }

    /// <summary>When the screenshot is taken: as asked, else at the end of a timed run, else after one second.</summary>
    public double EffectiveScreenshotAt => ScreenshotAt ?? Seconds ?? 1.0;
}
