using System.Text.Json;

namespace Halvern.Configs;

/// <summary>Reads the short number arrays that stand for vectors, rectangles and colours in the assets.</summary>
internal static class JsonNumbers
{
    /// <summary>Fills values from a JSON array of minCount to values.Length numbers; answers how many were read.</summary>
    public static int ReadFloats(ref Utf8JsonReader reader, scoped Span<float> values, int minCount, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"{what} must be an array of numbers.");
        }

        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count == values.Length || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"{what} takes {minCount} to {values.Length} numbers.");
            }

            values[count++] = ReadFinite(ref reader);
        }

        if (count < minCount)
        {
            throw new JsonException($"{what} takes {minCount} to {values.Length} numbers.");
        }

        return count;
    }

    /// <summary>The current number as a float; a number beyond the float range is refused.</summary>
    public static float ReadFinite(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("A number is expected.");
        }

        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException($"{value} is beyond the range of a float.");
    }

    public static void WriteFloats(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }
}
