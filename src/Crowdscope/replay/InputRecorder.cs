using System.Text;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Writes every input event the router receives, with its frame, and every change of the screen
/// size to an <see cref="InputRecording"/> file; each frame's lines reach the file whole before
/// the next frame, so a run that crashes (or a disk that fills up) still leaves a replayable file.
/// The file stops growing at the size a replay reads: then an End line closes it and a warning
/// says so. Disposing writes the End line.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    // The End line of the latest frame a recording may hold, with its newline.
    private static readonly int EndLineReserve = InputRecording.EntryLine(new RecordedEntry(InputRecording.MaxFrame, null, null, IsEnd: true)).Length + 1;

    private readonly GameLoop _loop;
    private readonly InputRouter _router;
    private readonly LineFile _file;
    private readonly long _maxBytes;
    private readonly StringBuilder _pending = new();
    private ScreenSize _screen;
    private bool _ended;

    private InputRecorder(GameLoop loop, InputRouter router, LineFile file, ScreenSize screen, long maxBytes)
    {
        _loop = loop;
        _router = router;
        _file = file;
        _screen = screen;
        _maxBytes = maxBytes;
        loop.FrameStarting += OnFrameStarting;
        router.Received += OnReceived;
    }

    /// <summary>
    /// Creates (truncates) the file and writes the header; false with a reason when it cannot be
    /// written. <paramref name="maxBytes"/> bounds the file (by default the most a replay reads).
    /// </summary>
    public static bool TryStart(string path, GameLoop loop, int seed, string? scene, out InputRecorder? recorder, out string error, long maxBytes = InputRecording.MaxFileBytes)
    {
        recorder = null;
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            // Opening a FIFO or a device for writing would hold the game, or write where no file is.
            if (File.Exists(full) || Directory.Exists(full))
                DataFile.RequireRegularFile(full);
            AtomicFile.RefuseReadOnly(full, path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            var file = LineFile.Create(full);
            var screen = new ScreenSize(loop.Screen.Width, loop.Screen.Height);
            try
            {
                file.Write(LineBytes(InputRecording.HeaderLine(seed, screen, scene)));
            }
            catch
            {
                file.Dispose();
                throw;
            }

            recorder = new InputRecorder(loop, loop.Services.Get<InputRouter>(), file, screen, maxBytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write the record file '{Excerpt.Of(path, 200)}': {e.Message}";
            return false;
        }
    }

    private void OnFrameStarting(long frame)
    {
        var screen = new ScreenSize(_loop.Screen.Width, _loop.Screen.Height);
        if (screen == _screen)
            return;
        _screen = screen;
        Add(new RecordedEntry(frame, null, screen));
        WriteFrame(frame);
    }

    private void OnReceived(long frame, IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
            Add(new RecordedEntry(frame, e, null));
        WriteFrame(frame);
    }

    private void Add(RecordedEntry entry) => _pending.Append(InputRecording.EntryLine(entry)).Append('\n');

    /// <summary>The frame's lines in one write; a frame that would take the file past its bound ends the recording before it.</summary>
    private void WriteFrame(long frame)
    {
        if (_pending.Length == 0)
            return;
        var bytes = Encoding.UTF8.GetBytes(_pending.ToString());
        _pending.Clear();
        if (_file.Length + bytes.Length + EndLineReserve > _maxBytes)
        {
            _loop.Log.Warning($"the record file reached {Megabytes(_maxBytes)}, the most a replay reads: recording stops at frame {frame}, and its replay ends there");
            End(frame);
            return;
        }

        Write(bytes);
    }

    /// <summary>Writes the lines; a write that fails stops the recording.</summary>
    private void Write(byte[] bytes)
    {
        try
        {
            _file.Write(bytes);
        }
        catch (IOException e)
        {
            _loop.Log.Warning($"the record file cannot be written any more ({e.Message}); it replays up to its last whole frame");
            Detach();
        }
    }

    private void End(long frame)
    {
        Write(LineBytes(InputRecording.EntryLine(new RecordedEntry(frame, null, null, IsEnd: true))));
        Detach();
    }

    private static byte[] LineBytes(string line) => Encoding.UTF8.GetBytes(line + "\n");

    private static string Megabytes(long bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private void Detach()
    {
        _loop.FrameStarting -= OnFrameStarting;
        _router.Received -= OnReceived;
        _ended = true;
    }

    public void Dispose()
    {
        if (!_ended)
            End(_loop.Time.FrameCount);
        _file.Dispose();
    }
}
