using System.Numerics;

namespace Crowdscope.Game;

/// <summary>What a shot's ray met, in the order it met them.</summary>
public enum ShotContactKind
{
    /// <summary>Something the shot goes on past (scenery that is not ground).</summary>
    Passed,

    /// <summary>Ground: a puff and a fright, and the shot goes on.</summary>
    Ground,

    /// <summary>A character: it dies and the shot ends.</summary>
    Character,
}

public readonly record struct ShotContact(Vector3 Point, string ObjectName, ShotContactKind Kind);

/// <summary>The last shot, kept for the debug overlay: its ray and what it met up to where it ended.</summary>
public sealed record ShotTrace(Vector3 Origin, Vector3 Direction, IReadOnlyList<ShotContact> Met);
