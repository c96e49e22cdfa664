/*
 * Maps a reactive int to and from a one-member JSON object, with Read and Write sharing the member
 * name so that stored records stay readable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using R3;

namespace Halvern;

/// <summary>
/// Stores a reactive int the way the records always have: as the object {"value": n}. A missing
/// value or a null reads as 0.
/// </summary>
internal sealed class StoredIntPropertyConverter : JsonConverter<ReactiveProperty<int>>
{
    private const string ValueMember = "value";

    /// <summary>
    /// Without this the serializer would turn a JSON null into a null property without calling
    /// Read; with it the owner gets a property holding 0.
    /// </summary>
    public override bool HandleNull => true;

    public override ReactiveProperty<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = 0;
        if (reader.TokenType == JsonTokenType.Null)
        {
            return new ReactiveProperty<int>(value);
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A stored reactive int must be an object.");
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var isValue = reader.ValueTextEquals(ValueMember);
            reader.Read();
            if (!isValue)
            {
                // Skip passes over a nested object or array whole, so its closing brace is not
                // taken for the end of this object.
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out value))
            {
                // Both 1.5 and 3000000000 are numbers but fail TryGetInt32 and end here.
                throw new JsonException("The value of a stored reactive int must be a 32-bit integer.");
            }
        }

        return new ReactiveProperty<int>(value);
    }

    public override void Write(Utf8JsonWriter writer, ReactiveProperty<int> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(ValueMember, value?.Value ?? 0);
        writer.WriteEndObject();
    }
}
