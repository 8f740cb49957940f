/*
 * Paints one of several rifle interface pictures into the texture's own pixels, the kind being
 * fixed at construction. Paint clears the texture, runs the one routine that matches Kind, then
 * marks the texture changed. The line figures are built from IconPainter strokes, rings and discs,
 * where later shapes cover earlier ones; the shade, flash and glow compute each pixel's alpha
 * directly. Sizes are fractions of Radius or Width, mostly with minimum stroke widths, so a
 * picture keeps its proportions at other resolutions.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>A picture of the rifle's interface (scope frames, shade, aim mark, controls), drawn in one ink colour.</summary>
public sealed class SniperPicture : DrawnTexture
{
    /// <summary>
    /// Only records the settings, since painting waits for first use. The base class raises both
    /// sizes to at least 1, so the divisions by Width and Radius below never meet zero.
    /// </summary>
    public SniperPicture(string name, SniperPictureKind kind, Color32 ink, int width = 256, int height = 256, bool mirrored = false)
        : base(width, height, name)
    {
        Kind = kind;
        Ink = ink;
        Mirrored = mirrored;
    }

    public SniperPictureKind Kind { get; }

    /// <summary>
    /// Its alpha is the ceiling for the shade, the border flash and the glow, which scale it down
    /// pixel by pixel.
    /// </summary>
    public Color32 Ink { get; }

    /// <summary>Turned left for right: the flash and the arrow of the right border button.</summary>
    public bool Mirrored { get; }

    private Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>
    /// Half the shorter side, so round figures fit inside a texture that is not square.
    /// </summary>
    private float Radius => Math.Min(Width, Height) / 2f;

    protected override void Paint()
    {
        // The stroke routines touch only the pixels they cover, so the rest must be made clear
        // first.
        Fill(Color32.Transparent);
        switch (Kind)
        {
            case SniperPictureKind.ShootFrame:
                ShootFrame();
                break;
            case SniperPictureKind.ScanFrame:
                ScanFrame();
                break;
            case SniperPictureKind.Vignette:
                Vignette();
                break;
            case SniperPictureKind.AimMark:
                AimMark();
                break;
            case SniperPictureKind.ShootButton:
                ShootButton();
                break;
            case SniperPictureKind.BorderFlash:
                BorderFlash();
                break;
            case SniperPictureKind.Chevron:
                Chevron();
                break;
            case SniperPictureKind.MuzzleFlash:
                MuzzleFlash();
                break;
            case SniperPictureKind.HitMarker:
                HitMarker();
                break;
        }

        MarkChanged();
    }

    private void ShootFrame()
    {
        var c = Centre;
        var r = Radius;
        var stroke = Math.Max(1.5f, r / 120f);
        IconPainter.Ring(this, c, r - r * 0.03f, r * 0.06f, Ink);
        var gap = r * 0.1f;
        var reach = r * 0.94f;
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            IconPainter.Line(this, c + dir * gap, c + dir * reach, stroke, Ink);
            // Thick posts from the rim inwards, as on a hunting scope.
            IconPainter.Line(this, c + dir * r * 0.62f, c + dir * reach, stroke * 4f, Ink);
            // Range marks sit at 0.2, 0.3, 0.4 and 0.5 of the radius, all short of the thick posts
            // that begin at 0.62.
            for (var k = 1; k <= 4; k++)
            {
                var at = c + dir * gap * (1f + k);
                // Swapping X and Y gives a perpendicular only because each direction lies along an
                // axis; a diagonal such as (1, 1) would map to itself.
                var across = new Vector2(dir.Y, dir.X) * r * 0.02f;
                IconPainter.Line(this, at - across, at + across, stroke, Ink);
            }
        }

        IconPainter.Circle(this, c, stroke * 1.3f, Ink);
    }

    private void ScanFrame()
    {
        var r = Radius;
        var stroke = Math.Max(2f, r / 40f);
        var arm = r * 0.35f;
        var inset = stroke * 2f;
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The inset keeps the thick strokes off the texture's border: at radius 128 the stroke
            // is 3.2, so corners lie 121.6 from the centre on each axis.
            var corner = Centre + new Vector2(sx, sy) * (r - inset);
            IconPainter.Line(this, corner, corner - new Vector2(sx * arm, 0f), stroke, Ink);
            IconPainter.Line(this, corner, corner - new Vector2(0f, sy * arm), stroke, Ink);
        }

        IconPainter.Ring(this, Centre, r * 0.12f, stroke * 0.6f, Ink);
    }

    private void Vignette()
    {
        var c = Centre;
        var r = Radius;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // A ramp one pixel wide softens the circle's edge: at radius 128, a distance of
                // 127 gives 0, 127.5 gives half and 128 or more gives full ink.
                var cover = Math.Clamp(d - (r - 1f), 0f, 1f);
                Pixels[y * Width + x] = new Color32(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * cover));
            }
        }
    }

    /// <summary>Ink of the aim mark's outline: dark where the ink is light, so that one of the two stands out on any background.</summary>
    public static readonly Color32 AimOutline = new(12, 14, 18, 235);

    private void AimMark()
    {
        var c = Centre;
        var r = Radius;
        var stroke = Math.Max(2f, r / 8f);
        // At radius 128 the stroke is 16 and the outline 9.6, so the under-layer is 35.2 wide and
        // runs from 35.2 to 124.8, still inside the texture.
        var outline = Math.Max(1.5f, stroke * 0.6f);
        // The outline first, the ink over it: a light mark on sky or pale paving, a dark rim on facades and lawns.
        AimStrokes(c, r * 0.35f - outline, r * 0.9f + outline, stroke + 2f * outline, stroke * 0.8f + outline, AimOutline);
        AimStrokes(c, r * 0.35f, r * 0.9f, stroke, stroke * 0.8f, Ink);
    }

    private void AimStrokes(Vector2 c, float from, float to, float stroke, float dot, Color32 ink)
    {
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            IconPainter.Line(this, c + dir * from, c + dir * to, stroke, ink);
        IconPainter.Circle(this, c, dot, ink);
    }

    private void ShootButton()
    {
        var c = Centre;
        var r = Radius;
        IconPainter.Circle(this, c, r - 1f, Ink);
        var mark = new Color32(255, 255, 255, 230);
        IconPainter.Ring(this, c, r * 0.45f, r * 0.07f, mark);
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            IconPainter.Line(this, c + dir * r * 0.2f, c + dir * r * 0.7f, r * 0.06f, mark);
    }

    private void BorderFlash()
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Measured from pixel centres, so both versions are exact mirror images: at width
                // 256, column 0 and mirrored column 255 both give 0.5.
                var fromEdge = Mirrored ? Width - x - 0.5f : x + 0.5f;
                var fade = 1f - fromEdge / Width;
                // Squaring makes the flash fall off quickly, to about a quarter of the ink's alpha
                // halfway across. The fade stays between 0 and 1, so the cast needs no clamp.
                Pixels[y * Width + x] = new Color32(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * fade * fade));
            }
        }
    }

    private void Chevron()
    {
        var r = Radius;
        var stroke = Math.Max(2f, r / 5f);
        var side = Mirrored ? -1f : 1f;
        // The tip lies 0.35 of the radius to one side and the arms end 0.25 to the other, which
        // roughly centres the arrow; mirroring flips only X.
        var tip = Centre - new Vector2(side * r * 0.35f, 0f);
        IconPainter.Line(this, tip, tip + new Vector2(side * r * 0.6f, r * 0.6f), stroke, Ink);
        IconPainter.Line(this, tip, tip + new Vector2(side * r * 0.6f, -r * 0.6f), stroke, Ink);
    }

    private void MuzzleFlash()
    {
        var c = Centre;
        var r = Radius;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / r;
                // The clamp must come before the squaring: in a corner the distance is about 1.41,
                // and the square of -0.41 would light the corner again.
                var glow = Math.Clamp(1f - d, 0f, 1f);
                Pixels[y * Width + x] = new Color32(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * glow * glow));
            }
        }
    }

    /// <summary>Dark strokes first, the ink over them: the marker reads on a bright sky and a dark street alike.</summary>
    private void HitMarker()
    {
        var c = Centre;
        var r = Radius;
        var stroke = Math.Max(2f, r / 7f);
        var edge = new Color32(0, 0, 0, 200);
        var diagonals = new[] { new Vector2(1f, 1f), new Vector2(-1f, 1f), new Vector2(1f, -1f), new Vector2(-1f, -1f) };
        foreach (var pass in new[] { (edge, stroke * 2.2f), (Ink, stroke) })
        {
            foreach (var dir in diagonals)
            {
                // Unit length makes 0.35 and 0.85 true fractions of the radius; the raw diagonals
                // are 1.41 long and would stretch the strokes outwards.
                var unit = Vector2.Normalize(dir);
                IconPainter.Line(this, c + unit * r * 0.35f, c + unit * r * 0.85f, pass.Item2, pass.Item1);
            }
        }
    }
}
