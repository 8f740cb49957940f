using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>Swings its object (an arm bone) about x, so the parts of a skinned renderer on it move.</summary>
public sealed class DemoArmSwing : Component
{
    public float Amplitude { get; set; } = 60f;

    public float Speed { get; set; } = 3f;

    protected override void Update() =>
        Transform.LocalEulerAngles = new System.Numerics.Vector3(MathF.Sin(Loop.Time.Time * Speed) * Amplitude - 90f, 0f, 0f);
}
