/*
 * Converts a JSON number to the exact type of the field that receives it, or fails with a fault at
 * the field's location. Read normalizes the node to a JsonElement and picks a route by type:
 * integers go through decimal and a range table, while float and double are parsed as double and
 * checked to be finite.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>JSON numbers into the numeric field types, refusing fractions for integers and values out of range.</summary>
internal static class NumberReader
{
    /// <summary>
    /// Decimal holds all these limits exactly; a double would round ulong.MaxValue,
    /// 18446744073709551615.
    /// </summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> IntegerRanges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    public static bool IsNumeric(Type type) =>
        IntegerRanges.ContainsKey(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    /// <summary>
    /// Call it only for types that IsNumeric accepts, since anything not matched below is read as a
    /// float. The result is boxed as the requested type, so callers can unbox it directly.
    /// </summary>
    public static object Read(JsonNode node, Type type, DataLocation at)
    {
        var element = Element(node);
        if (element is not { ValueKind: JsonValueKind.Number } number)
            throw at.Fail($"expected a number ({TypeNames.Display(type)}), got {TypeNames.Describe(node)}");
        if (IntegerRanges.TryGetValue(type, out var range))
            return ReadInteger(number, type, range, at);
        if (type == typeof(decimal))
            return number.TryGetDecimal(out var m) ? m : throw at.Fail($"{Excerpt.Of(number.GetRawText())} is out of range for a decimal");
        var d = number.GetDouble();
        if (type == typeof(double))
            return double.IsFinite(d) ? d : throw OutOfRange(number, type, at);
        // A finite double can still overflow here: 1e39 becomes infinity as a float and is
        // refused.
        var f = (float)d;
        return float.IsFinite(f) ? f : throw OutOfRange(number, type, at);
    }

    private static object ReadInteger(JsonElement number, Type type, (decimal Min, decimal Max) range, DataLocation at)
    {
        // Numbers too large even for decimal, such as 1e40, fail here, before the range test.
        if (!number.TryGetDecimal(out var value))
            throw OutOfRange(number, type, at);
        // The test is on the value, not the spelling: 2.0 is accepted and 2.5 is not.
        if (value != decimal.Truncate(value))
            throw at.Fail($"expected a whole number ({TypeNames.Display(type)}), got {Excerpt.Of(number.GetRawText())}");
        if (value < range.Min || value > range.Max)
            throw OutOfRange(number, type, at);
        return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SceneDataException OutOfRange(JsonElement number, Type type, DataLocation at) =>
        at.Fail($"{Excerpt.Of(number.GetRawText())} is out of range for a {TypeNames.Display(type)}");

    private static JsonElement? Element(JsonNode node)
    {
        if (node is not JsonValue value)
            return null;
        // Parsed nodes already wrap a JsonElement; nodes created in memory may hold a plain .NET
        // value and are serialized to get one.
        return value.TryGetValue<JsonElement>(out var e) ? e : JsonSerializer.SerializeToElement(node);
    }
}
