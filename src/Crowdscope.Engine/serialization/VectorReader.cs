/*
 * Reads the fixed-size numeric types, which are vectors, quaternions and colours, on behalf of
 * ValueReader. TryRead selects the target type, Floats checks the array length and converts the
 * items, and small helpers assemble the result. Colours may also arrive as hex text, which
 * ParseHex handles for both colour types.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Vectors and quaternions as arrays ([x, y, z]; a quaternion [x, y, z, w] or Euler degrees
/// [pitch, yaw, roll]); colours as "#RRGGBB[AA]" or arrays ([r, g, b(, a)], 0..1 for Color,
/// 0..255 for Color32).
/// </summary>
internal static class VectorReader
{
    /// <summary>
    /// False means only that the type is not handled here, and value is then null and must not be
    /// used. A handled type with malformed JSON throws instead, so the caller does not go on to try
    /// other branches.
    /// </summary>
    public static bool TryRead(JsonNode node, Type type, DataLocation at, out object value)
    {
        value = null!;
        if (type == typeof(Vector2))
            value = ToVector2(Floats(node, type, at, 2));
        else if (type == typeof(Vector3))
            value = ToVector3(Floats(node, type, at, 3));
        else if (type == typeof(Vector4))
            value = ToVector4(Floats(node, type, at, 4));
        else if (type == typeof(Quaternion))
            value = ToQuaternion(Floats(node, type, at, 4, 3));
        else if (type == typeof(Color))
            value = ReadColor(node, at);
        else if (type == typeof(Color32))
            value = ReadColor32(node, at);
        else
            return false;
        return true;
    }

    /// <summary>
    /// For callers whose node may be null; TryRead expects that case to be settled beforehand.
    /// </summary>
    public static Vector3 ReadVector3(JsonNode? node, DataLocation at) =>
        node is null ? throw at.Fail("expected [x, y, z], got null") : ToVector3(Floats(node, typeof(Vector3), at, 3));

    private static Vector2 ToVector2(float[] f) => new(f[0], f[1]);

    private static Vector3 ToVector3(float[] f) => new(f[0], f[1], f[2]);

    private static Vector4 ToVector4(float[] f) => new(f[0], f[1], f[2], f[3]);

    /// <summary>
    /// The array length tells the two forms apart: three numbers are angles, four are components.
    /// Components are scaled to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
    /// </summary>
    private static Quaternion ToQuaternion(float[] f) =>
        f.Length == 3 ? EulerMath.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));

    private static Color ReadColor(JsonNode node, DataLocation at)
    {
        if (node.GetValueKind() == JsonValueKind.String)
            return ParseHex(node, at).ToColor();
        var f = Floats(node, typeof(Color), at, 4, 3);
        // Three channels mean an opaque colour. Channel values are not limited to 0..1 at this
        // point.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static Color32 ReadColor32(JsonNode node, DataLocation at)
    {
        if (node.GetValueKind() == JsonValueKind.String)
            return ParseHex(node, at);
        var items = node as JsonArray;
        if (items is null || (items.Count != 3 && items.Count != 4))
            throw at.Fail($"expected a colour \"#RRGGBB[AA]\" or [r, g, b(, a)] of 0..255, got {TypeNames.Describe(node)}");
        // Alpha is preset to 255 and overwritten only by a fourth item, so [10, 20, 30] gives (10,
        // 20, 30, 255).
        var c = new byte[4] { 0, 0, 0, 255 };
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i] ?? throw at.Index(i).Fail("expected a number 0..255, got null");
            // The cast unboxes, which works only for the exact type, so it must match the type
            // passed to NumberReader.
            c[i] = (byte)NumberReader.Read(item, typeof(byte), at.Index(i));
        }

        return new Color32(c[0], c[1], c[2], c[3]);
    }

    private static Color32 ParseHex(JsonNode node, DataLocation at)
    {
        var text = node.GetValue<string>();
        // The leading # is required here, whatever TryParseHex itself accepts, so "FF0000" is
        // refused. Both callers have already checked that the node is a string.
        return text.StartsWith('#') && Color32.TryParseHex(text, out var c)
            ? c
            : throw at.Fail($"'{Excerpt.Of(text)}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
    }

    /// <summary>
    /// The counts are the allowed lengths, and the result has the length found, which callers with
    /// two forms use to tell them apart. For a quaternion the message reads "an array of 4 numbers
    /// or an array of 3 numbers".
    /// </summary>
    private static float[] Floats(JsonNode node, Type type, DataLocation at, params int[] counts)
    {
        if (node is not JsonArray items || !counts.Contains(items.Count))
        {
            var shape = string.Join(" or ", counts.Select(n => $"an array of {n} numbers"));
            throw at.Fail($"expected {shape} ({type.Name}), got {TypeNames.Describe(node)}");
        }

        var result = new float[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i] ?? throw at.Index(i).Fail("expected a number, got null");
            result[i] = (float)NumberReader.Read(item, typeof(float), at.Index(i));
        }

        return result;
    }
}
