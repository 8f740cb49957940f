namespace Crowdscope.Engine;

/// <summary>Runs one handler of an interface event: a failure fails that handler alone when there is a loop to report to.</summary>
internal static class UiEventRunner
{
    public static void Run(GameLoop? loop, Func<string> describe, Action handler)
    {
        if (loop is null)
        {
            handler();
            return;
        }

        try
        {
            handler();
        }
        catch (Exception e)
        {
            loop.ReportException($"interface handler {describe()}", e);
        }
    }
}
