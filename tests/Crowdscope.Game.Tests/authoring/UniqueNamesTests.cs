/*
 * Holds the naming rules of UniqueNames to exact draws from a seeded RandomService, then checks
 * form and range over thousands of further draws. Expected values are rebuilt by hand from a
 * generator with the same seed, so both the number of draws and their order are fixed. The last
 * test checks that GenerateUniqueName on an Item stores what ItemUniqueName returns for an equal
 * seed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class UniqueNamesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(-3)]
    public void Each_rule_draws_its_first_number_first_from_its_range(int seed)
    {
        // The generator is made anew before each rule, since two draws move it on and the next
        // rule would start at its third number.
        var r = new RandomService(seed);
        var item = $"u_{r.Range(10, 10000)}_{r.Range(10, 10000)}";
        r = new RandomService(seed);
        var character = $"c_{r.Range(10, 1000)}_{r.Range(10, 1000)}";
        r = new RandomService(seed);
        var holder = r.Range(10, 10000) + r.Range(10, 10000);

        Assert.Equal(item, UniqueNames.ItemUniqueName(new RandomService(seed)));
        Assert.Equal(character, UniqueNames.CharacterUniqueName(new RandomService(seed)));
        Assert.Equal(holder, UniqueNames.HolderId(new RandomService(seed)));
    }

    [Theory]
    [InlineData("u_", 10, 10000)]
    [InlineData("c_", 10, 1000)]
    public void Names_are_a_prefix_and_two_plain_numbers_in_range(string prefix, int lo, int hi)
    {
        var random = new RandomService(2024);
        var form = new Regex($"^{prefix}([1-9][0-9]*)_([1-9][0-9]*)$");
        for (var i = 0; i < 3000; i++)
        {
            var name = prefix == "u_" ? UniqueNames.ItemUniqueName(random) : UniqueNames.CharacterUniqueName(random);
            var m = form.Match(name);
            Assert.True(m.Success, name);
            foreach (var g in new[] { m.Groups[1], m.Groups[2] })
                Assert.InRange(int.Parse(g.Value, CultureInfo.InvariantCulture), lo, hi - 1);
        }
    }

    /// <summary>
    /// Two draws of 10 to 9999 add up to at least 20 and at most 19998, because the upper bound
    /// given to Range is exclusive.
    /// </summary>
    [Fact]
    public void Holder_ids_lie_between_20_and_19998()
    {
        var random = new RandomService(8);
        for (var i = 0; i < 3000; i++)
            Assert.InRange(UniqueNames.HolderId(random), 20, 19998);
    }

    [Fact]
    public void The_item_command_names_the_template()
    {
        var item = new GameObject("template").AddComponent<Item>();

        item.GenerateUniqueName(new RandomService(3));

        Assert.Equal(UniqueNames.ItemUniqueName(new RandomService(3)), item._UniqueName);
    }
}
