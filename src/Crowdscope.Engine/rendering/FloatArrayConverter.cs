using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// Reads a JSON array of numbers into floats, several times faster than the reader's own float
/// parsing for the short decimals mesh files hold ("3.8948", "-43.0117"), with the very same
/// values: a number of at most 7 significant digits and 10 decimals is an exact float divided by an
/// exact power of ten, and one rounded division gives the correctly rounded float that parsing
/// gives. Any other number goes through the reader's own parsing; one too large for a float is
/// refused, since an infinite vertex would make the mesh's bounds and every view test meaningless.
/// </summary>
public sealed class FloatArrayConverter : JsonConverter<float[]>
{
    // Below 2^24 every whole number is an exact float; so is 10^k up to 10^10.
    private const long ExactFloatLimit = 1 << 24;

    private static readonly float[] PowersOfTen = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    [ThreadStatic]
    private static List<float>? t_scratch;

    public override float[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected an array of numbers, got {reader.TokenType}");
        var values = t_scratch ??= new List<float>();
        values.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected a number, got {reader.TokenType}");
            var value = !reader.HasValueSequence && TryParseShortDecimal(reader.ValueSpan, out var f) ? f : reader.GetSingle();
            if (!float.IsFinite(value))
                throw new JsonException("a number is out of range for a float");
            values.Add(value);
        }

        return values.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var f in value)
            writer.WriteNumberValue(f);
        writer.WriteEndArray();
    }

    /// <summary>A plain decimal (sign, digits, one point, no exponent) whose float can be had exactly.</summary>
    public static bool TryParseShortDecimal(ReadOnlySpan<byte> text, out float value)
    {
        value = 0f;
        var i = 0;
        var negative = text.Length > 0 && text[0] == (byte)'-';
        if (negative)
            i++;
        long mantissa = 0;
        var decimals = -1;
        var digits = 0;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c is >= (byte)'0' and <= (byte)'9')
            {
                mantissa = mantissa * 10 + (c - '0');
                if (mantissa >= ExactFloatLimit)
                    return false;
                digits++;
                if (decimals >= 0)
                    decimals++;
            }
            else if (c == (byte)'.' && decimals < 0)
            {
                decimals = 0;
            }
            else
            {
                return false;
            }
        }

        if (digits == 0 || decimals >= PowersOfTen.Length)
            return false;
        var magnitude = decimals > 0 ? mantissa / PowersOfTen[decimals] : mantissa;
        value = negative ? -magnitude : magnitude;
        return true;
    }
}
