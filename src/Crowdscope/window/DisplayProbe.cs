using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Checks that an X display can be opened, and that it offers OpenGL (the GLX extension), before
/// raylib tries: its window library crashes the process instead of failing when either is
/// missing. Other systems are not probed. The probe's connection stays open until
/// <see cref="Release"/>, after the window is up: an X server that resets when its last client
/// leaves (Xvfb does) would otherwise refuse the window library for a moment right after the probe.
/// </summary>
public static partial class DisplayProbe
{
    private static IntPtr _held;

    /// <summary>Closes the connection the last successful probe kept open.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero)
            return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot open display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
                return false;
            }

            var hasGl = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            if (!hasGl)
            {
                XCloseDisplay(display);
                reason = $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' offers no OpenGL (GLX)";
                return false;
            }

            Release();
            _held = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
