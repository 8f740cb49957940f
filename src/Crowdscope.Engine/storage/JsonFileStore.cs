using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Crowdscope.Engine;

/// <summary>
/// A key/value store kept in one JSON object file. The file is read once; every write goes to
/// the disk at once and atomically. Reads never throw: a missing key, or a value that is not of
/// the asked type, yields the default.
///
/// Bad files never crash the game and are never destroyed. A file that cannot be read (not JSON,
/// cut short, not an object, not a regular file, far too large), that holds a value of the wrong
/// type, text that is not UTF-8 or a key given twice is kept aside as "name.corrupt" (or
/// "name.corrupt.1", ".2" ...: an earlier copy is never replaced), every readable value stays in
/// use and is written back, and one warning says so. Until the copy is made (a full disk) the file
/// is not overwritten; each later write tries again, and once one succeeds the store goes on.
/// </summary>
public sealed class JsonFileStore
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Values are stored field by field (records are plain classes with public fields).</summary>
    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        Converters = { new FiniteFloatConverter(), new FiniteDoubleConverter() },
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

    // Set while a bad file could not be kept aside: it must not be overwritten until this succeeds.
    private Func<string?>? _keepAside;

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
        try
        {
            if (AtomicFile.DeleteLeftoverTemp(Path))
                _log.Info($"{FileName}: ignored and deleted an unfinished write left by an earlier run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The name cannot even be followed (symbolic links in a circle): it is set aside like any unreadable file.
            MoveUnreadableFileAside(e.Message);
            return;
        }

        if (!File.Exists(Path))
            return;

        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(Path);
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
        _log.Warning($"{FileName} could not be read whole ({problem}): kept {_values.Count} readable value(s), defaults for the rest. "
            + DescribeKeptCopy(kept) + (rewritten && _values.Count > 0 ? " The readable values were written back." : string.Empty));
    }

    /// <summary>
    /// Reads the top-level properties one by one, so that a file cut short or broken part way still
    /// gives every value before the damage. A value that is not UTF-8 text is left out; a key given
    /// twice keeps its last value. Returns what was wrong, or null for a sound file.
    /// </summary>
    private static string? ParseObject(byte[] bytes, OrderedDictionary<string, JsonElement> into)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        var problems = new List<string>();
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
                    return Join(problems, "it ends too early");
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? Join(problems, "there is more after the object") : Join(problems, null);
                var start = (int)reader.TokenStartIndex;
                var key = Utf8.IsValid(reader.ValueSpan) ? reader.GetString()! : null;
                if (!reader.Read())
                    return Join(problems, "it ends too early");
                var element = JsonElement.ParseValue(ref reader);

                // The reader does not check the text inside strings; a value of broken text would be written back garbled.
                if (key is null || !Utf8.IsValid(span[start..(int)reader.BytesConsumed]))
                {
                    problems.Add(key is null ? "a key is not UTF-8 text" : $"the value of '{Excerpt.Of(key)}' is not UTF-8 text");
                    continue;
                }

                if (into.ContainsKey(key))
                    problems.Add($"the key '{Excerpt.Of(key)}' is given twice; the last value is used");
                into[key] = element;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Join(problems, $"not valid JSON: {e.Message}");
        }
    }

    private static string? Join(List<string> problems, string? last)
    {
        if (last is not null)
            problems.Add(last);
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private void DropWrongTypedValue(string key, Type expected, Exception e)
    {
        var raw = _values[key].GetRawText();

        // While the bad file waits to be kept aside it is still on disk whole, bad value included.
        var alreadyKept = _keepAside is not null || (_preserved.TryGetValue(key, out var keptRaw) && keptRaw == raw);
        string? kept = null;
        if (!alreadyKept)
        {
            kept = KeepCorruptCopy(Serialize());
            foreach (var (k, element) in _values)
                _preserved[k] = element.GetRawText();
        }

        _values.Remove(key);
        Persist();
        if (!alreadyKept)
        {
            _log.Warning($"{FileName}: the value of '{key}' is not of type {expected.Name} ({Excerpt.Of(e.Message, 200)}); "
                + $"its default is used and the other values are kept. {DescribeKeptCopy(kept)}");
        }
    }

    /// <summary>
    /// Writes a copy of a bad file next to it under a name not yet taken; null if that failed, and
    /// then the file is not overwritten until a later write manages the copy.
    /// </summary>
    private string? KeepCorruptCopy(byte[] bytes)
    {
        var kept = TryKeepCopy(bytes);
        if (kept is null)
            _keepAside = () => TryKeepCopy(bytes);
        return kept;
    }

    private string? TryKeepCopy(byte[] bytes)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var target = CorruptPath(attempt);
            if (File.Exists(target))
                continue;
            try
            {
                // A copy that fails part way is removed by the write itself, so nothing empty is left behind.
                if (AtomicFile.TryWriteNew(target, bytes))
                    return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private void MoveUnreadableFileAside(string reason)
    {
        var moved = TryMoveAside();
        if (moved is null)
            _keepAside = TryMoveAside;
        _log.Warning($"{FileName} could not be read ({reason}): defaults are used. {DescribeKeptCopy(moved)}");
    }

    private string? TryMoveAside()
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var target = CorruptPath(attempt);
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(Path, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(target))
                    return null;
            }
        }

        return null;
    }

    private string CorruptPath(int attempt) => attempt == 0 ? Path + CorruptSuffix : $"{Path}{CorruptSuffix}.{attempt}";

    private string DescribeKeptCopy(string? kept) => kept is not null
        ? $"The file was kept as {System.IO.Path.GetFileName(kept)}."
        : "The file could not be kept aside, so it is left untouched and changes stay in memory until it can be.";

    private bool Persist()
    {
        if (_batchDepth > 0)
        {
            _batchDirty = true;
            return true;
        }

        if (_keepAside is { } keepAside)
        {
            if (keepAside() is not { } kept)
                return false;
            _keepAside = null;
            _log.Info($"{FileName}: the bad file is now kept as {System.IO.Path.GetFileName(kept)}; changes are saved again.");
        }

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
