using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// A level scene read from its data file (format: docs/scene-format.md):
/// { "name", "assets": {id: {...}}, "objects": [ {name, active, layer, transform, components, children} ] }.
/// Loading checks the whole file (types, fields, values, references) by building it once; each
/// <see cref="Populate"/> builds fresh objects outside the scene and adds them only when all is
/// built, so their components' Awake sees every field already set.
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private readonly JsonObject _document;

    // The objects the load's check built; the first Populate takes them instead of building again.
    private IReadOnlyList<GameObject>? _checked;

    private SceneFile(string path, JsonObject document, SceneDataContext context)
    {
        Path = path;
        _document = document;
        Context = context;
        DocumentHeader.Check(document, path, "name", "objects");
        Name = DocumentHeader.OptionalString(document, "name", path) ?? DataFileNames.Stem(path);
        if (document["objects"] is not JsonArray)
            throw new DataLocation(path, null, "objects").Fail("a scene file needs an \"objects\" array");
        _checked = Build();
    }

    public string Path { get; }

    public string Name { get; }

    public SceneDataContext Context { get; }

    /// <summary>Reads and checks a scene file; types come from the loaded assemblies.</summary>
    public static SceneFile Load(string path) => Load(path, null);

    public static SceneFile Load(string path, SceneDataContext? context) =>
        new(path, JsonText.ParseObject(JsonText.ReadFile(path), path), context ?? DefaultContext.Get());

    /// <summary>Reads scene data from text; <paramref name="file"/> names it in errors.</summary>
    public static SceneFile Parse(string json, string file, SceneDataContext? context = null) =>
        new(file, JsonText.ParseObject(json, file), context ?? DefaultContext.Get());

    /// <summary>A fresh copy of the file's root objects, in no scene.</summary>
    public IReadOnlyList<GameObject> Build()
    {
        var builder = new SceneBuilder(Path, _document, Context);
        var objects = (JsonArray)_document["objects"]!;
        for (var i = 0; i < objects.Count; i++)
            builder.AddRoot(objects[i], new DataLocation(Path, null, $"objects[{i}]"));
        return builder.Finish();
    }

    public void Populate(Scene scene)
    {
        var roots = _checked ?? Build();
        _checked = null;
        foreach (var root in roots)
            scene.Add(root);
    }
}
