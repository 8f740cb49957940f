using System.Numerics;

namespace Crowdscope;

/// <summary>
/// The desktop stand-in for a vibration: each pop shakes the picture by a few pixels for a
/// moment. The pattern is a fixed decaying wobble, so it needs no random numbers.
/// </summary>
public sealed class ScreenShake
{
    public const float Duration = 0.18f;
    public const float Amplitude = 6f;

    private float _left;

    public bool IsShaking => _left > 0f;

    public void Pop() => _left = Duration;

    /// <summary>Advances by the frame time and gives the picture's offset in pixels for this frame.</summary>
    public Vector2 Advance(float deltaTime)
    {
        if (_left <= 0f)
            return Vector2.Zero;
        _left = Math.Max(0f, _left - Math.Max(0f, deltaTime));
        var t = Duration - _left;
        var strength = Amplitude * (_left / Duration);
        return new Vector2(MathF.Sin(t * 157f), MathF.Cos(t * 131f)) * strength;
    }
}
