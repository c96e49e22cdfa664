/*
 * Converts a Vector2Int to and from JSON, reading through the float helper of JsonNumbers and then
 * insisting on whole numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Halvern.Configs;

/// <summary>A two-int pair as [x, y].</summary>
internal sealed class Vector2IntJsonConverter : JsonConverter<Vector2Int>
{
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        JsonNumbers.ReadFloats(ref reader, v, 2, "A two-int pair");
        // Without this check the casts below would silently cut fractions off: [3, 2.5] throws
        // because the floor of 2.5 is 2, while [3, 2.0] passes.
        if (v[0] != MathF.Floor(v[0]) || v[1] != MathF.Floor(v[1]))
        {
            throw new JsonException("A two-int pair takes whole numbers.");
        }

        return new Vector2Int((int)v[0], (int)v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
