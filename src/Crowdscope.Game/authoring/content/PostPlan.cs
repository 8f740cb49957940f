using System.Numerics;

namespace Crowdscope.Game;

/// <summary>A sniper post to build: where and which way it stands, its aim limits, zoom and number of spawn slots.</summary>
public sealed record PostPlan(string Name, Vector3 Position, float Yaw, int[] ClampX, bool UseXDelta, int[] ClampY, bool UseYDelta, int ZoomInFOV, int Slots);
