/*
 * Runs the command that gives items, characters and slots new unique names or ids, on copies of
 * committed content files. Each test seeds its own random service, so the new value can be
 * predicted by asking UniqueNames with the same seed. The file is then compared as text, to show
 * that nothing else moved, and in the success cases loaded again, to show that the value reaches
 * the component.
 */
using System.Text.RegularExpressions;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class UniqueNameCommandTests
{
    [Fact]
    public void An_item_template_gets_a_new_unique_name_and_nothing_else_changes()
    {
        using var temp = new TempDirectory();
        var path = Copy(temp, "templates/items/pockets/Pistol.template.json");
        var before = File.ReadAllText(path);

        // A null object path names whatever the whole file holds; for this template that is just
        // one item.
        var change = Assert.Single(UniqueNameCommand.Run(path, null, new RandomService(8)));

        Assert.Equal(("Pistol", "Item", "_UniqueName"), (change.ObjectPath, change.Component, change.Field));
        // Each number has two to four digits and no leading zero, so it lies between 10 and 9999.
        Assert.Matches("^u_[1-9][0-9]{1,3}_[1-9][0-9]{1,3}$", change.NewValue);
        // A new service with the same seed repeats the draw; this holds only while the command
        // draws nothing before the name.
        Assert.Equal(UniqueNames.ItemUniqueName(new RandomService(8)), change.NewValue);
        Assert.Contains(change.OldValue!, before);
        // The old value is replaced together with its quotes, so a longer string that merely
        // contains it is not touched.
        Assert.Equal(before.Replace($"\"{change.OldValue}\"", $"\"{change.NewValue}\""), File.ReadAllText(path));
        Assert.Equal(change.NewValue, TemplateFile.Load(path, GameContent.Library.Context).Root.GetComponent<Item>()!._UniqueName);
    }

    [Fact]
    public void A_character_template_renames_the_character_and_its_clue_items_in_file_order()
    {
        using var temp = new TempDirectory();
        var path = Copy(temp, "templates/characters/Anna.template.json");

        var changes = UniqueNameCommand.Run(path, null, new RandomService(21));

        // The sort only moves the character's own change to the front. OrderBy is stable, so the
        // three items keep the order in which the command returned them. Their paths start with
        // "Anna/", which the "Anna:" test does not match.
        Assert.Equal(["Anna:Character.UniqueCharName", "Anna/TopCloth:Item._UniqueName", "Anna/BottomCloth:Item._UniqueName", "Anna/BodyTattoo:Item._UniqueName"],
            changes.Select(c => $"{c.ObjectPath}:{c.Component}.{c.Field}").OrderBy(s => s.StartsWith("Anna:", StringComparison.Ordinal) ? 0 : 1).ToList());
        // Character names use shorter numbers than items: two or three digits, from 10 to 999.
        Assert.Matches("^c_[1-9][0-9]{1,2}_[1-9][0-9]{1,2}$", changes.Single(c => c.Component == "Character").NewValue);
        var root = TemplateFile.Load(path, GameContent.Library.Context).Root;
        Assert.Equal(changes.Single(c => c.Component == "Character").NewValue, root.GetComponent<Character>()!.UniqueCharName);
    }

    [Fact]
    public void One_slot_of_a_scene_gets_a_new_id_by_its_object_path()
    {
        using var temp = new TempDirectory();
        var path = Copy(temp, "scenes/Plaza.scene.json");
        var before = File.ReadAllText(path);
        const string slot = "SniperPosts/PostSouthRoof/Slot3";

        var change = Assert.Single(UniqueNameCommand.Run(path, slot, new RandomService(4)));

        Assert.Equal((slot, "CharacterHolder", "ID"), (change.ObjectPath, change.Component, change.Field));
        Assert.Equal(UniqueNames.HolderId(new RandomService(4)).ToString(System.Globalization.CultureInfo.InvariantCulture), change.NewValue);
        var after = File.ReadAllText(path);
        // The file may grow or shrink only by the difference between the ids: replacing 12 with
        // 12345 adds exactly three characters.
        Assert.Equal(before.Length - change.OldValue!.Length + change.NewValue.Length, after.Length);
        // Exactly one "ID" in the changed lines shows that no other slot's id was rewritten.
        Assert.Single(Regex.Matches(Diff(before, after), "ID"));
        var holder = SceneFile.Load(path, GameContent.Library.Context).Build()
            .SelectMany(r => r.SelfAndDescendants()).Single(o => o.Path == slot).GetComponent<CharacterHolder>()!;
        Assert.Equal(int.Parse(change.NewValue, System.Globalization.CultureInfo.InvariantCulture), holder.ID);
    }

    /// <summary>
    /// Two ways to fail: the path leads nowhere, or it leads to an object without any component
    /// that carries a name.
    /// </summary>
    [Theory]
    [InlineData("SniperPosts/NoSuchPost", "no such object")]
    [InlineData("Town/Fountain", "has no Item, Character or CharacterHolder")]
    public void An_object_with_nothing_to_name_is_an_error_and_the_file_stays(string objectPath, string problem)
    {
        using var temp = new TempDirectory();
        var path = Copy(temp, "scenes/Plaza.scene.json");
        var before = File.ReadAllBytes(path);

        var e = Assert.Throws<SceneDataException>(() => UniqueNameCommand.Run(path, objectPath, new RandomService(1)));

        Assert.Contains(problem, e.Message);
        // Compared as bytes, so that even a rewrite with the same text but another encoding or
        // line ending would fail.
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Works on a copy because the command writes to the file it is given; the committed content
    /// must stay as it is for other tests.
    /// </summary>
    private static string Copy(TempDirectory temp, string file)
    {
        var path = Path.Combine(temp.Path, Path.GetFileName(file));
        File.Copy(Path.Combine(GameContent.Root, file), path);
        return path;
    }

    /// <summary>The line of the text after that differs from the one before.</summary>
    private static string Diff(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        // Zip stops at the shorter list, so an added or removed line has to be caught here first.
        Assert.Equal(a.Length, b.Length);
        return string.Join('\n', a.Zip(b).Where(p => p.First != p.Second).Select(p => p.Second));
    }
}
