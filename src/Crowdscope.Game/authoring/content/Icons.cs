using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Checklist icons and their backgrounds for the generated templates.</summary>
public static class Icons
{
    /// <summary>From slightly above, in front and to the left: the usual three-quarter look of an icon.</summary>
    public static readonly Vector3 ThreeQuarter = new(20f, 150f, 0f);

    public static Sprite Of(string name, IEnumerable<Piece> pieces, Vector3 view) =>
        new(new ItemIcon(name, pieces.Select(p => p.ToIconShape()).ToList(), view), name);

    /// <summary>The background plate of a clue: its colours tell the vision that shows it.</summary>
    public static Sprite Backdrop(ScopeType scope)
    {
        var (name, face, rim) = scope switch
        {
            // Light faces: the icons' dark outlines and most of their colours stand out on them.
            ScopeType.Item => ("backdrop item", new Color32(212, 230, 242), new Color32(60, 150, 200)),
            ScopeType.Alien => ("backdrop alien", new Color32(214, 240, 214), new Color32(60, 170, 80)),
            ScopeType.Tattoo => ("backdrop tattoo", new Color32(244, 226, 210), new Color32(200, 130, 80)),
            _ => ("backdrop color", new Color32(246, 240, 228), new Color32(204, 182, 148)),
        };
        return new Sprite(new IconBackdrop(name, face, rim), name);
    }

    /// <summary>A tattoo's icon: its motif on a transparent ground.</summary>
    public static Sprite Tattoo(string name, TattooMotif motif, Color32 ink) =>
        new(new TattooPattern(name, motif, ink, Color32.Transparent), name);
}
