using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Crowdscope.Engine;

/// <summary>Reading data files as JSON: comments and trailing commas allowed, syntax errors name the file and line.</summary>
internal static class JsonText
{
    // A key given twice is a fault (which one was meant?), not a silent overwrite.
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's bytes: a regular file of sound UTF-8 text, else a fault naming the file.</summary>
    public static byte[] ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(path, null, null, $"cannot read the file ({e.Message})", e);
        }

        RequireUtf8(bytes, path);
        return bytes;
    }

    /// <summary>
    /// Data files are UTF-8 text. The JSON parser checks the text inside strings only when a
    /// string is read, far from the file, so the whole file is checked here first.
    /// </summary>
    public static void RequireUtf8(ReadOnlySpan<byte> utf8, string file)
    {
        if (Utf8.IsValid(utf8))
            return;
        var at = FirstInvalidByte(utf8);
        var before = utf8[..at];
        var line = before.Count((byte)'\n') + 1;
        var column = Encoding.UTF8.GetCharCount(before[(before.LastIndexOf((byte)'\n') + 1)..]) + 1;
        throw new SceneDataException(file, null, null,
            $"the file is not UTF-8 text: invalid byte 0x{utf8[at]:X2} at line {line}, column {column} (save it as UTF-8)");
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        var at = 0;
        while (at < utf8.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(utf8[at..], out _, out var length) != System.Buffers.OperationStatus.Done)
                return at;
            at += length;
        }

        return at;
    }

    /// <summary>The file's top-level object.</summary>
    public static JsonObject ParseObject(ReadOnlySpan<byte> utf8, string file)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(StripBom(utf8), documentOptions: DocumentOptions);
        }
        catch (JsonException e) when (e.LineNumber is null && FindDuplicateKey(StripBom(utf8)) is { } duplicate)
        {
            throw new SceneDataException(file, null, null, $"invalid JSON at line {duplicate.Line}: the key '{Excerpt.Of(duplicate.Key)}' is given twice in one object", e);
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

    /// <summary>The first key repeated within one object, with its line (the parser reports no position for it).</summary>
    private static (string Key, int Line)? FindDuplicateKey(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var open = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    open.Push(new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.EndObject:
                    open.Pop();
                    break;
                case JsonTokenType.PropertyName when !open.Peek().Add(reader.GetString()!):
                    var line = utf8[..(int)reader.TokenStartIndex].Count((byte)'\n') + 1;
                    return (reader.GetString()!, line);
            }
        }

        return null;
    }

    public static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
}
