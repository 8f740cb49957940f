/*
 * Runs the slots and characters on the plaza's level scene without a window. Both tests install
 * the services, load the scene inside WithoutLevelFlow and step once so that it becomes the active
 * one. They then give each slot its vision and ask it for a character, waiting in game time until
 * all have answered. The first follows the slots' static event and inspects what the characters
 * carry; the second watches CurrentCharacter and then samples positions each second for ten
 * minutes.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>The crowd code on the real content: slots load characters from the catalog and dress them for each vision.</summary>
public class CrowdOnContentTests
{
    [Theory]
    [InlineData(ScopeType.Item)]
    [InlineData(ScopeType.Color)]
    [InlineData(ScopeType.Alien)]
    [InlineData(ScopeType.Tattoo)]
    public void Every_slot_of_a_post_loads_a_dressed_character_that_walks_on_the_plaza(ScopeType scope)
    {
        using var data = new TempDataDirectory();
        var loop = new GameLoop(new LoopOptions { Seed = 17, FixedStep = 1f / 60f });
        GameServices.Install(loop, data.Path, GameContent.Root);
        loop.LoadScene(new WithoutLevelFlow(GameContent.Library.LoadScene(ContentBuilder.LevelScene)));
        loop.Step();
        // Takes the third post; ElementAt throws if the scene has fewer.
        var post = loop.ActiveScene.FindComponents<SniperPos>().ElementAt(2);
        var holders = post.GameObject.GetComponentsInChildren<CharacterHolder>().ToList();
        var reported = new List<Character?>();
        void Report(CharacterHolder holder, Character? character)
        {
            // Other tests run slots of their own at the same time; keep this scene's.
            if (holder.GameObject.Scene == loop.ActiveScene)
                reported.Add(character);
        }

        // Subscribed before any slot is asked to load, so no report is missed. The event is
        // static: without the removal in the finally block the handler would outlive this test and
        // go on being called by others.
        CharacterHolder.OnLoadCharater += Report;
        try
        {
            var scopes = new[] { scope };
            foreach (var h in holders)
            {
                // The vision is set before the load, as the character is dressed for it.
                h.SetLevelScope(scopes);
                h.LoadCharacter(CharacterHolder.RandomCharacterName, null, forceLoadTargetItem: true);
            }

            // 600 steps are 10 s of game time. A slot that reports null counts as well, so a
            // failed load shows up in the NotNull below and not as a timeout.
            Assert.True(loop.RunUntil(() => reported.Count == holders.Count, 600), $"{reported.Count} of {holders.Count} slots reported");
            // Three seconds of walking give a character the time to stray before its position is
            // checked.
            loop.RunSeconds(3);
        }
        finally
        {
            CharacterHolder.OnLoadCharater -= Report;
        }

        var area = NavArea.Of(loop.ActiveScene);
        foreach (var c in reported)
        {
            Assert.NotNull(c);
            Assert.NotEmpty(c.Items);
            Assert.All(c.Items, i => Assert.Equal(scope, i._ScopeType));
            Assert.True(area.IsWalkable(c.Transform.Position), $"{c.GameObject.Name} left the walkable area");
        }

        // The load was asked to force a target item, so under item vision each character has to
        // carry a suspicious one.
        if (scope == ScopeType.Item)
            Assert.All(reported, c => Assert.Contains(c!.Items, i => i._IsSuspicious));
        Assert.DoesNotContain(loop.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}

/// <summary>The whole crowd of the plaza, every slot of every post, left walking.</summary>
public class CrowdWalkingOnContentTests
{
    [Fact]
    public void Every_character_of_the_plaza_keeps_walking_for_ten_minutes_and_never_leaves_the_walkable_area()
    {
        using var data = new TempDataDirectory();
        var loop = new GameLoop(new LoopOptions { Seed = 5, FixedStep = 1f / 60f });
        GameServices.Install(loop, data.Path, GameContent.Root);
        loop.LoadScene(new WithoutLevelFlow(GameContent.Library.LoadScene(ContentBuilder.LevelScene)));
        loop.Step();
        var holders = loop.ActiveScene.FindComponents<CharacterHolder>(true).ToList();
        var scopes = new[] { ScopeType.Item };
        foreach (var h in holders)
        {
            h.SetLevelScope(scopes);
            h.LoadCharacter(CharacterHolder.RandomCharacterName, null, forceLoadTargetItem: false);
        }

        Assert.True(loop.RunUntil(() => holders.All(h => h.CurrentCharacter is not null), 600), "not every slot loaded");
        // The crowd keeps the order of the slots: crowd[i], holders[i], last[i] and lastMoved[i]
        // all belong together, and the messages below rely on it.
        var crowd = holders.Select(h => h.CurrentCharacter!).ToList();
        var area = NavArea.Of(loop.ActiveScene);
        // Second 0 counts as the last move, so a character that never sets off fails at second 30.
        var lastMoved = crowd.Select(_ => 0).ToArray();
        var last = crowd.Select(c => c.Transform.Position).ToArray();
        const int minutes = 10;
        for (var second = 1; second <= minutes * 60; second++)
        {
            // Positions are looked at once a second, 600 times in all.
            loop.RunSeconds(1);
            for (var i = 0; i < crowd.Count; i++)
            {
                var p = crowd[i].Transform.Position;
                Assert.True(area.IsWalkable(p), $"{crowd[i].Name} of {holders[i].GameObject.Path} is off the walkable area at {p:R} after {second} s");
                // Compares with the place one second earlier. Up to 5 cm counts as standing, so
                // jitter on the spot does not pass for walking.
                if (Vector3.Distance(p, last[i]) > 0.05f)
                    lastMoved[i] = second;
                // Updated even after a tiny move, so slow creeping does not add up to a step. A
                // character that last moved at second 40 fails at second 70.
                last[i] = p;
                // A pause lasts at most 5 s plus the walk's end; half a minute standing is a character that froze.
                Assert.True(second - lastMoved[i] < 30, $"{crowd[i].Name} of {holders[i].GameObject.Path} has stood at {p:R} since {lastMoved[i]} s");
            }
        }

        Assert.DoesNotContain(loop.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
