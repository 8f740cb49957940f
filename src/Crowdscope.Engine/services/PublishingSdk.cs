using System.Text;
using System.Text.Json;

namespace Crowdscope.Engine;

/// <summary>
/// The publisher's SDK as the game sees it. <see cref="Initialize"/> makes it ready at the start
/// of the next frame; the ready notice is delivered once, at that moment, to the listeners added
/// before it (listeners of a scene that has been replaced meanwhile are skipped). A listener added
/// once the SDK is ready is never called: the caller asks <see cref="IsReady"/>, so a level start
/// runs exactly once whichever way it learns of readiness.
///
/// Level notices are appended as one JSON line each to events.jsonl in the data directory,
/// stamped with the frame and the game time (never the wall clock), and then their callback runs.
/// </summary>
public sealed class PublishingSdk
{
    public const string EventsFileName = "events.jsonl";

    private readonly GameLoop _loop;
    private readonly List<(Action Listener, Scene? Scene)> _readyListeners = new();
    private long _initializeFrame = -1;

    public PublishingSdk(GameLoop loop, string directory)
    {
        _loop = loop;
        EventsPath = Path.Combine(directory, EventsFileName);
        _loop.FrameStarting += OnFrameStarting;
    }

    public string EventsPath { get; }

    public bool IsReady { get; private set; }

    public bool IsInitializing => _initializeFrame >= 0 && !IsReady;

    public void AddReadyListener(Action listener)
    {
        if (IsReady)
            return; // the notice has been given; see the class remarks
        _readyListeners.Add((listener, _loop.HasScene ? _loop.ActiveScene : null));
    }

    /// <summary>Starts the SDK; it becomes ready at the start of the next frame. Later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsReady || _initializeFrame >= 0)
            return;
        _initializeFrame = _loop.Time.FrameCount;
    }

    public void LevelStarted(LevelType levelType, long level, Action? onComplete = null, string? extra = null) =>
        Notify("LevelStarted", levelType, level, onComplete, extra);

    public void LevelCompleted(LevelType levelType, long level, Action? onComplete = null, string? extra = null) =>
        Notify("LevelCompleted", levelType, level, onComplete, extra);

    public void LevelFailed(LevelType levelType, long level, Action? onComplete = null, string? extra = null) =>
        Notify("LevelFailed", levelType, level, onComplete, extra);

    private void OnFrameStarting(long frame)
    {
        if (IsReady || _initializeFrame < 0 || frame <= _initializeFrame)
            return;
        IsReady = true;
        var listeners = _readyListeners.ToArray();
        _readyListeners.Clear();
        foreach (var (listener, scene) in listeners)
        {
            if (scene is { IsTornDown: true })
                continue;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                _loop.ReportException("PublishingSdk ready listener", e);
            }
        }
    }

    private void Notify(string name, LevelType levelType, long level, Action? onComplete, string? extra)
    {
        AppendEvent(name, levelType, level, extra);
        onComplete?.Invoke();
    }

    private void AppendEvent(string name, LevelType levelType, long level, string? extra)
    {
        var line = JsonSerializer.Serialize(new
        {
            @event = name,
            levelType = levelType.ToString(),
            level,
            extra,
            frame = _loop.Time.FrameCount,
            gameTime = _loop.Time.GameTime,
        }) + "\n";
        try
        {
            // Opening a FIFO for writing waits for a reader: only a plain file (or none yet) is appended to.
            if (File.Exists(EventsPath))
                DataFile.RequireRegularFile(EventsPath);
            // A line is appended whole or not at all, and never glued to a line an earlier run left cut.
            using var file = LineFile.Append(EventsPath, durable: true);
            file.Write(Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _loop.Log.Warning($"PublishingSdk: {name} could not be written to {EventsFileName} ({e.Message}).");
        }
    }
}
