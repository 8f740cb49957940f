/*
 * Pins how items get their ids, how copies of a template differ, how an icon's tint is chosen and
 * what a target record takes from an item. Tests that need ids drawn run a game loop with a fixed
 * seed, which makes the draws repeatable; the others use a bare GameObject outside any scene.
 */
using System.Text.RegularExpressions;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public partial class ItemTests
{
    /// <summary>
    /// A first digit of 1 to 9 followed by two more limits each number to 100 to 999, the same span
    /// as Range(100, 1000) with its upper end excluded.
    /// </summary>
    [GeneratedRegex("^it_[1-9][0-9]{2}_[1-9][0-9]{2}$")]
    private static partial Regex IdForm();

    /// <summary>
    /// The scene source adds nothing, so the scene starts without objects of its own.
    /// </summary>
    private static GameLoop NewLoop(int seed = 99)
    {
        var loop = new GameLoop(new LoopOptions { Seed = seed });
        loop.LoadScene(new DelegateSceneSource("test", _ => { }));
        return loop;
    }

    [Fact]
    public void A_new_item_draws_its_id_first_number_first()
    {
        var loop = NewLoop(seed: 5);
        // A second generator with the same seed replays the same sequence, so a and b are the
        // loop's first two draws. This holds only while nothing else in the loop draws before the
        // item does.
        var expected = new RandomService(5);
        var a = expected.Range(100, 1000);
        var b = expected.Range(100, 1000);

        var item = loop.ActiveScene.CreateObject("bag").AddComponent<Item>();

        Assert.Equal($"it_{a}_{b}", item._ID);
    }

    [Fact]
    public void Copies_of_one_template_share_the_unique_name_and_get_their_own_ids()
    {
        var loop = NewLoop();
        // The template is never put into a scene and keeps the id assigned to it; only the
        // instantiated copies draw new ones.
        var template = new GameObject("bag");
        var onTemplate = template.AddComponent<Item>();
        onTemplate._UniqueName = "u_55_66";
        onTemplate._ID = "stored on the template";
        onTemplate._IsSuspicious = true;

        var first = loop.ActiveScene.Instantiate(template).GetComponent<Item>()!;
        var second = loop.ActiveScene.Instantiate(template).GetComponent<Item>()!;

        Assert.Equal("u_55_66", first._UniqueName);
        Assert.Equal("u_55_66", second._UniqueName);
        Assert.True(first._IsSuspicious);
        // Two draws could match by chance, one in 900 × 900, but the fixed seed gives the same
        // result on each run.
        Assert.NotEqual(first._ID, second._ID);
        Assert.Matches(IdForm(), first._ID);
        Assert.Matches(IdForm(), second._ID);
        Assert.Equal("stored on the template", onTemplate._ID);
    }

    [Fact]
    public void Ids_always_have_three_digit_numbers()
    {
        var random = new RandomService(1);
        for (var i = 0; i < 2000; i++)
            Assert.Matches(IdForm(), Item.NewId(random));
    }

    /// <summary>
    /// Only 0, 0, 0, 0 turns into opaque white. Black with alpha 1 is kept, and so is red with
    /// alpha 0, so the check has to cover all four channels and not alpha alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(255, 0, 0, 0, 255, 0, 0, 0)]
    [InlineData(10, 20, 30, 255, 10, 20, 30, 255)]
    public void Only_an_all_zero_icon_colour_leaves_the_icon_untinted(byte r, byte g, byte b, byte a, byte tr, byte tg, byte tb, byte ta)
    {
        var item = new GameObject("clue").AddComponent<Item>();
        item._IconColor = new Color32(r, g, b, a);

        Assert.Equal(new Color32(tr, tg, tb, ta), item.IconTint());
    }

    [Fact]
    public void SetIcon_sets_the_icon()
    {
        var item = new GameObject("tattoo").AddComponent<Item>();
        var sprite = new Sprite(new Texture2D(4, 4));

        item.SetIcon(sprite);

        Assert.Same(sprite, item._Icon);
    }

    [Fact]
    public void The_enums_keep_their_numbers()
    {
        // The save file stores these enums as numbers, so renumbering a member would change the
        // meaning of records already saved.
        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 6 },
            new[] { ScopeType.None, ScopeType.Head, ScopeType.Item, ScopeType.Color, ScopeType.Alien, ScopeType.Invisible, ScopeType.Tattoo }.Select(v => (int)v));
        Assert.Equal(
            Enumerable.Range(0, 11),
            new[]
            {
                ColorItemType.None, ColorItemType.Hair, ColorItemType.Beard, ColorItemType.Hat, ColorItemType.Glasses, ColorItemType.Bag,
                ColorItemType.Backpack, ColorItemType.Neckless, ColorItemType.TopCloth, ColorItemType.BottomCloth, ColorItemType.Pocket,
            }.Select(v => (int)v));
    }

    [Fact]
    public void A_target_record_takes_the_clue_and_the_characters_look()
    {
        var item = new GameObject("hat").AddComponent<Item>();
        item._UniqueName = "u_10_20";
        item._ScopeType = ScopeType.Color;
        item._ColorItemType = ColorItemType.Hat;

        // The name, scope and colour item type come from the item; the colour, tattoo and alien
        // indexes come from the arguments, here 1 and 2 for top and bottom.
        var record = SavableItem.ForTarget(item, 1, 2, -1, -1);

        Assert.Equal(new SavableItem
        {
            UniqueName = "u_10_20",
            ScopeType = ScopeType.Color,
            SubScopeType = ColorItemType.Hat,
            TopColorIndex = 1,
            BottomColorIndex = 2,
            TattooIndex = -1,
            AlienIndex = -1,
        }, record);
        Assert.Equal(new SavableItem { UniqueName = null, ScopeType = ScopeType.None, TattooIndex = 0 }, new SavableItem());
    }
}
