namespace Crowdscope.Engine;

/// <summary>
/// The game's content folder: scenes/*.scene.json and templates/**/*.template.json. Scanning reads
/// each template's address (its "address", else its path under templates/ without the suffix,
/// "characters/Boy1") and labels; a template is built on first use and then kept, as loaded
/// templates stay loaded. Files that cannot be read are listed in <see cref="Problems"/> (and
/// logged), and the rest of the content goes on working.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, TemplateEntry> _byAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> _addresses = new();
    private readonly List<string> _loading = new();
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly List<TemplateEntry> _templates = new();
    private readonly List<SceneDataException> _problems = new();
    private readonly GameLog? _log;

    public ContentLibrary(string root, ComponentTypeRegistry types, GameLog? log = null)
    {
        Root = Path.GetFullPath(root);
        _log = log;
        Context = new SceneDataContext(types, FindTemplate, AddressOf);
        ScanTemplates();
        ScanScenes();
    }

    public string Root { get; }

    /// <summary>Reads and writes files against this library's types and templates.</summary>
    public SceneDataContext Context { get; }

    /// <summary>Every readable template, in path order (the catalog's order).</summary>
    public IReadOnlyList<TemplateEntry> Templates => _templates;

    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    public IReadOnlyList<SceneDataException> Problems => _problems;

    /// <summary>Hands every template to a catalog: address, labels and a loader that builds it once.</summary>
    public void RegisterTemplates(Action<string, IReadOnlyList<string>, Func<GameObject>> register)
    {
        foreach (var entry in _templates)
            register(entry.Address, entry.Labels, () => LoadTemplate(entry.Address));
    }

    /// <summary>The template of that address, built on first use.</summary>
    public GameObject LoadTemplate(string address) =>
        FindTemplate(address) ?? throw new SceneDataException(Path.Combine(Root, "templates"), null, null, $"no template with the address '{Excerpt.Of(address)}'");

    public string? ScenePath(string name) => _scenes.GetValueOrDefault(name);

    /// <summary>The scene file scenes/NAME.scene.json, read and checked.</summary>
    public SceneFile LoadScene(string name)
    {
        var path = ScenePath(name) ?? throw new SceneDataException(Path.Combine(Root, "scenes", name + DataFileNames.SceneSuffix), null, null, $"no scene named '{Excerpt.Of(name)}'");
        return SceneFile.Load(path, Context);
    }

    /// <summary>Reads every template and scene; the faults found (empty when all content is sound).</summary>
    public IReadOnlyList<SceneDataException> Validate()
    {
        var faults = new List<SceneDataException>(_problems);
        foreach (var entry in _templates)
            Collect(faults, () => LoadTemplate(entry.Address));
        foreach (var name in _scenes.Keys)
            Collect(faults, () => LoadScene(name));
        return faults;
    }

    private GameObject? FindTemplate(string address)
    {
        if (_loaded.TryGetValue(address, out var loaded))
            return loaded;
        if (!_byAddress.TryGetValue(address, out var entry))
            return null;
        if (_loading.Contains(address))
        {
            var circle = string.Join(" -> ", _loading.SkipWhile(a => a != address).Append(address));
            throw new SceneDataException(entry.Path, null, null, $"templates refer to each other in a circle ({circle})");
        }

        _loading.Add(address);
        try
        {
            var template = TemplateFile.Load(entry.Path, Context, entry.Address).Root;
            _loaded[address] = template;
            _addresses[template] = address;
            return template;
        }
        finally
        {
            _loading.Remove(address);
        }
    }

    private string? AddressOf(GameObject template) => _addresses.GetValueOrDefault(template);

    private void ScanTemplates()
    {
        var folder = Path.Combine(Root, "templates");
        if (!Directory.Exists(folder))
            return;
        var files = Directory.EnumerateFiles(folder, "*" + DataFileNames.TemplateSuffix, SearchOption.AllDirectories)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (full, relative) in files)
        {
            try
            {
                var (declared, labels) = TemplateFile.ReadHeader(JsonText.ParseObject(JsonText.ReadFile(full), full), full);
                var address = declared ?? relative[..^DataFileNames.TemplateSuffix.Length];
                if (_byAddress.TryGetValue(address, out var first))
                    throw new SceneDataException(full, null, "address", $"the address '{Excerpt.Of(address)}' is already used by {first.Path}");
                var entry = new TemplateEntry(address, labels, full);
                _byAddress[address] = entry;
                _templates.Add(entry);
            }
            catch (SceneDataException e)
            {
                Report(e);
            }
        }
    }

    private void ScanScenes()
    {
        var folder = Path.Combine(Root, "scenes");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + DataFileNames.SceneSuffix).Order(StringComparer.Ordinal))
            _scenes[DataFileNames.Stem(file)] = file;
    }

    private void Report(SceneDataException e)
    {
        _problems.Add(e);
        _log?.Warning(e.Message);
    }

    private static void Collect(List<SceneDataException> faults, Action load)
    {
        try
        {
            load();
        }
        catch (SceneDataException e)
        {
            faults.Add(e);
        }
    }
}
