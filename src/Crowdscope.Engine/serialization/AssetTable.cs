using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// The file's shared assets ("assets": {id: {"type": ..., fields}}), made on first use and shared
/// by every {"asset": id} of the file. Each build of a file makes its own.
/// </summary>
internal sealed class AssetTable
{
    private readonly string _file;
    private readonly JsonObject _entries;
    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _making = new(StringComparer.Ordinal);

    public AssetTable(string file, JsonNode? entries)
    {
        _file = file;
        if (entries is not null and not JsonObject)
            throw new SceneDataException(file, "assets", null, $"\"assets\" must be an object of id to asset, not {TypeNames.Describe(entries)}");
        _entries = entries as JsonObject ?? new JsonObject();
    }

    public ValueReader? Reader { get; set; }

    /// <summary>Every asset made so far, by id.</summary>
    public IReadOnlyDictionary<string, object> Made => _made;

    public object Get(string id, Type expected, DataLocation at)
    {
        var asset = GetOrMake(id, at);
        if (!expected.IsInstanceOfType(asset))
            throw at.Fail($"the asset '{Excerpt.Of(id)}' is a {asset.GetType().Name}, the field holds a {TypeNames.Display(expected)}");
        return asset;
    }

    /// <summary>Makes every asset, so that a fault in one nobody refers to still fails the load.</summary>
    public void MakeAll()
    {
        foreach (var (id, _) in _entries)
            GetOrMake(id, new DataLocation(_file, "assets", null));
    }

    private object GetOrMake(string id, DataLocation at)
    {
        if (_made.TryGetValue(id, out var made))
            return made;
        if (!_entries.TryGetPropertyValue(id, out var entry))
            throw at.Fail($"broken reference: no asset '{Excerpt.Of(id)}' in the file's assets");
        var where = new DataLocation(_file, $"assets/{id}", null);
        if (!_making.Add(id))
            throw where.Fail($"the asset '{Excerpt.Of(id)}' refers back to itself through other assets");
        if (entry is not JsonObject definition || definition["type"] is null)
            throw where.Fail("an asset must be an object with a \"type\"");
        var asset = Reader!.ReadData(definition, typeof(object), where);
        _making.Remove(id);
        _made[id] = asset;
        return asset;
    }
}
