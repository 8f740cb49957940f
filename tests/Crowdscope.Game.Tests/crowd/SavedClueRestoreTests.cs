/*
 * Hands saved clue records to newly spawned characters and checks what they rebuild: the attached
 * item and its mount point, garment colours, tattoo, disguise, layers and the reported SavedClue
 * state. Restore is the common path: it builds a world, spawns a character with the record's
 * scope, calls GenerateSpecificItem and runs a few frames so that templates can arrive. Tests that
 * look at the state before those frames, or expect the call to fail, build the world themselves.
 * Mounts and AssertScopeLayers hold the checks that several tests share.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class SavedClueRestoreTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the test rows name a mount point by string and
    /// this table turns the name into the object. The checks that nothing is attached elsewhere
    /// walk the same table, so a new mount point is covered only once it is added here.
    /// </summary>
    private static readonly Dictionary<string, Func<Character, GameObject?>> Mounts = new()
    {
        ["m_bagPos"] = c => c.m_bagPos,
        ["m_pocketRightPos"] = c => c.m_pocketRightPos,
        ["m_pocketLeftPos"] = c => c.m_pocketLeftPos,
        ["m_pocketHandLeftPos"] = c => c.m_pocketHandLeftPos,
        ["m_colorhairPos"] = c => c.m_colorhairPos,
        ["m_colorbeardPos"] = c => c.m_colorbeardPos,
        ["m_colorhatPos"] = c => c.m_colorhatPos,
        ["m_colorglassesPos"] = c => c.m_colorglassesPos,
        ["m_colorbagPos"] = c => c.m_colorbagPos,
        ["m_colorbackpackPos"] = c => c.m_colorbackpackPos,
        ["m_colornecklessPos"] = c => c.m_colornecklessPos,
    };

    private static IEnumerable<string> MountFields => Mounts.Keys;

    /// <summary>
    /// A name that is not in the table throws, so a typing error in a test row fails the test at
    /// once.
    /// </summary>
    private static GameObject Mount(Character c, string field) => Mounts[field](c)!;

    private static (CrowdWorld World, Character Character) Restore(SavableItem record, bool isBoy = true, int seed = 7)
    {
        var world = new CrowdWorld(seed).WithStandardItems();
        var c = world.Spawn(world.AddCharacter("c_char", isBoy), Vector3.Zero, record.ScopeType);
        c.GenerateSpecificItem(record);
        // Templates arrive some frames after the request, so Items can be judged only after the
        // loop has run.
        world.Loop.Run(4);
        return (world, c);
    }

    /// <summary>Accessory records: the one template of that name is attached, at one mount point, on the scope's layer.</summary>
    [Theory]
    [InlineData(ScopeType.Item, ColorItemType.Bag, "u_bag_gun", true, "m_bagPos")]
    [InlineData(ScopeType.Item, ColorItemType.Pocket, "u_pistol", true, "m_pocketHandLeftPos")]
    [InlineData(ScopeType.Color, ColorItemType.Hair, "u_hair_short", true, "m_colorhairPos")]
    [InlineData(ScopeType.Color, ColorItemType.Hair, "u_hair_long", false, "m_colorhairPos")]
    [InlineData(ScopeType.Color, ColorItemType.Beard, "u_beard", true, "m_colorbeardPos")]
    [InlineData(ScopeType.Color, ColorItemType.Hat, "u_tophat", true, "m_colorhatPos")]
    [InlineData(ScopeType.Color, ColorItemType.Glasses, "u_glasses", true, "m_colorhairPos")]
    [InlineData(ScopeType.Color, ColorItemType.Glasses, "u_glasses", false, "m_colorhairPos")]
    [InlineData(ScopeType.Color, ColorItemType.Bag, "u_tote", true, "m_colorbagPos")]
    [InlineData(ScopeType.Color, ColorItemType.Backpack, "u_backpack", false, "m_colorbackpackPos")]
    [InlineData(ScopeType.Color, ColorItemType.Neckless, "u_chain", true, "m_colornecklessPos")]
    public void An_accessory_record_attaches_its_template_at_its_mount_point(ScopeType scope, ColorItemType type, string name, bool isBoy, string mount)
    {
        var (_, c) = Restore(new SavableItem { UniqueName = name, ScopeType = scope, SubScopeType = type, TopColorIndex = 1, BottomColorIndex = 1 }, isBoy);

        var item = Assert.Single(c.Items);
        Assert.Equal(name, item._UniqueName);
        Assert.Same(Mount(c, mount).Transform, item.Transform.Parent);
        // Zero offset and unit scale mean that the item takes its place and size from the mount
        // point alone.
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        var layer = scope == ScopeType.Item ? Layers.ItemVision : Layers.ColorVision;
        Assert.Equal(layer, item.GameObject.Layer);
        // Only the item's root gets the scope's vision layer; its first child is expected on
        // Crowd.
        Assert.Equal(Layers.Crowd, item.Transform.Children[0].GameObject.Layer);
        // This also catches an item attached twice or at a neighbouring point. For the glasses
        // rows it includes m_colorglassesPos, because those rows expect the hair mount.
        Assert.All(MountFields.Where(f => f != mount), f => Assert.Empty(CrowdWorld.AttachedAt(Mount(c, f))));
        AssertScopeLayers(c, scope);
    }

    [Fact]
    public void A_pocket_record_of_a_pocket_item_attaches_exactly_one_on_either_pocket()
    {
        var sides = new HashSet<string>();
        // The pocket is drawn at random, so a single seed could show only one side. Twelve seeds
        // are enough here for both to turn up, which the final count requires.
        for (var seed = 1; seed <= 12; seed++)
        {
            var (_, c) = Restore(new SavableItem { UniqueName = "u_knife", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Pocket }, seed: seed);

            var item = Assert.Single(c.Items);
            Assert.Equal("u_knife", item._UniqueName);
            // A knife belongs in a side pocket, unlike the pistol in the accessory rows, which
            // shares the Pocket type but goes to the hand mount.
            Assert.Empty(CrowdWorld.AttachedAt(c.m_pocketHandLeftPos));
            var side = item.Transform.Parent!.GameObject;
            Assert.True(side == c.m_pocketRightPos || side == c.m_pocketLeftPos);
            sides.Add(side.Name);
        }

        Assert.Equal(2, sides.Count);
    }

    [Theory]
    [InlineData(ColorItemType.Beard)]
    [InlineData(ColorItemType.Hat)]
    public void A_beard_or_hat_record_on_a_girl_attaches_nothing_but_shows_her_garments_in_colour(ColorItemType type)
    {
        // The beard template attaches to a boy in the accessory test, so finding nothing here
        // comes from the character being a girl and not from a missing template.
        var (_, c) = Restore(new SavableItem { UniqueName = type == ColorItemType.Hat ? "u_cap" : "u_beard", ScopeType = ScopeType.Color, SubScopeType = type }, isBoy: false);

        Assert.Empty(c.Items);
        Assert.All(MountFields, f => Assert.Empty(CrowdWorld.AttachedAt(Mount(c, f))));
        AssertScopeLayers(c, ScopeType.Color);
    }

    [Theory]
    [InlineData(ScopeType.Item, ColorItemType.Bag)]
    [InlineData(ScopeType.Item, ColorItemType.Pocket)]
    [InlineData(ScopeType.Color, ColorItemType.Hair)]
    [InlineData(ScopeType.Item, ColorItemType.Hair)]
    [InlineData(ScopeType.Color, ColorItemType.None)]
    public void A_record_whose_template_is_gone_or_whose_kind_has_no_label_attaches_nothing(ScopeType scope, ColorItemType type)
    {
        // Every row uses a name that no template has. The last two rows also pair scope and type
        // in a way that has no label to load from.
        var (world, c) = Restore(new SavableItem { UniqueName = "u_removed_long_ago", ScopeType = scope, SubScopeType = type });

        Assert.Empty(c.Items);
        Assert.All(MountFields, f => Assert.Empty(CrowdWorld.AttachedAt(Mount(c, f))));
        // A template that has disappeared since the save is an expected outcome, so it must not be
        // logged as an error.
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(ColorItemType.TopCloth, "|top")]
    [InlineData(ColorItemType.BottomCloth, "|bottom")]
    public void A_garment_record_colours_that_garment_from_the_record_and_logs_one_line(ColorItemType type, string suffix)
    {
        // Restore is not used because it runs frames, and the colours have to be read before the
        // first one.
        var world = new CrowdWorld().WithStandardItems();
        var c = world.Spawn(world.AddCharacter("c_char"), Vector3.Zero, ScopeType.Color);

        // Before the first frame: the start of life then draws colours of its own.
        c.GenerateSpecificItem(new SavableItem { UniqueName = "u_garment", ScopeType = ScopeType.Color, SubScopeType = type, TopColorIndex = 3, BottomColorIndex = 2 });

        var garment = type == ColorItemType.TopCloth ? c.m_topClothMat! : c.m_bottomClothMat!;
        // The record holds a different index for each garment, 3 for the top and 2 for the bottom,
        // so mixing them up would give the wrong colour.
        var index = type == ColorItemType.TopCloth ? 3 : 2;
        var item = Assert.Single(c.Items);
        // A garment clue attaches nothing new: the Item component already on the garment becomes
        // the clue.
        Assert.Same(garment.GetComponent<Item>(), item);
        Assert.Equal(CrowdWorld.Palette[index], CrowdWorld.Worn(garment));
        Assert.Equal(CrowdWorld.Palette[index], item._IconColor);
        var line = Assert.Single(world.Log.Lines(LogLevel.Info), l => l.StartsWith("specific ", StringComparison.Ordinal));
        Assert.Equal("specific " + c.GameObject.Name + suffix, line);
        AssertScopeLayers(c, ScopeType.Color);
    }

    /// <summary>
    /// Index 1 selects the green disguise and index 2 the grey one, so positions in the label count
    /// from one here.
    /// </summary>
    [Theory]
    [InlineData(1, "u_alien_green")]
    [InlineData(2, "u_alien_grey")]
    public void An_alien_record_attaches_that_disguise_when_the_templates_arrive(int alienIndex, string expected)
    {
        var world = new CrowdWorld().WithStandardItems();
        var c = world.Spawn(world.AddCharacter("c_char"), Vector3.Zero, ScopeType.Alien);

        world.Within(() => c.GenerateSpecificItem(new SavableItem { UniqueName = expected, ScopeType = ScopeType.Alien, AlienIndex = alienIndex }));
        // The index is known as soon as the call returns, while the disguise itself is absent
        // until the loop has run. Code that reads Items straight after the call sees an empty
        // list.
        Assert.Equal(alienIndex, c.AlienIndex);
        Assert.Empty(c.Items);
        world.Loop.Run(2);

        var disguise = Assert.Single(c.Items);
        Assert.Equal(expected, disguise._UniqueName);
        // A disguise hangs on the character itself and not on a mount point.
        Assert.Same(c.Transform, disguise.Transform.Parent);
        // The character keeps the disguise's own animator, which is the one that receives the
        // shock trigger when a disguised character dies.
        Assert.Same(disguise.GetComponent<Animator>(), c.m_alienAnimator);
    }

    [Fact]
    public void An_alien_record_outside_the_label_attaches_nothing_and_logs_the_error()
    {
        var world = new CrowdWorld().WithStandardItems();
        var c = world.Spawn(world.AddCharacter("c_char"), Vector3.Zero, ScopeType.Alien);
        // Nothing is caught around this call, so it has to return normally; the bad index shows up
        // only as an error line in the log.
        using (world.Loop.EnterContext())
            c.GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Alien, AlienIndex = 3 });
        world.Loop.Run(3);

        Assert.Empty(c.Items);
        Assert.Null(c.m_alienAnimator);
        Assert.Contains(world.Log.Lines(LogLevel.Error), l => l.Contains("alien disguise 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tattoo_record_shows_that_tattoo_and_makes_it_the_clue()
    {
        // The record carries no name, so the tattoo is found by its index alone.
        var (world, c) = Restore(new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = 1 });

        // As with garments, the clue is a component already on the character, here on the body
        // mesh, and nothing is attached.
        var tattoo = c.m_bodyTattooMesh!.GetComponent<Item>()!;
        Assert.Equal(1, c.TattooIndex);
        Assert.Equal(new[] { tattoo }, c.Items);
        // Icon and material must come from the same index, or the player would be shown a
        // different tattoo from the one on the body.
        Assert.Same(world.TattooIcons[1], tattoo._Icon);
        Assert.Same(world.Tattoos[1], c.m_bodyTattooMesh.SharedMaterials[0]);
    }

    /// <summary>
    /// Each row holds a label, the record, whether the character is a boy, and the expected state.
    /// In the row for another disguise, index 2 is valid but belongs to the grey one while the
    /// record names the green one, so index and name must agree for a clue to count as restored.
    /// </summary>
    public static TheoryData<string, SavableItem, bool, SavedClueState> SavedClueOutcomes => new()
    {
        { "bag", new SavableItem { UniqueName = "u_bag_gun", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Bag }, true, SavedClueState.Restored },
        { "hand item", new SavableItem { UniqueName = "u_pistol", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Pocket }, true, SavedClueState.Restored },
        { "garment", new SavableItem { UniqueName = "u_top", ScopeType = ScopeType.Color, SubScopeType = ColorItemType.TopCloth, TopColorIndex = 2 }, true, SavedClueState.Restored },
        { "tattoo", new SavableItem { UniqueName = "u_tattoo", ScopeType = ScopeType.Tattoo, TattooIndex = 2 }, true, SavedClueState.Restored },
        { "alien", new SavableItem { UniqueName = "u_alien_grey", ScopeType = ScopeType.Alien, AlienIndex = 2 }, true, SavedClueState.Restored },
        { "template gone", new SavableItem { UniqueName = "u_removed_long_ago", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Pocket }, true, SavedClueState.Missing },
        { "beard on a girl", new SavableItem { UniqueName = "u_beard", ScopeType = ScopeType.Color, SubScopeType = ColorItemType.Beard }, false, SavedClueState.Missing },
        { "tattoo outside the arrays", new SavableItem { UniqueName = "u_tattoo", ScopeType = ScopeType.Tattoo, TattooIndex = 9 }, true, SavedClueState.Missing },
        { "garment colour outside the palette", new SavableItem { UniqueName = "u_top", ScopeType = ScopeType.Color, SubScopeType = ColorItemType.TopCloth, TopColorIndex = 9 }, true, SavedClueState.Missing },
        { "alien outside the label", new SavableItem { UniqueName = "u_alien_grey", ScopeType = ScopeType.Alien, AlienIndex = 3 }, true, SavedClueState.Missing },
        { "another disguise at that position", new SavableItem { UniqueName = "u_alien_green", ScopeType = ScopeType.Alien, AlienIndex = 2 }, true, SavedClueState.Missing },
        { "no scope", new SavableItem { UniqueName = "u_bag_gun", ScopeType = ScopeType.None }, true, SavedClueState.Missing },
    };

    /// <summary>The level learns from the character whether the saved clue it will look for came back.</summary>
    [Theory]
    [MemberData(nameof(SavedClueOutcomes))]
    public void A_restored_character_tells_whether_its_saved_clue_came_back(string what, SavableItem record, bool isBoy, SavedClueState expected)
    {
        // The label only makes the rows readable in the test report; the discard marks it as used.
        _ = what;
        var world = new CrowdWorld().WithStandardItems();
        var c = world.Spawn(world.AddCharacter("c_char", isBoy), Vector3.Zero, record.ScopeType);
        // Before any record is handed over the state must differ from Missing, so that a character
        // without a saved clue is not taken for one that lost it.
        Assert.Equal(SavedClueState.NotAsked, c.SavedClue);

        world.Within(() =>
        {
            // Only the two listed exception types are accepted; any other still fails the test.
            // The state is checked afterwards in either case, so a call that throws must still
            // leave Missing behind.
            try
            {
                c.GenerateSpecificItem(record);
            }
            catch (Exception e) when (e is InvalidOperationException or SavedValueException)
            {
                // A record that cannot be rebuilt at once fails the call; the slot logs it.
            }
        });
        world.Loop.Run(4);

        Assert.Equal(expected, c.SavedClue);
        // Checked in both directions: Restored requires an item with the saved name in Items, and
        // any other state requires that there is none.
        Assert.Equal(expected == SavedClueState.Restored, c.Items.Any(i => i._UniqueName == record.UniqueName));
    }

    /// <summary>Until its loads are done the clue is neither back nor missing; an empty saved name never matches a template whose name was never set.</summary>
    [Fact]
    public void A_record_without_a_name_restores_no_template_with_an_empty_name()
    {
        var world = new CrowdWorld().WithStandardItems();
        // The template has the same scope and type as the unnamed record below, so only the
        // comparison of names can keep it from being attached.
        world.AddItem(CrowdWorld.Bags, string.Empty, ScopeType.Item, ColorItemType.Bag, suspicious: true);
        // The named character acts as the control: it asks for a bag in the same world, so its
        // success shows that the bag templates did load.
        var named = world.Spawn(world.AddCharacter("c_char"), Vector3.Zero, ScopeType.Item);
        var unnamed = world.Spawn(world.AddCharacter("c_other"), new Vector3(3, 0, 0), ScopeType.Item);

        world.Within(() =>
        {
            named.GenerateSpecificItem(new SavableItem { UniqueName = "u_bag_gun", ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Bag });
            unnamed.GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Item, SubScopeType = ColorItemType.Bag });
        });
        // Read before the loop runs again, while the templates are still on their way.
        Assert.Equal(SavedClueState.Loading, named.SavedClue);
        world.Loop.Run(4);

        Assert.Equal(SavedClueState.Restored, named.SavedClue);
        Assert.Empty(unnamed.Items);
        Assert.Empty(CrowdWorld.AttachedAt(unnamed.m_bagPos));
        Assert.Equal(SavedClueState.Missing, unnamed.SavedClue);
    }

    /// <summary>
    /// The scope decides which parts show up in its special view. Color moves the garments to
    /// ColorVision; Item moves the body mesh and the skeleton to ItemVision. With Color, for
    /// example, the body mesh is expected on TattooVision and the skeleton on Crowd.
    /// </summary>
    private static void AssertScopeLayers(Character c, ScopeType scope)
    {
        var garments = scope == ScopeType.Color ? Layers.ColorVision : Layers.Crowd;
        Assert.Equal(garments, c.m_topClothMat!.GameObject.Layer);
        Assert.Equal(garments, c.m_bottomClothMat!.GameObject.Layer);
        var xray = scope == ScopeType.Item;
        Assert.Equal(xray ? Layers.ItemVision : Layers.TattooVision, c.m_bodyTattooMesh!.GameObject.Layer);
        Assert.All(c.m_skeletonMeshes, s => Assert.Equal(xray ? Layers.ItemVision : Layers.Crowd, s.GameObject.Layer));
        // In an Item level the body mesh must also wear the x-ray material, since the layer alone
        // does not change how it looks.
        if (xray)
            Assert.Same(c.m_xrayMat, c.m_bodyTattooMesh.SharedMaterials[0]);
    }
}
