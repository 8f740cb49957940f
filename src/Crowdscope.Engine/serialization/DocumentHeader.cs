/*
 * Guards the top level of a data file's JSON: an unknown key, another version or a non-string
 * value becomes a fault that names the file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>The top-level keys shared by scene and template files.</summary>
internal static class DocumentHeader
{
    public const int Version = 1;

    public static void Check(JsonObject document, string file, params string[] keys)
    {
        var at = new DataLocation(file, null, null);
        Keys.Only(document, at, ["version", "assets", .. keys]);
        // A missing or null version passes. Comparing as a double lets 1.0 through too, and the
        // kind test refuses "1" before GetValue could throw on it.
        if (document["version"] is { } v && (v.GetValueKind() != JsonValueKind.Number || v.GetValue<double>() != Version))
            throw at.Member("version").Fail($"this engine reads version {Version} of the format, not {v.ToJsonString()}");
    }

    public static string? OptionalString(JsonObject document, string key, string file)
    {
        var node = document[key];
        if (node is null)
            return null;
        return node.GetValueKind() == JsonValueKind.String
            ? node.GetValue<string>()
            : throw new DataLocation(file, null, key).Fail($"expected a string, got {TypeNames.Describe(node)}");
    }
}
