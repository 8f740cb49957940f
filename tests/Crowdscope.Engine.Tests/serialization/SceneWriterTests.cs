/*
 * Checks that SceneWriter turns live objects into JSON that the readers turn back into equal
 * objects. Most tests build objects in code or parse the shared Plaza sample, write them, and
 * parse the result again without touching the disk. Some go on to write the rebuilt objects and
 * expect the same text, so that saving twice changes nothing. Others fix the exact layout, the
 * choice between inline data and the asset table, and the errors for values that cannot be stored.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Crowdscope.Engine.Tests.SceneFixtures;

namespace Crowdscope.Engine.Tests;

public sealed class SceneWriterTests
{
    /// <summary>
    /// One context serves both directions, so the type names that the writer puts out are the ones
    /// the reader can find.
    /// </summary>
    private static readonly SceneDataContext Context = new(new ComponentTypeRegistry(typeof(SceneWriterTests).Assembly));

    [Fact]
    public void Writing_a_loaded_scene_and_reading_it_back_keeps_every_value()
    {
        var roots = SceneFile.Parse(SceneFileTests.RigScene, "Plaza.scene.json", Context).Build();
        var text = SceneWriter.SceneText(roots, Context, "Plaza");

        var again = SceneFile.Parse(text, "Plaza2.scene.json", Context);
        Assert.Equal("Plaza", again.Name);
        var rebuilt = again.Build();
        SceneFileTests.AssertPlaza(rebuilt);
        var turret = rebuilt[0].GetComponent<Turret>()!;
        Assert.Same(turret.m_paint, turret.m_paints[0]);
        // The second text is compared with the first, not with the sample, because the sample
        // mixes forms that the writer does not keep, such as an enum given as a number.
        Assert.Equal(text, SceneWriter.SceneText(rebuilt, Context, "Plaza"));
    }

    /// <summary>
    /// Run-time rendering state stays out of files: a renderer's own material instance is written
    /// as the look it has (not with the material it came from or its owner), and a mesh made in
    /// code is not inlined; what is read back is written again the same.
    /// </summary>
    [Fact]
    public void Material_instances_and_meshes_made_in_code_are_written_as_their_stored_description()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var paint = new Material("paint", Color.Red);
        var box = scene.CreateObject("box");
        box.AddComponent<MeshFilter>().Source = MeshSource.Box(Vector3.One);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        // The shared material has to be set before GetMaterial, which gives the renderer its own
        // instance to colour. The same paint is used again for the skinned body, and the later
        // checks expect blue on one and green on the other.
        boxRenderer.SetSharedMaterial(0, paint);
        boxRenderer.GetMaterial(0).Color = Color.Blue;
        var combined = scene.CreateObject("combined");
        var combinedFilter = combined.AddComponent<MeshFilter>();
        combinedFilter.Source = MeshSource.Sphere(0.5f);
        // This filter holds both a Source and a mesh combined in code. Only the Source is expected
        // back, since it describes the mesh in a few values.
        combinedFilter.Mesh = MeshCombiner.Combine([new CombineEntry(MeshPrimitives.Box(2f), System.Numerics.Matrix4x4.Identity)], true);
        var body = scene.CreateObject("body");
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.AddPart(null, MeshSource.Capsule(0.2f, 1f));
        // The second part has a mesh but no Source, so there is nothing to store for its shape.
        // The part itself must still be written, or the parts after it would move up.
        skin.AddPart(null, MeshPrimitives.Sphere(0.3f, 8));
        skin.SetSharedMaterial(0, paint);
        skin.GetMaterial(0).Color = Color.Green;
        // Makes sure that meshes exist in memory before writing, so that their absence from the
        // text means something.
        Assert.NotNull(skin.PartMesh(0));
        Assert.NotNull(box.GetComponent<MeshFilter>()!.Mesh);

        var text = SceneWriter.SceneText([box, combined, body], Context);

        // The closing quote in the last entry matters: it catches a key or name that ends in Mesh,
        // while MeshFilter and SkinnedMeshRenderer, where the name goes on, are allowed.
        foreach (var runTime in new[] { "Original", "InstanceOwner", "_mesh", "Vertices", "Mesh\"" })
            Assert.DoesNotContain(runTime, text, StringComparison.Ordinal);
        var rebuilt = SceneFile.Parse(text, "again.scene.json", Context).Build();
        var renderer = rebuilt[0].GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Blue, renderer.SharedMaterial!.Color);
        // After loading, the blue material is an ordinary shared one, with no link to the paint it
        // was made from.
        Assert.False(renderer.SharedMaterial.IsInstance);
        Assert.Null(renderer.SharedMaterial.Original);
        Assert.Equal(MeshSource.Sphere(0.5f), rebuilt[1].GetComponent<MeshFilter>()!.Source);
        var parts = rebuilt[2].GetComponent<SkinnedMeshRenderer>()!.Parts;
        Assert.Equal(MeshSource.Capsule(0.2f, 1f), parts[0].Source);
        // The part comes back in its place, but with neither a Source nor a mesh.
        Assert.Null(parts[1].Source);
        Assert.Null(parts[1].Mesh);
        Assert.Equal(Color.Green, rebuilt[2].GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(text, SceneWriter.SceneText(rebuilt, Context));
    }

    [Fact]
    public void Default_values_are_left_out_and_the_layout_is_stable()
    {
        var root = new GameObject("Rig") { Layer = 9 };
        root.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
        // The negative angle is expected as 350 in the text, since the rotation is written in the
        // range that LocalEulerAngles gives back.
        root.Transform.LocalEulerAngles = new Vector3(-10, 90, 0);
        var child = new GameObject("Cam");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false);
        var eye = child.AddComponent<Eye>();
        eye.Enabled = false;
        var turret = root.AddComponent<Turret>();
        turret.UniqueCharName = "c_1_2";
        // Shows the hex form with alpha: 255, 0, 16 and 128 become FF, 00, 10 and 80.
        turret._IconColor = new Color32(255, 0, 16, 128);
        turret.m_levelScopes = [Vision.Color];
        turret.m_shape = new SphereShape { Rings = 4 };

        var text = SceneWriter.SceneText([root], Context);

        // Only what differs from a new object is listed: no scale, no ID, no field of view, no
        // Size on the sphere. Fields follow their declaration, so m_levelScopes comes before
        // _IconColor although the test sets it later. The writer uses "\n" on each platform, which
        // is why the expected text is normalized.
        Assert.Equal("""
            {
              "objects": [
                {
                  "name": "Rig",
                  "layer": 9,
                  "transform": {
                    "position": [1, 0, 0.5],
                    "rotation": [350, 90, 0]
                  },
                  "components": [
                    {
                      "type": "Turret",
                      "UniqueCharName": "c_1_2",
                      "m_levelScopes": ["Color"],
                      "_IconColor": "#FF001080",
                      "m_shape": { "type": "SphereShape", "Rings": 4 }
                    }
                  ],
                  "children": [
                    {
                      "name": "Cam",
                      "active": false,
                      "components": [
                        { "type": "Eye", "enabled": false }
                      ]
                    }
                  ]
                }
              ]
            }

            """.ReplaceLineEndings("\n"), text);
    }

    [Fact]
    public void A_data_object_held_by_several_fields_is_written_once_as_an_asset()
    {
        var paint = new Paint { Name = "skin", Shininess = 0.5f };
        var root = new GameObject("Boy");
        var turret = root.AddComponent<Turret>();
        turret.m_paint = paint;
        // The second paint has the same Name but is another object. Sharing goes by identity, so
        // it must not be merged with the first.
        turret.m_paints = [paint, new Paint { Name = "skin" }];

        var doc = SceneWriter.TemplateDocument(root, ["Characters"], Context, "characters/boy");
        Assert.Equal("Paint", doc["assets"]!["skin"]!["type"]!.GetValue<string>());
        // The field holds only the asset's id. The data stands once in the table, which is what
        // lets the reader give both fields one instance.
        Assert.Equal("skin", doc["object"]!["components"]![0]!["m_paint"]!["asset"]!.GetValue<string>());

        var file = TemplateFile.Parse(JsonFormat.Document(doc), "boy.template.json", Context);
        Assert.Equal("characters/boy", file.Address);
        Assert.Equal(new[] { "Characters" }, file.Labels);
        var back = file.Root.GetComponent<Turret>()!;
        Assert.Same(back.m_paint, back.m_paints[0]);
        // Had the writer matched assets by name, both entries would come back as the same paint,
        // with a Shininess of 0.5.
        Assert.NotSame(back.m_paint, back.m_paints[1]);
        Assert.Equal(0.5f, back.m_paint!.Shininess);
    }

    [Fact]
    public void A_reference_that_leaves_the_file_cannot_be_written()
    {
        var outside = new GameObject("Elsewhere");
        var root = new GameObject("Rig");
        // The target is not below any root passed to the writer, so no path in the file could lead
        // to it.
        root.AddComponent<Turret>().m_pivot = outside.Transform;
        var e = Assert.Throws<SceneDataException>(() => SceneWriter.SceneText([root], Context));
        // The error tells where to look: ObjectPath is the object holding the reference, Field its
        // component and field, and Problem names the target.
        Assert.Equal("Rig", e.ObjectPath);
        Assert.Equal("Turret.m_pivot", e.Field);
        Assert.Contains("'Elsewhere'", e.Problem);
    }

    [Fact]
    public void Siblings_of_the_same_name_are_told_apart_by_index()
    {
        var root = new GameObject("Crowd");
        var slots = Enumerable.Range(0, 3).Select(_ => new GameObject("Slot")).ToList();
        foreach (var s in slots)
            s.Transform.SetParent(root.Transform, false);
        // Points at the third of three equal names. Without an index the path would lead to the
        // first, and the mistake would show only after loading.
        root.AddComponent<Turret>().m_pivot = slots[2].Transform;
        var doc = SceneWriter.SceneDocument([root], Context);
        var turret = doc["objects"]![0]!["components"]![0]!;
        Assert.Equal("Crowd/Slot[2]", turret["m_pivot"]!["ref"]!.GetValue<string>());

        // ToJsonString gives compact text without the writer's line breaks, so this also shows
        // that the reader does not depend on layout.
        var back = SceneFile.Parse(doc.ToJsonString(), "crowd.scene.json", Context).Build()[0];
        Assert.Same(back.Transform.GetChild(2), back.GetComponent<Turret>()!.m_pivot);
    }

    [Fact]
    public void A_plain_value_is_written_as_the_reader_reads_it()
    {
        Assert.Equal("\"Tattoo\"", SceneWriter.Value(Vision.Tattoo, Context)!.ToJsonString());
        Assert.Equal("4242", SceneWriter.Value(4242, Context)!.ToJsonString());
        // An opaque colour is written with six digits; the alpha pair appears only when it is
        // needed, as in the layout test.
        Assert.Equal("\"#0A0B0C\"", SceneWriter.Value(new Color32(10, 11, 12), Context)!.ToJsonString());
        // The expected text is made by JsonValue as well, so both sides use the same escaping
        // rules.
        Assert.Equal(JsonValue.Create("u_1_2").ToJsonString(), SceneWriter.Value("u_1_2", Context)!.ToJsonString());
    }

    [Fact]
    public void Engine_assets_without_a_parameterless_constructor_round_trip_through_the_asset_table()
    {
        var texture = new Texture2D(2, 1, "icons");
        // Only the right one of the two pixels is set. The left one keeps its default, so the
        // later checks can tell whether each pixel returns to its own place.
        texture.SetPixel(1, 0, new Color32(255, 0, 0));
        var icon = new Sprite(texture, 1, 0, 1, 1, "red");
        var root = new GameObject("Item");
        // Three users share one texture: two sprites and the Texture field. The sprites can only
        // be rebuilt once the texture they are constructed from exists.
        var assets = new AssetHolder { Icon = icon, Background = new Sprite(texture, "bg"), Texture = texture };
        root.AddComponent<AssetHolderComponent>().Assets = assets;

        var text = SceneWriter.TemplateText(root, [], Context);
        var back = TemplateFile.Parse(text, "item.template.json", Context).Root.GetComponent<AssetHolderComponent>()!.Assets!;

        // Each sprite must point to the very texture in the Texture field, not to a copy with the
        // same pixels.
        Assert.Same(back.Texture, back.Icon!.Texture);
        Assert.Same(back.Texture, back.Background!.Texture);
        Assert.Equal((1, 0, 1, 1, "red"), (back.Icon.X, back.Icon.Y, back.Icon.Width, back.Icon.Height, back.Icon.Name));
        Assert.Equal((2, 1, "icons"), (back.Texture!.Width, back.Texture.Height, back.Texture.Name));
        Assert.Equal(new Color32(255, 0, 0), back.Texture.GetPixel(1, 0));
        Assert.Equal(default, back.Texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_number_json_cannot_hold_is_refused_with_its_field()
    {
        var root = new GameObject("Rig");
        // JSON has no way to write NaN as a number, so the writer has to stop and name the field.
        root.AddComponent<Turret>().m_speed = float.NaN;
        var e = Assert.Throws<SceneDataException>(() => SceneWriter.SceneText([root], Context));
        Assert.Equal("Turret.m_speed", e.Field);
    }

    [Fact]
    public void Fields_typed_by_interface_or_object_keep_their_references()
    {
        var root = new GameObject("Rig");
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(root.Transform, false);
        var seen = eye.AddComponent<Eye>();
        var holder = root.AddComponent<AssetHolderComponent>();
        // One field gets a component and the other the game object that carries it. The file has
        // to keep these apart, because the declared types, an interface and object, do not.
        holder.Look = seen;
        holder.Anything = eye;

        var text = SceneWriter.SceneText([root], Context);
        var back = SceneFile.Parse(text, "look.scene.json", Context).Build()[0];
        var backEye = back.Transform.Find("Eye")!.GameObject;
        Assert.Same(backEye.GetComponent<Eye>(), back.GetComponent<AssetHolderComponent>()!.Look);
        Assert.Same(backEye, back.GetComponent<AssetHolderComponent>()!.Anything);

        // Written by hand because here the reference names no component. The loader has to find
        // one on R/E that fits ILookable, and Eye does.
        var implicitPick = """{ "objects": [{ "name": "R", "components": [{ "type": "AssetHolderComponent", "Look": { "ref": "R/E" } }], "children": [{ "name": "E", "components": [{ "type": "Eye" }] }] }] }""";
        var picked = SceneFile.Parse(implicitPick, "pick.scene.json", Context).Build()[0];
        Assert.IsType<Eye>(picked.GetComponent<AssetHolderComponent>()!.Look);
    }
}
