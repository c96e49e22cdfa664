/*
 * Reads and writes animation curves as JSON objects, rejecting anything it does not know. Read
 * walks the properties in whatever order they come, gathers keys and wrap modes in locals and
 * builds the curve at the closing brace. ReadKeys and ReadWrapMode each leave the reader on the
 * last token of their value, which the loop relies on to step to the next property.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Animation;

namespace Halvern.Configs;

/// <summary>
/// A curve as {"Keys": [[time, value, inTangent, outTangent], ...], "PreWrapMode": "Clamp", "PostWrapMode": "Clamp"};
/// a key may leave out both tangents (flat) and the wrap modes default to Clamp.
/// </summary>
internal sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A curve must be an object with \"Keys\".");
        }

        // These starting values stand for absent properties: an empty object gives a curve with no
        // keys, clamped at both ends.
        var keys = new List<Keyframe>();
        var preWrap = WrapMode.Clamp;
        var postWrap = WrapMode.Clamp;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var property = reader.GetString();
            // Moves from the property name to its value, where the helpers expect the reader to
            // be.
            reader.Read();
            switch (property)
            {
                case "Keys":
                    ReadKeys(ref reader, keys);
                    break;
                case "PreWrapMode":
                    preWrap = ReadWrapMode(ref reader);
                    break;
                case "PostWrapMode":
                    postWrap = ReadWrapMode(ref reader);
                    break;
                // A misspelt property fails the load instead of silently leaving a default in
                // place.
                default:
                    throw new JsonException($"A curve has no property '{property}'.");
            }
        }

        return new AnimationCurve([.. keys]) { PreWrapMode = preWrap, PostWrapMode = postWrap };
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("Keys");
        foreach (var key in value.Keys)
        {
            // All four numbers are written, so a key read without tangents comes back out in the
            // long form.
            JsonNumbers.WriteFloats(writer, [key.Time, key.Value, key.InTangent, key.OutTangent]);
        }

        writer.WriteEndArray();
        writer.WriteString("PreWrapMode", value.PreWrapMode.ToString());
        writer.WriteString("PostWrapMode", value.PostWrapMode.ToString());
        writer.WriteEndObject();
    }

    private static void ReadKeys(ref Utf8JsonReader reader, List<Keyframe> keys)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A curve's \"Keys\" must be an array of keys.");
        }

        // One buffer serves all keys; allocating inside the loop would use more stack with each
        // key.
        Span<float> v = stackalloc float[4];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var count = JsonNumbers.ReadFloats(ref reader, v, 2, "A curve key");
            // A lone third number would be an in-tangent without its out-tangent, so three is
            // refused though it lies between the allowed counts.
            if (count == 3)
            {
                throw new JsonException("A curve key takes [time, value] or [time, value, inTangent, outTangent].");
            }

            // With two numbers v[2] and v[3] may still hold an earlier key's tangents, so they are
            // not read.
            keys.Add(count == 4 ? new Keyframe(v[0], v[1], v[2], v[3]) : new Keyframe(v[0], v[1]));
        }
    }

    private static WrapMode ReadWrapMode(ref Utf8JsonReader reader)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        // TryParse also accepts number text such as "99"; IsDefined refuses it when no member has
        // that value. A token that is not a string gives null text and fails too.
        return Enum.TryParse<WrapMode>(text, ignoreCase: false, out var mode) && Enum.IsDefined(mode)
            ? mode
            : throw new JsonException($"'{text}' is not a wrap mode (Clamp, Loop or PingPong).");
    }
}
