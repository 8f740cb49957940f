namespace Crowdscope.Engine;

/// <summary>
/// The object templates of the game, found by label. A load completes on a later frame through
/// the loop (never during the call), as loading from storage would; it never throws: a label
/// without templates or a template that cannot be built gives a failed result and a warning.
/// </summary>
public sealed class AssetCatalog
{
    private readonly GameLoop _loop;
    private readonly List<AssetEntry> _entries = new();
    private readonly Dictionary<string, AssetEntry> _byAddress = new(StringComparer.Ordinal);

    public AssetCatalog(GameLoop loop) => _loop = loop;

    /// <summary>Every entry, in catalog (registration) order.</summary>
    public IReadOnlyList<AssetEntry> Entries => _entries;

    /// <summary>
    /// Adds a template under an address with its labels; the loader builds the template (an
    /// object outside any scene) and runs once, at the first load. A second entry for an address
    /// is refused with a warning; false then.
    /// </summary>
    public bool Register(string address, IEnumerable<string> labels, Func<GameObject> loader)
    {
        if (_byAddress.ContainsKey(address))
        {
            _loop.Log.Warning($"AssetCatalog: '{address}' is already registered; the second entry is ignored.");
            return false;
        }

        var entry = new AssetEntry(address, new HashSet<string>(labels, StringComparer.Ordinal), loader);
        _entries.Add(entry);
        _byAddress[address] = entry;
        return true;
    }

    public AssetEntry? Find(string address) => _byAddress.GetValueOrDefault(address);

    /// <summary>
    /// Loads every template carrying the label, in catalog order, calling <paramref name="perTemplate"/>
    /// for each before the task completes. Completes in frame step 4 of the next frame at the
    /// earliest, on the loop; a routine may yield the task. It ends unfinished with the scene it was
    /// started in.
    /// </summary>
    public Task<AssetLoadResult> LoadAssetsAsync(string label, Action<GameObject>? perTemplate = null)
    {
        if (!_loop.HasScene)
            return Task.FromResult(Fail(label, "no scene is loaded"));

        // The continuation must run on the loop whoever calls, so the loop's context is made current
        // for the await below (the async method captures it).
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_loop.ActiveScene.Tasks.Context);
        try
        {
            return LoadOnNextFrame(_loop.ActiveScene, label, perTemplate);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private async Task<AssetLoadResult> LoadOnNextFrame(Scene scene, string label, Action<GameObject>? perTemplate)
    {
        await scene.Tasks.NextFrame();
        var result = Load(label);
        if (result.Succeeded && perTemplate is not null)
            CallPerTemplate(result, perTemplate);
        return result;
    }

    private AssetLoadResult Load(string label)
    {
        var entries = _entries.Where(e => e.Labels.Contains(label)).ToList();
        if (entries.Count == 0)
            return Fail(label, $"no template carries the label '{label}'");
        var templates = new List<GameObject>(entries.Count);
        foreach (var entry in entries)
        {
            var template = Build(entry);
            if (template is null)
                return Fail(label, $"'{entry.Address}' cannot be loaded: {entry.LoadError}");
            templates.Add(template);
        }

        return AssetLoadResult.Success(label, templates);
    }

    /// <summary>Builds the template once; a failure is kept too, so a broken file is not read again and again.</summary>
    private static GameObject? Build(AssetEntry entry)
    {
        if (entry.Template is not null || entry.LoadError is not null)
            return entry.Template;
        try
        {
            var template = entry.Loader();
            if (template is null)
                entry.LoadError = "its loader returned nothing";
            else if (template.Scene is not null)
                entry.LoadError = "its loader returned a scene object, not a template";
            else
                entry.Template = template;
        }
        catch (Exception e)
        {
            entry.LoadError = $"{e.GetType().Name}: {e.Message}";
        }

        return entry.Template;
    }

    private void CallPerTemplate(AssetLoadResult result, Action<GameObject> perTemplate)
    {
        foreach (var template in result.Templates)
        {
            try
            {
                perTemplate(template);
            }
            catch (Exception e)
            {
                _loop.ReportException($"per-template callback of the '{result.Label}' load", e);
            }
        }
    }

    private AssetLoadResult Fail(string label, string error)
    {
        _loop.Log.Warning($"AssetCatalog: loading '{label}' failed: {error}.");
        return AssetLoadResult.Failure(label, error);
    }
}
