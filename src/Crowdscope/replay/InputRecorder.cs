using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Writes every input event the router receives, with its frame, and every change of the screen
/// size to an <see cref="InputRecording"/> file; each frame's lines reach the disk before the next
/// frame, so a run that crashes still leaves a replayable file. Disposing writes the End line.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly GameLoop _loop;
    private readonly InputRouter _router;
    private readonly StreamWriter _writer;
    private ScreenSize _screen;
    private bool _ended;

    private InputRecorder(GameLoop loop, InputRouter router, StreamWriter writer, ScreenSize screen)
    {
        _loop = loop;
        _router = router;
        _writer = writer;
        _screen = screen;
        loop.FrameStarting += OnFrameStarting;
        router.Received += OnReceived;
    }

    /// <summary>Creates (truncates) the file and writes the header; false with a reason when it cannot be written.</summary>
    public static bool TryStart(string path, GameLoop loop, int seed, string? scene, out InputRecorder? recorder, out string error)
    {
        recorder = null;
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            // Opening a FIFO or a device for writing would hold the game, or write where no file is.
            if (File.Exists(full) || Directory.Exists(full))
                DataFile.RequireRegularFile(full);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            var writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { NewLine = "\n" };
            var screen = new ScreenSize(loop.Screen.Width, loop.Screen.Height);
            writer.WriteLine(InputRecording.HeaderLine(seed, screen, scene));
            writer.Flush();
            recorder = new InputRecorder(loop, loop.Services.Get<InputRouter>(), writer, screen);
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
        Write(new RecordedEntry(frame, null, screen));
        Flush();
    }

    private void OnReceived(long frame, IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
            Write(new RecordedEntry(frame, e, null));
        Flush();
    }

    private void Write(RecordedEntry entry)
    {
        try
        {
            _writer.WriteLine(InputRecording.EntryLine(entry));
        }
        catch (IOException e)
        {
            _loop.Log.Warning($"the record file cannot be written any more: {e.Message}");
            Detach();
        }
    }

    private void Flush()
    {
        try
        {
            _writer.Flush();
        }
        catch (IOException e)
        {
            _loop.Log.Warning($"the record file cannot be written any more: {e.Message}");
            Detach();
        }
    }

    private void Detach()
    {
        _loop.FrameStarting -= OnFrameStarting;
        _router.Received -= OnReceived;
        _ended = true;
    }

    public void Dispose()
    {
        if (!_ended)
        {
            Write(new RecordedEntry(_loop.Time.FrameCount, null, null, IsEnd: true));
            Detach();
        }

        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            _loop.Log.Warning($"the record file cannot be written any more: {e.Message}");
        }
    }
}
