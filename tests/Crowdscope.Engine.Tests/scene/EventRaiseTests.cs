/*
 * Shows the event behaviour that game code relies on with a small component that has one event per
 * instance and one static event. The handlers write to a list, and the order of its entries is the
 * result that is checked.
 */
namespace Crowdscope.Engine.Tests;

/// <summary>
/// The game's events are plain C# events: a raise calls the handlers subscribed when it began,
/// in subscription order; changes made during a raise count from the next one.
/// </summary>
public class EventRaiseTests
{
    /// <summary>
    /// An event can be raised or cleared only from inside the class that declares it, which is why
    /// the test needs these methods.
    /// </summary>
    private sealed class Source : Component
    {
        public static event Action<Source>? ClassWide;

        public event Action<int>? Instance;

        public static void ClearClassWide() => ClassWide = null;

        public void RaiseClassWide() => ClassWide?.Invoke(this);

        public void RaiseInstance(int value) => Instance?.Invoke(value);
    }

    [Fact]
    public void A_raise_calls_the_handlers_present_when_it_began_in_subscription_order()
    {
        var loop = TestLoop.Create();
        var source = loop.ActiveScene.CreateObject("source").AddComponent<Source>();
        var calls = new List<string>();
        // Declared ahead of first, whose lambda captures the variable and not its value; by the
        // time of the raise it holds the real handler.
        Action<int>? second = null;
        Action<int> late = v => calls.Add($"late {v}");
        Action<int> first = v =>
        {
            calls.Add($"first {v}");
            source.Instance -= second; // still called in this raise
            source.Instance += late; // called from the next raise
        };
        second = v => calls.Add($"second {v}");
        source.Instance += first;
        source.Instance += second;
        source.Instance += v => calls.Add($"third {v}");

        // Adding or removing a handler builds a new delegate, while the raise in progress goes on
        // through the old one.
        source.RaiseInstance(1);
        Assert.Equal(new[] { "first 1", "second 1", "third 1" }, calls);
        calls.Clear();
        // Left in place, first would subscribe late once more during the second raise.
        source.Instance -= first;
        source.RaiseInstance(2);
        Assert.Equal(new[] { "third 2", "late 2" }, calls);
    }

    [Fact]
    public void A_class_wide_event_is_shared_by_every_instance_and_raising_without_handlers_does_nothing()
    {
        var loop = TestLoop.Create();
        var a = loop.ActiveScene.CreateObject("a").AddComponent<Source>();
        var b = loop.ActiveScene.CreateObject("b").AddComponent<Source>();
        a.RaiseClassWide();
        a.RaiseInstance(0);
        var senders = new List<string>();
        try
        {
            Source.ClassWide += s => senders.Add(s.Name);
            a.RaiseClassWide();
            b.RaiseClassWide();
        }
        finally
        {
            // The static event outlives this test and its loop, so the handler must go even when
            // an assertion fails.
            Source.ClearClassWide();
        }

        Assert.Equal(new[] { "a", "b" }, senders);
    }
}
