/*
 * Converts a Rect to and from JSON through the shared JsonNumbers helpers, which also refuse
 * numbers beyond the float range.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Halvern.Configs;

/// <summary>A rectangle as [x, y, width, height].</summary>
internal sealed class RectJsonConverter : JsonConverter<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[4];
        // The minimum equals the span's length, so exactly four numbers pass; [0, 0, 10] throws.
        JsonNumbers.ReadFloats(ref reader, v, 4, "A rectangle");
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options) =>
        JsonNumbers.WriteFloats(writer, [value.X, value.Y, value.Width, value.Height]);
}
