using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>One rigid piece of a generated model: a primitive, its pose in the model's space and its colour.</summary>
public sealed record Piece(MeshSource Source, Vector3 Position, Color32 Color)
{
    public Vector3 Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public Piece Turned(Vector3 euler) => this with { Rotation = euler };

    public Piece Scaled(Vector3 scale) => this with { Scale = scale };

    public Piece Scaled(float x, float y, float z) => this with { Scale = new Vector3(x, y, z) };

    /// <summary>The piece as an icon draws it (its own copy of the mesh description).</summary>
    public IconShape ToIconShape() => new()
    {
        Source = Source with { },
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Color = Color,
    };
}
