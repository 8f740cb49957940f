using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// One person of the crowd as the generator builds it: height (in template units; spawn slots
/// scale characters by 1.4), build (width), skin, plain hair, garment cuts, the garment palette
/// and the four tattoos.
/// </summary>
public sealed record CharacterLook(
    string Name,
    bool IsBoy,
    float Height,
    float Build,
    Color32 Skin,
    Color32 HairColor,
    HairStyle Hair,
    TopCut Top,
    BottomCut Bottom,
    Color32 Shoes,
    Color32[] Palette,
    TattooMotif[] Tattoos,
    Color32[] Inks)
{
    public float MoveSpeed { get; init; } = 1f;
}
