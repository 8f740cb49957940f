using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A fall to the ground on a trigger, pivoting about the hips, with arms flung out; the body stays
/// down for good (a later trigger is taken and ignored). Once down it overrides every motion before
/// it in the controller, so a body on the ground no longer walks or shivers.
/// </summary>
public sealed class FallMotion : Motion<FallMotion.State>
{
    public string Parameter { get; set; } = "Shock";

    /// <summary>Seconds from the trigger to lying flat; the fall speeds up like a real one.</summary>
    public float Duration { get; set; } = 0.7f;

    /// <summary>Pitch of the hips when lying: −90 falls on the back, 90 on the face.</summary>
    public float Pitch { get; set; } = -90f;

    /// <summary>Height of the hips above their parent's origin when lying.</summary>
    public float LyingHeight { get; set; } = 0.15f;

    protected override void Evaluate(MotionContext context, State state)
    {
        if (context.ConsumeTrigger(Parameter) && !state.Fallen)
            state.Fallen = true;
        if (!state.Fallen)
            return;
        state.Elapsed += context.DeltaTime;
        var p = Duration > 0f ? MotionMath.Clamp01(state.Elapsed / Duration) : 1f;
        Pose(context, p * p);
    }

    private void Pose(MotionContext c, float w)
    {
        var rest = c.RestPosition(HumanBone.Hips);
        c.BlendTowards(HumanBone.Hips, new Vector3(Pitch, 0f, 0f), new Vector3(0f, LyingHeight - rest.Y, 0f), w);
        c.BlendTowards(HumanBone.Spine, new Vector3(-5f, 0f, 0f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.Chest, Vector3.Zero, Vector3.Zero, w);
        c.BlendTowards(HumanBone.Head, new Vector3(0f, 25f, 0f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.LeftUpperArm, new Vector3(0f, 0f, -75f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.RightUpperArm, new Vector3(-10f, 0f, 70f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.LeftLowerArm, new Vector3(-20f, 0f, 0f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.RightLowerArm, new Vector3(-35f, 0f, 0f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.LeftUpperLeg, new Vector3(0f, 0f, -8f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.RightUpperLeg, new Vector3(-15f, 0f, 10f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.LeftLowerLeg, new Vector3(5f, 0f, 0f), Vector3.Zero, w);
        c.BlendTowards(HumanBone.RightLowerLeg, new Vector3(25f, 0f, 0f), Vector3.Zero, w);
    }

    public sealed class State
    {
        public bool Fallen;
        public float Elapsed;
    }
}
