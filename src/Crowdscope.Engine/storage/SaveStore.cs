namespace Crowdscope.Engine;

/// <summary>
/// Typed values under string keys in save.json in the data directory: any value System.Text.Json
/// can write (bool, int, maps of int to a string or to a plain record with public fields ...).
/// Every save stores the whole value, replacing the previous one; every load gives a fresh copy,
/// so changing a loaded map changes nothing until it is saved.
/// </summary>
public sealed class SaveStore
{
    public const string FileName = "save.json";

    private readonly JsonFileStore _file;
    private readonly GameLog _log;

    public SaveStore(string directory, GameLog log)
    {
        _file = new JsonFileStore(System.IO.Path.Combine(directory, FileName), log);
        _log = log;
    }

    public string Path => _file.Path;

    public bool IsInitialized => _file.IsLoaded;

    /// <summary>
    /// Reads the save file (once per run: later calls do nothing, since the store already mirrors
    /// the file). Loads and saves before it read the file themselves.
    /// </summary>
    public void Initialize() => _file.EnsureLoaded();

    /// <summary>Raised after every write, with its key.</summary>
    public event Action<string>? ValueWritten
    {
        add => _file.Written += value;
        remove => _file.Written -= value;
    }

    public bool HasKey(string key) => _file.Contains(key);

    public T LoadValue<T>(string key, T defaultValue) => _file.Read(key, defaultValue);

    public void SaveValue<T>(string key, T value) => _file.Write(key, value);

    public bool LoadBool(string key, bool defaultValue = false) => LoadValue(key, defaultValue);

    public void SaveBool(string key, bool value) => SaveValue(key, value);

    public int LoadInt(string key, int defaultValue = 0) => LoadValue(key, defaultValue);

    public void SaveInt(string key, int value) => SaveValue(key, value);

    /// <summary>
    /// A map of int keys; a missing or unreadable one reads as a new empty map. Null entries
    /// (which carry nothing) are left out, so callers never meet a null value.
    /// </summary>
    public Dictionary<int, TValue> LoadMap<TValue>(string key)
    {
        var map = _file.Read<Dictionary<int, TValue>?>(key, null) ?? new Dictionary<int, TValue>();
        var empty = map.Where(e => e.Value is null).Select(e => e.Key).ToList();
        if (empty.Count > 0)
        {
            foreach (var k in empty)
                map.Remove(k);
            _log.Warning($"{FileName}: '{key}' has no value for {string.Join(", ", empty)}; those entries are ignored.");
        }

        return map;
    }

    public void SaveMap<TValue>(string key, IReadOnlyDictionary<int, TValue> value) => SaveValue(key, value);

    public void DeleteKey(string key) => _file.Remove(key);

    /// <summary>Makes the writes inside one change of save.json: they reach the disk together, in one atomic write.</summary>
    public bool Batch(Action writes) => _file.Batch(writes);
}
