using System.Numerics;

namespace Crowdscope;

/// <summary>The light every lit surface gets: a warm key light from above and to the side, a sky and a ground ambient.</summary>
public sealed record SceneLight
{
    public static readonly SceneLight Default = new();

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction { get; init; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    public Vector3 Color { get; init; } = new(0.92f, 0.88f, 0.8f);

    public Vector3 SkyAmbient { get; init; } = new(0.4f, 0.45f, 0.52f);

    public Vector3 GroundAmbient { get; init; } = new(0.2f, 0.19f, 0.17f);
}
