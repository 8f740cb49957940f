namespace Crowdscope.Game;

/// <summary>
/// The catalog labels of the game's templates, as the character templates and spawn slots
/// name them. Labels that no behaviour reads (plain hair, hats ...) name the colour sets too.
/// </summary>
public static class ContentLabels
{
    public const string Characters = "Characters";
    public const string ItemBags = "ItemBags";
    public const string ItemPockets = "ItemPockets";
    public const string ItemHands = "ItemHands";
    public const string ColorHairsBoy = "ColorHairsBoy";
    public const string ColorHairsGirl = "ColorHairsGirl";
    public const string ColorBeards = "ColorBeards";
    public const string ColorHats = "ColorHats";
    public const string ColorBags = "ColorBags";
    public const string ColorBackpacks = "ColorBackpacks";
    public const string ColorNecklesses = "ColorNecklesses";
    public const string ColorGlasses = "ColorGlasses";
    public const string Aliens = "Aliens";
}
