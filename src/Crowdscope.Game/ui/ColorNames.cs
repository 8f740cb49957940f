using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A plain word for a clue colour, so that a colour clue on the checklist can be read by players
/// who cannot tell the hues apart: the name of the nearest of a set of named colours (every
/// garment and accessory colour of the game is one of them).
/// </summary>
public static class ColorNames
{
    private static readonly (string Name, Color32 Color)[] Named =
    [
        ("Red", new(214, 40, 40)),
        ("Blue", new(38, 92, 214)),
        ("Green", new(40, 164, 72)),
        ("Yellow", new(238, 198, 36)),
        ("Purple", new(132, 60, 184)),
        ("Orange", new(238, 122, 30)),
        ("Pink", new(236, 102, 162)),
        ("Teal", new(20, 160, 160)),
        ("Brown", new(132, 82, 40)),
        ("Navy", new(30, 42, 104)),
        ("Dark red", new(122, 22, 42)),
        ("Lime", new(150, 210, 40)),
        ("Sky blue", new(40, 196, 222)),
        ("White", new(240, 240, 236)),
        ("Grey", new(140, 140, 146)),
        ("Black", new(26, 26, 30)),
    ];

    private static int Chroma(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    /// <summary>The name of the nearest named colour (alpha is not looked at).</summary>
    public static string Of(Color32 color)
    {
        var best = Named[0].Name;
        var bestDistance = int.MaxValue;
        foreach (var (name, named) in Named)
        {
            int dr = color.R - named.R, dg = color.G - named.G, db = color.B - named.B;
            var distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
                (best, bestDistance) = (name, distance);
        }

        return best;
    }

    /// <summary>
    /// The colour of a colour clue: its icon tint when it has one (garments), else the most vivid
    /// colour its icon's pieces are drawn in (an accessory is made in one bright colour, its
    /// straps, lenses and buckles in greys); null when neither tells.
    /// </summary>
    public static Color32? ColorOf(Item item)
    {
        if (!item._IconColor.IsAllZero)
            return item._IconColor;
        if (item._Icon?.Texture is not ItemIcon icon || icon.Parts.Count == 0)
            return null;
        return icon.Parts.Select(p => p.Color).MaxBy(Chroma);
    }
}
