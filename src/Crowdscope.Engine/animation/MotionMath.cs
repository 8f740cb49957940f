namespace Crowdscope.Engine;

/// <summary>Small curve helpers shared by the motions.</summary>
internal static class MotionMath
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>The remainder of an angle by a full turn; one already in [0, 2π) is itself, so the library call is skipped.</summary>
    public static float WrapTwoPi(float radians) => radians >= 0f && radians < TwoPi ? radians : radians % TwoPi;

    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float SmoothStep(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Moves a value towards a target by at most maxStep.</summary>
    public static float MoveTowards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.Sign(target - value) * maxStep;

    /// <summary>A smooth, non-repeating looking wave in [-1, 1]: two sines at unrelated rates.</summary>
    public static float Wander(float time, float rate, float seed) =>
        0.6f * MathF.Sin(TwoPi * rate * time + seed) + 0.4f * MathF.Sin(TwoPi * rate * 2.37f * time + seed * 1.9f + 1.3f);

    /// <summary>Fraction of the current frame's time spent, for exponential smoothing with a time constant.</summary>
    public static float SmoothingFactor(float deltaTime, float timeConstant) =>
        timeConstant <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / timeConstant);
}
