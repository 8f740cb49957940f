/*
 * Checks the sniper rig of the played scene: which layers its five cameras draw, their order and
 * starting state, the main camera's place, and the rifle and laser gun. The rig is loaded once and
 * only read. Masks is the table of expected layers and Watched the list they are tested against,
 * so the two have to be kept in step.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class RigTests
{
    /// <summary>
    /// A layer missing from this list is not checked for any camera, even if a row of Masks names
    /// it.
    /// </summary>
    private static readonly int[] Watched = [Layers.Default, Layers.IgnoreRaycast, Layers.ItemVision, Layers.Crowd, Layers.ColorVision, Layers.AlienVision, Layers.TattooVision, Layers.Foliage, Layers.Ground];

    private static readonly Lazy<GameObject> Rig = new(() => GameContent.Play().ActiveScene.Find("SniperRig")!);

    /// <summary>Which of the game's layers each camera draws.</summary>
    public static TheoryData<string, int[]> Masks => new()
    {
        { RigBuilder.MainCameraName, [Layers.Default, Layers.IgnoreRaycast, Layers.Crowd, Layers.Foliage, Layers.Ground] },
        { RigBuilder.ItemScopeName, [Layers.Default, Layers.IgnoreRaycast, Layers.ItemVision, Layers.Ground] },
        { RigBuilder.AlienScopeName, [Layers.Default, Layers.IgnoreRaycast, Layers.Crowd, Layers.AlienVision, Layers.Ground] },
        { RigBuilder.ColorScopeName, [Layers.Default, Layers.IgnoreRaycast, Layers.Crowd, Layers.ColorVision, Layers.Ground] },
        { RigBuilder.TattooScopeName, [Layers.Default, Layers.IgnoreRaycast, Layers.TattooVision, Layers.Ground] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Each_camera_draws_exactly_its_layers(string camera, int[] drawn)
    {
        var c = Rig.Value.Transform.Find(camera)!.GameObject.GetComponent<Camera>()!;
        // Comparing the two booleans catches both faults: a camera that misses a layer it should
        // draw and one that draws a layer it should not.
        foreach (var layer in Watched)
            Assert.True(c.DrawsLayer(layer) == drawn.Contains(layer), $"{camera} {(c.DrawsLayer(layer) ? "draws" : "misses")} layer {layer}");
    }

    [Fact]
    public void The_vision_cameras_come_after_every_other_camera_and_start_switched_off()
    {
        // The names come out in hierarchy order, and objects without a camera are dropped as nulls
        // by OfType. The comparison with the full list therefore also fails on an additional
        // camera.
        var cameras = Rig.Value.SelfAndDescendants().Select(o => o.GetComponent<Camera>()).OfType<Camera>().Select(c => c.GameObject.Name).ToList();
        Assert.Equal([RigBuilder.MainCameraName, RigBuilder.ItemScopeName, RigBuilder.AlienScopeName, RigBuilder.ColorScopeName, RigBuilder.TattooScopeName], cameras);
        var main = Rig.Value.Transform.Find(RigBuilder.MainCameraName)!;
        Assert.True(main.GameObject.ActiveSelf && main.GameObject.GetComponent<Camera>()!.IsMain);
        foreach (var name in cameras.Skip(1))
        {
            var vision = Rig.Value.Transform.Find(name)!;
            Assert.False(vision.GameObject.ActiveSelf);
            var camera = vision.GameObject.GetComponent<Camera>()!;
            // The pattern fails on a missing texture as well as on one that does not follow the
            // screen size.
            Assert.True(camera.TargetTexture is { MatchScreen: true });
            // The vision cameras share the main camera's local position, so that switching one on
            // shows the scene from the same spot.
            Assert.Equal(main.LocalPosition, vision.LocalPosition);
        }
    }

    [Fact]
    public void The_main_camera_sits_above_and_behind_the_rig()
    {
        var main = Rig.Value.Transform.Find(RigBuilder.MainCameraName)!;
        // Other tests work out the eye through PostAim without using the rig, so the real camera
        // has to sit at the offset PostAim declares for their results to hold.
        Assert.Equal(PostAim.CameraOffset, main.LocalPosition);
        Assert.Equal(10f, main.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void The_rig_carries_a_rifle_that_reloads_and_a_laser_gun_with_beam_and_flashes()
    {
        var rifle = Rig.Value.Transform.FindDeep("Rifle")!;
        // A missing parameter gives null here, which differs from Trigger, so it fails the
        // comparison without a separate check.
        Assert.Equal(AnimatorParameterKind.Trigger, rifle.GameObject.GetComponent<Animator>()!.Controller!.FindParameter("Reload")?.Kind);
        Assert.NotNull(rifle.GameObject.GetComponent<SkinnedMeshRenderer>());
        var gun = Rig.Value.Transform.Find("LaserGun")!;
        Assert.NotNull(gun.Find("LaserBeam")!.GameObject.GetComponent<LineRenderer>());
        Assert.NotNull(gun.Find("LaserMuzzleFX"));
        Assert.NotNull(Rig.Value.Transform.Find("LaserHitFX"));
        // The row for each camera in Masks includes IgnoreRaycast, so weapons on this layer stay
        // in the picture whichever vision is on.
        Assert.All(new[] { rifle, gun }, t => Assert.Equal(Layers.IgnoreRaycast, t.GameObject.Layer));
    }
}
