/*
 * Checks how an Animator keeps the float, bool and trigger values declared on its
 * AnimatorController, and how it answers calls that do not fit them. Most tests take a loop and an
 * animator from Make, call the animator, and then read the values back together with the loop's
 * warning log. The controllers here have no motions, so a trigger changes only when a test sets or
 * resets it.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class AnimatorParameterTests
{
    /// <summary>
    /// Builds a new controller on each call; a test that needs two animators on one controller must
    /// keep the instance.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController("params")
        .AddFloat("Speed", 0.5f)
        .AddBool("Open", true)
        .AddTrigger("Fire");

    /// <summary>
    /// The object's name matters: the bad-call test looks for 'thing' in the warning. A null
    /// controller is passed on as it is.
    /// </summary>
    private static (GameLoop Loop, Animator Animator) Make(AnimatorController? controller)
    {
        var loop = TestLoop.Create();
        var animator = loop.ActiveScene.CreateObject("thing").AddComponent<Animator>();
        animator.Controller = controller;
        return (loop, animator);
    }

    private static List<string> Warnings(GameLoop loop) => loop.Log.Lines(LogLevel.Warning).ToList();

    [Fact]
    public void Values_start_at_the_controller_defaults_and_keep_what_is_set()
    {
        var (loop, a) = Make(Controller());
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Open"));
        Assert.False(a.IsTriggerSet("Fire"));

        a.SetFloat("Speed", 2.5f);
        a.SetBool("Open", false);
        // Steps in between show that set values outlive a frame.
        loop.Run(3);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("Open"));
        Assert.Empty(Warnings(loop));
    }

    [Fact]
    public void A_trigger_stays_set_until_reset_when_no_motion_uses_it()
    {
        var (loop, a) = Make(Controller());
        a.SetTrigger("Fire");
        loop.Run(5);
        Assert.True(a.IsTriggerSet("Fire"));
        a.ResetTrigger("Fire");
        Assert.False(a.IsTriggerSet("Fire"));
    }

    /// <summary>
    /// "Unknown reads" goes through three getters with one name and still may warn only once. "Not
    /// a number" has a known name and the right type, so only its value can get it refused.
    /// </summary>
    public static TheoryData<string, Action<Animator>> BadCalls => new()
    {
        { "unknown float", a => a.SetFloat("Nope", 1f) },
        { "unknown bool", a => a.SetBool("Nope", true) },
        { "unknown trigger", a => a.SetTrigger("Nope") },
        { "unknown reset", a => a.ResetTrigger("Nope") },
        { "unknown reads", a => _ = a.GetFloat("Nope") + (a.GetBool("Nope") ? 1 : 0) + (a.IsTriggerSet("Nope") ? 1 : 0) },
        { "null name", a => a.SetFloat(null!, 1f) },
        { "float as bool", a => a.SetBool("Speed", true) },
        { "bool as trigger", a => a.SetTrigger("Open") },
        { "trigger as float", a => a.SetFloat("Fire", 1f) },
        { "not a number", a => a.SetFloat("Speed", float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_bad_parameter_call_is_ignored_with_a_single_warning(string what, Action<Animator> call)
    {
        var (loop, a) = Make(Controller());
        // Repeats must stay quiet: the row of three reads makes 15 bad reads here for one warning.
        for (var i = 0; i < 5; i++)
            call(a);
        loop.Step();

        var warnings = Warnings(loop);
        Assert.True(warnings.Count == 1, $"{what}: {string.Join(" | ", warnings)}");
        Assert.Contains("'thing'", warnings[0]);
        // All three parameters must still hold their defaults, so a refused call may not write
        // through a wrong type or store NaN over 0.5.
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Open"));
        Assert.False(a.IsTriggerSet("Fire"));
    }

    [Fact]
    public void Each_unknown_name_is_warned_about_once()
    {
        var (loop, a) = Make(Controller());
        a.SetFloat("A", 1f);
        a.SetFloat("B", 1f);
        // The second use of "A" adds nothing: three calls, two names, two warnings.
        a.SetFloat("A", 2f);
        Assert.Equal(2, Warnings(loop).Count);
    }

    [Fact]
    public void Without_a_controller_parameters_are_ignored_and_read_as_defaults()
    {
        var (loop, a) = Make(null);
        a.SetFloat("Speed", 1f);
        a.SetTrigger("Fire");
        loop.Run(2);
        // The result is 0, the plain float default, as no controller supplies the 0.5.
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.IsTriggerSet("Fire"));
        // Two names were used, yet one warning is expected: without a controller the warning is
        // not per name.
        Assert.Single(Warnings(loop));
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_values_and_copies_start_from_defaults()
    {
        var controller = Controller();
        var loop = TestLoop.Create();
        var template = new GameObject("template");
        template.AddComponent<Animator>().Controller = controller;
        // This 9 belongs to the template alone; the copy that sets no speed must read 0.5 below.
        template.GetComponent<Animator>()!.SetFloat("Speed", 9f);

        var first = loop.ActiveScene.Instantiate(template).GetComponent<Animator>()!;
        var second = loop.ActiveScene.Instantiate(template).GetComponent<Animator>()!;
        first.SetFloat("Speed", 3f);
        second.SetTrigger("Fire");

        Assert.Same(controller, first.Controller);
        Assert.Same(controller, second.Controller);
        Assert.Equal(3f, first.GetFloat("Speed"));
        Assert.Equal(0.5f, second.GetFloat("Speed"));
        Assert.False(first.IsTriggerSet("Fire"));
        Assert.True(second.IsTriggerSet("Fire"));
    }

    [Fact]
    public void A_name_built_at_run_time_and_a_parameter_added_later_reach_the_same_values()
    {
        var controller = Controller();
        var (loop, a) = Make(controller);
        a.SetFloat("Speed", 2f);
        // The same text in another string object, as a name read from a file would be.
        var speed = new string("Speed".ToCharArray());
        Assert.Equal(2f, a.GetFloat(speed));
        a.SetFloat(speed, 3f);
        Assert.Equal(3f, a.GetFloat("Speed"));

        // The animator is already in use, so it must take up the new parameters with their
        // defaults without losing the 3 in "Speed".
        controller.AddFloat("Lean", 0.25f).AddBool("Late", true);
        Assert.Equal(0.25f, a.GetFloat("Lean"));
        a.SetFloat("Lean", 1f);
        Assert.Equal(1f, a.GetFloat("Lean"));
        Assert.True(a.GetBool("Late"));
        Assert.Equal(3f, a.GetFloat("Speed"));
        Assert.Empty(Warnings(loop));
    }

    [Fact]
    public void Changing_the_controller_resets_the_values()
    {
        var (_, a) = Make(Controller());
        a.SetFloat("Speed", 4f);
        // The new controller declares the same names, so reading 0.5 instead of 4 shows that
        // values are not carried over by name.
        a.Controller = Controller();
        Assert.Equal(0.5f, a.GetFloat("Speed"));
    }

    [Fact]
    public void A_controller_rejects_a_duplicate_or_empty_parameter()
    {
        // "Speed" exists as a float, so a name must be unique across parameter types.
        Assert.Throws<ArgumentException>(() => Controller().AddBool("Speed"));
        Assert.Throws<ArgumentException>(() => Controller().AddTrigger(""));
    }
}
