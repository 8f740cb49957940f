/*
 * Checks that the names and ids stored in the content have the form the naming rules give and that
 * none is used twice. Items and characters are read from the templates, while slot ids are read
 * from the scenes after they have been loaded and run for one frame.
 */
using System.Text.RegularExpressions;

namespace Crowdscope.Game.Tests;

public class IdentityTests
{
    /// <summary>
    /// Two to four digits without a leading zero means 10 to 9999: u_10_9999 matches, u_9_100 and
    /// u_10000_50 do not. Character names below stop at three digits, so 999.
    /// </summary>
    private static readonly Regex ItemName = new("^u_([1-9][0-9]{1,3})_([1-9][0-9]{1,3})$");
    private static readonly Regex CharacterName = new("^c_([1-9][0-9]{1,2})_([1-9][0-9]{1,2})$");

    /// <summary>Every Item in the content: accessory and disguise roots, and the garments and tattoo of each character.</summary>
    private static IReadOnlyList<(string Where, Item Item)> AllItems() =>
        GameContent.Templates.SelectMany(t => t.Root.GetComponentsInChildren<Item>(true).Select(i => ($"{t.Entry.Address}:{i.GameObject.Name}", i))).ToList();

    [Fact]
    public void Every_item_unique_name_has_the_rule_s_form_and_differs_from_every_other()
    {
        var items = AllItems();
        Assert.All(items, i => Assert.Matches(ItemName, i.Item._UniqueName));
        // Groups items by name and keeps groups of two or more, joined into one line, so a failure
        // tells which templates clash.
        var shared = items.GroupBy(i => i.Item._UniqueName).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(i => i.Where)));
        Assert.Empty(shared);
    }

    [Fact]
    public void Every_character_name_has_the_rule_s_form_and_differs_from_every_other()
    {
        var names = GameContent.Characters.Select(c => c.GetComponent<Character>()!.UniqueCharName).ToList();
        Assert.All(names, n => Assert.Matches(CharacterName, n));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(ContentBuilder.LevelScene)]
    [InlineData(ContentBuilder.PreviewScene)]
    public void Every_spawn_slot_of_a_scene_has_its_own_id_in_the_rule_s_range(string scene)
    {
        var loop = GameContent.Play(scene);
        var ids = loop.ActiveScene.FindComponents<CharacterHolder>(true).Select(h => h.ID).ToList();
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.InRange(id, 20, 19998));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
