/*
 * Checks how the level checklist gathers clues into entries and follows them as they are shot.
 * Clue builds an item on a character of its own inside an inactive crowd; AddTarget then raises
 * the count of a matching entry or opens a new one, and SetTargetDone lowers that count and ticks
 * the entry with its last clue. Rules on tattoo, disguise, garment colour and name decide which
 * entry a clue joins, and entries keep the order in which they were opened. The last two tests
 * turn to the colour words that ColorNames gives to the content and the garment paints.
 */
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class ChecklistTests
{
    /// <summary>What a clue's character is: its template, tattoo, alien disguise and garment colours (-1 = none).</summary>
    private sealed record Wearer(string Template = "c_1", int Tattoo = -1, int Alien = -1, int Top = -1, int Bottom = -1);

    /// <summary>
    /// One shared instance, so that the icon test can check by reference that the entry shows the
    /// clue's own sprite.
    /// </summary>
    private static readonly Sprite BagIcon = new(new Texture2D(4, 4, "bag"));

    /// <summary>A clue on a character of its own, both kept still (the characters are not started).</summary>
    private static Item Clue(InterfaceWorld world, string name, ScopeType scope, Wearer wearer, ColorItemType kind = ColorItemType.None, Color32 iconColor = default)
    {
        // The crowd is switched off before anything is put under it, so the components added below
        // sit in an inactive hierarchy and do not start. Later clues look it up by name.
        var crowd = world.Scene.Find("Crowd") ?? world.Scene.CreateObject("Crowd");
        crowd.SetActive(false);
        var body = world.Scene.CreateObject("Character", crowd.Transform);
        var character = body.AddComponent<Character>();
        character.UniqueCharName = wearer.Template;
        (character.m_tattoMatIndex, character.m_alienIndex, character.m_topColorIndex, character.m_bottomColorIndex) = (wearer.Tattoo, wearer.Alien, wearer.Top, wearer.Bottom);
        var holder = world.Scene.CreateObject("Slot", crowd.Transform).AddComponent<CharacterHolder>();
        // IDs start at 40 and follow the body's place among the crowd's children, so none can
        // equal -1, the placeholder of an entry without a clue.
        holder.ID = 40 + body.Transform.GetSiblingIndex();
        character.SetHolder(holder);
        // The item hangs under the character's body, which is how it is tied to its wearer; one
        // test cuts this link on purpose.
        var item = world.Scene.CreateObject(name, body.Transform).AddComponent<Item>();
        (item._UniqueName, item._ScopeType, item._ColorItemType, item._Icon, item._IconColor) = (name, scope, kind, BagIcon, iconColor);
        return item;
    }

    /// <summary>
    /// Gives one number per entry in checklist order, so [2, 1] means two entries, the first
    /// standing for two clues.
    /// </summary>
    private static int[] Counts(LevelUI ui) => ui.TargetItems.Select(e => e.ItemCount).ToArray();

    /// <summary>
    /// Each row holds a failure message, the clues in the order they are added and the expected
    /// counts. Sharing a name is enough for items and tops, as the tops of colours 4 and 5 show,
    /// but not for tattoo or alien clues: those need the same index, and a tattoo index of -1
    /// matches nothing, not even another -1.
    /// </summary>
    public static TheoryData<string, (string Name, ScopeType Scope, ColorItemType Kind, int Tattoo, int Alien, int Top)[], int[]> Grouping => new()
    {
        { "two of one item template", [("bag", ScopeType.Item, ColorItemType.Bag, -1, -1, -1), ("bag", ScopeType.Item, ColorItemType.Bag, -1, -1, -1)], [2] },
        { "two item templates", [("bag", ScopeType.Item, ColorItemType.Bag, -1, -1, -1), ("phone", ScopeType.Item, ColorItemType.Pocket, -1, -1, -1)], [1, 1] },
        { "one alien disguise", [("alien", ScopeType.Alien, ColorItemType.None, -1, 2, -1), ("alien", ScopeType.Alien, ColorItemType.None, -1, 2, -1)], [2] },
        { "two alien disguises", [("alien", ScopeType.Alien, ColorItemType.None, -1, 1, -1), ("alien", ScopeType.Alien, ColorItemType.None, -1, 2, -1)], [1, 1] },
        { "one tattoo", [("tattoo", ScopeType.Tattoo, ColorItemType.None, 3, -1, -1), ("tattoo", ScopeType.Tattoo, ColorItemType.None, 3, -1, -1)], [2] },
        { "two tattoos", [("tattoo", ScopeType.Tattoo, ColorItemType.None, 0, -1, -1), ("tattoo", ScopeType.Tattoo, ColorItemType.None, 3, -1, -1)], [1, 1] },
        { "tattoo clues without a tattoo never group", [("tattoo", ScopeType.Tattoo, ColorItemType.None, -1, -1, -1), ("tattoo", ScopeType.Tattoo, ColorItemType.None, -1, -1, -1)], [1, 1] },
        { "tops of one colour", [("top", ScopeType.Color, ColorItemType.TopCloth, -1, -1, 4), ("top", ScopeType.Color, ColorItemType.TopCloth, -1, -1, 4)], [2] },
        { "tops of two colours group by name", [("top", ScopeType.Color, ColorItemType.TopCloth, -1, -1, 4), ("top", ScopeType.Color, ColorItemType.TopCloth, -1, -1, 5)], [2] },
    };

    [Theory]
    [MemberData(nameof(Grouping))]
    public void Alike_clues_share_one_entry_with_a_count(string why, (string Name, ScopeType Scope, ColorItemType Kind, int Tattoo, int Alien, int Top)[] clues, int[] counts)
    {
        using var world = new InterfaceWorld();
        // All wearers here share the default template c_1, so the rows differ only in name, scope,
        // kind and indices.
        foreach (var c in clues)
            world.UI.AddTarget(Clue(world, c.Name, c.Scope, new Wearer(Tattoo: c.Tattoo, Alien: c.Alien, Top: c.Top), c.Kind));

        Assert.True(counts.SequenceEqual(Counts(world.UI)), why);
        Assert.All(world.UI.TargetItems, e => Assert.Equal(e.ItemCount.ToString(), e.CountText!.Text));
        Assert.All(world.UI.TargetItems, e => Assert.False(e.DoneImg!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Top_garments_of_one_colour_group_across_names_only_on_the_same_character_template()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        // The second shirt joins the first through colour 4 on c_1, although the names differ. The
        // third has the same colour but is worn by c_2, so it opens an entry; the two trousers
        // share bottom colour 1 on c_2, and the hat stays alone, which gives 2, 1, 2, 1.
        ui.AddTarget(Clue(world, "shirt", ScopeType.Color, new Wearer("c_1", Top: 4), ColorItemType.TopCloth));
        ui.AddTarget(Clue(world, "shirt-b", ScopeType.Color, new Wearer("c_1", Top: 4), ColorItemType.TopCloth));
        ui.AddTarget(Clue(world, "shirt-c", ScopeType.Color, new Wearer("c_2", Top: 4), ColorItemType.TopCloth));
        ui.AddTarget(Clue(world, "trousers", ScopeType.Color, new Wearer("c_2", Bottom: 1), ColorItemType.BottomCloth));
        ui.AddTarget(Clue(world, "trousers-b", ScopeType.Color, new Wearer("c_2", Bottom: 1), ColorItemType.BottomCloth));
        // A piece that is not a typed garment never groups by colour.
        ui.AddTarget(Clue(world, "hat", ScopeType.Color, new Wearer("c_2", Top: 4), ColorItemType.None));

        Assert.Equal([2, 1, 2, 1], Counts(ui));
    }

    [Fact]
    public void A_higher_rule_wins_over_a_lower_one_that_matches_an_earlier_entry()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        // Three tattoo entries of one name and different tattoos: none groups with another.
        foreach (var tattoo in new[] { 1, 2, 3 })
            ui.AddTarget(Clue(world, "mark", ScopeType.Tattoo, new Wearer(Tattoo: tattoo)));
        Assert.Equal([1, 1, 1], Counts(ui));

        // Same name on a character with tattoo 3: the same-clue rule matches every entry, the
        // tattoo rule only the last; the tattoo rule decides.
        ui.AddTarget(Clue(world, "mark", ScopeType.Item, new Wearer(Tattoo: 3)));
        Assert.Equal([1, 1, 2], Counts(ui));
    }

    [Fact]
    public void Shots_lower_the_count_then_tick_the_entry_with_the_clue_shot_last()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        // Both tops have the same name and so share one entry, although their colours differ. That
        // lets the test see which of the two clues the entry is showing.
        var red = Clue(world, "top", ScopeType.Color, new Wearer(Top: 0), ColorItemType.TopCloth, new Color32(214, 40, 40, 255));
        var blue = Clue(world, "top", ScopeType.Color, new Wearer(Top: 1), ColorItemType.TopCloth, new Color32(38, 92, 214, 255));
        ui.AddTarget(red);
        ui.AddTarget(blue);
        var entry = Assert.Single(ui.TargetItems);
        // The entry takes its colour word from the clue that opened it, here the red one.
        Assert.Equal(("2", "Red"), (entry.CountText!.Text, entry.ColorNameText!.Text));

        ui.SetTargetDone(red);
        // The first shot takes the count from 2 to 1 and leaves the entry open.
        Assert.Equal((1, false, false), (entry.ItemCount, entry.IsDone, entry.DoneImg!.GameObject.ActiveSelf));
        Assert.Same(red, entry.Item);
        // Only the first two texts are compared, as the count is what matters at this point.
        Assert.Equal(["×", "1"], DrawnTexts(world, entry).Take(2));

        ui.SetTargetDone(blue);
        // The last shot ticks the entry but leaves its count at 1; it does not fall to 0, so
        // IsDone and not the count tells whether an entry is finished.
        Assert.Equal((1, true, true), (entry.ItemCount, entry.IsDone, entry.DoneImg.GameObject.ActiveSelf));
        Assert.Same(blue, entry.Item);
        // A ticked entry says it is found; it never reads as one still to find.
        Assert.Equal(["Found", "Blue"], DrawnTexts(world, entry));
        Assert.Equal("Blue", entry.ColorNameText.Text);
        // The icon follows the clue shot last as well, with each byte channel divided by 255.
        Assert.Equal(new Color(38 / 255f, 92 / 255f, 214 / 255f), entry.Icon!.Color);
    }

    /// <summary>The texts of the entry that the interface draws, in drawing order.</summary>
    private static List<string> DrawnTexts(InterfaceWorld world, TargetUI entry) =>
        UiWorld.Of(world.Scene).Items.Where(i => i.Widget is UiText && i.GameObject.Transform.IsChildOf(entry.Transform)).Select(i => ((UiText)i.Widget).Text).ToList();

    [Fact]
    public void A_shot_finds_the_entry_its_clue_was_counted_in_and_an_unknown_clue_is_only_logged()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        var top = Clue(world, "top", ScopeType.Color, new Wearer(Top: 2), ColorItemType.TopCloth);
        var bag = Clue(world, "bag", ScopeType.Item, new Wearer());
        ui.AddTarget(top);
        ui.AddTarget(bag);
        // The clue's object goes before it is shot: no rule can match it any more.
        top.GameObject.Transform.SetParent(null, false);
        top._UniqueName = "renamed";

        // The clue has lost both its wearer and its name, so the entry can only be found through
        // the link made when the clue was added, not by matching it again.
        ui.SetTargetDone(top);
        Assert.True(ui.TargetItems[0].IsDone);

        var stranger = Clue(world, "stranger", ScopeType.Item, new Wearer());
        ui.SetTargetDone(stranger);
        // The entry of this clue is already ticked, so a second shot counts as unknown too.
        // Together with the stranger it makes the two warnings expected below, and the bag's entry
        // stays open.
        ui.SetTargetDone(top);
        Assert.Equal([true, false], ui.TargetItems.Select(e => e.IsDone));
        Assert.Equal(2, world.Loop.Log.Lines(LogLevel.Warning).Count(l => l.Contains("no open checklist entry")));
    }

    /// <summary>
    /// Only the all-zero colour means no tint. An alpha of 1 on black is enough to tint, and so is
    /// white with alpha 0, so neither the colour channels nor alpha can be tested alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(214, 40, 40, 255, true)]
    [InlineData(255, 255, 255, 0, true)]
    public void The_icon_is_tinted_unless_every_channel_of_the_clue_colour_is_zero(byte r, byte g, byte b, byte a, bool tinted)
    {
        using var world = new InterfaceWorld();
        var clue = Clue(world, "bag", ScopeType.Item, new Wearer(), iconColor: new Color32(r, g, b, a));
        world.UI.AddTarget(clue);
        var icon = world.UI.TargetItems[0].Icon!;

        // A colour that no row uses is set first, so an icon left alone can be told from one that
        // was tinted.
        var before = new Color(0.1f, 0.2f, 0.3f);
        icon.Color = before;
        world.UI.TargetItems[0].SetItemData(clue, false);
        Assert.Equal(tinted ? new Color(r / 255f, g / 255f, b / 255f, a / 255f) : before, icon.Color);
        Assert.Same(BagIcon, icon.Sprite);
    }

    [Fact]
    public void Resetting_empties_the_list_at_once_and_the_entries_go_at_the_end_of_the_frame()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        // Resetting a checklist that has no entries must do nothing and not throw.
        ui.ResetTarget();
        Assert.Empty(ui.TargetItems);

        var bag = Clue(world, "bag", ScopeType.Item, new Wearer());
        ui.AddTarget(bag);
        ui.AddTarget(Clue(world, "phone", ScopeType.Item, new Wearer()));
        var container = ui.m_targetUiParent!.Transform;
        // The count of child objects is checked apart from TargetItems because the two part ways
        // on a reset: the list is empty at once, while the objects are gone only after the next
        // frame.
        Assert.Equal(2, container.Children.Count);

        ui.ResetTarget();
        Assert.Empty(ui.TargetItems);
        world.Loop.Step();
        Assert.Empty(container.Children);

        // A clue of the old checklist is not found in the new one.
        ui.SetTargetDone(bag);
        Assert.Empty(ui.TargetItems);
    }

    [Fact]
    public void Entries_without_a_clue_give_the_placeholders()
    {
        using var world = new InterfaceWorld();
        // The entry is instantiated directly, without AddTarget, so no clue has been set when the
        // placeholders are read. The count is 1 even then.
        var entry = world.Scene.Instantiate(world.Entry).GetComponent<TargetUI>()!;
        Assert.Equal(("-1", "-1", "-1", -1, ColorItemType.None, 1), (entry.ItemId, entry.ItemUniqueName, entry.ItemCharacterName, entry.ItemHolderID, entry.ItemColorType, entry.ItemCount));

        var clue = Clue(world, "bag", ScopeType.Item, new Wearer("c_9"), ColorItemType.Bag);
        entry.SetItemData(clue, false);
        Assert.Equal(("bag", "c_9", ColorItemType.Bag), (entry.ItemUniqueName, entry.ItemCharacterName, entry.ItemColorType));
        Assert.NotEqual(-1, entry.ItemHolderID);
    }

    [Fact]
    public void Every_colour_accessory_of_the_content_is_named_by_the_colour_it_is_made_in()
    {
        var coloured = GameContent.ItemTemplates.Where(t => t.Entry.Address.StartsWith("color/", StringComparison.Ordinal)).ToList();
        // Without this check the loop would pass with nothing to test if no address began with the
        // prefix.
        Assert.NotEmpty(coloured);
        var words = new[] { "Red", "Blue", "Green", "Yellow", "Purple", "Orange", "Pink", "Teal", "Cyan" };
        foreach (var (entry, item) in coloured)
        {
            // Single throws unless exactly one word ends the address, so an accessory in a new
            // colour fails here until its word is added to the list.
            var made = words.Single(w => entry.Address.EndsWith(w, StringComparison.Ordinal));
            var color = ColorNames.ColorOf(item);
            Assert.True(color is not null, entry.Address);
            // The address word and the displayed name agree except for Cyan, which is shown as Sky
            // blue.
            Assert.True((made == "Cyan" ? "Sky blue" : made) == ColorNames.Of(color.Value), $"{entry.Address}: {ColorNames.Of(color.Value)} ({color.Value.ToHex()})");
        }
    }

    [Fact]
    public void Every_garment_colour_has_a_name_of_its_own()
    {
        var names = Paints.GarmentColors.Select(ColorNames.Of).ToList();
        // Equal counts before and after Distinct mean that no two paints share a name. That alone
        // would accept swapped names, so two paints are also checked by their word.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal("Red", ColorNames.Of(Paints.Red));
        Assert.Equal("Navy", ColorNames.Of(Paints.Navy));
    }
}
