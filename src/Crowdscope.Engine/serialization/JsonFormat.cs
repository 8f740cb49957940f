using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// The layout of data files: two-space indentation, one key per line, short lists of numbers or
/// strings on one line ([0, 1.5, 2]) and small flat objects inline ({ "ref": "Rig/Barrel" }),
/// so that files stay readable and diffs stay small.
/// </summary>
internal static class JsonFormat
{
    private const int Indent = 2;
    private const int LineWidth = 100;
    private const int InlineObjectKeys = 3;

    private static readonly JsonSerializerOptions ScalarOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A whole file: the document and a final newline.</summary>
    public static string Document(JsonNode document, string newline = "\n") => Value(document, 0, newline) + newline;

    /// <summary>A value that starts at the given indentation level (lines after the first are indented).</summary>
    public static string Value(JsonNode? node, int level, string newline = "\n")
    {
        var sb = new StringBuilder();
        Write(sb, node, level, newline);
        return sb.ToString();
    }

    /// <summary>A value whose continuation lines start at this column (for values spliced into a file).</summary>
    public static string ValueAtColumn(JsonNode? node, string baseIndent, string newline)
    {
        var text = Value(node, 0, newline);
        return text.Replace(newline, newline + baseIndent);
    }

    public static string Scalar(JsonNode? node) => node is null ? "null" : node.ToJsonString(ScalarOptions);

    private static void Write(StringBuilder sb, JsonNode? node, int level, string newline)
    {
        switch (node)
        {
            case JsonObject obj:
                WriteObject(sb, obj, level, newline);
                break;
            case JsonArray array:
                WriteArray(sb, array, level, newline);
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    private static void WriteObject(StringBuilder sb, JsonObject obj, int level, string newline)
    {
        if (obj.Count == 0)
        {
            sb.Append("{}");
            return;
        }

        if (InlineObject(obj, level) is { } inline)
        {
            sb.Append(inline);
            return;
        }

        sb.Append('{');
        var first = true;
        foreach (var (key, value) in obj)
        {
            sb.Append(first ? "" : ",").Append(newline).Append(' ', (level + 1) * Indent);
            sb.Append(Scalar(JsonValue.Create(key))).Append(": ");
            Write(sb, value, level + 1, newline);
            first = false;
        }

        sb.Append(newline).Append(' ', level * Indent).Append('}');
    }

    private static string? InlineObject(JsonObject obj, int level)
    {
        if (obj.Count > InlineObjectKeys || obj.Any(p => p.Value is JsonObject or JsonArray))
            return null;
        var text = "{ " + string.Join(", ", obj.Select(p => $"{Scalar(JsonValue.Create(p.Key))}: {Scalar(p.Value)}")) + " }";
        return level * Indent + text.Length <= LineWidth ? text : null;
    }

    private static void WriteArray(StringBuilder sb, JsonArray array, int level, string newline)
    {
        if (array.Count == 0)
        {
            sb.Append("[]");
            return;
        }

        if (array.All(e => e is not JsonObject and not JsonArray))
        {
            WriteScalarArray(sb, array, level, newline);
            return;
        }

        sb.Append('[');
        for (var i = 0; i < array.Count; i++)
        {
            sb.Append(i == 0 ? "" : ",").Append(newline).Append(' ', (level + 1) * Indent);
            Write(sb, array[i], level + 1, newline);
        }

        sb.Append(newline).Append(' ', level * Indent).Append(']');
    }

    /// <summary>Scalars fill lines up to the width; a long list wraps with its items indented.</summary>
    private static void WriteScalarArray(StringBuilder sb, JsonArray array, int level, string newline)
    {
        var items = array.Select(Scalar).ToList();
        var oneLine = "[" + string.Join(", ", items) + "]";
        if (level * Indent + oneLine.Length <= LineWidth)
        {
            sb.Append(oneLine);
            return;
        }

        var pad = (level + 1) * Indent;
        sb.Append('[').Append(newline).Append(' ', pad);
        var column = pad;
        for (var i = 0; i < items.Count; i++)
        {
            var piece = items[i] + (i < items.Count - 1 ? "," : "");
            if (column > pad && column + 1 + piece.Length > LineWidth)
            {
                sb.Append(newline).Append(' ', pad);
                column = pad;
            }
            else if (column > pad)
            {
                sb.Append(' ');
                column++;
            }

            sb.Append(piece);
            column += piece.Length;
        }

        sb.Append(newline).Append(' ', level * Indent).Append(']');
    }
}
