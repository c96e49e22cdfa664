/*
 * Converts a Vector2 to and from JSON through the shared JsonNumbers helpers, so a part beyond the
 * float range fails the load.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A two-float pair as [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        // Minimum and span length are both 2, so [1] and [1, 2, 3] both throw.
        JsonNumbers.ReadFloats(ref reader, v, 2, "A two-float pair");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonNumbers.WriteFloats(writer, [value.X, value.Y]);
}
