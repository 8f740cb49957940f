using System.Text;

namespace Crowdscope;

/// <summary>
/// The log kept in the data directory, so that a game started from a desktop menu leaves one.
/// Each run starts a fresh <c>crowdscope.log</c>; older ones move to <c>crowdscope.1.log</c>,
/// <c>crowdscope.2.log</c> ... and the oldest goes. A file that reaches its size limit is moved
/// on the same way, so the logs of a long run take a bounded space.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const string FileName = "crowdscope.log";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private readonly string _directory;
    private StreamWriter? _writer;
    private long _length;

    private RotatingLogFile(string directory, long maxBytes, int keep)
    {
        _directory = directory;
        MaxBytes = maxBytes;
        Keep = keep;
    }

    /// <summary>Size at which the current file is moved on.</summary>
    public long MaxBytes { get; }

    /// <summary>How many older files are kept beside the current one.</summary>
    public int Keep { get; }

    public string CurrentPath => PathOf(0);

    /// <summary>Opens a fresh log in the directory, moving the older ones on.</summary>
    public static RotatingLogFile Open(string directory, long maxBytes = 1 << 20, int keep = 3)
    {
        var file = new RotatingLogFile(directory, Math.Max(1024, maxBytes), Math.Max(0, keep));
        file.Rotate();
        return file;
    }

    public void WriteLine(string line)
    {
        if (_writer is null)
            return;
        var bytes = Utf8.GetByteCount(line) + 1;
        if (_length > 0 && _length + bytes > MaxBytes)
            Rotate();
        _writer.WriteLine(line);
        _length += bytes;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Rotate()
    {
        Dispose();
        for (var i = Keep; i >= 1; i--)
        {
            var older = PathOf(i - 1);
            if (File.Exists(older))
                File.Move(older, PathOf(i), overwrite: true);
        }

        if (Keep == 0)
            File.Delete(PathOf(0));
        var stream = new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true, NewLine = "\n" };
        _length = 0;
    }

    private string PathOf(int index) =>
        Path.Combine(_directory, index == 0 ? FileName : $"crowdscope.{index}.log");
}
