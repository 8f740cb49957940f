using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>Walks its object back and forth between two points, facing the way it goes.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Seconds for one way.</summary>
    public float Duration { get; set; } = 4f;

    /// <summary>Where in its walk it starts, 0..2 (1 = at To).</summary>
    public float Phase { get; set; }

    protected override void Update()
    {
        var t = Loop.Time.Time / Math.Max(0.1f, Duration) + Phase;
        var leg = t % 2f;
        var k = leg < 1f ? leg : 2f - leg;
        var eased = k * k * (3f - 2f * k);
        Transform.Position = Vector3.Lerp(From, To, eased);
        var heading = leg < 1f ? To - From : From - To;
        if (heading.LengthSquared() > 1e-6f)
            Transform.EulerAngles = new Vector3(0f, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, 0f);
    }
}
