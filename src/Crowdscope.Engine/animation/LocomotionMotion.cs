using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Standing, walking and running from one speed parameter. At 0 the body stands: it breathes,
/// shifts its weight and looks around. Towards <see cref="WalkAt"/> the stride grows to a full
/// walk; from there to <see cref="RunAt"/> stride, knee lift, arm swing, bounce and lean grow to a
/// run and the cycle quickens. The speed is smoothed so that gait changes do not snap.
/// </summary>
public sealed class LocomotionMotion : Motion<LocomotionMotion.State>
{
    /// <summary>Float parameter read as the speed; empty means always standing.</summary>
    public string SpeedParameter { get; set; } = "WalkSpeed";

    /// <summary>Speed value of a full walk.</summary>
    public float WalkAt { get; set; } = 1f;

    /// <summary>Speed value of a full run.</summary>
    public float RunAt { get; set; } = 3f;

    /// <summary>Full leg cycles (two steps) per second when walking and when running.</summary>
    public float WalkCycles { get; set; } = 0.9f;

    public float RunCycles { get; set; } = 1.45f;

    /// <summary>Hip swing forward and back, degrees.</summary>
    public float WalkStride { get; set; } = 26f;

    public float RunStride { get; set; } = 50f;

    /// <summary>Seconds the smoothed speed takes to follow a change (time constant).</summary>
    public float Smoothing { get; set; } = 0.2f;

    /// <summary>How near the smoothed speed must come to its target to take it (speed units; a full walk is 0.1 or more).</summary>
    private const float SettledWithin = 1e-5f;

    /// <summary>How far the head turns when looking around, degrees.</summary>
    public float LookAngle { get; set; } = 30f;

    /// <summary>Breaths per second while standing.</summary>
    public float BreathRate { get; set; } = 0.25f;

    protected override void Evaluate(MotionContext context, State state)
    {
        var speed = SmoothedSpeed(context, state);
        var gait = WalkAt > 0f ? MotionMath.Clamp01(speed / WalkAt) : (speed > 0f ? 1f : 0f);
        var run = RunAt > WalkAt ? MotionMath.Clamp01((speed - WalkAt) / (RunAt - WalkAt)) : (speed >= RunAt && gait > 0f ? 1f : 0f);
        state.Phase = MotionMath.WrapTwoPi(state.Phase + MotionMath.TwoPi * MotionMath.Lerp(WalkCycles, RunCycles, run) * context.DeltaTime);
        if (gait > 0f)
            ApplyGait(context, state.Phase, gait, run);
        if (gait < 1f)
            ApplyStanding(context, 1f - gait);
    }

    private float SmoothedSpeed(MotionContext context, State state)
    {
        var target = string.IsNullOrEmpty(SpeedParameter) ? 0f : Math.Max(0f, context.Value(SpeedParameter));
        if (!state.Started)
        {
            state.Started = true;
            state.Speed = target;
            state.Phase = MotionMath.TwoPi * WalkCycles * context.Time % MotionMath.TwoPi;
        }
        else
        {
            state.Speed += (target - state.Speed) * MotionMath.SmoothingFactor(context.DeltaTime, Smoothing);
            // The smoothing only nears its target: in floats a walk would stay a hair short of full
            // and a halt keep a speed of 1e-44, and the other gait would go on being evaluated
            // every frame at a weight that never shows. Close enough, the speed is the target.
            if (MathF.Abs(target - state.Speed) <= SettledWithin)
                state.Speed = target;
        }

        return state.Speed;
    }

    private void ApplyGait(MotionContext c, float phase, float gait, float run)
    {
        var swing = MathF.Sin(phase);
        var lift = MathF.Cos(phase);
        var stride = MotionMath.Lerp(WalkStride, RunStride, run) * gait;
        var knee = MotionMath.Lerp(28f, 85f, run) * gait;
        var arm = MotionMath.Lerp(0.7f, 0.9f, run) * stride;
        var elbow = MotionMath.Lerp(15f, 85f, run) * gait;
        var bounce = MotionMath.Lerp(0.025f, 0.07f, run) * gait;
        var lean = MotionMath.Lerp(3f, 14f, run) * gait;

        // Lowest when both feet are apart, twice per cycle.
        c.Move(HumanBone.Hips, new Vector3(0f, -bounce * MathF.Abs(swing), 0f));
        c.RotateTogether(stackalloc[]
        {
            // A leg bends its knee while it swings forward (negative pitch is forward).
            MotionContext.AxisTurn.PitchMirrored(HumanBone.RightUpperLeg, HumanBone.LeftUpperLeg, stride * swing),
            MotionContext.AxisTurn.Pitch(HumanBone.LeftLowerLeg, knee * (0.1f + Math.Max(0f, lift))),
            MotionContext.AxisTurn.Pitch(HumanBone.RightLowerLeg, knee * (0.1f + Math.Max(0f, -lift))),

            // Arms swing against the leg on their side.
            MotionContext.AxisTurn.PitchMirrored(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, arm * swing),
            MotionContext.AxisTurn.PitchBoth(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, -elbow),

            // Hips and chest twist against each other.
            MotionContext.AxisTurn.Yaw(HumanBone.Hips, 6f * gait * swing),
            MotionContext.AxisTurn.Pitch(HumanBone.Spine, lean),
            MotionContext.AxisTurn.Yaw(HumanBone.Chest, -8f * gait * swing),
            MotionContext.AxisTurn.Pitch(HumanBone.Head, -lean * 0.5f),
        });
    }

    private void ApplyStanding(MotionContext c, float weight)
    {
        var t = c.Time;
        var breath = MathF.Sin(MotionMath.TwoPi * BreathRate * t);
        c.Rotate(HumanBone.Chest, -2f * breath * weight);
        c.Rotate(HumanBone.Spine, -0.8f * breath * weight);
        c.Rotate(HumanBone.Head, 5f * MotionMath.Wander(t, 0.09f, 0.7f) * weight, LookAngle * MotionMath.Wander(t, 0.06f, 2.1f) * weight);
        c.Rotate(HumanBone.Hips, 0f, 0f, 2f * MotionMath.Wander(t, 0.05f, 4.2f) * weight);
        c.Rotate(HumanBone.LeftUpperArm, 2f * breath * weight, 0f, -1.5f * (1f + breath) * weight);
        c.Rotate(HumanBone.RightUpperArm, 2f * breath * weight, 0f, 1.5f * (1f + breath) * weight);
    }

    public sealed class State
    {
        public bool Started;
        public float Speed;
        public float Phase;
    }
}
