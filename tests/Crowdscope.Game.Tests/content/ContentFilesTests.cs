/*
 * Checks the game's content files from two sides. The first tests read the committed content
 * through GameContent: it loads without faults, and the labels characters pick from are carried by
 * templates. The others run ContentBuilder into a temporary folder, to compare its output with the
 * committed files and to see which leftovers it clears away. A deliberate change to the builder
 * therefore needs the content built and committed again.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class ContentFilesTests
{
    [Fact]
    public void Every_scene_and_template_loads()
    {
        // Comparing the messages makes a failure print them. The count below also catches a
        // template that is missing without a fault.
        Assert.Empty(GameContent.Faults.Select(f => f.Message));
        Assert.Equal(GameContent.Library.Templates.Count, GameContent.Templates.Count);
        Assert.Contains(ContentBuilder.LevelScene, GameContent.Library.SceneNames);
        Assert.Contains(ContentBuilder.PreviewScene, GameContent.Library.SceneNames);
    }

    [Theory]
    [InlineData(ContentLabels.Characters, 8)]
    [InlineData(ContentLabels.ItemBags, 4)]
    [InlineData(ContentLabels.ItemPockets, 8)]
    [InlineData(ContentLabels.ItemHands, 6)]
    [InlineData(ContentLabels.ColorHairsBoy, 6)]
    [InlineData(ContentLabels.ColorHairsGirl, 6)]
    [InlineData(ContentLabels.ColorHats, 6)]
    [InlineData(ContentLabels.ColorBeards, 6)]
    [InlineData(ContentLabels.ColorBags, 4)]
    [InlineData(ContentLabels.ColorBackpacks, 4)]
    [InlineData(ContentLabels.ColorNecklesses, 4)]
    [InlineData(ContentLabels.ColorGlasses, 4)]
    [InlineData(ContentLabels.Aliens, 2)]
    public void Every_label_the_characters_name_holds_templates(string label, int atLeast)
    {
        // These are lower bounds, so adding templates breaks nothing, while removing some can.
        Assert.True(GameContent.WithLabel(label).Count >= atLeast, $"{label}: {GameContent.WithLabel(label).Count} templates");
    }

    [Fact]
    public void Every_label_a_character_names_is_carried_by_templates()
    {
        var carried = GameContent.Templates.SelectMany(t => t.Entry.Labels).ToHashSet();
        foreach (var c in GameContent.Characters.Select(r => r.GetComponent<Character>()!))
        {
            // The list is kept by hand: a new label field on Character is checked only once it is
            // added here.
            string[] labels =
            [
                c.m_hairsRef, c.m_beardsRef, c.m_hatsRef, c.m_glassesRef, c.m_bagsRef, c.m_backpacksRef, c.m_necklessesRef,
                c.m_pocketItemsRef, c.m_handItemsRef, c.m_aliensRef, c.m_colorhairsRef, c.m_colorGirlhairsRef, c.m_colorbeardsRef,
                c.m_colorhatsRef, c.m_colorbagsRef, c.m_colorbackpacksRef, c.m_colornecklessesRef, c.m_colorglassesRef,
            ];
            Assert.All(labels, l => Assert.Contains(l, carried));
        }
    }

    [Fact]
    public void Regenerating_with_the_default_seed_gives_the_committed_files()
    {
        using var temp = new TempDirectory();
        var written = new ContentBuilder().Write(temp.Path);

        // Forward slashes and ordinal order make the two lists comparable whatever the platform,
        // the culture or the order of enumeration.
        var committed = Directory.EnumerateFiles(GameContent.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameContent.Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        // Comparing the names first catches missing and extra files, and ensures that each file
        // read below exists on both sides.
        Assert.Equal(committed, written.Order(StringComparer.Ordinal).ToList());
        foreach (var file in written)
        {
            var fresh = File.ReadAllText(Path.Combine(temp.Path, file));
            var kept = File.ReadAllText(Path.Combine(GameContent.Root, file));
            // The texts must match character for character, so formatting and line ends count as
            // well.
            Assert.True(fresh == kept, $"{file} is stale: run `crowdscope author build-content`");
        }
    }

    [Fact]
    public void Building_twice_removes_templates_and_scenery_bakes_that_are_no_longer_made()
    {
        using var temp = new TempDirectory();
        // These planted files play the part of an earlier build's output, so a single Write is
        // enough to test the clearing.
        var stale = new[] { "templates/items/pockets/Retired.template.json", "scenes/Plaza.Scenery.Default.paint.000000.mesh.json" };
        // A bake a designer made with `author combine` is not the generator's to remove.
        var own = "scenes/Plaza.Kiosk.Combined.mesh.json";
        foreach (var file in stale.Append(own))
        {
            var path = Path.Combine(temp.Path, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{}");
        }

        var removed = new List<string>();

        // Only file names matter here, so any seed will do.
        new ContentBuilder(3).Write(temp.Path, removed.Add);

        Assert.All(stale, f => Assert.False(File.Exists(Path.Combine(temp.Path, f)), f));
        Assert.True(File.Exists(Path.Combine(temp.Path, own)));
        // Pins the whole report: just these two, the template before the bake, with forward
        // slashes.
        Assert.Equal(stale.Select(f => "removed " + f), removed);
    }
}
