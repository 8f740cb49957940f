/*
 * Checks how a JSON template file becomes a template object and how copies of it are made. Each
 * test parses text through TemplateFile.Parse with the shared Context, whose registry takes
 * component types from this test assembly. The first test looks at the parsed result alone:
 * address, labels and a root that belongs to no scene. The second instantiates one template twice
 * in a running scene and follows the references inside each copy, which must lead to the copy's
 * own objects while assets remain shared.
 */
using System.Numerics;
using static Crowdscope.Engine.Tests.SceneFixtures;

namespace Crowdscope.Engine.Tests;

public sealed class TemplateFileTests
{
    private static readonly SceneDataContext Context = new(new ComponentTypeRegistry(typeof(TemplateFileTests).Assembly));

    /// <summary>
    /// References are paths that start at the root's name, such as "Boy1/Body/Top", and the turret
    /// names children declared further down, so binding cannot depend on reading order.
    /// "Characters" is listed twice on purpose, as labels are expected without duplicates and in
    /// first-seen order.
    /// </summary>
    internal const string Character = """
        {
          "labels": ["Characters", "Boys", "Characters"],
          "assets": { "skin": { "type": "Paint", "Name": "skin" } },
          "object": {
            "name": "Boy1",
            "transform": { "scale": [3, 3, 3] },
            "components": [
              {
                "type": "Turret",
                "UniqueCharName": "c_10_20",
                "m_cam": { "ref": "Boy1/Head", "component": "Eye" },
                "m_parts": [{ "ref": "Boy1/Body/Top" }, { "ref": "Boy1/Body/Bottom" }],
                "m_pivot": { "ref": "Boy1/Body" },
                "m_paint": { "asset": "skin" }
              }
            ],
            "children": [
              { "name": "Head", "components": [{ "type": "Eye" }] },
              {
                "name": "Body",
                "children": [
                  { "name": "Top", "components": [{ "type": "Part", "Owner": { "ref": "Boy1" }, "_UniqueName": "u_1_1" }] },
                  { "name": "Bottom", "components": [{ "type": "Part", "Owner": { "ref": "Boy1" } }] }
                ]
              }
            ]
          }
        }
        """;

    [Fact]
    public void A_template_file_gives_a_template_object_with_its_labels_and_address()
    {
        // With no "address" in the text, the address comes from the file name without its folders
        // and ".template.json", here "Boy1".
        var file = TemplateFile.Parse(Character, "content/templates/characters/Boy1.template.json", Context);
        Assert.Equal("Boy1", file.Address);
        Assert.Equal(new[] { "Characters", "Boys" }, file.Labels);
        Assert.Null(file.Root.Scene);
        var turret = file.Root.GetComponent<Turret>()!;
        Assert.Null(turret.SeenInAwake);
        Assert.Equal("c_10_20", turret.UniqueCharName);
        Assert.Same(file.Root.Transform.Find("Head")!.GameObject.GetComponent<Eye>(), turret.Cam);

        // A declared address wins over the file name, which would have given "x", and missing
        // labels read as an empty list rather than null.
        var declared = TemplateFile.Parse("""{ "address": "characters/boy-one", "object": { "name": "B" } }""", "x.template.json", Context);
        Assert.Equal("characters/boy-one", declared.Address);
        Assert.Empty(declared.Labels);
    }

    [Fact]
    public void Instances_of_a_template_point_at_their_own_parts()
    {
        var template = TemplateFile.Parse(Character, "Boy1.template.json", Context).Root;
        var loop = TestLoop.Create();
        var a = loop.ActiveScene.Instantiate(template);
        var b = loop.ActiveScene.Instantiate(template);

        foreach (var copy in new[] { a, b })
        {
            var turret = copy.GetComponent<Turret>()!;
            Assert.Same(copy.Transform.Find("Head")!.GameObject.GetComponent<Eye>(), turret.Cam);
            Assert.Same(copy.Transform.Find("Body"), turret.m_pivot);
            Assert.Equal(new[] { copy.Transform.Find("Body/Top")!.GameObject.GetComponent<Part>()!, copy.Transform.Find("Body/Bottom")!.GameObject.GetComponent<Part>()! }, turret.Parts);
            Assert.All(turret.Parts, p => Assert.Same(turret, p.Owner));
            // This is null on the parsed template and filled on a copy. It begins with the
            // UniqueCharName from the file, so the stored values must be in place before the
            // copy's Awake runs.
            Assert.Equal("c_10_20|2|60|2", turret.SeenInAwake);
            Assert.Equal(new Vector3(3, 3, 3), copy.Transform.LocalScale);
        }

        // Shared assets stay shared with the template; the template itself is untouched.
        Assert.Same(template.GetComponent<Turret>()!.m_paint, a.GetComponent<Turret>()!.m_paint);
        // The template's own part must still point at the template's turret; redirecting
        // references in place instead of on the copy would break this and spoil later copies.
        Assert.Same(template.GetComponent<Turret>(), template.Transform.Find("Body/Top")!.GameObject.GetComponent<Part>()!.Owner);
    }
}
