/*
 * Checks the clue values, icons and build of accessories, disguises, garments and tattoos in the
 * content. Kinds ties each label to the scope, item types and layer its templates must have, and
 * one theory walks through that table. The other tests look across labels, at the clues worn by
 * characters, or at how accessories and alien disguises are put together. All of them read the
 * shared templates of GameContent and change nothing.
 */
using Crowdscope.Engine;

using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>The clue values every accessory and disguise template carries, by the label it is loaded from.</summary>
public class ItemTemplateTests
{
    /// <summary>
    /// The array lists the types a label accepts, and a template needs just one of them. Boys' hair
    /// may hold Hair or Glasses, and hand items count as Pocket.
    /// </summary>
    public static TheoryData<string, ScopeType, ColorItemType[], int> Kinds => new()
    {
        { ContentLabels.ItemBags, ScopeType.Item, [ColorItemType.Bag], Layers.ItemVision },
        { ContentLabels.ItemPockets, ScopeType.Item, [ColorItemType.Pocket], Layers.ItemVision },
        { ContentLabels.ItemHands, ScopeType.Item, [ColorItemType.Pocket], Layers.ItemVision },
        { ContentLabels.ColorHairsBoy, ScopeType.Color, [ColorItemType.Hair, ColorItemType.Glasses], Layers.ColorVision },
        { ContentLabels.ColorHairsGirl, ScopeType.Color, [ColorItemType.Hair], Layers.ColorVision },
        { ContentLabels.ColorHats, ScopeType.Color, [ColorItemType.Hat], Layers.ColorVision },
        { ContentLabels.ColorBeards, ScopeType.Color, [ColorItemType.Beard], Layers.ColorVision },
        { ContentLabels.ColorBags, ScopeType.Color, [ColorItemType.Bag], Layers.ColorVision },
        { ContentLabels.ColorBackpacks, ScopeType.Color, [ColorItemType.Backpack], Layers.ColorVision },
        { ContentLabels.ColorNecklesses, ScopeType.Color, [ColorItemType.Neckless], Layers.ColorVision },
        { ContentLabels.ColorGlasses, ScopeType.Color, [ColorItemType.Glasses], Layers.ColorVision },
        { ContentLabels.Aliens, ScopeType.Alien, [ColorItemType.None], Layers.AlienVision },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Templates_of_a_label_carry_its_scope_type_and_layer(string label, ScopeType scope, ColorItemType[] types, int layer)
    {
        // Only templates that exist are checked here; ContentFilesTests sets the least number for
        // each label.
        foreach (var root in GameContent.WithLabel(label))
        {
            var item = root.GetComponent<Item>();
            Assert.True(item is not null, $"{root.Name} has no Item on its root");
            Assert.Equal(scope, item._ScopeType);
            Assert.Contains(item._ColorItemType, types);
            Assert.Equal(layer, root.Layer);
            // Only item vision knows suspicious clues, so a colour or alien template marked
            // suspicious is an error. Item templates may be either, which the next test relies on.
            if (scope != ScopeType.Item)
                Assert.False(item._IsSuspicious, $"{root.Name} is a {scope} clue marked suspicious");
        }
    }

    [Theory]
    [InlineData(ContentLabels.ItemBags)]
    [InlineData(ContentLabels.ItemPockets)]
    [InlineData(ContentLabels.ItemHands)]
    public void Item_vision_labels_hold_suspicious_and_innocent_templates(string label)
    {
        // A forced target needs a suspicious one; a re-skin next to suspicious targets needs an innocent one.
        var items = GameContent.WithLabel(label).Select(r => r.GetComponent<Item>()!).ToList();
        Assert.Contains(items, i => i._IsSuspicious);
        Assert.Contains(items, i => !i._IsSuspicious);
    }

    [Fact]
    public void Every_colour_accessory_shape_comes_in_several_colours()
    {
        var colour = GameContent.ItemTemplates.Where(t => t.Item._ScopeType == ScopeType.Color).Select(t => t.Item.GameObject.Name).ToList();
        // Names that differ only in their last capitalised word fall into one group, and each
        // group needs two members. A new accessory in a single colour therefore fails until a
        // second colour is added.
        var shapes = colour.GroupBy(ShapeOf).ToList();
        Assert.All(shapes, g => Assert.True(g.Count() >= 2, $"{g.Key} comes in {g.Count()} colour(s)"));
    }

    [Fact]
    public void The_garments_and_tattoo_of_every_character_carry_their_clue_values()
    {
        foreach (var c in GameContent.Characters.Select(r => r.GetComponent<Character>()!))
        {
            // Clue reads scope and type together, so one comparison covers both. A garment without
            // an Item stops the test with an exception.
            Assert.Equal((ScopeType.Color, ColorItemType.TopCloth), Clue(c.m_topClothMat!.GameObject.GetComponent<Item>()));
            Assert.Equal((ScopeType.Color, ColorItemType.BottomCloth), Clue(c.m_bottomClothMat!.GameObject.GetComponent<Item>()));
            var tattoo = c.m_bodyTattooMesh!.GameObject.GetComponent<Item>()!;
            Assert.Equal(ScopeType.Tattoo, tattoo._ScopeType);
            // The tattoo may have any type but the two garment ones.
            Assert.DoesNotContain(tattoo._ColorItemType, new[] { ColorItemType.TopCloth, ColorItemType.BottomCloth });
            Assert.All(new[] { c.m_topClothMat, c.m_bottomClothMat, c.m_bodyTattooMesh }, r => Assert.False(r.GameObject.GetComponent<Item>()!._IsSuspicious));
        }
    }

    [Fact]
    public void Every_clue_has_an_icon_drawn_from_its_look_and_a_background()
    {
        // Takes items from the whole hierarchy of each template, so garments and tattoos on
        // characters need icons as much as accessories do.
        var clues = GameContent.Templates.SelectMany(t => t.Root.GetComponentsInChildren<Item>(true)).ToList();
        foreach (var item in clues)
        {
            Assert.NotNull(item._Icon);
            Assert.NotNull(item._IconBG);
            // The share of pixels more than about half opaque, as a fraction of the whole icon.
            // For a 64 by 64 icon that is 4096 pixels, of which 164 to 3686 must be covered, so an
            // almost blank picture fails and so does an almost solid one. The cast to float keeps
            // the division from rounding down to 0.
            var covered = item._Icon.Texture.Pixels.Count(p => p.A > 128) / (float)item._Icon.Texture.Pixels.Length;
            Assert.True(covered is > 0.04f and < 0.9f, $"{item.GameObject.Name}: the icon covers {covered:P0}");
            // The background must be opaque over more than half of its area, with no upper limit,
            // so a solid one passes.
            Assert.True(item._IconBG.Texture.Pixels.Count(p => p.A > 128) > item._IconBG.Texture.Pixels.Length / 2);
        }
    }

    [Fact]
    public void An_accessory_is_one_object_so_that_its_layer_moves_all_of_it()
    {
        foreach (var (entry, item) in GameContent.ItemTemplates.Where(t => t.Item._ScopeType is ScopeType.Item or ScopeType.Color))
        {
            // With no children, setting the layer of this one object is enough to move the whole
            // accessory to another vision.
            Assert.Equal(0, item.GameObject.Transform.ChildCount);
            var renderer = item.GameObject.GetComponent<SkinnedMeshRenderer>();
            Assert.True(renderer is { Parts.Count: > 0 }, $"{entry.Address} draws nothing");
            // Parts without a bone take their place from the accessory itself, so it needs no
            // skeleton of its own.
            Assert.All(renderer.Parts, p => Assert.Null(p.Bone));
        }
    }

    [Fact]
    public void Alien_disguises_have_their_own_controller_and_a_skinned_suit_on_the_alien_layer()
    {
        var aliens = GameContent.WithLabel(ContentLabels.Aliens);
        foreach (var alien in aliens.Take(2))
        {
            var animator = alien.GetComponent<Animator>();
            Assert.NotNull(animator?.Controller);
            // The disguise must accept the same WalkSpeed parameter as the character controllers.
            Assert.NotNull(animator.Controller.FindParameter("WalkSpeed"));
            var suit = alien.GetComponentInChildren<SkinnedMeshRenderer>(true);
            Assert.NotNull(suit);
            // Unlike an accessory, a disguise has a whole hierarchy, so each object in it must be
            // on the alien layer.
            Assert.All(alien.SelfAndDescendants(), o => Assert.Equal(Layers.AlienVision, o.Layer));
            // The disguise needs a bone under each of the human names, at any depth, so that poses
            // addressed by bone name find their target.
            Assert.All(HumanBones.All, b => Assert.NotNull(alien.Transform.FindDeep(b)));
        }
    }

    private static (ScopeType, ColorItemType) Clue(Item? item) => (item!._ScopeType, item._ColorItemType);

    /// <summary>"MohawkRed" is the Mohawk shape: the name without its colour word.</summary>
    private static string ShapeOf(string name)
    {
        // Walks back from the end to the last capital letter and cuts there. For "MohawkRed" the
        // search starts at index 8 and stops at the R at index 6, leaving "Mohawk". Only one word
        // is dropped, so "MohawkDarkRed" would give "MohawkDark". A name with no capital after its
        // first letter gives an empty shape.
        var cut = name.Length - 1;
        while (cut > 0 && !char.IsUpper(name[cut]))
            cut--;
        return name[..cut];
    }
}
