using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// An object template read from its data file: { "address", "labels": [...], "assets", "object": {...} }.
/// The root belongs to no scene (no lifecycle runs); Scene.Instantiate copies it with its inner
/// references remapped. The labels are the catalog labels the template is found under.
/// </summary>
public sealed class TemplateFile
{
    private TemplateFile(string path, JsonObject document, SceneDataContext context, string? defaultAddress)
    {
        Path = path;
        DocumentHeader.Check(document, path, "address", "labels", "object");
        Address = DocumentHeader.OptionalString(document, "address", path) ?? defaultAddress ?? DataFileNames.Stem(path);
        Labels = ReadLabels(document["labels"], path);
        if (document["object"] is not JsonObject)
            throw new DataLocation(path, null, "object").Fail("a template file needs an \"object\"");
        var builder = new SceneBuilder(path, document, context);
        Root = builder.AddRoot(document["object"], new DataLocation(path, null, "object"));
        builder.Finish();
    }

    public string Path { get; }

    /// <summary>The address the catalog knows the template by.</summary>
    public string Address { get; }

    public IReadOnlyList<string> Labels { get; }

    /// <summary>The template object (Scene == null).</summary>
    public GameObject Root { get; }

    public static TemplateFile Load(string path, SceneDataContext? context = null, string? defaultAddress = null) =>
        new(path, JsonText.ParseObject(JsonText.ReadFile(path), path), context ?? DefaultContext.Get(), defaultAddress);

    public static TemplateFile Parse(string json, string file, SceneDataContext? context = null, string? defaultAddress = null) =>
        new(file, JsonText.ParseObject(json, file), context ?? DefaultContext.Get(), defaultAddress);

    /// <summary>The labels of a template file without building it (for scanning a content folder).</summary>
    internal static (string? Address, IReadOnlyList<string> Labels) ReadHeader(JsonObject document, string path)
    {
        DocumentHeader.Check(document, path, "address", "labels", "object");
        return (DocumentHeader.OptionalString(document, "address", path), ReadLabels(document["labels"], path));
    }

    private static IReadOnlyList<string> ReadLabels(JsonNode? node, string path)
    {
        if (node is null)
            return Array.Empty<string>();
        var at = new DataLocation(path, null, "labels");
        var items = node as JsonArray ?? throw at.Fail($"expected an array of label strings, got {TypeNames.Describe(node)}");
        var labels = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>().Length == 0)
                throw at.Index(i).Fail($"expected a label string, got {TypeNames.Describe(items[i])}");
            var label = v.GetValue<string>();
            if (!labels.Contains(label))
                labels.Add(label);
        }

        return labels;
    }
}
