using System.Diagnostics;
using System.Globalization;

namespace Crowdscope.Tests;

/// <summary>
/// A virtual X server of our own for one run. The server picks a free display number itself
/// (-displayfd) and tells it back, so runs on one machine never guess the same number, and a
/// client can never reach another test's server. It does not reset when its last client leaves,
/// so a client that connects right after another has gone is never turned away.
/// Only a few servers live at once (<see cref="WindowSlots"/>): a game drawing with software GL
/// takes several cores, and window tests run in parallel groups; a test waits here for a slot.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;
    private bool _disposed;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value of this server (":N").</summary>
    public string Display { get; }

    public static XvfbServer Start(IEnumerable<string>? extraArgs = null, int timeoutSeconds = 30)
    {
        WindowSlots.Take();
        try
        {
            return Launch(extraArgs, timeoutSeconds);
        }
        catch
        {
            WindowSlots.Give();
            throw;
        }
    }

    private static XvfbServer Launch(IEnumerable<string>? extraArgs, int timeoutSeconds)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1000x24", "-nolisten", "tcp", "-noreset" }.Concat(extraArgs ?? []))
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var log = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (log)
                log.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();

        // The server writes its display number once it accepts clients.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeoutSeconds * 1000) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Stop(process);
            lock (log)
                throw new InvalidOperationException($"Xvfb gave no display number within {timeoutSeconds} s:\n{log}");
        }

        return new XvfbServer(process, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Stop(_process);
        WindowSlots.Give();
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}
