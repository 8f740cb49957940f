using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A checklist icon drawn from an item's own look: the item's pieces, seen from
/// <see cref="View"/>, rasterised with simple light and a dark outline when the icon is first
/// used. Files keep only the pieces and the view.
/// </summary>
public sealed class ItemIcon : DrawnTexture
{
    public const int DefaultSize = 64;

    public ItemIcon(string name, List<IconShape> parts, Vector3 view, int width = DefaultSize, int height = DefaultSize)
        : base(width, height, name)
    {
        Parts = parts ?? new List<IconShape>();
        View = view;
    }

    /// <summary>The pieces drawn, in the item's space.</summary>
    public List<IconShape> Parts { get; }

    /// <summary>Euler degrees of the icon's line of sight: (0, 0, 0) looks along +z at the item's back, yaw 180 at its front.</summary>
    public Vector3 View { get; }

    protected override void Paint() => IconRasterizer.Draw(this, Parts, View);
}
