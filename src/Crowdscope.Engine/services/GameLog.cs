namespace Crowdscope.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The game's log: information, warning and error lines. Every line is handed to the sinks the
/// host attached (console, file); the latest lines are also kept in memory, so tests can read what was said.
/// </summary>
public sealed class GameLog
{
    private readonly List<LogEntry> _entries = new();
    private Func<long>? _frameSource;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The lines a log keeps in memory unless told otherwise: about a megabyte of the latest ones.</summary>
    public const int DefaultCapacity = 4_000;

    /// <summary>Most lines a long run keeps in memory; older ones are dropped (the sinks, the log file among them, saw them all).</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    internal void AttachFrameSource(Func<long> frameSource) => _frameSource = frameSource;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frameSource?.Invoke() ?? 0);
        if (_entries.Count >= Capacity)
            _entries.RemoveRange(0, Capacity / 10 + 1);
        _entries.Add(entry);
        Written?.Invoke(entry);
    }

    public IEnumerable<string> Lines(LogLevel level) =>
        _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => _entries.Clear();
}
