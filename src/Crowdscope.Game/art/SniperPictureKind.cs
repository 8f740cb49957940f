namespace Crowdscope.Game;

/// <summary>The pictures of the rifle's interface that <see cref="SniperPicture"/> draws.</summary>
public enum SniperPictureKind
{
    /// <summary>Scope frame of ordinary levels: a thick ring, hairlines with range marks, a centre dot.</summary>
    ShootFrame,

    /// <summary>Scope frame of the scan scenarios: corner brackets and a centre ring.</summary>
    ScanFrame,

    /// <summary>Shade around the scope: opaque outside the inscribed circle, clear inside.</summary>
    Vignette,

    /// <summary>The aim mark of plain sight: a small open cross with a dot.</summary>
    AimMark,

    /// <summary>The shoot control: a filled disc with a reticle on it.</summary>
    ShootButton,

    /// <summary>A border button's flash: bright at the screen edge, fading inwards (left edge; mirror it for the right).</summary>
    BorderFlash,

    /// <summary>An arrow head pointing left (mirror it for the right).</summary>
    Chevron,

    /// <summary>The shot's flash seen through the scope: a warm glow, brightest in the middle, fading to clear at the rim.</summary>
    MuzzleFlash,

    /// <summary>The hit marker over the crosshair: four short diagonal strokes with a dark edge.</summary>
    HitMarker,
}
