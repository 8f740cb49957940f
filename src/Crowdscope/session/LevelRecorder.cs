using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// Watches each level attempt from outside the game and keeps one entry per result: the level,
/// the post, the scope, the targets, the shots, and how long the attempt took from its scene
/// load to playable in game seconds and in wall milliseconds (the wall clock is read here, in
/// the executable, by the caller's meter).
/// </summary>
public sealed class LevelRecorder
{
    private readonly GameLoop _loop;
    private readonly Func<double> _wallMs;
    private readonly List<LevelEntry> _entries = new();
    private LevelManager? _level;
    private double _loadedAt;
    private double _loadedWallMs;
    private double? _playableWallMs;
    private bool _recorded;

    public LevelRecorder(GameLoop loop, Func<double> wallMs)
    {
        _loop = loop;
        _wallMs = wallMs;
        loop.SceneLoaded += OnSceneLoaded;
    }

    public IReadOnlyList<LevelEntry> Entries => _entries;

    /// <summary>Game time of the latest result, or null before the first.</summary>
    public double? LastResultAt { get; private set; }

    /// <summary>Looks at the frame just run: notes when the attempt became playable and records its result once.</summary>
    public void AfterFrame()
    {
        if (_level is null || _level.IsDestroyed || _recorded)
            return;
        if (_playableWallMs is null && _level.PlayableAt >= 0)
            _playableWallMs = _wallMs() - _loadedWallMs;
        if (_level.Result == LevelResult.None)
            return;
        _recorded = true;
        LastResultAt = _loop.Time.GameTime;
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
            LoadWallMs: _playableWallMs is { } ms ? Math.Round(ms, 2) : null);
        _entries.Add(entry);
        _loop.Log.Info($"level {entry.Level} {entry.Result}: post {entry.Post}, {entry.Scope} scope, {entry.Targets} target(s), {entry.Shots} shot(s), {entry.WrongShots} wrong{(entry.Retry ? ", a retry" : "")}");
    }

    private void OnSceneLoaded(Scene scene)
    {
        _level = scene.FindComponent<LevelManager>();
        _loadedAt = _loop.Time.GameTime;
        _loadedWallMs = _wallMs();
        _playableWallMs = null;
        _recorded = false;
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
    double? LoadWallMs);
