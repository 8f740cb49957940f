/*
 * Turns a CharacterLook into numbers and then into shapes. The constructor fixes height, build and
 * five radii, and every other member derives from those, so one changed factor moves skin,
 * garments, bones and mounts together. Bones() gives the joints; the piece methods return shapes
 * paired with a bone name, positioned relative to that bone, and AtRest shifts them into template
 * space through RestPosition. The sequences are lazy and hold no state, so they can be read in any
 * order, but each reading builds its pieces again.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The measures of one person's body, in template units with the feet at the origin and the
/// face towards +z: where the bones sit and which rigid pieces hang on them (skin, face, hair,
/// garments by cut, skeleton). Every piece is placed in its bone's space, so the procedural
/// animator moves it with the bone.
/// </summary>
public sealed class BodyPlan
{
    /// <summary>
    /// Base detail count for the larger round meshes; hair caps add 2, skirts and the afro add 4.
    /// </summary>
    private const int Round = 14;

    /// <summary>
    /// Sizes are shares of the height, so a taller person is the same figure enlarged. Build widens
    /// torso, hips and legs in full but arms only by its square root (1.3 gives about 1.14), and
    /// leaves the head alone. A boy of height 1.25 and build 1 gets a torso radius of 0.1125 and a
    /// head radius of 0.0925.
    /// </summary>
    public BodyPlan(CharacterLook look)
    {
        Look = look;
        H = look.Height;
        B = look.Build;
        HeadRadius = (look.IsBoy ? 0.074f : 0.076f) * H;
        TorsoRadius = (look.IsBoy ? 0.09f : 0.08f) * H * B;
        HipRadius = (look.IsBoy ? 0.082f : 0.09f) * H * B;
        ArmRadius = 0.027f * H * MathF.Sqrt(B);
        LegRadius = 0.043f * H * B;
    }

    public CharacterLook Look { get; }

    /// <summary>Height.</summary>
    public float H { get; }

    /// <summary>Build: 1 is average, more is broader.</summary>
    public float B { get; }

    public float HeadRadius { get; }

    public float TorsoRadius { get; }

    public float HipRadius { get; }

    public float ArmRadius { get; }

    public float LegRadius { get; }

    /// <summary>Depth of the chest as a share of its width.</summary>
    public float Flatness => 0.64f;

    /// <summary>Each bone's parent and local position, parents first.</summary>
    public IEnumerable<(string Bone, string? Parent, Vector3 Position)> Bones()
    {
        // The upper arm must overlap the torso or a gap shows at the shoulder. For a boy at H = 1
        // and B = 1 the joint is at 0.104, and the arm's radius of 0.027 brings its inner edge to
        // 0.077, inside the torso's 0.09.
        var shoulder = TorsoRadius * 0.98f + ArmRadius * 0.6f;
        // Keeps the bare legs just apart: for a boy at H = 1 and B = 1 the joint is at 0.0451 and
        // the leg's radius is 0.043.
        var hip = HipRadius * 0.55f;
        // The vertical offsets add up from the feet: hips 0.47 H, spine 0.52 H, chest 0.64 H, head
        // 0.785 H. Changing one shifts every bone below it in the chain.
        yield return (HumanBones.Hips, null, new Vector3(0, 0.47f * H, 0));
        yield return (HumanBones.Spine, HumanBones.Hips, new Vector3(0, 0.05f * H, 0));
        yield return (HumanBones.Chest, HumanBones.Spine, new Vector3(0, 0.12f * H, 0));
        yield return (HumanBones.Head, HumanBones.Chest, new Vector3(0, 0.145f * H, 0));
        yield return (HumanBones.LeftUpperArm, HumanBones.Chest, new Vector3(-shoulder, 0.115f * H, 0));
        yield return (HumanBones.LeftLowerArm, HumanBones.LeftUpperArm, new Vector3(0, -0.165f * H, 0));
        yield return (HumanBones.RightUpperArm, HumanBones.Chest, new Vector3(shoulder, 0.115f * H, 0));
        yield return (HumanBones.RightLowerArm, HumanBones.RightUpperArm, new Vector3(0, -0.165f * H, 0));
        yield return (HumanBones.LeftUpperLeg, HumanBones.Hips, new Vector3(-hip, -0.03f * H, 0));
        yield return (HumanBones.LeftLowerLeg, HumanBones.LeftUpperLeg, new Vector3(0, -0.215f * H, 0));
        yield return (HumanBones.RightUpperLeg, HumanBones.Hips, new Vector3(hip, -0.03f * H, 0));
        yield return (HumanBones.RightLowerLeg, HumanBones.RightUpperLeg, new Vector3(0, -0.215f * H, 0));
    }

    /// <summary>Where a bone rests in the template's space (the sum of the positions up its chain).</summary>
    public Vector3 RestPosition(string bone)
    {
        // Adding positions is enough because the plan gives its bones no rotation or scale at
        // rest. A name that Bones() does not list throws.
        var bones = Bones().ToDictionary(b => b.Bone);
        var at = Vector3.Zero;
        // Walks from the bone up to the hips, whose parent is null. LeftLowerLeg sums to y =
        // (-0.215 - 0.03 + 0.47) H = 0.225 H.
        for (string? b = bone; b is not null; b = bones[b].Parent)
            at += bones[b].Position;
        return at;
    }

    /// <summary>Pieces placed on their bones at rest, in the template's space (for icons of the whole garment).</summary>
    public IEnumerable<Piece> AtRest(IEnumerable<(string Bone, Piece Piece)> pieces) =>
        pieces.Select(p => p.Piece with { Position = p.Piece.Position + RestPosition(p.Bone) });

    /// <summary>Centre of the head in the Head bone's space.</summary>
    public Vector3 HeadCentre => new(0, 0.045f * H + 0.9f * HeadRadius, 0);

    /// <summary>The skin of the whole body (head, neck, torso, limbs, hands): the plain body and the tattoo body.</summary>
    public IEnumerable<(string Bone, Piece Piece)> Skin(Color32 skin)
    {
        var h = H;
        yield return (HumanBones.Head, new Piece(MeshSource.Sphere(HeadRadius, 18), HeadCentre, skin).Scaled(0.9f, 1.04f, 0.98f));
        // The neck reaches from -0.015 h to 0.065 h, so its ends stay buried in the chest and the
        // head.
        yield return (HumanBones.Head, new Piece(MeshSource.Cylinder(0.03f * h * B, 0.08f * h, 10), new Vector3(0, 0.025f * h, 0), skin));
        // Chest, spine and hips overlap on purpose of fit: the chest goes down to 0.055 h below
        // its bone, while the spine piece goes up to 0.015 h below that same bone, so no gap opens
        // at rest.
        yield return (HumanBones.Chest, Torso(TorsoRadius, 0.22f * h, new Vector3(0, 0.055f * h, 0), skin));
        yield return (HumanBones.Spine, Torso(TorsoRadius * 0.92f, 0.17f * h, new Vector3(0, 0.02f * h, 0), skin));
        // The height asked for is below the diameter at average build (0.164 h for a boy), so
        // Torso raises it and the piece becomes a flattened ball.
        yield return (HumanBones.Hips, Torso(HipRadius, 0.13f * h, new Vector3(0, -0.01f * h, 0), skin));
        foreach (var side in new[] { "Left", "Right" })
        {
            // Each limb capsule runs slightly past both its joints, here from 0.01 h above the
            // shoulder to 0.17 h below it with the elbow at 0.165 h, which keeps the joint covered
            // when it bends.
            yield return (side + "UpperArm", Capsule(ArmRadius, 0.18f * h, new Vector3(0, -0.08f * h, 0), skin));
            yield return (side + "LowerArm", Capsule(ArmRadius * 0.88f, 0.16f * h, new Vector3(0, -0.07f * h, 0), skin));
            yield return (side + "LowerArm", new Piece(MeshSource.Sphere(0.032f * h, 10), new Vector3(0, -0.165f * h, 0.004f * h), skin).Scaled(0.8f, 1.1f, 0.95f));
            yield return (side + "UpperLeg", Capsule(LegRadius, 0.24f * h, new Vector3(0, -0.1f * h, 0), skin));
            yield return (side + "LowerLeg", Capsule(LegRadius * 0.8f, 0.22f * h, new Vector3(0, -0.1f * h, 0), skin));
        }
    }

    /// <summary>Eyes and brows (dark) and the nose (skin).</summary>
    public IEnumerable<(string Bone, Piece Piece, bool Dark)> Face(Color32 skin)
    {
        var c = HeadCentre;
        var r = HeadRadius;
        // Eye centres lie a little under the skin, whose surface here is at about z = 0.89 r, so
        // only the front of each ball shows.
        foreach (var x in new[] { -0.36f * r, 0.36f * r })
        {
            yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.13f * r, 8), c + new Vector3(x, 0.1f * r, 0.86f * r), Paints.Black), true);
            yield return (HumanBones.Head, new Piece(MeshSource.Box(new Vector3(0.34f * r, 0.06f * r, 0.06f * r)), c + new Vector3(x, 0.3f * r, 0.88f * r), Look.HairColor), true);
        }

        yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.14f * r, 8), c + new Vector3(0, -0.12f * r, 0.96f * r), skin).Scaled(0.8f, 1f, 1f), false);
        // The mouth, flagged dark like the eyes and brows but with a fixed colour. It stands out
        // from the skin by only about 0.01 r, so a small change in z would bury it.
        yield return (HumanBones.Head, new Piece(MeshSource.Box(new Vector3(0.34f * r, 0.05f * r, 0.05f * r)), c + new Vector3(0, -0.42f * r, 0.88f * r), new Color32(150, 70, 70)), true);
    }

    /// <summary>
    /// The box spans 0.1825 H to 0.2275 H below the knee, which puts the sole at about the ground,
    /// and it is shifted forward to leave room for toes.
    /// </summary>
    public IEnumerable<(string Bone, Piece Piece)> Shoes(Color32 color)
    {
        foreach (var side in new[] { "Left", "Right" })
            yield return (side + "LowerLeg", new Piece(MeshSource.Box(new Vector3(0.075f * H, 0.045f * H, 0.15f * H)), new Vector3(0, -0.205f * H, 0.028f * H), color));
    }

    /// <summary>The plain hair of the template (always there, under any colour hair piece).</summary>
    public IEnumerable<Piece> Hair(HairStyle style, Color32 color)
    {
        var c = HeadCentre;
        var r = HeadRadius;
        // A sphere slightly larger than the head, moved up and back so it covers the crown and
        // leaves the face open. For Short the top is at 0.22 r + 1.07 * 0.86 r = 1.14 r, against
        // 1.04 r for the skin.
        Piece Cap(float grow, float up, float back, float squash) =>
            new Piece(MeshSource.Sphere(r * grow, Round + 2), c + new Vector3(0, up * r, -back * r), color).Scaled(0.96f, squash, 1f);
        // There is no default case, so a style not listed here gives no hair at all.
        switch (style)
        {
            case HairStyle.Short:
                yield return Cap(1.07f, 0.22f, 0.08f, 0.86f);
                break;
            case HairStyle.Buzz:
                yield return Cap(1.03f, 0.16f, 0.06f, 0.9f);
                break;
            case HairStyle.Balding:
                // A ring with no cap, which leaves the crown bare.
                yield return new Piece(MeshSource.Torus(r * 0.9f, r * 0.2f, 16), c + new Vector3(0, 0.05f * r, -0.12f * r), color).Scaled(1f, 1f, 1.05f).Turned(new Vector3(-12, 0, 0));
                break;
            case HairStyle.Spiky:
                yield return Cap(1.05f, 0.2f, 0.06f, 0.85f);
                for (var i = 0; i < 7; i++)
                {
                    // Seven spikes at yaws from -90 to 90 degrees, with the tilt alternating
                    // between 38 and 52 so they do not form one even row.
                    var yaw = -90f + i * 30f;
                    var tilt = 38f + (i % 2) * 14f;
                    var dir = Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(new Vector3(-tilt, yaw, 0)));
                    // The cone's centre is at 0.95 r and its half height is 0.275 r, so the base
                    // is sunk in the cap and the tip reaches about 1.23 r.
                    yield return new Piece(MeshSource.Cone(0.22f * r, 0.55f * r, 6), c + dir * r * 0.95f, color).Turned(Orient.AlongY(dir));
                }

                break;
            case HairStyle.Curly:
                yield return Cap(1.06f, 0.2f, 0.08f, 0.9f);
                for (var i = 0; i < 9; i++)
                {
                    var yaw = i * 40f;
                    var dir = Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(new Vector3(-55f, yaw, 0)));
                    // Tilted 55 degrees from upright, a direction has a horizontal share of 0.82,
                    // so curls within about 48 degrees of straight ahead are dropped.
                    if (Vector3.Dot(dir, Vector3.UnitZ) > 0.55f)
                        continue; // keep the face clear
                    yield return new Piece(MeshSource.Sphere(0.3f * r, 8), c + dir * r * 1.0f + new Vector3(0, 0.1f * r, 0), color);
                }

                break;
            case HairStyle.Long:
                yield return Cap(1.08f, 0.2f, 0.1f, 0.92f);
                // Halving the depth keeps the long hair behind the face: its front ends near z =
                // 0.06 r while it hangs down to 2.45 r below the head's centre.
                yield return new Piece(MeshSource.Capsule(r * 0.95f, r * 3.4f, Round), c + new Vector3(0, -0.75f * r, -0.42f * r), color).Scaled(1.08f, 1f, 0.5f);
                break;
            case HairStyle.Ponytail:
                yield return Cap(1.06f, 0.2f, 0.08f, 0.9f);
                yield return new Piece(MeshSource.Torus(0.2f * r, 0.08f * r, 10), c + new Vector3(0, 0.25f * r, -1.02f * r), Paints.Red).Turned(new Vector3(80, 0, 0));
                yield return Orient.Limb(c + new Vector3(0, 0.2f * r, -1.1f * r), c + new Vector3(0, -1.4f * r, -1.35f * r), 0.25f * r, color);
                break;
            case HairStyle.Bob:
                yield return Cap(1.1f, 0.18f, 0.08f, 0.92f);
                // The front edge comes to z = 0.83 r, just behind the eye centres at 0.86 r.
                yield return new Piece(MeshSource.Cylinder(r * 1.08f, r * 0.9f, Round + 2), c + new Vector3(0, -0.25f * r, -0.2f * r), color).Scaled(1f, 1f, 0.95f);
                break;
            case HairStyle.Bun:
                yield return Cap(1.06f, 0.2f, 0.08f, 0.9f);
                yield return new Piece(MeshSource.Sphere(0.45f * r, 12), c + new Vector3(0, 0.85f * r, -0.6f * r), color);
                break;
            case HairStyle.Afro:
                yield return new Piece(MeshSource.Sphere(r * 1.5f, Round + 4), c + new Vector3(0, 0.45f * r, -0.3f * r), color).Scaled(1.05f, 0.95f, 1f);
                break;
        }
    }

    /// <summary>The upper garment by cut, in white: the game gives it its colour.</summary>
    public IEnumerable<(string Bone, Piece Piece)> Top(TopCut cut)
    {
        var h = H;
        var w = Paints.White;
        // Garments repeat the skin's shapes with larger radii, here 1.1 against 1, so the body
        // stays hidden inside. Lowering a factor towards the skin's lets skin show through.
        yield return (HumanBones.Chest, Torso(TorsoRadius * 1.1f, 0.25f * h, new Vector3(0, 0.052f * h, 0), w));
        yield return (HumanBones.Spine, Torso(TorsoRadius * 1.03f, 0.2f * h, new Vector3(0, 0.02f * h, 0), w));
        foreach (var side in new[] { "Left", "Right" })
        {
            var upper = side + "UpperArm";
            var lower = side + "LowerArm";
            switch (cut)
            {
                case TopCut.TShirt:
                    yield return (upper, Capsule(ArmRadius * 1.35f, 0.11f * h, new Vector3(0, -0.03f * h, 0), w));
                    break;
                case TopCut.Tank:
                    // A strap hangs on the chest, not on the arm, so the side only picks the sign
                    // of x.
                    yield return (HumanBones.Chest, new Piece(MeshSource.Box(new Vector3(0.025f * h, 0.012f * h, 0.05f * h)), new Vector3(side == "Left" ? -0.55f * TorsoRadius : 0.55f * TorsoRadius, 0.15f * h, 0), w));
                    break;
                // Every other cut, Hoodie and Coat included, gets long sleeves. They end 0.14 h
                // below the elbow, where the hand has already begun.
                default:
                    yield return (upper, Capsule(ArmRadius * 1.3f, 0.195f * h, new Vector3(0, -0.08f * h, 0), w));
                    yield return (lower, Capsule(ArmRadius * 1.2f, 0.15f * h, new Vector3(0, -0.065f * h, 0), w));
                    break;
            }
        }

        if (cut == TopCut.Hoodie)
            yield return (HumanBones.Chest, new Piece(MeshSource.Sphere(HeadRadius * 0.95f, Round), new Vector3(0, 0.17f * h, -TorsoRadius * 0.75f), w).Scaled(1.2f, 0.55f, 0.75f));
        if (cut == TopCut.Coat)
        {
            // The coat's skirt uses 1.2 times the hip radius so that it lies over the trousers'
            // 1.07.
            yield return (HumanBones.Hips, Torso(HipRadius * 1.2f, 0.3f * h, new Vector3(0, -0.1f * h, 0), w));
            yield return (HumanBones.Chest, new Piece(MeshSource.Box(new Vector3(TorsoRadius * 1.6f, 0.02f * h, TorsoRadius * 1.5f)), new Vector3(0, 0.16f * h, 0), w));
        }
    }

    /// <summary>The lower garment by cut, in white.</summary>
    public IEnumerable<(string Bone, Piece Piece)> Bottom(BottomCut cut)
    {
        var h = H;
        var w = Paints.White;
        yield return (HumanBones.Hips, Torso(HipRadius * 1.07f, 0.14f * h, new Vector3(0, -0.012f * h, 0), w));
        switch (cut)
        {
            case BottomCut.Skirt:
                // The hem falls 0.245 h below the hips, exactly at knee height.
                yield return (HumanBones.Hips, new Piece(MeshSource.Cone(HipRadius * 1.75f, 0.34f * h, Round + 4), new Vector3(0, -0.075f * h, 0), w).Scaled(1f, 1f, 0.85f));
                // Ends the whole sequence, not just the switch, so skirts get no trouser legs.
                yield break;
            case BottomCut.LongSkirt:
                // The hem is 0.45 h below the hips, which are 0.47 h up, so it clears the ground
                // by 0.02 h.
                yield return (HumanBones.Hips, new Piece(MeshSource.Cone(HipRadius * 2.1f, 0.5f * h, Round + 4), new Vector3(0, -0.2f * h, 0), w).Scaled(1f, 1f, 0.9f));
                yield break;
        }

        foreach (var side in new[] { "Left", "Right" })
        {
            if (cut == BottomCut.Shorts)
            {
                // Ends 0.115 h below the hip joint, a little over halfway to the knee at 0.215 h.
                yield return (side + "UpperLeg", Capsule(LegRadius * 1.25f, 0.14f * h, new Vector3(0, -0.045f * h, 0), w));
                continue;
            }

            yield return (side + "UpperLeg", Capsule(LegRadius * 1.16f, 0.25f * h, new Vector3(0, -0.1f * h, 0), w));
            // The trouser leg stops 0.185 h below the knee, just past the shoe's top edge at
            // 0.1825 h, so no skin shows between them.
            yield return (side + "LowerLeg", Capsule(LegRadius * 0.96f, 0.19f * h, new Vector3(0, -0.09f * h, 0), w));
        }
    }

    /// <summary>Skull, spine, ribs, collarbones, pelvis and arm bones: what the x-ray shows of the upper body.</summary>
    public IEnumerable<(string Bone, Piece Piece)> SkeletonUpper(Color32 bone)
    {
        var h = H;
        var r = HeadRadius;
        // Bones are thinner than the skin pieces they belong to; the skull has 0.8 of the head's
        // radius.
        yield return (HumanBones.Head, new Piece(MeshSource.Sphere(r * 0.8f, 12), HeadCentre + new Vector3(0, 0.1f * r, -0.05f * r), bone).Scaled(0.9f, 0.95f, 1f));
        yield return (HumanBones.Head, new Piece(MeshSource.Box(new Vector3(r * 0.9f, r * 0.35f, r * 0.6f)), HeadCentre + new Vector3(0, -0.55f * r, 0.2f * r), bone));
        foreach (var x in new[] { -0.32f * r, 0.32f * r })
            yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.18f * r, 8), HeadCentre + new Vector3(x, 0.05f * r, 0.7f * r), Paints.Black));
        yield return (HumanBones.Head, Orient.Rod(new Vector3(0, 0, 0), new Vector3(0, 0.06f * h, 0), 0.012f * h, bone));
        yield return (HumanBones.Chest, Orient.Rod(new Vector3(0, -0.02f * h, -0.4f * TorsoRadius), new Vector3(0, 0.145f * h, -0.3f * TorsoRadius), 0.013f * h, bone));
        // This rod ends at the chest bone's height, while the chest's rod starts 0.02 h lower at
        // the same depth, so the backbone looks unbroken.
        yield return (HumanBones.Spine, Orient.Rod(new Vector3(0, -0.05f * h, -0.45f * TorsoRadius), new Vector3(0, 0.12f * h, -0.4f * TorsoRadius), 0.014f * h, bone));
        for (var i = 0; i < 4; i++)
        {
            // Four ribs go down from 0.12 h to 0.03 h, each ring 6 % of the first one's size
            // smaller than the last: 1, 0.94, 0.88, 0.82. Flatness gives them the torso's own
            // depth.
            var y = 0.12f * h - i * 0.03f * h;
            var scale = 1f - i * 0.06f;
            yield return (HumanBones.Chest, new Piece(MeshSource.Torus(TorsoRadius * 0.78f * scale, 0.008f * h, 16), new Vector3(0, y, 0), bone).Scaled(1f, 1f, Flatness));
        }

        yield return (HumanBones.Chest, Orient.Rod(new Vector3(-TorsoRadius * 0.95f, 0.125f * h, 0), new Vector3(TorsoRadius * 0.95f, 0.125f * h, 0), 0.008f * h, bone));
        yield return (HumanBones.Hips, new Piece(MeshSource.Torus(HipRadius * 0.7f, 0.02f * h, 14), new Vector3(0, -0.005f * h, 0), bone).Scaled(1f, 1.6f, 0.7f));
        foreach (var side in new[] { "Left", "Right" })
        {
            yield return (side + "UpperArm", Orient.Rod(Vector3.Zero, new Vector3(0, -0.16f * h, 0), 0.009f * h, bone));
            yield return (side + "LowerArm", Orient.Rod(Vector3.Zero, new Vector3(0, -0.15f * h, 0), 0.008f * h, bone));
            yield return (side + "LowerArm", new Piece(MeshSource.Box(new Vector3(0.035f * h, 0.045f * h, 0.012f * h)), new Vector3(0, -0.168f * h, 0), bone));
        }
    }

    /// <summary>Leg bones and feet.</summary>
    public IEnumerable<(string Bone, Piece Piece)> SkeletonLower(Color32 bone)
    {
        var h = H;
        foreach (var side in new[] { "Left", "Right" })
        {
            yield return (side + "UpperLeg", Orient.Rod(Vector3.Zero, new Vector3(0, -0.21f * h, 0), 0.012f * h, bone));
            // The kneecap covers the small gap between the thigh bone's end at 0.21 h and the knee
            // joint at 0.215 h.
            yield return (side + "UpperLeg", new Piece(MeshSource.Sphere(0.018f * h, 8), new Vector3(0, -0.212f * h, 0.004f * h), bone));
            yield return (side + "LowerLeg", Orient.Rod(Vector3.Zero, new Vector3(0, -0.2f * h, 0), 0.01f * h, bone));
            yield return (side + "LowerLeg", new Piece(MeshSource.Box(new Vector3(0.04f * h, 0.015f * h, 0.11f * h)), new Vector3(0, -0.212f * h, 0.03f * h), bone));
        }
    }

    /// <summary>
    /// Where accessories attach: each mount's bone and local pose. Head pieces are made around a
    /// head of radius 0.1 at the origin, so head mounts sit at the head's centre scaled to it.
    /// </summary>
    public IEnumerable<(string Name, string Bone, Vector3 Position, Vector3 Euler, float Scale)> Mounts()
    {
        var h = H;
        // A head radius of 0.0925 gives a scale of 0.925. Body accessories use the height instead
        // and have scale 1 at H = 1.25.
        var head = HeadRadius / 0.1f;
        var body = H / 1.25f;
        // A plain mount and its Color twin take the same pose, here and for the necklace, backpack
        // and bag, so either version of an accessory sits in the same place.
        foreach (var name in new[] { "HairPos", "BeardPos", "HatPos", "GlassesPos", "ColorHairPos", "ColorBeardPos", "ColorHatPos", "ColorGlassesPos" })
            yield return (name, HumanBones.Head, HeadCentre, Vector3.Zero, head);
        var neck = new Vector3(0, 0.15f * h, 0.2f * TorsoRadius);
        // Scaled by build as well, because a necklace has to go round a torso that widens with B.
        yield return ("NecklessPos", HumanBones.Chest, neck, Vector3.Zero, body * B);
        yield return ("ColorNecklessPos", HumanBones.Chest, neck, Vector3.Zero, body * B);
        // The factor 1.12 puts the backpack just behind the upper garment's back, which lies at
        // 1.1 times the same depth.
        var back = new Vector3(0, 0.06f * h, -TorsoRadius * Flatness * 1.12f);
        yield return ("BackpackPos", HumanBones.Chest, back, Vector3.Zero, body);
        yield return ("ColorBackpackPos", HumanBones.Chest, back, Vector3.Zero, body);
        var side = new Vector3(HipRadius * 1.1f, 0.01f * h, 0);
        yield return ("BagPos", HumanBones.Hips, side, Vector3.Zero, body);
        yield return ("ColorBagPos", HumanBones.Hips, side, Vector3.Zero, body);
        var pocket = new Vector3(LegRadius * 0.75f, -0.05f * h, LegRadius * 0.55f);
        yield return ("PocketRightPos", HumanBones.RightUpperLeg, pocket, new Vector3(0, 20, 0), body);
        // The left pocket is the right one mirrored: x and the turn both change sign.
        yield return ("PocketLeftPos", HumanBones.LeftUpperLeg, pocket with { X = -pocket.X }, new Vector3(0, -20, 0), body);
        yield return ("PocketHandLeftPos", HumanBones.LeftLowerArm, new Vector3(0, -0.17f * h, 0.01f * h), Vector3.Zero, body);
        yield return ("PocketBackPos", HumanBones.Hips, new Vector3(0, 0, -HipRadius * 0.8f), Vector3.Zero, body);
        yield return ("StomachPos", HumanBones.Spine, new Vector3(0, 0.02f * h, TorsoRadius * Flatness), Vector3.Zero, body);
    }

    /// <summary>An upright capsule flattened front to back, for torso pieces.</summary>
    private Piece Torso(float radius, float height, Vector3 at, Color32 color) =>
        new Piece(MeshSource.Capsule(radius, Math.Max(height, 2 * radius), Round), at, color).Scaled(1f, 1f, Flatness);

    /// <summary>
    /// The height includes the round ends, so it may not be less than the diameter; a shorter
    /// request becomes a ball. Very broad builds can therefore lengthen a piece.
    /// </summary>
    private static Piece Capsule(float radius, float height, Vector3 at, Color32 color) =>
        new(MeshSource.Capsule(radius, Math.Max(height, 2 * radius), 10), at, color);
}
