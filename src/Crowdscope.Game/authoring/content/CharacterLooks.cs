/*
 * Holds the fixed cast from which the content generator builds its character templates.
 * ContentBuilder walks the list in order, hands each look to a new CharacterTemplateBuilder and
 * puts its name in the template's path, so names have to be unique or one template overwrites
 * another. Everything is created once, when the type is initialised: the ink colours first, then
 * the list, whose entries call Palette for their garment colours.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The people of the crowd: five boys and five girls who differ in build, skin, hair and clothes.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// The inks have to stay above All: static initialisers run from top to bottom, so a list built
    /// before them would silently get default Color32 values for its tattoos.
    /// </summary>
    private static readonly Color32 InkNavy = new(28, 34, 74);
    private static readonly Color32 InkRed = new(168, 28, 40);
    private static readonly Color32 InkGreen = new(18, 110, 60);
    private static readonly Color32 InkPurple = new(92, 30, 122);

    /// <summary>
    /// Order matters here: character and item names are drawn from one shared source while the list
    /// is walked, so inserting or moving a person changes the draws that follow. Tattoos and inks
    /// pair by index, so Tom's second tattoo is red stripes. A MoveSpeed left out stays at 1.
    /// </summary>
    public static IReadOnlyList<CharacterLook> All { get; } =
    [
        new("Tom", true, 1.32f, 0.95f, new(241, 194, 160), new(100, 64, 38), HairStyle.Short, TopCut.TShirt, BottomCut.Trousers,
            new(60, 44, 36), Palette(0, 7), [TattooMotif.Stars, TattooMotif.Stripes, TattooMotif.Waves, TattooMotif.Rings], [InkNavy, InkRed, InkNavy, InkGreen]),
        new("Marcus", true, 1.28f, 1.22f, new(112, 72, 46), new(28, 24, 24), HairStyle.Buzz, TopCut.Hoodie, BottomCut.Trousers,
            new(240, 240, 240), Palette(3, 6), [TattooMotif.Chevrons, TattooMotif.Dots, TattooMotif.Stars, TattooMotif.Waves], [InkRed, InkGreen, InkPurple, InkNavy]),
        new("Kenji", true, 1.18f, 0.9f, new(226, 186, 142), new(22, 22, 26), HairStyle.Spiky, TopCut.LongSleeve, BottomCut.Shorts,
            new(40, 60, 120), Palette(6, 7), [TattooMotif.Waves, TattooMotif.Rings, TattooMotif.Chevrons, TattooMotif.Stripes], [InkNavy, InkPurple, InkRed, InkGreen]),
        new("Walter", true, 1.24f, 1.3f, new(246, 212, 192), new(176, 176, 176), HairStyle.Balding, TopCut.Coat, BottomCut.Trousers,
            new(30, 26, 24), Palette(9, 6), [TattooMotif.Rings, TattooMotif.Stars, TattooMotif.Dots, TattooMotif.Chevrons], [InkGreen, InkNavy, InkRed, InkPurple])
        { MoveSpeed = 0.85f },
        new("Diego", true, 1.36f, 1.1f, new(192, 140, 100), new(46, 30, 20), HairStyle.Curly, TopCut.Tank, BottomCut.Shorts,
            new(200, 60, 50), Palette(2, 8), [TattooMotif.Dots, TattooMotif.Chevrons, TattooMotif.Rings, TattooMotif.Stars], [InkPurple, InkNavy, InkGreen, InkRed])
        { MoveSpeed = 1.1f },
        new("Anna", false, 1.2f, 0.9f, new(246, 206, 182), new(230, 198, 108), HairStyle.Long, TopCut.TShirt, BottomCut.Skirt,
            new(150, 40, 60), Palette(4, 7), [TattooMotif.Stars, TattooMotif.Waves, TattooMotif.Dots, TattooMotif.Stripes], [InkPurple, InkNavy, InkRed, InkGreen]),
        new("Priya", false, 1.12f, 0.95f, new(170, 114, 80), new(24, 20, 20), HairStyle.Ponytail, TopCut.LongSleeve, BottomCut.Trousers,
            new(70, 40, 30), Palette(8, 6), [TattooMotif.Rings, TattooMotif.Chevrons, TattooMotif.Waves, TattooMotif.Dots], [InkRed, InkGreen, InkNavy, InkPurple]),
        new("Zoe", false, 1.26f, 1.0f, new(88, 58, 40), new(30, 22, 18), HairStyle.Afro, TopCut.TShirt, BottomCut.Shorts,
            new(250, 250, 250), Palette(1, 7), [TattooMotif.Stripes, TattooMotif.Stars, TattooMotif.Rings, TattooMotif.Chevrons], [InkGreen, InkRed, InkPurple, InkNavy])
        { MoveSpeed = 1.05f },
        new("Mei", false, 1.1f, 0.85f, new(240, 212, 178), new(34, 30, 30), HairStyle.Bob, TopCut.Tank, BottomCut.LongSkirt,
            new(30, 30, 36), Palette(5, 6), [TattooMotif.Waves, TattooMotif.Dots, TattooMotif.Stars, TattooMotif.Rings], [InkNavy, InkPurple, InkGreen, InkRed]),
        new("Rosa", false, 1.18f, 1.15f, new(202, 150, 110), new(92, 40, 30), HairStyle.Bun, TopCut.Hoodie, BottomCut.Trousers,
            new(120, 90, 60), Palette(10, 7), [TattooMotif.Chevrons, TattooMotif.Stripes, TattooMotif.Dots, TattooMotif.Waves], [InkRed, InkNavy, InkGreen, InkPurple])
        { MoveSpeed = 0.95f },
    ];

    /// <summary>
    /// Count colours of the garment set, starting at a different one for every person and taking
    /// every fifth (coprime with the set's size), so palettes differ in members and order.
    /// </summary>
    private static Color32[] Palette(int start, int count)
    {
        // Runs while All is being initialised, so an exception here surfaces as a
        // TypeInitializationException. The set must not be empty, because its size is the divisor
        // below.
        var all = Paints.GarmentColors;
        // Palette(3, 6) asks for positions 3, 8, 13, 18, 23 and 28, each wrapped round the set's
        // size. Colours stay distinct only while count is no larger than the set; beyond that the
        // walk returns to its start and repeats.
        return Enumerable.Range(0, count).Select(i => all[(start + i * 5) % all.Count]).ToArray();
    }
}
