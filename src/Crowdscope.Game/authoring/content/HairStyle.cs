namespace Crowdscope.Game;

/// <summary>The plain hair a character template is made with.</summary>
public enum HairStyle
{
    Short,
    Buzz,
    Balding,
    Spiky,
    Curly,
    Long,
    Ponytail,
    Bob,
    Bun,
    Afro,
}
