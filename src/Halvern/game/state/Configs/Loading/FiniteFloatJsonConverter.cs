using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A float that must be finite: a number beyond the float range would otherwise load as Infinity.</summary>
internal sealed class FiniteFloatJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => JsonNumbers.ReadFinite(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
