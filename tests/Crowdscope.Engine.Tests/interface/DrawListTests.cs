/*
 * Checks the flat list of widgets that UiWorld builds from a scene: which widgets enter it, in
 * what order, and with which rectangle, masks and scale. Each test builds a small hierarchy
 * through the fixture and calls UiWorld.Of for the result. A test that changes the hierarchy
 * afterwards calls it again and compares the new list.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class DrawListTests
{
    private static string[] Names(UiWorld world) => world.Items.Select(i => i.GameObject.Name).ToArray();

    [Fact]
    public void Widgets_are_listed_parents_before_children_and_siblings_in_order()
    {
        var ui = new UiFixture();
        var background = ui.Image("Background", 0, 0, 1280, 720);
        var panel = ui.Image("Panel", 0, 0, 500, 500);
        ui.Image("Icon", 0, 0, 50, 50, panel.GameObject);
        ui.Box("Label", 0, 0, 50, 50, panel.GameObject).AddComponent<UiText>();
        ui.Image("Frame", 0, 0, 100, 100);
        // Tick is created last but belongs to Background, so it is listed right after it and
        // before Panel. The order follows the tree and not the time of creation.
        ui.Image("Tick", 0, 0, 10, 10, background.GameObject);

        Assert.Equal(new[] { "Background", "Tick", "Panel", "Icon", "Label", "Frame" }, Names(UiWorld.Of(ui.Scene)));

        // Moving the panel takes its icon and label along, so all three now come after Frame.
        panel.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "Background", "Tick", "Frame", "Panel", "Icon", "Label" }, Names(UiWorld.Of(ui.Scene)));
    }

    [Fact]
    public void Only_enabled_widgets_on_active_objects_under_an_enabled_canvas_are_listed()
    {
        var ui = new UiFixture();
        var hidden = ui.Image("Hidden", 0, 0, 10, 10);
        ui.Image("Child", 0, 0, 10, 10, hidden.GameObject);
        var off = ui.Image("Off", 0, 0, 10, 10);
        ui.Image("Shown", 0, 0, 10, 10);
        ui.Scene.CreateObject("Loose").AddComponent<UiImage>(); // no canvas above it
        // Switching off the object also drops Child, which is itself still active, whereas
        // disabling a component as below affects that one widget.
        hidden.GameObject.SetActive(false);
        off.Enabled = false;

        Assert.Equal(new[] { "Shown" }, Names(UiWorld.Of(ui.Scene)));
        ui.Canvas.Enabled = false;
        Assert.Empty(UiWorld.Of(ui.Scene).Items);
    }

    [Fact]
    public void Canvases_are_drawn_by_sort_order_then_hierarchy()
    {
        var ui = new UiFixture();
        ui.Image("Hud", 0, 0, 10, 10);
        var overlay = ui.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        // Overlay is created after the first canvas but moves in front of it in the list through
        // the lower order, so it is drawn first and lies underneath. Third sets no order and
        // follows Hud by its place in the hierarchy.
        overlay.SortOrder = -1;
        ui.Image("Below", 0, 0, 10, 10, overlay.GameObject);
        var third = ui.Scene.CreateObject("Third").AddComponent<Canvas>();
        ui.Image("After", 0, 0, 10, 10, third.GameObject);

        Assert.Equal(new[] { "Below", "Hud", "After" }, Names(UiWorld.Of(ui.Scene)));
    }

    [Fact]
    public void Each_item_carries_its_screen_rect_and_the_chain_of_masks_above_it()
    {
        var ui = new UiFixture();
        var outer = ui.Image("Outer", 100, 100, 400, 400);
        outer.GameObject.AddComponent<UiMask>().ShowMaskGraphic = false;
        var inner = ui.Image("Inner", 50, 50, 200, 200, outer.GameObject);
        inner.GameObject.AddComponent<UiMask>().Shape = MaskShape.Circle;
        ui.Box("View", 0, 0, 1000, 1000, inner.GameObject).AddComponent<UiRawImage>();

        var items = UiWorld.Of(ui.Scene).Items;

        Assert.False(items[0].Visible); // the mask's own graphic is hidden
        Assert.Empty(items[0].Clip);
        // A mask cuts what is below it, not its own graphic, so Inner carries the clip of Outer
        // alone.
        Assert.Equal(new[] { new MaskClip(new RectF(100, 100, 400, 400), MaskShape.Rect) }, items[1].Clip);
        var view = items[2];
        // Positions add up along the parents: 100 + 50 + 0 = 150. The rectangle keeps its full
        // size of 1000 although the masks cut most of it.
        Assert.Equal(new RectF(150, 150, 1000, 1000), view.Rect);
        Assert.Equal(
            new[] { new MaskClip(new RectF(100, 100, 400, 400), MaskShape.Rect), new MaskClip(new RectF(150, 150, 200, 200), MaskShape.Circle) },
            view.Clip);
        // Outer covers 100 to 500 and Inner 150 to 350 on both axes, so their overlap is the
        // square of Inner.
        Assert.Equal(new RectF(150, 150, 200, 200), view.ClipBounds);
    }

    [Fact]
    public void Items_carry_the_pixels_per_unit_for_font_sizes()
    {
        var ui = new UiFixture(1920, 1080);
        ui.Canvas.ScaleWithScreen(1280, 720);
        var label = ui.Box("Label", 0, 0, 300, 50).AddComponent<UiText>();
        label.GameObject.Transform.LocalScale = new Vector3(2, 2, 1);

        // The canvas scales by 1920 / 1280 = 1.5 and the label by 2, giving 3 pixels per unit.
        Assert.Equal(new Vector2(3f), UiWorld.Of(ui.Scene).Find(label)!.Value.UnitScale);
    }
}
