using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>The engine's left-handed view through OpenGL's matrices: what is ahead, right and up must land there on screen.</summary>
public sealed class GlMatricesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f, 0, 0)] // straight ahead: the middle
    [InlineData(0f, 0f, 3f, 0f, 10f, 1, 0)] // to the right
    [InlineData(0f, 0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 0f, 3f, 10f, 0, 1)] // above
    [InlineData(0f, 90f, 10f, 0f, 0f, 0, 0)] // turned right (yaw 90) it looks along +x
    [InlineData(0f, 90f, 10f, 0f, -3f, 1, 0)] // ... and -z is on its right
    [InlineData(30f, 0f, 0f, -5.7735f, 10f, 0, 0)] // pitched down 30°: this point below the horizon is in the middle
    [InlineData(30f, 0f, 0f, 0f, 10f, 0, 1)]
    public void Points_land_on_the_side_of_the_screen_they_are_on(float pitch, float yaw, float x, float y, float z, int sideX, int sideY)
    {
        var camera = CameraAt(Vector3.Zero, new Vector3(pitch, yaw, 0f));
        var ndc = Project(camera, new Vector3(x, y, z), out var w);
        Assert.True(w > 0f, "the point is in front of the camera");
        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.Equal(sideX, Side(ndc.X));
        Assert.Equal(sideY, Side(ndc.Y));
    }

    [Fact]
    public void A_point_behind_the_camera_is_behind_it_on_the_gpu_too()
    {
        var camera = CameraAt(new Vector3(0, 5, -12), new Vector3(15, 0, 0));
        Project(camera, new Vector3(0, 5, -20), out var w);
        Assert.True(w < 0f);
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero);
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        Assert.Equal(-1f, Project(camera, new Vector3(0, 0, 0.5f), out _).Z, 3);
        Assert.Equal(1f, Project(camera, new Vector3(0, 0, 100f), out _).Z, 3);
    }

    [Fact]
    public void Front_faces_of_engine_meshes_wind_clockwise_on_screen()
    {
        // The backend culls what OpenGL calls front (counter-clockwise): that is right only if
        // the faces turned towards the camera come out clockwise.
        var camera = CameraAt(new Vector3(0, 2, -6), new Vector3(10, 20, 0));
        var box = MeshPrimitives.Box(2f);
        var indices = box.GetIndices(0);
        var facing = 0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = box.Vertices[indices[i]];
            var b = box.Vertices[indices[i + 1]];
            var c = box.Vertices[indices[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            var towardsCamera = Vector3.Dot(normal, camera.Transform.Position - a) > 0f;
            var pa = Project(camera, a, out _);
            var pb = Project(camera, b, out _);
            var pc = Project(camera, c, out _);
            var signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            Assert.Equal(towardsCamera, signedArea < 0f);
            if (towardsCamera)
                facing++;
        }

        Assert.True(facing > 0);
    }

    private static int Side(float v) => MathF.Abs(v) < 1e-4f ? 0 : MathF.Sign(v);

    private static Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var loop = new GameLoop(new LoopOptions { Seed = 1 });
        Camera? camera = null;
        loop.LoadScene(new DelegateSceneSource("t", s =>
        {
            var obj = s.CreateObject("cam");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
        }));
        return camera!;
    }

    /// <summary>Applies raylib-layout matrices (column-vector form) as the GPU does; gives the normalised device point.</summary>
    private static Vector3 Project(Camera camera, Vector3 world, out float w)
    {
        var view = Matrix4x4.Transpose(GlMatrices.View(camera));
        var projection = Matrix4x4.Transpose(GlMatrices.Projection(camera, 16f / 9f));
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), view), projection);
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
