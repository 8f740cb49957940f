using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A view of the scene from its object's pose: it draws the renderers whose layer is in
/// <see cref="CullingMask"/> into <see cref="TargetTexture"/>, or onto the screen when it has none.
/// <para>
/// Conventions: view space has +x right, +y up and +z forward (left-handed, like the transform),
/// built from the object's world position and rotation only (scale is ignored). Matrices are in
/// System.Numerics row-vector form (v * M). <see cref="ProjectionMatrix"/> is a left-handed
/// perspective with a vertical <see cref="FieldOfView"/>, mapping x and y to [-1, 1] with +y up and
/// view depth near..far to [0, 1]. A right-handed backend (OpenGL) mirrors z between this view
/// space and its eye space (looking down -z). The picture stays as the engine sees it, so front
/// faces still wind clockwise on screen: such a backend culls what OpenGL calls the front
/// (counter-clockwise) faces.
/// </para>
/// <para>
/// Screen points are pixels from the bottom-left corner of the camera's target, x right, y up;
/// the target is the render texture when there is one, else the screen.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>A culling mask holding every layer.</summary>
    public const int Everything = -1;

    private const int FallbackWidth = 1280;
    private const int FallbackHeight = 720;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    /// <summary>Vertical field of view in degrees, kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : 60f;
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = float.IsFinite(value) && value > 0f ? value : 0.3f;
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = float.IsFinite(value) && value > 0f ? value : 1000f;
    }

    /// <summary>Layers drawn, one bit per layer (1 &lt;&lt; layer); -1 draws everything.</summary>
    public int CullingMask { get; set; } = Everything;

    /// <summary>
    /// Layers this camera draws in its own look rather than in their colours: each surface's lit
    /// brightness in <see cref="LookTint"/> (a vision camera's backdrop, against which what it
    /// reveals stands out). One bit per layer, as <see cref="CullingMask"/>; 0, the default, none.
    /// </summary>
    public int LookMask { get; set; }

    /// <summary>The colour of full brightness for the layers in <see cref="LookMask"/>.</summary>
    public Color LookTint { get; set; } = Color.White;

    /// <summary>Drawing order: lower depth draws first; equal depths keep the order the cameras came in.</summary>
    public float Depth { get; set; }

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Marks the player's view: the main camera that screen effects and taps use.</summary>
    public bool IsMain { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? GameObjectOrNull?.Scene?.Loop.Screen.Width ?? FallbackWidth;

    public int PixelHeight => TargetTexture?.Height ?? GameObjectOrNull?.Scene?.Loop.Screen.Height ?? FallbackHeight;

    /// <summary>Width over height of the target.</summary>
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    public static int MaskOf(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer < 32u)
                mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>True when the layer is drawn in the camera's look (<see cref="LookMask"/>); layers outside 0..31 never are.</summary>
    public bool DrawsInLook(int layer) => (uint)layer < 32u && (LookMask & (1 << layer)) != 0;

    /// <summary>True when the layer is in the culling mask; layers outside 0..31 never are.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (row-vector form).</summary>
    public Matrix4x4 ViewMatrix() =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View to clip space for the target's aspect (see the class notes for the ranges).</summary>
    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var ys = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var xs = ys / Math.Max(1e-6f, aspect);
        var far = Math.Max(_farClip, _nearClip + 1e-3f);
        var range = far / (far - _nearClip);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, range, 1,
            0, 0, -_nearClip * range, 0);
    }

    public Matrix4x4 ViewProjectionMatrix() => ViewMatrix() * ProjectionMatrix();

    /// <summary>The ray from the camera through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    /// <summary>The ray through a viewport point: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        var direction = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + direction * _nearClip, direction);
    }

    /// <summary>
    /// A world point in screen pixels (bottom-left origin) with z its depth in front of the
    /// camera in world units; z is negative for points behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>A world point in viewport units ((0, 0) bottom-left, (1, 1) top-right), z its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix());
        var depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var x = view.X / (depth * tan * Aspect);
        var y = view.Y / (depth * tan);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, view.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight));

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Register(this);

    protected internal override void OnDisable()
    {
        if (GameObject.Scene is { } scene)
            RenderWorld.Of(scene).Unregister(this);
    }
}
