using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Slides an object (an interface panel, a prop) by <see cref="Offset"/> while a parameter asks for
/// it, and back when it no longer does. A bool holds the object out while true; a float from 0 to
/// 1 sets how far; a trigger toggles between in and out. Only the change of the offset is applied,
/// so whatever else moves the object keeps working.
/// </summary>
public sealed class SlideMotion : Motion<SlideMotion.State>
{
    public string Parameter { get; set; } = "Hide";

    /// <summary>Path below the animator's object of the object to move; empty moves the animator's own object.</summary>
    public string Target { get; set; } = string.Empty;

    /// <summary>Local offset when fully out (interface units are pixels). Zero until set.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Seconds to slide all the way.</summary>
    public float Duration { get; set; } = 0.35f;

    protected override void Evaluate(MotionContext context, State state)
    {
        var target = TargetAmount(context, state);
        var step = Duration > 0f ? context.DeltaTime / Duration : 1f;
        state.Amount = MotionMath.MoveTowards(state.Amount, target, step);
        context.Offset(Target, Offset * MotionMath.SmoothStep(state.Amount));
    }

    private float TargetAmount(MotionContext context, State state)
    {
        if (context.KindOf(Parameter) == AnimatorParameterKind.Trigger)
        {
            if (context.ConsumeTrigger(Parameter))
                state.Out = !state.Out;
            return state.Out ? 1f : 0f;
        }

        return MotionMath.Clamp01(context.Value(Parameter));
    }

    public sealed class State
    {
        public float Amount;
        public bool Out;
    }
}
