using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Silences the process's stderr for a moment: the sound libraries under raylib print pages of
/// complaints on a machine without a sound card, where one log line says it all.
/// Only on Linux, where those libraries live; elsewhere it does nothing.
/// </summary>
public sealed partial class NativeStderrMute : IDisposable
{
    private const int StderrFd = 2;
    private const int OWronly = 1;
    private int _saved = -1;

    private NativeStderrMute()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            Console.Error.Flush();
            var devNull = Open("/dev/null", OWronly);
            if (devNull < 0)
                return;
            _saved = Dup(StderrFd);
            if (_saved >= 0)
                Dup2(devNull, StderrFd);
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static NativeStderrMute Begin() => new();

    public void Dispose()
    {
        if (_saved < 0)
            return;
        Dup2(_saved, StderrFd);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
