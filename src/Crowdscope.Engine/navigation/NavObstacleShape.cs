namespace Crowdscope.Engine;

/// <summary>The footprint an obstacle cuts out of the walkable area.</summary>
public enum NavObstacleShape
{
    /// <summary>A box of Size around the centre, turned and scaled with the object.</summary>
    Box,

    /// <summary>A circle of Radius around the centre (an upright cylinder).</summary>
    Circle,
}
