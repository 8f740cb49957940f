/*
 * Checks how PhysicsWorld.NotifyTap turns a ray into OnTapped calls. The tap goes to the nearest
 * collider that rays can meet, first to handlers on its own object and then to those on the object
 * holding its rigid body. TapCounter records each call, so the tests can check who was told, in
 * what order, and what happens when a handler throws.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class TapTests
{
    private sealed class TapCounter : Component, IColliderTapHandler
    {
        /// <summary>
        /// Static, so all counters share it and entries stay from one test to the next. A test that
        /// reads it must clear it first.
        /// </summary>
        public static readonly List<string> Order = new();

        public int Taps;

        public bool Throws;

        public void OnTapped()
        {
            // Counted and recorded before the throw, so a failing handler still shows that it was
            // called.
            Taps++;
            Order.Add(Name);
            if (Throws)
                throw new InvalidOperationException("handler failed");
        }
    }

    [Fact]
    public void The_nearest_collider_is_tapped_and_layer_two_lets_the_tap_through()
    {
        var p = new PhysicsScene();
        // Nearest to the ray's start, but on layer 2, so the capsule behind it takes the tap.
        var glass = p.Sphere("glass", new Vector3(0, 0, -5), layer: 2).GameObject.AddComponent<TapCounter>();
        var suspect = p.Capsule("suspect", new Vector3(0, 0, 0)).GameObject.AddComponent<TapCounter>();
        var behind = p.Sphere("behind", new Vector3(0, 0, 5)).GameObject.AddComponent<TapCounter>();

        Assert.True(p.World.NotifyTap(PhysicsScene.AlongZ()));

        Assert.Equal(0, glass.Taps);
        Assert.Equal(1, suspect.Taps);
        Assert.Equal(0, behind.Taps);
    }

    [Fact]
    public void A_tap_on_a_body_part_tells_the_part_then_its_rigid_body_object()
    {
        TapCounter.Order.Clear();
        var p = new PhysicsScene();
        var character = p.Make("character", Vector3.Zero);
        character.AddComponent<Rigidbody>();
        var onCharacter = character.AddComponent<TapCounter>();
        // The only collider in the scene; the character is reached through its rigid body alone.
        var head = p.Sphere("head", Vector3.Zero, parent: character.Transform);
        var onHead = head.GameObject.AddComponent<TapCounter>();
        // Sits on the same object as an enabled counter. If it were told, "head" would appear
        // twice in the order.
        var disabled = head.GameObject.AddComponent<TapCounter>();
        disabled.Enabled = false;

        Assert.True(p.World.NotifyTap(PhysicsScene.AlongZ()));

        Assert.Equal(new[] { "head", "character" }, TapCounter.Order);
        Assert.Equal((1, 1, 0), (onHead.Taps, onCharacter.Taps, disabled.Taps));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var p = new PhysicsScene();
        var obj = p.Sphere("s", Vector3.Zero).GameObject;
        // Added before the other counter, so the exception comes while a handler is still waiting.
        var first = obj.AddComponent<TapCounter>();
        first.Throws = true;
        var second = obj.AddComponent<TapCounter>();

        // The tap still reports true, because a collider was met even though a handler failed.
        Assert.True(p.World.NotifyTap(PhysicsScene.AlongZ()));

        Assert.Equal(1, second.Taps);
        Assert.Contains(p.Loop.Log.Lines(LogLevel.Error), l => l.Contains("handler failed"));
    }

    [Fact]
    public void A_tap_that_meets_nothing_returns_false()
    {
        var p = new PhysicsScene();
        p.Sphere("aside", new Vector3(5, 0, 0)).GameObject.AddComponent<TapCounter>();
        Assert.False(p.World.NotifyTap(PhysicsScene.AlongZ()));
    }
}
