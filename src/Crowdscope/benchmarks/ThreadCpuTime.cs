using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Processor time of the calling thread or the whole process (Linux): what a frame kept them busy,
/// which other busy processes on the machine do not inflate the way they do the wall time. NaN
/// elsewhere. The game's frame bench and the crowd's stopwatch bench share this file.
/// </summary>
public static class ThreadCpuTime
{
    private const int ProcessCpuTimeClock = 2;
    private const int ThreadCpuTimeClock = 3;

    /// <summary>The calling thread's processor time so far, in milliseconds.</summary>
    public static double Milliseconds() => Read(ThreadCpuTimeClock);

    /// <summary>The whole process's so far (every thread: the GL driver's rasterizing ones too), in milliseconds.</summary>
    public static double ProcessMilliseconds() => Read(ProcessCpuTimeClock);

    private static double Read(int clock)
    {
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds * 1e-6 : double.NaN;
        }
        catch (DllNotFoundException)
        {
            return double.NaN;
        }
        catch (EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
