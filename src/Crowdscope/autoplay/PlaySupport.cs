using System.Diagnostics;

namespace Crowdscope;

/// <summary>
/// What a run adds around each frame of the loop, the same in a window and headless: the bot's
/// input before the frame (--autoplay), the level records and frame times after it (--levels,
/// --report), and the report at the end.
/// </summary>
public sealed class PlaySupport
{
    private readonly GameSession _session;
    private readonly AutoplayBot? _bot;
    private readonly LevelRecorder _recorder;
    private long _lastFrame = Stopwatch.GetTimestamp();

    public PlaySupport(GameSession session)
    {
        _session = session;
        var options = session.Options;
        if (options.Autoplay)
        {
            _bot = new AutoplayBot(session, options.AutoplayMistakes ?? 0);
            session.Log.Info($"autoplay, {(options.AutoplayMistakes ?? 0) * 100:0.#}% of the shots at characters that are no target");
        }

        _recorder = new LevelRecorder(session);
    }

    public LevelRecorder Recorder => _recorder;

    /// <summary>True once the level results --levels asked for are in.</summary>
    public bool Done => _recorder.Done;

    /// <summary>One frame: the bot's input, the step, the records.</summary>
    public void Frame(Action step)
    {
        _bot?.BeforeFrame();
        var start = Stopwatch.GetTimestamp();
        step();
        var end = Stopwatch.GetTimestamp();
        _recorder.AfterFrame();
        _recorder.AddFrame(Stopwatch.GetElapsedTime(_lastFrame, end).TotalMilliseconds, Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        _lastFrame = end;
    }

    /// <summary>Writes the report when one was asked for; the exit code of the run.</summary>
    public int Finish(TextWriter error)
    {
        if (_session.Options.Report is not { } path)
            return ExitCodes.Ok;
        if (_recorder.TryWrite(path, out var why))
        {
            _session.Log.Info($"report of {_recorder.Levels.Count} level(s): {path}");
            return ExitCodes.Ok;
        }

        _session.Log.Error(why);
        error.WriteLine($"crowdscope: {why}");
        return ExitCodes.Failure;
    }
}
