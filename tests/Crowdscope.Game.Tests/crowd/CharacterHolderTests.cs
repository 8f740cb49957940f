/*
 * Tests how a slot loads characters, reports them through a static event, and tells current loads
 * from those overtaken by a removal. LoadCharacter only starts the work; templates arrive over
 * later frames, so tests run the loop until the expected number of reports has been recorded. The
 * name "-1" asks for a random character and any other name for a particular one, with or without a
 * saved clue. RemoveCharacters advances the slot's generation, and a load begun under an older
 * generation still reports, but not as current.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class CharacterHolderTests : IDisposable
{
    /// <summary>
    /// Frame, top colour and currency are copied when the report arrives, because all three can
    /// change in later frames.
    /// </summary>
    private readonly List<(CharacterHolder Holder, Character? Character, long Frame, int TopAtReport, bool Current)> _reports = new();
    private CrowdWorld? _world;

    /// <summary>
    /// The event is static, so every test instance adds its own handler here and must take it off
    /// again in Dispose. Otherwise the handlers of finished tests would stay subscribed.
    /// </summary>
    public CharacterHolderTests() => CharacterHolder.OnLoadCharater += Record;

    public void Dispose() => CharacterHolder.OnLoadCharater -= Record;

    /// <summary>
    /// A null character gives -2 as the top index, which keeps a failed load apart from a character
    /// that has no colours yet (-1).
    /// </summary>
    private void Record(CharacterHolder holder, Character? character)
    {
        // Other tests may run slots of their own on other threads; keep only this world's.
        if (_world is not null && holder.GameObject.Scene == _world.Scene)
            _reports.Add((holder, character, _world.Loop.Time.FrameCount, character?.TopColorIndex ?? -2, holder.IsReportCurrent));
    }

    /// <summary>
    /// Sets _world before any slot can load, since Record ignores reports while it is null. The
    /// standard items give the clue generation templates to choose from.
    /// </summary>
    private CrowdWorld World(int seed = 7)
    {
        _world = new CrowdWorld(seed).WithStandardItems();
        return _world;
    }

    /// <summary>
    /// Returns false when the frames run out, so callers assert the result. It stops at "at least
    /// count" reports; a test that cares about surplus ones must run on and count them.
    /// </summary>
    private bool RunUntilReported(int count, int maxFrames = 30) => _world!.Loop.RunUntil(() => _reports.Count >= count, maxFrames);

    /// <summary>
    /// The rows vary the slot's heading and the template's own scale, neither of which may show in
    /// the character's local transform.
    /// </summary>
    [Theory]
    [InlineData("-1", 0f, 1f)]
    [InlineData("-1", 135f, 0.5f)]
    [InlineData("c_boy", -60f, 2f)]
    [InlineData("c_girl", 90f, 1f)]
    public void Every_loaded_character_stands_on_its_slot_at_scale_one_point_four(string name, float slotYaw, float templateScale)
    {
        var world = World();
        world.AddCharacter("c_boy", scale: templateScale);
        world.AddCharacter("c_girl", isBoy: false, scale: templateScale);
        var scopes = new[] { ScopeType.Item };
        var slot = world.Slot(new Vector3(3f, 0f, -4f), slotYaw, 11, scopes);

        slot.LoadCharacter(name, null, false);
        Assert.True(RunUntilReported(1));

        var c = _reports.Single().Character!;
        Assert.Same(slot, _reports[0].Holder);
        Assert.Same(c, slot.CurrentCharacter);
        Assert.Same(slot, c.Holder);
        // The slot hands over its own scope array, not a copy with equal contents.
        Assert.Same(scopes, c.m_levelScopes);
        Assert.Same(slot.Transform, c.Transform.Parent);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        // An identity local rotation makes the character face the way its slot does, whatever the
        // yaw.
        Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation);
        // The scale is set, not multiplied: templates at 0.5, 1 and 2 all end at 1.4.
        Assert.Equal(new Vector3(1.4f), c.Transform.LocalScale);
        Assert.True(Vector3.Distance(slot.Transform.Position, c.Transform.Position) < 1e-4f);
        // A random load may pick either template, so only named loads have a known name.
        if (name != "-1")
            Assert.Equal(name, c.UniqueCharName);
    }

    [Fact]
    public void A_random_character_is_reported_a_frame_after_it_was_made_and_a_restored_one_in_the_same_frame_before_its_start()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var random = world.Slot(new Vector3(0, 0, 0), id: 1, scopes: ScopeType.Tattoo);
        var restored = world.Slot(new Vector3(4, 0, 0), id: 2, scopes: ScopeType.Tattoo);
        long madeRandom = -1, madeRestored = -1;
        // The handler runs at the start of a frame, so a child first seen there was made in the
        // frame before, hence the minus one. A child first seen as frame 5 starts was made in
        // frame 4.
        world.Loop.FrameStarting += _ =>
        {
            if (madeRandom < 0 && random.Transform.ChildCount > 0)
                madeRandom = world.Loop.Time.FrameCount - 1;
            if (madeRestored < 0 && restored.Transform.ChildCount > 0)
                madeRestored = world.Loop.Time.FrameCount - 1;
        };

        random.LoadCharacter("-1", null, true);
        restored.LoadCharacter("c_boy", new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = 1 }, false);
        Assert.True(RunUntilReported(2));

        // A random character made in frame 4 is reported in frame 5, while a restored one made in
        // frame 4 is reported in frame 4.
        Assert.Equal(madeRandom + 1, _reports.Single(r => r.Holder == random).Frame);
        Assert.Equal(madeRestored, _reports.Single(r => r.Holder == restored).Frame);
        // -1 at the report shows that the restored character had not yet run its start, which is
        // where colours are picked.
        Assert.Equal(-1, _reports.Single(r => r.Holder == restored).TopAtReport);
    }

    [Fact]
    public void Two_listeners_both_hear_every_slot_with_the_reporting_slot_first()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slots = new[] { world.Slot(new Vector3(0, 0, 0), id: 1), world.Slot(new Vector3(5, 0, 0), id: 2) };
        var second = new List<(CharacterHolder, Character?)>();
        // Filters by scene as Record does, because the static event also carries reports from
        // worlds in other tests.
        void Listener(CharacterHolder h, Character? c)
        {
            if (h.GameObject.Scene == world.Scene)
                second.Add((h, c));
        }

        CharacterHolder.OnLoadCharater += Listener;
        try
        {
            foreach (var s in slots)
                s.LoadCharacter("-1", null, false);
            Assert.True(RunUntilReported(2));
            // Five more frames give a repeated report the chance to appear before the counts are
            // checked.
            world.Loop.Run(5);
        }
        finally
        {
            CharacterHolder.OnLoadCharater -= Listener;
        }

        Assert.Equal(2, _reports.Count);
        // Both listeners must hear the same pairs in the same order. The next check uses sets,
        // because which slot reports first is not fixed.
        Assert.Equal(_reports.Select(r => (r.Holder, r.Character)), second);
        Assert.Equal(slots.ToHashSet(), _reports.Select(r => r.Holder).ToHashSet());
        Assert.All(_reports, r => Assert.Same(r.Holder, r.Character!.Holder));
    }

    public static TheoryData<ScopeType> ClueScopes => new() { ScopeType.Item, ScopeType.Alien, ScopeType.Tattoo };

    /// <summary>Forced random characters always carry a clue; a named load ignores the force flag, so some carry none.</summary>
    [Theory]
    [MemberData(nameof(ClueScopes))]
    public void Forcing_applies_to_random_characters_and_never_to_named_ones(ScopeType scope)
    {
        var world = World(seed: 21);
        world.AddCharacter("c_boy");
        // Twelve slots a side, with a fixed seed: enough characters for an unforced one to turn up
        // without a clue, and the same outcome on every run.
        var forced = Enumerable.Range(0, 12).Select(i => world.Slot(new Vector3(i * 2f - 12f, 0, 5), id: i, scopes: scope)).ToList();
        var named = Enumerable.Range(0, 12).Select(i => world.Slot(new Vector3(i * 2f - 12f, 0, -5), id: 100 + i, scopes: scope)).ToList();
        foreach (var s in forced)
            s.LoadCharacter("-1", null, true);
        // These pass true as well; the flag must have no effect once a name is given.
        foreach (var s in named)
            s.LoadCharacter("c_boy", null, true);
        Assert.True(RunUntilReported(24));
        // Reports can come before the clues are generated, so the loop runs on before the items
        // are read.
        world.Loop.Run(30);

        Assert.All(forced, s => Assert.Contains(s.CurrentCharacter!.Items, i => IsForcedClue(i, scope)));
        // One named character without a clue is enough to show that the flag was ignored; the
        // others may carry one by chance.
        Assert.Contains(named, s => !s.CurrentCharacter!.Items.Any(i => IsForcedClue(i, scope)));
    }

    /// <summary>
    /// In the Item scope ordinary things match too, so the item must also be suspicious. In the
    /// other scopes a matching item is a clue by itself.
    /// </summary>
    private static bool IsForcedClue(Item item, ScopeType scope) =>
        item._ScopeType == scope && (scope != ScopeType.Item || item._IsSuspicious);

    [Fact]
    public void A_named_load_with_a_target_record_rebuilds_only_the_saved_clue()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5, scopes: ScopeType.Item);

        // The record names one bag. Restoring must attach just that and skip the random filling of
        // pockets and hands.
        slot.LoadCharacter("c_boy", new SavableItem { UniqueName = "u_bag_gun", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Bag }, false);
        Assert.True(RunUntilReported(1));
        world.Loop.Run(30);

        var c = slot.CurrentCharacter!;
        // Checked 30 frames after the report, so random items that arrived late would be counted
        // here.
        var bag = Assert.Single(c.Items);
        Assert.Equal("u_bag_gun", bag._UniqueName);
        Assert.Empty(CrowdWorld.AttachedAt(c.m_pocketRightPos));
        Assert.Empty(CrowdWorld.AttachedAt(c.m_pocketLeftPos));
        Assert.Empty(CrowdWorld.AttachedAt(c.m_pocketHandLeftPos));
    }

    [Fact]
    public void A_failed_template_load_reports_the_slot_without_a_character_and_keeps_the_current_one()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5);
        slot.LoadCharacter("-1", null, false);
        Assert.True(RunUntilReported(1));
        var first = slot.CurrentCharacter;

        // Breaks the reference only after one load has succeeded, so that there is a current
        // character to keep.
        slot.m_charRef = "no such label";
        slot.LoadCharacter("-1", null, false);
        Assert.True(RunUntilReported(2));

        // The slot reports even when it fails; a listener that counts finished slots would
        // otherwise wait for ever.
        Assert.Null(_reports[1].Character);
        Assert.Same(slot, _reports[1].Holder);
        Assert.Same(first, slot.CurrentCharacter);
    }

    [Fact]
    public void A_load_again_adds_a_new_character_and_replaces_the_current_one()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5);
        slot.LoadCharacter("-1", null, false);
        // Two loads with no removal between them: both belong to the same generation, so neither
        // is discarded.
        slot.LoadCharacter("-1", null, false);
        Assert.True(RunUntilReported(2));

        // The earlier character stays in the scene as a child; only the slot's current reference
        // moves to the one reported last. Clearing the slot takes RemoveCharacters.
        Assert.Equal(2, slot.Transform.ChildCount);
        Assert.NotSame(_reports[0].Character, _reports[1].Character);
        Assert.Same(_reports[1].Character, slot.CurrentCharacter);
    }

    [Fact]
    public void A_saved_name_that_no_longer_exists_still_reports_a_character_with_a_warning()
    {
        var world = World();
        world.AddCharacter("c_boy");
        world.AddCharacter("c_girl", isBoy: false);
        var slot = world.Slot(Vector3.Zero, id: 5, scopes: ScopeType.Color);

        // No template has this name. The load must fall back to some character rather than leave
        // the slot empty, and the test does not fix which one.
        slot.LoadCharacter("c_removed", null, false);
        Assert.True(RunUntilReported(1));

        Assert.NotNull(_reports[0].Character);
        Assert.Same(slot, _reports[0].Character!.Holder);
        // The warning names the missing character, so that the bad save entry can be found from
        // the log.
        Assert.Contains(world.Log.Lines(LogLevel.Warning), l => l.Contains("c_removed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_cannot_be_rebuilt_is_logged_and_the_character_still_reported()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5, scopes: ScopeType.Tattoo);

        // The name is valid but tattoo 7 is not, so the failure comes after the character has been
        // made.
        slot.LoadCharacter("c_boy", new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = 7 }, false);
        Assert.True(RunUntilReported(1));

        var c = _reports[0].Character!;
        // The failed restore leaves no partial clue behind: the index is still -1 and no item is
        // listed.
        Assert.Equal(-1, c.TattooIndex);
        Assert.Empty(c.Items);
        // A saved value the character has no entry for is the save's fault: one warning, no error.
        Assert.Empty(world.Log.Lines(LogLevel.Error));
        // The message carries both the slot's id and the index that failed, here 5 and 7.
        Assert.Contains("slot 5 cannot be restored", Assert.Single(world.Log.Lines(LogLevel.Warning)));
        Assert.Contains("tattoo 7", world.Log.Lines(LogLevel.Warning).Single());
    }

    [Fact]
    public void A_failing_generation_of_a_slot_is_logged_and_does_not_stop_the_report()
    {
        var world = new CrowdWorld();
        // Uses a bare world instead of World(), whose standard items would supply suspicious
        // templates; _world therefore has to be set by hand.
        _world = world;
        world.AddCharacter("c_boy");
        world.AddItem(CrowdWorld.Pockets, "u_phone", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Hands, "u_cup", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Bags, "u_bag", ScopeType.Item, ColorItemType.Bag);
        var slot = world.Slot(Vector3.Zero, id: 5, scopes: ScopeType.Item);

        // Forced, but no label holds a suspicious template.
        slot.LoadCharacter("-1", null, true);
        Assert.True(RunUntilReported(1));
        // The error is looked for after more frames, as the generation can still be running when
        // the report arrives.
        world.Loop.Run(30);

        Assert.NotNull(_reports[0].Character);
        // Unlike a bad saved value, which is only a warning, a generation that finds no fitting
        // template is logged as an error.
        Assert.Contains(world.Log.Lines(LogLevel.Error), l => l.Contains("generating the clues", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> LateLoads => new()
    {
        // A random load, removed before its templates arrive and between making its character and reporting it.
        { "-1", false },
        { "-1", true },
        // A restored load, which reports in the frame it makes its character.
        { "c_boy", false },
    };

    /// <summary>A load still running when the slot's crowd is removed reports late: the level can tell it, and its character does not stay.</summary>
    [Theory]
    [MemberData(nameof(LateLoads))]
    public void A_load_that_outlives_a_removal_reports_late_and_takes_its_character_away(string name, bool removeOnceMade)
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5, scopes: ScopeType.Tattoo);
        // A random load has no record to restore; a named one gets a tattoo record so that it
        // takes the restoring path.
        var record = name == "-1" ? null : new SavableItem { UniqueName = "u_tattoo", ScopeType = ScopeType.Tattoo, TattooIndex = 1 };
        slot.LoadCharacter(name, record, true);
        // Stops in the frame that makes the character. A random load reports one frame later, so
        // the removal lands between the two; a restored load has no such gap and so has no row
        // with true.
        if (removeOnceMade)
            Assert.True(world.Loop.RunUntil(() => slot.Transform.ChildCount > 0, 30));
        // The removal must come before the first report, or this would not be a late load.
        Assert.Empty(_reports);

        slot.RemoveCharacters();
        // The slot is used again at once, while the first load may still be running, so two loads
        // of different generations are under way together.
        slot.LoadCharacter(name, record, false);
        Assert.True(RunUntilReported(2));
        world.Loop.Run(2);

        // The reports come in the order the loads began: the overtaken one first, then the one
        // begun after the removal.
        var late = _reports[0];
        var current = _reports[1];
        Assert.False(late.Current);
        Assert.True(current.Current);
        Assert.False(slot.IsCurrentLoad(late.Character));
        Assert.True(slot.IsCurrentLoad(current.Character));
        // The late character is destroyed after its report, so listeners still receive it and can
        // tell from the currency flag to ignore it.
        Assert.True(late.Character!.GameObject.IsDestroyed);
        Assert.Same(current.Character, slot.CurrentCharacter);
        Assert.Equal(new[] { current.Character!.Transform }, slot.Transform.Children);
        // One removal takes the slot from generation 0 to 1. The second character carries the same
        // number, which is what makes its load current.
        Assert.Equal(1, slot.LoadGeneration);
        Assert.Equal(1, current.Character.LoadGeneration);
    }

    [Fact]
    public void A_late_load_whose_templates_fail_reports_no_character_and_not_as_current()
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5);
        slot.m_charRef = "no such label";
        slot.LoadCharacter("-1", null, false);
        // Removed before any frame runs, so the load is both out of date and bound to fail; it
        // must still report exactly once.
        slot.RemoveCharacters();
        Assert.True(RunUntilReported(1));

        Assert.Null(_reports[0].Character);
        Assert.False(_reports[0].Current);
        // No character is never a current load, so a listener can pass on what it received without
        // a null check.
        Assert.False(slot.IsCurrentLoad(null));
    }

    /// <summary>Removal takes every character under the slot, however many stand there, and only those of this slot are current.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_destroys_every_character_under_the_slot_and_advances_the_generation(int loads)
    {
        var world = World();
        world.AddCharacter("c_boy");
        var slot = world.Slot(Vector3.Zero, id: 5);
        // A second slot, loaded but never cleared, shows that removal stays within one slot.
        var other = world.Slot(new Vector3(4, 0, 0), id: 6);
        other.LoadCharacter("-1", null, false);
        for (var i = 0; i < loads; i++)
            slot.LoadCharacter("-1", null, false);
        // The extra report is the other slot's, so this also holds when loads is 0.
        Assert.True(RunUntilReported(loads + 1));
        Assert.Equal(loads, slot.Transform.ChildCount);
        // Both slots are at generation 0 here, so the number alone cannot decide: the character
        // must also belong to the slot that is asked.
        Assert.False(slot.IsCurrentLoad(other.CurrentCharacter));

        slot.RemoveCharacters();
        // One frame passes before the children are counted, so that the destruction has taken
        // effect.
        world.Loop.Run(1);

        Assert.Equal(0, slot.Transform.ChildCount);
        // The generation rises once per removal, not once per character: it is 1 after clearing
        // none, one or two.
        Assert.Equal(1, slot.LoadGeneration);
        // Whatever the slot still refers to, if anything, belongs to the old generation and must
        // not pass as current.
        Assert.False(slot.IsCurrentLoad(slot.CurrentCharacter));
        Assert.True(other.IsCurrentLoad(other.CurrentCharacter));
    }
}
