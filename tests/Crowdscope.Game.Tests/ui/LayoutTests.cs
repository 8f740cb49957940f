using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>
/// Every screen of the level interface, laid out at a window size: nothing leaves the window,
/// no element overlaps another, and the heads-up elements keep clear of the rifle's controls.
/// Elements that stretch over their parent are layers (a picture in its frame, a screen's dim);
/// the check compares the elements placed side by side. Text is measured with the interface's
/// real font.
/// </summary>
public class LayoutTests
{
    /// <summary>Window shapes a desktop player may give the game: 16:9, 4:3, 16:10, 21:9, 4K and portrait.</summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 960, 540 }, { 800, 600 }, { 1024, 768 }, { 1440, 900 },
        { 2560, 1080 }, { 3840, 2160 }, { 1080, 1920 }, { 800, 1000 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window_without_overlaps(int width, int height)
    {
        // Index 3 unlocks the last scope, so no vision button is drawn locked.
        using var world = new InterfaceWorld(s => s.UnlockedScopesIndex = 3, width, height);
        FillChecklist(world);
        AssertClean(world, "hud");
        foreach (var (name, open) in Screens(world))
        {
            open(true);
            world.Loop.Step();
            AssertClean(world, name);
            // No frame is run after closing; the step that follows the next opening lays out both
            // changes.
            open(false);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_scope_card_can_be_chosen(int width, int height)
    {
        using var world = new InterfaceWorld(s => s.UnlockedScopesIndex = 3, width, height);
        world.Click(world.UI.m_scopesBtn);
        var cards = new[] { world.UI.m_tattooVisionBtn, world.UI.m_colorVisionBtn, world.UI.m_alienVisionBtn, world.UI.m_itemVisionBtn };
        foreach (var (card, index) in cards.Select((c, i) => (c!, 3 - i)))
        {
            var rect = InterfaceWorld.RectOf(card);
            Assert.True(rect.X >= 0 && rect.XMax <= width && rect.Y >= 0 && rect.YMax <= height, $"{card.GameObject.Name} at {rect} is not wholly in the {width}x{height} window");
            world.Click(card.Btn);
            Assert.Equal(index, world.Stores.SelectedScopesIndex);
        }
    }

    [Fact]
    public void The_layout_follows_a_resize_of_the_window()
    {
        using var world = new InterfaceWorld();
        FillChecklist(world);
        world.Loop.Screen.Width = 1920;
        world.Loop.Screen.Height = 1080;
        world.Loop.Step();
        AssertClean(world, "hud after a resize");
        var settings = InterfaceWorld.RectOf(world.UI.m_settingBtn!);
        // The 20 unit margin grows with the window: 1080 / 720 = 1.5, so it is 30 pixels and the
        // button ends at 1890 by 1050.
        Assert.Equal(1920 - 20 * 1.5f, settings.XMax, 1);
        Assert.Equal(1080 - 20 * 1.5f, settings.YMax, 1);
    }

    /// <summary>
    /// Pairs a name for the failure message with a switch for the screen. The switches set the
    /// panels directly, so no result delay runs and no prize is paid. Each must undo with false
    /// what it did with true, because the next screen is checked in the same world.
    /// </summary>
    private static IEnumerable<(string, Action<bool>)> Screens(InterfaceWorld world)
    {
        var ui = world.UI;
        yield return ("settings", on => ui.m_settingPanel!.SetActive(on));
        yield return ("scopes", on => ui.m_scopesPanel!.SetActive(on));
        yield return ("win", on => ui.m_winPanel!.SetActive(on));
        yield return ("win with the get button", on =>
        {
            // Get and next are shown in turn, never together, so switching one on hides the other;
            // false brings the next button back.
            ui.m_winPanel!.SetActive(on);
            ui.m_winGetBtn!.GameObject.SetActive(on);
            ui.m_winNextBtn!.GameObject.SetActive(!on);
        }
        );
        yield return ("lose", on => ui.m_losePanel!.SetActive(on));
        yield return ("loading", on => ui.ActiveLoadingSceneImg(on));
    }

    /// <summary>Five checklist entries (the most a level asks for), one a colour clue with its name.</summary>
    private static void FillChecklist(InterfaceWorld world)
    {
        var crowd = world.Scene.CreateObject("Crowd");
        // The items only carry data for AddTarget, so their parent stays inactive.
        crowd.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            var item = world.Scene.CreateObject("Clue", crowd.Transform).AddComponent<Item>();
            item._UniqueName = "clue" + i;
            item._ScopeType = i == 0 ? ScopeType.Color : ScopeType.Item;
            item._ColorItemType = ColorItemType.Hat;
            item._IconColor = i == 0 ? new Color32(40, 196, 222, 255) : default;
            world.UI.AddTarget(item);
        }

        // Shows a mission text as well, so that it takes part in the checks.
        world.UI.SetMissionsText(ScopeType.Color);
        world.Loop.Step();
    }

    private static void AssertClean(InterfaceWorld world, string screen)
    {
        var ui = world.UI;
        var window = new RectF(0, 0, world.Loop.Screen.Width, world.Loop.Screen.Height);
        foreach (var item in UiWorld.Of(world.Scene).Items)
        {
            var r = item.Rect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f,
                $"{screen}: {item.GameObject.Path} at {r} leaves the {window.Width}x{window.Height} window");
        }

        var tooSmall = new List<string>();
        foreach (var item in UiWorld.Of(world.Scene).Items.Where(i => i.Widget is UiText))
        {
            var text = (UiText)item.Widget;
            // Measured as the window draws it: the real font at the pixel size of the label.
            var size = InterfaceFont.Measure(text, text.FontSize * item.UnitScale.Y);
            if (size.X > item.Rect.Width + 0.5f || size.Y > item.Rect.Height + 0.5f)
                tooSmall.Add($"the text \"{text.Text}\" of {item.GameObject.Path} needs {size}, more than its {item.Rect.Width} x {item.Rect.Height}");
        }

        Assert.True(tooSmall.Count == 0, $"{screen}: " + string.Join("\n", tooSmall));

        CheckSiblings(ui.GameObject, screen);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void On_the_plaza_the_heads_up_elements_keep_clear_of_the_rifle_controls(int width, int height)
    {
        using var world = new InterfaceWorld(width: width, height: height, scene: GameContent.Library.LoadScene(ContentBuilder.LevelScene));
        FillChecklist(world);
        var rifle = world.Scene.Find(SniperInterfaceBuilder.RootName)!;
        // Used to leave out the aiming area, which is recognised by covering exactly this
        // rectangle.
        var window = new RectF(0, 0, width, height);
        // Every control of the rifle that takes presses, but the aiming area behind everything.
        var controls = rifle.GetComponentsInChildren<UiGraphic>(includeInactive: true)
            .Where(g => g.RaycastTarget && g.GameObject.Transform.Parent == rifle.Transform && g.GameObject.GetComponent<UiRect>() is { } r && Rect(r.GameObject) != window)
            .Select(g => g.GameObject)
            .ToList();
        // Guards the loop below: if the filter found no controls, there would be nothing to
        // compare and the test would pass without checking anything.
        Assert.True(controls.Count >= 4, string.Join(", ", controls.Select(c => c.Name)));
        foreach (var element in PlacedSiblings(world.UI.GameObject).Where(e => !IsScreen(e)))
        {
            foreach (var control in controls)
                Assert.False(InterfaceWorld.Overlap(Rect(element), Rect(control)), $"{element.Path} {Rect(element)} covers the rifle's {control.Name} {Rect(control)}");
        }

        // The interface is drawn over the rifle's controls, so its buttons take presses first.
        var settings = world.UI.m_settingBtn!;
        Assert.Same(settings.GameObject, UiWorld.Of(world.Scene).Raycast(InterfaceWorld.CenterOf(settings))?.GameObject);
    }

    /// <summary>Among the elements placed side by side under every object, no two share any area.</summary>
    private static void CheckSiblings(GameObject obj, string screen)
    {
        // Compares each pair once, then goes down into every active child, including the stretched
        // layers that PlacedSiblings leaves out, so their contents are compared among themselves
        // too.
        var placed = PlacedSiblings(obj).ToList();
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(InterfaceWorld.Overlap(Rect(placed[i]), Rect(placed[j])), $"{screen}: {placed[i].Path} {Rect(placed[i])} overlaps {placed[j].Path} {Rect(placed[j])}");
        }

        foreach (var child in obj.Transform.Children.Select(c => c.GameObject).Where(c => c.ActiveSelf))
            CheckSiblings(child, screen);
    }

    /// <summary>The active children pinned to a point, looking through stretched children that draw nothing themselves.</summary>
    private static IEnumerable<GameObject> PlacedSiblings(GameObject obj)
    {
        foreach (var child in obj.Transform.Children.Select(c => c.GameObject).Where(c => c.ActiveSelf && Draws(c)))
        {
            // Equal anchors mean a fixed point. A stretched child with a graphic is a layer and is
            // dropped; one without is only a group, so its placed children count as siblings of
            // the elements outside it. A button in such a group is therefore compared with a label
            // beside the group.
            var rect = child.GetComponent<UiRect>();
            if (rect is not null && rect.AnchorMin == rect.AnchorMax)
                yield return child;
            else if (child.GetComponent<UiGraphic>() is null)
            {
                foreach (var inner in PlacedSiblings(child))
                    yield return inner;
            }
        }
    }

    /// <summary>
    /// True when the image found by GetComponentInParent is another object that takes presses and
    /// is anchored from the left edge to the right, as the dim behind a screen is. Such elements
    /// are meant to cover the rifle's controls.
    /// </summary>
    private static bool IsScreen(GameObject obj) => obj.GetComponentInParent<UiImage>() is { RaycastTarget: true } dim && dim.GameObject.GetComponent<UiRect>() is { AnchorMin.X: 0, AnchorMax.X: 1 } && dim.GameObject != obj;

    /// <summary>
    /// Without this, an empty container would count as an obstacle although nothing of it is
    /// visible.
    /// </summary>
    private static bool Draws(GameObject obj) => obj.GetComponentsInChildren<UiGraphic>().Any();

    private static RectF Rect(GameObject obj) => obj.GetComponent<UiRect>()!.ComputeScreenRect();
}
