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

    /// <summary>Starts the executable (without a display unless one is given) and hands back the running process.</summary>
    public static Process Start(IEnumerable<string> args, string? display = null)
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
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }

        return Process.Start(start) ?? throw new InvalidOperationException("The executable did not start.");
    }

    /// <summary>
    /// Shell functions for the scripts given to <see cref="Drive"/>: <c>wait_for_log FILE TEXT</c>
    /// waits until the game's log (<c>--log FILE</c>, written line by line) holds TEXT, so a script
    /// goes on when the game is ready however loaded the machine is, instead of after a fixed sleep.
    /// </summary>
    public const string ScriptFunctions = """
        wait_for_log() {
          n=0
          until grep -q -- "$2" "$1" 2>/dev/null; do
            n=$((n + 1))
            if [ $n -gt 1500 ]; then echo "no '$2' in $1 within 150 s" >&2; return 1; fi
            sleep 0.1
          done
        }

        """;

    /// <summary>
    /// Runs a shell script on a virtual X server of its own with the executable's command line as
    /// its arguments (after <paramref name="scriptArgs"/>), so that the script can start the game
    /// and drive its window (xdotool) while it runs.
    /// </summary>
    public static ProcessResult Drive(string script, IEnumerable<string> scriptArgs, IEnumerable<string> args, int timeoutSeconds = 180) =>
        Run(args, underXvfb: true, timeoutSeconds: timeoutSeconds, wrapper: ["sh", script, .. scriptArgs]);

    /// <summary>
    /// Runs the executable to its end. Under Xvfb it gets a virtual X server of its own
    /// (<paramref name="xvfbArgs"/> are extra server options); without a display it gets none.
    /// A <paramref name="wrapper"/> command, when given, is started instead with the executable's
    /// whole command line after its own arguments. <paramref name="environment"/> adds variables.
    /// </summary>
    public static ProcessResult Run(IEnumerable<string> args, bool underXvfb = false, bool withoutDisplay = false, int timeoutSeconds = 120, IEnumerable<string>? xvfbArgs = null, IReadOnlyList<string>? wrapper = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var server = underXvfb ? XvfbServer.Start(xvfbArgs) : null;
        var start = new ProcessStartInfo(wrapper is { Count: > 0 } ? wrapper[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is { Count: > 0 })
        {
            foreach (var a in wrapper.Skip(1))
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(DotnetHost());
        }

        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (withoutDisplay || underXvfb)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment.Remove("XAUTHORITY");
        }

        if (server is not null)
            start.Environment["DISPLAY"] = server.Display;

        // Software GL is what a virtual X server can offer; it is also steady from machine to machine.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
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
