/*
 * Checks that painted textures can give up their pixels and paint them again unchanged. Painted
 * builds one texture per look, and the theory runs once for each texture's name, building the set
 * afresh and picking its own out of it.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class RepaintTests
{
    private static readonly Color32 Ink = new(20, 30, 70);
    private static readonly Color32 Face = new(230, 190, 160);

    /// <summary>Every kind of picture the game paints, each of its looks once.</summary>
    public static TheoryData<string> Pictures() => new(Painted().Select(p => p.Name));

    /// <summary>
    /// Names double as test keys: they must stay unique, or Single in the test throws. Sniper
    /// pictures with an odd enum value are mirrored, so both orientations get painted.
    /// </summary>
    private static IEnumerable<DrawnTexture> Painted() =>
        Enum.GetValues<InterfaceGlyph>().Select(g => (DrawnTexture)new InterfaceArt($"art {g}", g, Face, Ink, 96, 72))
            .Concat(Enum.GetValues<SniperPictureKind>().Select(k => new SniperPicture($"sniper {k}", k, Ink, 96, 96, mirrored: (int)k % 2 == 1)))
            .Concat(Enum.GetValues<TattooMotif>().Select(m => new TattooPattern($"tattoo {m}", m, Ink, Face)))
            .Append(new ItemIcon("icon", [new IconShape { Source = MeshSource.Capsule(0.3f, 1.2f), Color = Face }], new Vector3(20, 150, 0)))
            .Append(new IconBackdrop("backdrop", Face, Ink));

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_whose_pixels_were_let_go_of_paints_the_same_pixels_again(string name)
    {
        var picture = Painted().Single(p => p.Name == name);
        // ToArray takes a copy, so the comparison below doesn't read the dropped pixels.
        var first = picture.Pixels.ToArray();
        var version = picture.Version;

        Assert.True(picture.DropPixels());
        Assert.Equal(first, picture.Pixels);
        Assert.Equal(version, picture.Version);
    }
}
