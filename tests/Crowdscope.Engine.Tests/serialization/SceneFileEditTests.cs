/*
 * Exercises SceneFileEdit, which changes single fields or adds components in scene and template
 * files while keeping the rest of the text as it stands. A test writes JSON to a temporary
 * directory, edits it by object path and component name, then compares the whole file text with
 * the starting text after the same change made by string replacement. Most edits are then loaded
 * again through TemplateFile or SceneFile, to show that the result is valid data and not just the
 * expected text. The static SetField edits the file in one call, while Open gives an edit that
 * reaches the disk only on Save.
 */
using System.Text.Json.Nodes;
using static Crowdscope.Engine.Tests.SceneFixtures;

namespace Crowdscope.Engine.Tests;

public sealed class SceneFileEditTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory and the fixed file name in Write cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crowdscope-edit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The registry is built from this test assembly, which is how "Turret" and "Part" in the JSON
    /// find the nested classes of SceneFixtures. It must be the assembly that declares those
    /// components.
    /// </summary>
    private static readonly SceneDataContext Context = new(new ComponentTypeRegistry(typeof(SceneFileEditTests).Assembly));

    // Hand-written layout on purpose (odd spacing, a comment, a compact array): an edit must keep it.
    private const string Template = """
        {
          // The boy with the red cap.
          "labels": ["Characters"],
          "object": {
            "name": "Boy1",
            "components": [
              {
                "type": "Turret",
                "UniqueCharName":   "c_old_1",
                "m_clampX": [ -10,30 ]
              }
            ],
            "children": [
              { "name": "Cap", "components": [{ "type": "Part", "_UniqueName": "u_old_cap" }] },
              { "name": "Cap", "components": [{ "type": "Part" }, { "type": "Part", "_UniqueName": "u_old_2" }] }
            ]
          }
        }

        """;

    private string Write(string text)
    {
        var path = Path.Combine(_dir, "Boy1.template.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Changing_a_field_leaves_every_other_byte_of_the_file_as_it_was(string newline)
    {
        var original = Template.ReplaceLineEndings(newline);
        var path = Write(original);

        // The old value stands after three spaces in the template. The expected text swaps only
        // the quoted value, so the test fails if the edit tidies that spacing, drops the comment
        // or changes the line endings.
        SceneFileEdit.SetField(path, "Boy1", "Turret", "UniqueCharName", JsonValue.Create("c_12_34"));
        Assert.Equal(original.Replace("\"c_old_1\"", "\"c_12_34\""), File.ReadAllText(path));

        // An index counts from zero among equals: Cap[1] is the second child named Cap, and
        // Part[1] the second Part on it. This edit works on the file left by the first, so the
        // expected text carries both replacements.
        SceneFileEdit.SetField(path, "Boy1/Cap[1]", "Part[1]", "_UniqueName", JsonValue.Create("u_7_8"));
        Assert.Equal(original.Replace("\"c_old_1\"", "\"c_12_34\"").Replace("\"u_old_2\"", "\"u_7_8\""), File.ReadAllText(path));
        // A save must leave no temporary file beside the edited one.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        var template = TemplateFile.Load(path, Context).Root;
        Assert.Equal("c_12_34", template.GetComponent<Turret>()!.UniqueCharName);
        // The middle entry is the first Part of the second Cap. It lists no _UniqueName, so it
        // keeps the empty string from its field initializer.
        Assert.Equal(new[] { "u_old_cap", "", "u_7_8" }, template.GetComponentsInChildren<Part>().Select(p => p._UniqueName));
    }

    [Fact]
    public void A_field_the_file_does_not_list_yet_is_added_in_the_same_layout()
    {
        var path = Write(Template);
        var edit = SceneFileEdit.Open(path);
        edit.SetField("Boy1", "Turret", "ID", JsonValue.Create(4242));
        // Part without an index means the first one, here the Part that has only a type. Part[1]
        // already has a _UniqueName and must stay as it is.
        edit.SetField("Boy1/Cap[1]", "Part", "_UniqueName", JsonValue.Create("u_5_6"));
        // Changes gather in memory until Save, so the file still has to equal the template here.
        Assert.Equal(Template, File.ReadAllText(path));
        edit.Save();

        // The new field follows the layout around it. In the Turret, whose fields stand on
        // separate lines, it gets its own line with eight spaces and the line before gains a
        // comma; in the one-line Part it is added on the same line.
        var expected = Template
            .Replace("\"m_clampX\": [ -10,30 ]\n", "\"m_clampX\": [ -10,30 ],\n        \"ID\": 4242\n")
            .Replace("[{ \"type\": \"Part\" }, {", "[{ \"type\": \"Part\", \"_UniqueName\": \"u_5_6\" }, {");
        Assert.Equal(expected, File.ReadAllText(path));
        Assert.Equal(4242, TemplateFile.Load(path, Context).Root.GetComponent<Turret>()!.ID);
    }

    [Fact]
    public void An_edit_lists_components_and_reads_fields_by_object_path()
    {
        var edit = SceneFileEdit.Open(Write(Template));
        // Components come in file order, a parent before its children. The first of several equal
        // names has no index and the next gets [1], so each pair can be passed back as the path
        // and component of an edit.
        Assert.Equal(
            new[] { ("Boy1", "Turret"), ("Boy1/Cap", "Part"), ("Boy1/Cap[1]", "Part"), ("Boy1/Cap[1]", "Part[1]") },
            edit.Components());
        Assert.Equal("u_old_cap", edit.GetField("Boy1/Cap", "Part", "_UniqueName")!.GetValue<string>());
        // A field the file does not list reads as null, not as the default value of the
        // component's class.
        Assert.Null(edit.GetField("Boy1/Cap[1]", "Part", "_UniqueName"));
    }

    [Fact]
    public void A_structured_value_is_indented_where_it_lands()
    {
        var path = Write(Template);
        // Forty numbers from 0 to 39000 are too long for the single line that the old value had,
        // which forces the writer to break the array.
        var many = new JsonArray(Enumerable.Range(0, 40).Select(i => (JsonNode?)JsonValue.Create(i * 1000)).ToArray());
        SceneFileEdit.SetField(path, "Boy1", "Turret", "m_clampX", many);
        var text = File.ReadAllText(path);
        // The indent is taken from where the value lands: the field stands at eight spaces, its
        // items at ten, and the closing bracket goes back to eight.
        Assert.Contains("        \"m_clampX\": [\n          0, 1000, 2000,", text);
        Assert.Contains("\n        ]\n      }\n    ],", text);
        Assert.Equal(40, TemplateFile.Load(path, Context).Root.GetComponent<Turret>()!.ClampX.Length);
    }

    [Fact]
    public void A_scene_file_is_edited_the_same_way()
    {
        const string scene = """
            {
              "objects": [
                { "name": "Posts", "children": [
                  { "name": "Slot", "components": [{ "type": "Turret", "ID": 10 }] },
                  { "name": "Slot", "components": [{ "type": "Turret", "ID": 10 }] }
                ] }
              ]
            }

            """;
        var path = Path.Combine(_dir, "Level.scene.json");
        File.WriteAllText(path, scene);
        SceneFileEdit.SetField(path, "Posts/Slot[1]", "Turret", "ID", JsonValue.Create(19998));
        // Both slots have the same text, so the second is found by the last match. The expected
        // text is spliced at that point, because Replace would change both.
        var at = scene.LastIndexOf("\"ID\": 10", StringComparison.Ordinal);
        Assert.Equal(scene[..at] + "\"ID\": 19998" + scene[(at + "\"ID\": 10".Length)..], File.ReadAllText(path));
        var ids = SceneFile.Load(path, Context).Build()[0].GetComponentsInChildren<Turret>().Select(t => t.ID);
        Assert.Equal(new[] { 10, 19998 }, ids);
    }

    /// <summary>
    /// The cases cover four layouts: a components array over several lines, one on a single line,
    /// an empty array, and an object with no components key. In the last two the new item is
    /// indented from the line it is on, which starts at six spaces, so the item stands at eight.
    /// </summary>
    [Theory]
    [InlineData("Boy1", "\"m_clampX\": [ -10,30 ]\n      },\n      { \"type\": \"Part\", \"_UniqueName\": \"u_new\" }\n    ],")]
    [InlineData("Boy1/Cap", "[{ \"type\": \"Part\", \"_UniqueName\": \"u_old_cap\" }, { \"type\": \"Part\", \"_UniqueName\": \"u_new\" }]")]
    [InlineData("Boy1/Cap[1]/Button", "{ \"name\": \"Button\", \"components\": [\n        { \"type\": \"Part\", \"_UniqueName\": \"u_new\" }\n      ] }, {")]
    [InlineData("Boy1/Cap[1]/Bare", "{ \"name\": \"Bare\", \"components\": [\n        { \"type\": \"Part\", \"_UniqueName\": \"u_new\" }\n      ] }]")]
    public void An_added_component_goes_after_the_last_one_in_its_layout(string objectPath, string expected)
    {
        // Gives the second Cap two children that the shared template lacks: Button with an empty
        // components array and Bare without one.
        var text = Template.Replace(
            "{ \"type\": \"Part\", \"_UniqueName\": \"u_old_2\" }]",
            "{ \"type\": \"Part\", \"_UniqueName\": \"u_old_2\" }], \"children\": [{ \"name\": \"Button\", \"components\": [] }, { \"name\": \"Bare\" }]");
        var path = Write(text);
        var edit = SceneFileEdit.Open(path);

        edit.AddComponent(objectPath, new JsonObject { ["type"] = "Part", ["_UniqueName"] = "u_new" });
        edit.Save();

        var written = File.ReadAllText(path);
        Assert.True(written.Contains(expected), written);
        // Only one place of the file changed: all before and after it is as it was ("[]" at most is replaced).
        var prefix = text.Zip(written).TakeWhile(p => p.First == p.Second).Count();
        var suffix = text.Reverse().Zip(written.Reverse()).TakeWhile(p => p.First == p.Second).Count();
        // The two counts may overlap, so the sum can exceed the length. For Boy1/Cap, the quote,
        // space and brace that end the old item also end the new one and are counted twice. A
        // change in a second place would leave the text between uncounted and the sum too small.
        Assert.True(prefix + suffix >= text.Length - 2, written);
        var root = TemplateFile.Load(path, Context).Root;
        Assert.Contains("u_new", root.GetComponentsInChildren<Part>(includeInactive: true).Select(p => p._UniqueName));
    }

    /// <summary>
    /// The first two cases fail on the object path and the last two on the component. Both are
    /// looked up before the field matters, so it is no problem that Turret has no _UniqueName.
    /// </summary>
    [Theory]
    [InlineData("Boy2", "Turret", "no object at 'Boy2'")]
    [InlineData("Boy1/Hat", "Part", "no object at 'Boy1/Hat'")]
    [InlineData("Boy1/Cap", "Part[1]", "has no Part[1] component")]
    [InlineData("Boy1", "Eye", "has no Eye component")]
    public void Editing_something_the_file_does_not_have_fails_and_writes_nothing(string objectPath, string component, string problem)
    {
        var path = Write(Template);
        var e = Assert.Throws<SceneDataException>(() => SceneFileEdit.SetField(path, objectPath, component, "_UniqueName", JsonValue.Create("x")));
        Assert.Contains(problem, e.Message);
        // The exception names the file as well as the problem, and the failed edit must leave the
        // text on disk unchanged.
        Assert.Equal(path, e.File);
        Assert.Equal(Template, File.ReadAllText(path));
    }
}
