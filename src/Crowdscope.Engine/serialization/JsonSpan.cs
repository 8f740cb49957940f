using System.Text.Json;

namespace Crowdscope.Engine;

/// <summary>A property of a <see cref="JsonSpan"/> object: its name, where the name starts, and its value.</summary>
internal sealed record JsonSpanProperty(string Name, int NameStart, JsonSpan Value);

/// <summary>
/// A JSON value with its byte range in the file text, so that an edit can replace exactly one
/// value and leave every other byte of the file (layout, comments) as it was.
/// </summary>
internal sealed class JsonSpan
{
    private JsonSpan(JsonTokenType kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonTokenType Kind { get; }

    public int Start { get; }

    public int End { get; private set; }

    public List<JsonSpanProperty> Properties { get; } = new();

    public List<JsonSpan> Items { get; } = new();

    /// <summary>The text of a string value.</summary>
    public string? Text { get; private set; }

    public JsonSpan? this[string name] => Properties.FirstOrDefault(p => p.Name == name)?.Value;

    public static JsonSpan Parse(ReadOnlySpan<byte> utf8, int offset)
    {
        var reader = new Utf8JsonReader(utf8, JsonText.ReaderOptions);
        reader.Read();
        return ReadValue(ref reader, offset);
    }

    private static JsonSpan ReadValue(ref Utf8JsonReader reader, int offset)
    {
        var span = new JsonSpan(reader.TokenType, (int)reader.TokenStartIndex + offset);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    var nameStart = (int)reader.TokenStartIndex + offset;
                    reader.Read();
                    span.Properties.Add(new JsonSpanProperty(name, nameStart, ReadValue(ref reader, offset)));
                }

                span.End = (int)reader.TokenStartIndex + 1 + offset;
                break;
            case JsonTokenType.StartArray:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    span.Items.Add(ReadValue(ref reader, offset));
                span.End = (int)reader.TokenStartIndex + 1 + offset;
                break;
            default:
                if (reader.TokenType == JsonTokenType.String)
                    span.Text = reader.GetString();
                span.End = (int)reader.BytesConsumed + offset;
                break;
        }

        return span;
    }
}
