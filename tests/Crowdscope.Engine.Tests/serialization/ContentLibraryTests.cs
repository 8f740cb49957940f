/*
 * Runs ContentLibrary over real template and scene files written to a temporary folder.
 * WriteContent lays down a small valid set, to which a test may add broken files before it
 * constructs the library, since the library looks through the folder at that point. The tests then
 * cover registration and labels, templates that refer to one another, scenes found by name, and
 * faults that show up at construction, on loading or in Validate.
 */
using static Crowdscope.Engine.Tests.SceneFixtures;

namespace Crowdscope.Engine.Tests;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// The test framework creates an instance of the class for each test, so each one works in its
    /// own folder and removes it in Dispose.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("crowdscope-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Component names in the JSON, such as Turret and Part, are looked up among the types of this
    /// test assembly.
    /// </summary>
    private static readonly ComponentTypeRegistry Types = new(typeof(ContentLibraryTests).Assembly);

    /// <summary>
    /// Creates missing folders first, as WriteAllText does not. The path below templates, without
    /// its ending, becomes the address: templates/props/bullet.template.json is loaded as
    /// props/bullet.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Boy1 refers to the bullet twice, once as an object and once as its Part component. The three
    /// templates carry one label, two labels and none, so each of those cases is covered.
    /// </summary>
    private void WriteContent()
    {
        Write("templates/characters/Boy1.template.json", """
            { "labels": ["Characters"], "object": { "name": "Boy1", "components": [{ "type": "Turret", "UniqueCharName": "c_1",
              "m_bulletTemplate": { "template": "props/bullet" }, "m_templatePart": { "template": "props/bullet", "component": "Part" } }] } }
            """);
        Write("templates/characters/Girl1.template.json", """
            { "labels": ["Characters", "Girls"], "object": { "name": "Girl1", "components": [{ "type": "Turret", "UniqueCharName": "c_2" }] } }
            """);
        Write("templates/props/bullet.template.json", """
            { "object": { "name": "Bullet", "components": [{ "type": "Part", "_UniqueName": "u_bullet" }] } }
            """);
        Write("scenes/Level.scene.json", """
            { "objects": [{ "name": "Sniper", "components": [{ "type": "Turret", "m_bulletTemplate": { "template": "props/bullet" } }] }] }
            """);
    }

    [Fact]
    public void Templates_are_registered_in_path_order_under_their_labels_and_built_once()
    {
        WriteContent();
        var library = new ContentLibrary(_root, Types);
        var registered = new List<(string Address, IReadOnlyList<string> Labels, Func<GameObject> Load)>();
        library.RegisterTemplates((address, labels, load) => registered.Add((address, labels, load)));

        Assert.Empty(library.Problems);
        // Ordered by address, so characters come before props whatever order the file system lists
        // them in.
        Assert.Equal(new[] { "characters/Boy1", "characters/Girl1", "props/bullet" }, registered.Select(r => r.Address));
        Assert.Equal(new[] { "Characters", "Girls" }, registered[1].Labels);
        Assert.Empty(registered[2].Labels);

        var boy = registered[0].Load();
        // A second call gives the same instance, which is what lets other templates refer to it by
        // identity.
        Assert.Same(boy, registered[0].Load());
        Assert.Null(boy.Scene);
        var bullet = library.LoadTemplate("props/bullet");
        // The reference leads to the library's own bullet template and not to a copy of it,
        // although the bullet was asked for separately.
        Assert.Same(bullet, boy.GetComponent<Turret>()!.m_bulletTemplate);
        Assert.Same(bullet.GetComponent<Part>(), boy.GetComponent<Turret>()!.m_templatePart);
    }

    [Fact]
    public void A_scene_found_by_name_refers_to_templates_and_writes_them_back_by_address()
    {
        WriteContent();
        var library = new ContentLibrary(_root, Types);
        Assert.Equal(new[] { "Level" }, library.SceneNames);
        var loop = TestLoop.Create();
        loop.LoadScene(library.LoadScene("Level"));
        loop.Step();
        var turret = loop.ActiveScene.FindComponent<Turret>()!;
        Assert.Same(library.LoadTemplate("props/bullet"), turret.m_bulletTemplate);

        // The library's context lets the writer turn the template object back into its address
        // instead of writing out its contents.
        var text = SceneWriter.SceneText(loop.ActiveScene.RootObjects, library.Context);
        Assert.Contains("\"m_bulletTemplate\": { \"template\": \"props/bullet\" }", text);
        Assert.Throws<SceneDataException>(() => library.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_broken_template_is_reported_and_the_rest_of_the_content_still_works()
    {
        WriteContent();
        // Cut off in the middle, so it cannot be parsed at all. The next three files are valid
        // JSON whose faults appear when their objects are built: an unknown component, and two
        // templates that refer to each other.
        Write("templates/characters/Bad.template.json", "{ \"labels\": [\"Characters\"], \"object\": { \"name\": \"Bad\" ");
        Write("templates/characters/Wrong.template.json", """{ "labels": ["Characters"], "object": { "name": "W", "components": [{ "type": "Nope" }] } }""");
        Write("templates/loop/a.template.json", """{ "object": { "name": "A", "components": [{ "type": "Turret", "m_bulletTemplate": { "template": "loop/b" } }] } }""");
        Write("templates/loop/b.template.json", """{ "object": { "name": "B", "components": [{ "type": "Turret", "m_bulletTemplate": { "template": "loop/a" } }] } }""");
        var log = new GameLog();
        var library = new ContentLibrary(_root, Types, log);

        // Construction reports just the unparsable file, logs one warning for it and leaves it out
        // of Templates.
        var problem = Assert.Single(library.Problems);
        Assert.EndsWith("Bad.template.json", problem.File);
        Assert.Single(log.Lines(LogLevel.Warning));
        Assert.DoesNotContain(library.Templates, t => t.Address == "characters/Bad");
        Assert.Equal("c_2", library.LoadTemplate("characters/Girl1").GetComponent<Turret>()!.UniqueCharName);

        var wrong = Assert.Throws<SceneDataException>(() => library.LoadTemplate("characters/Wrong"));
        Assert.Contains("unknown component 'Nope'", wrong.Message);
        var circle = Assert.Throws<SceneDataException>(() => library.LoadTemplate("loop/a"));
        // The message spells out the whole circle, starting and ending with the template that was
        // asked for.
        Assert.Contains("loop/a -> loop/b -> loop/a", circle.Message);

        // Validate also finds what construction let through, and its count of four equals the
        // number of broken files added above.
        var faults = library.Validate();
        Assert.Equal(4, faults.Count);
    }
}
