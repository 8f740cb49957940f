using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// Watches the levels a run plays: one entry per level result (win or loss) with what the level
/// was and how long it took to become playable, and the run's frame and update times and peak
/// managed memory. Written as the --report file; --levels ends the run after so many results.
/// </summary>
public sealed class LevelRecorder
{
    private readonly GameSession _session;
    private readonly List<LevelEntry> _levels = new();
    private readonly List<double> _frameMs = new();
    private readonly List<double> _updateMs = new();
    private LevelManager? _level;
    private double _loadGameTime;
    private long _loadTimestamp;
    private int _levelNumber;
    private double? _loadSeconds;
    private double? _loadWallMs;
    private bool _recorded;
    private long _peakManaged;

    public LevelRecorder(GameSession session)
    {
        _session = session;
        session.Loop.SceneLoaded += OnSceneLoaded;
    }

    public IReadOnlyList<LevelEntry> Levels => _levels;

    /// <summary>True once the run has had the level results --levels asked for.</summary>
    public bool Done => _session.Options.Levels is { } n && _levels.Count >= n;

    private void OnSceneLoaded(Scene scene)
    {
        _loadGameTime = _session.Loop.Time.GameTime;
        _loadTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Times of one frame: the whole iteration and the loop's step, wall milliseconds.</summary>
    public void AddFrame(double frameMs, double updateMs)
    {
        _frameMs.Add(frameMs);
        _updateMs.Add(updateMs);
        if (_frameMs.Count % 30 == 1)
            _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
    }

    /// <summary>After each frame: notes when the level became playable and records its result once.</summary>
    public void AfterFrame()
    {
        var loop = _session.Loop;
        if (!loop.HasScene)
            return;
        var level = loop.ActiveScene.FindComponent<LevelManager>();
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _recorded = false;
            _loadSeconds = null;
            _loadWallMs = null;
            _levelNumber = loop.Services.Get<GameStores>().Level;
        }

        if (level is null)
            return;
        if (_loadSeconds is null && level.PlayableAt >= 0)
        {
            _loadSeconds = level.PlayableAt - _loadGameTime;
            _loadWallMs = Stopwatch.GetElapsedTime(_loadTimestamp).TotalMilliseconds;
        }

        if (_recorded || level.Result == LevelResult.None)
            return;
        _recorded = true;
        var entry = new LevelEntry(
            _levelNumber,
            level.SniperPosIndex,
            level.LevelScope.ToString(),
            level.TargetCount,
            level.Result == LevelResult.Win ? "win" : "lose",
            level.Shots,
            level.WrongShots,
            Math.Round(_loadSeconds ?? -1, 3),
            Math.Round(_loadWallMs ?? -1, 1));
        _levels.Add(entry);
        _session.Log.Info($"level {entry.Level} {entry.Result}: post {entry.Post}, {entry.Scope}, {entry.Targets} target(s), {entry.Shots} shot(s), {entry.WrongShots} wrong");
    }

    /// <summary>Writes the report; false with the reason when the file cannot be written.</summary>
    public bool TryWrite(string path, out string error)
    {
        error = "";
        var report = new Report(_levels, new RunEntry(
            Percentiles(_frameMs),
            Percentiles(_updateMs),
            _frameMs.Count,
            Math.Max(_peakManaged, GC.GetTotalMemory(false))));
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            File.WriteAllText(full, JsonSerializer.Serialize(report, Options) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write the report '{path}': {e.Message}";
            return false;
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private static TimePercentiles Percentiles(List<double> values)
    {
        if (values.Count == 0)
            return new TimePercentiles(0, 0, 0);
        var sorted = values.Order().ToArray();
        double At(double p) => Math.Round(sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)], 3);
        return new TimePercentiles(At(0.50), At(0.95), At(0.99));
    }

    public sealed record LevelEntry(int Level, int Post, string Scope, int Targets, string Result, int Shots, int WrongShots, double LoadSeconds, double LoadWallMs);

    public sealed record TimePercentiles(double P50, double P95, double P99);

    public sealed record RunEntry(TimePercentiles FrameMs, TimePercentiles UpdateMs, int Frames, long PeakManagedBytes);

    public sealed record Report(IReadOnlyList<LevelEntry> Levels, RunEntry Run);
}
