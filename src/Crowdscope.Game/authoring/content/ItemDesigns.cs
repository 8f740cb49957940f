/*
 * Models the accessories as lists of simple coloured solids and collects them once, during static
 * initialisation, into the list that All hands to its readers. Build joins two sources: Pockets,
 * Hands and Bags spell out single designs with fixed colours, while Coloured crosses shape methods
 * such as Mohawk or Tote with a palette and makes one design per pair. The small helpers at the
 * end turn plain numbers into pieces, so a model is edited by changing sizes and offsets. The
 * piece methods share no changing state; the only order that matters is that the icon views are
 * set before All.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Every accessory template, modelled in the space of its mount point: pocket items stand
/// upright on the thigh, hand items hang from the fist, bags reach out (+x) from the hip,
/// backpacks back (−z) from the shoulders, necklaces drape from the neck, and head pieces sit
/// around a head of radius 0.1 at the origin, face towards +z.
/// </summary>
public static class ItemDesigns
{
    /// <summary>
    /// The four views must stay above All. Static initialisers run in textual order and Build reads
    /// these fields, so a view declared below All would still be a zero vector when the designs
    /// copy it. This one looks along x, for items that are thin in x and have their outline in the
    /// y-z plane, such as the knife with its 0.006 thick blade.
    /// </summary>
    private static readonly Vector3 Side = new(10f, -90f, 0f);
    /// <summary>
    /// For bags, whose clasps, clock faces and buckles sit on the side that reaches out to +x.
    /// </summary>
    private static readonly Vector3 Outside = new(16f, -125f, 0f);
    /// <summary>
    /// A small yaw looks from behind, where a backpack's pocket and zip are; a yaw near 180 looks
    /// at the face instead.
    /// </summary>
    private static readonly Vector3 Back = new(16f, 25f, 0f);
    private static readonly Vector3 Front = new(10f, 180f, 0f);

    /// <summary>
    /// Built once and shared, so readers get the same list and the same design objects on each
    /// access. An exception while building would surface as a type initialisation failure at the
    /// first use of the class.
    /// </summary>
    public static IReadOnlyList<ItemDesign> All { get; } = Build();

    /// <summary>
    /// Gives 88 designs: 12 for pockets, 8 for hands, 5 item bags and 63 coloured ones. AddRange
    /// runs each lazy iterator to its end here, so the pieces are made now and not again on later
    /// reads.
    /// </summary>
    private static List<ItemDesign> Build()
    {
        var all = new List<ItemDesign>();
        all.AddRange(Pockets());
        all.AddRange(Hands());
        all.AddRange(Bags());
        // Four shapes in three colours give 12 designs. A colour added to a palette here should
        // also be known to NameOf, or its designs get hex digits in their names.
        all.AddRange(Coloured(ItemKind.HairBoy, [Paints.Red, Paints.Blue, Paints.Green], ("Mohawk", Mohawk), ("Quiff", Quiff), ("Spikes", Spikes), ("Afro", Afro)));
        all.AddRange(Coloured(ItemKind.Glasses, [Paints.Red, Paints.Blue, Paints.Yellow], ("RoundGlasses", RoundGlasses), ("Shades", Shades)));
        all.AddRange(Coloured(ItemKind.HairGirl, [Paints.Pink, Paints.Purple, Paints.Cyan], ("Ponytail", Ponytail), ("Pigtails", Pigtails), ("LongWave", LongWave)));
        all.AddRange(Coloured(ItemKind.Hat, [Paints.Red, Paints.Yellow, Paints.Green], ("Cap", Cap), ("TopHat", TopHat), ("Beanie", Beanie)));
        all.AddRange(Coloured(ItemKind.Beard, [Paints.Orange, Paints.Purple, Paints.Blue], ("FullBeard", FullBeard), ("Goatee", Goatee), ("Moustache", Moustache)));
        all.AddRange(Coloured(ItemKind.ColorBag, [Paints.Red, Paints.Teal, Paints.Yellow], ("ShoulderBag", ShoulderBag), ("Tote", Tote)));
        all.AddRange(Coloured(ItemKind.Backpack, [Paints.Blue, Paints.Orange, Paints.Green], ("Backpack", Backpack), ("Rucksack", Rucksack)));
        all.AddRange(Coloured(ItemKind.Neckless, [Paints.Yellow, Paints.Pink, Paints.Cyan], ("Chain", Chain), ("Beads", Beads)));
        return all;
    }

    /// <summary>
    /// The first six designs are flagged suspicious and the last six are harmless items of similar
    /// size. Pieces that should look joined have matching numbers: half of a piece's height plus
    /// its offset gives the end where the next one starts.
    /// </summary>
    private static IEnumerable<ItemDesign> Pockets()
    {
        const ItemKind k = ItemKind.ItemPocket;
        yield return new ItemDesign("Pistol", k, true,
        [
            Box(0.03f, 0.16f, 0.045f, 0, -0.04f, 0, Paints.Gunmetal),
            Box(0.028f, 0.05f, 0.1f, 0, 0.02f, -0.055f, Paints.DarkWood).Turned(new Vector3(-12, 0, 0)),
            Torus(0.017f, 0.004f, 0, -0.005f, -0.03f, Paints.Gunmetal).Turned(new Vector3(0, 0, 90)),
            Cyl(0.009f, 0.012f, 0, -0.124f, 0, Paints.Black),
        ])
        { IconView = Side };
        // The blade runs from y -0.005 to -0.145, and the point, 0.04 high and centred at -0.165,
        // starts right there. Its base is 0.032 across like the blade, and the x scale of 0.4
        // flattens it so that it reads as a blade tip and not as a spike.
        yield return new ItemDesign("Knife", k, true,
        [
            Box(0.006f, 0.14f, 0.032f, 0, -0.075f, 0, Paints.Steel),
            Cone(0.016f, 0.04f, 0, -0.165f, 0.0f, Paints.Steel).Turned(new Vector3(180, 0, 0)).Scaled(0.4f, 1f, 1f),
            Box(0.014f, 0.012f, 0.052f, 0, 0, 0, Paints.Black),
            Cyl(0.014f, 0.08f, 0, 0.045f, 0, Paints.DarkWood),
        ])
        { IconView = Side };
        // The body is stretched only in y, so its widest circle keeps radius 0.042 and the
        // unturned ring of that radius lies exactly around it.
        yield return new ItemDesign("Grenade", k, true,
        [
            Sphere(0.042f, 0, -0.01f, 0, Paints.Olive).Scaled(1f, 1.25f, 1f),
            Torus(0.042f, 0.005f, 0, -0.01f, 0, new Color32(64, 74, 40)),
            Cyl(0.016f, 0.025f, 0, 0.05f, 0, Paints.Grey),
            Box(0.012f, 0.07f, 0.01f, 0, 0.025f, 0.046f, Paints.Grey).Turned(new Vector3(8, 0, 0)),
            Torus(0.013f, 0.003f, 0.028f, 0.062f, 0, Paints.Steel).Turned(new Vector3(0, 0, 90)),
        ]);
        yield return new ItemDesign("Revolver", k, true,
        [
            Cyl(0.011f, 0.11f, 0, -0.08f, 0.012f, Paints.Gunmetal),
            Cyl(0.024f, 0.045f, 0, -0.005f, 0.005f, Paints.Steel),
            Box(0.02f, 0.05f, 0.04f, 0, 0, 0, Paints.Gunmetal),
            Box(0.026f, 0.045f, 0.085f, 0, 0.035f, -0.045f, Paints.Wood).Turned(new Vector3(-25, 0, 0)),
        ])
        { IconView = Side };
        // The four rings sit at y -0.036, -0.012, 0.012 and 0.036. The step of 0.024 is less than
        // a ring's width, so neighbours overlap and look like one casting, with the bar behind
        // them.
        yield return new ItemDesign("BrassKnuckles", k, true,
        [
            .. Enumerable.Range(0, 4).Select(i => Torus(0.013f, 0.005f, 0, -0.036f + i * 0.024f, 0.012f, Paints.Brass).Turned(new Vector3(0, 0, 90))),
            Box(0.012f, 0.1f, 0.018f, 0, 0, -0.012f, Paints.Brass),
        ])
        { IconView = Side };
        // The rod spans y 0.015 to 0.085, so it starts just inside the box, whose top is at
        // 0.0175, and ends in the red ball.
        yield return new ItemDesign("Detonator", k, true,
        [
            Box(0.045f, 0.075f, 0.025f, 0, -0.02f, 0, Paints.Black),
            Cyl(0.012f, 0.01f, 0, -0.02f, 0.016f, Paints.Red).Turned(new Vector3(90, 0, 0)),
            Cyl(0.003f, 0.07f, 0.015f, 0.05f, 0, Paints.Steel),
            Sphere(0.007f, 0.015f, 0.087f, 0, Paints.Red),
        ]);
        // The body's front face is at z 0.004 and the blue panel fills z 0.004 to 0.006, so it
        // lies on the face instead of inside it. The small disc does the same on the back.
        yield return new ItemDesign("Phone", k, false,
        [
            Box(0.045f, 0.09f, 0.008f, 0, -0.02f, 0, Paints.Black),
            Box(0.038f, 0.078f, 0.002f, 0, -0.02f, 0.005f, new Color32(70, 130, 200)),
            Cyl(0.005f, 0.002f, 0.012f, 0.015f, -0.005f, Paints.Grey).Turned(new Vector3(90, 0, 0)),
        ]);
        // The flap is 0.002 larger than the body in x and z, which keeps its sides clear of the
        // body's sides; equal sizes would put two colours in the same plane and make them flicker.
        yield return new ItemDesign("Wallet", k, false,
        [
            Box(0.06f, 0.085f, 0.018f, 0, -0.02f, 0, Paints.Leather),
            Box(0.062f, 0.03f, 0.02f, 0, 0.01f, 0.002f, new Color32(92, 52, 26)),
            Sphere(0.006f, 0, 0.0f, 0.012f, Paints.Brass),
        ]);
        // The two outer keys mirror each other at x 0.014 and -0.014 with turns of -22 and 22
        // degrees, so a change to one needs the opposite sign on the other.
        yield return new ItemDesign("Keys", k, false,
        [
            Torus(0.018f, 0.003f, 0, 0.02f, 0, Paints.Steel).Turned(new Vector3(90, 0, 0)),
            Box(0.009f, 0.055f, 0.003f, 0, -0.02f, 0, Paints.Brass),
            Box(0.009f, 0.05f, 0.003f, 0.014f, -0.014f, 0, Paints.Steel).Turned(new Vector3(0, 0, -22)),
            Box(0.009f, 0.05f, 0.003f, -0.014f, -0.014f, 0, Paints.Steel).Turned(new Vector3(0, 0, 22)),
            Box(0.02f, 0.03f, 0.008f, -0.026f, -0.035f, 0, Paints.Red).Turned(new Vector3(0, 0, 28)),
        ]);
        yield return new ItemDesign("CoinPurse", k, false,
        [
            Sphere(0.04f, 0, -0.02f, 0, new Color32(196, 60, 120)).Scaled(1f, 0.8f, 0.45f),
            Torus(0.022f, 0.004f, 0, 0.01f, 0, Paints.Brass),
        ]);
        yield return new ItemDesign("Pen", k, false,
        [
            Cyl(0.006f, 0.13f, 0, -0.02f, 0, Paints.Blue),
            Cyl(0.0068f, 0.04f, 0, 0.03f, 0, Paints.Navy),
            Box(0.003f, 0.035f, 0.003f, 0, 0.03f, 0.008f, Paints.Steel),
            Cone(0.006f, 0.015f, 0, -0.092f, 0, Paints.Steel).Turned(new Vector3(180, 0, 0)),
        ]);
        // The coloured bands are 0.001 larger than the bar in x and z, just enough to show over it
        // on each side.
        yield return new ItemDesign("CandyBar", k, false,
        [
            Box(0.035f, 0.1f, 0.012f, 0, -0.02f, 0, Paints.Red),
            Box(0.036f, 0.03f, 0.013f, 0, -0.02f, 0, Paints.Yellow),
            Box(0.036f, 0.006f, 0.013f, 0, 0.031f, 0, Paints.Steel),
            Box(0.036f, 0.006f, 0.013f, 0, -0.071f, 0, Paints.Steel),
        ]);
    }

    /// <summary>
    /// Items hang down from the grip at the origin, so most of their length has negative y. Moving
    /// a model up or down changes where the fist seems to hold it.
    /// </summary>
    private static IEnumerable<ItemDesign> Hands()
    {
        const ItemKind k = ItemKind.ItemHand;
        // The sticks form a triangle whose middle is near z 0.011, which is why the band and the
        // fuse sit at z 0.012 and not at 0. The round label is centred at z 0.06 because the front
        // stick's surface is at 0.034 + 0.022 = 0.056.
        yield return new ItemDesign("Dynamite", k, true,
        [
            Cyl(0.022f, 0.17f, -0.024f, -0.04f, 0, Paints.Red),
            Cyl(0.022f, 0.17f, 0.024f, -0.04f, 0, Paints.Red),
            Cyl(0.022f, 0.17f, 0, -0.04f, 0.034f, Paints.Red),
            Cyl(0.052f, 0.022f, 0, -0.04f, 0.012f, Paints.Black).Scaled(1f, 1f, 0.85f),
            Cyl(0.003f, 0.06f, 0, 0.07f, 0.012f, Paints.OffWhite).Turned(new Vector3(20, 0, 0)),
            Cyl(0.02f, 0.008f, 0, -0.04f, 0.06f, Paints.White).Turned(new Vector3(90, 0, 0)),
        ]);
        // The blade ends at y -0.2 - 0.165 = -0.365. A disc centred there, as thick as the blade
        // and with a radius of about half its width, rounds off the end.
        yield return new ItemDesign("Machete", k, true,
        [
            Cyl(0.016f, 0.09f, 0, 0, 0, Paints.Black),
            Box(0.008f, 0.33f, 0.055f, 0, -0.2f, 0.012f, Paints.Steel),
            Cyl(0.028f, 0.008f, 0, -0.365f, 0.012f, Paints.Steel).Turned(new Vector3(0, 0, 90)),
        ])
        { IconView = Side };
        // The prongs start at the casing's lower end, y -0.085, and stop at -0.105, where the cyan
        // ball sits between their tips.
        yield return new ItemDesign("Taser", k, true,
        [
            Box(0.04f, 0.11f, 0.05f, 0, -0.03f, 0.03f, Paints.Yellow),
            Box(0.035f, 0.07f, 0.035f, 0, 0.02f, -0.01f, Paints.Black),
            Box(0.005f, 0.02f, 0.005f, 0.012f, -0.095f, 0.03f, Paints.Steel),
            Box(0.005f, 0.02f, 0.005f, -0.012f, -0.095f, 0.03f, Paints.Steel),
            Sphere(0.009f, 0, -0.105f, 0.03f, Paints.Cyan),
        ]);
        yield return new ItemDesign("Crowbar", k, true,
        [
            Cyl(0.011f, 0.38f, 0, -0.15f, 0, new Color32(150, 30, 30)),
            Box(0.05f, 0.018f, 0.018f, 0.02f, 0.04f, 0, new Color32(150, 30, 30)).Turned(new Vector3(0, 0, 30)),
            Box(0.022f, 0.03f, 0.01f, 0, -0.345f, 0.008f, new Color32(150, 30, 30)).Turned(new Vector3(20, 0, 0)),
        ])
        { IconView = Side };
        // The cone is turned over so that it narrows downwards to y -0.35, where the thin rod
        // takes over. The ring handle is shifted in x by its own radius of 0.025, which makes its
        // edge meet the shaft.
        yield return new ItemDesign("Umbrella", k, false,
        [
            Cone(0.042f, 0.3f, 0, -0.2f, 0, Paints.Navy).Turned(new Vector3(180, 0, 0)),
            Cyl(0.006f, 0.06f, 0, -0.375f, 0, Paints.Black),
            Cyl(0.007f, 0.08f, 0, -0.02f, 0, Paints.Black),
            Torus(0.025f, 0.008f, 0.025f, 0.03f, 0, Paints.Black).Turned(new Vector3(90, 0, 0)),
        ]);
        // The grey bands need both the larger radius and the slightly larger z scale: their half
        // depth is then 0.0188 against 0.0182 for the roll, so they stay visible all the way
        // round.
        yield return new ItemDesign("Newspaper", k, false,
        [
            Cyl(0.026f, 0.24f, 0, -0.06f, 0, Paints.OffWhite).Scaled(1f, 1f, 0.7f),
            Cyl(0.0265f, 0.012f, 0, -0.02f, 0, new Color32(90, 90, 96)).Scaled(1f, 1f, 0.71f),
            Cyl(0.0265f, 0.012f, 0, -0.1f, 0, new Color32(90, 90, 96)).Scaled(1f, 1f, 0.71f),
        ]);
        // The parts stack along y: the body ends at 0.02, the neck spans 0.02 to 0.04, and the cap
        // covers its upper part from 0.035 to 0.055.
        yield return new ItemDesign("WaterBottle", k, false,
        [
            Cyl(0.03f, 0.16f, 0, -0.06f, 0, new Color32(120, 190, 235)),
            Cyl(0.031f, 0.05f, 0, -0.07f, 0, Paints.Blue),
            Cyl(0.015f, 0.02f, 0, 0.03f, 0, new Color32(120, 190, 235)),
            Cyl(0.017f, 0.02f, 0, 0.045f, 0, Paints.White),
        ]);
        yield return new ItemDesign("CoffeeCup", k, false,
        [
            Cyl(0.032f, 0.1f, 0, -0.02f, 0, Paints.White),
            Cyl(0.033f, 0.04f, 0, -0.02f, 0, Paints.Kraft),
            Cyl(0.034f, 0.012f, 0, 0.035f, 0, Paints.Black),
        ]);
    }

    /// <summary>
    /// Offsets in x are chosen so that the bag lies beside the hip rather than in it; x grows away
    /// from the body, and details on the visible side therefore have the largest x.
    /// </summary>
    private static IEnumerable<ItemDesign> Bags()
    {
        const ItemKind k = ItemKind.ItemBag;
        // The bag's outer face is at x 0.09. The white disc reaches 0.1 and its red hand is
        // centred at 0.101, each layer standing out from the one below. The two wires end at y
        // 0.12, the top of the red sticks, at their z of -0.05 and 0.05.
        yield return new ItemDesign("BombBag", k, true,
        [
            Box(0.08f, 0.15f, 0.22f, 0.05f, -0.02f, 0, Paints.Olive),
            Cyl(0.016f, 0.12f, 0.05f, 0.06f, -0.05f, Paints.Red),
            Cyl(0.016f, 0.12f, 0.05f, 0.06f, 0, Paints.Red),
            Cyl(0.016f, 0.12f, 0.05f, 0.06f, 0.05f, Paints.Red),
            Cyl(0.035f, 0.012f, 0.094f, -0.02f, 0, Paints.White).Turned(new Vector3(0, 0, 90)),
            Box(0.004f, 0.015f, 0.035f, 0.101f, -0.02f, 0, Paints.Red),
            Orient.Rod(new Vector3(0.094f, 0.015f, 0), new Vector3(0.05f, 0.12f, -0.05f), 0.003f, Paints.Red),
            Orient.Rod(new Vector3(0.094f, 0.015f, 0.01f), new Vector3(0.05f, 0.12f, 0.05f), 0.003f, Paints.Blue),
            Box(0.012f, 0.3f, 0.025f, 0.02f, 0.2f, 0, Paints.Black).Turned(new Vector3(0, 0, -15)),
        ])
        { IconView = Outside };
        // The thin rod runs on to z 0.34, far past the end of the lying capsule, so that it sticks
        // out of the bag and can be recognised.
        yield return new ItemDesign("GunBag", k, true,
        [
            Capsule(0.055f, 0.36f, 0.06f, -0.03f, 0, Paints.Black).Turned(new Vector3(90, 0, 0)),
            Orient.Rod(new Vector3(0.06f, 0f, 0.15f), new Vector3(0.06f, 0.025f, 0.34f), 0.008f, Paints.Gunmetal),
            Cyl(0.016f, 0.09f, 0.06f, 0.035f, 0.2f, Paints.Black).Turned(new Vector3(90, 0, 0)),
            Box(0.032f, 0.07f, 0.06f, 0.06f, -0.02f, -0.21f, Paints.DarkWood),
            Box(0.012f, 0.3f, 0.025f, 0.02f, 0.2f, 0, Paints.Black).Turned(new Vector3(0, 0, -15)),
        ])
        { IconView = Outside };
        yield return new ItemDesign("Handbag", k, false,
        [
            Box(0.05f, 0.12f, 0.18f, 0.035f, -0.02f, 0, new Color32(210, 160, 110)),
            Torus(0.05f, 0.008f, 0.035f, 0.04f, 0, new Color32(150, 100, 60)).Turned(new Vector3(0, 0, 90)),
            Box(0.006f, 0.02f, 0.03f, 0.062f, 0.01f, 0, Paints.Brass),
        ])
        { IconView = Outside };
        // The bag's top edge is at y 0.055. The capsule and the ball are centred above that height
        // so that they look out of the opening, and the ring is centred on the edge so only its
        // upper half shows as a handle.
        yield return new ItemDesign("ShoppingBag", k, false,
        [
            Box(0.04f, 0.17f, 0.2f, 0.03f, -0.03f, 0, Paints.Kraft),
            Capsule(0.015f, 0.2f, 0.03f, 0.09f, 0.05f, new Color32(220, 180, 110)).Turned(new Vector3(-15, 0, 0)),
            Sphere(0.025f, 0.03f, 0.065f, -0.05f, Paints.Red),
            Torus(0.03f, 0.004f, 0.03f, 0.055f, 0, new Color32(150, 110, 70)).Turned(new Vector3(0, 0, 90)),
        ])
        { IconView = Outside };
        yield return new ItemDesign("LaptopBag", k, false,
        [
            Box(0.045f, 0.16f, 0.25f, 0.03f, -0.02f, 0, Paints.DarkGrey),
            Box(0.05f, 0.07f, 0.252f, 0.034f, 0.03f, 0, Paints.Grey),
            Box(0.01f, 0.3f, 0.02f, 0.015f, 0.2f, 0, Paints.Black).Turned(new Vector3(0, 0, -15)),
            Box(0.006f, 0.02f, 0.02f, 0.06f, 0.0f, 0, Paints.Steel),
        ])
        { IconView = Outside };
    }

    /// <summary>
    /// Yields all colours of one shape before the next shape, for example MohawkRed, MohawkBlue,
    /// MohawkGreen, QuiffRed. Each pair calls the shape method again, so designs do not share piece
    /// lists. Coloured designs are never flagged suspicious. An empty palette or no shapes yields
    /// nothing.
    /// </summary>
    private static IEnumerable<ItemDesign> Coloured(ItemKind kind, Color32[] colors, params (string Shape, Func<Color32, IReadOnlyList<Piece>> Make)[] shapes)
    {
        // Hair and hats take the default three-quarter view, the same one a design has when no
        // view is given.
        var view = kind switch
        {
            ItemKind.ColorBag => Outside,
            ItemKind.Backpack => Back,
            ItemKind.Glasses or ItemKind.Beard or ItemKind.Neckless => Front,
            _ => Icons.ThreeQuarter,
        };
        foreach (var (shape, make) in shapes)
        {
            foreach (var color in colors)
                yield return new ItemDesign(shape + NameOf(color), kind, false, make(color)) { IconView = view };
        }
    }

    /// <summary>
    /// The name becomes the suffix of the design's name, so two colours of one palette must not
    /// give the same text. The first match wins. A colour outside the list falls back to its hex
    /// text without the first character.
    /// </summary>
    private static string NameOf(Color32 c) =>
        c == Paints.Red ? "Red" : c == Paints.Blue ? "Blue" : c == Paints.Green ? "Green" : c == Paints.Yellow ? "Yellow"
        : c == Paints.Purple ? "Purple" : c == Paints.Orange ? "Orange" : c == Paints.Pink ? "Pink" : c == Paints.Teal ? "Teal"
        : c == Paints.Cyan ? "Cyan" : c.ToHex()[1..];

    /// <summary>
    /// The five cones stand in a row along z and lean in proportion to their place: 12 degrees at z
    /// -0.08, none in the middle, -12 degrees at 0.08.
    /// </summary>
    private static IReadOnlyList<Piece> Mohawk(Color32 c) =>
    [
        Box(0.035f, 0.03f, 0.2f, 0, 0.095f, -0.01f, c),
        .. new[] { -0.08f, -0.04f, 0f, 0.04f, 0.08f }.Select(z => Cone(0.024f, 0.09f, 0, 0.135f, z, c).Turned(new Vector3(-z * 150f, 0, 0))),
    ];

    private static IReadOnlyList<Piece> Quiff(Color32 c) =>
    [
        Sphere(0.108f, 0, 0.045f, -0.01f, c).Scaled(1f, 0.62f, 1.04f),
        Sphere(0.055f, 0, 0.1f, 0.07f, c).Scaled(1.3f, 0.75f, 1.1f),
    ];

    /// <summary>
    /// Six spikes stand around the crown on a flattened hair cap, in two alternating tilts so that
    /// they do not form one even ring.
    /// </summary>
    private static IReadOnlyList<Piece> Spikes(Color32 c)
    {
        var pieces = new List<Piece> { Sphere(0.106f, 0, 0.045f, -0.01f, c).Scaled(0.98f, 0.6f, 1.02f) };
        for (var i = 0; i < 6; i++)
        {
            // Even spikes get a pitch of -30 degrees and odd ones -48, with 60 degrees of yaw
            // between neighbours: i = 3 gives -48 and 180. The result has length 1, so it serves
            // as both the offset direction and the cone's axis.
            var dir = Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(new Vector3(-30f - (i % 2) * 18f, i * 60f, 0)));
            pieces.Add(new Piece(MeshSource.Cone(0.024f, 0.08f, 8), dir * 0.1f + new Vector3(0, 0.03f, 0), c).Turned(Orient.AlongY(dir)));
        }

        return pieces;
    }

    /// <summary>
    /// Uses 20 segments instead of the default 14, as this is the largest sphere here and its
    /// outline would look angular sooner.
    /// </summary>
    private static IReadOnlyList<Piece> Afro(Color32 c) => [Sphere(0.155f, 0, 0.05f, -0.03f, c, 20)];

    private static IReadOnlyList<Piece> RoundGlasses(Color32 c)
    {
        var pieces = new List<Piece>();
        // Each pass makes one side: rim, lens and temple. The lens keeps its own dark colour, so
        // only the frame shows the colour of the design.
        foreach (var x in new[] { -0.036f, 0.036f })
        {
            pieces.Add(Torus(0.026f, 0.005f, x, 0.012f, 0.102f, c).Turned(new Vector3(90, 0, 0)));
            pieces.Add(Cyl(0.023f, 0.002f, x, 0.012f, 0.102f, new Color32(60, 84, 104)).Turned(new Vector3(90, 0, 0)));
            // The temple is 0.11 long and centred at z 0.05, so it runs from behind the ear at
            // about -0.005 to the rim at 0.105. The sign of x puts it on the outer side of its
            // lens.
            pieces.Add(Box(0.005f, 0.005f, 0.11f, x < 0 ? -0.068f : 0.068f, 0.014f, 0.05f, c));
        }

        // The rims' inner edges are at x -0.01 and 0.01, so a bridge 0.02 wide just closes the
        // gap; moving the lenses means resizing it.
        pieces.Add(Box(0.02f, 0.005f, 0.005f, 0, 0.018f, 0.104f, c));
        return pieces;
    }

    private static IReadOnlyList<Piece> Shades(Color32 c)
    {
        var pieces = new List<Piece>();
        foreach (var x in new[] { -0.034f, 0.034f })
        {
            pieces.Add(Box(0.05f, 0.032f, 0.008f, x, 0.012f, 0.104f, c));
            // The black lens reaches z 0.111 while the frame ends at 0.108, so it shows in front
            // of the frame.
            pieces.Add(Box(0.042f, 0.024f, 0.004f, x, 0.012f, 0.109f, Paints.Black));
            pieces.Add(Box(0.005f, 0.006f, 0.11f, x < 0 ? -0.064f : 0.064f, 0.016f, 0.05f, c));
        }

        pieces.Add(Box(0.02f, 0.006f, 0.006f, 0, 0.02f, 0.106f, c));
        return pieces;
    }

    /// <summary>
    /// The hair base shared by the three girl styles. Half its width is 0.108 * 0.98, about 0.106,
    /// just outside the head's 0.1; a smaller scale would let the scalp show through. A change here
    /// alters nine designs.
    /// </summary>
    private static Piece GirlCap(Color32 c) => Sphere(0.108f, 0, 0.025f, -0.012f, c).Scaled(0.98f, 0.92f, 1.04f);

    private static IReadOnlyList<Piece> Ponytail(Color32 c) =>
    [
        GirlCap(c),
        Torus(0.02f, 0.008f, 0, 0.03f, -0.105f, Paints.White).Turned(new Vector3(80, 0, 0)),
        Orient.Limb(new Vector3(0, 0.02f, -0.11f), new Vector3(0, -0.14f, -0.14f), 0.026f, c),
    ];

    /// <summary>
    /// Left and right are written out separately and differ only in the sign of x, so edit both
    /// together. The white ties sit near the upper end of each tail and keep their colour in each
    /// variant.
    /// </summary>
    private static IReadOnlyList<Piece> Pigtails(Color32 c) =>
    [
        GirlCap(c),
        Orient.Limb(new Vector3(-0.09f, 0, -0.03f), new Vector3(-0.115f, -0.16f, -0.05f), 0.026f, c),
        Orient.Limb(new Vector3(0.09f, 0, -0.03f), new Vector3(0.115f, -0.16f, -0.05f), 0.026f, c),
        Torus(0.02f, 0.007f, -0.095f, -0.02f, -0.035f, Paints.White),
        Torus(0.02f, 0.007f, 0.095f, -0.02f, -0.035f, Paints.White),
    ];

    private static IReadOnlyList<Piece> LongWave(Color32 c) =>
    [
        GirlCap(c),
        Capsule(0.095f, 0.34f, 0, -0.08f, -0.045f, c).Scaled(1.1f, 1f, 0.45f),
        Box(0.16f, 0.03f, 0.03f, 0, 0.08f, 0.085f, c).Turned(new Vector3(20, 0, 0)),
    ];

    /// <summary>
    /// The brim is a disc stretched in z to a half length of about 0.094. Centred at z 0.095, it
    /// starts under the dome and reaches about 0.19, well beyond the dome's front at 0.105.
    /// </summary>
    private static IReadOnlyList<Piece> Cap(Color32 c) =>
    [
        Sphere(0.108f, 0, 0.055f, -0.005f, c).Scaled(1f, 0.58f, 1.02f),
        Cyl(0.075f, 0.01f, 0, 0.055f, 0.095f, c).Scaled(1f, 1f, 1.25f),
        Sphere(0.012f, 0, 0.118f, 0, c),
    ];

    /// <summary>
    /// The brim's top is at y 0.092, exactly where the black band begins. The band's radius is
    /// 0.002 larger than the crown's, otherwise it would vanish inside it.
    /// </summary>
    private static IReadOnlyList<Piece> TopHat(Color32 c) =>
    [
        Cyl(0.078f, 0.17f, 0, 0.17f, 0, c),
        Cyl(0.125f, 0.012f, 0, 0.086f, 0, c),
        Cyl(0.08f, 0.028f, 0, 0.106f, 0, Paints.Black),
    ];

    private static IReadOnlyList<Piece> Beanie(Color32 c) =>
    [
        Sphere(0.112f, 0, 0.06f, 0, c).Scaled(1f, 0.72f, 1f),
        Torus(0.1f, 0.018f, 0, 0.035f, 0, c),
        Sphere(0.028f, 0, 0.145f, 0, Paints.White),
    ];

    /// <summary>
    /// The lying capsule covers the upper lip in front of the face, and the two boxes at x -0.09
    /// and 0.09 run up the cheeks to join the beard to the hair.
    /// </summary>
    private static IReadOnlyList<Piece> FullBeard(Color32 c) =>
    [
        Sphere(0.085f, 0, -0.055f, 0.055f, c).Scaled(1.05f, 0.9f, 0.6f),
        Capsule(0.014f, 0.09f, 0, -0.03f, 0.097f, c).Turned(new Vector3(0, 0, 90)),
        Box(0.02f, 0.06f, 0.04f, -0.09f, -0.01f, 0.02f, c),
        Box(0.02f, 0.06f, 0.04f, 0.09f, -0.01f, 0.02f, c),
    ];

    private static IReadOnlyList<Piece> Goatee(Color32 c) =>
    [
        Cone(0.028f, 0.07f, 0, -0.095f, 0.082f, c).Turned(new Vector3(180, 0, 0)),
        Capsule(0.012f, 0.08f, 0, -0.033f, 0.097f, c).Turned(new Vector3(0, 0, 90)),
    ];

    private static IReadOnlyList<Piece> Moustache(Color32 c) =>
    [
        Capsule(0.015f, 0.1f, 0, -0.032f, 0.098f, c).Turned(new Vector3(0, 0, 90)),
        Sphere(0.012f, -0.05f, -0.025f, 0.09f, c),
        Sphere(0.012f, 0.05f, -0.025f, 0.09f, c),
    ];

    /// <summary>
    /// The flap's outer face is at x 0.071 against 0.0675 for the body, and the buckle reaches
    /// 0.0745. The darker shade keeps the flap distinct in whichever colour is passed in.
    /// </summary>
    private static IReadOnlyList<Piece> ShoulderBag(Color32 c) =>
    [
        Box(0.055f, 0.13f, 0.17f, 0.04f, -0.02f, 0, c),
        Box(0.058f, 0.06f, 0.172f, 0.042f, 0.03f, 0, Darker(c)),
        Box(0.012f, 0.3f, 0.025f, 0.02f, 0.2f, 0, Paints.Black).Turned(new Vector3(0, 0, -15)),
        Box(0.005f, 0.02f, 0.02f, 0.072f, 0.01f, 0, Paints.Brass),
    ];

    private static IReadOnlyList<Piece> Tote(Color32 c) =>
    [
        Box(0.035f, 0.15f, 0.18f, 0.03f, -0.03f, 0, c),
        Torus(0.04f, 0.006f, 0.03f, 0.05f, 0, c).Turned(new Vector3(0, 0, 90)),
        Box(0.036f, 0.02f, 0.181f, 0.03f, -0.02f, 0, Paints.White),
    ];

    /// <summary>
    /// Layers go backwards along -z: the body ends at -0.09, the pocket at -0.115 and the zip at
    /// -0.12. The two straps lie on the opposite side, around z 0.004, against the wearer's back.
    /// </summary>
    private static IReadOnlyList<Piece> Backpack(Color32 c) =>
    [
        Box(0.2f, 0.25f, 0.09f, 0, -0.02f, -0.045f, c),
        Box(0.15f, 0.1f, 0.03f, 0, -0.075f, -0.1f, Darker(c)),
        Box(0.16f, 0.006f, 0.006f, 0, -0.025f, -0.117f, Paints.Black),
        Box(0.03f, 0.24f, 0.012f, -0.065f, 0, 0.004f, Paints.Black),
        Box(0.03f, 0.24f, 0.012f, 0.065f, 0, 0.004f, Paints.Black),
    ];

    private static IReadOnlyList<Piece> Rucksack(Color32 c) =>
    [
        Capsule(0.095f, 0.28f, 0, -0.02f, -0.055f, c).Scaled(1.1f, 1f, 0.6f),
        Sphere(0.09f, 0, 0.09f, -0.06f, Darker(c)).Scaled(1.1f, 0.45f, 0.7f),
        Box(0.03f, 0.24f, 0.012f, -0.06f, 0, 0.004f, Paints.Black),
        Box(0.03f, 0.24f, 0.012f, 0.06f, 0, 0.004f, Paints.Black),
    ];

    private static IReadOnlyList<Piece> Chain(Color32 c) =>
    [
        Torus(0.062f, 0.006f, 0, -0.015f, -0.012f, c).Turned(new Vector3(-25, 0, 0)),
        Sphere(0.018f, 0, -0.062f, 0.045f, c).Scaled(1f, 1.2f, 0.6f),
    ];

    /// <summary>
    /// Places the beads on the same ring as Chain uses: radius 0.062, tilt of -25 degrees and the
    /// same offset. Keep the two alike if the fit on the neck changes.
    /// </summary>
    private static IReadOnlyList<Piece> Beads(Color32 c)
    {
        var pieces = new List<Piece>();
        var tilt = EulerMath.FromEuler(new Vector3(-25, 0, 0));
        for (var i = 0; i < 12; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 12f);
            // The tilt is applied before the offset, so the ring turns about its own centre and
            // not about the mount point.
            var at = Vector3.Transform(new Vector3(sin * 0.062f, 0, cos * 0.062f), tilt) + new Vector3(0, -0.015f, -0.012f);
            // Beads 0, 3, 6 and 9 are the larger ones, a quarter turn apart. Eight segments are
            // enough at this size.
            pieces.Add(Sphere(i % 3 == 0 ? 0.014f : 0.011f, at.X, at.Y, at.Z, c, 8));
        }

        return pieces;
    }

    /// <summary>
    /// Scales each channel to 72 percent and drops the fraction, so 200 becomes 144 and 255 becomes
    /// 183. The factor is below 1, so the casts cannot overflow; alpha is kept.
    /// </summary>
    private static Color32 Darker(Color32 c) => new((byte)(c.R * 0.72f), (byte)(c.G * 0.72f), (byte)(c.B * 0.72f), c.A);

    /// <summary>
    /// As in the helpers below, sizes come first and the position after them. All are plain floats,
    /// so swapped arguments still compile and only show as a misplaced piece.
    /// </summary>
    private static Piece Box(float sx, float sy, float sz, float x, float y, float z, Color32 c) =>
        new(MeshSource.Box(new Vector3(sx, sy, sz)), new Vector3(x, y, z), c);

    private static Piece Sphere(float r, float x, float y, float z, Color32 c, int segments = 14) =>
        new(MeshSource.Sphere(r, segments), new Vector3(x, y, z), c);

    /// <summary>
    /// Stands along y until turned; a turn of 90 degrees about x lays it along z, and one about z
    /// lays it along x.
    /// </summary>
    private static Piece Cyl(float r, float h, float x, float y, float z, Color32 c) =>
        new(MeshSource.Cylinder(r, h, 12), new Vector3(x, y, z), c);

    private static Piece Cone(float r, float h, float x, float y, float z, Color32 c) =>
        new(MeshSource.Cone(r, h, 10), new Vector3(x, y, z), c);

    private static Piece Capsule(float r, float h, float x, float y, float z, Color32 c) =>
        new(MeshSource.Capsule(r, h, 12), new Vector3(x, y, z), c);

    /// <summary>
    /// An unturned ring lies flat around the y axis, as hat brims and bands need it; rims that face
    /// forward are turned by 90 degrees about x.
    /// </summary>
    private static Piece Torus(float r, float t, float x, float y, float z, Color32 c) =>
        new(MeshSource.Torus(r, t, 16), new Vector3(x, y, z), c);
}
