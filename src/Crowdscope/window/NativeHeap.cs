using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Gives the C heap's free pages back to the system now and then. The software GL driver compiles
/// a program variant for every new drawing state, and its compiler frees most of what it took,
/// but the C library keeps those pages, so resident memory would stay at the height of the
/// first seconds. Trimming a second after a scene load and every ten seconds keeps it flat.
/// </summary>
public sealed class NativeHeap
{
    private const int FramesAfterLoad = 60;
    private const int FramesBetweenTrims = 600;

    private readonly bool _available = OperatingSystem.IsLinux();
    private long _nextTrim = FramesAfterLoad;

    /// <summary>A scene was loaded at this frame: trim once its first drawing is done.</summary>
    public void SceneLoaded(long frame) => _nextTrim = Math.Min(_nextTrim, frame + FramesAfterLoad);

    /// <summary>Call once a frame, after drawing.</summary>
    public void AfterFrame(long frame)
    {
        if (frame < _nextTrim)
            return;
        _nextTrim = frame + FramesBetweenTrims;
        Trim();
    }

    public void Trim()
    {
        if (!_available)
            return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim with.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
