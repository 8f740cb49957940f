/*
 * Checks the screen rectangles that UiRect works out from anchors, pivot, offsets, canvas scale,
 * local scale and layout groups. Each test takes a loop, scene and canvas from a new UiFixture,
 * then compares ComputeScreenRect or ScaleFor with numbers worked out by hand. Screen coordinates
 * start at the lower-left corner and Y grows upwards, so a larger Y is nearer the top. Apart from
 * the slide motion test, nothing steps the loop before a rectangle is read, so the results have to
 * follow from the current state of the elements and the window.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void Stretched_rect_keeps_its_margins_at_every_window_size(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var panel = ui.Scene.CreateObject("Panel", ui.Canvas.Transform).AddComponent<UiRect>();
        // Margins are taken off both sides: at 1280 x 720 the width is 1280 - (10 + 30) = 1240 and
        // the height 720 - (20 + 40) = 660, with the origin at (10, 20).
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        var rect = panel.ComputeScreenRect();

        Assert.Equal(new RectF(10, 20, width - 40, height - 60), rect);
    }

    [Fact]
    public void The_local_position_moves_an_element_and_its_children_so_a_slide_motion_moves_a_panel()
    {
        var ui = new UiFixture(1280, 720);
        // Matching by height against 360 gives 720 / 360 = 2 pixels a unit, so the panel's top
        // edge sits at 720 - 2 * 10 = 700 and its bottom at 600.
        ui.Canvas.ScaleWithScreen(640, 360, 1f);
        var panel = ui.Scene.CreateObject("Panel", ui.Canvas.Transform).AddComponent<UiRect>();
        panel.Place(new Vector2(1f, 1f), new Vector2(100, 50), new Vector2(-10, -10));
        var child = ui.Scene.CreateObject("Button", panel.Transform).AddComponent<UiRect>();
        // The child fills the panel, so its rectangle can move only if the panel's local position
        // is carried down to children.
        child.Stretch();
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("menu").AddBool("Hide").AddMotion(new SlideMotion { Offset = new Vector3(0, 80, 0), Duration = 0.2f });
        ui.Step();
        var shown = child.ComputeScreenRect();

        animator.SetBool("Hide", true);
        // Running 0.3 s outlasts the 0.2 s slide, so the rectangle is read at the end of the
        // motion. The bottom edge goes from 600 to 760, which is above the 720 high window.
        ui.Loop.RunSeconds(0.3);

        // 80 units up at 2 pixels a unit.
        Assert.Equal(shown.Y + 160f, child.ComputeScreenRect().Y, 2);
        Assert.True(child.ComputeScreenRect().Y > 720f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]
    public void Corner_anchored_button_stays_in_its_corner(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var button = ui.Scene.CreateObject("Settings", ui.Canvas.Transform).AddComponent<UiRect>();
        // The first argument serves as both anchor and pivot: (1, 1) ties the button's own
        // top-right corner to the parent's, and the offset of -16 pulls it inwards. At 1280 x 720
        // it spans X 1184 to 1264 and Y 644 to 704.
        button.Place(new Vector2(1, 1), new Vector2(80, 60), new Vector2(-16, -16));

        var rect = button.ComputeScreenRect();

        Assert.Equal(width - 16f, rect.XMax, 3);
        Assert.Equal(height - 16f, rect.YMax, 3);
        Assert.Equal(new Vector2(80, 60), rect.Size);
    }

    [Fact]
    public void A_layout_follows_a_resize_of_the_window()
    {
        var ui = new UiFixture();
        var bar = ui.Scene.CreateObject("Bar", ui.Canvas.Transform).AddComponent<UiRect>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // With anchors spread over the full width, a SizeDelta of 0 in X means as wide as the
        // parent; in Y the anchors coincide, so 100 is the height itself. The pivot at the top
        // makes the bar hang down: 720 - 100 = 620, then 1080 - 100 = 980.
        bar.SizeDelta = new Vector2(0, 100);

        Assert.Equal(new RectF(0, 620, 1280, 100), bar.ComputeScreenRect());
        ui.Loop.Screen.Width = 1920;
        ui.Loop.Screen.Height = 1080;
        Assert.Equal(new RectF(0, 980, 1920, 100), bar.ComputeScreenRect());
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_with_a_reference_resolution_scales_the_design_with_the_window(int width, int height, float scale)
    {
        var ui = new UiFixture(width, height);
        // Offsets are scaled as well as sizes. At 1920 x 1080 the scale is 1.5, so the button
        // measures 300 x 150, its right edge is at 1920 - 75 = 1845 and its bottom edge at 60.
        ui.Canvas.ScaleWithScreen(1280, 720);
        var button = ui.Scene.CreateObject("Shoot", ui.Canvas.Transform).AddComponent<UiRect>();
        button.Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-50, 40));

        var rect = button.ComputeScreenRect();

        Assert.Equal(new Vector2(200, 100) * scale, rect.Size);
        Assert.Equal(width - 50 * scale, rect.XMax, 3);
        Assert.Equal(40 * scale, rect.YMin, 3);
    }

    [Fact]
    public void Matching_height_scales_by_the_window_height_alone()
    {
        // Only the width differs from the 1280 x 720 reference, so the two ends of the match
        // setting give different answers: 720 / 720 = 1 by height and 2560 / 1280 = 2 by width.
        var ui = new UiFixture(2560, 720);
        ui.Canvas.ScaleWithScreen(1280, 720, matchWidthOrHeight: 1f);
        Assert.Equal(1f, ui.Canvas.ScaleFor(ui.Loop.Screen), 4);
        ui.Canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, ui.Canvas.ScaleFor(ui.Loop.Screen), 4);
    }

    [Fact]
    public void Local_scale_grows_the_element_and_its_children_about_the_pivot()
    {
        var ui = new UiFixture();
        var parent = ui.Box("Button", 100, 100, 200, 100);
        var icon = ui.Scene.CreateObject("Icon", parent.Transform).AddComponent<UiRect>();
        icon.Stretch(10, 10, 10, 10);
        // Box pins by the lower-left corner, so pivot and position are changed together to leave
        // the unscaled rectangle at (100, 100, 200, 100). Changing the pivot alone would shift the
        // element.
        parent.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        parent.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(200, 150); // pivot at the centre (200, 150)

        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        // Doubling about (200, 150) gives 400 x 200 from (0, 50). The icon's margin of 10 doubles
        // too, hence its origin at (20, 70) and its size of 360 x 160.
        Assert.Equal(new RectF(0, 50, 400, 200), parent.GetComponent<UiRect>()!.ComputeScreenRect());
        Assert.Equal(new RectF(20, 70, 360, 160), icon.ComputeScreenRect());
    }

    [Fact]
    public void Moving_a_full_screen_view_under_a_mask_keeps_it_on_screen_and_following_the_window()
    {
        var ui = new UiFixture();
        var mask = ui.Box("Mask", 490, 210, 300, 300);
        var view = ui.Scene.CreateObject("View", ui.Canvas.Transform).AddComponent<UiRect>();
        view.Stretch();

        // The mask is a fixed 300 x 300 box that does not grow with the window. Plain stretch
        // anchors against it would leave the view at its old size after the resize below, so the
        // kept placement has to go on depending on the window.
        view.SetParentKeepingPlacement(mask.Transform, ui.Loop.Screen);

        Assert.Equal(mask.Transform, view.Transform.Parent);
        Assert.Equal(new RectF(0, 0, 1280, 720), view.ComputeScreenRect());
        ui.Loop.Screen.Width = 1920;
        ui.Loop.Screen.Height = 1080;
        Assert.Equal(new RectF(0, 0, 1920, 1080), view.ComputeScreenRect());
    }

    [Fact]
    public void Moving_an_element_between_nested_parents_keeps_its_screen_rectangle()
    {
        var ui = new UiFixture();
        var a = ui.Box("A", 100, 100, 400, 400);
        var b = ui.Box("B", 600, 50, 300, 200);
        // Half scale makes one unit inside B half a pixel, so the move has to make up for scale as
        // well as position. The child starts at (120, 130) on screen, which is (-480, 80) pixels
        // from B's corner, or (-960, 160) in B's units.
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = ui.Box("Child", 20, 30, 50, 60, a);
        var before = child.GetComponent<UiRect>()!.ComputeScreenRect();

        child.GetComponent<UiRect>()!.SetParentKeepingPlacement(b.Transform, ui.Loop.Screen);

        var after = child.GetComponent<UiRect>()!.ComputeScreenRect();
        // Compared to three decimals, since converting through B's scale may round.
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(before.Width, after.Width, 3);
        Assert.Equal(before.Height, after.Height, 3);
    }

    [Fact]
    public void Layout_group_lines_up_active_children_and_closes_the_gap_of_an_inactive_one()
    {
        var ui = new UiFixture();
        var row = ui.Box("Checklist", 0, 600, 1280, 100);
        var group = row.AddComponent<UiLayoutGroup>();
        group.Spacing = 10;
        var entries = Enumerable.Range(0, 3).Select(i => ui.Box($"Entry{i}", 0, 0, 80, 80, row)).ToArray();

        var xs = entries.Select(e => e.GetComponent<UiRect>()!.ComputeScreenRect().X).ToArray();
        Assert.Equal(new[] { 510f, 600f, 690f }, xs); // a 260 wide row centred in 1280
        Assert.Equal(610f, entries[0].GetComponent<UiRect>()!.ComputeScreenRect().Y, 3);

        // Two entries take 80 + 10 + 80 = 170, so the row starts at (1280 - 170) / 2 = 555 and the
        // third entry moves up to 555 + 90 = 645.
        entries[1].SetActive(false);
        Assert.Equal(555f, entries[0].GetComponent<UiRect>()!.ComputeScreenRect().X, 3);
        Assert.Equal(645f, entries[2].GetComponent<UiRect>()!.ComputeScreenRect().X, 3);
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top()
    {
        var ui = new UiFixture();
        var column = ui.Box("Column", 0, 0, 200, 400);
        column.AddComponent<UiLayoutGroup>().Direction = UiLayoutDirection.Vertical;
        // Start means the top for a vertical group, although Y grows upwards: the first box sits
        // at 400 - 50 = 350 and the next at 300. Across the column the boxes are centred, (200 -
        // 100) / 2 = 50.
        column.GetComponent<UiLayoutGroup>()!.Alignment = UiLayoutAlignment.Start;
        var first = ui.Box("First", 0, 0, 100, 50, column);
        var second = ui.Box("Second", 0, 0, 100, 50, column);

        Assert.Equal(new RectF(50, 350, 100, 50), first.GetComponent<UiRect>()!.ComputeScreenRect());
        Assert.Equal(new RectF(50, 300, 100, 50), second.GetComponent<UiRect>()!.ComputeScreenRect());
    }
}
