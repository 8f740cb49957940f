using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Keeps the software GL driver from holding several passes' worth of recorded triangles. Mesa's
/// llvmpipe (the CPU rasterizer where there is no GPU, as under Xvfb) records every triangle of a
/// pass into per-tile bins (tens of megabytes for a frame of the plaza and its crowd) and
/// rasterizes the pass on its threads while the next one is recorded. A recording keeps its
/// storage until the driver reuses it, and a pass recorded while the one before is still being
/// drawn gets a recording of its own, kept for the rest of the run. Waiting for each
/// pass to be drawn before the next is recorded lets one recording serve them all. On any other
/// driver this does nothing: a GPU keeps no such queue in the process, and waiting would only
/// cost time.
/// </summary>
public sealed class DriverQueue
{
    private const int GlRenderer = 0x1F01;

    private readonly bool _software;

    public DriverQueue()
    {
        Renderer = ReadRenderer();
        _software = IsSoftware(Renderer);
    }

    /// <summary>The GL renderer's name, or empty when it cannot be read.</summary>
    public string Renderer { get; }

    /// <summary>True for a CPU rasterizer whose recordings live in the process (llvmpipe, softpipe).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    /// <summary>Call after each pass is issued.</summary>
    public void PassDone()
    {
        if (_software)
            glFinish();
    }

    private static string ReadRenderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
