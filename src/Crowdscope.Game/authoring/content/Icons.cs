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
            ScopeType.Item => ("backdrop item", new Color32(34, 56, 78), new Color32(110, 200, 232)),
            ScopeType.Alien => ("backdrop alien", new Color32(28, 58, 40), new Color32(120, 232, 120)),
            ScopeType.Tattoo => ("backdrop tattoo", new Color32(72, 46, 40), new Color32(232, 170, 120)),
            _ => ("backdrop color", new Color32(246, 240, 228), new Color32(204, 182, 148)),
        };
        return new Sprite(new IconBackdrop(name, face, rim), name);
    }

    /// <summary>A tattoo's icon: its motif on a transparent ground.</summary>
    public static Sprite Tattoo(string name, TattooMotif motif, Color32 ink) =>
        new(new TattooPattern(name, motif, ink, Color32.Transparent), name);
}
