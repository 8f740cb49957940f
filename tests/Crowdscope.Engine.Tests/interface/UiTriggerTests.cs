/*
 * Checks how pointer events reach operations that are wired by method name through UiCall, and
 * handlers that are added in code. A test puts a Relay and a UiTrigger or UiButton on an element,
 * queues pointer events through UiFixture, and lets a loop step route them. Relay writes each call
 * it receives into Calls, so comparing that list checks which operations ran, with what argument
 * and in what order. One test raises a UiPointerEvent directly, without a loop.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class UiTriggerTests
{
    /// <summary>A receiver with the kinds of entry points scene data wires by name.</summary>
    private sealed class Relay : Component
    {
        /// <summary>
        /// Belongs to one component instance, which is how the template test tells a call on the
        /// copy from a call on the template.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void HoldDown(PointerEventData e) => Calls.Add($"HoldDown {e.Position}");

        /// <summary>
        /// The method names are repeated as text in the UiCall entries of the tests, so renaming
        /// one here breaks the wiring without a compile error.
        /// </summary>
        public void HoldUp(PointerEventData e) => Calls.Add("HoldUp");

        public void OnDrag(PointerEventData e) => Calls.Add($"OnDrag {e.Delta}");

        public void BroderRightBtnHold() => Calls.Add("BroderRightBtnHold");

        public void Choose(int index) => Calls.Add($"Choose {index}");
    }

    [Fact]
    public void Triggers_call_operations_by_name_on_press_drag_and_release()
    {
        var ui = new UiFixture();
        var area = ui.Image("AimArea", 0, 0, 1280, 720).GameObject;
        var relay = area.AddComponent<Relay>();
        var trigger = area.AddComponent<UiTrigger>();
        // The three calls find their target in different ways: by a component instance, by an
        // object with a component type name, and by an object with only a method name.
        trigger.PointerDown.Calls.Add(new UiCall(relay, "HoldDown"));
        trigger.Drag.Calls.Add(new UiCall { TargetObject = area, ComponentType = "Relay", Method = "OnDrag" });
        trigger.PointerUp.Calls.Add(new UiCall { TargetObject = area, Method = "HoldUp" });

        ui.Press(10, 10);
        ui.MoveTo(14, 13);
        ui.Release(14, 13);
        // Press, move and release were all queued first, so one step has to route them in order.
        // The drag delta is (14, 13) - (10, 10) = (4, 3).
        ui.Step();

        Assert.Equal(new[] { "HoldDown <10, 10>", "OnDrag <4, 3>", "HoldUp" }, relay.Calls);
    }

    [Fact]
    public void Parameterless_and_constant_argument_operations_can_be_wired()
    {
        var ui = new UiFixture();
        var border = ui.Image("RightBorder", 1180, 0, 100, 720).GameObject;
        var relay = border.AddComponent<Relay>();
        var trigger = border.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(relay, "BroderRightBtnHold"));
        var button = ui.Button("Vision", 0, 0, 100, 100);
        // The argument is stored as text and has to be converted to the int that Choose takes.
        button.OnClick.Calls.Add(new UiCall(relay, "Choose", "2"));

        // X 1200 lies within the border, which spans 1180 to 1280; the second tap lies within the
        // button's 100 x 100 square.
        ui.Tap(1200, 300);
        ui.Tap(50, 50);

        Assert.Equal(new[] { "BroderRightBtnHold", "Choose 2" }, relay.Calls);
    }

    [Theory]
    [InlineData("NoSuchOperation", null)]
    [InlineData("Choose", "not a number")]
    public void A_call_that_cannot_be_made_is_skipped_with_one_warning(string method, string? argument)
    {
        var ui = new UiFixture();
        var obj = ui.Image("Btn", 0, 0, 100, 100).GameObject;
        var relay = obj.AddComponent<Relay>();
        var trigger = obj.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(relay, method, argument));
        // Added after the bad call to show that a failure does not stop the calls behind it.
        trigger.PointerDown.Calls.Add(new UiCall(relay, "BroderRightBtnHold"));

        ui.Tap(50, 50);
        ui.Tap(50, 50);

        Assert.Equal(new[] { "BroderRightBtnHold", "BroderRightBtnHold" }, relay.Calls);
        // The bad call is tried on both taps but may warn only once.
        Assert.Single(ui.Loop.Log.Lines(LogLevel.Warning), l => l.Contains(method));
    }

    [Fact]
    public void A_trigger_on_a_child_keeps_the_events_from_its_parent()
    {
        var ui = new UiFixture();
        var parent = ui.Image("Parent", 0, 0, 400, 400).GameObject;
        var parentTrigger = parent.AddComponent<UiTrigger>();
        var child = ui.Image("Child", 0, 0, 100, 100, parent).GameObject;
        var childTrigger = child.AddComponent<UiTrigger>();
        var seen = new List<string>();
        parentTrigger.PointerDown.AddListener(_ => seen.Add("parent"));
        childTrigger.PointerDown.AddListener(_ => seen.Add("child"));

        // (50, 50) lies inside both elements and only the child may hear it. (300, 300) lies
        // outside the child, which proves that the parent's trigger does work.
        ui.Tap(50, 50);
        ui.Tap(300, 300);

        Assert.Equal(new[] { "child", "parent" }, seen);
    }

    [Fact]
    public void A_raise_reaches_the_handlers_present_when_it_began()
    {
        var e = new UiPointerEvent();
        var seen = new List<string>();
        var added = false;
        e.AddListener(_ =>
        {
            seen.Add("first");
            // The flag limits the late handler to one registration, so the second raise yields
            // exactly one "late".
            if (!added)
                e.AddListener(_ => seen.Add("late"));
            added = true;
        });

        e.Invoke(new PointerEventData());
        Assert.Equal(new[] { "first" }, seen);
        e.Invoke(new PointerEventData());
        Assert.Equal(new[] { "first", "first", "late" }, seen);
    }

    [Fact]
    public void A_template_copy_calls_its_own_components_and_not_the_templates_handlers()
    {
        var ui = new UiFixture();
        var template = new GameObject("Entry");
        template.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100));
        template.AddComponent<UiImage>();
        var relay = template.AddComponent<Relay>();
        var button = template.AddComponent<UiButton>();
        button.OnClick.Calls.Add(new UiCall(relay, "BroderRightBtnHold"));
        var codeHandlerRuns = 0;
        button.OnClick.AddListener(() => codeHandlerRuns++);

        // The wired call has to be pointed at the copy's own Relay, while the handler added in
        // code is not carried over. That is why ListenerCount is 0 on the copy even though its
        // click still makes the wired call.
        var copy = ui.Scene.Instantiate(template, ui.Canvas.Transform);
        ui.Tap(50, 50);

        Assert.Equal(new[] { "BroderRightBtnHold" }, copy.GetComponent<Relay>()!.Calls);
        Assert.Empty(relay.Calls);
        Assert.Equal(0, codeHandlerRuns);
        Assert.Equal(0, copy.GetComponent<UiButton>()!.OnClick.ListenerCount);
    }
}
