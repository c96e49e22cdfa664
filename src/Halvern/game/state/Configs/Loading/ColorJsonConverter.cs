/*
 * Reads a colour from hex text or from an array of numbers, and writes it as an array.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return Color.TryParseHex(text, out var color) ? color : throw new JsonException($"'{text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\".");
        }

        Span<float> v = stackalloc float[4];
        var count = JsonNumbers.ReadFloats(ref reader, v, 3, "A colour");
        // Three numbers mean an opaque colour: [1, 0, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], count == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Alpha is included even when it is 1, and a colour read from hex is written back as four
    /// numbers.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        JsonNumbers.WriteFloats(writer, [value.R, value.G, value.B, value.A]);
}
