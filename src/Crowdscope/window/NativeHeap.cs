using System.Runtime;
using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Gives freed memory back to the system now and then. The software GL driver compiles a program
/// variant for every new drawing state, and its compiler frees most of what it took, but the C
/// library keeps those pages, so resident memory would stay at the height of the first seconds:
/// the C heap is trimmed a second after a scene load and every ten seconds. A scene load also
/// leaves the whole old scene as garbage, most of it pictures' pixels in the large object heap,
/// which the runtime collects only in its rare full collections: the trim after a load first
/// runs one, compacting, while the level is still being set up.
/// </summary>
public sealed class NativeHeap
{
    private const int FramesAfterLoad = 60;
    private const int FramesBetweenTrims = 600;

    private readonly bool _available = OperatingSystem.IsLinux();
    private long _nextTrim = FramesAfterLoad;
    private bool _collectManaged;

    /// <summary>A scene was loaded at this frame: collect and trim once its first drawing is done.</summary>
    public void SceneLoaded(long frame)
    {
        _nextTrim = Math.Min(_nextTrim, frame + FramesAfterLoad);
        _collectManaged = true;
    }

    /// <summary>Call once a frame, after drawing.</summary>
    public void AfterFrame(long frame)
    {
        if (frame < _nextTrim)
            return;
        _nextTrim = frame + FramesBetweenTrims;
        if (_collectManaged)
            CollectManaged();
        _collectManaged = false;
        Trim();
    }

    private static void CollectManaged()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
