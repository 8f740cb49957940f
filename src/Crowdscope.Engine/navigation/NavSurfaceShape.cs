namespace Crowdscope.Engine;

/// <summary>The outline of a piece of walkable ground.</summary>
public enum NavSurfaceShape
{
    /// <summary>A rectangle of Size (x by z) around the centre.</summary>
    Rectangle,

    /// <summary>The polygon through Points (local x, z), offset by the centre.</summary>
    Polygon,
}
