namespace Crowdscope.Game;

/// <summary>The cut of a character's lower garment.</summary>
public enum BottomCut
{
    Trousers,
    Shorts,
    Skirt,
    LongSkirt,
}
