/*
 * Runs two sniper worlds at once, kills a character and drags the screen in the first, and steps
 * both so that any event crossing over would show in the second. Deaths are collected through
 * SceneEvents.Of for each scene, and drags are judged by the change in each world's aim.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>Two scenes side by side in one process: each hears only its own events.</summary>
public sealed class SceneEventsTests
{
    [Fact]
    public void A_death_and_a_drag_in_one_scene_reach_only_that_scenes_listeners()
    {
        using var first = new SniperWorld();
        using var second = new SniperWorld();
        var deaths = (First: new List<Character>(), Second: new List<Character>());
        SceneEvents.Of(first.Scene).OnCharacterDie += deaths.First.Add;
        SceneEvents.Of(second.Scene).OnCharacterDie += deaths.Second.Add;
        var template = first.Crowd.AddCharacter("c_boy");
        var victim = first.Crowd.Spawn(template, new Vector3(0f, 0f, 10f), Item.ScopeType.Item);
        first.Loop.Step();
        second.Loop.Step();
        // Both aims are read after a first step of each world, so start-up changes are not
        // mistaken for an effect of the drag.
        var (firstAim, secondAim) = (first.Aim, second.Aim);

        victim.Die();
        var drag = first.Scene.FindComponent<ScreenDrag>()!;
        ((IDragHandler)drag).OnDrag(new PointerEventData { Delta = new Vector2(200f, 0f) });
        first.Loop.Step();
        second.Loop.Step();

        Assert.Equal([victim], deaths.First);
        Assert.Empty(deaths.Second);
        Assert.NotEqual(firstAim, first.Aim);
        Assert.Equal(secondAim, second.Aim);
    }
}
