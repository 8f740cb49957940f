using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>One piece of an item's look as its icon draws it: a mesh, its pose in the item's space, its colour.</summary>
public sealed class IconShape
{
    public MeshSource Source = MeshSource.Box(Vector3.One);

    public Vector3 Position;

    /// <summary>Euler degrees in the item's space.</summary>
    public Vector3 Rotation;

    public Vector3 Scale = Vector3.One;

    public Color32 Color = new(255, 255, 255);

    /// <summary>The piece's pose in the item's space (row-vector form).</summary>
    public Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Rotation)) * Matrix4x4.CreateTranslation(Position);
}
