namespace Crowdscope.Game;

/// <summary>
/// The render and physics layers of the game's scenes. Characters keep their own layer fields
/// (m_itemLayer, m_colorLayer ...) as scene data; templates and levels set them to these values.
/// </summary>
public static class Layers
{
    /// <summary>Scenery and dead bodies: every camera draws it.</summary>
    public const int Default = 0;

    /// <summary>Objects that rays ignore.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>X-ray body, skeleton and item-vision accessories: only the item camera draws it.</summary>
    public const int ItemVision = 8;

    /// <summary>Living characters in plain sight: skin, garments, colourless garment copies.</summary>
    public const int Crowd = 9;

    /// <summary>Garments and colour accessories in a colour level: only the colour camera draws it.</summary>
    public const int ColorVision = 10;

    /// <summary>Alien disguises (set on their templates): only the alien camera draws it.</summary>
    public const int AlienVision = 11;

    /// <summary>The body mesh that shows tattoos (set on the templates): only the tattoo camera draws it.</summary>
    public const int TattooVision = 12;

    /// <summary>
    /// Tree canopies: plain sight draws them, the vision cameras look through them (shots pass
    /// through leaves too, which have no colliders), so a canopy never hides a clue in the scope.
    /// </summary>
    public const int Foliage = 13;

    /// <summary>Walkable ground; a shot that hits it scares the crowd.</summary>
    public const int Ground = 20;
}
