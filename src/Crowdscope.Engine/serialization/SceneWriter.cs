/*
 * Turns live object hierarchies into JSON documents, as a scene with many roots or a template with
 * one. The document methods run a DocumentWriter over the roots and put its output in file order;
 * the text methods format that document, and the save methods also write it to disk. Value stands
 * apart: it converts a single value with no hierarchy around it, so NoScene takes the place of the
 * document's scope.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Writes object hierarchies as scene or template files (the format the readers read; fields
/// equal to a fresh component's are left out). Files are written atomically.
/// </summary>
public static class SceneWriter
{
    public static JsonObject SceneDocument(IReadOnlyList<GameObject> roots, SceneDataContext context, string? name = null, string file = "(scene)")
    {
        var writer = new DocumentWriter(file, roots, context);
        // Assets is read only after the objects are written, yet goes ahead of them in the file,
        // because JsonObject keeps insertion order.
        var objects = writer.Objects();
        var doc = new JsonObject();
        if (name is not null)
            doc["name"] = name;
        if (writer.Assets.Count > 0)
            doc["assets"] = writer.Assets;
        doc["objects"] = objects;
        return doc;
    }

    public static JsonObject TemplateDocument(GameObject root, IReadOnlyList<string> labels, SceneDataContext context, string? address = null, string file = "(template)")
    {
        var writer = new DocumentWriter(file, [root], context);
        var obj = writer.WriteObject(root);
        var doc = new JsonObject();
        // Without an address, TemplateFile falls back to the caller's default, then to the file
        // name's stem.
        if (address is not null)
            doc["address"] = address;
        // An empty list is left out; ReadLabels turns a missing key back into an empty list.
        if (labels.Count > 0)
            doc["labels"] = new JsonArray(labels.Select(l => (JsonNode?)l).ToArray());
        if (writer.Assets.Count > 0)
            doc["assets"] = writer.Assets;
        doc["object"] = obj;
        return doc;
    }

    public static string SceneText(IReadOnlyList<GameObject> roots, SceneDataContext context, string? name = null) =>
        JsonFormat.Document(SceneDocument(roots, context, name));

    public static string TemplateText(GameObject root, IReadOnlyList<string> labels, SceneDataContext context, string? address = null) =>
        JsonFormat.Document(TemplateDocument(root, labels, context, address));

    /// <summary>
    /// The path doubles as the name in faults, and the document is complete before the file is
    /// touched.
    /// </summary>
    public static void SaveScene(string path, IReadOnlyList<GameObject> roots, SceneDataContext context, string? name = null) =>
        Save(path, SceneDocument(roots, context, name, path));

    public static void SaveTemplate(string path, GameObject root, IReadOnlyList<string> labels, SceneDataContext context, string? address = null) =>
        Save(path, TemplateDocument(root, labels, context, address, path));

    /// <summary>A plain value (number, string, enum, colour, data object ...) as file JSON, for in-place edits.</summary>
    public static JsonNode? Value(object? value, SceneDataContext context)
    {
        var writer = new ValueWriter(context, NoScene.Instance);
        // The run-time type is passed as the declared one; null has none, so object stands in.
        return writer.Write(value, value?.GetType() ?? typeof(object), new DataLocation("(value)", null, null));
    }

    private static void Save(string path, JsonObject document) =>
        SceneFileWriting.WriteAllBytes(path, Encoding.UTF8.GetBytes(JsonFormat.Document(document)));

    private sealed class NoScene : IWriteScope
    {
        public static readonly NoScene Instance = new();

        public JsonNode Reference(object target, Type declared, DataLocation at) =>
            throw at.Fail("an object reference needs a whole file to be written in");

        /// <summary>
        /// With no "assets" section to hold shared values, no value gets an id.
        /// </summary>
        public string? AssetId(object value, DataLocation at) => null;
    }
}
