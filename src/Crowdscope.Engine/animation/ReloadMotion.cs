namespace Crowdscope.Engine;

/// <summary>
/// Working a rifle's bolt on a trigger: the right arm reaches up, pulls back and pushes forward
/// while the left arm steadies the rifle, then both return. A new trigger starts it over.
/// </summary>
public sealed class ReloadMotion : Motion<ReloadMotion.State>
{
    public string Parameter { get; set; } = "Reload";

    public float Duration { get; set; } = 1.1f;

    protected override void Evaluate(MotionContext context, State state)
    {
        if (context.ConsumeTrigger(Parameter))
        {
            state.Active = true;
            state.Elapsed = 0f;
        }

        if (!state.Active)
            return;
        state.Elapsed += context.DeltaTime;
        var p = Duration > 0f ? MotionMath.Clamp01(state.Elapsed / Duration) : 1f;
        if (p >= 1f)
        {
            state.Active = false;
            return;
        }

        // Reach in and out over the whole motion; the bolt goes back and forth in the middle.
        var reach = MathF.Pow(MathF.Sin(MathF.PI * p), 2f);
        var bolt = MathF.Sin(MotionMath.TwoPi * MotionMath.Clamp01((p - 0.25f) / 0.5f)) * reach;
        context.Rotate(HumanBone.RightUpperArm, -35f * reach + 20f * bolt, 25f * reach);
        context.Rotate(HumanBone.RightLowerArm, -60f * reach - 25f * bolt);
        context.Rotate(HumanBone.LeftUpperArm, -10f * reach);
        context.Rotate(HumanBone.LeftLowerArm, -15f * reach);
        context.Rotate(HumanBone.Chest, 3f * reach, -6f * reach);
        context.Rotate(HumanBone.Head, 8f * reach, 10f * reach);
    }

    public sealed class State
    {
        public bool Active;
        public float Elapsed;
    }
}
