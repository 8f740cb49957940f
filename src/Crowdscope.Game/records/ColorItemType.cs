namespace Crowdscope.Game;

public sealed partial class Item
{
    /// <summary>What kind of piece a clue is.</summary>
    public enum ColorItemType
    {
        /// <summary>Not a typed piece; never grouped with another clue by colour on the checklist.</summary>
        None = 0,
        Hair = 1,

        /// <summary>Boy characters only.</summary>
        Beard = 2,

        /// <summary>Boy characters only.</summary>
        Hat = 3,

        /// <summary>Restored from the boy hair label.</summary>
        Glasses = 4,

        /// <summary>An item-vision bag or a colour bag.</summary>
        Bag = 5,
        Backpack = 6,

        /// <summary>A colour necklace (the name is spelled so throughout the game and its data).</summary>
        Neckless = 7,
        TopCloth = 8,
        BottomCloth = 9,

        /// <summary>An item-vision pocket item or hand item.</summary>
        Pocket = 10,
    }
}
