namespace Crowdscope;

/// <summary>
/// How much game time a window frame stands for. Normally the real frame time, clamped so that
/// a stall (a dragged window, a slow machine) never makes the game jump more than 1/20 s. With
/// a fixed step every frame is 1/60 s whatever the machine does: runs that take a screenshot use
/// it, so the picture at a given game time depends only on the seed.
/// </summary>
public sealed class FrameClock(bool fixedStep)
{
    public const float MaxStep = 1f / 20f;

    public bool IsFixed { get; } = fixedStep;

    public float Next(float realFrameTime)
    {
        if (IsFixed || !float.IsFinite(realFrameTime) || realFrameTime <= 0f)
            return GameSession.FixedStep;
        return Math.Min(realFrameTime, MaxStep);
    }
}
