/*
 * Checks each character template of the content: its filled fields, palette, layers, garments,
 * animation, colliders and mount points. Names supplies one theory case per character, and
 * Template looks the character up again by that name. Tests that only read use the shared
 * template, while those that move or animate a character instantiate a copy in the empty scene
 * from TestScene. A change to the Character fields or to the content generator is likely to show
 * here first.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class CharacterTemplateTests
{
    /// <summary>
    /// Hands out names rather than characters, so a failing case shows which character it was.
    /// Template needs these names to be unique.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameContent.Characters)
            data.Add(c.Name);
        return data;
    }

    [Fact]
    public void There_are_boys_and_girls_who_look_different()
    {
        var characters = GameContent.Characters.Select(r => r.GetComponent<Character>()!).ToList();
        Assert.True(characters.Count >= 8);
        Assert.Contains(characters, c => c.m_isBoy);
        Assert.Contains(characters, c => !c.m_isBoy);
        // Counts distinct colours of the first body material; the count must equal the number of
        // characters, so two with the same skin colour fail.
        var skins = characters.Select(c => c.m_fullbodyMesh!.SharedMaterials[0].Color).Distinct().Count();
        Assert.Equal(characters.Count, skins);
        var heights = characters.Select(c => c.GameObject.GetComponent<CapsuleCollider>()!.Height).ToList();
        Assert.True(heights.Max() - heights.Min() > 0.2f, "everyone is about as tall");
        // A cut is told by its pair of part counts: (6, 4) and (6, 5) are two cuts, while garments
        // with equal counts are one, even if their shapes differ.
        var cuts = characters.Select(c => (c.m_topClothMat!.Parts.Count, c.m_bottomClothMat!.Parts.Count)).Distinct().Count();
        Assert.True(cuts >= 4, "too few garment cuts");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_editor_field_of_the_character_is_filled(string name)
    {
        var c = Template(name);
        // Reflection picks up a field newly added to Character without a change here, so the
        // content must fill it or the field must be marked NonSerialized.
        foreach (var field in typeof(Character).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // A value type can't be null, so there is nothing to test; NonSerialized fields are
            // not content and may stay empty in a template.
            if (field.IsDefined(typeof(NonSerializedAttribute)) || field.FieldType.IsValueType)
                continue;
            var value = field.GetValue(c);
            Assert.True(value is not null, $"{name}.{field.Name} is empty");
            if (value is string s)
                Assert.True(s.Length > 0, $"{name}.{field.Name} is empty");
            if (value is ICollection list)
                Assert.True(list.Count > 0, $"{name}.{field.Name} is empty");
            // Objects and components must belong to the character's own hierarchy, not to another
            // template or a loose object.
            if (value is GameObject g)
                Assert.True(g.Transform.IsChildOf(c.Transform), $"{name}.{field.Name} is outside the character");
            if (value is Component k)
                Assert.True(k.Transform.IsChildOf(c.Transform), $"{name}.{field.Name} is outside the character");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Palette_tattoos_and_materials_are_complete(string name)
    {
        var c = Template(name);
        Assert.True(c.m_clothsColors.Length >= 6);
        Assert.Equal(c.m_clothsColors.Length, c.m_clothsColors.Distinct().Count());
        Assert.True(c.m_tattoMaterials.Length >= 4);
        // Materials and icons must match in number, one icon for each tattoo material.
        Assert.Equal(c.m_tattoMaterials.Length, c.m_tattoImgIcons.Length);
        Assert.All(c.m_tattoMaterials, m => Assert.IsType<TattooPattern>(m.Texture));
        // Motif and ink together make a tattoo distinct: one motif in two inks counts as two, but
        // the same pair twice fails.
        Assert.Equal(c.m_tattoMaterials.Length, c.m_tattoMaterials.Select(m => (((TattooPattern)m.Texture!).Motif, ((TattooPattern)m.Texture!).Ink)).Distinct().Count());
        Assert.Equal(MaterialKind.XRay, c.m_xrayMat!.Kind);
        Assert.Equal(MaterialKind.PlainGrey, c.m_colorLessMat!.Kind);
        Assert.Same(c.m_noTattooMat, c.m_bodyTattooMesh!.SharedMaterials[0]);
        Assert.True(c.m_skeletonMeshes.Length >= 1);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Layers_are_those_of_the_game(string name)
    {
        var c = Template(name);
        Assert.Equal((Layers.ItemVision, Layers.ColorVision, Layers.AlienVision), (c.m_itemLayer, c.m_colorLayer, c.m_alienLayer));
        // The body, both garments and their colourless copies share the crowd layer, whereas the
        // tattoo and skeleton renderers below sit on vision layers of their own.
        Assert.All(new[] { c.m_fullbodyMesh, c.m_topClothMat, c.m_topClothColorlessMat, c.m_bottomClothMat, c.m_bottomClothColorlessMat },
            r => Assert.Equal(Layers.Crowd, r!.GameObject.Layer));
        Assert.Equal(Layers.TattooVision, c.m_bodyTattooMesh!.GameObject.Layer);
        Assert.All(c.m_skeletonMeshes, s => Assert.Equal(Layers.ItemVision, s.GameObject.Layer));
        Assert.Equal(Layers.Crowd, c.GameObject.Layer);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Colourless_copies_sit_just_inside_their_garments(string name)
    {
        var c = Template(name);
        // Each copy must follow its garment part for part, in the same order, on the same bone and
        // at the same offset. Only the width ratio is measured: a garment part 0.5 wide needs a
        // copy between 0.45 and 0.495, so that the copy stays inside the garment without leaving a
        // wide gap.
        foreach (var (garment, copy) in new[] { (c.m_topClothMat!, c.m_topClothColorlessMat!), (c.m_bottomClothMat!, c.m_bottomClothColorlessMat!) })
        {
            Assert.Equal(garment.Parts.Count, copy.Parts.Count);
            for (var i = 0; i < garment.Parts.Count; i++)
            {
                Assert.Same(garment.Parts[i].Bone, copy.Parts[i].Bone);
                Assert.Equal(garment.Parts[i].Offset, copy.Parts[i].Offset);
                Assert.InRange(copy.Parts[i].Scale.X / garment.Parts[i].Scale.X, 0.9f, 0.99f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_controller_walks_at_the_speeds_the_game_sends(string name)
    {
        var c = Template(name);
        var controller = c.GameObject.GetComponent<Animator>()!.Controller!;
        // A missing parameter gives null here, which differs from the expected kind and so fails
        // the test instead of throwing.
        Assert.Equal(AnimatorParameterKind.Float, controller.FindParameter("WalkSpeed")?.Kind);
        Assert.Equal(AnimatorParameterKind.Bool, controller.FindParameter("Shaking")?.Kind);
        Assert.Equal(AnimatorParameterKind.Trigger, controller.FindParameter("Shock")?.Kind);
        // Single both demands exactly one locomotion motion and returns it. Its walk threshold of
        // 0.1 is the value the walking test below sends as WalkSpeed.
        var walk = Assert.Single(controller.Motions.OfType<LocomotionMotion>());
        Assert.Equal((0.1f, 1f), (walk.WalkAt, walk.RunAt));
        Assert.NotNull(c.GameObject.GetComponent<NavAgent>());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Walking_moves_the_body_pieces_on_their_bones(string name)
    {
        var loop = TestScene();
        var copy = loop.ActiveScene.Instantiate(Template(name).GameObject);
        var c = copy.GetComponent<Character>()!;
        // FindIndex returns -1 when no part hangs on that bone, which the next assertion turns
        // into a readable message.
        var leg = c.m_fullbodyMesh!.Parts.FindIndex(p => p.Bone?.Name == HumanBones.LeftLowerLeg);
        Assert.True(leg >= 0, "no piece on the left lower leg");
        Assert.All(c.m_fullbodyMesh.Parts, p => Assert.Contains(p.Bone!.Name, HumanBones.All));
        // The rest position has to be read before the loop runs, as it is the reference for the
        // distance measured at the end.
        var rest = c.m_fullbodyMesh.PartWorldMatrix(leg).Translation;

        c.Enabled = false; // off the navigation area it would stand still: drive the controller by hand
        copy.GetComponent<Animator>()!.SetFloat("WalkSpeed", 0.1f);
        loop.Run(40);

        var moved = Vector3.Distance(rest, c.m_fullbodyMesh.PartWorldMatrix(leg).Translation);
        Assert.True(moved > 0.01f, $"the lower leg moved {moved}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_ray_and_a_sphere_find_the_character(string name)
    {
        var loop = TestScene();
        var copy = loop.ActiveScene.Instantiate(Template(name).GameObject);
        copy.Transform.Position = new Vector3(3, 0, 4);
        copy.Transform.LocalScale = new Vector3(1.4f);
        var physics = PhysicsWorld.Of(loop.ActiveScene);

        // The ray starts at z = -10 and runs along +Z at x = 3 and height 1.2, so it meets the
        // character standing at (3, 0, 4), scaled up by 1.4. The collider hit must be on the same
        // object as the Character component.
        var hits = physics.RaycastAll(new Ray(new Vector3(3, 1.2f, -10), Vector3.UnitZ));
        Assert.Contains(hits, h => h.Collider.GameObject.GetComponent<Character>() is not null);
        // The character stands 5 units from the origin (3 and 4 along the axes), well within the
        // radius of 10. Here the collider may also sit on a child, since the search goes up
        // through the parents.
        Assert.Contains(physics.OverlapSphere(new Vector3(0, 0, 0), 10f), col => col.GameObject.GetComponentInParent<Character>() is not null);
        Assert.Equal(Layers.Crowd, copy.Layer);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Mount_points_ride_on_the_bones_they_belong_to(string name)
    {
        var c = Template(name);
        (GameObject? Mount, string Bone)[] expected =
        [
            (c.m_colorhairPos, HumanBones.Head), (c.m_colorhatPos, HumanBones.Head), (c.m_colorbeardPos, HumanBones.Head),
            (c.m_colorglassesPos, HumanBones.Head), (c.m_pocketRightPos, HumanBones.RightUpperLeg), (c.m_pocketLeftPos, HumanBones.LeftUpperLeg),
            (c.m_pocketHandLeftPos, HumanBones.LeftLowerArm), (c.m_bagPos, HumanBones.Hips), (c.m_colorbagPos, HumanBones.Hips),
            (c.m_colorbackpackPos, HumanBones.Chest), (c.m_colornecklessPos, HumanBones.Chest),
        ];
        // The bone must be the direct parent of the mount; a mount placed deeper below the bone
        // fails. A mount left empty stops the test with an exception.
        Assert.All(expected, e => Assert.Equal(e.Bone, e.Mount!.Transform.Parent!.Name));
        // The character's right side is +X, so swapped pockets are caught even when both hang on a
        // correctly named bone.
        Assert.True(c.m_pocketRightPos!.Transform.Position.X > 0 && c.m_pocketLeftPos!.Transform.Position.X < 0, "pockets on the wrong sides");
    }

    /// <summary>
    /// Single throws when no character or more than one has the name. The result is shared with
    /// tests that may run in parallel, so callers must not change it.
    /// </summary>
    private static Character Template(string name) =>
        GameContent.Characters.Single(c => c.Name == name).GetComponent<Character>()!;

    /// <summary>
    /// Gives a loop with an empty scene, a fixed seed and a fixed step of 1/60 s, which makes runs
    /// repeatable. The step before returning lets callers use ActiveScene at once.
    /// </summary>
    private static GameLoop TestScene()
    {
        var loop = new GameLoop(new LoopOptions { Seed = 5, FixedStep = 1f / 60f });
        loop.LoadScene(new DelegateSceneSource("test", _ => { }));
        loop.Step();
        return loop;
    }
}
