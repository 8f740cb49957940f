using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// What drives and watches a run from outside the game, the same in a window and headless: the
/// bot of --autoplay, the level results, the wall-clock figures of every frame, the end that
/// --levels asks for and the --report file. The runner calls it around every frame.
/// </summary>
public sealed class SessionDriver
{
    /// <summary>The touch the bot presses with: apart from the mouse, pointer 0.</summary>
    public const int BotPointer = 1;

    private readonly GameSession _session;

    public SessionDriver(GameSession session)
    {
        _session = session;
        var options = session.Options;
        Meter = new RunMeter();
        // The live heap is measured (a full collection at every result) only for the report.
        Levels = new LevelRecorder(session.Loop, Meter, measureHeap: options.Report is not null);
        if (options.Autoplay)
            Bot = new AutoPlayer(session.Loop, session.Input, session.Seed, (float)(options.AutoplayMistakes ?? 0), BotPointer);
        else if (options.AutoplayHuman)
            Person = new HumanPlayer(session.Loop, session.Input, session.Seed, (float)(options.AutoplayMistakes ?? 0));
    }

    public RunMeter Meter { get; }

    public LevelRecorder Levels { get; }

    public AutoPlayer? Bot { get; }

    /// <summary>The bot with a person's limits of --autoplay-human, playing through the desktop mouse.</summary>
    public HumanPlayer? Person { get; }

    /// <summary>
    /// True once the run has had the level results --levels asked for, and the result screen of
    /// the last one has opened (its progress is stored by then).
    /// </summary>
    public bool LevelsDone =>
        _session.Options.Levels is { } n && Levels.Entries.Count >= n && Levels.LastResultAt is { } at
        && _session.Loop.Time.GameTime >= at + LevelUI.ResultDelaySeconds + ResultScreenMargin;

    /// <summary>Game seconds past the result screen's opening before the run ends, so that it has surely opened.</summary>
    private const double ResultScreenMargin = 0.1;

    /// <summary>Call once the loop has its renderer, before the first scene loads.</summary>
    public void Attach() => Meter.Attach(_session.Loop);

    public void BeginFrame() => Meter.BeginFrame();

    /// <summary>Steps the loop once (with the given frame time, else the fixed step), timing it, then lets the watchers and the bot look.</summary>
    public void Step(float? deltaTime = null)
    {
        Meter.BeginStep();
        if (deltaTime is { } dt)
            _session.Loop.Step(dt);
        else
            _session.Loop.Step();
        Meter.EndStep();
        Levels.AfterFrame();
        Bot?.AfterFrame();
        Person?.AfterFrame();
    }

    public void EndFrame() => Meter.EndFrame();

    /// <summary>Writes --report when it was asked for; false with the reason when the file cannot be written.</summary>
    public bool TryFinish(out string error)
    {
        error = "";
        if (_session.Options.Report is not { } path)
            return true;
        var loop = _session.Loop;
        var report = new RunReport(
            Levels.Entries,
            new RunFigures(
                _session.Seed,
                loop.Time.FrameCount,
                Math.Round(loop.Time.GameTime, 4),
                Math.Round(Meter.ElapsedMs / 1000.0, 3),
                Round(Meter.FrameTimes),
                Round(Meter.UpdateTimes),
                Meter.PeakManagedBytes,
                Spread.Of(Measured(e => e.LoadWorkMs)),
                LiveHeapFigures.Of(Measured(e => e.LiveHeapBytes).ToList()),
                Spread.Of(Measured(e => e.LevelSeconds)),
                Spread.Of(Measured(e => e.FirstTargetSeconds))));
        if (!report.TryWrite(path, out error))
            return false;
        _session.Log.Info($"report: {Levels.Entries.Count} level result(s) in {path}");
        return true;
    }

    /// <summary>The figure of every level entry that has one, in the order of the levels.</summary>
    private IEnumerable<T> Measured<T>(Func<LevelEntry, T?> figure)
        where T : struct =>
        Levels.Entries.Select(figure).Where(v => v is not null).Select(v => v!.Value);

    private static Percentiles Round(Percentiles p) => new(Math.Round(p.P50, 3), Math.Round(p.P95, 3), Math.Round(p.P99, 3));
}
