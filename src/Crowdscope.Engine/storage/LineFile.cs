namespace Crowdscope.Engine;

/// <summary>
/// A file of lines that are written whole or not at all: each write goes to the disk in one go,
/// and one that fails part way (a full disk) is cut back off, so the file always ends after its
/// last whole line. Appending to a file whose last line an earlier run left cut short starts on a
/// line of its own; the cut line stays as it was, for whoever reads the file to judge.
/// </summary>
public sealed class LineFile : IDisposable
{
    private readonly FileStream _stream;
    private readonly bool _durable;
    private bool _startsMidLine;

    private LineFile(FileStream stream, bool durable)
    {
        _stream = stream;
        _durable = durable;
        Length = stream.Length;
    }

    /// <summary>The file's length after its last whole write.</summary>
    public long Length { get; private set; }

    /// <summary>A new file, or an existing one emptied. <paramref name="durable"/> flushes every write to the disk itself.</summary>
    public static LineFile Create(string path, bool durable = false) =>
        new(Open(path, FileMode.Create, FileAccess.Write), durable);

    /// <summary>The file (made when missing), written after its last byte.</summary>
    public static LineFile Append(string path, bool durable = false)
    {
        // Read as well as written: the last byte tells whether an earlier run left its line cut.
        var stream = Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        var file = new LineFile(stream, durable);
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            file._startsMidLine = stream.ReadByte() != '\n';
        }

        stream.Seek(0, SeekOrigin.End);
        return file;
    }

    /// <summary>Writes the bytes (whole lines, each ending with a newline); on failure the file is as it was and the IOException is thrown.</summary>
    public void Write(ReadOnlySpan<byte> lines)
    {
        try
        {
            if (_startsMidLine)
                _stream.Write("\n"u8);
            _stream.Write(lines);
            _stream.Flush(flushToDisk: _durable);
        }
        catch (IOException)
        {
            CutBack();
            throw;
        }

        _startsMidLine = false;
        Length = _stream.Position;
    }

    private void CutBack()
    {
        try
        {
            _stream.SetLength(Length);
            _stream.Seek(Length, SeekOrigin.Begin);
        }
        catch (IOException)
        {
            // Nothing more can be done here; the reader meets the cut line and leaves it out.
        }
    }

    // No buffer of its own: every write is one call to the system, so none lingers to fail later.
    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.Read, bufferSize: 0);

    public void Dispose() => _stream.Dispose();
}
