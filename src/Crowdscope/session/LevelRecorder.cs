using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// Watches each level attempt from outside the game and keeps one entry per result: the level,
/// the post, the scope, the targets, the shots; how long the attempt took from the start of its
/// scene load to playable, in game seconds (the level flow's waits) and in wall milliseconds,
/// and how much of that was the game's own work; the game time from playable to the first
/// target shot and to the result; and the live heap at the result. The wall
/// clock and the heap are read here, in the executable, through the run's meter.
/// </summary>
public sealed class LevelRecorder
{
    private readonly GameLoop _loop;
    private readonly RunMeter _meter;
    private readonly bool _measureHeap;
    private readonly List<LevelEntry> _entries = new();
    private LevelManager? _level;
    private double _loadedAt;
    private double _loadingWallMs;
    private double _buildMs;
    private double _workMs;
    private int _loadFrames;
    private long _loadedInFrame;
    private double? _playableWallMs;
    private bool _recorded;
    private int _targetsLeft;
    private double? _firstTargetAt;

    /// <param name="loop">The loop whose levels are watched.</param>
    /// <param name="meter">The run's wall-clock figures: the clock, each frame's own work, the live heap.</param>
    /// <param name="measureHeap">Measure the live heap at every result (a full collection each time).</param>
    public LevelRecorder(GameLoop loop, RunMeter meter, bool measureHeap)
    {
        _loop = loop;
        _meter = meter;
        _measureHeap = measureHeap;
        loop.SceneLoading += OnSceneLoading;
        loop.SceneLoaded += OnSceneLoaded;
    }

    public IReadOnlyList<LevelEntry> Entries => _entries;

    /// <summary>Game time of the latest result, or null before the first.</summary>
    public double? LastResultAt { get; private set; }

    /// <summary>Looks at the frame just run: counts its work while the level loads, notes when it became playable and records its result once.</summary>
    public void AfterFrame()
    {
        if (_level is null || _level.IsDestroyed || _recorded)
            return;
        if (_playableWallMs is null)
            CountLoadFrame();
        NoteFirstTarget();
        if (_level.Result == LevelResult.None)
            return;
        _recorded = true;
        LastResultAt = _loop.Time.GameTime;
        var loaded = _playableWallMs is not null;
        var entry = new LevelEntry(
            Level: GameStores.From(_loop.Services).Level,
            Post: _level.SniperPosIndex,
            Scope: _level.LevelScope.ToString(),
            Targets: _level.TargetCount,
            Result: _level.Result == LevelResult.Win ? "win" : "lose",
            Shots: _level.Shots,
            WrongShots: _level.WrongShots,
            Retry: _level.IsRetry,
            LoadSeconds: _level.PlayableAt >= 0 ? Math.Round(_level.PlayableAt - _loadedAt, 4) : null,
            LoadWallMs: _playableWallMs is { } ms ? Math.Round(ms, 2) : null,
            LoadWorkMs: loaded ? Math.Round(_buildMs + _workMs, 2) : null,
            LoadBuildMs: loaded ? Math.Round(_buildMs, 2) : null,
            LoadFrames: loaded ? _loadFrames : null,
            LiveHeapBytes: _measureHeap ? _meter.MeasureLiveHeap() : null,
            FirstTargetSeconds: _firstTargetAt is { } first ? Math.Round(first - _level.PlayableAt, 4) : null,
            LevelSeconds: _level.PlayableAt >= 0 ? Math.Round(_loop.Time.GameTime - _level.PlayableAt, 4) : null);
        _entries.Add(entry);
        _loop.Log.Info($"level {entry.Level} {entry.Result}: post {entry.Post}, {entry.Scope} scope, {entry.Targets} target(s), {entry.Shots} shot(s), {entry.WrongShots} wrong{(entry.Retry ? ", a retry" : "")}");
    }

    /// <summary>The first clue ticked off the checklist since the level became playable (it stays playable from then on).</summary>
    private void NoteFirstTarget()
    {
        if (_level!.PlayableAt < 0)
            return;
        var left = _level.m_targetItems.Count;
        if (_firstTargetAt is null && _targetsLeft >= 0 && left < _targetsLeft)
            _firstTargetAt = _loop.Time.GameTime;
        _targetsLeft = left;
    }

    /// <summary>
    /// A frame of the load: its step is the game's own work, and the game time it stands for
    /// belongs to the waits. The frame that built the scene at its end is not counted: the
    /// build is timed apart, and the rest of that frame belonged to the scene before.
    /// </summary>
    private void CountLoadFrame()
    {
        if (_loop.Time.FrameCount == _loadedInFrame)
            return;
        _workMs += _meter.LastUpdateMs;
        _loadFrames++;
        if (_level!.PlayableAt >= 0)
            _playableWallMs = _meter.ElapsedMs - _loadingWallMs;
    }

    private void OnSceneLoading() => _loadingWallMs = _meter.ElapsedMs;

    private void OnSceneLoaded(Scene scene)
    {
        _level = scene.FindComponent<LevelManager>();
        _loadedAt = _loop.Time.GameTime;
        _loadedInFrame = _loop.Time.FrameCount;
        _buildMs = _meter.ElapsedMs - _loadingWallMs;
        _workMs = 0;
        _loadFrames = 0;
        _playableWallMs = null;
        _recorded = false;
        _targetsLeft = -1;
        _firstTargetAt = null;
    }
}

/// <summary>One level result of a run.</summary>
public sealed record LevelEntry(
    int Level,
    int Post,
    string Scope,
    int Targets,
    string Result,
    int Shots,
    int WrongShots,
    bool Retry,
    double? LoadSeconds,
    double? LoadWallMs,
    double? LoadWorkMs = null,
    double? LoadBuildMs = null,
    int? LoadFrames = null,
    long? LiveHeapBytes = null,
    double? FirstTargetSeconds = null,
    double? LevelSeconds = null);
