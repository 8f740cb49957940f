/*
 * Tests how characters get, change and lose their clues in each scope: accessories on mounts,
 * garment colours, tattoos and alien disguises. Most tests build a CrowdWorld with a fixed seed,
 * spawn a crowd, generate its items, and often generate again with the targets' items to be
 * avoided, which is the re-skin. The helpers serve that path: Crowd spawns, GenerateAll runs the
 * generation, Clue makes a target's item without a character, and Attached reads what really hangs
 * on a character so that it can be held against its Items list.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class AccessoryGenerationTests
{
    /// <summary>
    /// Characters stand ten to a row, 2 apart, with rows 3 apart. Number 13 lands at x = 3 * 2 - 10
    /// = -4 and z = 3, since 13 / 10 is a whole-number division. The step afterwards gives them a
    /// frame before a test uses them.
    /// </summary>
    private static List<Character> Crowd(CrowdWorld world, GameObject template, int count, ScopeType scope)
    {
        var crowd = Enumerable.Range(0, count).Select(i => world.Spawn(template, new Vector3(i % 10 * 2f - 10f, 0, i / 10 * 3f), scope)).ToList();
        world.Loop.Step();
        return crowd;
    }

    private static void GenerateAll(CrowdWorld world, IEnumerable<Character> crowd, List<Item> exceptItems, bool force = false)
    {
        foreach (var c in crowd)
        {
            var task = world.Generate(c, exceptItems, force);
            // The run has to be finished when Generate returns. A faulted task shows its exception
            // in the message, and one still pending is reported as such.
            Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "the run did not finish");
        }

        world.Loop.Step(); // destruction asked for by a re-skin takes effect at the end of a frame
    }

    /// <summary>A bare clue standing for a target's accessory (no character needed).</summary>
    private static Item Clue(CrowdWorld world, string uniqueName, ScopeType scope, ColorItemType type, bool suspicious = false)
    {
        // The item hangs on an object of its own, outside any character, so it serves only through
        // the fields set here, such as the name to be avoided.
        var item = world.Scene.CreateObject("target " + uniqueName).AddComponent<Item>();
        item._UniqueName = uniqueName;
        item._ScopeType = scope;
        item._ColorItemType = type;
        item._IsSuspicious = suspicious;
        return item;
    }

    /// <summary>
    /// A mount that is null is dropped by OfType, so a character without some mounts can be passed
    /// as well.
    /// </summary>
    private static IEnumerable<GameObject> Mounts(Character c) => new[]
    {
        c.m_bagPos, c.m_pocketRightPos, c.m_pocketLeftPos, c.m_pocketHandLeftPos, c.m_colorhairPos, c.m_colorbeardPos,
        c.m_colorhatPos, c.m_colorbagPos, c.m_colorbackpackPos, c.m_colornecklessPos,
    }.OfType<GameObject>();

    /// <summary>
    /// This reads the hierarchy and not the character's Items list, so comparing the two reveals an
    /// accessory that is attached but not listed, or listed but not attached.
    /// </summary>
    private static List<Item> Attached(Character c) => Mounts(c).SelectMany(CrowdWorld.AttachedAt).ToList();

    /// <summary>
    /// Head must finish at once, while None, Invisible and a value outside the enum must first wait
    /// about 100 ms. All four end with nothing attached.
    /// </summary>
    [Theory]
    [InlineData(ScopeType.Head, false)]
    [InlineData(ScopeType.None, true)]
    [InlineData(ScopeType.Invisible, true)]
    [InlineData((ScopeType)42, true)]
    public void Scopes_without_clues_leave_the_character_bare(ScopeType scope, bool waits100ms)
    {
        var world = new CrowdWorld().WithStandardItems();
        var c = Crowd(world, world.AddCharacter("c_boy"), 1, scope)[0];

        Task task;
        // The call is made inside the loop's context and not awaited, so the test can look at the
        // task while its delay is still running on the loop's clock.
        using (world.Loop.EnterContext())
            task = c.GenerateItems(new List<Item>(), forceLoadTargetItem: true);
        world.Loop.Run(5); // 83 ms
        Assert.Equal(!waits100ms, task.IsCompleted);
        // Seven frames make about 117 ms, just past the 100 ms wait that five frames had not
        // reached.
        world.Loop.Run(2);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(c.Items);
        Assert.Empty(Attached(c));
        // With no clue given, the tattoo mesh and the garment are on their resting layers, and -1
        // stands for no tattoo.
        Assert.Equal(Layers.TattooVision, c.m_bodyTattooMesh!.GameObject.Layer);
        Assert.Equal(Layers.Crowd, c.m_topClothMat!.GameObject.Layer);
        Assert.Equal(-1, c.TattooIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Item_scope_gives_hidden_accessories_in_the_x_ray_view_and_a_forced_one_is_suspicious(bool force)
    {
        var world = new CrowdWorld(seed: 11).WithStandardItems();
        var crowd = Crowd(world, world.AddCharacter("c_boy"), 20, ScopeType.Item);

        GenerateAll(world, crowd, new List<Item>(), force);

        foreach (var c in crowd)
        {
            var attached = Attached(c);
            // Sets are compared because the order of Items does not matter here, only that both
            // hold the same objects.
            Assert.Equal(attached.ToHashSet(), c.Items.ToHashSet());
            // A forced run gives at least two items, a free one at least one, and neither more
            // than three.
            Assert.InRange(c.Items.Count, force ? 2 : 1, 3);
            if (force)
            {
                // The forced suspicious item has to be in a hand or a pocket. The bag mount is
                // left out on purpose, so a suspicious bag alone would not satisfy the check.
                var handAndPockets = new[] { c.m_pocketRightPos, c.m_pocketLeftPos, c.m_pocketHandLeftPos }.SelectMany(CrowdWorld.AttachedAt);
                Assert.Contains(handAndPockets, i => i._IsSuspicious);
            }

            Assert.All(attached, i =>
            {
                // The item itself is on the layer that the item scope draws and the main camera
                // does not. Its first child is on the Crowd layer, for which the reverse holds.
                Assert.Equal(Layers.ItemVision, i.GameObject.Layer);
                Assert.Equal(Layers.Crowd, i.Transform.Children[0].GameObject.Layer);
                Assert.Equal(Vector3.Zero, i.Transform.LocalPosition);
                Assert.Equal(Vector3.One, i.Transform.LocalScale);
                Assert.Equal(Quaternion.Identity, i.Transform.LocalRotation);
            });
            // Body and skeleton move to the x-ray layer together with the item, and the body's
            // first material becomes the x-ray one while the eyes keep the second slot.
            Assert.Equal(Layers.ItemVision, c.m_bodyTattooMesh!.GameObject.Layer);
            Assert.All(c.m_skeletonMeshes, s => Assert.Equal(Layers.ItemVision, s.GameObject.Layer));
            Assert.Same(world.XRay, c.m_bodyTattooMesh.SharedMaterials[0]);
            Assert.Same(world.Eyes, c.m_bodyTattooMesh.SharedMaterials[1]);
        }

        // Without this, a generator that gave everyone exactly one item would pass the free run.
        if (!force)
            Assert.Contains(crowd, c => c.Items.Count >= 2);
    }

    [Fact]
    public void An_item_scope_re_skin_never_gives_a_suspicious_template_or_a_target_name_even_side_by_side()
    {
        // The pools are made by hand so that just one template per label remains allowed:
        // u_bag_plain, u_coin and u_cup. In the pockets the three barred templates are neighbours,
        // so removing one must not make the search skip the next. The names u_key and u_pen occur
        // in two labels and have to be barred in both.
        var world = new CrowdWorld(seed: 5);
        world.AddItem(CrowdWorld.Bags, "u_bag_gun", ScopeType.Item, ColorItemType.Bag, suspicious: true);
        world.AddItem(CrowdWorld.Bags, "u_bag_plain", ScopeType.Item, ColorItemType.Bag);
        world.AddItem(CrowdWorld.Pockets, "u_knife", ScopeType.Item, ColorItemType.Pocket, suspicious: true);
        world.AddItem(CrowdWorld.Pockets, "u_pen", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Pockets, "u_key", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Pockets, "u_coin", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Hands, "u_pistol", ScopeType.Item, ColorItemType.Pocket, suspicious: true);
        world.AddItem(CrowdWorld.Hands, "u_key", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Hands, "u_pen", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Hands, "u_cup", ScopeType.Item, ColorItemType.Pocket);
        var crowd = Crowd(world, world.AddCharacter("c_boy"), 20, ScopeType.Item);
        // The forced first run hands out suspicious items, so the second run has something to take
        // away.
        GenerateAll(world, crowd, new List<Item>(), force: true);
        var firstRun = crowd.SelectMany(c => c.Items).ToList();
        var targets = new List<Item>
        {
            Clue(world, "u_knife", ScopeType.Item, ColorItemType.Pocket, suspicious: true),
            Clue(world, "u_pen", ScopeType.Item, ColorItemType.Pocket),
            Clue(world, "u_key", ScopeType.Item, ColorItemType.Pocket),
        };

        GenerateAll(world, crowd, targets);

        Assert.All(firstRun, i => Assert.True(i.GameObject.IsDestroyed));
        foreach (var c in crowd)
        {
            // Barring most templates must not leave a character bare: each still gets something
            // from the three allowed names.
            Assert.NotEmpty(c.Items);
            Assert.Equal(Attached(c).ToHashSet(), c.Items.ToHashSet());
            Assert.All(c.Items, i =>
            {
                Assert.False(i._IsSuspicious);
                Assert.Contains(i._UniqueName, new[] { "u_bag_plain", "u_coin", "u_cup" });
            });
        }
    }

    [Fact]
    public void A_colour_character_always_carries_a_clue_and_a_girl_never_a_hat_or_beard()
    {
        var world = new CrowdWorld(seed: 9).WithStandardItems();
        var boys = Crowd(world, world.AddCharacter("c_boy"), 15, ScopeType.Color);
        var girls = Crowd(world, world.AddCharacter("c_girl", isBoy: false), 15, ScopeType.Color);
        var crowd = boys.Concat(girls).ToList();

        GenerateAll(world, crowd, new List<Item>());
        AssertColourClues();
        Assert.All(crowd, c => Assert.Equal(Layers.ColorVision, c.m_topClothMat!.GameObject.Layer));
        Assert.All(crowd, c => Assert.Equal(Layers.ColorVision, c.m_bottomClothMat!.GameObject.Layer));
        // These two checks show that hats and beards are drawn at all with this seed; otherwise
        // the girls' lack of them would prove nothing.
        Assert.Contains(boys, c => c.Items.Any(i => i._ColorItemType == ColorItemType.Hat));
        Assert.Contains(boys, c => c.Items.Any(i => i._ColorItemType == ColorItemType.Beard));

        var firstRunAccessories = crowd.SelectMany(Attached).ToList();
        // The cap becomes a target's clue, so the second run must replace the old accessories and
        // keep that name out.
        GenerateAll(world, crowd, new List<Item> { Clue(world, "u_cap", ScopeType.Color, ColorItemType.Hat) });
        AssertColourClues();
        Assert.All(firstRunAccessories, i => Assert.True(i.GameObject.IsDestroyed));
        Assert.DoesNotContain(crowd.SelectMany(c => c.Items), i => i._UniqueName == "u_cap");

        // The same rules hold after the first run and after the re-skin, so both call this. Items
        // may also list the two garments, which hang on no mount, and they are filtered out before
        // the comparison with Attached.
        void AssertColourClues()
        {
            foreach (var c in crowd)
            {
                Assert.NotEmpty(c.Items);
                Assert.Equal(Attached(c).ToHashSet(), c.Items.Where(i => i._ColorItemType is not (ColorItemType.TopCloth or ColorItemType.BottomCloth)).ToHashSet());
                Assert.All(Attached(c), i => Assert.Equal(Layers.ColorVision, i.GameObject.Layer));
            }

            Assert.All(girls, g => Assert.DoesNotContain(g.Items, i => i._ColorItemType is ColorItemType.Hat or ColorItemType.Beard));
            Assert.All(girls, g => Assert.Empty(CrowdWorld.AttachedAt(g.m_colorhatPos).Concat(CrowdWorld.AttachedAt(g.m_colorbeardPos))));
        }
    }

    [Fact]
    public void A_colour_re_skin_never_gives_a_character_of_a_targets_template_that_targets_garment_colour()
    {
        var world = new CrowdWorld(seed: 13).WithStandardItems();
        var three = CrowdWorld.Palette.Take(3).ToArray();
        var boy = world.AddCharacter("c_boy", palette: three);
        var other = world.AddCharacter("c_other", palette: three);
        var targets = Crowd(world, boy, 3, ScopeType.Color);
        // The three targets wear top and bottom colours 0 and 1, 2 and 1, 2 and 1. The clues
        // picked from them are top 0, top 2 and bottom 1, which leaves only top 1 and bottoms 0
        // and 2 for characters of the same template.
        targets[0].SetCloths(SavableItem.ForGarments(0, 1));
        targets[1].SetCloths(SavableItem.ForGarments(2, 1));
        targets[2].SetCloths(SavableItem.ForGarments(2, 1));
        var clues = new List<Item>
        {
            targets[0].m_topClothMat!.GetComponent<Item>()!,
            targets[1].m_topClothMat!.GetComponent<Item>()!,
            targets[2].m_bottomClothMat!.GetComponent<Item>()!,
        };
        // Two crowds share one palette but not one template, to show that a colour is barred only
        // for those who could be mistaken for the target.
        var sameTemplate = Crowd(world, boy, 12, ScopeType.Color);
        var otherTemplate = Crowd(world, other, 12, ScopeType.Color);
        GenerateAll(world, sameTemplate.Concat(otherTemplate), new List<Item>());

        GenerateAll(world, sameTemplate.Concat(otherTemplate), clues);

        Assert.All(sameTemplate, c =>
        {
            Assert.Equal(1, c.TopColorIndex);
            Assert.Contains(c.BottomColorIndex, new[] { 0, 2 });
        });
        // The indexes must name the colours really worn, in both crowds, and not just hold
        // permitted values.
        Assert.All(sameTemplate.Concat(otherTemplate), c => CharacterAppearanceTests.AssertWears(c, c.TopColorIndex, c.BottomColorIndex));
        // The other template still uses colours that are barred for the first: some tops differ
        // from 1 and some bottoms are 1.
        Assert.Contains(otherTemplate, c => c.TopColorIndex != 1);
        Assert.Contains(otherTemplate, c => c.BottomColorIndex == 1);
    }

    /// <summary>
    /// Targets of one template wearing every colour of one garment leave nothing to draw: the
    /// re-skin goes on, that garment keeps the colour it wears, and both indexes name what is worn.
    /// </summary>
    [Theory]
    [InlineData(ColorItemType.TopCloth)]
    [InlineData(ColorItemType.BottomCloth)]
    public void A_colour_re_skin_with_every_colour_of_a_garment_taken_keeps_that_colour_and_goes_on(ColorItemType taken)
    {
        // With two colours and targets wearing 0, 0 and 1, 1, each garment has both its colours
        // taken. Only the clues of the garment under test are handed over, so the other one can
        // still change.
        var world = new CrowdWorld(seed: 3).WithStandardItems();
        var boy = world.AddCharacter("c_boy", palette: CrowdWorld.Palette.Take(2).ToArray());
        var targets = Crowd(world, boy, 2, ScopeType.Color);
        targets[0].SetCloths(SavableItem.ForGarments(0, 0));
        targets[1].SetCloths(SavableItem.ForGarments(1, 1));
        var garment = (Character t) => (taken == ColorItemType.TopCloth ? t.m_topClothMat! : t.m_bottomClothMat!).GetComponent<Item>()!;
        var crowd = Crowd(world, boy, 6, ScopeType.Color);
        // The colours are noted before the run, because the garment with nothing left to draw must
        // come out with the same index it went in with.
        var before = crowd.Select(c => taken == ColorItemType.TopCloth ? c.TopColorIndex : c.BottomColorIndex).ToList();

        GenerateAll(world, crowd, targets.Select(garment).ToList());

        var after = crowd.Select(c => taken == ColorItemType.TopCloth ? c.TopColorIndex : c.BottomColorIndex).ToList();
        Assert.Equal(before, after);
        Assert.All(crowd, c => CharacterAppearanceTests.AssertWears(c, c.TopColorIndex, c.BottomColorIndex));
        // The case is not an error, but it has to leave a warning in the log.
        Assert.Contains(world.Log.Lines(LogLevel.Warning), l => l.Contains("every colour", StringComparison.Ordinal));
    }

    /// <summary>A colour re-skin that fails changes neither garment: indexes and worn colours stay in step.</summary>
    [Fact]
    public void A_failed_colour_re_skin_leaves_both_garments_as_they_were()
    {
        var world = new CrowdWorld(seed: 3).WithStandardItems();
        var template = world.AddCharacter("c_boy");
        var target = Crowd(world, template, 1, ScopeType.Color)[0];
        var c = Crowd(world, template, 1, ScopeType.Color)[0];
        c.m_bottomClothMat!.GetComponent<Item>()!.DestroyComponent(); // a lower garment that is no clue: the re-skin fails on it
        // The removal takes effect with this step, so the component is really gone when the
        // re-skin looks for it.
        world.Loop.Step();
        var (top, bottom) = (c.TopColorIndex, c.BottomColorIndex);

        var task = world.Generate(c, new List<Item> { target.m_topClothMat!.GetComponent<Item>()! });

        Assert.True(task.IsFaulted);
        Assert.Equal((top, bottom), (c.TopColorIndex, c.BottomColorIndex));
        // The lower garment is the one that fails, so this shows that the upper one was not
        // recoloured on the way. Its index, worn colour and icon colour must all still agree.
        Assert.Equal(CrowdWorld.Palette[top], CrowdWorld.Worn(c.m_topClothMat!));
        Assert.Equal(CrowdWorld.Palette[top], c.m_topClothMat!.GetComponent<Item>()!._IconColor);
        Assert.Equal(CrowdWorld.Palette[bottom], CrowdWorld.Worn(c.m_bottomClothMat!));
    }

    /// <summary>When the targets' clues take every template of a label, a re-skinned character gets nothing from it and its run still ends well.</summary>
    [Theory]
    [InlineData(ScopeType.Color)]
    [InlineData(ScopeType.Item)]
    public void A_re_skin_whose_targets_take_every_template_of_a_label_gets_nothing_from_it(ScopeType scope)
    {
        var world = new CrowdWorld(seed: 9);
        var labels = scope == ScopeType.Color
            ? new[] { CrowdWorld.ColorHairs, CrowdWorld.Hats, CrowdWorld.Beards, CrowdWorld.ColorBags }
            : new[] { CrowdWorld.Bags, CrowdWorld.Pockets, CrowdWorld.Hands };
        // Each label gets a single template and a target clue of the same name, so barring the
        // targets' names empties that label completely.
        var targets = labels.Select(label =>
        {
            world.AddItem(label, "u_only_" + label, scope, ColorItemType.None);
            return Clue(world, "u_only_" + label, scope, ColorItemType.None);
        }).ToList();
        var crowd = Crowd(world, world.AddCharacter("c_boy"), 8, scope);

        GenerateAll(world, crowd, targets);

        // Attached is checked and not Items, because in the colour scope the garments can still
        // count as clues without any accessory.
        Assert.All(crowd, c => Assert.Empty(Attached(c)));
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_tattoo_re_skin_never_shows_a_targets_tattoo_and_its_index_names_what_it_shows()
    {
        var world = new CrowdWorld(seed: 17);
        var boy = world.AddCharacter("c_boy");
        var targets = Crowd(world, boy, 2, ScopeType.Tattoo);
        // Giving the targets tattoos 0 and 2 directly, with no random draw, leaves 1 as the only
        // tattoo the re-skin may show.
        targets[0].GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = 0 });
        targets[1].GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = 2 });
        var crowd = Crowd(world, boy, 20, ScopeType.Tattoo);
        // The forced first run gives everyone a tattoo, so the re-skin has to replace or remove
        // one that is already there.
        GenerateAll(world, crowd, new List<Item>(), force: true);
        Assert.All(crowd, c => Assert.Contains(c.m_bodyTattooMesh!.GetComponent<Item>()!, c.Items));
        Assert.All(crowd, c => Assert.Same(world.Tattoos[c.TattooIndex], c.m_bodyTattooMesh!.SharedMaterials[0]));

        GenerateAll(world, crowd, targets.Select(t => t.m_bodyTattooMesh!.GetComponent<Item>()!).ToList());

        foreach (var c in crowd)
        {
            var shown = c.m_bodyTattooMesh!.SharedMaterials[0];
            Assert.Same(world.Eyes, c.m_bodyTattooMesh.SharedMaterials[1]);
            // Two outcomes are allowed, and in each one index, material and Items must tell the
            // same story. Without a tattoo the plain material shows and the list is empty; with
            // one, the icon has to match as well.
            if (c.TattooIndex == -1)
            {
                Assert.Same(world.NoTattoo, shown);
                Assert.Empty(c.Items);
            }
            else
            {
                Assert.Equal(1, c.TattooIndex);
                Assert.Same(world.Tattoos[1], shown);
                Assert.Same(world.TattooIcons[1], c.m_bodyTattooMesh.GetComponent<Item>()!._Icon);
                Assert.Equal(new[] { c.m_bodyTattooMesh.GetComponent<Item>()! }, c.Items);
            }
        }

        // Both outcomes must turn up among the twenty characters, which depends on the seed.
        // Another seed or crowd size could need a fresh look at these two lines.
        Assert.Contains(crowd, c => c.TattooIndex == -1);
        Assert.Contains(crowd, c => c.TattooIndex == 1);
    }

    /// <summary>Targets wearing every tattoo leave none to draw: the re-skinned characters show no tattoo and their runs end well.</summary>
    [Fact]
    public void A_tattoo_re_skin_with_every_tattoo_worn_by_a_target_gives_no_tattoo()
    {
        var world = new CrowdWorld(seed: 17);
        var boy = world.AddCharacter("c_boy");
        // There are as many targets as tattoos, and the loop gives each its own index, so none is
        // left to draw.
        var targets = Crowd(world, boy, world.Tattoos.Length, ScopeType.Tattoo);
        for (var i = 0; i < targets.Count; i++)
            targets[i].GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = i });
        var crowd = Crowd(world, boy, 10, ScopeType.Tattoo);
        GenerateAll(world, crowd, new List<Item>(), force: true);

        GenerateAll(world, crowd, targets.Select(t => t.m_bodyTattooMesh!.GetComponent<Item>()!).ToList());

        Assert.All(crowd, c =>
        {
            // All had a tattoo from the forced run, so -1 here means that it was really cleared
            // from the index, the mesh and the list.
            Assert.Equal(-1, c.TattooIndex);
            Assert.Same(world.NoTattoo, c.m_bodyTattooMesh!.SharedMaterials[0]);
            Assert.Empty(c.Items);
        });
    }

    [Fact]
    public void Alien_scope_attaches_a_disguise_when_it_arrives_and_a_re_skin_takes_it_away()
    {
        var world = new CrowdWorld(seed: 19).WithStandardItems();
        var crowd = Crowd(world, world.AddCharacter("c_boy"), 10, ScopeType.Alien);
        GenerateAll(world, crowd, new List<Item>(), force: true);
        // A disguise is attached once it has arrived, so a few frames pass before it is looked
        // for.
        world.Loop.Run(3);

        foreach (var c in crowd)
        {
            Assert.InRange(c.AlienIndex, 1, 2);
            // The disguise is a child of the character itself and not of a mount, so it is found
            // through Items; Attached would miss it.
            var disguise = c.Items.Last();
            Assert.Equal(c.AlienIndex == 1 ? "u_alien_green" : "u_alien_grey", disguise._UniqueName);
            Assert.Same(c.Transform, disguise.Transform.Parent);
            Assert.Equal(Vector3.One, disguise.Transform.LocalScale);
            Assert.Equal(Vector3.Zero, disguise.Transform.LocalPosition);
            Assert.Equal(Layers.AlienVision, disguise.GameObject.Layer);
            // The character has to hold the animator of the disguise it wears, and the re-skin
            // below must clear that reference along with the object.
            Assert.Same(disguise.GetComponent<Animator>(), c.m_alienAnimator);
        }

        var disguises = crowd.SelectMany(c => c.Items).ToList();
        // One disguise is enough as a target: the whole crowd loses its disguises, and no one gets
        // a new one in return.
        GenerateAll(world, crowd, new List<Item> { disguises[0] });

        Assert.All(crowd, c =>
        {
            Assert.Empty(c.Items);
            Assert.Null(c.m_alienAnimator);
        });
        Assert.All(disguises, d => Assert.True(d.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_forced_clue_without_a_suspicious_template_ends_the_run_with_an_error()
    {
        // Each label has a template, but none is suspicious. The forced run cannot meet its demand
        // and has to fail openly, not settle for a harmless item.
        var world = new CrowdWorld();
        world.AddItem(CrowdWorld.Pockets, "u_phone", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Hands, "u_cup", ScopeType.Item, ColorItemType.Pocket);
        world.AddItem(CrowdWorld.Bags, "u_bag", ScopeType.Item, ColorItemType.Bag);
        var c = Crowd(world, world.AddCharacter("c_boy"), 1, ScopeType.Item)[0];

        var task = world.Generate(c, new List<Item>(), force: true);

        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void A_character_removed_while_its_accessories_load_gets_nothing_attached_and_logs_no_error()
    {
        var world = new CrowdWorld().WithStandardItems();
        var c = Crowd(world, world.AddCharacter("c_boy"), 1, ScopeType.Item)[0];
        Task task;
        // The run is started but not carried to its end, so that the character can be destroyed
        // while its items are still loading.
        using (world.Loop.EnterContext())
            task = c.GenerateItems(new List<Item>(), forceLoadTargetItem: true);
        c.GameObject.Destroy();
        world.Loop.Run(5);

        // Losing the character midway counts as a normal end: the task completes without a fault,
        // and what arrives late is not added to its Items.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(c.Items);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }
}
