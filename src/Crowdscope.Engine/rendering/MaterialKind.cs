namespace Crowdscope.Engine;

/// <summary>How the backend shades a material.</summary>
public enum MaterialKind
{
    /// <summary>Simple diffuse lighting of colour × texture × vertex colour.</summary>
    Lit,

    /// <summary>Translucent body with glowing edges (facing away from the view), additive; the x-ray look.</summary>
    XRay,

    /// <summary>Lit, but in grey: the colour's luminance, texture ignored (a dead body).</summary>
    PlainGrey,

    /// <summary>Colour × texture without lighting.</summary>
    Unlit,

    /// <summary>Lit and blended by the colour's alpha, drawn after opaque surfaces.</summary>
    Transparent,
}
