/*
 * Prepares one run in a fixed order and turns its outcome into an exit code. Execute opens the
 * log, resolves and locks the data directory, loads a replay if one is asked for, reads the scene,
 * starts the recorder, then hands the session to HeadlessRunner or WindowRunner. Refused options
 * and unreadable files end in Usage, while a lock not obtained or an exception from the run gives
 * ExitCodes.Failure. The using declarations release in reverse, so the recorder writes its End
 * line while the lock is held and the log sinks are open.
 */
using System.Diagnostics.CodeAnalysis;

namespace Crowdscope;

/// <summary>The root command's action: sets up the log, the data directory and the seed, then runs headless or in a window.</summary>
public static class GameRun
{
    public static int Execute(RunOptions options) => Execute(options, Console.Out, Console.Error);

    public static int Execute(RunOptions options, TextWriter output, TextWriter error)
    {
        var log = new Engine.GameLog();
        using var sinks = new LogSinks(log, output);
        // Opened before the steps below so that their log lines can reach the file.
        if (options.LogFile is { } logFile && !sinks.TryOpenFile(logFile, out var logError))
            return Usage(error, logError);
        if (!TryPrepareDataDir(options.DataDir, out var directory, out var dirError))
            return Usage(error, dirError);
        using var dataLock = TryLockDataDir(directory, out var lockError);
        // Reported as a failure without the usage hint, because the command line itself may be
        // right.
        if (dataLock is null)
        {
            error.WriteLine($"crowdscope: {lockError}");
            return ExitCodes.Failure;
        }

        // Waits for the lock, since until then another running game may be using this directory.
        sinks.OpenKeptLog(directory.Path);
        InputRecording? replay = null;
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = InputRecording.Load(replayFile);
            }
            catch (InputRecordingException e)
            {
                return Usage(error, e.Message);
            }

            // Only a different seed is refused: with a recording of seed 7, --seed 7 passes and
            // --seed 8 does not. The size below follows the same rule.
            if (options.Seed is { } given && given != replay.Seed)
                return Usage(error, $"--seed {given} differs from the seed of the recording ({replay.Seed}); leave it out to replay.");
            if (options.Size is { } size && size != replay.Size)
                return Usage(error, $"--size {size} differs from the screen of the recording ({replay.Size}); leave it out to replay.");
            // From here on the run takes both values from the recording. Seed is no longer null,
            // so the log line below does not call it fresh.
            options = options with { Seed = replay.Seed, Size = replay.Size };
        }

        var dataDir = directory.Path;
        var seed = SeedSource.Choose(options.Seed);
        log.Info($"{GameVersion.Banner}: seed {seed}{(options.Seed is null ? " (fresh; pass --seed to repeat this run)" : "")}, data directory {dataDir}");
        // The window runs in the data directory; paths given relative to where the game was started are fixed now.
        options = options with
        {
            Screenshot = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            Scene = options.Scene is null ? null : Path.GetFullPath(options.Scene),
            Report = options.Report is null ? null : Path.GetFullPath(options.Report),
        };
        var session = new GameSession(options, seed, dataDir, log);
        if (!session.TryReadScene(out var sceneError))
            return Usage(error, sceneError);
        if (replay is not null)
        {
            // Both sides are full paths, because the recorder is given options.Scene after it was
            // made full. The comparison is exact, so the same scene moved elsewhere also warns,
            // but the replay goes on.
            if (replay.Scene != options.Scene)
                log.Warning($"the recording played {Engine.Excerpt.Of(replay.Scene ?? "the built-in scene", 200)}, this replay plays {options.Scene ?? "the built-in scene"}: it may not repeat the run");
            if (replay.CutLine is { } cut)
                log.Warning($"Replay file '{Engine.Excerpt.Of(options.Replay!, 200)}', line {cut}: the file ends in the middle of the line (its recording was cut short); the {cut - 1} whole lines before it play");
            session.StartReplay(replay);
            log.Info($"replaying {options.Replay} ({replay.Entries.Count} entries)");
        }

        InputRecorder? recorder = null;
        // Starting the recorder truncates its file, so it comes after the replay and scene checks:
        // a run they refuse leaves an existing recording untouched.
        if (options.Record is { } recordFile && !InputRecorder.TryStart(recordFile, session.Loop, seed, options.Scene, out recorder, out var recordError))
            return Usage(error, recordError);
        // Null when nothing is recorded, which using accepts and skips.
        using var recording = recorder;
        using var stop = new StopSignal();
        try
        {
            return options.Headless ? HeadlessRunner.Run(session, stop, error) : WindowRunner.Run(session, stop, error);
        }
        catch (Exception e)
        {
            // The log gets the type and stack trace, the error output only the message. The
            // recorder is disposed after this, so a recording still open gets its End line even
            // when the run threw.
            log.Error($"the run failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            error.WriteLine($"crowdscope: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>
    /// Turns the expected exceptions of Resolve into false and a message that Execute passes to
    /// Usage. The directory is non-null exactly when the result is true.
    /// </summary>
    private static bool TryPrepareDataDir(string? option, [NotNullWhen(true)] out Engine.DataDirectory? directory, out string error)
    {
        error = "";
        directory = null;
        try
        {
            directory = Engine.DataDirectory.Resolve(option);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game stops rather than play a session it cannot save.
            error = $"{e.Message} Give a directory the game can write with --data-dir DIR.";
            return false;
        }
    }

    /// <summary>The data directory's lock for the whole run; null with the reason while another game holds it.</summary>
    private static Engine.DataDirectoryLock? TryLockDataDir(Engine.DataDirectory directory, out string error)
    {
        error = "";
        try
        {
            // The caller owns the returned lock and must keep it until the run is over; Execute
            // does so with a using.
            return directory.Lock();
        }
        catch (Engine.DataDirectoryInUseException e)
        {
            error = $"{e.Message} Close that game first, or give this one another directory with --data-dir DIR.";
            return null;
        }
        catch (IOException e)
        {
            // The lock file itself is at fault; the message names it and what to do.
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine("Run 'crowdscope --help' for the usage.");
        return ExitCodes.Usage;
    }
}
