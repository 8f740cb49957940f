using System.Numerics;

namespace Crowdscope.Game;

/// <summary>
/// One accessory template to generate: its name, kind, whether it may be an item-vision target,
/// and its pieces in the space of the mount point it attaches to.
/// </summary>
public sealed record ItemDesign(string Name, ItemKind Kind, bool Suspicious, IReadOnlyList<Piece> Pieces)
{
    /// <summary>The direction its icon looks at it from.</summary>
    public Vector3 IconView { get; init; } = Icons.ThreeQuarter;
}
