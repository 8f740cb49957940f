using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>One data file the generator writes: its path under the content folder, and its objects (or, for a baked mesh, the mesh).</summary>
public sealed record ContentFile(string RelativePath, IReadOnlyList<GameObject> Roots, IReadOnlyList<string>? Labels, string? SceneName)
{
    public bool IsScene => SceneName is not null;

    public bool IsTemplate => Labels is not null;

    /// <summary>The mesh of a mesh file that a scene's bake points at.</summary>
    public Mesh? Mesh { get; init; }
}

/// <summary>
/// Generates the game's content (the level scene, the preview scene, and the character,
/// accessory, disguise and effect templates) and writes it with the scene writer. The same seed
/// gives the same files, byte for byte; the game only ever reads the files.
/// </summary>
public sealed class ContentBuilder(int seed = ContentBuilder.DefaultSeed)
{
    public const int DefaultSeed = 20240611;
    public const string LevelScene = "Plaza";
    public const string PreviewScene = "preview";
    public const string SuspectsScene = "Suspects";
    public const string GroundHitAddress = "fx/GroundHit";

    /// <summary>
    /// True (the default) to bake the level scene's static scenery into one mesh per layer and
    /// material; false gives the scene as built, every prop drawn on its own (to compare the two).
    /// </summary>
    public bool BakeScenery { get; init; } = true;

    /// <summary>The types data files of the game are read and written with.</summary>
    public static SceneDataContext DataContext() => new(new ComponentTypeRegistry(typeof(Item).Assembly));

    /// <summary>Every file, in a fixed order (the order in which identities are drawn).</summary>
    public IReadOnlyList<ContentFile> Build()
    {
        var random = new RandomService(seed);
        var names = new ContentNames(random);
        var files = new List<ContentFile>();
        var characters = new List<GameObject>();
        foreach (var look in CharacterLooks.All)
        {
            var root = new CharacterTemplateBuilder(look).Build(names);
            characters.Add(root);
            files.Add(Template($"characters/{look.Name}", root, [ContentLabels.Characters]));
        }

        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var design in ItemDesigns.All)
        {
            var info = ItemKindInfo.Of(design.Kind);
            var root = ItemTemplateBuilder.Build(design, names);
            templates.Add(design.Name, root);
            files.Add(Template($"{info.Folder}/{design.Name}", root, info.Labels));
        }

        foreach (var (name, skin, robe, cyclops) in AlienTemplateBuilder.Designs)
        {
            var root = AlienTemplateBuilder.Build(name, skin, robe, cyclops, names);
            templates.Add(name, root);
            files.Add(Template($"aliens/{name}", root, [ContentLabels.Aliens]));
        }

        var groundHit = FxTemplateBuilder.GroundHit();
        files.Add(Template(GroundHitAddress, groundHit, []));
        files.Add(Template("fx/Bullet", FxTemplateBuilder.Bullet(), []));
        var entry = LevelInterfaceBuilder.TargetEntry();
        files.Add(Template(LevelInterfaceBuilder.EntryAddress, entry, []));
        AddLevelScene(files, new PlazaBuilder(random, names, groundHit) { InterfaceEntry = entry }.Build());
        files.Add(Scene(PreviewScene, new PreviewBuilder(names).Build(characters, templates)));
        files.Add(Scene(SuspectsScene, new SuspectsBuilder(seed, names, groundHit).Build()));
        return files;
    }

    /// <summary>The plaza, its scenery baked (unless told not to) into the mesh files beside it.</summary>
    private void AddLevelScene(List<ContentFile> files, IReadOnlyList<GameObject> roots)
    {
        var scene = Scene(LevelScene, roots);
        if (!BakeScenery)
        {
            files.Add(scene);
            return;
        }

        var town = roots.Single(r => r.Name == PlazaBuilder.SceneryName);
        var (baked, meshes) = SceneryBake.Bake(roots, town, scene.RelativePath);
        files.Add(scene with { Roots = baked });
        files.AddRange(meshes.Select(m => new ContentFile($"scenes/{m.FileName}", [], null, null) { Mesh = m.Mesh }));
    }

    /// <summary>
    /// Writes every file under the content folder and removes generated files that are no longer
    /// made (templates that were renamed or dropped). Returns the paths written, relative.
    /// </summary>
    public IReadOnlyList<string> Write(string contentRoot, Action<string>? report = null)
    {
        var files = Build();
        var context = DataContext(files);
        var written = new List<string>();
        foreach (var file in files)
        {
            var path = Path.Combine(contentRoot, file.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (file.Mesh is { } mesh)
                MeshBake.Write(path, mesh);
            else if (file.IsScene)
                SceneWriter.SaveScene(path, file.Roots, context, file.SceneName);
            else
                SceneWriter.SaveTemplate(path, file.Roots[0], file.Labels!, context);
            written.Add(file.RelativePath);
        }

        RemoveStale(contentRoot, written, report);
        return written;
    }

    /// <summary>The data context for writing these files: scenes refer to the templates among them by address.</summary>
    private static SceneDataContext DataContext(IReadOnlyList<ContentFile> files)
    {
        var addresses = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
        foreach (var file in files.Where(f => f.IsTemplate))
            addresses[file.Roots[0]] = file.RelativePath["templates/".Length..^DataFileNames.TemplateSuffix.Length];
        return new SceneDataContext(new ComponentTypeRegistry(typeof(Item).Assembly), null, o => addresses.GetValueOrDefault(o));
    }

    /// <summary>Generated files that are no longer made: templates, and the level scene's scenery bakes.</summary>
    private static void RemoveStale(string contentRoot, List<string> written, Action<string>? report)
    {
        var keep = written.Select(w => Path.GetFullPath(Path.Combine(contentRoot, w))).ToHashSet(StringComparer.Ordinal);
        RemoveStale(contentRoot, Path.Combine(contentRoot, "templates"), "*" + DataFileNames.TemplateSuffix, SearchOption.AllDirectories, keep, report);
        var bakes = $"{LevelScene}.{SceneryBake.RootName}.*{MeshFile.Extension}";
        RemoveStale(contentRoot, Path.Combine(contentRoot, "scenes"), bakes, SearchOption.TopDirectoryOnly, keep, report);
    }

    private static void RemoveStale(string contentRoot, string folder, string pattern, SearchOption search, HashSet<string> keep, Action<string>? report)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, pattern, search).Order(StringComparer.Ordinal))
        {
            if (keep.Contains(Path.GetFullPath(file)))
                continue;
            File.Delete(file);
            report?.Invoke("removed " + Path.GetRelativePath(contentRoot, file).Replace('\\', '/'));
        }
    }

    private static ContentFile Template(string address, GameObject root, IReadOnlyList<string> labels) =>
        new($"templates/{address}{DataFileNames.TemplateSuffix}", [root], labels, null);

    private static ContentFile Scene(string name, IReadOnlyList<GameObject> roots) =>
        new($"scenes/{name}{DataFileNames.SceneSuffix}", roots, null, name);
}
