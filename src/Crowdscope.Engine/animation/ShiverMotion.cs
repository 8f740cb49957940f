using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A frightened shiver while a bool parameter is set: the body cowers (hunched, knees bent, arms
/// drawn up) and trembles fast; it fades in and out over <see cref="FadeTime"/>.
/// </summary>
public sealed class ShiverMotion : Motion<ShiverMotion.State>
{
    public string Parameter { get; set; } = "Shaking";

    public float FadeTime { get; set; } = 0.25f;

    /// <summary>Tremble per part, degrees.</summary>
    public float Amplitude { get; set; } = 4f;

    /// <summary>Trembles per second.</summary>
    public float Frequency { get; set; } = 11f;

    /// <summary>How far the body hunches, degrees.</summary>
    public float Cower { get; set; } = 14f;

    protected override void Evaluate(MotionContext context, State state)
    {
        var target = context.IsSet(Parameter) ? 1f : 0f;
        var step = FadeTime > 0f ? context.DeltaTime / FadeTime : 1f;
        state.Weight = MotionMath.MoveTowards(state.Weight, target, step);
        if (state.Weight <= 0f)
            return;
        var w = MotionMath.SmoothStep(state.Weight);
        var t = context.Time;

        context.Rotate(HumanBone.Spine, Cower * w + Tremble(t, 0f) * w);
        context.Rotate(HumanBone.Chest, Cower * 0.5f * w, 0f, Tremble(t, 1f) * w);
        context.Rotate(HumanBone.Head, -Cower * 0.6f * w + Tremble(t, 2f) * w, Tremble(t, 3f) * w);
        context.Rotate(HumanBone.LeftUpperArm, -45f * w + Tremble(t, 4f) * w, 0f, 15f * w);
        context.Rotate(HumanBone.RightUpperArm, -45f * w + Tremble(t, 5f) * w, 0f, -15f * w);
        context.Rotate(HumanBone.LeftLowerArm, -75f * w);
        context.Rotate(HumanBone.RightLowerArm, -75f * w);
        context.Rotate(HumanBone.LeftUpperLeg, -12f * w + Tremble(t, 6f) * 0.5f * w);
        context.Rotate(HumanBone.RightUpperLeg, -12f * w + Tremble(t, 7f) * 0.5f * w);
        context.Rotate(HumanBone.LeftLowerLeg, 22f * w);
        context.Rotate(HumanBone.RightLowerLeg, 22f * w);
        context.Move(HumanBone.Hips, new Vector3(0f, -0.04f * w, 0f));
    }

    // Each part trembles out of step with the others.
    private float Tremble(float time, float part) =>
        Amplitude * (0.65f * MathF.Sin(MotionMath.TwoPi * Frequency * time + part * 1.7f)
            + 0.35f * MathF.Sin(MotionMath.TwoPi * Frequency * 1.37f * time + part * 2.9f));

    public sealed class State
    {
        public float Weight;
    }
}
