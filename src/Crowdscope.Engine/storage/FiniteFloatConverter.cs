using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// A stored float must be a finite number within the float range: 1e39 would read as infinity,
/// and no setting means infinity or NaN. Such a value is of the wrong type for a float; writing
/// one is refused.
/// </summary>
public sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = FiniteDoubleConverter.ReadFinite(ref reader, "float");
        if (Math.Abs(value) > float.MaxValue)
            throw new JsonException($"{FiniteDoubleConverter.RawNumber(ref reader)} is out of range for a float");
        return (float)value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
            throw new ArgumentException($"{value} is not a finite number and cannot be stored");
        writer.WriteNumberValue(value);
    }
}
