using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Work started without waiting for it still has its failure logged, never lost silently.</summary>
internal static class TaskFailures
{
    /// <summary>Logs the task's error, if it ends with one. The wait runs on the caller's (the loop's) context.</summary>
    public static void Log(GameLoop loop, Task task, string what) => _ = LogWhenDone(loop, task, what);

    private static async Task LogWhenDone(GameLoop loop, Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            loop.ReportException(what, e);
        }
    }
}
