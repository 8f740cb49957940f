/*
 * Checks the textures that are drawn from a description: item icons rendered from meshes, icon
 * backdrops and tattoo patterns. Most tests build a texture and sample single pixels or count
 * them, with bounds wide enough to allow for shading and soft edges. The template test goes
 * further and sends an object with these textures through `SceneWriter` and `TemplateFile`, then
 * compares the pixels on both sides.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class IconTests
{
    private static readonly Color32 Red = new(220, 30, 30);

    [Fact]
    public void An_item_icon_draws_the_pieces_in_their_colour_in_the_middle_on_a_transparent_ground()
    {
        var icon = new ItemIcon("box", [new IconShape { Source = MeshSource.Box(new Vector3(1, 2, 1)), Color = Red }], Vector3.Zero);

        var centre = icon.GetPixel(32, 32);
        Assert.Equal(255, centre.A);
        // Shading may change the brightness, so the test asks for a ratio and not for the exact
        // colour. `Red` itself has 220 against 30, well above the factor of 2.
        Assert.True(centre.R > 2 * centre.G && centre.R > 2 * centre.B, $"the middle is {centre}");
        Assert.Equal(0, icon.GetPixel(1, 1).A);
        // A box twice as tall as wide, seen from the front, fills the height and half the width.
        Assert.Equal(0, icon.GetPixel(8, 32).A);
        Assert.Equal(255, icon.GetPixel(32, 8).A);
        // Scans the middle row from the left; the first pixel that is not transparent belongs to
        // the outline and must be far darker than the red of 220.
        var rim = Enumerable.Range(0, 64).Select(x => icon.GetPixel(x, 32)).First(p => p.A > 0);
        Assert.True(rim.R < 80, "the silhouette has a dark outline");
    }

    [Fact]
    public void The_view_decides_which_side_the_icon_shows()
    {
        // A thin plate wide in x: from the front it is wide, from the side it is a sliver.
        List<IconShape> plate = [new IconShape { Source = MeshSource.Box(new Vector3(1, 1, 0.1f)), Color = Red }];
        var front = new ItemIcon("front", plate, new Vector3(0, 180, 0));
        var side = new ItemIcon("side", plate, new Vector3(0, 90, 0));
        // The plate is ten times as wide as it is thick. A factor of 3 still tells the views apart
        // when the outline adds its pixels to the thin one.
        Assert.True(Covered(front) > 3 * Covered(side));
    }

    [Fact]
    public void Icons_backdrops_and_tattoos_are_kept_by_their_description_and_drawn_again_alike_while_plain_textures_keep_pixels()
    {
        var root = new GameObject("Thing");
        var item = root.AddComponent<Item>();
        item._Icon = new Sprite(new ItemIcon("thing", [new IconShape { Source = MeshSource.Sphere(0.5f), Color = Red }], new Vector3(20, 150, 0)), "thing");
        item._IconBG = new Sprite(new IconBackdrop("bg", new Color32(30, 50, 70), new Color32(100, 200, 230)), "bg");
        var tattoo = new TattooPattern("ink", TattooMotif.Stars, new Color32(20, 30, 70), Color32.Transparent);
        var plain = new Texture2D(8, 4, "canvas");
        plain.Fill(Red);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("tattooed", Color.White) { Texture = tattoo }, new Material("plain", Color.White) { Texture = plain }];
        // The registry is built from the assembly that holds `Item`, so the parser can turn the
        // component in the text back into its type.
        var context = new SceneDataContext(new ComponentTypeRegistry(typeof(Item).Assembly));

        var text = SceneWriter.TemplateText(root, [], context);
        var back = TemplateFile.Parse(text, "thing.template.json", context).Root;

        // Only the plain texture keeps its pixels; the drawn ones keep what draws them.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"Pixels\""));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"Version\""));
        var item2 = back.GetComponent<Item>()!;
        // The text holds no pixels for the icon, so equal pixels mean that it was drawn again from
        // its shapes, colour and view with the same result.
        Assert.Equal(item._Icon.Texture.Pixels, item2._Icon!.Texture.Pixels);
        Assert.Equal(item._IconBG.Texture.Pixels, item2._IconBG!.Texture.Pixels);
        var materials = back.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Equal(tattoo.Pixels, materials[0].Texture!.Pixels);
        Assert.Equal((8, 4, "canvas"), (materials[1].Texture!.Width, materials[1].Texture!.Height, materials[1].Texture!.Name));
        Assert.Equal(plain.Pixels, materials[1].Texture!.Pixels);
        // Writing the parsed object again must give the same text, which would also show a lost or
        // changed setting that the checks above do not look at.
        Assert.Equal(text, SceneWriter.TemplateText(back, [], context));
    }

    [Fact]
    public void A_backdrop_has_its_face_inside_and_its_rim_at_the_edge()
    {
        var face = new Color32(30, 50, 70);
        var rim = new Color32(100, 200, 230);
        var bg = new IconBackdrop("bg", face, rim);
        Assert.Equal(face, bg.GetPixel(32, 32));
        // Alpha is set to 255 before the comparison, so a rim pixel that is partly transparent
        // still passes if its colour is right.
        Assert.Equal(rim, bg.GetPixel(32, 1) with { A = 255 });
        Assert.Equal(0, bg.GetPixel(0, 0).A);
    }

    [Fact]
    public void Tattoo_motifs_are_told_apart_and_keep_the_skin_between_the_ink()
    {
        var skin = new Color32(230, 190, 160);
        var ink = new Color32(20, 30, 70);
        // One pattern is made for each enum value, so a new motif is held to the same limits.
        var patterns = Enum.GetValues<TattooMotif>().Select(m => new TattooPattern(m.ToString(), m, ink, skin)).ToList();
        foreach (var p in patterns)
        {
            var inked = p.Pixels.Count(c => c == ink) / (float)p.Pixels.Length;
            // Too little ink would be hard to see and too much would hide the skin, so the share
            // must lie between 3 and 70 per cent.
            Assert.True(inked is > 0.03f and < 0.7f, $"{p.Motif}: {inked:P0} ink");
            Assert.Contains(skin, p.Pixels);
        }

        // Each pattern's pixels become one string. Two motifs that draw the same picture would
        // give equal strings, and the distinct count would fall below the number of patterns.
        Assert.Equal(patterns.Count, patterns.Select(p => Convert.ToBase64String(p.Pixels.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray())).Distinct().Count());
    }

    /// <summary>
    /// Counts pixels that are more than about half opaque, so faint edge pixels do not add to the
    /// area.
    /// </summary>
    private static int Covered(Texture2D t) => t.Pixels.Count(p => p.A > 128);
}
