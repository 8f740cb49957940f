/*
 * Each test writes the Yard scene to a temporary folder, runs the command on its Baker object, and
 * reads back both the mesh file and the scene. Baker names Yard as the source and Yard/Combined as
 * the target, so the target lies inside the source it is baked from. The vertex total worked out
 * from the two visible shapes is the shared measure of a correct bake, in the file and in a loaded
 * game session. Most of the remaining checks compare text, to show which parts of the folder a run
 * may touch.
 */
using Crowdscope.Engine;
using Crowdscope.Engine.Tests;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>`author combine` on a small scene file: the mesh file beside it, the scene pointed at it, and nothing touched when it fails.</summary>
public sealed class CombineCommandTests
{
    // Hand-written layout (a comment, compact objects): the command must keep it.
    private const string Scene = """
        {
          "name": "Yard",
          "assets": { "red": { "type": "Material", "Color": "#E02020" } },
          "objects": [
            { "name": "Camera", "transform": { "position": [0, 2, -8] },
              "components": [{ "type": "Camera", "IsMain": true }] },
            // Bakes the yard's props into Yard/Combined.
            { "name": "Baker",
              "components": [
                { "type": "CombineMeshes", "sourceObject": { "ref": "Yard" }, "targetMeshFilter": { "ref": "Yard/Combined", "component": "MeshFilter" } }
              ] },
            { "name": "Empty", "children": [{ "name": "Nothing" }] },
            { "name": "Yard", "children": [
              { "name": "Box", "transform": { "position": [-2, 1, 0] },
                "components": [
                  { "type": "MeshFilter", "_source": { "Primitive": "Box", "Size": [2, 2, 2] } },
                  { "type": "MeshRenderer", "_sharedMaterials": [{ "asset": "red" }] }
                ] },
              { "name": "Ball", "transform": { "position": [2, 1, 0] },
                "components": [
                  { "type": "MeshFilter", "_source": { "Primitive": "Sphere", "Radius": 1, "Segments": 12 } },
                  { "type": "MeshRenderer", "_sharedMaterials": [{ "Name": "blue", "Color": "#2040E0" }] }
                ] },
              { "name": "Hidden", "active": false,
                "components": [
                  { "type": "MeshFilter", "_source": { "Primitive": "Box" } },
                  { "type": "MeshRenderer" }
                ] },
              { "name": "Combined", "components": [{ "type": "MeshFilter" }] }
            ] }
          ]
        }

        """;

    /// <summary>
    /// Built with the same primitives and sizes as Box and Ball in the scene, so a change to either
    /// shape there must be made here too. The inactive Hidden box is left out, because the bake
    /// must skip it.
    /// </summary>
    private static readonly int Expected =
        MeshPrimitives.Build(MeshSource.Box(new(2, 2, 2))).VertexCount + MeshPrimitives.Build(MeshSource.Sphere(1, 12)).VertexCount;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Combine_bakes_the_sources_beside_the_scene_and_a_second_run_changes_nothing(bool perSource)
    {
        using var dir = new TempDirectory();
        var scene = dir.File("Yard.scene.json");
        File.WriteAllText(scene, Scene);
        string[] args = perSource ? ["--per-source-materials"] : [];
        var output = new StringWriter();

        Assert.Equal(ExitCodes.Ok, Run([scene, "--object", "Baker", .. args], output, new StringWriter()));

        var meshPath = dir.File("Yard.Yard.Combined.mesh.json");
        var mesh = MeshFile.Read(meshPath);
        Assert.Equal(Expected, mesh.VertexCount);
        // With separate materials each of the two sources keeps its own submesh; without them both
        // are joined into one.
        Assert.Equal(perSource ? 2 : 1, mesh.SubMeshCount);
        Assert.Contains("Yard/Combined: 2 sources baked into Yard.Yard.Combined.mesh.json", output.ToString());
        var text = File.ReadAllText(scene);
        // Only the entry of Combined may change. The text before it, and the text from the end of
        // Yard's child list onwards, must match the original character for character, including
        // the comment and the compact layout.
        var at = Scene.IndexOf("{ \"name\": \"Combined\"", StringComparison.Ordinal);
        Assert.Equal(Scene[..at], text[..at]);
        Assert.EndsWith(Scene[Scene.IndexOf("\n    ] }\n", at, StringComparison.Ordinal)..], text);

        var combined = ObjectPaths.Find(SceneFile.Load(scene).Build(), "Yard/Combined")!;
        Assert.Equal("Yard.Yard.Combined.mesh.json", combined.GetComponent<MeshFilter>()!.Source!.File);
        var colours = combined.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m.Color.ToColor32().ToHex());
        // Without separate materials the single submesh takes the first source's red, and Ball's
        // blue is dropped.
        Assert.Equal(perSource ? ["#E02020", "#2040E0"] : ["#E02020"], colours);

        // The target now holds a mesh and sits under Yard. If the second run took it as a source,
        // the vertex count would grow to twice the expected number.
        Assert.Equal(ExitCodes.Ok, Run([scene, "--object", "Baker", .. args], new StringWriter(), new StringWriter()));
        Assert.Equal(Expected, MeshFile.Read(meshPath).VertexCount);
        Assert.Equal(text, File.ReadAllText(scene));
    }

    [Fact]
    public void The_game_draws_the_baked_mesh_of_a_scene_played_with_scene()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("Yard.scene.json");
        File.WriteAllText(scene, Scene);
        Assert.Equal(ExitCodes.Ok, Run([scene, "--object", "Baker"], new StringWriter(), new StringWriter()));
        var log = new GameLog();
        var session = new GameSession(new RunOptions { Headless = true, Scene = scene }, 7, dir.File("data"), log);

        // The scene is read before the first scene is loaded, and a failed read puts its reason in
        // the test's message.
        Assert.True(session.TryReadScene(out var error), error);
        session.LoadFirstScene();

        var filter = session.Loop.ActiveScene.Find("Yard/Combined")!.GetComponent<MeshFilter>()!;
        Assert.Equal(Expected, filter.Mesh!.VertexCount);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("could not be made"));
    }

    /// <summary>
    /// Each row gives the object to combine, the way to spoil the scene and the reason expected.
    /// The spoil text also serves as the key that the test's switch looks up, so the two must be
    /// kept the same.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "Nowhere", "", "no such object" },
        { "Yard/Box", "", "has no CombineMeshes" },
        { "Baker", "\"sourceObject\": { \"ref\": \"Empty\" }", "holds no mesh" },
        { "Baker", "\"_sharedMaterials\": [{ \"asset\": \"red\" }] }", "has no renderer" },
        { "Baker", "\"name\": \"Yard\",", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_combine_that_cannot_run_says_why_exits_1_and_leaves_every_file_as_it_was(string objectPath, string spoil, string reason)
    {
        using var dir = new TempDirectory();
        var scene = dir.File("Yard.scene.json");
        // An empty key keeps the scene whole, so the fault lies in the object path alone. The
        // second case points the baker at an object without meshes, and the third swaps Box's
        // renderer for a collider while its mesh stays. The last row's key only selects the
        // default arm, which doubles a comma to break the JSON.
        var text = spoil switch
        {
            "" => Scene,
            "\"sourceObject\": { \"ref\": \"Empty\" }" => Scene.Replace("\"sourceObject\": { \"ref\": \"Yard\" }", spoil),
            "\"_sharedMaterials\": [{ \"asset\": \"red\" }] }" => Scene.Replace("{ \"type\": \"MeshRenderer\", \"_sharedMaterials\": [{ \"asset\": \"red\" }] }", "{ \"type\": \"BoxCollider\" }"),
            _ => Scene.Replace("\"name\": \"Yard\", \"children\"", "\"name\": \"Yard\",, \"children\""),
        };
        File.WriteAllText(scene, text);
        var error = new StringWriter();

        var code = Run([scene, "--object", objectPath, "--per-source-materials"], new StringWriter(), error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(reason, error.ToString());
        Assert.Contains(scene, error.ToString());
        Assert.Equal(text, File.ReadAllText(scene));
        // The scene must be the only file in the folder, so a failed run may leave neither a mesh
        // file nor a temporary one.
        Assert.Equal([scene], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_mesh_file_that_links_to_a_device_is_written_into_and_the_device_and_link_stay()
    {
        // Device files are made only on Linux; elsewhere the test passes without checking
        // anything.
        if (!SpecialFiles.OnLinux)
            return;
        using var dir = new TempDirectory();
        var scene = dir.File("Yard.scene.json");
        File.WriteAllText(scene, Scene);
        var device = dir.File("null");
        SpecialFiles.MakeNullDevice(device);
        var meshPath = dir.File("Yard.Yard.Combined.mesh.json");
        File.CreateSymbolicLink(meshPath, device);

        Assert.Equal(ExitCodes.Ok, Run([scene, "--object", "Baker"], new StringWriter(), new StringWriter()));

        // Writing a new file and moving it over the path would replace the link with a plain file,
        // and LinkTarget would then be null.
        Assert.Equal(device, new FileInfo(meshPath).LinkTarget);
        Assert.Equal("character special file", SpecialFiles.KindOf(device));
        Assert.Equal("character special file", SpecialFiles.KindOf("/dev/null"));
        // The three entries are the scene, the device and the link, so nothing else was left
        // behind.
        Assert.Equal(3, Directory.GetFileSystemEntries(dir.Path).Length);
    }

    /// <summary>
    /// Adds the command's own words in front, so tests pass only the scene and options. The
    /// launcher throws, because combining must never start the game.
    /// </summary>
    private static int Run(string[] args, StringWriter output, StringWriter error) =>
        CrowdscopeCommand.Run(["author", "combine", .. args], _ => throw new InvalidOperationException("the game must not start"), output, error);
}
