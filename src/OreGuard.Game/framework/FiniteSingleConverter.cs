using System.Text.Json;
using System.Text.Json.Serialization;

namespace OreGuard.Game;

/// <summary>Save files hold finite numbers only: a float that reads as NaN or an infinity (1e39 overflows
/// to one) fails the read, and one that is not finite is never written.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float v = reader.GetSingle();
        if (!float.IsFinite(v)) throw new JsonException($"the number {v} is out of range");
        return v;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value)) throw new JsonException($"the number {value} cannot be saved");
        writer.WriteNumberValue(value);
    }
}
