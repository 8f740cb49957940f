namespace Crowdscope;

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run started but failed (no display, a file that cannot be written ...).</summary>
    public const int Failure = 1;

    /// <summary>A bad option or value: usage and a message were printed on stderr.</summary>
    public const int Usage = 2;
}
