using System.Numerics;

namespace Crowdscope.Engine.Tests;

public class ViewFrustumTests
{
    private static readonly MeshBounds UnitBox = new(new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>A camera at the origin looking along +z, 60° high, near 0.3, far 100, on a 16:9 target.</summary>
    private static Camera Camera(Scene scene)
    {
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 100f;
        return camera;
    }

    // tan(30°) = 0.577: at 10 ahead the view reaches 5.77 up and 10.26 to the side (6.06 and 10.77 at 10.5).
    public static TheoryData<string, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 10), true },
        { "behind", new Vector3(0, 0, -10), false },
        { "inside the near plane", new Vector3(0, 0, 0.1f), true },
        { "beyond far", new Vector3(0, 0, 101f), false },
        { "past the right edge", new Vector3(12f, 0, 10), false },
        { "straddling the right edge", new Vector3(10.5f, 0, 10), true },
        { "above the top", new Vector3(0, 7f, 10), false },
        { "below the bottom", new Vector3(0, -7f, 10), false },
        { "a corner just inside the top", new Vector3(0, 6.5f, 10), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_passes_when_any_of_it_can_show(string what, Vector3 at, bool shows)
    {
        var loop = TestLoop.Create();
        var frustum = ViewFrustum.Of(Camera(loop.ActiveScene), 16f / 9f);
        Assert.True(frustum.Intersects(UnitBox, Matrix4x4.CreateTranslation(at)) == shows, what);
    }

    [Fact]
    public void The_box_is_placed_by_its_whole_matrix_rotation_scale_and_mirror_included()
    {
        var loop = TestLoop.Create();
        var frustum = ViewFrustum.Of(Camera(loop.ActiveScene), 16f / 9f);
        // A long thin box whose centre is far out to the right (the view reaches 5.2 there) but
        // whose length reaches back into view; stood up on end, it no longer does.
        var reaching = Matrix4x4.CreateScale(36f, 0.2f, 0.2f) * Matrix4x4.CreateTranslation(20f, 0, 5);
        Assert.True(frustum.Intersects(UnitBox, reaching));
        var standing = Matrix4x4.CreateScale(36f, 0.2f, 0.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(20f, 0, 5);
        Assert.False(frustum.Intersects(UnitBox, standing));
        var mirrored = Matrix4x4.CreateScale(-36f, 0.2f, 0.2f) * Matrix4x4.CreateTranslation(20f, 0, 5);
        Assert.True(frustum.Intersects(UnitBox, mirrored));
    }

    [Fact]
    public void The_camera_pose_moves_the_view()
    {
        var loop = TestLoop.Create();
        var camera = Camera(loop.ActiveScene);
        camera.Transform.Position = new Vector3(50, 0, 0);
        camera.Transform.EulerAngles = new Vector3(0, 90, 0); // now looking along +x
        var frustum = ViewFrustum.Of(camera, 16f / 9f);
        Assert.True(frustum.Intersects(UnitBox, Matrix4x4.CreateTranslation(60, 0, 0)));
        Assert.False(frustum.Intersects(UnitBox, Matrix4x4.CreateTranslation(50, 0, 10)));
    }

    [Fact]
    public void A_view_narrowed_to_part_of_the_viewport_lets_through_only_what_shows_there()
    {
        var loop = TestLoop.Create();
        var camera = Camera(loop.ActiveScene);
        // The middle third of the picture, as a scope circle's square would be.
        var middle = ViewFrustum.Of(camera, 16f / 9f, new RectF(1f / 3f, 1f / 3f, 1f / 3f, 1f / 3f));
        Assert.True(middle.Intersects(UnitBox, Matrix4x4.CreateTranslation(0, 0, 10)));
        // In the whole view, but left of the middle third (which reaches 3.42 to the side at 10 ahead).
        Assert.False(middle.Intersects(UnitBox, Matrix4x4.CreateTranslation(-6f, 0, 10)));
        Assert.True(ViewFrustum.Of(camera, 16f / 9f).Intersects(UnitBox, Matrix4x4.CreateTranslation(-6f, 0, 10)));
        // A lower-left quarter keeps the lower left and drops the upper right.
        var quarter = ViewFrustum.Of(camera, 16f / 9f, new RectF(0f, 0f, 0.5f, 0.5f));
        Assert.True(quarter.Intersects(UnitBox, Matrix4x4.CreateTranslation(-5f, -3f, 10)));
        Assert.False(quarter.Intersects(UnitBox, Matrix4x4.CreateTranslation(5f, 3f, 10)));
    }
}
