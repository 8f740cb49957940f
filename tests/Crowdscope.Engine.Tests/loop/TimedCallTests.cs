/*
 * Checks calls scheduled by method name: when they run, how they are cancelled and what happens to
 * a name that cannot be called. Each test gets a fresh loop and component from Setup, schedules
 * before stepping, and reads the component's list of calls. Entries carry the frame number, so at
 * 60 frames per second a delay of 0.5 s shows as frame 30.
 */
namespace Crowdscope.Engine.Tests;

public class TimedCallTests
{
    private class Base : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private to the base class, yet scheduled through the derived component, so the lookup by
        /// name has to search base types too.
        /// </summary>
        private void Inherited() => Calls.Add($"inherited {Loop.Time.FrameCount}");

        protected void Shared() => Calls.Add("base shared");
    }

    private sealed class Caller : Base
    {
        private void Fire() => Calls.Add($"fire {Loop.Time.FrameCount}");

        private void Other() => Calls.Add($"other {Loop.Time.FrameCount}");

        private void WithArgument(int x) => Calls.Add($"argument {x}");
    }

    private static (GameLoop Loop, Caller Caller) Setup()
    {
        var loop = TestLoop.Create();
        return (loop, loop.ActiveScene.CreateObject("caller").AddComponent<Caller>());
    }

    [Fact]
    public void Invoke_calls_the_named_operation_once_after_its_game_time_delay()
    {
        var (loop, c) = Setup();
        c.Invoke("Fire", 0.5f);
        c.Invoke("Inherited", 0.1f);
        Assert.True(c.IsInvoking("Fire"));
        loop.Run(40);
        Assert.Equal(new[] { "inherited 6", "fire 30" }, c.Calls);
        Assert.False(c.IsInvoking("Fire"));
    }

    [Fact]
    public void CancelInvoke_by_name_or_all_drops_pending_calls()
    {
        var (loop, c) = Setup();
        c.Invoke("Fire", 0.2f);
        c.Invoke("Fire", 0.3f);
        c.Invoke("Other", 0.2f);
        // Drops both pending calls of that name, leaving only the other one, due at 0.2 * 60 =
        // frame 12.
        c.CancelInvoke("Fire");
        loop.Run(30);
        Assert.Equal(new[] { "other 12" }, c.Calls);

        c.Invoke("Fire", 0.1f);
        c.Invoke("Other", 0.1f);
        c.CancelInvoke();
        loop.Run(30);
        // The one entry is the earlier "other 12"; the second round added nothing.
        Assert.Single(c.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    public void A_name_without_a_parameterless_operation_logs_a_warning_and_schedules_nothing(string name)
    {
        var (loop, c) = Setup();
        c.Invoke(name, 0.1f);
        Assert.False(c.IsInvoking(name));
        loop.Run(10);
        Assert.Empty(c.Calls);
        Assert.Single(loop.Log.Lines(LogLevel.Warning), l => l.Contains(name));
    }

    [Fact]
    public void Pending_calls_end_with_their_object()
    {
        var (loop, c) = Setup();
        c.Invoke("Fire", 0.2f);
        loop.Step();
        c.GameObject.Destroy();
        loop.Run(30);
        Assert.Empty(c.Calls);
        // The call was due at frame 12 and its object went after frame 1. An empty queue shows the
        // entry was removed, not just skipped.
        Assert.Equal(0, loop.ActiveScene.TimedCalls.Count);
    }
}
