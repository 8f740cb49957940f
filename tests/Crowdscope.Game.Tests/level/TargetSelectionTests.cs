/*
 * Exercises LevelManager.FindCharactersNTargets on hand-built characters and clues, then checks
 * the targets of whole level runs. Level, Clue and Carrying place the pieces in one shared scene,
 * and Draws repeats the search and counts the drawn clue names, so that chances can be checked as
 * ranges. The search takes characters out of the list it is given, so each draw needs a fresh
 * list. The last test plays a level, optionally reopens it from the same data directory, and
 * compares what each target carries with the entry shown for it.
 */
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>Drawing one target from the candidates: which characters and clues qualify, and with what chance.</summary>
public class TargetSelectionTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects put into this scene
    /// by one test are not there for the next.
    /// </summary>
    private readonly CrowdWorld _world = new(seed: 3);

    private LevelManager Level(params ScopeType[] scopes)
    {
        var level = _world.Scene.CreateObject("level").AddComponent<LevelManager>();
        level.m_levelScopes = scopes;
        return level;
    }

    private Item Clue(string name, ScopeType scope, bool suspicious = false)
    {
        var item = _world.Scene.CreateObject(name).AddComponent<Item>();
        item._UniqueName = name;
        item._ScopeType = scope;
        item._IsSuspicious = suspicious;
        return item;
    }

    private Character Carrying(params Item[] items)
    {
        var c = _world.Scene.CreateObject("character").AddComponent<Character>();
        c.Items.AddRange(items);
        return c;
    }

    /// <summary>How often each clue is drawn from fresh candidate lists.</summary>
    private static Dictionary<string, int> Draws(LevelManager level, Func<List<Character>> candidates, int times = 400)
    {
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < times; i++)
        {
            // The candidates come from a function because a search removes characters from its
            // list; a list reused over 400 draws would soon run empty and give only null items.
            level.FindCharactersNTargets(candidates(), out _, out var item);
            // A failed draw is counted as "none" instead of being dropped, so it shows up as an
            // extra key in tests that compare the keys.
            var key = item?._UniqueName ?? "none";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return counts;
    }

    [Fact]
    public void In_the_item_scope_only_suspicious_clues_qualify_each_with_an_equal_chance()
    {
        var level = Level(ScopeType.Item);
        // This character holds two clues of the right scope that are not suspicious and a
        // suspicious one of the wrong scope. Neither property alone may qualify a clue, so none of
        // the three may turn up in the counts.
        var innocent = Carrying(Clue("phone", ScopeType.Item), Clue("keys", ScopeType.Item), Clue("hair", ScopeType.Color, suspicious: true));
        var armed = Carrying(Clue("knife", ScopeType.Item, suspicious: true), Clue("cup", ScopeType.Item), Clue("gun", ScopeType.Item, suspicious: true));
        var counts = Draws(level, () => [innocent, armed]);
        Assert.Equal(["gun", "knife"], counts.Keys.Order());
        // Two clues sharing 400 draws should get 200 each. The standard deviation is 10, so the
        // range allows four of them either way.
        Assert.InRange(counts["knife"], 160, 240);
    }

    [Theory]
    [InlineData(ScopeType.Color)]
    [InlineData(ScopeType.Alien)]
    [InlineData(ScopeType.Tattoo)]
    public void In_the_other_scopes_every_clue_of_the_scope_qualifies_suspicious_or_not(ScopeType scope)
    {
        var level = Level(scope);
        // The second clue is suspicious but belongs to another scope, so all 20 draws have to give
        // the plain one.
        var plain = Carrying(Clue("plain", scope), Clue("other scope", ScopeType.Item, suspicious: true));
        var counts = Draws(level, () => [plain], 20);
        Assert.Equal(20, counts["plain"]);
    }

    [Fact]
    public void A_clue_listed_twice_has_one_chance_not_two()
    {
        var level = Level(ScopeType.Color);
        var twice = Clue("twice", ScopeType.Color);
        var c = Carrying(twice, twice, Clue("once", ScopeType.Color));
        var counts = Draws(level, () => [c]);
        // Counted twice, the repeated clue would have two chances in three, about 267 of 400
        // draws, which is above the range; with one chance it gets about 200.
        Assert.InRange(counts["twice"], 160, 240);
    }

    [Fact]
    public void A_failed_search_examines_every_candidate_once_and_finds_neither()
    {
        var level = Level(ScopeType.Item);
        // Each candidate fails differently: a clue of the scope that is not suspicious, no clues
        // at all, and a clue of another scope.
        var candidates = new List<Character> { Carrying(Clue("a", ScopeType.Item)), Carrying(), Carrying(Clue("b", ScopeType.Alien)) };
        level.FindCharactersNTargets(candidates, out var character, out var item);
        Assert.Null(character);
        Assert.Null(item);
        Assert.Empty(candidates);
    }

    [Fact]
    public void A_found_target_leaves_the_candidates_and_a_dead_character_is_passed_over()
    {
        var level = Level(ScopeType.Item);
        // The dead character's clue would qualify by scope and suspicion, so only his being dead
        // can rule him out.
        var dead = Carrying(Clue("dead man's gun", ScopeType.Item, suspicious: true));
        dead.m_isAlive = false;
        var alive = Carrying(Clue("gun", ScopeType.Item, suspicious: true));
        var candidates = new List<Character> { dead, alive };
        level.FindCharactersNTargets(candidates, out var character, out var item);
        Assert.Same(alive, character);
        Assert.Equal("gun", item!._UniqueName);
        Assert.DoesNotContain(alive, candidates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_x_ray_a_target_shows_no_suspicious_item_but_the_one_its_entry_shows(bool retry)
    {
        // Seeds whose fresh crowds dress targets with a second suspicious item (a bag beside a pocket item).
        foreach (var seed in new[] { 1, 3, 6, 12 })
        {
            using var data = new TempDirectory();
            using (var first = new LevelRun(seed, dataDir: data.Path, prepare: s => s.Level = 4).Playable(1800))
            {
                AssertOneSuspiciousItemATarget(first, seed);
                // Set before the first run is disposed, so that the next run on the same directory
                // comes up as a retry of this level.
                first.Stores.LoadLastScene = true;
            }

            if (!retry)
                continue;
            // The other seed keeps the second run from matching merely by repeating the first
            // one's random draws. Failure messages still name the first seed, which identifies the
            // case.
            using var again = new LevelRun(seed + 50, dataDir: data.Path).Playable(1800);
            Assert.True(again.Level.IsRetry);
            AssertOneSuspiciousItemATarget(again, seed);
        }
    }

    private static void AssertOneSuspiciousItemATarget(LevelRun run, int seed)
    {
        run.Loop.Step();
        var entries = run.Scene.FindComponent<LevelUI>()!.TargetItems;
        foreach (var clue in run.Level.m_targetItems)
        {
            var character = TargetUI.CharacterOf(clue)!;
            var suspicious = character.GetComponentsInChildren<Item>()
                .Where(i => i._IsSuspicious && i._ScopeType == ScopeType.Item && !i.GameObject.IsDestroyed)
                .Select(i => i.GameObject.Name).ToList();
            // Comparing with a one-element list rejects a target with no suspicious item as well
            // as one with two, and the one left must be the clue itself.
            Assert.True(suspicious.SequenceEqual([clue.GameObject.Name]), $"seed {seed}: {character.GameObject.Name} carries {string.Join(", ", suspicious)} but is the target of {clue.GameObject.Name}");
            // Name and icon have to match in the same entry; the right name beside another item's
            // picture would still fail.
            Assert.Contains(entries, e => e.ItemUniqueName == clue._UniqueName && e.Icon!.Sprite == clue._Icon);
        }
    }
}
