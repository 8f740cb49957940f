using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// When the X server goes away under a running window (it was stopped, or its display was taken
/// over), Xlib calls its fatal-error handler and the process would end in Xlib's words or crash
/// while the window library cleans up. This handler says what happened in the game's own words
/// and ends the process at once with exit code 1, before anything touches the dead connection.
/// </summary>
public static unsafe partial class XDisplayGuard
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            XSetIOErrorHandler(&OnFatalError);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the probe has already refused to open a window.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnFatalError(IntPtr display)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine($"crowdscope: the connection to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' was lost; the run ends.");
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // Nothing left to tell it to.
        }

        _exit(ExitCodes.Failure);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc.so.6")]
    private static partial void _exit(int status);
}
