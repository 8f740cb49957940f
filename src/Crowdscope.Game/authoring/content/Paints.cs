/*
 * Supplies the fixed colours that the scene builders pass to pieces and material lookups. The
 * saturated hues come first, then the neutrals and the tones for materials and light. The list at
 * the end gathers twelve of the hues by reading the fields, and static initialisers run in textual
 * order, so each colour it names must stay declared above it.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The named colours of the generated content.</summary>
public static class Paints
{
    public static readonly Color32 Red = new(214, 40, 40);
    public static readonly Color32 Blue = new(38, 92, 214);
    public static readonly Color32 Green = new(40, 164, 72);
    public static readonly Color32 Yellow = new(238, 198, 36);
    public static readonly Color32 Purple = new(132, 60, 184);
    public static readonly Color32 Orange = new(238, 122, 30);
    public static readonly Color32 Pink = new(236, 102, 162);
    public static readonly Color32 Teal = new(20, 160, 160);
    public static readonly Color32 Brown = new(132, 82, 40);
    public static readonly Color32 Navy = new(30, 42, 104);
    public static readonly Color32 Maroon = new(122, 22, 42);
    public static readonly Color32 Lime = new(150, 210, 40);
    /// <summary>
    /// A saturated hue like those above it, yet left out of GarmentColors, so a palette drawn from
    /// that list cannot contain it.
    /// </summary>
    public static readonly Color32 Cyan = new(40, 196, 222);

    /// <summary>
    /// From here down no colour is in GarmentColors; adding a near-grey such as Steel there would
    /// break the list's promise that a garment's colour is easy to tell.
    /// </summary>
    public static readonly Color32 White = new(240, 240, 236);
    public static readonly Color32 OffWhite = new(228, 222, 206);
    public static readonly Color32 Black = new(26, 26, 30);
    public static readonly Color32 Gunmetal = new(52, 54, 60);
    public static readonly Color32 Steel = new(196, 202, 212);
    public static readonly Color32 DarkGrey = new(70, 72, 78);
    public static readonly Color32 Grey = new(140, 140, 146);
    public static readonly Color32 Wood = new(150, 100, 58);
    public static readonly Color32 DarkWood = new(96, 62, 36);
    public static readonly Color32 Brass = new(204, 164, 64);
    public static readonly Color32 Olive = new(86, 98, 54);
    public static readonly Color32 Leather = new(118, 70, 36);
    public static readonly Color32 Kraft = new(190, 150, 100);
    public static readonly Color32 Glow = new(255, 228, 150);
    public static readonly Color32 Laser = new(255, 60, 60);

    /// <summary>The garment colours palettes are drawn from: bright and far from grey, so a colour clue reads as one.</summary>
    public static IReadOnlyList<Color32> GarmentColors { get; } =
        [Red, Blue, Green, Yellow, Purple, Orange, Pink, Teal, Brown, Navy, Maroon, Lime];
}
