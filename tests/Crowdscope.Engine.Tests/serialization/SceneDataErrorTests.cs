/*
 * Feeds faulty scenes to SceneFile and checks that each failure is a SceneDataException that says
 * where the fault lies. Most tests write a text to a temporary folder, load it with the shared
 * Context and compare the exception's File, ObjectPath, Field, Problem and Message. Rig wraps a
 * fragment of turret fields in an otherwise valid scene, so the fragment or the assets passed with
 * it are the one thing wrong. Further tests cover overlong names, bytes that are not UTF-8, broken
 * JSON, a missing file, and a running scene that must survive a failed parse.
 */
namespace Crowdscope.Engine.Tests;

public sealed class SceneDataErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crowdscope-errors-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Made from the component types alone, with no templates given, so a template address in a
    /// case finds nothing.
    /// </summary>
    private static readonly SceneDataContext Context = new(new ComponentTypeRegistry(typeof(SceneDataErrorTests).Assembly));

    /// <summary>A rig whose turret gets the field under test; the camera child carries an Eye.</summary>
    private static string Rig(string turretFields, string assets = "{}") => $$"""
        {
          "assets": {{assets}},
          "objects": [
            {
              "name": "Rig",
              "components": [{ "type": "Turret", {{turretFields}} }],
              "children": [{ "name": "Cam", "components": [{ "type": "Eye" }] }]
            }
          ]
        }
        """;

    /// <summary>
    /// Each row holds a label, the scene text, the expected object path, the expected field and a
    /// part of the problem text. A null path or field means the exception must carry null there.
    /// Object paths start at a root object, so the camera is 'Rig/Cam' and plain 'Cam' is not
    /// found. Fields start with the component type and add a zero-based index or a quoted key: the
    /// 2.5 in [1, 2.5] is reported at Turret.m_clampX[1]. A fault in an asset is placed at
    /// assets/skin with the bare field name.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Cases => new()
    {
        { "unknown component", """{ "objects": [{ "name": "Rig", "children": [{ "name": "Cam", "components": [{ "type": "Camra" }] }] }] }""", "Rig/Cam", "components[0]", "unknown component 'Camra'" },
        { "unknown field", Rig("\"m_clampXX\": [1, 2]"), "Rig", "Turret.m_clampXX", "unknown field 'm_clampXX'" },
        { "string for an array", Rig("\"m_clampX\": \"wide\""), "Rig", "Turret.m_clampX", "expected an array of int" },
        { "fraction in an int array", Rig("\"m_clampX\": [1, 2.5]"), "Rig", "Turret.m_clampX[1]", "whole number" },
        { "number for a string", Rig("\"UniqueCharName\": 12"), "Rig", "Turret.UniqueCharName", "expected a string" },
        { "int out of range", Rig("\"ID\": 3000000000"), "Rig", "Turret.ID", "out of range" },
        { "unknown enum name", Rig("\"_ScopeType\": \"Xray\""), "Rig", "Turret._ScopeType", "'Xray' is not a Vision" },
        { "undefined enum number", Rig("\"m_levelScopes\": [2, 4]"), "Rig", "Turret.m_levelScopes[1]", "not a value of Vision" },
        { "bad colour", Rig("\"_IconColor\": \"#12\""), "Rig", "Turret._IconColor", "not a colour" },
        { "short vector", Rig("\"m_offset\": [1, 2]"), "Rig", "Turret.m_offset", "array of 3 numbers" },
        { "null for a struct", Rig("\"m_speed\": null"), "Rig", "Turret.m_speed", "got null" },
        { "field not stored", Rig("\"m_runtimeOnly\": 3"), "Rig", "Turret.m_runtimeOnly", "not stored data" },
        { "event", Rig("\"OnFire\": null"), "Rig", "Turret.OnFire", "not stored data" },
        { "broken object path", Rig("\"m_pivot\": { \"ref\": \"Rig/Barrel\" }"), "Rig", "Turret.m_pivot", "no object at 'Rig/Barrel'" },
        { "broken reference in a list", Rig("\"m_targets\": [{ \"ref\": \"Rig/Cam\" }, { \"ref\": \"Cam\" }]"), "Rig", "Turret.m_targets[1]", "no object at 'Cam'" },
        { "missing component", Rig("\"m_cam\": { \"ref\": \"Rig\" }"), "Rig", "Turret.m_cam", "'Rig' has no Eye component" },
        { "component of the wrong type", Rig("\"m_cam\": { \"ref\": \"Rig\", \"component\": \"Turret\" }"), "Rig", "Turret.m_cam", "the reference gives a Turret" },
        { "plain value for a reference", Rig("\"m_cam\": \"Rig/Cam\""), "Rig", "Turret.m_cam", "expected a reference" },
        { "unknown asset", Rig("\"m_paint\": { \"asset\": \"skin\" }"), "Rig", "Turret.m_paint", "no asset 'skin'" },
        { "asset of the wrong type", Rig("\"m_shape\": { \"asset\": \"skin\" }", """{ "skin": { "type": "Paint" } }"""), "Rig", "Turret.m_shape", "the asset 'skin' is a Paint" },
        { "unknown field of an asset", Rig("\"ID\": 1", """{ "skin": { "type": "Paint", "Colour": "#FFFFFF" } }"""), "assets/skin", "Colour", "unknown field 'Colour' of Paint" },
        { "unknown template", Rig("\"m_bulletTemplate\": { \"template\": \"bullets/fast\" }"), "Rig", "Turret.m_bulletTemplate", "no template with the address 'bullets/fast'" },
        { "abstract value without a type", Rig("\"m_shape\": { \"Size\": 2 }"), "Rig", "Turret.m_shape", "needs a \"type\"" },
        { "type that does not fit", Rig("\"m_shape\": { \"type\": \"Paint\" }"), "Rig", "Turret.m_shape", "unknown type 'Paint' for a Shape" },
        { "bad field of a nested value", Rig("\"m_shape\": { \"type\": \"BoxShape\", \"Extents\": [1, 2] }"), "Rig", "Turret.m_shape.Extents", "array of 3 numbers" },
        { "record missing a parameter", Rig("\"m_slot\": { \"Name\": \"left\" }"), "Rig", "Turret.m_slot", "cannot be made from these values" },
        { "bad map key", Rig("\"m_names\": { \"one\": \"1\" }"), "Rig", "Turret.m_names[\"one\"]", "the key 'one' is not a int" },
        { "layer out of range", """{ "objects": [{ "name": "Rig", "layer": 40 }] }""", "Rig", "layer", "a layer is 0 to 31" },
        { "misspelt object key", """{ "objects": [{ "name": "Rig", "childs": [] }] }""", "Rig", null, "unexpected key 'childs'" },
        { "object without a name", """{ "objects": [{ "name": "Rig", "children": [{ "layer": 1 }] }] }""", "Rig", "children[0]", "needs a \"name\"" },
        { "no objects", """{ "name": "Empty" }""", null, "objects", "needs an \"objects\" array" },
        { "huge number", Rig("\"ID\": " + new string('9', 100_001)), "Rig", "Turret.ID", "99999... (100,001 characters) is out of range" },
        { "huge enum name", Rig("\"_ScopeType\": \"" + new string('X', 100_001) + "\""), "Rig", "Turret._ScopeType", "(100,001 characters)' is not a Vision" },
    };

    /// <summary>
    /// The label in why serves the failure messages alone. The structured properties are compared
    /// exactly, while the problem needs to contain just the given part, so its wording can grow
    /// without breaking the cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_scene_fails_to_load_naming_file_object_and_field(string why, string json, string? objectPath, string? field, string problem)
    {
        var path = Path.Combine(_dir, "Faulty.scene.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<SceneDataException>(() => SceneFile.Load(path, Context));
        Assert.True(e.Problem.Contains(problem, StringComparison.Ordinal), $"{why}: {e.Message}");
        Assert.Equal(path, e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.StartsWith(path, e.Message);
        // What the properties hold must also reach the reader of the message, in quotes; a null
        // part has nothing to show and is skipped.
        if (objectPath is not null)
            Assert.Contains($"'{objectPath}'", e.Message);
        if (field is not null)
            Assert.Contains($"'{field}'", e.Message);
        // Keeps text from the scene from flooding the message. The two huge cases hold values of
        // 100,001 characters, which would break this limit if quoted whole.
        Assert.True(e.Message.Length < path.Length + 300, $"{why}: a message of {e.Message.Length} characters");
    }

    /// <summary>
    /// These are format strings: {0} takes the long name, and doubled braces come out as single
    /// ones in the JSON.
    /// </summary>
    [Theory]
    [InlineData("\"{0}\": 1", "unknown field")]
    [InlineData("\"m_pivot\": {{ \"ref\": \"{0}\" }}", "no object at")]
    [InlineData("\"m_paint\": {{ \"asset\": \"{0}\" }}", "no asset")]
    public void A_name_from_the_file_is_quoted_cut_short_and_kept_whole_in_the_fault(string field, string problem)
    {
        var path = Path.Combine(_dir, "Long.scene.json");
        // 2 characters for the prefix and 100,000 for the rest give the 100,002 expected in the
        // message.
        var name = "m_" + new string('x', 100_000);
        File.WriteAllText(path, Rig(string.Format(System.Globalization.CultureInfo.InvariantCulture, field, name)));

        var e = Assert.Throws<SceneDataException>(() => SceneFile.Load(path, Context));

        Assert.Contains(problem, e.Problem);
        Assert.Contains("(100,002 characters)", e.Message);
        // Looser than the limit for the faulty scenes above, but still far below the length of the
        // name, so quoting it whole even once fails.
        Assert.True(e.Message.Length < path.Length + 600, $"a message of {e.Message.Length} characters");
    }

    [Theory]
    [InlineData("{\n  \"name\": \"Pla\xFFza\",\n  \"objects\": []\n}", 2, 15, 0xFF)]
    [InlineData("{ \"objects\": [\n  { \"name\": \"Rig\", \"components\": [{ \"type\": \"Turret\", \"UniqueCharName\": \"c_1\xC3\" }] }\n] }", 2, 77, 0xC3)]
    public void Text_that_is_not_utf8_is_a_scene_data_error_naming_the_file_and_the_place(string latin1, int line, int column, int badByte)
    {
        var path = Path.Combine(_dir, "Latin.scene.json");
        // Every char below 0x100 becomes one byte, so a lone 0xFF or 0xC3 lands in the file as it stands.
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(latin1));

        var e = Assert.Throws<SceneDataException>(() => SceneFile.Load(path, Context));

        Assert.Equal(path, e.File);
        Assert.Contains("not UTF-8", e.Problem);
        Assert.True(e.Problem.Contains($"0x{badByte:X2} at line {line}, column {column}", StringComparison.Ordinal), e.Problem);
    }

    [Theory]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"Rig\" }\n    { \"name\": \"Crowd\" }\n  ]\n}", 4)]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"Rig\", }\n  ],\n  \"name\": \"x\"\n", 6)]
    [InlineData("{\n  \"objects\": [\n    {\n      \"name\": \"Rig\",\n      \"name\": \"Gun\"\n    }\n  ]\n}", 5)]
    [InlineData("[1, 2]", 0)]
    public void Bad_json_names_the_file_and_the_line(string json, int line)
    {
        var path = Path.Combine(_dir, "Broken.scene.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<SceneDataException>(() => SceneFile.Load(path, Context));
        Assert.Equal(path, e.File);
        Assert.StartsWith(path, e.Message);
        if (line > 0)
            Assert.Contains($"line {line}", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_scene_data_error()
    {
        // Nothing is written at this path, so reading it fails, and that must surface as the same
        // exception type as a fault in the contents.
        var path = Path.Combine(_dir, "Missing.scene.json");
        var e = Assert.Throws<SceneDataException>(() => SceneFile.Load(path, Context));
        Assert.Equal(path, e.File);
        Assert.Contains("cannot read", e.Message);
    }

    [Fact]
    public void A_faulty_scene_leaves_the_running_scene_alone()
    {
        var loop = TestLoop.Create(s => s.CreateObject("Existing"));
        var faulty = Rig("\"m_pivot\": { \"ref\": \"Rig/Barrel\" }");
        // Parse takes the text directly, so the file name here is just a label and nothing is
        // written to disk.
        Assert.Throws<SceneDataException>(() => SceneFile.Parse(faulty, "Faulty.scene.json", Context));
        // Stepping afterwards gives anything the failed parse might have left behind a chance to
        // appear; the Rig must not turn up among the root objects.
        loop.Step();
        Assert.Equal(new[] { "Existing" }, loop.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
