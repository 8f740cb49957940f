/*
 * Checks that the camera's conversions between screen, viewport and world agree with each other
 * and with its matrices. The tests without a target texture assume a screen of 1280 by 720 pixels
 * with its origin at the bottom left, so (640, 360) is the centre. An unrotated camera looks along
 * +z with +x to its right. MakeCamera gives each test a camera in its own loop, and the tests
 * compare ray directions, projected points and clamped settings.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class CameraProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var loop = TestLoop.Create();
        var camera = loop.ActiveScene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN,
    /// so it is clamped first.
    /// </summary>
    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(-20, 215, 0)]
    [InlineData(10, 45, 30)]
    public void The_ray_through_the_screen_centre_points_along_the_camera_forward(float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(new Vector3(1, 2, 3), new Vector3(pitch, yaw, roll));
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        Assert.True(AngleDegrees(ray.Direction, camera.Transform.Forward) < 0.01f);
        // Rays start on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(ray.Origin, camera.Transform.Position + camera.Transform.Forward * camera.NearClip) < 1e-4f);
    }

    [Fact]
    public void Rays_off_the_centre_tilt_towards_their_side_of_the_screen_by_the_field_of_view()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);

        var top = camera.ScreenPointToRay(new Vector2(640, 720)).Direction;
        var bottom = camera.ScreenPointToRay(new Vector2(640, 0)).Direction;
        var right = camera.ScreenPointToRay(new Vector2(1280, 360)).Direction;
        var left = camera.ScreenPointToRay(new Vector2(0, 360)).Direction;

        Assert.True(top.Y > 0 && bottom.Y < 0, "y up on the screen is up in the world");
        Assert.True(right.X > 0 && left.X < 0, "x right on the screen is right in the world");
        // The field of view is vertical: half of 60 degrees lies above the centre. The last
        // argument is the number of decimal places compared.
        Assert.Equal(30f, AngleDegrees(top, Vector3.UnitZ), 2);
        // The width follows from the aspect ratio through the tangent, not the angle: atan(0.577 *
        // 1.778) is about 45.7 degrees, where scaling the angle itself would give 53.3.
        var halfWidth = MathF.Atan(MathF.Tan(30f * MathF.PI / 180f) * 1280f / 720f) * 180f / MathF.PI;
        Assert.Equal(halfWidth, AngleDegrees(right, Vector3.UnitZ), 2);
    }

    [Fact]
    public void A_turned_camera_still_tilts_up_for_the_top_of_the_screen_and_to_its_right_for_the_right()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        // Confirms the turn first, so the assertions below rest on a known forward direction.
        Assert.True(Vector3.Distance(camera.Transform.Forward, Vector3.UnitX) < 1e-4f);

        var right = camera.ScreenPointToRay(new Vector2(1280, 360)).Direction;
        var top = camera.ScreenPointToRay(new Vector2(640, 720)).Direction;

        Assert.True(Vector3.Dot(right, camera.Transform.Right) > 0.3f);
        Assert.True(camera.Transform.Right.Z < -0.99f, "yaw 90 looks along +x, so its right is -z");
        Assert.True(top.Y > 0.3f);
    }

    [Theory]
    [InlineData(640, 360, 10)]
    [InlineData(0, 0, 3)]
    [InlineData(1280, 720, 50)]
    [InlineData(100, 650, 7.5)]
    public void World_to_screen_undoes_screen_point_to_ray(float x, float y, float distance)
    {
        // Pitch, yaw, roll and an offset are all non-zero, so a mistake in any one of them cannot
        // cancel out.
        var camera = MakeCamera(new Vector3(-4, 6, 2), new Vector3(25, -40, 5), fov: 45f);
        var point = camera.ScreenPointToRay(new Vector2(x, y)).GetPoint(distance);

        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
        // Only the sign is checked, because the distance runs along a ray that starts on the near
        // plane and may be tilted, so it is not the depth.
        Assert.True(screen.Z > 0);
    }

    [Fact]
    public void Points_behind_the_camera_have_a_negative_depth()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void The_view_and_projection_matrices_place_points_as_the_screen_helpers_do()
    {
        var camera = MakeCamera(new Vector3(2, 3, -4), new Vector3(15, 30, 0), fov: 50f);
        // The clip planes are set before the matrix is read, and the same 0.5 and 100 place the
        // near and far points further down.
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        var viewProjection = camera.ViewProjectionMatrix();
        foreach (var world in new[] { new Vector3(5, 1, 8), new Vector3(-3, 4, 20), new Vector3(2, 3, 10) })
        {
            // Vector4.Transform treats the point as a row vector, so the combined matrix must
            // apply the view first and the projection second.
            var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
            var viewport = camera.WorldToViewportPoint(world);
            // After division by W, clip coordinates run from -1 to 1; adding 1 and halving maps
            // them to the viewport's 0 to 1.
            Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, 3);
            Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, 3);
        }

        var near = camera.Transform.Position + camera.Transform.Forward * 0.5f;
        var far = camera.Transform.Position + camera.Transform.Forward * 100f;
        var nearClip = Vector4.Transform(new Vector4(near, 1), viewProjection);
        var farClip = Vector4.Transform(new Vector4(far, 1), viewProjection);
        // Depth runs from 0 at the near plane to 1 at the far plane, not from -1 to 1.
        Assert.Equal(0f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_pixels_in_that_texture()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal((200, 100), (camera.PixelWidth, camera.PixelHeight));
        // (100, 50) is the centre of the 200 by 100 texture; measured on the full screen it would
        // lie far towards the bottom left.
        var ray = camera.ScreenPointToRay(new Vector2(100, 50));
        Assert.True(AngleDegrees(ray.Direction, Vector3.UnitZ) < 0.01f);
    }

    [Fact]
    public void Field_of_view_and_clip_planes_refuse_values_that_would_break_the_projection()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 500;
        Assert.Equal(179f, camera.FieldOfView);
        // The value before this was 179, so reading 60 shows that NaN selects a fixed default and
        // does not keep the last value.
        camera.FieldOfView = float.NaN;
        Assert.Equal(60f, camera.FieldOfView);
        camera.NearClip = -1;
        Assert.True(camera.NearClip > 0);
        // The search finds NaN because float.Equals, unlike ==, treats NaN as equal to itself.
        Assert.DoesNotContain(float.NaN, Flatten(camera.ProjectionMatrix()));
    }

    private static float[] Flatten(Matrix4x4 m) =>
        new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 };

    /// <summary>
    /// C# uses only the low five bits of an int's shift count, so a bare 1 &lt;&lt; 32 would act as
    /// layer 0 and 1 &lt;&lt; -1 as layer 31. The last two rows guard against that.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Layers_outside_0_to_31_are_never_drawn(int layer, bool drawn)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(drawn, camera.DrawsLayer(layer));
    }
}
