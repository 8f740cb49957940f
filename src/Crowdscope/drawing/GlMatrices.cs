using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// The engine's matrices (row-vector form, left-handed, +z forward) turned into what raylib and
/// OpenGL take (column-vector form, right-handed, looking down -z). The view mirrors z; the
/// picture stays the same, so front faces still wind clockwise on screen.
/// </summary>
public static class GlMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine matrix in raylib's layout (raylib's Matrix4x4 holds the column-vector form).</summary>
    public static Matrix4x4 FromEngine(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    public static Matrix4x4 View(Camera camera) => FromEngine(camera.ViewMatrix() * MirrorZ);

    /// <summary>OpenGL perspective: vertical field of view, depth near..far to [-1, 1].</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var near = camera.NearClip;
        var far = Math.Max(camera.FarClip, near + 1e-3f);
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        aspect = Math.Max(1e-6f, aspect);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }
}
