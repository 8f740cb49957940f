/*
 * Turns a glyph choice, two colours and a size into pixels. Paint clears the texture, sends the
 * glyph to one drawing method and then calls MarkChanged. Those methods stack shapes from back to
 * front, taking rounded boxes, circles, rings and lines from IconPainter, and arcs, ellipses and
 * polygons from the helpers at the end of the class. Nearly all measures are fractions of the
 * texture's size, so one recipe serves different resolutions. Order within a method matters,
 * because details in the face colour are laid over ink shapes drawn before them.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The pictures of the level interface, drawn by <see cref="InterfaceArt"/>.</summary>
public enum InterfaceGlyph
{
    /// <summary>A rounded card with a rim: panels, buttons, badges.</summary>
    Card,
    Gear,
    Reload,
    Scopes,
    SoundOn,
    SoundOff,
    VibrationOn,
    VibrationOff,
    SwitchOn,
    SwitchOff,
    Coin,
    Tick,
    Lock,
    Close,
    XRay,
    Alien,
    Palette,
    Tattoo,
    Backdrop,
}

/// <summary>
/// A picture of the interface, painted on first use from its glyph, two colours and its size:
/// <see cref="Face"/> fills, <see cref="Ink"/> draws the lines and rims. Files keep only those.
/// Pictures are painted at the size they are shown at the largest usual window, so they stay sharp.
/// </summary>
public sealed class InterfaceArt : DrawnTexture
{
    /// <summary>
    /// Only stores the recipe; the pixels come later, from Paint. The properties have no setters,
    /// so the recipe stays fixed once made. The radius matters to the Card glyph alone.
    /// </summary>
    public InterfaceArt(string name, InterfaceGlyph glyph, Color32 face, Color32 ink, int width = 128, int height = 128, float radius = 0.22f)
        : base(width, height, name)
    {
        Glyph = glyph;
        Face = face;
        Ink = ink;
        Radius = radius;
    }

    public InterfaceGlyph Glyph { get; }

    public Color32 Face { get; }

    public Color32 Ink { get; }

    /// <summary>Corner radius of a card, as a fraction of its shorter side.</summary>
    public float Radius { get; }

    /// <summary>
    /// The shorter side, the unit for most glyphs. Points given as plain fractions of S are
    /// measured from the top-left corner, so they line up with C only on a square texture: at 200
    /// by 100, S * 0.5 is x = 50 while C.X is 100.
    /// </summary>
    private float S => Math.Min(Width, Height);

    private Vector2 C => new(Width / 2f, Height / 2f);

    protected override void Paint()
    {
        // The glyph methods cover only part of the area, so the rest must be made transparent
        // first.
        Fill(Color32.Transparent);
        // Each new glyph needs a case here: a value without one matches nothing and leaves the
        // picture transparent.
        switch (Glyph)
        {
            case InterfaceGlyph.Card: Card(); break;
            case InterfaceGlyph.Gear: Gear(); break;
            case InterfaceGlyph.Reload: Reload(); break;
            case InterfaceGlyph.Scopes: Scopes(); break;
            case InterfaceGlyph.SoundOn: Speaker(true); break;
            case InterfaceGlyph.SoundOff: Speaker(false); break;
            case InterfaceGlyph.VibrationOn: Phone(true); break;
            case InterfaceGlyph.VibrationOff: Phone(false); break;
            case InterfaceGlyph.SwitchOn: Switch(true); break;
            case InterfaceGlyph.SwitchOff: Switch(false); break;
            case InterfaceGlyph.Coin: IconPainterCoin(); break;
            case InterfaceGlyph.Tick: Tick(); break;
            case InterfaceGlyph.Lock: Lock(); break;
            case InterfaceGlyph.Close: Close(); break;
            case InterfaceGlyph.XRay: XRay(); break;
            case InterfaceGlyph.Alien: Alien(); break;
            case InterfaceGlyph.Palette: Palette(); break;
            case InterfaceGlyph.Tattoo: Tattoo(); break;
            case InterfaceGlyph.Backdrop: Backdrop(); break;
        }

        MarkChanged();
    }

    private void Card()
    {
        var radius = S * Radius;
        // The rim scales with the card but is at least 2: a shorter side of 128 gives about 5.8,
        // and 44 or less gives 2.
        var rim = Math.Max(2f, S / 22f);
        IconPainter.RoundedRect(this, new RectF(0.5f, 0.5f, Width - 1f, Height - 1f), radius, Ink);
        // Taking the rim off the radius keeps both corner curves around the same centre, so the
        // rim stays equally wide in the corners. When the rim is wider than the radius, the inner
        // corners become square instead of getting a negative radius.
        IconPainter.RoundedRect(this, new RectF(rim, rim, Width - 2f * rim, Height - 2f * rim), Math.Max(0f, radius - rim), Face);
        // Light fading down from the top edge gives the card some depth.
        var bands = 6;
        // All bands start at the inner top edge and get shorter, from 50% of the inner height down
        // to 20%, while their alpha falls from 10 to 5. They overlap, so the top fifth lies under
        // all six and the lower half under none.
        for (var i = 0; i < bands; i++)
        {
            var light = new Color32(255, 255, 255, (byte)(10 - i));
            IconPainter.RoundedRect(this, new RectF(rim, rim, Width - 2f * rim, (Height - 2f * rim) * (0.5f - i * 0.06f)), Math.Max(0f, radius - rim), light);
        }
    }

    private void Gear()
    {
        var r = S * 0.3f;
        // Eight teeth, 45 degrees apart. Each starts at 0.6 r, inside the disc drawn next, which
        // hides the inner ends and leaves only the tips beyond r in view.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            IconPainter.Line(this, C + dir * r * 0.6f, C + dir * r * 1.3f, S * 0.13f, Ink);
        }

        IconPainter.Circle(this, C, r, Ink);
        // The hub is painted in the face colour, not cut out, so it must come after the ink disc.
        IconPainter.Circle(this, C, r * 0.42f, Face);
    }

    private void Reload()
    {
        var r = S * 0.28f;
        var stroke = S * 0.1f;
        // The arc covers 280 degrees and leaves an 80 degree gap centred on the right-hand side.
        Arc(C, r, 40f, 320f, stroke, Ink);
        // Arrow head at the arc's end (angle 40 degrees, counter-clockwise on screen).
        var end = C + Polar(40f) * r;
        IconPainter.Line(this, end, end + new Vector2(-S * 0.16f, -S * 0.02f), stroke, Ink);
        IconPainter.Line(this, end, end + new Vector2(S * 0.02f, -S * 0.17f), stroke, Ink);
    }

    private void Scopes()
    {
        var r = S * 0.32f;
        var stroke = S * 0.07f;
        IconPainter.Ring(this, C, r, stroke, Ink);
        // Each hair runs from 0.35 r to 1.25 r: it crosses the ring and stops short of the middle,
        // which leaves a gap around the centre dot.
        IconPainter.Line(this, C - new Vector2(r * 1.25f, 0), C - new Vector2(r * 0.35f, 0), stroke * 0.8f, Ink);
        IconPainter.Line(this, C + new Vector2(r * 0.35f, 0), C + new Vector2(r * 1.25f, 0), stroke * 0.8f, Ink);
        IconPainter.Line(this, C - new Vector2(0, r * 1.25f), C - new Vector2(0, r * 0.35f), stroke * 0.8f, Ink);
        IconPainter.Line(this, C + new Vector2(0, r * 0.35f), C + new Vector2(0, r * 1.25f), stroke * 0.8f, Ink);
        IconPainter.Circle(this, C, stroke * 0.9f, Ink);
    }

    private void Speaker(bool on)
    {
        var s = S;
        IconPainter.RoundedRect(this, new RectF(s * 0.16f, s * 0.38f, s * 0.16f, s * 0.24f), s * 0.03f, Ink);
        // The cone starts at 0.28, inside the box that ends at 0.32, so no seam shows between
        // them.
        Polygon([new(s * 0.28f, s * 0.4f), new(s * 0.5f, s * 0.2f), new(s * 0.5f, s * 0.8f), new(s * 0.28f, s * 0.6f)], Ink);
        if (on)
        {
            // Both waves are centred on the cone's wide end and span 50 degrees above and below
            // the horizontal. The cross of the muted picture takes the same space to the right.
            Arc(new Vector2(s * 0.5f, s * 0.5f), s * 0.14f, -50f, 50f, s * 0.06f, Ink);
            Arc(new Vector2(s * 0.5f, s * 0.5f), s * 0.26f, -50f, 50f, s * 0.06f, Ink);
        }
        else
        {
            IconPainter.Line(this, new Vector2(s * 0.6f, s * 0.38f), new Vector2(s * 0.84f, s * 0.62f), s * 0.07f, Ink);
            IconPainter.Line(this, new Vector2(s * 0.6f, s * 0.62f), new Vector2(s * 0.84f, s * 0.38f), s * 0.07f, Ink);
        }
    }

    private void Phone(bool on)
    {
        var s = S;
        var body = new RectF(s * 0.36f, s * 0.2f, s * 0.28f, s * 0.6f);
        IconPainter.RoundedRect(this, body, s * 0.06f, Ink);
        IconPainter.RoundedRect(this, new RectF(s * 0.4f, s * 0.27f, s * 0.2f, s * 0.42f), s * 0.02f, Face);
        if (on)
        {
            foreach (var x in new[] { 0.26f, 0.74f })
            {
                // The sign mirrors the zigzag so that both swing away from the phone: the left one
                // between 0.26 and 0.20, the right one between 0.74 and 0.80.
                var sign = x < 0.5f ? -1f : 1f;
                IconPainter.Line(this, new Vector2(s * x, s * 0.34f), new Vector2(s * (x + sign * 0.06f), s * 0.42f), s * 0.045f, Ink);
                IconPainter.Line(this, new Vector2(s * (x + sign * 0.06f), s * 0.42f), new Vector2(s * x, s * 0.5f), s * 0.045f, Ink);
                IconPainter.Line(this, new Vector2(s * x, s * 0.5f), new Vector2(s * (x + sign * 0.06f), s * 0.58f), s * 0.045f, Ink);
                IconPainter.Line(this, new Vector2(s * (x + sign * 0.06f), s * 0.58f), new Vector2(s * x, s * 0.66f), s * 0.045f, Ink);
            }
        }
        else
        {
            IconPainter.Line(this, new Vector2(s * 0.2f, s * 0.2f), new Vector2(s * 0.8f, s * 0.8f), s * 0.07f, Ink);
        }
    }

    private void Switch(bool on)
    {
        // Measured from width and height separately, so the track can be wider than it is tall.
        var h = Height * 0.56f;
        var track = new RectF(Width * 0.06f, (Height - h) / 2f, Width * 0.88f, h);
        // The off state uses a fixed grey; the face colour shows only when the switch is on.
        IconPainter.RoundedRect(this, track, h / 2f, on ? Face : new Color32(120, 126, 138));
        // The knob sits at the centre of the track's round end. At 128 by 64, h is 35.84 and the
        // knob is at x = 102.4 when on and 25.6 when off; its radius of 0.4 h leaves a margin of
        // 0.1 h.
        var knobX = on ? track.XMax - h / 2f : track.X + h / 2f;
        IconPainter.Circle(this, new Vector2(knobX, Height / 2f), h * 0.4f, Ink);
    }

    private void IconPainterCoin()
    {
        var r = S / 2f - 1f;
        IconPainter.Circle(this, C, r, Ink);
        IconPainter.Circle(this, C, r * 0.84f, Face);
        // The minimum of 1 keeps the inner ring from thinning away on small coins, where r is
        // below about 11.
        IconPainter.Ring(this, C, r * 0.58f, Math.Max(1f, r * 0.09f), Ink);
        IconPainter.Line(this, C + new Vector2(0, -r * 0.3f), C + new Vector2(0, r * 0.3f), r * 0.14f, Ink);
    }

    private void Tick()
    {
        IconPainter.Circle(this, C, S / 2f - 1f, Face);
        var s = S;
        // Both strokes share the point (0.44, 0.69), which forms the corner of the tick.
        IconPainter.Line(this, new Vector2(s * 0.27f, s * 0.52f), new Vector2(s * 0.44f, s * 0.69f), s * 0.12f, Ink);
        IconPainter.Line(this, new Vector2(s * 0.44f, s * 0.69f), new Vector2(s * 0.74f, s * 0.33f), s * 0.12f, Ink);
    }

    private void Lock()
    {
        var s = S;
        // The shackle: an arch above the body (texture rows grow downwards).
        Arc(new Vector2(s * 0.5f, s * 0.4f), s * 0.15f, 0f, 180f, s * 0.07f, Ink);
        // The legs carry the arch's ends, at 0.35 and 0.65, down to 0.5. The body starts at 0.48,
        // so it overlaps them and the join is closed.
        IconPainter.Line(this, new Vector2(s * 0.35f, s * 0.4f), new Vector2(s * 0.35f, s * 0.5f), s * 0.07f, Ink);
        IconPainter.Line(this, new Vector2(s * 0.65f, s * 0.4f), new Vector2(s * 0.65f, s * 0.5f), s * 0.07f, Ink);
        IconPainter.RoundedRect(this, new RectF(s * 0.26f, s * 0.48f, s * 0.48f, s * 0.34f), s * 0.06f, Ink);
        IconPainter.Circle(this, new Vector2(s * 0.5f, s * 0.63f), s * 0.05f, Face);
    }

    private void Close()
    {
        var s = S;
        IconPainter.Line(this, new Vector2(s * 0.3f), new Vector2(s * 0.7f), s * 0.1f, Ink);
        IconPainter.Line(this, new Vector2(s * 0.7f, s * 0.3f), new Vector2(s * 0.3f, s * 0.7f), s * 0.1f, Ink);
    }

    /// <summary>X-ray vision: a skull-like head with a rib cage.</summary>
    private void XRay()
    {
        var s = S;
        IconPainter.Circle(this, new Vector2(s * 0.5f, s * 0.3f), s * 0.15f, Ink);
        IconPainter.Circle(this, new Vector2(s * 0.44f, s * 0.3f), s * 0.035f, Face);
        IconPainter.Circle(this, new Vector2(s * 0.56f, s * 0.3f), s * 0.035f, Face);
        // The spine starts at 0.45, exactly where the head ends (0.3 + 0.15).
        IconPainter.Line(this, new Vector2(s * 0.5f, s * 0.45f), new Vector2(s * 0.5f, s * 0.86f), s * 0.05f, Ink);
        for (var i = 0; i < 3; i++)
        {
            // Ribs lie at 0.55, 0.65 and 0.75 and narrow downwards, with half-widths of 0.2, 0.17
            // and 0.14.
            var y = s * (0.55f + i * 0.1f);
            var w = s * (0.2f - i * 0.03f);
            IconPainter.Line(this, new Vector2(s * 0.5f - w, y), new Vector2(s * 0.5f + w, y), s * 0.04f, Ink);
        }
    }

    /// <summary>Alien vision: a long head with two big slanted eyes.</summary>
    private void Alien()
    {
        var s = S;
        Ellipse(new Vector2(s * 0.5f, s * 0.47f), s * 0.27f, s * 0.34f, Ink);
        Ellipse(new Vector2(s * 0.39f, s * 0.47f), s * 0.08f, s * 0.05f, Face);
        Ellipse(new Vector2(s * 0.61f, s * 0.47f), s * 0.08f, s * 0.05f, Face);
        IconPainter.Line(this, new Vector2(s * 0.45f, s * 0.66f), new Vector2(s * 0.55f, s * 0.66f), s * 0.03f, Face);
    }

    /// <summary>Colour vision: three overlapping discs in three hues.</summary>
    private void Palette()
    {
        var s = S;
        // The hues are fixed, so the face colour has no effect on this glyph; only the ring
        // follows the ink. The centres are closer together than two radii, which makes the discs
        // overlap.
        IconPainter.Circle(this, new Vector2(s * 0.38f, s * 0.4f), s * 0.19f, new Color32(230, 64, 64, 235));
        IconPainter.Circle(this, new Vector2(s * 0.62f, s * 0.4f), s * 0.19f, new Color32(64, 120, 236, 235));
        IconPainter.Circle(this, new Vector2(s * 0.5f, s * 0.62f), s * 0.19f, new Color32(250, 206, 50, 235));
        IconPainter.Ring(this, C, s * 0.4f, s * 0.04f, Ink);
    }

    /// <summary>Tattoo vision: a five-pointed star inside a ring, as inked on skin.</summary>
    private void Tattoo()
    {
        var s = S;
        var points = new List<Vector2>();
        // Ten corners, 36 degrees apart, alternate between tips at 0.3 and notches at 0.13. The
        // angle starts at -90 degrees, which points up because y grows downwards and the sine is
        // not negated here as it is in Polar.
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? s * 0.3f : s * 0.13f;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points.Add(C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }

        Polygon(points, Ink);
        IconPainter.Ring(this, C, s * 0.4f, s * 0.04f, Ink);
    }

    /// <summary>A vertical fade from the face colour at the top to the ink colour at the bottom.</summary>
    private void Backdrop()
    {
        for (var y = 0; y < Height; y++)
        {
            // Runs from 0 in the top row to 1 in the bottom row. A single row would divide by
            // zero, so it takes the face colour.
            var t = Height > 1 ? y / (float)(Height - 1) : 0f;
            var c = Color.Lerp(Face.ToColor(), Ink.ToColor(), t).ToColor32();
            for (var x = 0; x < Width; x++)
                Pixels[y * Width + x] = c;
        }
    }

    /// <summary>
    /// Unit vector for an angle in degrees: 0 gives (1, 0), to the right, and 90 gives (0, -1), up
    /// on screen.
    /// </summary>
    private static Vector2 Polar(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        // Texture rows grow downwards: a positive angle turns counter-clockwise on screen.
        return new Vector2(MathF.Cos(a), -MathF.Sin(a));
    }

    /// <summary>
    /// Draws the arc as a chain of straight strokes; the radius runs to the middle of the stroke.
    /// Angles follow Polar, and fromDegrees should be the smaller one, since the step count is
    /// taken from the signed difference.
    /// </summary>
    private void Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, float stroke, Color32 color)
    {
        // About one segment per 8 degrees, and at least 6: a span of 280 gives 35, one of 100
        // gives 12.
        var steps = Math.Max(6, (int)((toDegrees - fromDegrees) / 8f));
        var previous = center + Polar(fromDegrees) * radius;
        for (var i = 1; i <= steps; i++)
        {
            var next = center + Polar(fromDegrees + (toDegrees - fromDegrees) * i / steps) * radius;
            IconPainter.Line(this, previous, next, stroke, color);
            previous = next;
        }
    }

    /// <summary>
    /// Both radii must be above zero, since the distance is divided by them. The bounds reach a
    /// pixel beyond the ellipse to catch its soft edge and are not clipped to the texture here.
    /// </summary>
    private void Ellipse(Vector2 center, float rx, float ry, Color32 color)
    {
        for (var y = (int)(center.Y - ry) - 1; y <= (int)(center.Y + ry) + 1; y++)
        {
            for (var x = (int)(center.X - rx) - 1; x <= (int)(center.X + rx) + 1; x++)
            {
                var d = new Vector2((x + 0.5f - center.X) / rx, (y + 0.5f - center.Y) / ry).Length();
                // d is 1 on the outline, and multiplying by the smaller radius turns the
                // difference into roughly pixels. A pixel centre on the outline gets 0.5; along
                // the short axis, half a pixel inward gives 1 and half a pixel outward gives 0.
                // Along the longer axis the edge is somewhat softer.
                var coverage = Math.Clamp((1f - d) * Math.Min(rx, ry) + 0.5f, 0f, 1f);
                if (coverage > 0f)
                    Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>A filled polygon (even-odd), anti-aliased by four samples a pixel.</summary>
    private void Polygon(IReadOnlyList<Vector2> points, Color32 color)
    {
        // Aggregate without a seed throws on an empty list, so at least one point is needed.
        // Either winding direction works.
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        for (var y = (int)min.Y - 1; y <= (int)max.Y + 1; y++)
        {
            for (var x = (int)min.X - 1; x <= (int)max.X + 1; x++)
            {
                var inside = 0;
                // One sample in the middle of each quarter of the pixel, so coverage comes in
                // steps of 0.25: three hits give 0.75.
                foreach (var o in new[] { new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f) })
                {
                    if (Contains(points, new Vector2(x, y) + o))
                        inside++;
                }

                if (inside > 0)
                    Blend(x, y, color, inside / 4f);
            }
        }
    }

    /// <summary>
    /// Counts the edges crossed by a ray going right from p: an odd number means inside. For the
    /// speaker cone at s = 100, the point (40, 50) crosses only the edge at x = 50, so it is
    /// inside.
    /// </summary>
    private static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        // j trails i by one and starts at the last point, which closes the outline without
        // repeating the first point.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first test passes only when the ends lie on different sides of p.Y. It therefore
            // skips horizontal edges, and the division after it never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }

        return inside;
    }

    private void Blend(int x, int y, Color32 color, float coverage) => IconPainter.Blend(this, x, y, color, coverage);
}
