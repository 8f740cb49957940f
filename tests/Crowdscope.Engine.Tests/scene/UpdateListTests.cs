namespace Crowdscope.Engine.Tests;

/// <summary>The scene calls "every frame" only on components whose type has an update, but on every one of those, in order of creation.</summary>
public class UpdateListTests
{
    private static readonly List<string> Calls = new();

    private class Counted : Component
    {
        protected internal override void Update() => Calls.Add($"{GetType().Name} {Name}");
    }

    // Inherits its update without declaring one.
    private sealed class Inherited : Counted
    {
    }

    private sealed class Silent : Component
    {
    }

    private sealed class Hiding : Counted
    {
        // Not an override: the scene still calls the inherited update.
        public new void Update() => Calls.Add("hidden");
    }

    [Fact]
    public void Inherited_updates_run_in_creation_order_and_components_without_one_are_skipped()
    {
        lock (Calls)
        {
            Calls.Clear();
            var loop = TestLoop.Create(scene =>
            {
                scene.CreateObject("a").AddComponent<Inherited>();
                scene.CreateObject("b").AddComponent<Silent>();
                scene.CreateObject("c").AddComponent<Counted>();
                scene.CreateObject("d").AddComponent<Hiding>();
            });
            loop.Step();
            Assert.Equal(new[] { "Inherited a", "Counted c", "Hiding d" }, Calls);
        }
    }
}
