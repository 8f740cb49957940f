using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>Reading data files as JSON: comments and trailing commas allowed, syntax errors name the file and line.</summary>
internal static class JsonText
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(path, null, null, $"cannot read the file ({e.Message})", e);
        }
    }

    /// <summary>The file's top-level object.</summary>
    public static JsonObject ParseObject(ReadOnlySpan<byte> utf8, string file)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(StripBom(utf8), documentOptions: DocumentOptions);
        }
        catch (JsonException e)
        {
            throw SyntaxError(file, e);
        }

        return node as JsonObject ?? throw new SceneDataException(file, null, null, $"the file must hold a JSON object, not {TypeNames.Describe(node)}");
    }

    public static JsonObject ParseObject(string text, string file) => ParseObject(Encoding.UTF8.GetBytes(text), file);

    public static SceneDataException SyntaxError(string file, JsonException e)
    {
        var line = (e.LineNumber ?? 0) + 1;
        var column = (e.BytePositionInLine ?? 0) + 1;
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut];
        return new SceneDataException(file, null, null, $"invalid JSON at line {line}, column {column}: {message.Trim()}", e);
    }

    public static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
}
