using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>Sends raylib's warnings and errors into the game log; its chatter (info lines) is dropped.</summary>
public static unsafe class RaylibLog
{
    private static GameLog? _log;

    /// <summary>While set, raylib's lines are dropped (a step that reports its own outcome in one line).</summary>
    public static bool Muted { get; set; }

    public static void Attach(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        if (Muted || _log is null || level < (int)TraceLogLevel.Warning)
            return;
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level >= (int)TraceLogLevel.Error)
            _log.Error(message);
        else
            _log.Warning(message);
    }
}
