using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Changes field values of components in a scene or template file in place: only the bytes of
/// the changed value move; layout, comments and every other value stay exactly as they were. A
/// field that the file does not list yet is added after the component's last field, in the
/// same indentation. <see cref="Save"/> writes the file atomically. Objects are named by the
/// slash paths of <see cref="ObjectPaths"/>, components by type name ("Item", "Item[1]").
/// </summary>
public sealed class SceneFileEdit
{
    private byte[] _bytes;
    private int _offset;

    private SceneFileEdit(string path, byte[] bytes)
    {
        Path = path;
        _bytes = bytes;
        _offset = JsonText.StripBom(bytes).Length == bytes.Length ? 0 : 3;
        Check();
    }

    public string Path { get; }

    public bool IsChanged { get; private set; }

    /// <summary>The file's text with the edits so far.</summary>
    public string Text => Encoding.UTF8.GetString(_bytes, _offset, _bytes.Length - _offset);

    public static SceneFileEdit Open(string path) => new(path, JsonText.ReadFile(path));

    /// <summary>Opens, sets one field and saves.</summary>
    public static void SetField(string path, string objectPath, string component, string field, JsonNode? value)
    {
        var edit = Open(path);
        edit.SetField(objectPath, component, field, value);
        edit.Save();
    }

    /// <summary>The object path and type name of every component in the file, in file order.</summary>
    public IReadOnlyList<(string ObjectPath, string Component)> Components()
    {
        var found = new List<(string, string)>();
        void Visit(IReadOnlyList<JsonSpan> siblings, string? parentPath)
        {
            var names = new List<string>();
            foreach (var obj in siblings)
            {
                var name = obj["name"]?.Text ?? "";
                var index = names.Count(n => n == name);
                names.Add(name);
                var path = (parentPath is null ? "" : parentPath + "/") + (index == 0 ? name : $"{name}[{index}]");
                var counts = new Dictionary<string, int>();
                foreach (var c in obj["components"]?.Items ?? new List<JsonSpan>())
                {
                    var type = c["type"]?.Text ?? "";
                    var n = counts.GetValueOrDefault(type);
                    counts[type] = n + 1;
                    found.Add((path, n == 0 ? type : $"{type}[{n}]"));
                }

                Visit(obj["children"]?.Items ?? new List<JsonSpan>(), path);
            }
        }

        Visit(Roots(Document()), null);
        return found;
    }

    /// <summary>The field's value as the file has it, or null when the file does not list it.</summary>
    public JsonNode? GetField(string objectPath, string component, string field)
    {
        var span = FindComponent(objectPath, component)[field];
        return span is null ? null : JsonNode.Parse(_bytes.AsSpan(span.Start, span.End - span.Start), documentOptions: JsonText.DocumentOptions);
    }

    public void SetField(string objectPath, string component, string field, JsonNode? value)
    {
        if (field is "type" or "enabled")
            throw Fail(objectPath, $"{component}.{field}", "the component's type and enabled flag are not fields");
        var target = FindComponent(objectPath, component);
        var newline = _bytes.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
        if (target.Properties.FirstOrDefault(p => p.Name == field) is { } existing)
            Replace(existing.Value.Start, existing.Value.End, JsonFormat.ValueAtColumn(value, IndentOfLine(existing.NameStart), newline));
        else
            Insert(target, field, value, newline);
    }

    /// <summary>
    /// Appends a component (<c>{ "type": ..., fields }</c>) to the object's components, after the
    /// last one and in its indentation; an object without components gets the list.
    /// </summary>
    public void AddComponent(string objectPath, JsonObject component)
    {
        if (component["type"] is not JsonValue type || !type.TryGetValue<string>(out _))
            throw Fail(objectPath, null, "a component to add needs its \"type\"");
        var obj = FindObject(objectPath);
        var newline = _bytes.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
        var components = obj["components"];
        if (components is null)
        {
            Insert(obj, "components", new JsonArray(component.DeepClone()), newline);
            return;
        }

        if (components.Kind != JsonTokenType.StartArray)
            throw Fail(objectPath, "components", "the object's components are not a list");
        if (components.Items.Count == 0)
        {
            var indent = IndentOfLine(components.Start);
            Replace(components.Start, components.End, JsonFormat.ValueAtColumn(new JsonArray(component.DeepClone()), indent, newline));
            return;
        }

        var last = components.Items[^1];
        var multiLine = _bytes.AsSpan(components.Start, last.Start - components.Start).IndexOf((byte)'\n') >= 0;
        var itemIndent = IndentOfLine(last.Start);
        var separator = multiLine ? $",{newline}{itemIndent}" : ", ";
        Replace(last.End, last.End, separator + JsonFormat.ValueAtColumn(component.DeepClone(), itemIndent, newline));
    }

    /// <summary>Writes the edits atomically; nothing is written when nothing changed.</summary>
    public void Save()
    {
        if (!IsChanged)
            return;
        SceneFileWriting.WriteAllBytes(Path, _bytes);
        IsChanged = false;
    }

    private void Insert(JsonSpan component, string field, JsonNode? value, string newline)
    {
        var last = component.Properties[^1];
        var multiLine = _bytes.AsSpan(component.Start, last.NameStart - component.Start).IndexOf((byte)'\n') >= 0;
        var name = JsonFormat.Scalar(JsonValue.Create(field));
        string text;
        if (multiLine)
        {
            var indent = IndentOfLine(last.NameStart);
            text = $",{newline}{indent}{name}: {JsonFormat.ValueAtColumn(value, indent, newline)}";
        }
        else
        {
            text = $", {name}: {JsonFormat.ValueAtColumn(value, IndentOfLine(last.NameStart), newline)}";
        }

        Replace(last.Value.End, last.Value.End, text);
    }

    private void Replace(int start, int end, string text)
    {
        var insert = Encoding.UTF8.GetBytes(text);
        if (_bytes.AsSpan(start, end - start).SequenceEqual(insert))
            return;
        var result = new byte[_bytes.Length - (end - start) + insert.Length];
        _bytes.AsSpan(0, start).CopyTo(result);
        insert.CopyTo(result.AsSpan(start));
        _bytes.AsSpan(end).CopyTo(result.AsSpan(start + insert.Length));
        _bytes = result;
        IsChanged = true;
        Check();
    }

    /// <summary>The spaces or tabs that begin the line holding the byte.</summary>
    private string IndentOfLine(int position)
    {
        var lineStart = position;
        while (lineStart > _offset && _bytes[lineStart - 1] != (byte)'\n')
            lineStart--;
        var end = lineStart;
        while (end < position && (_bytes[end] == (byte)' ' || _bytes[end] == (byte)'\t'))
            end++;
        return Encoding.UTF8.GetString(_bytes, lineStart, end - lineStart);
    }

    private JsonSpan FindComponent(string objectPath, string component)
    {
        var obj = FindObject(objectPath);
        var (name, index) = ObjectPaths.SplitIndex(component);
        var matches = (obj["components"]?.Items ?? new List<JsonSpan>())
            .Where(c => c.Kind == JsonTokenType.StartObject && TypeNameMatches(c["type"]?.Text, name))
            .ToList();
        if (index >= matches.Count)
            throw Fail(objectPath, component, $"the object has no {component} component");
        return matches[index];
    }

    private JsonSpan FindObject(string objectPath)
    {
        IReadOnlyList<JsonSpan> candidates = Roots(Document());
        JsonSpan? current = null;
        foreach (var segment in objectPath.Split('/'))
        {
            current = candidates.FirstOrDefault(o => o["name"]?.Text == segment);
            if (current is null)
            {
                var (name, index) = ObjectPaths.SplitIndex(segment);
                current = candidates.Where(o => o["name"]?.Text == name).Skip(index).FirstOrDefault();
            }

            if (current is null)
                throw Fail(objectPath, null, $"no object at '{objectPath}' in the file");
            candidates = current["children"]?.Items ?? new List<JsonSpan>();
        }

        return current ?? throw Fail(objectPath, null, "an empty object path");
    }

    private static bool TypeNameMatches(string? written, string asked) =>
        written is not null && (written == asked || written.EndsWith("." + asked, StringComparison.Ordinal)
            || asked.EndsWith("." + written, StringComparison.Ordinal));

    private static IReadOnlyList<JsonSpan> Roots(JsonSpan document) =>
        document["objects"]?.Items ?? (document["object"] is { } single ? [single] : []);

    private JsonSpan Document() => JsonSpan.Parse(_bytes.AsSpan(_offset), _offset);

    /// <summary>The whole text must stay one valid JSON object.</summary>
    private void Check() => JsonText.ParseObject(_bytes, Path);

    private SceneDataException Fail(string objectPath, string? field, string problem) => new(Path, objectPath, field, problem);
}
