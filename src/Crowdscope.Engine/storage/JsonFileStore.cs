using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// A key/value store kept in one JSON object file. The file is read once; every write goes to
/// the disk at once and atomically. Reads never throw: a missing key, or a value that is not of
/// the asked type, yields the default.
///
/// Bad files never crash the game and are never destroyed. A file that cannot be read (not JSON,
/// cut short, not an object) or that holds a value of the wrong type is kept aside as
/// "name.corrupt" (or "name.corrupt.1", ".2" ...: an earlier copy is never replaced), every
/// readable value stays in use and is written back, and one warning says so.
/// </summary>
public sealed class JsonFileStore
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Values are stored field by field (records are plain classes with public fields).</summary>
    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly OrderedDictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    // Raw text of the values that a kept .corrupt copy already holds, so a bad value is copied once.
    private readonly Dictionary<string, string> _preserved = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _loaded;

    // While above 0, writes stay in memory; the outermost batch writes them in one go.
    private int _batchDepth;
    private bool _batchDirty;

    // Set when a bad file could not be kept aside: it must not be overwritten, so changes stay in memory.
    private bool _mustNotOverwrite;

    public JsonFileStore(string path, GameLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    public string FileName => System.IO.Path.GetFileName(Path);

    public bool IsLoaded => _loaded;

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return _values.Keys;
        }
    }

    public bool Contains(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    /// <summary>The value under the key, or the default when it is missing, null or not a <typeparamref name="T"/>.</summary>
    public T Read<T>(string key, T defaultValue)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var element) || element.ValueKind == JsonValueKind.Null)
            return defaultValue;
        try
        {
            var value = element.Deserialize<T>(SerializerOptions);
            return value is null ? defaultValue : value;
        }
        catch (Exception e) when (IsConversionError(e))
        {
            DropWrongTypedValue(key, typeof(T), e);
            return defaultValue;
        }
    }

    /// <summary>Stores the whole value under the key and writes the file; false if it did not reach the disk.</summary>
    public bool Write<T>(string key, T value)
    {
        EnsureLoaded();
        JsonElement element;
        try
        {
            element = JsonSerializer.SerializeToElement(value, SerializerOptions);
        }
        catch (Exception e) when (IsConversionError(e))
        {
            _log.Error($"{FileName}: the value for '{key}' cannot be stored ({e.Message}); the old value is kept.");
            return false;
        }

        _values[key] = element;
        var persisted = Persist();
        Written?.Invoke(key);
        return persisted;
    }

    /// <summary>Raised after every write, with its key (whether or not the file could be written).</summary>
    public event Action<string>? Written;

    /// <summary>Removes the key and writes the file; false if it did not reach the disk.</summary>
    public bool Remove(string key)
    {
        EnsureLoaded();
        return !_values.Remove(key) || Persist();
    }

    /// <summary>
    /// Runs the writes as one change of the file: nothing reaches the disk until they are all
    /// made, then a single atomic write holds them all, so a stop in between never leaves some of
    /// them stored without the others. False if that write did not reach the disk.
    /// </summary>
    public bool Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        EnsureLoaded();
        _batchDepth++;
        try
        {
            writes();
        }
        finally
        {
            _batchDepth--;
        }

        if (_batchDepth > 0 || !_batchDirty)
            return true;
        _batchDirty = false;
        return Persist();
    }

    /// <summary>Reads the file the first time it is needed; later calls do nothing (memory mirrors the file).</summary>
    public void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (AtomicFile.DeleteLeftoverTemp(Path))
            _log.Info($"{FileName}: ignored and deleted an unfinished write left by an earlier run.");
        if (!File.Exists(Path))
            return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveUnreadableFileAside(e.Message);
            return;
        }

        var problem = ParseObject(bytes, _values);
        if (problem is null)
            return;
        var kept = KeepCorruptCopy(bytes);
        foreach (var (key, element) in _values)
            _preserved[key] = element.GetRawText();

        // The bad file is replaced by what could be read, so the next run does not meet it again.
        var rewritten = kept is not null && Persist();
        _log.Warning($"{FileName} could not be read ({problem}): kept {_values.Count} readable value(s), defaults for the rest. "
            + DescribeKeptCopy(kept) + (rewritten && _values.Count > 0 ? " The readable values were written back." : string.Empty));
    }

    /// <summary>
    /// Reads the top-level properties one by one, so that a file cut short or broken part way still
    /// gives every value before the damage. Returns what was wrong, or null for a sound file.
    /// </summary>
    private static string? ParseObject(byte[] bytes, OrderedDictionary<string, JsonElement> into)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        var reader = new Utf8JsonReader(span, ReaderOptions);
        try
        {
            if (!reader.Read())
                return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject)
                return "it does not hold a JSON object";
            while (true)
            {
                if (!reader.Read())
                    return "it ends too early";
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? "there is more after the object" : null;
                var key = reader.GetString()!;
                if (!reader.Read())
                    return "it ends too early";
                into[key] = JsonElement.ParseValue(ref reader);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return $"not valid JSON: {e.Message}";
        }
    }

    private void DropWrongTypedValue(string key, Type expected, Exception e)
    {
        var raw = _values[key].GetRawText();
        var alreadyKept = _preserved.TryGetValue(key, out var keptRaw) && keptRaw == raw;
        string? kept = null;
        if (!alreadyKept)
        {
            kept = KeepCorruptCopy(Serialize());
            foreach (var (k, element) in _values)
                _preserved[k] = element.GetRawText();
        }

        _values.Remove(key);
        if (!_mustNotOverwrite)
            Persist();
        if (!alreadyKept)
        {
            _log.Warning($"{FileName}: the value of '{key}' is not of type {expected.Name} ({e.Message}); "
                + $"its default is used and the other values are kept. {DescribeKeptCopy(kept)}");
        }
    }

    /// <summary>Writes a copy of a bad file next to it under a name not yet taken; null if that failed.</summary>
    private string? KeepCorruptCopy(byte[] bytes)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var target = CorruptPath(attempt);
            if (File.Exists(target))
                continue;
            try
            {
                AtomicFile.WriteNew(target, bytes);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken in the meantime: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }

        _mustNotOverwrite = true;
        return null;
    }

    private void MoveUnreadableFileAside(string reason)
    {
        string? moved = null;
        for (var attempt = 0; attempt < 1000 && moved is null; attempt++)
        {
            var target = CorruptPath(attempt);
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(Path, target, overwrite: false);
                moved = target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(target))
                    break;
            }
        }

        if (moved is null)
            _mustNotOverwrite = true;
        _log.Warning($"{FileName} could not be read ({reason}): defaults are used. {DescribeKeptCopy(moved)}");
    }

    private string CorruptPath(int attempt) => attempt == 0 ? Path + CorruptSuffix : $"{Path}{CorruptSuffix}.{attempt}";

    private string DescribeKeptCopy(string? kept) => kept is not null
        ? $"The file was kept as {System.IO.Path.GetFileName(kept)}."
        : "The file could not be kept aside, so it is left untouched and changes stay in memory.";

    private bool Persist()
    {
        if (_batchDepth > 0)
        {
            _batchDirty = true;
            return true;
        }

        if (_mustNotOverwrite)
            return false;
        try
        {
            AtomicFile.Write(Path, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{FileName} could not be written ({e.Message}); the change is kept in memory only.");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, element) in _values)
            {
                writer.WritePropertyName(key);
                element.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool IsConversionError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException;
}
