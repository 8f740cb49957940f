using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>Which bodies a camera draws in their lighter form: those that come out a few pixels tall.</summary>
public sealed class LighterBodiesTests
{
    /// <summary>A walker's bounds (0.6 by 1.8 by 0.4 m) this far along the view, as a camera of this field of view over 720 pixels sees them.</summary>
    [Theory]
    [InlineData("across the plaza", 30f, 60f, true)]
    [InlineData("far off", 120f, 60f, true)]
    [InlineData("a few steps away", 8f, 60f, false)]
    [InlineData("across the plaza through a zoomed scope", 30f, 15f, false)]
    [InlineData("far off through a zoomed scope", 120f, 15f, true)]
    [InlineData("behind the camera", -30f, 60f, false)]
    [InlineData("around the camera", 0.2f, 60f, false)]
    public void A_body_is_drawn_lighter_only_where_it_comes_out_small(string where, float depth, float fieldOfView, bool lighter)
    {
        var loop = new GameLoop(new LoopOptions());
        loop.LoadScene(new DelegateSceneSource("view", _ => { }));
        var camera = loop.ActiveScene.CreateObject("eye").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = new Vector3(2, 10, -5);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var centre = camera.Transform.Position + forward * depth;
        var bounds = new MeshBounds(centre - new Vector3(0.3f, 0.9f, 0.2f), centre + new Vector3(0.3f, 0.9f, 0.2f));

        Assert.True(lighter == FrameBuilder.IsSmall(bounds, camera.ViewMatrix(), FrameBuilder.PixelsAtUnitDepth(camera, 720)), where);
    }

    [Fact]
    public void The_size_rule_counts_the_pixels_of_the_target_the_camera_draws_into()
    {
        var loop = new GameLoop(new LoopOptions());
        loop.LoadScene(new DelegateSceneSource("view", _ => { }));
        var camera = loop.ActiveScene.CreateObject("eye").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // One metre at unit depth fills the half height over the tangent of half the field of view.
        Assert.Equal(360f / MathF.Tan(MathF.PI / 6f), FrameBuilder.PixelsAtUnitDepth(camera, 720), 3);
        Assert.Equal(2 * FrameBuilder.PixelsAtUnitDepth(camera, 540), FrameBuilder.PixelsAtUnitDepth(camera, 1080), 3);
    }
}
