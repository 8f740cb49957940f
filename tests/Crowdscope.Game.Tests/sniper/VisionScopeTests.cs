/*
 * Checks which camera feeds the rifle's scope picture and how that picture stays in line with the
 * main view. SetLevelScope switches on the camera of the first vision in the level's list, then
 * selects the last active camera under the rig; from then on each frame copies the main camera's
 * pose and field of view to it. The remaining tests cover the frame and mask around the picture,
 * its render texture and its layout as the window changes size. Anything start-up must see is set
 * through SniperWorld's configure callback, because start-up has already run when the constructor
 * returns.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

[Collection(RifleCollection.Name)]
public class VisionScopeTests
{
    /// <summary>
    /// Each row pairs a level's scopes with the camera expected to be on, null meaning none. Order
    /// decides: Alien before Item gives the alien camera, while None and Head have no camera and
    /// are passed over until Tattoo is reached.
    /// </summary>
    public static TheoryData<ScopeType[], string?> Choices => new()
    {
        { [ScopeType.Alien, ScopeType.Item], RigBuilder.AlienScopeName },
        { [ScopeType.None, ScopeType.Head, ScopeType.Tattoo], RigBuilder.TattooScopeName },
        { [ScopeType.Color], RigBuilder.ColorScopeName },
        { [ScopeType.None], null },
        { [ScopeType.Invisible], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_first_vision_of_the_level_switches_its_camera_on_and_that_camera_is_selected(ScopeType[] scopes, string? vision)
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        // Starts from a level with the item camera on, so the second call also has to switch that
        // one off.
        sniper.SetLevelScope([ScopeType.Item]);
        sniper.SetLevelScope(scopes);

        var on = new[] { sniper.m_itemScope!, sniper.m_alienScope!, sniper.m_colorScope!, sniper.m_tattooScope! }.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name);
        Assert.Equal(vision is null ? [] : [vision], on);
        // Without a vision the last active camera is the main one, which then follows itself.
        Assert.Equal(vision ?? RigBuilder.MainCameraName, sniper.m_scopeCam!.GameObject.Name);
        world.Loop.Step();
        // Copying the main camera's pose onto itself must leave it in place; a drift would show
        // after this step.
        Assert.Equal(PostAim.CameraOffset, world.Main.Transform.LocalPosition);
    }

    [Fact]
    public void An_active_camera_after_the_vision_cameras_is_selected_instead()
    {
        using var world = new SniperWorld();
        // Created as a child of the rig after the vision cameras, so it comes last when the
        // cameras are searched. The item camera stays on all the same; only the selection changes.
        var extra = world.Scene.CreateObject("ExtraCamera", world.Rig);
        var camera = extra.AddComponent<Camera>();
        world.Sniper.SetLevelScope([ScopeType.Item]);
        Assert.Same(camera, world.Sniper.m_scopeCam);
        Assert.True(world.Sniper.m_itemScope!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Runs the same world in two stages: a frame with no scope set, where the vision camera must
    /// keep its own pose, then a frame after SetLevelScope, where it must match.
    /// </summary>
    [Fact]
    public void Until_a_scope_is_set_nothing_follows_and_then_the_vision_camera_copies_the_main_pose_and_field_of_view_every_frame()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        var vision = sniper.m_itemScope!;
        var before = vision.Transform.LocalRotation;
        world.Rig.Rotation = EulerMath.FromEuler(15f, 40f, 0f);
        world.Main.Transform.LocalRotation = EulerMath.FromEuler(12f, 3f, 0f);
        // 17 is neither the resting 60 nor the zoomed 12, so the vision camera can only get it by
        // copying.
        world.Main.FieldOfView = 17f;
        world.Loop.Step();
        Assert.Equal(before, vision.Transform.LocalRotation);
        Assert.Equal(60f, vision.FieldOfView);
        Assert.Null(sniper.m_scopeCam);

        sniper.SetLevelScope([ScopeType.Item]);
        world.Loop.Step();
        // World poses are worked out through parent transforms in floating point, so position and
        // rotation are compared with a small tolerance.
        Assert.True(Vector3.Distance(world.Main.Transform.Position, vision.Transform.Position) < 1e-4f);
        // The dot product of two unit quaternions is 1 when they are equal.
        Assert.True(Quaternion.Dot(world.Main.Transform.Rotation, vision.Transform.Rotation) > 0.99999f);
        Assert.Equal(17f, vision.FieldOfView);
    }

    [Fact]
    public void A_scope_change_puts_both_cameras_back_behind_the_rig_and_gives_the_frame_the_shooting_picture()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetLevelScope([ScopeType.Item]);
        // Moves the cameras away and clears the sprite, so values left from the first call cannot
        // pass the checks below.
        world.Main.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        sniper.m_itemScope!.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        sniper.m_scopeImgUI!.Sprite = null;

        sniper.SetLevelScope([ScopeType.Tattoo]);

        Assert.Equal(new Vector3(0f, 2f, -5f), world.Main.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, -5f), sniper.m_tattooScope!.Transform.LocalPosition);
        Assert.Same(sniper.m_scopeImgShootSprite, sniper.m_scopeImgUI.Sprite);
    }

    /// <summary>
    /// The two scenarios share the frame sizes and the scan picture and differ in the camera: first
    /// person puts it at the rig's origin, the killer scenario keeps the usual offset.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_scan_scenarios_use_the_scan_frame_sizes_and_the_first_person_one_moves_the_cameras_to_the_rig(bool fps, bool killer)
    {
        using var world = new SniperWorld(configure: s =>
        {
            s.m_isFpsScenario = fps;
            s.m_isKillerScenario = killer;
        });
        var sniper = world.Sniper;
        sniper.SetLevelScope([ScopeType.Alien]);
        // The one-argument Vector2 fills both components, so this means 400 by 400, and 300 by 300
        // for the frame.
        Assert.Equal(new Vector2(400f), sniper.m_scopeImgMask!.GetComponent<UiRect>()!.SizeDelta);
        Assert.Equal(new Vector2(300f), sniper.m_scopeImgUI!.GetComponent<UiRect>()!.SizeDelta);
        Assert.Same(sniper.m_scopeImgScanSprite, sniper.m_scopeImgUI.Sprite);
        Assert.Equal(fps ? Vector3.Zero : PostAim.CameraOffset, world.Main.Transform.LocalPosition);

        // Neither scenario fires a shot; a release still zooms back out.
        var shots = 0;
        sniper.OnShootBtnRelease += () => shots++;
        sniper.OnHold();
        world.Seconds(0.1f);
        sniper.OnHoldUp();
        // Outlasts the second the scope stays up after a release, so the zoom-out is over when the
        // field of view is read.
        world.Seconds(1.3f);
        Assert.Equal(0, shots);
        Assert.Equal(60f, world.Main.FieldOfView);
    }

    [Fact]
    public void The_scope_view_sits_under_the_mask_covering_the_screen_and_its_texture_follows_the_window_size()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        var raw = sniper.m_scopeImgRaw!;
        // Start-up moves the view under the mask.
        Assert.Same(sniper.m_scopeImgMask!.Transform, raw.Transform.Parent);
        var rect = raw.GetComponent<UiRect>()!.ComputeScreenRect(world.Loop.Screen);
        // Being a child of the small mask must not shrink the view: it still measures the whole
        // 1280 by 720 screen.
        Assert.Equal(new Vector2(1280f, 720f), rect.Size);
        // The camera draws into the very texture the view shows, so resizing has to keep the two
        // together.
        Assert.Same(raw.RenderTexture, sniper.m_itemScope!.TargetTexture);

        world.Loop.Screen.Width = 1920;
        world.Loop.Screen.Height = 1080;
        // The new size is picked up in a frame, not when the properties are set.
        world.Loop.Step();
        Assert.Equal((1920, 1080), (raw.RenderTexture!.Width, raw.RenderTexture.Height));
        Assert.Equal(new Vector2(1920f, 1080f), raw.GetComponent<UiRect>()!.ComputeScreenRect(world.Loop.Screen).Size);
    }

    /// <summary>Where the scope view sits before start-up: as the content generator lays it, or stretched over a full-screen panel.</summary>
    public static TheoryData<string> ScopeViewLayouts => new() { "over the canvas", "over a full-screen panel" };

    [Theory]
    [MemberData(nameof(ScopeViewLayouts))]
    public void The_scope_view_stays_over_the_main_view_whatever_sizes_the_window_takes_during_the_level(string layout)
    {
        // The panel has to be in place before start-up, which takes the view from wherever it then
        // sits and puts it under the mask.
        using var world = new SniperWorld(configure: s =>
        {
            if (layout == "over a full-screen panel")
                UnderFullScreenPanel(s.m_scopeImgRaw!.GetComponent<UiRect>()!);
        });
        var sniper = world.Sniper;
        sniper.SetLevelScope([ScopeType.Item]);
        var screen = world.Loop.Screen;
        // Larger, smaller, another shape, and back: a drag of the window's corner, F11 twice.
        foreach (var (width, height) in new[] { (1920, 1080), (900, 700), (1024, 1280), (1280, 720) })
        {
            (screen.Width, screen.Height) = (width, height);
            world.Loop.Step();
            var view = sniper.m_scopeImgRaw!.GetComponent<UiRect>()!.ComputeScreenRect(screen);
            Assert.Equal(new RectF(0f, 0f, width, height), view);
            // A spot in front of the rifle: where the main view shows it, the scope view shows the vision camera's image of it.
            var spot = world.Main.Transform.Position + world.Main.Transform.Forward * 30f + new Vector3(3f, -1f, 0f);
            var main = world.Main.WorldToScreenPoint(spot);
            var vision = sniper.m_scopeCam!.WorldToViewportPoint(spot);
            // Viewport coordinates run from 0 to 1 across the picture, so at 1920 wide an X of 0.5
            // becomes pixel 960, which can be compared with the main camera's screen point.
            var shown = view.Min + new Vector2(vision.X, vision.Y) * view.Size;
            Assert.True(Vector2.Distance(new Vector2(main.X, main.Y), shown) < 0.5f, $"{layout} at {width}x{height}: the main view shows the spot at {main}, the scope at {shown}");
        }
    }

    /// <summary>Puts the element, stretched, under a panel that is stretched over the whole canvas and laid out against its parent.</summary>
    private static void UnderFullScreenPanel(UiRect element)
    {
        // Read before the element is moved, since its parent is then the panel and no longer the
        // canvas.
        var canvas = element.Transform.Parent!;
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas, false);
        panel.AddComponent<UiRect>().Stretch();
        element.Transform.SetParent(panel.Transform, false);
        // Makes the element measure itself against the panel, the case this layout is meant to
        // cover.
        element.LayoutSpace = UiLayoutSpace.Parent;
        element.Stretch();
    }

    /// <summary>
    /// Start-up fails inside the world's first step, where the loop logs the error, so the
    /// constructor still returns a world to inspect.
    /// </summary>
    [Fact]
    public void A_scope_view_without_a_render_texture_fails_start_up_there_with_an_error_and_stays_where_it_is()
    {
        using var world = new SniperWorld(configure: s => s.m_scopeImgRaw!.RenderTexture = null);
        var sniper = world.Sniper;
        Assert.Contains(world.Loop.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("render texture", StringComparison.Ordinal));
        Assert.NotSame(sniper.m_scopeImgMask!.Transform, sniper.m_scopeImgRaw!.Transform.Parent);
        // No rotate speed is stored in this world, so 2.5 is the value the rifle has without one.
        Assert.Equal(2.5f, sniper.m_rotateSpeed);
    }
}
