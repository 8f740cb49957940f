/*
 * Checks how a character gets its garment colours and tattoo, and that these stay its own. Tests
 * spawn characters from a template in a small CrowdWorld; the first loop step picks random palette
 * entries, after which SetCloths can replace them from a saved record. GenerateSpecificItem
 * restores a saved clue instead. AssertWears ties the index a character reports to the colour on
 * its garment and on that garment's icon.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class CharacterAppearanceTests
{
    [Fact]
    public void A_fresh_character_has_no_colours_until_its_first_frame_then_wears_the_chosen_palette_entries()
    {
        var world = new CrowdWorld();
        var template = world.AddCharacter("c_boy");
        var c = world.Spawn(template, Vector3.Zero, ScopeType.None);

        // -1 stands for nothing chosen yet. Spawning alone picks nothing; the step below does.
        Assert.Equal(-1, c.TopColorIndex);
        Assert.Equal(-1, c.BottomColorIndex);
        Assert.Equal(-1, c.TattooIndex);
        Assert.Equal(-1, c.AlienIndex);
        world.Loop.Step();

        Assert.InRange(c.TopColorIndex, 0, CrowdWorld.Palette.Length - 1);
        Assert.InRange(c.BottomColorIndex, 0, CrowdWorld.Palette.Length - 1);
        AssertWears(c, c.TopColorIndex, c.BottomColorIndex);
        Assert.Equal(1f, c.m_agent!.Speed);
        Assert.Same(c.GetComponent<Animator>(), c.m_animator);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Characters_of_one_template_get_independent_colours_and_never_change_each_other_or_the_template()
    {
        var world = new CrowdWorld(seed: 3);
        var template = world.AddCharacter("c_boy");
        var templateTop = template.GetComponent<Character>()!.m_topClothMat!.SharedMaterial!;
        // Eight characters from one template, so that any state shared through the template would
        // show.
        var crowd = Enumerable.Range(0, 8).Select(i => world.Spawn(template, new Vector3(i * 2f, 0, 0), ScopeType.None)).ToList();
        world.Loop.Step();

        // The fixed seed makes these draws repeatable. Not all outfits are the same, and someone's
        // top differs from their bottom, so the two garments are drawn separately.
        Assert.True(crowd.Select(c => (c.TopColorIndex, c.BottomColorIndex)).Distinct().Count() > 1);
        Assert.Contains(crowd, c => c.TopColorIndex != c.BottomColorIndex);
        Assert.All(crowd, c => AssertWears(c, c.TopColorIndex, c.BottomColorIndex));
        // Colouring must not write to the material that the template shares, or every later spawn
        // would start out tinted.
        Assert.Equal(Color.White, templateTop.Color);

        // Recolouring one character after the first frame must not reach the others, which are
        // held to the indices they reported themselves.
        crowd[0].SetCloths(SavableItem.ForGarments(3, 3));
        Assert.All(crowd.Skip(1), c => AssertWears(c, c.TopColorIndex, c.BottomColorIndex));
        Assert.Equal(Color.White, templateTop.Color);
    }

    [Fact]
    public void A_garment_record_colours_both_garments_and_their_icons_and_ignores_the_rest()
    {
        var world = new CrowdWorld();
        var c = world.Spawn(world.AddCharacter("c_boy"), Vector3.Zero, ScopeType.Tattoo);
        world.Loop.Step();

        // The record carries tattoo and alien indices too, and the slot's scope even is Tattoo,
        // but SetCloths takes only the garments: the other two stay at -1.
        c.SetCloths(new SavableItem { TopColorIndex = 2, BottomColorIndex = 0, TattooIndex = 1, AlienIndex = 2 });

        Assert.Equal(2, c.TopColorIndex);
        Assert.Equal(0, c.BottomColorIndex);
        AssertWears(c, 2, 0);
        Assert.Equal(-1, c.TattooIndex);
        Assert.Equal(-1, c.AlienIndex);
    }

    [Fact]
    public void A_garment_record_outside_the_palette_fails_with_an_error_and_keeps_the_worn_colours()
    {
        var world = new CrowdWorld();
        var c = world.Spawn(world.AddCharacter("c_boy"), Vector3.Zero, ScopeType.None);
        world.Loop.Step();
        // The colours are taken from the garments themselves, so that a half-applied record shows
        // even if the indices are unchanged.
        var (top, bottom) = (CrowdWorld.Worn(c.m_topClothMat!), CrowdWorld.Worn(c.m_bottomClothMat!));
        var topIndex = c.TopColorIndex;

        // The top index 0 is valid and only the bottom index 9 is not, so both must be checked
        // before either garment is painted.
        Assert.Throws<SavedValueException>(() => c.SetCloths(SavableItem.ForGarments(0, 9)));
        Assert.Equal(topIndex, c.TopColorIndex);
        Assert.Equal(top, CrowdWorld.Worn(c.m_topClothMat!));
        Assert.Equal(bottom, CrowdWorld.Worn(c.m_bottomClothMat!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Tattoo_k_changes_only_slot_zero_of_the_tattoo_body_and_shows_its_icon(int k)
    {
        var world = new CrowdWorld();
        var c = world.Spawn(world.AddCharacter("c_boy"), Vector3.Zero, ScopeType.Tattoo);

        // No frame has run yet: restoring a clue works on a character that has not started, as it
        // does when a slot restores one.
        c.GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Tattoo, TattooIndex = k });

        var body = c.m_bodyTattooMesh!;
        Assert.Equal(k, c.TattooIndex);
        Assert.Same(world.Tattoos[k], body.SharedMaterials[0]);
        // Slot 1 holds the eyes. Replacing the whole material array instead of its first entry
        // would lose them.
        Assert.Same(world.Eyes, body.SharedMaterials[1]);
        Assert.Same(world.TattooIcons[k], body.GetComponent<Item>()!._Icon);
        Assert.Equal(Layers.TattooVision, body.GameObject.Layer);
    }

    /// <summary>
    /// Both indices must lie within the palette. The icon is compared as well because it has its
    /// own colour, which could fall out of step with the cloth.
    /// </summary>
    internal static void AssertWears(Character c, int top, int bottom)
    {
        Assert.Equal(CrowdWorld.Palette[top], CrowdWorld.Worn(c.m_topClothMat!));
        Assert.Equal(CrowdWorld.Palette[bottom], CrowdWorld.Worn(c.m_bottomClothMat!));
        Assert.Equal(CrowdWorld.Palette[top], c.m_topClothMat!.GetComponent<Item>()!._IconColor);
        Assert.Equal(CrowdWorld.Palette[bottom], c.m_bottomClothMat!.GetComponent<Item>()!._IconColor);
    }
}
