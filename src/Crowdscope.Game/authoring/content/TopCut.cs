namespace Crowdscope.Game;

/// <summary>The cut of a character's upper garment.</summary>
public enum TopCut
{
    TShirt,
    LongSleeve,
    Tank,
    Hoodie,
    Coat,
}
