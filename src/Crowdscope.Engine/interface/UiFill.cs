using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The geometry of a partly filled image, for the backend: a linear fill is a sub-rectangle, a
/// radial fill a triangle fan about the centre.
/// </summary>
public static class UiFill
{
    /// <summary>
    /// The visible part of a linearly filled rectangle and the matching part of the sprite (fractions).
    /// Any other method returns the whole rectangle.
    /// </summary>
    public static (RectF Screen, RectF Uv) Linear(RectF rect, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        var fromFar = origin == 1;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var width = rect.Width * amount;
                    var x = fromFar ? rect.XMax - width : rect.X;
                    var u = fromFar ? 1f - amount : 0f;
                    return (new RectF(x, rect.Y, width, rect.Height), new RectF(u, 0, amount, 1));
                }

            case FillMethod.Vertical:
                {
                    var height = rect.Height * amount;
                    var y = fromFar ? rect.YMax - height : rect.Y;
                    var v = fromFar ? 1f - amount : 0f;
                    return (new RectF(rect.X, y, rect.Width, height), new RectF(0, v, 1, amount));
                }

            default:
                return (rect, RectF.Unit);
        }
    }

    /// <summary>
    /// A radial fill as a fan: the first vertex is the centre, the others run along the rectangle's
    /// edge from the origin side through the filled angle (amount times a full turn). Draw
    /// triangles (centre, v[i], v[i + 1]). Empty when nothing is filled.
    /// </summary>
    public static IReadOnlyList<FillVertex> RadialFan(RectF rect, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f)
            return Array.Empty<FillVertex>();

        // Angles in the unit square about the centre: 0 is right, a quarter turn is up.
        var start = (origin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        var angles = new List<float> { start };
        AddCornerAngles(angles, start, sweep);
        angles.Add(start + sweep);

        var fan = new List<FillVertex>(angles.Count + 1) { Vertex(rect, Vector2.Zero) };
        foreach (var angle in angles)
            fan.Add(Vertex(rect, EdgePoint(angle)));
        return fan;
    }

    // Corners sit at odd multiples of an eighth turn; the outline must bend there.
    private static void AddCornerAngles(List<float> angles, float start, float sweep)
    {
        var eighth = MathF.PI / 4f;
        var step = MathF.Sign(sweep);
        var k = step > 0 ? MathF.Floor(start / eighth) + 1 : MathF.Ceiling(start / eighth) - 1;
        for (; ; k += step)
        {
            var a = k * eighth;
            if ((step > 0 && a >= start + sweep) || (step < 0 && a <= start + sweep))
                break;
            if (((int)MathF.Abs(k) & 1) == 1)
                angles.Add(a);
        }
    }

    // The point where a ray from the centre of the square [-1, 1]^2 leaves it.
    private static Vector2 EdgePoint(float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var reach = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return dir / reach;
    }

    private static FillVertex Vertex(RectF rect, Vector2 unitSquare)
    {
        var uv = (unitSquare + Vector2.One) / 2f;
        return new FillVertex(rect.PointAt(uv), uv);
    }
}
