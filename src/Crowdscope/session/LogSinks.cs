using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Writes every log line to the data directory's log and, with --log, to a file as well; every
/// line but the file-only ones also goes to the console.
/// </summary>
public sealed class LogSinks : IDisposable
{
    private readonly TextWriter _console;
    private StreamWriter? _file;
    private RotatingLogFile? _kept;

    public LogSinks(GameLog log, TextWriter console)
    {
        _console = console;
        log.Written += Write;
    }

    /// <summary>Opens (truncates) the log file; false with a reason when it cannot be written.</summary>
    public bool TryOpenFile(string path, out string error)
    {
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            _file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write the log file '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>Starts the data directory's own log; a directory that refuses it leaves a warning on the console only.</summary>
    public void OpenKeptLog(string dataDir)
    {
        try
        {
            _kept = RotatingLogFile.Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"warning: no log is kept in {dataDir}: {e.Message}");
        }
    }

    public static string Format(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return $"[{entry.Frame}] {level}: {entry.Message}";
    }

    private void Write(LogEntry entry)
    {
        var line = Format(entry);
        if (!entry.FileOnly)
            _console.WriteLine(line);
        try
        {
            _file?.WriteLine(line);
        }
        catch (IOException e)
        {
            // A full disk must not stop the game; say it once and stop writing the file.
            _file = null;
            _console.WriteLine($"warning: the log file cannot be written any more: {e.Message}");
        }

        try
        {
            _kept?.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _kept?.Dispose();
            _kept = null;
            _console.WriteLine($"warning: the kept log cannot be written any more: {e.Message}");
        }
    }

    public void Dispose()
    {
        _console.Flush();
        _file?.Dispose();
        _file = null;
        _kept?.Dispose();
        _kept = null;
    }
}
