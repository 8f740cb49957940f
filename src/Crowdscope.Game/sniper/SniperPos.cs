using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A sniper post of the level scene: where the rig stands and which way it looks (its pose),
/// the aim limits and the zoomed field of view there. Its children are the spawn slots of the
/// crowd seen from it. Data only; the level hands these values to the rifle.
/// </summary>
public sealed class SniperPos : Component
{
    /// <summary>Compare pitch as a signed angle (limits may span 0°).</summary>
    public bool UseXDelta = true;

    /// <summary>[0] lowest and [1] highest allowed pitch, degrees (positive looks down).</summary>
    public int[] ClampX = Array.Empty<int>();

    /// <summary>Compare yaw as a signed angle (limits may span 0°).</summary>
    public bool UseYDelta = true;

    /// <summary>[0] lowest and [1] highest allowed yaw, degrees (positive turns right).</summary>
    public int[] ClampY = Array.Empty<int>();

    /// <summary>Field of view in degrees while zoomed at this post.</summary>
    public int ZoomInFOV = 12;
}
