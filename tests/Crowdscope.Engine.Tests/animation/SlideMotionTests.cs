/*
 * Slides a menu 500 units along Y and back, driven by a bool or a trigger named "Hide", and checks
 * where it ends up. Menu places the object at (10, 20, 0), away from the origin, so a slide that
 * overwrote the position instead of adding to it would show. The tests set a parameter, run the
 * loop past the slide's duration and compare local positions.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class SlideMotionTests
{
    private static readonly Vector3 Out = new(0f, 500f, 0f);

    private static (GameLoop Loop, Animator Animator) Menu(AnimatorController controller)
    {
        var loop = TestLoop.Create();
        var menu = loop.ActiveScene.CreateObject("menu");
        menu.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        var animator = menu.AddComponent<Animator>();
        animator.Controller = controller;
        return (loop, animator);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_bool_holds_the_object_out_of_view_and_brings_it_back()
    {
        var (loop, a) = Menu(new AnimatorController("menu").AddBool("Hide")
            .AddMotion(new SlideMotion { Offset = Out, Duration = 0.3f }));
        loop.RunSeconds(0.5);
        Assert.Equal(new Vector3(10f, 20f, 0f), a.Transform.LocalPosition);

        a.SetBool("Hide", true);
        loop.RunSeconds(0.15);
        var halfway = a.Transform.LocalPosition.Y;
        // Half of the 0.3 seconds has passed; an even slide would stand near 20 + 250 = 270. The
        // wide range allows for easing and for whole frames.
        Assert.InRange(halfway, 100f, 450f);
        loop.RunSeconds(0.3);
        AssertNear(new Vector3(10f, 520f, 0f), a.Transform.LocalPosition);

        // Something else moves the menu meanwhile (a new layout); the slide keeps only its own offset.
        a.Transform.LocalPosition += new Vector3(5f, 0f, 0f);
        // The shift of 5 made while hidden must survive the way back: X ends at 10 + 5 = 15, and Y
        // returns from 520 to 20.
        a.SetBool("Hide", false);
        loop.RunSeconds(0.5);
        AssertNear(new Vector3(15f, 20f, 0f), a.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_toggles_in_and_out_and_is_consumed()
    {
        var (loop, a) = Menu(new AnimatorController("menu").AddTrigger("Hide")
            .AddMotion(new SlideMotion { Offset = Out, Duration = 0.2f }));
        // The first trigger takes Y from 20 to 520 and the second brings it back, so the same
        // parameter serves both directions.
        a.SetTrigger("Hide");
        loop.RunSeconds(0.5);
        Assert.False(a.IsTriggerSet("Hide"));
        Assert.Equal(520f, a.Transform.LocalPosition.Y, 0.01f);
        a.SetTrigger("Hide");
        loop.RunSeconds(0.5);
        Assert.Equal(20f, a.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void A_target_path_moves_that_child_and_a_missing_one_moves_nothing()
    {
        var (loop, a) = Menu(new AnimatorController("menu").AddBool("Hide")
            .AddMotion(new SlideMotion { Offset = Out, Target = "Panel" })
            .AddMotion(new SlideMotion { Offset = Out, Target = "Missing" }));
        // The child is created after the controller is assigned but before the first step, so its
        // path must still be found by then. It starts at its parent's origin and therefore ends
        // exactly at the offset.
        var panel = loop.ActiveScene.CreateObject("Panel", a.Transform);
        a.SetBool("Hide", true);
        loop.RunSeconds(1);
        AssertNear(Out, panel.Transform.LocalPosition);
        // The slide with the missing target must not fall back to moving the menu itself, nor log
        // an error.
        Assert.Equal(new Vector3(10f, 20f, 0f), a.Transform.LocalPosition);
        Assert.Empty(loop.Log.Lines(LogLevel.Error));
    }
}
