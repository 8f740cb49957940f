using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The game's own icon (the window's, the desktop menu's): a night-blue tile with a scope's
/// reticle over a red mark, drawn at any size like the interface's other pictures.
/// </summary>
public sealed class GameIcon : DrawnTexture
{
    private static readonly Color32 Tile = new(22, 34, 58);
    private static readonly Color32 TileRim = new(236, 164, 40);
    private static readonly Color32 Lens = new(52, 86, 130);
    private static readonly Color32 Reticle = new(242, 246, 252);
    private static readonly Color32 Mark = new(226, 56, 48);

    public GameIcon(int size = 256)
        : base(size, size, "game icon")
    {
    }

    protected override void Paint()
    {
        Fill(Color32.Transparent);
        var s = (float)Width;
        var c = new Vector2(s / 2f, s / 2f);
        IconPainter.RoundedRect(this, new RectF(s * 0.03f, s * 0.03f, s * 0.94f, s * 0.94f), s * 0.2f, TileRim);
        IconPainter.RoundedRect(this, new RectF(s * 0.07f, s * 0.07f, s * 0.86f, s * 0.86f), s * 0.17f, Tile);
        IconPainter.Circle(this, c, s * 0.33f, Lens);
        IconPainter.Circle(this, c + new Vector2(s * 0.07f, s * 0.05f), s * 0.09f, Mark);
        var stroke = Math.Max(1f, s * 0.035f);
        IconPainter.Ring(this, c, s * 0.33f, stroke * 1.4f, Reticle);
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            IconPainter.Line(this, c + dir * s * 0.08f, c + dir * s * 0.4f, stroke, Reticle);
        MarkChanged();
    }
}
