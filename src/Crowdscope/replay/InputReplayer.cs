using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Feeds an <see cref="InputRecording"/> back: at the start of each frame its recorded events go
/// into the input queue (the router takes them in the same frame, as it took the originals) and a
/// recorded screen size is applied. The replay is over at the recording's End frame, or after its
/// last entry when it has none.
/// </summary>
public sealed class InputReplayer : IDisposable
{
    private readonly GameLoop _loop;
    private readonly InputQueue _queue;
    private readonly IReadOnlyList<RecordedEntry> _entries;
    private readonly long _lastFrame;
    private int _next;

    public InputReplayer(GameLoop loop, InputRecording recording)
    {
        _loop = loop;
        _queue = loop.Services.Get<InputQueue>();
        _entries = recording.Entries;
        _lastFrame = recording.EndFrame ?? (_entries.Count > 0 ? _entries[^1].Frame : 0);
        if (recording.EndFrame is null)
            loop.Log.Warning($"the recording has no End line (its run did not finish); the replay stops after frame {_lastFrame}");
        // Nothing drains the queue between frames in a replay, so one frame's events must all fit.
        _queue.Capacity = Math.Max(_queue.Capacity, LargestFrame());
        loop.FrameStarting += OnFrameStarting;
    }

    public bool IsOver => _loop.Time.FrameCount >= _lastFrame;

    private void OnFrameStarting(long frame)
    {
        while (_next < _entries.Count && _entries[_next].Frame <= frame)
        {
            var entry = _entries[_next++];
            if (entry.Screen is { } size)
            {
                _loop.Screen.Width = size.Width;
                _loop.Screen.Height = size.Height;
            }
            else if (entry.Event is { } e)
            {
                _queue.Push(e);
            }
        }
    }

    private int LargestFrame() =>
        _entries.Count == 0 ? 0 : _entries.GroupBy(e => e.Frame).Max(g => g.Count());

    public void Dispose() => _loop.FrameStarting -= OnFrameStarting;
}
