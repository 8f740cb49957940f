namespace Crowdscope.Engine;

/// <summary>
/// Turns pointer motion into the delta that drag receivers get. With a <see cref="View"/> and
/// the receivers' turn per unit of delta set, a drag of some pixels becomes the delta that turns
/// the view by the angle those pixels span at the middle of its picture, so the world under the
/// pointer moves about as far as the pointer did, whatever the window's height and the view's
/// field of view at that moment. Unset, deltas stay screen pixels.
/// </summary>
public sealed class DragGain
{
    /// <summary>The camera whose picture the drags turn; null leaves deltas in pixels.</summary>
    public Camera? View { get; set; }

    /// <summary>Degrees the receivers turn the view for one unit of delta.</summary>
    public float DegreesPerUnit { get; set; }

    /// <summary>
    /// The longest delta one receiver call gets (0: no limit): a longer movement reaches the
    /// receivers as several equal parts, so a receiver whose turn grows out of shape with a big
    /// step (a spherical step past half a turn goes the other way) only sees small ones.
    /// </summary>
    public float MaxUnitsPerCall { get; set; }

    /// <summary>Units of delta for one pixel of pointer motion on a screen of this height.</summary>
    public float UnitsPerPixel(int screenHeight)
    {
        if (View is not { IsDestroyed: false } view || !(DegreesPerUnit > 0f) || screenHeight <= 0)
            return 1f;
        return DegreesPerPixel(view.FieldOfView, screenHeight) / DegreesPerUnit;
    }

    /// <summary>The angle, in degrees, that one pixel at the middle of a picture spans.</summary>
    public static float DegreesPerPixel(float fieldOfView, int screenHeight)
    {
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return MathF.Atan(2f * halfHeight / Math.Max(1, screenHeight)) * 180f / MathF.PI;
    }

    /// <summary>Into how many equal calls a delta is split.</summary>
    public int CallsFor(System.Numerics.Vector2 delta)
    {
        if (!(MaxUnitsPerCall > 0f))
            return 1;
        var longest = MathF.Max(MathF.Abs(delta.X), MathF.Abs(delta.Y));
        return float.IsFinite(longest) ? Math.Clamp((int)MathF.Ceiling(longest / MaxUnitsPerCall), 1, 10_000) : 1;
    }
}
