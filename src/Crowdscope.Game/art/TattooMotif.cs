namespace Crowdscope.Game;

/// <summary>The ink patterns a tattoo can have.</summary>
public enum TattooMotif
{
    Stripes,
    Stars,
    Waves,
    Dots,
    Chevrons,
    Rings,
}
