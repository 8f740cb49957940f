namespace Crowdscope.Game;

public sealed partial class Item
{
    /// <summary>The vision scope that reveals a clue; also the type of a level's scope.</summary>
    public enum ScopeType
    {
        /// <summary>No scope: characters generated for it carry no clue.</summary>
        None = 0,

        /// <summary>Declared only; no level has it, and it yields no clue.</summary>
        Head = 1,

        /// <summary>Item (x-ray) vision: accessories hidden on the body, bags, pocket and hand items.</summary>
        Item = 2,

        /// <summary>Colour vision: hair pieces, hats, beards, colour accessories and the two garments.</summary>
        Color = 3,

        /// <summary>Alien vision: the alien disguise a character wears.</summary>
        Alien = 4,

        /// <summary>Declared only; treated like None.</summary>
        Invisible = 5,

        /// <summary>Tattoo vision: the tattoo drawn on a character's body.</summary>
        Tattoo = 6,
    }
}
