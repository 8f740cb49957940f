/*
 * Checks when a mesh renderer draws with a shared material and when it holds an instance of its
 * own. Most tests build a template object with Template, instantiate it into the scene of a fresh
 * loop, and compare object identity and colours. Reading SharedMaterial or SharedMaterials leaves
 * a slot as it is, while reading Material, Materials or GetMaterial puts the renderer's own
 * instance into the slot. The order of the asserts therefore matters: a check that a slot is still
 * shared has to come before the first such read.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class MaterialInstanceTests
{
    /// <summary>
    /// Puts the shared material in slot 0 and the others in slots 1 and up, in the order given. The
    /// template itself is not placed in a scene.
    /// </summary>
    private static GameObject Template(Material shared, params Material[] more)
    {
        var template = new GameObject("character");
        template.AddComponent<MeshFilter>().Source = MeshSource.Box(System.Numerics.Vector3.One);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new List<Material> { shared };
        renderer.SharedMaterials.AddRange(more);
        return template;
    }

    [Fact]
    public void Copies_of_a_template_share_its_material_until_one_asks_for_its_own()
    {
        var loop = TestLoop.Create();
        var cloth = new Material("cloth", Color.White);
        var template = Template(cloth);
        var a = loop.ActiveScene.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = loop.ActiveScene.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(cloth, a.SharedMaterial);
        Assert.Same(cloth, b.SharedMaterial);

        // The read of Material makes the instance and the colour is then set on that, so cloth,
        // the template and b must all stay white.
        a.Material!.Color = Color.Red;

        Assert.NotSame(cloth, a.SharedMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Same(cloth, b.SharedMaterial);
        Assert.Equal(Color.White, cloth.Color);
        Assert.Same(cloth, template.GetComponent<MeshRenderer>()!.SharedMaterial);

        b.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Equal(Color.Blue, b.Material.Color);
        // An instance keeps a link to the material it was made from.
        Assert.Same(cloth, b.Material.Original);
    }

    [Fact]
    public void A_renderer_keeps_one_instance_per_slot_and_reading_one_slot_leaves_the_others_shared()
    {
        var loop = TestLoop.Create();
        var skin = new Material("skin", Color.White);
        var eyes = new Material("eyes", Color.Black);
        var r = loop.ActiveScene.Instantiate(Template(skin, eyes)).GetComponent<MeshRenderer>()!;

        var first = r.Material;
        Assert.Same(first, r.Material);
        Assert.Same(first, r.GetMaterial(0));
        Assert.Same(r, first!.InstanceOwner);
        Assert.Same(eyes, r.SharedMaterials[1]);

        // Reading the whole list makes instances for the slots that lack one and keeps those
        // already made, so slot 0 still holds first.
        var all = r.Materials;
        Assert.Same(first, all[0]);
        Assert.NotSame(eyes, all[1]);
        Assert.Same(all[1], r.Materials[1]);
    }

    [Fact]
    public void Assigning_a_slot_changes_that_slot_only_and_never_changes_the_assigned_material()
    {
        var loop = TestLoop.Create();
        var body = new Material("body", Color.White);
        var extra = new Material("extra", Color.Green);
        var tattoo = new Material("tattoo 2", Color.Yellow);
        var r = loop.ActiveScene.Instantiate(Template(body, extra)).GetComponent<MeshRenderer>()!;

        r.SetMaterial(0, tattoo);
        Assert.Same(tattoo, r.SharedMaterials[0]);
        Assert.Same(extra, r.SharedMaterials[1]);

        // Changing the colour afterwards works on the renderer's own copy of the tattoo.
        r.Material!.Color = Color.Red;
        Assert.Equal(Color.Yellow, tattoo.Color);
        Assert.Equal(Color.Red, r.SharedMaterials[0].Color);
    }

    [Fact]
    public void A_copy_of_a_live_object_takes_its_own_instances_so_the_two_stay_independent()
    {
        var loop = TestLoop.Create();
        var original = loop.ActiveScene.Instantiate(Template(new Material("cloth", Color.White)));
        var r = original.GetComponent<MeshRenderer>()!;
        r.Material!.Color = Color.Red;

        var copy = loop.ActiveScene.Instantiate(original).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, copy.SharedMaterial!.Color);
        // Recolouring the original after the copy shows whether the two share an instance: the
        // copy stays red only if instantiating gave it its own.
        r.Material.Color = Color.Blue;

        Assert.Equal(Color.Red, copy.SharedMaterial.Color);
        Assert.Same(copy, copy.SharedMaterial.InstanceOwner);
    }

    [Fact]
    public void Sub_meshes_without_a_slot_draw_with_the_last_material_or_the_fallback()
    {
        var r = new GameObject().AddComponent<MeshRenderer>();
        Assert.Same(Material.Fallback, r.MaterialForSubMesh(0));
        var a = new Material("a", Color.Red);
        var b = new Material("b", Color.Blue);
        r.SharedMaterials = new List<Material> { a, b };
        Assert.Same(a, r.MaterialForSubMesh(0));
        Assert.Same(b, r.MaterialForSubMesh(1));
        // Index 5 is past the two slots, so the last one, b, is used.
        Assert.Same(b, r.MaterialForSubMesh(5));

        // An empty slot from scene data draws the fallback and can still be given a colour.
        r.SharedMaterials[0] = null!;
        Assert.Same(Material.Fallback, r.MaterialForSubMesh(0));
        // The instance must be a new material, since writing to the fallback itself would recolour
        // everything drawn with it.
        r.Material!.Color = Color.Red;
        Assert.Equal(Color.Grey, Material.Fallback.Color);
    }
}
