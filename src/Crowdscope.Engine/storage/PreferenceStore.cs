namespace Crowdscope.Engine;

/// <summary>
/// The player's progress and settings: integers and floats under string keys, kept in
/// prefs.json in the data directory. A key never written reads as the default the caller passes.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly JsonFileStore _file;
    private readonly GameLog _log;

    // The out-of-range values already warned about, so that a value read every frame is told once.
    private readonly HashSet<(string Key, int Value)> _warnedOutOfRange = new();

    public PreferenceStore(string directory, GameLog log)
    {
        _file = new JsonFileStore(System.IO.Path.Combine(directory, FileName), log);
        _log = log;
    }

    public string Path => _file.Path;

    /// <summary>Raised after every write, with its key.</summary>
    public event Action<string>? ValueWritten
    {
        add => _file.Written += value;
        remove => _file.Written -= value;
    }

    public bool HasKey(string key) => _file.Contains(key);

    public int GetInt(string key, int defaultValue = 0) => _file.Read(key, defaultValue);

    /// <summary>
    /// The stored integer when it lies from <paramref name="min"/> to <paramref name="max"/>;
    /// otherwise the default, with one warning naming the key and the value. The stored value is
    /// left as it is until the game writes the key again.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        var value = GetInt(key, defaultValue);
        if (value >= min && value <= max)
            return value;
        if (_warnedOutOfRange.Add((key, value)))
            _log.Warning($"{FileName}: '{key}' is {value}, outside {min} to {max}; {defaultValue} is used instead.");
        return defaultValue;
    }

    public void SetInt(string key, int value) => _file.Write(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => _file.Read(key, defaultValue);

    public void SetFloat(string key, float value) => _file.Write(key, value);

    public void DeleteKey(string key) => _file.Remove(key);

    /// <summary>Makes the writes inside one change of prefs.json: they reach the disk together, in one atomic write.</summary>
    public bool Batch(Action writes) => _file.Batch(writes);
}
