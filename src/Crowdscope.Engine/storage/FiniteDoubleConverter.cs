/*
 * Checks stored numbers both ways: reads go through ReadFinite, which FiniteFloatConverter also
 * calls before its own narrower range check, and Write throws before the writer receives anything.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>A stored double must be a finite number; anything else is of the wrong type, and writing one is refused.</summary>
public sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadFinite(ref reader, "double");

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value))
            throw new ArgumentException($"{value} is not a finite number and cannot be stored");
        writer.WriteNumberValue(value);
    }

    internal static double ReadFinite(ref Utf8JsonReader reader, string type)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"expected a number ({type}), got {reader.TokenType}");
        // A literal such as 1e999 is valid JSON but can parse to infinity, so a successful parse
        // alone is not enough.
        if (!reader.TryGetDouble(out var value) || !double.IsFinite(value))
            throw new JsonException($"{RawNumber(ref reader)} is out of range for a {type}");
        return value;
    }

    /// <summary>
    /// Takes the token's bytes as written, so the message shows 1e999 and not the infinity it
    /// became.
    /// </summary>
    internal static string RawNumber(ref Utf8JsonReader reader) => Excerpt.Of(Encoding.UTF8.GetString(reader.ValueSpan));
}
