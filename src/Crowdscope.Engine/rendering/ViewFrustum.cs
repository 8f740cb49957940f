using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The part of the world a camera can show: its view pyramid between the near and far planes,
/// optionally narrowed to a rectangle of its viewport (when only that part of its picture is
/// ever seen). Six planes in world space; a box is outside when it lies wholly behind one of them.
/// The test is conservative: a box near a corner of the pyramid may pass while just outside it.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The whole view of the camera for a target of this aspect (width over height).</summary>
    public static ViewFrustum Of(Camera camera, float aspect) => Of(camera, aspect, RectF.Unit);

    /// <summary>
    /// The view narrowed to a rectangle of the viewport, in fractions ((0, 0) bottom-left, (1, 1)
    /// top-right). The picture keeps its projection; only what shows in the rectangle passes.
    /// </summary>
    public static ViewFrustum Of(Camera camera, float aspect, RectF viewport)
    {
        var ty = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tx = ty * Math.Max(1e-6f, aspect);
        float x0 = viewport.XMin * 2f - 1f, x1 = viewport.XMax * 2f - 1f;
        float y0 = viewport.YMin * 2f - 1f, y1 = viewport.YMax * 2f - 1f;
        var far = Math.Max(camera.FarClip, camera.NearClip + 1e-3f);
        var view = camera.ViewMatrix();
        // In view space (+z forward) a point p is inside a plane (n, d) when n.p + d >= 0.
        return new ViewFrustum(
            ToWorld(view, new Vector3(1f, 0f, -x0 * tx), 0f),
            ToWorld(view, new Vector3(-1f, 0f, x1 * tx), 0f),
            ToWorld(view, new Vector3(0f, 1f, -y0 * ty), 0f),
            ToWorld(view, new Vector3(0f, -1f, y1 * ty), 0f),
            ToWorld(view, Vector3.UnitZ, -camera.NearClip),
            ToWorld(view, -Vector3.UnitZ, far));
    }

    /// <summary>True when a box in an object's space, placed by its matrix (row-vector form), may show.</summary>
    public bool Intersects(MeshBounds local, Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.Center, world);
        var e = local.Extents;
        var ax = new Vector3(world.M11, world.M12, world.M13) * e.X;
        var ay = new Vector3(world.M21, world.M22, world.M23) * e.Y;
        var az = new Vector3(world.M31, world.M32, world.M33) * e.Z;
        return Inside(_left, centre, ax, ay, az) && Inside(_right, centre, ax, ay, az)
            && Inside(_bottom, centre, ax, ay, az) && Inside(_top, centre, ax, ay, az)
            && Inside(_near, centre, ax, ay, az) && Inside(_far, centre, ax, ay, az);
    }

    /// <summary>True when a box in world space may show.</summary>
    public bool Intersects(MeshBounds world) => Intersects(world, Matrix4x4.Identity);

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var radius = MathF.Abs(Vector3.Dot(n, ax)) + MathF.Abs(Vector3.Dot(n, ay)) + MathF.Abs(Vector3.Dot(n, az));
        return Vector3.Dot(n, centre) + plane.W >= -radius;
    }

    /// <summary>A view-space plane in world space: p_view = p_world * view, so n.p_view = (view n).p_world + (translation row).n.</summary>
    private static Vector4 ToWorld(Matrix4x4 view, Vector3 n, float d) => new(
        view.M11 * n.X + view.M12 * n.Y + view.M13 * n.Z,
        view.M21 * n.X + view.M22 * n.Y + view.M23 * n.Z,
        view.M31 * n.X + view.M32 * n.Y + view.M33 * n.Z,
        d + view.M41 * n.X + view.M42 * n.Y + view.M43 * n.Z);
}
