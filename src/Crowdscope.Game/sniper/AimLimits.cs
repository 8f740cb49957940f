namespace Crowdscope.Game;

/// <summary>A post's aim limits in degrees: the rig's pitch and yaw stay within them.</summary>
public readonly record struct AimLimits(float PitchMin, float PitchMax, float YawMin, float YawMax);
