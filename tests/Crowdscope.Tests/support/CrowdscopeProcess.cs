using System.Diagnostics;

namespace Crowdscope.Tests;

public sealed record ProcessResult(int ExitCode, string Output, string Error);

/// <summary>
/// Runs the built executable (the test project's reference builds it once per test run, next to
/// the tests) in a fresh process, optionally under a virtual X server.
/// </summary>
public static class CrowdscopeProcess
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "crowdscope.dll");

    /// <summary>Starts the executable headless-style (no display) and hands back the running process.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException("The executable did not start.");
    }

    /// <summary>
    /// Runs a shell script under a virtual X server with the executable's command line as its
    /// arguments (after <paramref name="scriptArgs"/>), so that the script can start the game and
    /// drive its window (xdotool) while it runs.
    /// </summary>
    public static ProcessResult Drive(string script, IEnumerable<string> scriptArgs, IEnumerable<string> args, int timeoutSeconds = 180) =>
        Run(args, underXvfb: true, timeoutSeconds: timeoutSeconds, wrapper: ["sh", script, .. scriptArgs]);

    public static ProcessResult Run(IEnumerable<string> args, bool underXvfb = false, bool withoutDisplay = false, int timeoutSeconds = 120, IReadOnlyList<string>? wrapper = null)
    {
        var dotnet = DotnetHost();
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            start.FileName = "xvfb-run";
            // -a searches upward from -n for a free display; starting from a number of our own keeps
            // two test runs on one machine from racing for the same display.
            var firstDisplay = (100 + (Environment.ProcessId % 800)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", firstDisplay, "-s", "-screen 0 1600x1000x24 -nolisten tcp" })
                start.ArgumentList.Add(a);
            foreach (var a in wrapper ?? [])
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }

        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (withoutDisplay || underXvfb)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        // Software GL is what a virtual X server can offer; it is also steady from machine to machine.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The executable did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"crowdscope {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
